namespace Velzo.Engine.Rendering;

public enum CameraClearFlags
{
    Color,
    Depth,
    Nothing,
}

/// <summary>
/// A view of the scene. Screen pixels have their origin bottom-left and span the render surface
/// (the portrait design size) or the target texture.
/// <para>
/// Matrices follow System.Numerics' row-vector order: a point is transformed as p · M, so the
/// column-vector product P·V·p is written p · <see cref="WorldToCameraMatrix"/> · <see cref="ProjectionMatrix"/>,
/// which <see cref="WorldToClip"/> returns as one matrix. Camera space looks down −Z (OpenGL style);
/// clip space is OpenGL's, depth −w…w.
/// </para>
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private int _cullingMask = -1;

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the view's height in world units, when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Bit i set: layer i is drawn.</summary>
    public int CullingMask
    {
        get => _cullingMask;
        set => _cullingMask = value;
    }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Color;

    public Color BackgroundColor { get; set; } = new(0.1f, 0.11f, 0.14f);

    /// <summary>Draw order among cameras: lower first.</summary>
    public float Depth { get; set; }

    /// <summary>Normalised viewport inside the surface.</summary>
    public ScreenRect Rect { get; set; } = ScreenRect.Unit;

    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Post effects apply to this camera.</summary>
    public bool PostProcessing { get; set; } = true;

    /// <summary>The overlay camera the UI draws with; the 3D pass skips it.</summary>
    public bool IsUICamera { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera" in the current world.</summary>
    public static Camera? Main => World.HasCurrent ? RenderWorld.Of(World.Current).MainCamera : null;

    public ScreenRect PixelRect
    {
        get
        {
            var (w, h) = SurfaceSize;
            return new ScreenRect(Rect.X * w, Rect.Y * h, Rect.Width * w, Rect.Height * h);
        }
    }

    public float PixelWidth => PixelRect.Width;

    public float PixelHeight => PixelRect.Height;

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    public (float Width, float Height) SurfaceSize =>
        TargetTexture != null ? (TargetTexture.Width, TargetTexture.Height) : RenderWorld.Of(World).SurfaceSize;

    public bool CullsLayer(int layer) => (_cullingMask & (1 << layer)) == 0;

    /// <summary>World → camera space (right-handed, looking down −Z), row-vector form.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation)) * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>Camera space → OpenGL clip space, row-vector form.</summary>
    public Matrix4x4 ProjectionMatrix => Orthographic
        ? CameraMath.Orthographic(OrthographicSize, Aspect, NearClipPlane, FarClipPlane)
        : CameraMath.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>World → clip space: p · WorldToClip = P·V·p.</summary>
    public Matrix4x4 WorldToClip => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>
    /// Pixel position (bottom-left origin) of a world point; z is the distance in front of the camera
    /// (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + (v.X * r.Width), r.Y + (v.Y * r.Height), v.Z);
    }

    /// <summary>Viewport position 0..1 (bottom-left origin); z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var t = Transform;
        var local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        float halfH, halfW;
        if (Orthographic)
        {
            halfH = OrthographicSize;
        }
        else
        {
            float depth = MathF.Abs(local.Z) < 1e-12f ? 1e-12f : local.Z;
            halfH = MathF.Tan(FieldOfView * 0.5f * MathEx.Deg2Rad) * depth;
        }

        halfW = halfH * Aspect;
        return new Vector3(0.5f + (0.5f * local.X / halfW), 0.5f + (0.5f * local.Y / halfH), local.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0f ? (screen.X - r.X) / r.Width : 0f, r.Height > 0f ? (screen.Y - r.Y) / r.Height : 0f, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + (viewport.X * r.Width), r.Y + (viewport.Y * r.Height), viewport.Z);
    }

    /// <summary>The world point at a viewport position and a distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var local = ViewportDirection(viewport.X, viewport.Y, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>A ray from the near plane through a pixel.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var rot = Transform.Rotation;
        var near = ViewportDirection(viewport.X, viewport.Y, NearClipPlane);
        var origin = Transform.Position + Vector3.Transform(near, rot);
        var dir = Orthographic ? Transform.Forward : Vector3.Normalize(Vector3.Transform(near, rot));
        return new Ray(origin, dir);
    }

    /// <summary>The camera-local point at viewport (x, y) and depth z.</summary>
    private Vector3 ViewportDirection(float x, float y, float z)
    {
        float halfH = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * 0.5f * MathEx.Deg2Rad) * z;
        float halfW = halfH * Aspect;
        return new Vector3(((x * 2f) - 1f) * halfW, ((y * 2f) - 1f) * halfH, z);
    }

    protected internal override void OnEnable() => RenderWorld.Of(World).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(World).Remove(this);
}

/// <summary>A half-line: origin and unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}

/// <summary>Projection matrices and the clip → pixel step shared by every placement path.</summary>
public static class CameraMath
{
    /// <summary>OpenGL perspective projection (camera looks down −Z), row-vector form.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * 0.5f * MathEx.Deg2Rad);
        var m = default(Matrix4x4);
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    /// <summary>OpenGL orthographic projection of half-height <paramref name="size"/>, row-vector form.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 1f / (size * aspect);
        m.M22 = 1f / size;
        m.M33 = -2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>Normalised device coordinates (−1…1) of a world point: clip = p · worldToClip, divided by w.</summary>
    public static Vector3 WorldToNdc(Vector3 world, in Matrix4x4 worldToClip)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), worldToClip);
        float w = MathF.Abs(c.W) < 1e-12f ? 1e-12f : c.W;
        return new Vector3(c.X / w, c.Y / w, c.Z / w);
    }

    /// <summary>
    /// The screen placement of world-attached UI: (x + (ndc.x + 1)·w/2, y + (ndc.y + 1)·h/2, 0) in the
    /// viewport's pixels.
    /// </summary>
    public static Vector3 PlaceOnScreen(Vector3 world, in Matrix4x4 worldToClip, ScreenRect viewport)
    {
        var p = WorldToNdc(world, worldToClip);
        return new Vector3(viewport.X + ((p.X + 1f) * viewport.Width * 0.5f), viewport.Y + ((p.Y + 1f) * viewport.Height * 0.5f), 0f);
    }

    /// <summary>
    /// Places many points at once, split across worker threads. Entries whose valid flag is false are
    /// left as they are. Gives exactly the results of <see cref="PlaceOnScreen"/> one by one.
    /// </summary>
    public static void PlaceOnScreenParallel(Vector3[] worlds, bool[] valid, Vector3[] results, int count, Matrix4x4 worldToClip, ScreenRect viewport)
    {
        count = Math.Min(count, Math.Min(worlds.Length, Math.Min(valid.Length, results.Length)));
        if (count <= 0)
        {
            return;
        }

        Velzo.Engine.Jobs.ScreenPointsJob.Run(worlds, valid, results, count, worldToClip, viewport);
    }
}
