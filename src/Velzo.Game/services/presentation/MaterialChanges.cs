using Velzo.Engine.Rendering;
using Velzo.Engine.Serialization;
using Velzo.Engine.Tween;
using Velzo.Enemies;
using Velzo.Foundation;

namespace Velzo.Services;

/// <summary>The looks an enemy can take for a while.</summary>
public enum eChangeMaterialType
{
    etStrikeChangeMaterialType_None = 0,
    etStrikeChangeMaterialType_Weapon = 1,
    etStrikeChangeMaterialType_Bumb = 2,
    etStrikeChangeMaterialType_Burn = 3,
    etStrikeChangeMaterialType_Freeze = 4,
    etStrikeChangeMaterialType_Poison = 5,
    etStrikeChangeMaterialType_Disappear = 6,
    etStrikeChangeMaterialType_UseSkill1 = 7,
    etStrikeChangeMaterialType_UseSkill2 = 8,
    etStrikeChangeMaterialType_UseSkill3 = 9,
    etStrikeChangeMaterialType_Lightning = 10,
    etStrikeChangeMaterialType_StopTime = 11,
    etStrikeChangeMaterialType_Armor = 12,
}

public enum PropertyValueType
{
    SetColor = 0,
    SetInt = 1,
    SetFloat = 2,
    SetVector4 = 3,
    SetGradient = 4,
}

/// <summary>One look of an enemy: the property changes that make it.</summary>
[Serializable]
public sealed class ChangeMaterialData
{
    public eChangeMaterialType type;
    public string Name = string.Empty;
    public ChangeMaterialSystem[] datas = [];

    /// <summary>The look's duration when the caller gives none.</summary>
    public float ChangeTime;
}

/// <summary>
/// One shader-property change of a look, made in the owner's property block, never on the material:
/// the material's own value is saved at start and written back on reset.
/// </summary>
[Serializable]
public sealed class ChangeMaterialSystem
{
    public const string InitError = "ChangeMaterialSystem init error m_EnemyController == null || m_Render == null || m_Block == null";
    public const string GradientError = "SetGradient data error PropertyName:";

    public string propertyName = string.Empty;
    public PropertyValueType valueType;
    public int intValue;
    public Color colorValue;
    public Gradient? gradient;
    public float floatValue;
    public Vector4 vectorValue;
    public bool IsLoop;
    public bool IsArmorMaterial;
    public float MaxRimIntensity = 5f;

    [DontSerialize]
    public bool EnableUpdate;

    [DontSerialize]
    public int OriIntValue;

    [DontSerialize]
    public float OriFloatValue;

    [DontSerialize]
    public Color oriColorValue;

    [DontSerialize]
    public Vector4 OriVectorValue;

    [DontSerialize]
    public float m_time;

    [DontSerialize]
    public float m_duration;

    [DontSerialize]
    public IEnemyController? m_EnemyController;

    private Renderer? _Render;
    private string _floatPart = string.Empty;
    private string _colorPart = string.Empty;
    private string? _splitName;
    private TweenHandle _colorSequence;
    private TweenHandle _alphaSequence;

    [DontSerialize]
    public Renderer? m_Render
    {
        get
        {
            if (_Render == null && m_EnemyController != null)
            {
                _Render = IsArmorMaterial
                    ? m_EnemyController.m_ArmorInfo?.Render
                    : m_EnemyController.NeedResetRenderers is { Length: > 0 } r ? r[0] : null;
            }

            return _Render;
        }
        set => _Render = value;
    }

    [DontSerialize]
    public MaterialPropertyBlock? m_Block => m_EnemyController == null ? null
        : IsArmorMaterial ? m_EnemyController.m_ArmorInfo?.PropertyBlock : m_EnemyController.GetMaterialPropertyBlock();

    [DontSerialize]
    public Material? m_Material => m_EnemyController == null ? null
        : IsArmorMaterial ? m_EnemyController.m_ArmorInfo?.OriMaterial : m_EnemyController.OriMaterial;

    /// <summary>True while a gradient sequence of this change runs.</summary>
    public bool IsGradientRunning => !_colorSequence.IsKilled || !_alphaSequence.IsKilled;

