/*
 * Stages the start of a level: it aims the camera, locks the input, plays timed effects and hands
 * control back. Components built on SceneEntryBase subscribe to the scene manager's LoadEndEvent
 * in OnStart, and their IsLoadEnd flag holds back the per-frame work until that event has fired.
 * The trigger components wait for a player collider instead, then return the input or end the
 * guide. The components hold no references to each other and meet only through SceneMgr.I and
 * PlayerSkillMgr.I.
 */
using Common;
using Velzo.Engine.Physics;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Skills.Player;

namespace Velzo.Levels;

public enum EnterSceneEffectType
{
    /// <summary>
    /// The effect loop skips entries of this type, so they are never marked active.
    /// </summary>
    None = -1,
    PlayerAnimation = 0,
    CameraAnimation = 1,
    PlayerEffect = 2,
    TimeScale = 3,
}

/// <summary>One timed entry of the scene-entry effect list.</summary>
[Serializable]
public struct EnterSceneEffectInfo
{
    public EnterSceneEffectType type;
    public float EnterTime;
    public string stringvalue;
    public float floatvalue;

    /// <summary>
    /// Set once the entry has played, so later fixed steps pass over it.
    /// </summary>
    public bool IsActive { get; set; }
}

/// <summary>Shared parts of the entry components: the level-ready event and the input controller.</summary>
public abstract class SceneEntryBase : Component
{
    private Action? _onLoadEnd;
    private bool _listening;

    /// <summary>
    /// Sensor colliders on the player layer do not count, so only the other colliders of that layer
    /// set off an entry.
    /// </summary>
    protected static bool IsPlayer(Collider other) => other.GameObject.Layer == Layers.NameToLayer("Player") && !LogicTriggerBase.IsSensor(other);

    /// <summary>
    /// Does nothing when the controller is missing or destroyed, so callers need no check of their
    /// own.
    /// </summary>
    protected static void SetInput(bool on)
    {
        if (SceneMgr.I._InputController is { } input && IsAlive(input))
        {
            input.Enabled = on;
        }
    }

    protected abstract void OnLoadEnd();

    /// <summary>
    /// Repeated calls subscribe only once, because _listening remembers the state; a second
    /// subscription would run OnLoadEnd twice per event.
    /// </summary>
    protected void Listen()
    {
        _onLoadEnd ??= OnLoadEnd;
        if (!_listening)
        {
            SceneMgr.I.LoadEndEvent += _onLoadEnd;
            _listening = true;
        }
    }

    protected void StopListening()
    {
        // During teardown the scene manager may already be gone; then only the flag is cleared.
        if (_listening && SceneMgr.HasInstance)
        {
            SceneMgr.I.LoadEndEvent -= _onLoadEnd;
        }

        _listening = false;
    }

    protected override void OnDestroy() => StopListening();
}

/// <summary>The entry's camera target: the camera looks here while the vehicle drives itself in.</summary>
public sealed class SceneEntryChangeTarget : SceneEntryBase
{
    public float SoomthTime = 0.5f;
    public bool IsLoadEnd;
    public bool EnableGuideUI;

    protected override void OnStart() => Listen();

    protected override void OnLoadEnd()
    {
        var mgr = SceneMgr.I;
        mgr.SetTargetToCMCamera(Transform, 2);
        mgr.SmoothCameraTargetGroupWeight(true, 0f);
        IsLoadEnd = true;
        SetInput(false);
    }

    /// <summary>
    /// Starts the guide in the first late update after the level is ready. Clearing IsLoadEnd makes
    /// this a single run, and StopListening keeps a later load event from setting the flag again.
    /// </summary>
    protected override void OnLateUpdate()
    {
        if (!IsLoadEnd)
        {
            return;
        }

        PlayerSkillMgr.I.ExcuteGuide(EnableGuideUI);
        StopListening();
        IsLoadEnd = false;
    }

    /// <summary>
    /// The player's arrival fades the camera target out over SoomthTime and removes the object;
    /// OnDestroy then drops any subscription still held.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other))
        {
            return;
        }

        SceneMgr.I.SmoothCameraTargetGroupWeight(false, SoomthTime);
        World.Destroy(GameObject);
    }
}

/// <summary>Gives the input back when the vehicle drives in.</summary>
public sealed class SceneEntryTimeTrigger : Component
{
    /// <summary>
    /// When false, the object survives the exit and turns the input on again at the next entry.
    /// </summary>
    public bool IsExitDestroy = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer == Layers.NameToLayer("Player") && !LogicTriggerBase.IsSensor(other) && SceneMgr.I._InputController is { } input && IsAlive(input))
        {
            input.Enabled = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Layer == Layers.NameToLayer("Player") && !LogicTriggerBase.IsSensor(other) && IsExitDestroy)
        {
            World.Destroy(GameObject);
        }
    }
}

