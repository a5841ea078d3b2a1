/*
 * Turns hits on the robot into camera triggers, a flinch animation and a temporary rim-light
 * change. MainPlayerStrikeSystem decides which preset to play: group hits are counted and answered
 * when a time window closes, while weighted hits are answered immediately. It hands the preset's
 * parts to the CarStrikeController on the same object, which runs the rim change over several
 * frames. The controller works on the renderers recorded by SetRenderers, so ResetRender has to
 * run after the robot model is set or replaced; until renderers are recorded, rim changes are
 * ignored.
 */
using Velzo.Combat;
using Velzo.Engine.Animation;
using Velzo.Engine.Rendering;
using Velzo.Engine.Tween;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Services;

namespace Velzo.Player;

/// <summary>One hit-feedback preset: camera shake and flash, a robot flinch and a rim-light change.</summary>
[Serializable]
public sealed class StrikePreset
{
    public string NoiseName = string.Empty;
    /// <summary>
    /// May be a comma list, from which one state is picked at each play. FlashName works the same
    /// way, while NoiseName is passed on whole.
    /// </summary>
    public string AniName = string.Empty;
    public string FlashName = string.Empty;
    /// <summary>
    /// Length of the whole rim change, fade-out included. With duration 1, time in 0.1 and time out
    /// 0.2, the target is reached at 0.1, held until 0.8 and gone at about 1.
    /// </summary>
    public float MatPropertyDuration;
    /// <summary>
    /// Used as a switch: above 0 the float value is changed, otherwise it is left alone. The color
    /// switch below follows the same rule.
    /// </summary>
    public int MatPropertyEnableFloatValue;
    public int MatPropertyEnableColorValue;
    public float MatPropertyFloatValue;
    public Color MatPropertyColorValue = Color.White;
    public float MatPropertyTimeIn;
    public float MatPropertyTimeOut;
    public int PhoneVibrateCount;
}

/// <summary>
/// Chooses the feedback for hits on the robot: group hits are counted over a short window and answered
/// once by how many came in (G1–G3); small, mid and big hits answer at once (S1–S3).
/// </summary>
public sealed class MainPlayerStrikeSystem : Component
{
    private MainPlayerLogic? _player;
    private CarStrikeController? _carStrikeController;
    private bool _missingLogged;

    /// <summary>
    /// Seconds left in the current counting window; 0 or less means that no window is open.
    /// </summary>
    public float updateDamageTime;
    public float MaxUpdateDamageTime = 0.5f;
    public int groupEnemyDamageCount;
    /// <summary>
    /// The steps must rise from 1 to 3, since the count is tested against the highest first and the
    /// first match wins.
    /// </summary>
    public int GroupHurtCountStep1 = 2;
    public int GroupHurtCountStep2 = 4;
    public int GroupHurtCountStep3 = 6;

    public StrikePreset G1 = new();
    public StrikePreset G2 = new();
    public StrikePreset G3 = new();
    public StrikePreset S1 = new();
    public StrikePreset S2 = new();
    public StrikePreset S3 = new();

    public MainPlayerLogic? player => _player ??= MainPlayerLogic.Current;

    public CarStrikeController? carStrikeController
    {
        get
        {
            // A destroyed controller is looked up again on the next read, while the missing-script
            // error is logged once per component.
            if (_carStrikeController == null || !Component.IsAlive(_carStrikeController))
            {
                _carStrikeController = GetComponent<CarStrikeController>();
                if (_carStrikeController == null && !_missingLogged)
                {
                    _missingLogged = true;
                    BLog.LogError("车上没有挂车辆受击表现脚本 CarStrikeController");
                }
            }

            return _carStrikeController;
        }
    }

    protected override void OnStart()
    {
        groupEnemyDamageCount = 0;
        // This opens a window with no hits in it; if none arrive it closes without playing
        // anything.
        updateDamageTime = MaxUpdateDamageTime;
        ResetRender();
    }

    protected override void OnUpdate()
    {
        if (updateDamageTime <= 0f)
        {
            return;
        }

        updateDamageTime -= World.Time.DeltaTime;
        if (updateDamageTime <= 0f)
        {
            // The preset is chosen from the count, so this has to run before the count is cleared.
            // The cleared count then lets the next hit open a new window.
            ShowGroupHurtStrikeEffect();
            updateDamageTime = 0f;
            groupEnemyDamageCount = 0;
        }
    }

    public void AddGroupEnemyHurtCount()
    {
        // The first hit starts the window and later ones do not extend it. With 0.5 s, hits at 0,
        // 0.2 and 0.4 are answered together at about 0.5 as a count of 3, which plays G1 under the
        // default steps.
        if (groupEnemyDamageCount == 0)
        {
            updateDamageTime = MaxUpdateDamageTime;
        }

        groupEnemyDamageCount++;
    }

