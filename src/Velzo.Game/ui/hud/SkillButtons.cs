using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Skills;

namespace QuarnelUI;

/// <summary>Shared parts of the joystick area's skill buttons: the look and the tap.</summary>
public abstract class SkillButtonBase : Component
{
    public HudAnimator ActiveAnimator { get; } = new() { KeepStateOnDisable = true };

    /// <summary>The button on the HUD; a tap calls <see cref="ExcuteSkill"/>.</summary>
    public UiButton? Button { get; private set; }

    public bool IsActiveSkill { get; protected set; }

    protected static bool GameOver => SceneMgr.HasInstance && SceneMgr.I.IsGameOver;

    public void ExcuteTrigger(string name)
    {
        if (!string.IsNullOrEmpty(name))
        {
            ActiveAnimator.SetTrigger(name);
        }
    }

    public void ResetTrigger(string name)
    {
        if (!string.IsNullOrEmpty(name))
        {
            ActiveAnimator.ResetTrigger(name);
        }
    }

    public abstract void ExcuteSkill();

    /// <summary>Gives the button its toolkit widget.</summary>
    public void Bind(UiButton button)
    {
        Button = button;
        ActiveAnimator.View = button;
        button.OnClick.Add(ExcuteSkill);
    }

    protected override void OnEnable() => IsActiveSkill = false;
}

/// <summary>The sprint button: a tap asks for a sprint; it swallows taps until the sprint's cool-down ends.</summary>
public sealed class SprintButton : SkillButtonBase
{
    public string ActiveTrigger = "Active";
    public string ReadyTrigger = "Ready";
    public string CDTrigger = "CD";
    public string CDToActive = "CDToActive";

    /// <summary>Keeps the flag only when the manager started a sprint, or when no charge is left (its cool-down's end will clear it).</summary>
    public override void ExcuteSkill()
    {
        var car = MainPlayerLogic.Current?.CarController;
        if (GameOver || IsActiveSkill || car == null || !IsAlive(car) || !car.IsAlive)
        {
            return;
        }

        var skills = PlayerSkillMgr.Of(World);
        bool started = skills.ExcuteDC(false);
        IsActiveSkill = started || skills.SprintCharges <= 0;
    }

    public void ActiveSkill() => ActiveAnimator.Play("Active");

    public void ReadySkill()
    {
        IsActiveSkill = false;
        ActiveAnimator.Play("Ready");
    }

    public void CDSkill() => ActiveAnimator.Play("CDidle");
}

/// <summary>The attach-skill button: fires the loadout's attach skill and shows its charge.</summary>
public sealed class AttachSkillButton : SkillButtonBase
{
    private Action? _clear;

    public string ActiveTrigger = "Active";
    public string ReadyTrigger = "Ready";
    public UiImage? CDProcess;

    public float ProcessValue
    {
        get => CDProcess?.FillAmount ?? 0f;
        set
        {
            if (CDProcess != null)
            {
                CDProcess.FillAmount = value;
            }
        }
    }

    public override void ExcuteSkill()
    {
        if (GameOver || IsActiveSkill)
        {
            return;
        }

        IsActiveSkill = PlayerSkillMgr.Of(World).ExcuteAC(false);
    }

    public void ActiveSkill()
    {
        ResetTrigger(ReadyTrigger);
        ExcuteTrigger(ActiveTrigger);
    }

    public void ReadySkill(float delay)
    {
        ProcessValue = 1f;
        ResetTrigger(ActiveTrigger);
        ExcuteTrigger(ReadyTrigger);
        if (delay != 0f)
        {
            _clear ??= () => IsActiveSkill = false;
            GameTimerManager.I.AddTimer(this, delay, _clear);
        }
        else
        {
            IsActiveSkill = false;
        }
    }
}

/// <summary>The stop-sprint button: one press per show, accepted once the press delay has passed.</summary>
public sealed class StopSprintButton : SkillButtonBase
{
    public float EnablePressDelay = 0.5f;

    public bool IsPress { get; private set; }

    public float DelayTimer { get; private set; }

    public bool IsShown => Button?.Visible ?? GameObject.ActiveSelf;

    public override void ExcuteSkill()
    {
        if (IsPress)
        {
            return;
        }

        IsPress = true;
        PlayerSkillMgr.Of(World).AbortDC(0f);
    }

    public void Show()
    {
        if (Button != null)
        {
            Button.Visible = true;
        }

        DelayTimer = EnablePressDelay;
    }

    public void Hiden()
    {
        if (Button != null)
        {
            Button.Visible = false;
        }
    }

    protected override void OnEnable()
    {
    }

    protected override void OnUpdate()
    {
        if (DelayTimer > 0f)
        {
            DelayTimer -= World.Time.DeltaTime;
            if (DelayTimer <= 0f)
            {
                DelayTimer = 0f;
                IsPress = false;
            }
        }
    }
}
