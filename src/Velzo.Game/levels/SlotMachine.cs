using System.Text;
using QuarnelUI;
using Velzo.Engine.Animation;
using Velzo.Engine.Assets;
using Velzo.Engine.Physics;
using Velzo.Engine.Rendering;
using Velzo.Engine.Serialization;
using Velzo.Engine.UI;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Levels;

/// <summary>
/// A slot machine in the level: the vehicle's touch opens the slot machine window with this
/// machine's default cards (or a draw). Used once; a touch while that window shows tries again later.
/// </summary>
public sealed class SlotMachineTrigger : LogicTriggerBase
{
    public const string WinName = "SlotMachineWin";

    public Animator? animator;
    public List<BattleRewardItem> DefaultItems = new();
    public float TriggerDelayShowTime;
    public bool IsClearPool;

    [DontSerialize]
    public Collider? Trigger;

    /// <summary>True once the machine opened its window; nothing touches it again.</summary>
    [DontSerialize]
    public bool IsUsed { get; private set; }

    protected override void OnStart()
    {
        animator ??= GetComponent<Animator>();
        Trigger = GetComponent<Collider>();
        if (!GameObject.CompareTag(WeaponAccessoriesGenerator.ChestTag))
        {
            return;
        }

        SceneMgr.I.CurrentScene?.AddChest(GameObject);
        if (TriggerDelayShowTime > 0f && Trigger != null)
        {
            Trigger.Enabled = false;
            this.ToInvokeDo(ShowTrigger, TriggerDelayShowTime);
        }
    }

    public override void OnEnter(Collider other)
    {
        if (IsUsed)
        {
            return;
        }

        Enabled = false;
        var scene = SceneMgr.I.CurrentScene;
        if (scene == null || !scene.IsBattleScene() || UiManager.Instance.IsOpenWindow(WinName))
        {
            return;
        }

        if (GameObject.CompareTag(WeaponAccessoriesGenerator.ChestTag))
        {
            scene.OpenChest(GameObject);
        }

        IsUsed = true;
        if (Trigger != null)
        {
            Trigger.Enabled = false;
        }

        if (animator != null && animator.HasParameter("Close"))
        {
            animator.ResetTrigger("Close");
            animator.SetTrigger("Close");
        }

        if (IsClearPool)
        {
            ClearPool();
        }

        if (PanelManager.Instance.GoToPanel("BattlePanel", null, WinName) is SlotMachineWin win)
        {
            win.DefaultItems = DefaultItems;
            win.ActiveMachine();
        }
    }

    public void ClearPool()
    {
        SceneMgr.I.CurrentScene?.ClearScene();
        AssetSystem.For(World).UnloadUnusedAssets();
    }

    private void ShowTrigger()
    {
        if (Trigger != null && !IsUsed)
        {
            Trigger.Enabled = true;
        }
    }
}

/// <summary>
/// The kill-progress gauge of a slot machine: the mean progress of its spawners, shown as
/// "05/60" over the machine, and an activation animation once the goal is reached.
/// </summary>
public sealed class TerrainProgressSlotMachineController : Component
{
    public int ActiveProgress;
    public Animator? animator;
    public string ActiveAniTriggerName = string.Empty;

    /// <summary>World positions; the machine moves to one of them when it starts.</summary>
    public Vector3[] RandomPoints = [];

    /// <summary>Builds a text over the machine that shows the progress.</summary>
    public bool ShowProgressText = true;
    public float ProgressTextHeight = 2.6f;

    [DontSerialize]
    public UiText? ProgressText;

    [DontSerialize]
    public readonly List<UpdateEnemys> EnemyPoints = new();

    [DontSerialize]
    public int CurrentProgress;

    [DontSerialize]
    public bool bUpdate;

    [DontSerialize]
    public StringBuilder? str;

    /// <summary>True once the goal was reached and the activation played.</summary>
    [DontSerialize]
    public bool IsActivated { get; private set; }

    private int _shownProgress = -1;