    /// <summary>Special presets asked for so far, and the last weight asked.</summary>
    public int SpecialHurtCount { get; private set; }

    public eDamagePowerType LastSpecialHurt { get; private set; }

    public void OnSpecialEnemyHurt(eDamagePowerType value)
    {
        // Recorded before playing, so the count rises even when no controller is there to show the
        // preset. Other power types are neither counted nor played.
        if (value is eDamagePowerType.eDamageType_Small or eDamagePowerType.eDamageType_Mid or eDamagePowerType.eDamageType_Big)
        {
            SpecialHurtCount++;
            LastSpecialHurt = value;
        }

        switch (value)
        {
            case eDamagePowerType.eDamageType_Small:
                Play(S1);
                break;
            case eDamagePowerType.eDamageType_Mid:
                Play(S2);
                break;
            case eDamagePowerType.eDamageType_Big:
                Play(S3);
                break;
        }
    }

    /// <summary>Points the executor at the vehicle's current robot model.</summary>
    public void ResetRender()
    {
        var exec = carStrikeController;
        if (exec == null)
        {
            return;
        }

        // The main player's vehicle comes first, then a VehicleController on this object. If
        // neither has a robot model the transform becomes null and SetRenderers leaves its earlier
        // records in place.
        exec.RobotTransform = player?.CarController?.vp?.RobotRenderer?.Transform ?? GetComponent<VehicleController>()?.RobotRenderer?.Transform;
        exec.SetRenderers();
    }

    public void ShowGroupHurtStrikeEffect()
    {
        // With the default steps, 1 hit plays nothing, 2 or 3 play G1, 4 or 5 play G2, and 6 or
        // more play G3.
        if (groupEnemyDamageCount >= GroupHurtCountStep3)
        {
            Play(G3);
        }
        else if (groupEnemyDamageCount >= GroupHurtCountStep2)
        {
            Play(G2);
        }
        else if (groupEnemyDamageCount >= GroupHurtCountStep1)
        {
            Play(G1);
        }
    }

    /// <summary>
    /// Runs the parts of a preset that are filled in; a default preset has empty names and zero
    /// switches, so it does nothing.
    /// </summary>
    private void Play(StrikePreset p)
    {
        var exec = carStrikeController;
        if (exec == null)
        {
            return;
        }

        if (!string.IsNullOrEmpty(p.NoiseName))
        {
            exec.OnStrikeCameraShake(p.NoiseName);
        }

        if (!string.IsNullOrEmpty(p.AniName))
        {
            exec.OnStrikeAnimation(p.AniName);
        }

        if (!string.IsNullOrEmpty(p.FlashName))
        {
            exec.OnStrikeCameraFlash(p.FlashName);
        }

        if (p.MatPropertyEnableFloatValue > 0 || p.MatPropertyEnableColorValue > 0)
        {
            exec.OnStrikeChangeMaterialProperty(p.MatPropertyDuration, p.MatPropertyEnableFloatValue, p.MatPropertyEnableColorValue,
                p.MatPropertyFloatValue, p.MatPropertyColorValue, p.MatPropertyTimeIn, p.MatPropertyTimeOut);
        }

        if (p.PhoneVibrateCount > 0)
        {
            exec.OnPhoneVibrate(p.PhoneVibrateCount);
        }
    }
}

/// <summary>Rim-light state recorded for one robot renderer.</summary>
public struct EffectMateralInfo
{
    public Renderer meshRender;
    /// <summary>
    /// Working copy of the renderer's properties. The rim values are written into it and the block
    /// is then set on the renderer.
    /// </summary>
    public MaterialPropertyBlock block;
    /// <summary>
    /// Rest values for this renderer alone, put back when the change ends or the controller is
    /// destroyed.
    /// </summary>
    public Color OriginalColor;
    public float OriginalFloat;
}

/// <summary>Carries out a strike preset: camera triggers, the robot's flinch and the rim-light change.</summary>
public sealed class CarStrikeController : Component
{
    /// <summary>
    /// Rising covers both the fade-in and the hold at the target; Falling is the way back to rest.
    /// </summary>
    private enum RimPhase
    {
        Idle,
        Rising,
        Falling,
    }

    private readonly List<Renderer> _scratch = new();

    private MainPlayerLogic? _player;
    private RimPhase _phase;
    /// <summary>
    /// Seconds spent in the current phase, set back to 0 when Falling begins.
    /// </summary>
    private float _clock;
    private float _length;
    private float _timeIn;
    private float _timeOut;
    private bool _useFloat;
    private bool _useColor;
    private float _targetFloat;
    private Color _targetColor;