    /// <summary>Saves the material's own values (from the shared material, not the block).</summary>
    public void Init()
    {
        var material = m_Material;
        if (m_EnemyController == null || m_Render == null || m_Block == null || material == null)
        {
            BLog.LogError(InitError);
            return;
        }

        switch (valueType)
        {
            case PropertyValueType.SetColor:
                oriColorValue = material.GetColor(propertyName);
                break;
            case PropertyValueType.SetInt:
                OriIntValue = material.GetInt(propertyName);
                break;
            case PropertyValueType.SetFloat:
                OriFloatValue = material.GetFloat(propertyName);
                break;
            case PropertyValueType.SetVector4:
                OriVectorValue = material.GetVector(propertyName);
                break;
            case PropertyValueType.SetGradient:
                if (SplitGradientName(propertyName))
                {
                    OriFloatValue = material.GetFloat(_floatPart);
                    oriColorValue = material.GetColor(_colorPart);
                }

                break;
        }
    }

    /// <summary>Starts the change from the saved values; a looping change holds until reset.</summary>
    public void ChangeMaterialValue(float duration)
    {
        if (m_EnemyController == null || m_Render == null || m_Block == null)
        {
            return;
        }

        m_time = 0f;
        m_duration = duration;
        if (!IsLoop)
        {
            EnableUpdate = true;
        }

        ResetMaterial();
        switch (valueType)
        {
            case PropertyValueType.SetColor:
                SetMaterialValue(propertyName, colorValue, duration);
                break;
            case PropertyValueType.SetInt:
                SetMaterialValue(propertyName, intValue, duration);
                break;
            case PropertyValueType.SetFloat:
                SetMaterialValue(propertyName, floatValue, duration);
                break;
            case PropertyValueType.SetVector4:
                SetMaterialValue(propertyName, vectorValue, duration);
                break;
            case PropertyValueType.SetGradient:
                SetMaterialValue(propertyName, gradient, duration);
                break;
        }
    }

    /// <summary>Advances the timer; at the end the saved values return.</summary>
    public void Update(float deltaTime)
    {
        if (IsLoop)
        {
            return;
        }

        m_time += deltaTime;
        if (m_time >= m_duration)
        {
            ResetMaterial();
            EnableUpdate = false;
            m_time = 0f;
        }
    }

    /// <summary>Writes the saved values back into the block and stops a running gradient.</summary>
    public void ResetMaterial()
    {
        // A gradient left running would paint over the reset (and over a restarted look).
        KillGradient();
        var block = m_Block;
        if (block == null)
        {
            BLog.LogError("m_Block is null name:" + propertyName);
            return;
        }

        switch (valueType)
        {
            case PropertyValueType.SetColor:
                block.SetColor(propertyName, oriColorValue);
                break;
            case PropertyValueType.SetInt:
                block.SetInt(propertyName, OriIntValue);
                break;
            case PropertyValueType.SetFloat:
                block.SetFloat(propertyName, OriFloatValue);
                break;
            case PropertyValueType.SetVector4:
                block.SetVector(propertyName, OriVectorValue);
                break;
            case PropertyValueType.SetGradient:
                if (SplitGradientName(propertyName))
                {
                    block.SetColor(_colorPart, oriColorValue);
                    block.SetFloat(_floatPart, OriFloatValue);
                }

                break;
        }
    }

    public void SetMaterialValue(string name, Color value, float duration) => m_Block?.SetColor(name, value);

    public void SetMaterialValue(string name, float value, float duration) => m_Block?.SetFloat(name, value);

    public void SetMaterialValue(string name, int value, float duration) => m_Block?.SetInt(name, value);

    public void SetMaterialValue(string name, Vector4 value, float duration) => m_Block?.SetVector(name, value);

