/*
 * Shows a marker around the player's vehicle where the stick points, turned with the camera. Init
 * builds the marker under the vehicle, and OnUpdate calls it again whenever the marker is missing
 * or destroyed. In each frame OnUpdate decides visibility from where the marker stands, then
 * OnLateUpdate moves it for the current Axis. ArrowToPos is independent of this and turns its own
 * node to a target.
 */
using Velzo.Player;
using Velzo.Scenes;

namespace QuarnelUI;

/// <summary>On the joystick: a marker on the ground round the vehicle in the direction the stick is pushed.</summary>
public sealed class DirIndicator : Component
{
    private Transform? _player;

    public float AreaRadius = 6f;
    public string IndicatorPrefab = string.Empty;
    public float EnableValue = 1f;

    /// <summary>The stick's axes (−1..1) and whether it is held; the joystick writes them.</summary>
    public Vector2 Axis;
    public bool Held;

    public GameObject? Indicator { get; private set; }

    /// <summary>The player's vehicle object when not set.</summary>
    public Transform? player
    {
        get
        {
            // Looks the vehicle up again once the cached one is destroyed; the result is null
            // while there is none.
            if (_player == null || _player.GameObject.IsDestroyed)
            {
                var car = MainPlayerLogic.Current?.CarController;
                _player = car != null && IsAlive(car) ? car.Transform : null;
            }

            return _player;
        }
        set => _player = value;
    }

    public void Init()
    {
        var p = player;
        if (p == null)
        {
            return;
        }

        var area = World.CreateObject("IndicatorArea", p);
        area.Transform.LocalRotation = Quaternion.Identity;
        area.Transform.LocalPosition = Vector3.Zero;
        area.Transform.LocalScale = Vector3.One;
        Indicator = (string.IsNullOrEmpty(IndicatorPrefab) ? null : TemplateFactory.createFromTemplate(IndicatorPrefab)) ?? World.CreateObject("Indicator");
        Indicator.Transform.SetParent(area.Transform, false);
        Indicator.Transform.LocalRotation = Quaternion.Identity;
        Indicator.Transform.LocalPosition = Vector3.Zero;
        // Divides the vehicle's X scale out so the marker keeps its size: at scale 2 the local
        // scale is (2, 0.5, 2). Zero counts as 1 to avoid dividing by it.
        float s = p.LocalScale.X == 0f ? 1f : p.LocalScale.X;
        Indicator.Transform.LocalScale = new Vector3(4f / s, 1f / s, 4f / s);
        Indicator.SetActive(false);
    }

    /// <summary>The player's position plus the stick's offset, turned by the main camera's yaw.</summary>
    public Vector3 GetCirclePosition(float radius, float dx, float dy)
    {
        var p = player;
        if (p == null)
        {
            return Vector3.Zero;
        }

        var cam = SceneMgr.HasInstance ? SceneMgr.I.MainCam : null;
        // Only the yaw is used, so a tilted camera leaves the offset level. With yaw 90, radius 6
        // and the stick at (0, 1), the offset (0, 0, 6) turns to (6, 0, 0).
        float yaw = cam != null && !cam.IsDestroyed ? cam.Transform.EulerAngles.Y : 0f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
        return p.Position + Vector3.Transform(new Vector3(dx * radius, 0f, dy * radius), turn);
    }

    protected override void OnStart()
    {
        if (player != null)
        {
            Init();
        }
    }

    protected override void OnUpdate()
    {
        if (Indicator == null || Indicator.IsDestroyed)
        {
            Init();
        }

        var p = player;
        if (Indicator != null && p != null)
        {
            // The distance comes from the last late step; with radius 6 and EnableValue 1 the
            // stick must be pushed past about 0.17.
            Indicator.SetActive(Held && Vector3.Distance(Indicator.Transform.Position, p.Position) > EnableValue);
        }
    }

    protected override void OnLateUpdate()
    {
        var p = player;
        if (Indicator == null || Indicator.IsDestroyed || p == null)
        {
            return;
        }

        // Moves the marker even while hidden, because OnUpdate needs the distance to decide when
        // to show it.
        Indicator.Transform.Position = GetCirclePosition(AreaRadius, Axis.X, Axis.Y);
        Indicator.Transform.LookAt(p.Position, Vector3.UnitY);
    }
}

/// <summary>A node that turns toward its target every frame.</summary>
public sealed class ArrowToPos : Component
{
    public Transform? target { get; set; }

    protected override void OnUpdate()
    {
        if (target != null && !target.GameObject.IsDestroyed)
        {
            Transform.LookAt(target.Position, Vector3.UnitY);
        }
    }
}