    public Transform? RobotTransform;
    public List<EffectMateralInfo> Infos { get; } = new();
    public Renderer[] MeshRender = [];
    public MaterialPropertyBlock[] EffectMaterialBlocks = [];
    /// <summary>
    /// Switches off the flinch animation alone; camera and rim effects still play.
    /// </summary>
    public bool AllowAnimator = true;
    public string MaterialColorName = ShaderProps.RimColor;
    public string MaterialFloatName = ShaderProps.RimIntensity;
    /// <summary>
    /// True from the start of a rim change until its rest values are back, and blocks a second
    /// change in between.
    /// </summary>
    public bool bIsChangeMatProperty;
    /// <summary>
    /// Start and end point of the fade for all renderers together, and the rest color of a renderer
    /// whose block has no color of its own. OriginalFloat plays the same part for the float value.
    /// </summary>
    public Color OriginalColor = Color.Black;
    public float OriginalFloat;
    public int PhoneVibrateCount;

    public MainPlayerLogic? player => _player ??= MainPlayerLogic.Current;

    /// <summary>The vehicle's robot animator; read only.</summary>
    public Animator? RobotAnimator
    {
        get => player?.CarController?.vp?.RobotAnimator ?? GetComponent<VehicleController>()?.RobotAnimator;
        set { }
    }

    protected override void OnStart() => PhoneVibrateCount = 0;

    private static CameraSettings? Cam => SceneMgr.HasInstance ? SceneMgr.I.MainCamSettings : null;

    public void OnStrikeCameraShake(string NoiseSettingName)
    {
        if (string.IsNullOrEmpty(NoiseSettingName))
        {
            return;
        }

        Cam?.ResetTrigger(NoiseSettingName);
        Cam?.SetTrigger(NoiseSettingName);
    }

    public void OnStrikeCameraFlash(string CameraFlashAni)
    {
        if (string.IsNullOrEmpty(CameraFlashAni))
        {
            return;
        }

        // Picked once and kept, so that the reset and the set reach the same trigger.
        var name = PickOne(CameraFlashAni);
        Cam?.ResetTrigger(name);
        Cam?.SetTrigger(name);
    }

    public void OnStrikeAnimation(string name)
    {
        var animator = RobotAnimator;
        if (string.IsNullOrEmpty(name) || animator == null || !AllowAnimator)
        {
            return;
        }

        var state = PickOne(name);
        // An empty entry in the list, as in "a,,b", can be picked and then plays nothing.
        if (state.Length > 0)
        {
            animator.Play(state, 2);
        }
    }

    /// <summary>One part of a comma list, uniformly; the feedback's own random stream.</summary>
    private string PickOne(string list)
    {
        int parts = 1;
        foreach (var c in list)
        {
            parts += c == ',' ? 1 : 0;
        }

        // A single name is returned without drawing a number, so it does not advance the random
        // stream.
        if (parts == 1)
        {
            return list;
        }

        // The pick has to stay below the number of parts: one comma search too many returns -1 and
        // would send start back to 0.
        int pick = RandomStreams.Of(World).Shake.Range(0, parts);
        int start = 0;
        for (int i = 0; i < pick; i++)
        {
            // Steps past one comma per round. For "a,b,c" and pick 1, start becomes 2 and the next
            // comma is at 3, giving "b". Spaces around a name are kept.
            start = list.IndexOf(',', start) + 1;
        }

        int end = list.IndexOf(',', start);
        return end < 0 ? list[start..] : list[start..end];
    }

    public void OnStrikeChangeMaterialProperty(float length, int enablefloat, int enablecolor, float floatvalue, Color colorvalue, float timeIn, float timeOut)
    {
        // A change that is already running finishes undisturbed; the new request is dropped, not
        // queued.
        if (bIsChangeMatProperty)
        {
            return;
        }

        if (Infos.Count == 0 || (enablefloat <= 0 && enablecolor <= 0))
        {
            return;
        }

        bIsChangeMatProperty = true;
        _useFloat = enablefloat > 0;
        _useColor = enablecolor > 0;
        _targetFloat = floatvalue;
        _targetColor = colorvalue;
        _length = length;
        _timeIn = timeIn;
        _timeOut = timeOut;
        _clock = 0f;
        _phase = RimPhase.Rising;
        // Writes the shared rest values in the same call, so the fade begins from them before the
        // next update.
        ApplyRim(0f, fromOriginal: true);
    }

    public void OnPhoneVibrate(int duration)
    {
        if (duration > 0)
        {
            PhoneVibrateCount = duration;
        }
    }

