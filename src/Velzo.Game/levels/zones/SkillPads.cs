using Velzo.Engine.Animation;
using Velzo.Engine.Physics;
using Velzo.Engine.Rendering;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;
using SkillState = Velzo.Skills.SkillState;
using Velzo.Skills.Player;

namespace Velzo.Levels;

/// <summary>What the pads share: the player's vehicle, and whether a contact is the player's body.</summary>
internal static class PadContacts
{
    public static NewCarController? Car => SceneMgr.HasInstance ? SceneMgr.I.m_MainPlayer?.CarController : null;

    public static bool IsPlayer(Collider other) => other.GameObject.Layer == Layers.NameToLayer("Player") && !LogicTriggerBase.IsSensor(other);

    public static bool CarAlive => Car is { } car && Component.IsAlive(car) && car.IsAlive;
}

/// <summary>
/// The sprint pad: driving over it starts the sprint, or gives a running one its full time again,
/// ignoring the sprint's cool-down; then the pad cools down, hidden, with its fill. It may have a
/// limited number of uses.
/// </summary>
public sealed class TriggerMaintainSkill : Component
{
    public const float EffectDelay = 0.1f;

    public float ColdTime = 5f;
    public float timer;
    public Renderer? renderers;
    public PlanetFillBar? ColdTimeProcess;
    public Animator? animator;
    public string AniState = string.Empty;
    public int TriggerCount;
    public Renderer? CountText;
    public int TriggerCounter;
    public bool IsStart = true;

    /// <summary>Uses that reached the sprint (not spent under a super sprint).</summary>
    public int Uses { get; private set; }

    public float Fill => ColdTimeProcess?.FillAmount ?? 0f;

    protected override void OnCreate()
    {
        TriggerCounter = TriggerCount;
        if (TriggerCount > 0)
        {
            ShowCount();
        }

        IsStart = true;
        SetFill(0f);
        SetAniState(false);
    }

    /// <summary>Holds the pad part-way through its cool-down at progress <paramref name="p"/>, until <see cref="InitStart"/>.</summary>
    public void InitCtrlProcess(float p)
    {
        if (p < 0f || p >= 1f)
        {
            return;
        }

        IsStart = false;
        SetFill(p);
        timer = (1f - p) * ColdTime;
        SetShown(false);
        SetAniState(true);
    }

    public void InitStart() => IsStart = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (timer > 0f || !PadContacts.CarAlive || !PadContacts.IsPlayer(other))
        {
            return;
        }

        if (TriggerCount > 0)
        {
            if (TriggerCounter <= 0)
            {
                return;
            }

            TriggerCounter--;
            ShowCount();
        }

        ExcuteSkill();
    }

    /// <summary>The pad's effect, a moment after the contact.</summary>
    public void ExcuteSkill() => this.ToInvokeDo(Apply, EffectDelay);

    private void Apply()
    {
        var mgr = PlayerSkillMgr.I;

        // Under a super sprint the use is spent without effect.
        if (mgr.SuperSkill is { } super && super.state != SkillState.end)
        {
            return;
        }

        var dc = mgr.skillDC;
        AnalyticsServices.I.LightningPick(dc?.TimeLeft ?? 0f);
        if (dc != null)
        {
            dc.Elapsed = 0f;
        }

        PadContacts.Car?.HpBarAnimator?.SetTrigger("Flicker");
        mgr.ExcuteDC(true);
        SetAniState(true);
        Uses++;
        if (dc != null && dc.state != SkillState.end)
        {
            bool usedUp = TriggerCount != 0 && TriggerCounter <= 0;
            if (!usedUp)
            {
                timer = ColdTime;
            }

            SetShown(false);
        }
    }

    protected override void OnUpdate()
    {
        if (timer <= 0f || !IsStart)
        {
            return;
        }

        timer -= World.Time.DeltaTime;
        SetFill(ColdTime > 0f ? 1f - (timer / ColdTime) : 1f);
        if (timer <= 0f)
        {
            timer = 0f;
            SetAniState(false);
            SetFill(0f);
            SetShown(true);
        }
    }

    private void ShowCount()
    {
        if (CountText != null)
        {
            CountText.Text = TriggerCounter.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void SetFill(float v)
    {
        if (ColdTimeProcess != null)
        {
            ColdTimeProcess.FillAmount = v;
        }
    }

    private void SetShown(bool shown)
    {
        if (renderers != null)
        {
            renderers.Enabled = shown;
        }
    }

    private void SetAniState(bool on)
    {
        if (animator != null && !string.IsNullOrEmpty(AniState))
        {
            animator.SetBool(AniState, on);
        }
    }

    /// <summary>Whether the pad's body is shown.</summary>
    public bool IsShown => renderers == null || renderers.Enabled;
}

/// <summary>The super-sprint pad: switches the super sprint on or off, and usually goes after use.</summary>
public sealed class TriggerSuperSprint : Component
{
    public bool IsDestroy = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PadContacts.CarAlive || !PadContacts.IsPlayer(other))
        {
            return;
        }

        PlayerSkillMgr.I.ExcuteSuper();
        if (IsDestroy)
        {
            World.Destroy(GameObject);
        }
    }
}

/// <summary>Where a tutorial level first grants the sprint: saves the player's record and shows the sprint buttons.</summary>
public sealed class ColliderEnableSkill : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!PadContacts.IsPlayer(other))
        {
            return;
        }

        ServerDataManager.I.MainPlayerData.SaveData();
        PlayerSkillMgr.I.DisplayDCButton(true);
    }
}