    protected override void OnStart()
    {
        animator ??= GetComponent<Animator>();
        if (RandomPoints.Length > 0)
        {
            // One point needs no draw from the gameplay stream.
            Transform.Position = RandomPoints[RandomPoints.Length == 1 ? 0 : GameRandom.Range(0, RandomPoints.Length)];
        }

        if (ShowProgressText && ProgressText == null)
        {
            ProgressText = new UiText { Name = "SlotMachineProgress", FontSize = 40f, Align = UiAlign.Center, Touchable = false, Color = new UiColor(255, 236, 120), Visible = false };
            ProgressText.SetSize(200f, 50f);
        }
    }

    /// <summary>The spawners whose kills count; counting starts (an empty list changes nothing).</summary>
    public void SetEnemyPoints(IReadOnlyList<UpdateEnemys>? points)
    {
        if (points == null || points.Count == 0)
        {
            return;
        }

        EnemyPoints.AddRange(points);
        str = new StringBuilder(8);
        _shownProgress = -1;
        bUpdate = true;
    }

    protected override void OnUpdate()
    {
        if (!bUpdate)
        {
            return;
        }

        CurrentProgress = GetKillEnemyProgress();
        SetProgressText();
        if (CurrentProgress < ActiveProgress)
        {
            return;
        }

        bUpdate = false;
        IsActivated = true;
        if (animator != null && !string.IsNullOrEmpty(ActiveAniTriggerName) && animator.HasParameter(ActiveAniTriggerName))
        {
            animator.ResetTrigger(ActiveAniTriggerName);
            animator.SetTrigger(ActiveAniTriggerName);
        }
    }

    protected override void OnLateUpdate() => PlaceText();

    protected override void OnDestroy() => ProgressText?.RemoveFromParent();

    /// <summary>Mean spawner progress in whole percent, capped at 100.</summary>
    public int GetKillEnemyProgress()
    {
        if (EnemyPoints.Count == 0)
        {
            return 0;
        }

        float sum = 0f;
        foreach (var p in EnemyPoints)
        {
            sum += p != null ? p.progress : 0f;
        }

        return Math.Min(100, (int)(sum / EnemyPoints.Count * 100f));
    }

    /// <summary>"current/goal", each with a leading 0 below 10; the text is rebuilt only when the value changes.</summary>
    public void SetProgressText()
    {
        if (ProgressText == null || CurrentProgress == _shownProgress)
        {
            return;
        }

        _shownProgress = CurrentProgress;
        str ??= new StringBuilder(8);
        str.Clear();
        str.Append(GetCount(CurrentProgress)).Append('/').Append(GetCount(ActiveProgress));
        ProgressText.Text = str.ToString();
    }

    public static string GetCount(int value) =>
        value <= 9 ? "0" + value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);

    private void PlaceText()
    {
        if (ProgressText == null)
        {
            return;
        }

        var hud = SceneMgr.HasInstance ? SceneMgr.I.GetBattleUI() : null;
        var camera = Camera.Main;
        bool shown = (bUpdate || IsActivated) && hud != null && IsAlive(hud) && hud.GameObject.ActiveInHierarchy && camera != null;
        if (!shown)
        {
            ProgressText.Visible = false;
            return;
        }

        if (ProgressText.Parent != hud!.HpCanvas)
        {
            hud.HpCanvas.AddChild(ProgressText);
        }

        var v = camera!.WorldToViewportPoint(Transform.Position + new Vector3(0f, ProgressTextHeight, 0f));
        ProgressText.Visible = v.Z > 0f;
        ProgressText.SetXY((v.X * UiRoot.DesignWidth) - (ProgressText.Width * 0.5f), (1f - v.Y) * UiRoot.DesignHeight);
    }
}

/// <summary>An old slot machine part that should be taken out of the level: it only says so.</summary>
public sealed class SlotMachineController : Component
{
    protected override void OnStart() => BLog.LogError("该脚本已启用请通知策划删除,name:" + GameObject.Name);
}
