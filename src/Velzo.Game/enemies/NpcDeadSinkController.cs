using Velzo.Engine.Rendering;

namespace Velzo.Enemies;

/// <summary>Lowers a dead body into the ground: twice its height within <see cref="MaxTime"/>, then calls back.</summary>
public sealed class NpcDeadSinkController : Component
{
    /// <summary>Called when the sinking ends.</summary>
    public Action? MoveEndHandle;

    /// <summary>Duration of the sinking in seconds.</summary>
    public float MaxTime = 2f;

    public Vector3 dir;
    public float m_time;
    public float speed;
    public Vector3 StartPosition;

    public bool bUpdateSink { get; set; }

    protected override void OnCreate() => StartPosition = Transform.LocalPosition;

    /// <summary>Starts the sinking; without a renderer it runs in place and still ends after <see cref="MaxTime"/>.</summary>
    public void Init()
    {
        m_time = 0f;
        bUpdateSink = true;
        var r = GetComponent<Renderer>() ?? GetComponentInChildren<Renderer>(true);
        if (r == null)
        {
            speed = 0f;
            return;
        }

        dir = -Vector3.UnitY;
        speed = MaxTime > 0f ? r.Bounds.Size.Y * 2f / MaxTime : 0f;
    }

    protected override void OnUpdate()
    {
        if (!bUpdateSink)
        {
            return;
        }

        float dt = World.Time.DeltaTime;
        m_time += dt;
        if (m_time >= MaxTime)
        {
            Transform.LocalPosition = new Vector3(0f, StartPosition.Y, 0f);
            MoveEndHandle?.Invoke();
            bUpdateSink = false;
            return;
        }

        Transform.Position += dir * (speed * dt);
    }
}
