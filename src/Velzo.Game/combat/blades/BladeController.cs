/*
 * Takes blades from the object pool, places them evenly on a circle as children of this object,
 * and turns the object each frame so that they circle with it. InitBlade starts the ring and Stop
 * ends it; in between, a blade's death callback reaches OnBladeDead, which takes out that blade
 * alone. Blades are returned under bladeModel, so it must keep the name they were taken with while
 * the ring holds any.
 */
using Velzo.Engine.Physics;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Combat;

/// <summary>A ring of pooled breakable blades spinning about its pivot; a worn blade leaves the ring.</summary>
public sealed class BladeController : Component
{
    public float angleSpeed;
    public float distance;
    public int bladeCount;
    public string bladeModel = string.Empty;
    public bool isFaceToCenter;
    public Vector3 euler;
    public Vector3 oriScale;

    private readonly List<HitObjectController> _blades = new();
    private Action<HitObjectController>? _onDead;

    public bool isUpdate { get; set; }

    public IReadOnlyList<HitObjectController> blades => _blades;

    public Vector3 GetObjectOffset(float angle)
    {
        float a = angle * MathF.PI / 180f;
        // Angle 0 lies on +Z and 90 on +X: distance 2 at 90 degrees gives about (2, 0, 0).
        return new Vector3(distance * MathF.Sin(a), 0f, distance * MathF.Cos(a));
    }

    /// <summary>Builds the ring; a count of 0 or below is refused and leaves a running ring alone.</summary>
    public void InitBlade(float angleSpeed, float distance, int count, float hp, float damage, Vector3 scale, string model)
    {
        if (count <= 0)
        {
            BLog.LogError("初始化旋转利刃失败，数量不能小于等于0");
            return;
        }

        if (isUpdate)
        {
            // Must run before bladeModel changes, since the old blades go back under the old name.
            Stop();
        }

        bladeModel = model;
        this.angleSpeed = angleSpeed;
        this.distance = distance;
        for (int i = 0; i < count; i++)
        {
            var obj = GamePool.I.GetObject(bladeModel);
            var blade = obj?.GetComponent<HitObjectController>();
            if (obj == null || blade == null)
            {
                continue;
            }

            blade.MaxHP = hp;
            blade.CurHP = hp;
            blade.IsAlive = true;
            // A blade's death disables its collider, so a reused one needs it switched on again.
            if (obj.GetComponent<Collider>() is { } col)
            {
                col.Enabled = true;
            }

            // Kept from the first blade before scaling, so reuse does not compound: size 2 at
            // scale 1.5 gives 3 each time.
            if (oriScale == Vector3.Zero)
            {
                oriScale = obj.Transform.LocalScale;
            }

            if (scale != Vector3.One)
            {
                obj.Transform.LocalScale = scale * oriScale;
            }

            // Assigned rather than added, so a reused blade reports only to its present ring.
            blade.HitObjectDeathHander = _onDead ??= OnBladeDead;
            if (blade._HitObjectProperty != null)
            {
                blade._HitObjectProperty.DamageValue = damage;
            }

            obj.Transform.SetParent(Transform, false);
            // Four blades sit at 0, 90, 180 and 270 degrees; one that was skipped above leaves its
            // place empty.
            obj.Transform.LocalPosition = GetObjectOffset(360f / count * i);
            if (isFaceToCenter)
            {
                obj.Transform.LookAt(Transform.Position, Vector3.UnitY);
            }

            _blades.Add(blade);
        }

        isUpdate = true;
    }

    protected override void OnUpdate()
    {
        if (!isUpdate)
        {
            return;
        }

        euler.Y = angleSpeed;
        Transform.Rotate(euler * World.Time.DeltaTime);
    }

    /// <summary>A worn blade goes back to the pool and leaves the list; the ring is not re-spaced.</summary>
    public void OnBladeDead(HitObjectController blade)
    {
        // A blade no longer listed is ignored, so a late death call after Stop cannot return it a
        // second time.
        if (!_blades.Remove(blade))
        {
            return;
        }

        GamePool.I.ReturnObjectToPool(bladeModel, blade.GameObject);
    }

    /// <summary>Removes the ring: the living blades go back to the pool.</summary>
    public void Stop()
    {
        isUpdate = false;
        for (int i = 0; i < _blades.Count; i++)
        {
            var b = _blades[i];
            if (Component.IsAlive(b) && b.IsAlive)
            {
                GamePool.I.ReturnObjectToPool(bladeModel, b.GameObject);
            }
        }

        _blades.Clear();
    }
}
