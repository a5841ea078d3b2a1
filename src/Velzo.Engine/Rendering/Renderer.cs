using Velzo.Engine.Serialization;

namespace Velzo.Engine.Rendering;

public enum RenderShapeKind
{
    Primitive,
    Composition,
    Mesh,
    Sprite,
    Text,
}

/// <summary>One piece of a composed shape: a primitive at a local pose, with its own material if set.</summary>
public sealed class ShapePart
{
    public PrimitiveShape Shape { get; set; }

    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Null draws with the renderer's material.</summary>
    public Material? Material { get; set; }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);
}

/// <summary>
/// What an object looks like: a primitive, a composition of primitives, a runtime mesh, a sprite or
/// 3D text, drawn with a material and the renderer's property block.
/// </summary>
public class Renderer : Component
{
    private readonly List<ShapePart> _parts = new();
    private Material? _shared;
    private Material? _instance;
    private MaterialPropertyBlock? _block;

    public RenderShapeKind ShapeKind { get; set; } = RenderShapeKind.Primitive;

    public PrimitiveShape Primitive { get; set; } = PrimitiveShape.Box;

    /// <summary>The runtime mesh drawn when <see cref="ShapeKind"/> is Mesh.</summary>
    public Mesh? Mesh { get; set; }

    public IReadOnlyList<ShapePart> Parts => _parts;

    /// <summary>Sprite texture key, or the text drawn, by kind.</summary>
    public string? Text { get; set; }

    public string? SpriteKey { get; set; }

    public Vector2 SpriteSize { get; set; } = Vector2.One;

    /// <summary>Mirrors a sprite horizontally.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors a sprite vertically.</summary>
    public bool FlipY { get; set; }

    public float FontSize { get; set; } = 1f;

    /// <summary>Sort order inside a queue (world-attached UI uses 1000 and up).</summary>
    public int SortingOrder { get; set; }

    /// <summary>A queue that overrides the material's; negative uses the material's.</summary>
    public int RenderQueueOverride { get; set; } = -1;

    public bool CastShadows { get; set; }

    internal long RenderSequence { get; set; }

    /// <summary>The material shared with other renderers; writing it drops this renderer's own instance.</summary>
    public Material SharedMaterial
    {
        get => _instance ?? _shared ?? RenderWorld.Of(World).Materials.Default;
        set
        {
            _shared = value;
            _instance = null;
        }
    }

    /// <summary>This renderer's own material: the first read clones the shared one, which is left alone.</summary>
    [DontSerialize]
    public Material Material
    {
        get => _instance ??= (_shared ?? RenderWorld.Of(World).Materials.Default).Clone();
        set
        {
            _instance = value;
        }
    }

    public bool HasOwnMaterial => _instance != null;

    /// <summary>The per-renderer overrides, made on first use.</summary>
    public MaterialPropertyBlock PropertyBlock => _block ??= new MaterialPropertyBlock();

    public bool HasPropertyBlock => _block != null && !_block.IsEmpty;

    /// <summary>The property block when one has been made, without making one.</summary>
    public MaterialPropertyBlock? ExistingPropertyBlock => _block;

    /// <summary>Copies this renderer's overrides into <paramref name="into"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        if (_block == null)
        {
            into.Clear();
        }
        else
        {
            into.CopyFrom(_block);
        }
    }

    /// <summary>Copies <paramref name="block"/> in as this renderer's overrides; null clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null)
        {
            _block?.Clear();
        }
        else if (block != _block)
        {
            PropertyBlock.CopyFrom(block);
        }
    }

    /// <summary>The value drawn for <paramref name="name"/>: the block's when set, else the material's.</summary>
    public Color GetColor(string name) =>
        _block != null && _block.Values.TryGetColor(name, out var c) ? c : SharedMaterial.GetColor(name);

    public float GetFloat(string name) =>
        _block != null && _block.Values.TryGetFloat(name, out var f) ? f : SharedMaterial.GetFloat(name);

    public Vector4 GetVector(string name) =>
        _block != null && _block.Values.TryGetVector(name, out var v) ? v : SharedMaterial.GetVector(name);

    public void SetPrimitive(PrimitiveShape shape)
    {
        ShapeKind = RenderShapeKind.Primitive;
        Primitive = shape;
    }

    public void SetMesh(Mesh mesh)
    {
        ShapeKind = RenderShapeKind.Mesh;
        Mesh = mesh;
    }

    /// <summary>Adds a piece and turns the renderer into a composition.</summary>
    public ShapePart AddPart(PrimitiveShape shape, Vector3 localPosition, Vector3 localScale, Material? material = null, Quaternion? localRotation = null)
    {
        ShapeKind = RenderShapeKind.Composition;
        var part = new ShapePart
        {
            Shape = shape,
            LocalPosition = localPosition,
            LocalScale = localScale,
            Material = material,
            LocalRotation = localRotation ?? Quaternion.Identity,
        };
        _parts.Add(part);
        return part;
    }

    public void ClearParts() => _parts.Clear();

    /// <summary>The shape's box in local space.</summary>
    public Bounds LocalBounds
    {
        get
        {
            switch (ShapeKind)
            {
                case RenderShapeKind.Mesh:
                    return Mesh?.Bounds ?? default;
                case RenderShapeKind.Composition:
                    if (_parts.Count == 0)
                    {
                        return default;
                    }

                    var b = Primitives.Get(_parts[0].Shape).Bounds.Transformed(_parts[0].LocalMatrix);
                    for (int i = 1; i < _parts.Count; i++)
                    {
                        b.Encapsulate(Primitives.Get(_parts[i].Shape).Bounds.Transformed(_parts[i].LocalMatrix));
                    }

                    return b;
                case RenderShapeKind.Sprite:
                    return new Bounds(Vector3.Zero, new Vector3(SpriteSize.X, SpriteSize.Y, 0.02f));
                case RenderShapeKind.Text:
                    float w = (Text?.Length ?? 0) * FontSize * 0.3f;
                    return new Bounds(Vector3.Zero, new Vector3(w * 2f, FontSize, 0.02f));
                default:
                    return Primitives.Get(Primitive).Bounds;
            }
        }
    }

    /// <summary>The shape's box in world space.</summary>
    public Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorld);

    /// <summary>The queue this renderer sorts in.</summary>
    public int EffectiveQueue => RenderQueueOverride >= 0 ? RenderQueueOverride : SharedMaterial.RenderQueue;

    protected internal override void OnEnable() => RenderWorld.Of(World).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(World).Remove(this);
}
