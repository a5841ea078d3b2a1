/*
 * Casts a ray along the beam each fixed step and turns the terrain hit into a marker position and,
 * once the sweep has moved far enough, a new pooled ground effect. The step relies on the terrain
 * mask and damage volume looked up in OnCreate. The spacing is carried from step to step by
 * lastEffect alone.
 */
using Velzo.Engine.Physics;
using Velzo.Scenes;

namespace Velzo.Combat;

/// <summary>
/// On a laser beam: every physics step it keeps the impact marker where the beam meets the terrain
/// and leaves pooled ground effects along its sweep, at least <see cref="AddEffectDistance"/> apart.
/// </summary>
public sealed class LaserHitController : Component
{
    public Transform? RayStart;
    public Transform? LaserHitTerrain;
    public Transform? GroundEffectParent;
    public GameObject? lastEffect;
    public string EffectModelName = string.Empty;
    public float AddEffectDistance = 3f;
    public float EffectDuration = 2f;

    private int _terrainMask;
    private ColliderDamage? _volume;

    /// <summary>Trail effects placed so far.</summary>
    public int EffectsPlaced { get; private set; }

    protected override void OnCreate()
    {
        _terrainMask = 1 << Layers.NameToLayer("Terrain");
        _volume = GetComponent<ColliderDamage>();
    }

    protected override void OnEnable() => LaserHitTerrain?.GameObject.SetActive(true);

    protected override void OnDisable() => LaserHitTerrain?.GameObject.SetActive(false);

    protected override void OnFixedStep()
    {
        var origin = (RayStart ?? Transform).Position;
        // A miss leaves the marker where it was and places nothing.
        if (!PhysicsWorld.Of(World).Raycast(origin, Transform.Forward, out var hit, float.PositiveInfinity, _terrainMask))
        {
            return;
        }

        if (LaserHitTerrain != null)
        {
            LaserHitTerrain.Position = hit.Point;
        }

        // Spacing counts from the last placed effect, not the last step: with a distance of 3, a
        // hit exactly 3 away adds nothing and one 3.1 away does.
        if (lastEffect != null && !lastEffect.IsDestroyed && Vector3.Distance(lastEffect.Transform.Position, hit.Point) <= AddEffectDistance)
        {
            return;
        }

        var fx = GameEffectPool.I.GetEffectObjectDelayDestroy(EffectModelName, EffectDuration, false);
        if (fx == null)
        {
            return;
        }

        // The owner is handed over before activation, so the trap has it when it comes alive.
        if (fx.GetComponentInChildren<GroundColliderDamage>(true) is { } trap)
        {
            trap.Owner = _volume?.Owner;
        }

        fx.SetActive(true);
        fx.Transform.Position = hit.Point;
        if (GroundEffectParent != null)
        {
            fx.Transform.SetParent(GroundEffectParent, true);
        }

        lastEffect = fx;
        EffectsPlaced++;
    }
}