/// <summary>Ends the self-driving entry; stays until a running guide really ended.</summary>
public sealed class SceneEntryEnd : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        // AbortGuide comes last in the condition, so it is called only for a real player collider.
        // While it returns false the object stays, and another entry asks again.
        if (other.GameObject.Layer == Layers.NameToLayer("Player") && !LogicTriggerBase.IsSensor(other) && PlayerSkillMgr.I.AbortGuide())
        {
            World.Destroy(GameObject);
        }
    }
}

/// <summary>A timed list of effects on the vehicle and the camera, from the moment the level is ready.</summary>
public sealed class PlayerEnterSceneEffectTrigger : SceneEntryBase
{
    public List<EnterSceneEffectInfo> EffectInfos = new();
    public float duration = 3f;
    public bool IsLoadEnd;
    public float updateTime;

    protected override void OnStart()
    {
        // Leaves before the input is locked: outside a battle scene End would never run to unlock
        // it.
        if (SceneMgr.I.CurrentScene is not { } scene || !scene.IsBattleScene())
        {
            World.Destroy(GameObject);
            return;
        }

        updateTime = 0f;
        SetInput(false);
        Listen();
    }

    protected override void OnLoadEnd()
    {
        // Repeats the lock from OnStart, which had no effect if no input controller existed at
        // that time.
        SetInput(false);
        var player = SceneMgr.I.m_MainPlayer;
        player?.CarController?.SetHpBarVisible(false);
        player?.ShowWeaponRangeRender(false);
        IsLoadEnd = true;
    }

    protected override void OnFixedStep()
    {
        if (!IsLoadEnd)
        {
            return;
        }

        updateTime += World.Time.FixedDeltaTime;
        // The end is tested before the entries, so an entry whose EnterTime is not below duration
        // never plays: with duration 3, one set to 3 is lost.
        if (updateTime >= duration)
        {
            End();
            return;
        }

        for (int i = 0; i < EffectInfos.Count; i++)
        {
            // The entry is a struct, so this is a copy. Without writing it back below, IsActive
            // would be lost and the effect would play again on every step.
            var info = EffectInfos[i];
            if (info.type == EnterSceneEffectType.None || info.IsActive || info.EnterTime > updateTime)
            {
                continue;
            }

            Play(info);
            info.IsActive = true;
            EffectInfos[i] = info;
        }
    }

    private static void Play(in EnterSceneEffectInfo info)
    {
        var mgr = SceneMgr.I;
        var car = mgr.m_MainPlayer?.CarController;
        switch (info.type)
        {
            case EnterSceneEffectType.PlayerAnimation:
                BLog.LogError("播放动画:" + info.stringvalue);
                if (!string.IsNullOrEmpty(info.stringvalue))
                {
                    car?.PlayAnimationTrigger(info.stringvalue);
                }

                break;
            case EnterSceneEffectType.CameraAnimation:
                if (!string.IsNullOrEmpty(info.stringvalue) && mgr.MainCamSettings is { } cam)
                {
                    cam.ResetTrigger(info.stringvalue);
                    cam.SetTrigger(info.stringvalue);
                }

                break;
            case EnterSceneEffectType.PlayerEffect:
                // Needs exactly two parts split by a comma and passes them in reverse: "a,b" hands
                // over b first, then a. Any other count plays nothing.
                var parts = string.IsNullOrEmpty(info.stringvalue) ? [] : info.stringvalue.Split(',');
                if (parts.Length == 2)
                {
                    CommonFunction.AddEffectToBuffNode(parts[1], parts[0], car, info.floatvalue > 0f);
                }

                break;
            case EnterSceneEffectType.TimeScale:
                mgr.SetTimeScale(info.floatvalue);
                break;
        }
    }

    /// <summary>
    /// Undoes what OnLoadEnd and the effects changed: input, health bar, weapon range and a time
    /// scale that an entry may have left altered.
    /// </summary>
    private void End()
    {
        IsLoadEnd = false;
        SetInput(true);
        var player = SceneMgr.I.m_MainPlayer;
        player?.CarController?.SetHpBarVisible(true);
        player?.ShowWeaponRangeRender(true);
        SceneMgr.I.SetTimeScale(1f);
        World.Destroy(GameObject);
    }
}
