using Velzo.Engine.Rendering;
using Velzo.Engine.UI;
using Velzo.Foundation;

namespace QuarnelUI;

/// <summary>A component that shows a toolkit text on its object (the plain UI text).</summary>
public interface IUiTextHost
{
    UiText? Label { get; }
}

/// <summary>Writes the localised text of a key into the object's plain UI text, else its text mesh.</summary>
public sealed class LocalizationText : Component
{
    public string TextKey = string.Empty;

    protected override void OnStart()
    {
        var text = string.IsNullOrEmpty(TextKey) ? string.Empty : Velzo.Data.LocalizationManager.I.GetValue(TextKey);
        if (text.Length > 0)
        {
            foreach (var c in GameObject.GetComponents<Component>())
            {
                if (c is IUiTextHost { Label: { } label })
                {
                    label.Text = text;
                    return;
                }
            }

            if (GameObject.GetComponent<Renderer>() is { ShapeKind: RenderShapeKind.Text } mesh)
            {
                mesh.Text = text;
                return;
            }
        }

        BLog.LogError("文本本地化失败,TextKey:" + TextKey + " Object:" + GameObject.Name);
    }
}

/// <summary>
/// Bends a text around a circle of <see cref="radius"/> centred that far below the text's centre,
/// through the text's glyph-position hook.
/// </summary>
public sealed class CircleText : Component
{
    public float radius = 0.5f;
    public UiText? TextMesh;

    private Vector2 _centre;
    private string? _measured;
    private Func<int, Vector2, Vector2>? _hook;

    protected override void OnStart()
    {
        if (TextMesh != null)
        {
            _hook = RingText;
            TextMesh.GlyphPositionHook = _hook;
        }
    }

    protected override void OnDestroy()
    {
        if (TextMesh != null && TextMesh.GlyphPositionHook == _hook)
        {
            TextMesh.GlyphPositionHook = null;
        }
    }

    /// <summary>One glyph's place on the ring around the mean of the glyphs' laid-out positions.</summary>
    public Vector2 RingText(int index, Vector2 pos)
    {
        if (TextMesh == null)
        {
            return pos;
        }

        // The centre is measured again only when the text changes.
        if (index == 0 && !ReferenceEquals(_measured, TextMesh.Text))
        {
            _centre = Mean(TextMesh);
            _measured = TextMesh.Text;
        }

        float angle = (pos.X / (2f * radius * MathF.PI) * 360f) % 360f;
        float rad = angle * (MathF.PI / 180f);

        // (0, 1) rotated about the axis pointing away from the screen; y grows downwards on the UI.
        var d = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        float baseY = _centre.Y - radius;
        float g = pos.Y - baseY;
        return new Vector2(_centre.X + (d.X * g), baseY + (d.Y * g));
    }

    /// <summary>The mean of the glyphs' laid-out positions.</summary>
    public static Vector2 Mean(UiText text)
    {
        var sum = Vector2.Zero;
        int n = 0;
        var measurer = Velzo.Engine.UI.UiConfig.Measurer;
        var font = Velzo.Engine.UI.UiConfig.ResolveFont(Velzo.Engine.UI.UiConfig.DefaultFont);
        foreach (var r in text.Runs)
        {
            float x = r.X;
            for (int i = 0; i < r.Text.Length; i++)
            {
                sum += new Vector2(x, r.Y);
                n++;
                x += measurer.MeasureWidth(r.Text.AsSpan(i, 1).ToString(), r.FontSize, font);
            }
        }

        return n == 0 ? Vector2.Zero : sum / n;
    }
}

/// <summary>A world-space UI object that faces the main camera.</summary>
public sealed class UIBillboard3D : Component
{
    public bool UsePosition;
    public Camera? cam;

    protected override void OnStart() => cam = Camera.Main;

    protected override void OnUpdate()
    {
        if (cam == null || cam.IsDestroyed)
        {
            return;
        }

        if (!UsePosition)
        {
            Transform.Rotation = cam.Transform.Rotation;
            return;
        }

        var d = cam.Transform.Position - Transform.Position;
        if (d.LengthSquared() > 1e-8f)
        {
            Transform.LookAt(Transform.Position - Vector3.Normalize(d));
        }
    }
}

/// <summary>Turns the object about the vertical axis towards a camera.</summary>
public sealed class FaceCamera : Component
{
    public Camera? cameraToLookAt;

    protected override void OnUpdate()
    {
        if (cameraToLookAt == null || cameraToLookAt.IsDestroyed)
        {
            return;
        }

        var c = cameraToLookAt.Transform.Position;
        var p = Transform.Position;
        if (new Vector2(c.X - p.X, c.Z - p.Z).LengthSquared() > 1e-8f)
        {
            Transform.LookAt(new Vector3(c.X, p.Y, c.Z));
        }
    }
}

/// <summary>Takes the main camera's rotation every <see cref="CheckTime"/> seconds of fixed steps.</summary>
public sealed class FaceToMainCamera : Component
{
    public float CheckTime = 0.5f;
    public float time;

    protected override void OnUpdate()
    {
        time += World.Time.FixedDeltaTime;
        if (time < CheckTime)
        {
            return;
        }

        if (Camera.Main is { } main)
        {
            Transform.Rotation = main.Transform.Rotation;
        }

        time = 0f;
    }
}
