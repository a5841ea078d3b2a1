using Table;
using Velzo.Data;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;

namespace QuarnelUI;

/// <summary>One unlocked feature to present: the hub control it flies to, its icon and its text.</summary>
public sealed class stUnlockUIInfo
{
    public UiObject? com;
    public string IconUrl = string.Empty;
    public string dest = string.Empty;
}

/// <summary>
/// The pop-up of newly unlocked features: each one in turn with its icon and text; a tap flies the
/// icon to its control in the hub. Hiding clears the record's unlock flag for good.
/// </summary>
public sealed class NewSystemUnLockWin : UiBase
{
    public const string ConfigError = "GuideUILock配置表错误 index:";

    public readonly List<stUnlockUIInfo> UnlockUIList = new();
    public UiObject? CurrentFlyEnd;
    public float FlyTime = 0.5f;

    private UiObject? _base;
    private UiObject? _iconFly;
    private Vector2 _iconFlyHome;
    private int _pending;

    public override string WinName => "NewSystemUnLockWin";

    public override string PanelName => "02_BaseWin";

    public override string[]? TionNameArray => ["SkillUnlock", "Fly"];

    /// <summary>Entries presented so far, in order (their texts).</summary>
    public List<string> Presented { get; } = new();

    /// <summary>Whether "Base" takes a tap now.</summary>
    public bool IsTapEnabled => _base?.Touchable == true;

    protected override void OnInit()
    {
        base.OnInit();
        _base = Bind("Base", OnNextBtnClick);
        _iconFly = GetObjectByName("iconFly");
        if (_iconFly != null)
        {
            _iconFlyHome = _iconFly.Position;
            if (float.TryParse(_iconFly.CustomData, NumberStyles.Float, CultureInfo.InvariantCulture, out var time))
            {
                FlyTime = time;
            }
        }
    }

    protected override void OnShown()
    {
        base.OnShown();
        Presented.Clear();
        InitUI();
        ShowSystemUnLock();
    }

    protected override void OnHide()
    {
        base.OnHide();
        var guide = ServerDataManager.I.newGuideData;
        guide.needUnlockUI = false;
        guide.SaveData();
        if (SceneMgr.I.CurrentScene is SceneMainUI lobby && !SceneMgr.I.bSceneChange)
        {
            lobby.SwitchSubUI();

            // The main-UI guide of the step just reached starts once the features have been shown.
            GuideWin.StartMainUIGuide();
        }
    }

    /// <summary>Reads the unlock row of the record's step: one entry per good "path,icon,text" part.</summary>
    public void InitUI()
    {
        UnlockUIList.Clear();
        int step = ServerDataManager.I.newGuideData.UIGuideStep;
        var row = DataCache.GetTableData<TableGuideUILock>(r => r.UILockIndex == step);
        if (row == null || string.IsNullOrEmpty(row.UnLockUI))
        {
            return;
        }

        var hub = UiManager.Instance.GetWindow("BaseWin");
        foreach (var entry in row.UnLockUI.Split(';'))
        {
            var parts = entry.Split(',');
            if (parts.Length != 3)
            {
                BLog.LogError(ConfigError + row.UILockIndex.ToString(CultureInfo.InvariantCulture));
                continue;
            }

            UnlockUIList.Add(new stUnlockUIInfo
            {
                com = UiManager.Instance.GetUiObject(parts[0], hub),
                IconUrl = UiPackages.GetItemUrl("02_BaseWin", parts[1]),
                dest = LocalizationManager.I.GetValue(parts[2]),
            });
        }
    }

    /// <summary>Presents the next entry (or hides when none is left); taps wait for "SkillUnlock".</summary>
    public void ShowSystemUnLock()
    {
        if (UnlockUIList.Count == 0)
        {
            HideWindow();
            return;
        }

        var info = UnlockUIList[0];
        UnlockUIList.RemoveAt(0);
        Presented.Add(info.dest);
        if (GetObjectByName("SystemTitle") is { } title)
        {
            title.Text = info.dest;
        }

        if (GetObjectByName("icon") is { } icon)
        {
            icon.Icon = info.IconUrl;
        }

        if (_iconFly != null)
        {
            UiTween.Kill(_iconFly);
            _iconFly.Position = _iconFlyHome;
            _iconFly.Icon = info.IconUrl;
        }

        SetTapEnabled(false);
        CurrentFlyEnd = info.com;
        if (UiTions.TryGetValue("SkillUnlock", out var unlock))
        {
            unlock.Play(() => SetTapEnabled(true));
        }
        else
        {
            SetTapEnabled(true);
        }
    }

    public void OnNextBtnClick() => IconFly();

    /// <summary>Plays "Fly" and moves the icon onto its hub control; the next entry follows when both are done.</summary>
    public void IconFly()
    {
        if (!IsTapEnabled)
        {
            return;
        }

        SetTapEnabled(false);
        _pending = 1;
        if (_iconFly != null && FlyEnd() is { } end)
        {
            _pending++;
            UiTween.Move(_iconFly, end, FlyTime).SetTarget(_iconFly).OnComplete(OnFlightPartDone);
        }

        if (UiTions.TryGetValue("Fly", out var fly))
        {
            fly.Play(OnFlightPartDone);
        }
        else
        {
            OnFlightPartDone();
        }
    }

    /// <summary>The flight's end in the icon's parent space: the hub control's top-left; none without a control.</summary>
    public Vector2? FlyEnd()
    {
        if (CurrentFlyEnd == null || CurrentFlyEnd.IsDisposed || _iconFly?.Parent is not { } parent)
        {
            return null;
        }

        return parent.RootToLocal(CurrentFlyEnd.LocalToRoot(Vector2.Zero));
    }

    private void OnFlightPartDone()
    {
        if (--_pending == 0 && IsShowing)
        {
            ShowSystemUnLock();
        }
    }

    private void SetTapEnabled(bool on)
    {
        if (_base != null)
        {
            _base.Touchable = on;
        }
    }
}