    /// <summary>
    /// Tweens "F,C": the colour keys drive C and the alpha keys (× <see cref="MaxRimIntensity"/>) drive F,
    /// each key chained after the last so both chains end at <paramref name="duration"/>. A first key
    /// after 0 starts from the saved value.
    /// </summary>
    public void SetMaterialValue(string name, Gradient? value, float duration)
    {
        if (!SplitGradientName(name))
        {
            return;
        }

        var block = m_Block;
        if (block == null || value == null)
        {
            return;
        }

        KillGradient();
        var manager = TweenManager.Of(m_EnemyController!.World);
        string colorName = _colorPart;
        string floatName = _floatPart;
        var owner = m_EnemyController;

        var colors = manager.NewSequence();
        colors.SetTarget(this);
        float used = 0f;
        var previous = oriColorValue.ToVector4();
        for (int i = 0; i < value.ColorKeys.Count; i++)
        {
            var (time, rgb) = value.ColorKeys[i];
            var end = new Vector4(rgb, 1f);
            if (i == 0 && time <= 0f)
            {
                block.SetColor(colorName, Color.FromVector4(end));
            }
            else
            {
                float d = i == value.ColorKeys.Count - 1 ? duration - used : (time - (i == 0 ? 0f : value.ColorKeys[i - 1].Time)) * duration;
                d = MathF.Max(0f, d);
                var from = previous;
                colors.Append(manager.To(() => from, v => { block.SetColor(colorName, Color.FromVector4(v)); owner.ApplyLookBlock(this); }, end, d).SetFrom(from));
                used += d;
            }

            previous = end;
        }

        var alphas = manager.NewSequence();
        alphas.SetTarget(this);
        used = 0f;
        float previousAlpha = OriFloatValue;
        for (int i = 0; i < value.AlphaKeys.Count; i++)
        {
            var (time, alpha) = value.AlphaKeys[i];
            float end = alpha * MaxRimIntensity;
            if (i == 0 && time <= 0f)
            {
                block.SetFloat(floatName, end);
            }
            else
            {
                float d = i == value.AlphaKeys.Count - 1 ? duration - used : (time - (i == 0 ? 0f : value.AlphaKeys[i - 1].Time)) * duration;
                d = MathF.Max(0f, d);
                float from = previousAlpha;
                alphas.Append(manager.To(() => from, v => { block.SetFloat(floatName, v); owner.ApplyLookBlock(this); }, end, d).SetFrom(from));
                used += d;
            }

            previousAlpha = end;
        }

        _colorSequence = colors.Handle;
        _alphaSequence = alphas.Handle;
    }

    private void KillGradient()
    {
        _colorSequence.Kill(false);
        _alphaSequence.Kill(false);
        _colorSequence = default;
        _alphaSequence = default;
    }

    private bool SplitGradientName(string name)
    {
        if (string.Equals(name, _splitName, StringComparison.Ordinal))
        {
            return true;
        }

        var parts = name.Split(',');
        if (parts.Length != 2)
        {
            BLog.LogError(GradientError + name);
            return false;
        }

        _floatPart = parts[0];
        _colorPart = parts[1];
        _splitName = name;
        return true;
    }
}

/// <summary>An enemy's armour renderer, its shared material and its property block.</summary>
public sealed class ArmorInfo : Component
{
    private MaterialPropertyBlock? _block;

    public Renderer? Render;

    /// <summary>Buff added to the enemy when its armour breaks; 0 for none.</summary>
    public int CrushArmorBuffID;

    [DontSerialize]
    public Material? OriMaterial;

    /// <summary>Shows or hides the armour parts.</summary>
    public void SetArmorRenderVisible(bool visible)
    {
        if (Render != null)
        {
            Render.Enabled = visible;
        }
    }

    /// <summary>The armour's block, made on first use from the renderer's overrides.</summary>
    [DontSerialize]
    public MaterialPropertyBlock? PropertyBlock
    {
        get
        {
            if (_block == null && Render != null)
            {
                _block = new MaterialPropertyBlock();
                Render.GetPropertyBlock(_block);
            }

            return _block;
        }
    }

    /// <summary>Applies the block to the armour renderer.</summary>
    public void SetPropertyBlock()
    {
        if (Render != null && _block != null)
        {
            Render.SetPropertyBlock(_block);
        }
    }

    protected override void OnCreate()
    {
        Render ??= GetComponent<Renderer>();
        if (Render != null)
        {
            OriMaterial ??= Render.SharedMaterial;
        }
    }
}

/// <summary>
/// Drives an enemy's looks: starts one by type, advances the running changes every frame and applies
/// the changed blocks to the renderers.
/// </summary>
public sealed class EnemyChangeMaterialController : Component
{
    private bool _inited;

    public ChangeMaterialData[] changeMaterialDatas = [];

    [DontSerialize]
    public IEnemyController? m_EnemyController { get; set; }

    /// <summary>
    /// Binds the look to its enemy, or (lowest quality, unless the row allows it) destroys it: no flashes and so
    /// no hit animations. Returns the look the enemy keeps.
    /// </summary>
    public static EnemyChangeMaterialController? BindOrDrop(EnemyChangeMaterialController? look, IEnemyController owner, bool allowedAtLowQuality)
    {
        if (look == null)
        {
            return null;
        }

        if (SceneQuality.Stored != 0 || allowedAtLowQuality)
        {
            look.m_EnemyController = owner;
            return look;
        }

        if (ReferenceEquals(look.GameObject, owner.GameObject))
        {
            look.World.Destroy(look);
        }
        else
        {
            look.World.Destroy(look.GameObject);
        }

        return null;
    }