    protected override void OnUpdate()
    {
        if (_phase == RimPhase.Idle)
        {
            return;
        }

        // The fade-in runs from the start; the fade-out starts at length less its own time (at least a
        // frame later) and the rest values come back when it ends.
        _clock += World.Time.DeltaTime;
        if (_phase == RimPhase.Rising)
        {
            ApplyRim(Progress(_timeIn), fromOriginal: true);
            // With length 1 and time out 0.3 the fade-out starts at 0.7. With length 0.2 the hold
            // is negative, so it starts after a single rising frame. The fade-out begins at the
            // full target, so the time in should fit within the hold.
            float hold = _length - _timeOut;
            if (hold <= 0f || _clock >= hold)
            {
                _phase = RimPhase.Falling;
                _clock = 0f;
            }

            return;
        }

        ApplyRim(Progress(_timeOut), fromOriginal: false);
        if (_clock >= _timeOut)
        {
            // The fade ends on the shared rest values; this then gives each renderer its own back.
            // It comes before the flag is cleared, so a new change starts from restored blocks.
            ResetMaterial();
            bIsChangeMatProperty = false;
            _phase = RimPhase.Idle;
        }
    }

    /// <summary>
    /// A duration of 0 or less counts as finished, which also avoids dividing by zero. Otherwise
    /// the elapsed share is clamped to 0..1 and shaped by the tween manager's default ease.
    /// </summary>
    private float Progress(float duration) =>
        duration <= 0f ? 1f : Easing.Evaluate(TweenManager.Of(World).DefaultEase, Math.Clamp(_clock / duration, 0f, 1f));

    /// <summary>
    /// Blends from rest to target, or back when fromOriginal is false, and leaves a value alone if
    /// its switch is off.
    /// </summary>
    private void ApplyRim(float t, bool fromOriginal)
    {
        if (_useColor)
        {
            var a = fromOriginal ? OriginalColor : _targetColor;
            var b = fromOriginal ? _targetColor : OriginalColor;
            SetMaterialColor(Color.Lerp(a, b, t));
        }

        if (_useFloat)
        {
            float a = fromOriginal ? OriginalFloat : _targetFloat;
            float b = fromOriginal ? _targetFloat : OriginalFloat;
            SetMaterialFloat(a + ((b - a) * t));
        }
    }

    /// <summary>Records every active renderer under the robot model with its current block.</summary>
    public void SetRenderers()
    {
        if (RobotTransform == null)
        {
            return;
        }

        Infos.Clear();
        _scratch.Clear();
        RobotTransform.GameObject.GetComponentsInChildren(_scratch);
        foreach (var r in _scratch)
        {
            var block = new MaterialPropertyBlock();
            // The rest values come from the renderer's block as it is now, so this should run
            // while no rim change is in progress; otherwise the changed values would be recorded
            // as rest.
            r.GetPropertyBlock(block);
            Infos.Add(new EffectMateralInfo
            {
                meshRender = r,
                block = block,
                OriginalColor = block.HasProperty(MaterialColorName) ? block.GetColor(MaterialColorName) : OriginalColor,
                OriginalFloat = block.HasProperty(MaterialFloatName) ? block.GetFloat(MaterialFloatName) : OriginalFloat,
            });
        }

        _scratch.Clear();
    }

    /// <summary>Puts each recorded rest value back; entries whose renderer is gone are dropped.</summary>
    public void ResetMaterial()
    {
        // Runs backwards so that removing an entry does not shift one that is still to be visited.
        for (int i = Infos.Count - 1; i >= 0; i--)
        {
            var info = Infos[i];
            if (info.meshRender == null || !Component.IsAlive(info.meshRender))
            {
                Infos.RemoveAt(i);
                continue;
            }

            Restore(info);
        }
    }

    public void SetMaterialColor(Color color)
    {
        foreach (var info in Infos)
        {
            // Dead renderers are passed over here and removed in ResetMaterial, because removing
            // from the list inside this foreach would make it throw.
            if (Component.IsAlive(info.meshRender))
            {
                info.block.SetColor(MaterialColorName, color);
                info.meshRender.SetPropertyBlock(info.block);
            }
        }
    }

    public void SetMaterialFloat(float value)
    {
        foreach (var info in Infos)
        {
            if (Component.IsAlive(info.meshRender))
            {
                info.block.SetFloat(MaterialFloatName, value);
                info.meshRender.SetPropertyBlock(info.block);
            }
        }
    }

    /// <summary>
    /// Covers a controller destroyed in the middle of a change, so that a robot model which is
    /// still alive does not keep a half-faded rim.
    /// </summary>
    protected override void OnDestroy()
    {
        foreach (var info in Infos)
        {
            if (Component.IsAlive(info.meshRender))
            {
                Restore(info);
            }
        }
    }

    /// <summary>
    /// Puts back both values, whichever of them was changed. The caller checks first that the
    /// renderer is alive.
    /// </summary>
    private void Restore(EffectMateralInfo info)
    {
        info.block.SetColor(MaterialColorName, info.OriginalColor);
        info.block.SetFloat(MaterialFloatName, info.OriginalFloat);
        info.meshRender.SetPropertyBlock(info.block);
    }
}
