/*
 * Shows and hides one HUD element, driven by the player entering and leaving a zone or by signals
 * from the vehicle. Start, enter and update each call Bind, which does nothing until a live HUD
 * exists and then looks up the element and subscribes to the car once. After that the routes meet
 * in ShowUI and HideUI, which act on UITransform and, where trigger names are set, on UiAni.
 * IsNewGuid turns off showing by zone, while leaving the zone hides the element in every mode.
 */
using Velzo.Engine.Physics;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Levels;
using Velzo.Player;
using Velzo.Scenes;

namespace QuarnelUI;

/// <summary>
/// A zone that shows one HUD element while the player is inside it; or, instead of the volume, follows
/// the vehicle's guide-UI signal or its sprint-maintain status.
/// </summary>
public sealed class ShowUITrigger : LogicTriggerBase
{
    private Action<bool>? _onSignal;
    private NewCarController? _car;

    /// <summary>The element's path under the HUD's root node.</summary>
    public string UIName = string.Empty;
    public string AnimatorTriggerName = string.Empty;
    public string AnimatorHideTriggerName = string.Empty;
    public bool IsSprintChangedHideUI;
    public bool IsNewGuid;
    public bool IsDestroyTriggerAfterHideUI;

    public bool IsEnterTrigger { get; private set; }

    public UiObject? UITransform { get; private set; }

    public HudAnimator? UiAni { get; private set; }

    /// <summary>
    /// Set as soon as a live HUD is found, even if the path then leads nowhere, so the error is
    /// logged once and not on each update.
    /// </summary>
    private bool _bound;

    protected override void OnStart()
    {
        IsEnterTrigger = false;
        Bind();
    }

    /// <summary>Finds the element once the HUD exists (a zone may start before the battle's HUD is made).</summary>
    private void Bind()
    {
        if (_bound || string.IsNullOrEmpty(UIName))
        {
            return;
        }

        var hud = SceneMgr.HasInstance ? SceneMgr.I.GetBattleUI() : null;
        if (hud == null || !IsAlive(hud))
        {
            return;
        }

        _bound = true;
        UITransform = hud.View.GetChildByPath(UIName);
        if (UITransform == null)
        {
            BLog.LogError("ShowUITrigger UI对象没有找到 name:" + UIName);
            return;
        }

        _onSignal ??= OnSprintChanged;
        _car = MainPlayerLogic.Current?.CarController;
        if (_car != null && IsNewGuid)
        {
            // Removing before adding keeps the handler from being attached twice.
            _car.NewGuidShowUI -= _onSignal;
            _car.NewGuidShowUI += _onSignal;
        }

        if (_car != null && IsSprintChangedHideUI)
        {
            _car.MaintianStatusChanged -= _onSignal;
            _car.MaintianStatusChanged += _onSignal;
        }

        // The animator is made only when the show trigger is named, so a hide trigger on its own
        // has no effect and the element is switched off directly.
        if (!string.IsNullOrEmpty(AnimatorTriggerName))
        {
            UiAni = UITransform is UiComponent view ? new HudAnimator(view) : null;
            if (UiAni == null)
            {
                BLog.LogError("ShowUITrigger UI对象没有Animator name:" + UIName);
            }
        }
    }

    /// <summary>
    /// Handles both car signals, and the sense is inverted: true hides the element, false shows it.
    /// </summary>
    public void OnSprintChanged(bool on)
    {
        if (on)
        {
            HideUI();
        }
        else
        {
            ShowUI();
        }
    }

    public void ShowUI()
    {
        if (UITransform == null)
        {
            return;
        }

        UITransform.Visible = true;
        if (!string.IsNullOrEmpty(AnimatorTriggerName) && UiAni != null)
        {
            UiAni.ResetTrigger(AnimatorTriggerName);
            UiAni.SetTrigger(AnimatorTriggerName);
        }
    }

    public void HideUI()
    {
        if (UITransform != null)
        {
            if (!string.IsNullOrEmpty(AnimatorHideTriggerName) && UiAni != null)
            {
                // The element stays on for its hide animation.
                UiAni.ResetTrigger(AnimatorHideTriggerName);
                UiAni.SetTrigger(AnimatorHideTriggerName);
                // Switching Visible off here would cut the animation short.
                return;
            }

            UITransform.Visible = false;
        }

        // Reached when the element was switched off directly or was never found.
        if (IsDestroyTriggerAfterHideUI)
        {
            World.Destroy(GameObject);
        }
    }

    public override void OnEnter(Collider other)
    {
        Bind();
        if (UITransform != null && !IsNewGuid)
        {
            IsEnterTrigger = true;
            ShowUI();
        }
    }

    public override void OnExit(Collider other)
    {
        IsEnterTrigger = false;
        HideUI();
    }

    protected override void OnUpdate()
    {
        Bind();
        // Brings the element back if something else hid it while the player is inside. In the
        // sprint mode this is left out, or it would undo the signal's hiding on the next update.
        if (IsEnterTrigger && !IsNewGuid && !IsSprintChangedHideUI && UITransform is { Visible: false })
        {
            ShowUI();
        }
    }

    protected override void OnDestroy()
    {
        // The handlers are left attached during a scene change, when the car is not touched.
        bool changing = SceneMgr.HasInstance && SceneMgr.I.bSceneChange;
        if (_car != null && _onSignal != null && !changing)
        {
            // Removing a handler that was never added does nothing, so the mode flags need no
            // check here.
            _car.MaintianStatusChanged -= _onSignal;
            _car.NewGuidShowUI -= _onSignal;
        }
    }
}