    /// <summary>The look started last, until it ends or is reset.</summary>
    [DontSerialize]
    public eChangeMaterialType m_CurrentChangeType { get; private set; }

    /// <summary>Starts the look of <paramref name="type"/>; a duration not above 0 takes the look's own.</summary>
    public bool ChangeMaterial(eChangeMaterialType type, float duration = 0f)
    {
        EnsureInit();
        var data = Find(type);
        if (data == null || m_EnemyController == null)
        {
            return false;
        }

        float d = duration > 0f ? duration : data.ChangeTime;
        for (int i = 0; i < data.datas.Length; i++)
        {
            data.datas[i].ChangeMaterialValue(d);
        }

        m_CurrentChangeType = type;
        Apply();
        return true;
    }

    /// <summary>The changes of one look back to the material's own values.</summary>
    public void ResetMaterialByType(eChangeMaterialType type)
    {
        EnsureInit();
        var data = Find(type);
        if (data == null)
        {
            return;
        }

        for (int k = 0; k < data.datas.Length; k++)
        {
            data.datas[k].EnableUpdate = false;
            data.datas[k].m_time = 0f;
            data.datas[k].ResetMaterial();
        }

        if (m_CurrentChangeType == type)
        {
            m_CurrentChangeType = eChangeMaterialType.etStrikeChangeMaterialType_None;
        }

        Apply();
    }

    /// <summary>The look data of a type, or none.</summary>
    public ChangeMaterialData? GetData(eChangeMaterialType type) => Find(type);

    /// <summary>Every change back to the material's own values (a hidden or disappearing enemy).</summary>
    public void ResetAllMaterial()
    {
        EnsureInit();
        for (int i = 0; i < changeMaterialDatas.Length; i++)
        {
            var changes = changeMaterialDatas[i].datas;
            for (int k = 0; k < changes.Length; k++)
            {
                changes[k].EnableUpdate = false;
                changes[k].m_time = 0f;
                changes[k].ResetMaterial();
            }
        }

        m_CurrentChangeType = eChangeMaterialType.etStrikeChangeMaterialType_None;
        Apply();
    }

    protected override void OnStart() => EnsureInit();

    protected override void OnUpdate()
    {
        if (!_inited)
        {
            return;
        }

        bool changed = false;
        bool running = false;
        float dt = World.Time.DeltaTime;
        for (int i = 0; i < changeMaterialDatas.Length; i++)
        {
            var changes = changeMaterialDatas[i].datas;
            for (int k = 0; k < changes.Length; k++)
            {
                var c = changes[k];
                if (!c.EnableUpdate)
                {
                    continue;
                }

                c.Update(dt);
                changed |= !c.EnableUpdate;
                running |= c.EnableUpdate;
            }
        }

        if (changed)
        {
            if (!running)
            {
                m_CurrentChangeType = eChangeMaterialType.etStrikeChangeMaterialType_None;
            }

            Apply();
        }
    }

    private ChangeMaterialData? Find(eChangeMaterialType type)
    {
        for (int i = 0; i < changeMaterialDatas.Length; i++)
        {
            if (changeMaterialDatas[i].type == type)
            {
                return changeMaterialDatas[i];
            }
        }

        return null;
    }

    private void EnsureInit()
    {
        if (_inited)
        {
            return;
        }

        m_EnemyController ??= GetComponent<IEnemyController>() ?? GetComponentInParent<IEnemyController>();
        if (m_EnemyController == null)
        {
            return;
        }

        m_EnemyController.TakeOriMaterial();

        // The body's blocks made now, with the enemy, rather than at its first flash in a fight.
        _ = m_EnemyController.GetMaterialPropertyBlock();
        if (m_EnemyController.NeedResetRenderers is { Length: > 0 } renderers && renderers[0] != null)
        {
            _ = renderers[0].PropertyBlock;
        }

        _inited = true;
        for (int i = 0; i < changeMaterialDatas.Length; i++)
        {
            var changes = changeMaterialDatas[i].datas;
            for (int k = 0; k < changes.Length; k++)
            {
                changes[k].m_EnemyController = m_EnemyController;
                changes[k].Init();
            }
        }
    }

    private void Apply()
    {
        if (m_EnemyController == null)
        {
            return;
        }

        m_EnemyController.SetMaterialPropertyBlock();
        m_EnemyController.m_ArmorInfo?.SetPropertyBlock();
    }
}
