/*
 * Runs a pooled projectile from launch to its return to the pool. A launch is Shoot, which counts
 * a new flight and resets its state, then BeginFlight, which places the object and arms the hit
 * trigger. While m_bUpdate is true, BaseStep advances the clock and contacts arrive in
 * OnBulletCollisionEnter, which treats terrain first and otherwise calls HitTarget. Time-outs and
 * final hits both lead to DestroyBullet, guarded so that each flight ends once. The weapon and
 * bulletProperty must be set before Shoot, because the launch reads them and refills counters
 * inside the record.
 */
using Common;
using Property;
using Velzo.Engine.Animation;
using Velzo.Engine.Particles;
using Velzo.Engine.Physics;
using Velzo.Engine.Rendering;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Combat;

/// <summary>How a projectile's flight came about.</summary>
public enum eBulletSubType
{
    /// <summary>
    /// The only subtype that shows buff effects and gets the weapon's life-time critical bonus.
    /// </summary>
    eBulletSubType_Normal = 0,
    /// <summary>
    /// The only subtype whose arming delay survives the launch.
    /// </summary>
    eBulletSubType_Split = 1,
    eBulletSubType_Across = 2,
    /// <summary>
    /// Set on the flying projectile itself when it bounces, not on a new child.
    /// </summary>
    eBulletSubType_Rebound = 3,
}

/// <summary>
/// What every projectile shares: the launch, the flight clock, homing, contacts and hits, and the
/// end of a flight. The variants add the motion; the follow-ups are the other part of this class.
/// </summary>
public partial class BulletController : Component
{
    public Renderer[] BulletRenders = [];
    public ParticleEffect[] BulletParticles = [];
    public eDamagePowerType bulletPowerType;
    /// <summary>
    /// Seconds from launch until the hit trigger is switched on; the launch clears it except for
    /// split children.
    /// </summary>
    public float HitColliderDelayShowTime;
    public string ShootAnimatorTrigger = string.Empty;
    public Animator? animator;
    public Transform? BuffEffectNode;
    public TrailRenderer? Trail;
    public float FlySpeed = 10f;
    /// <summary>
    /// Seconds between the end of a flight and the return to the pool; zero or less returns at
    /// once.
    /// </summary>
    public float DelayRecoveryTime;
    public bool IsShowBuffEffect;
    public Collider? HitCollider;

    public GameObject? Target;
    /// <summary>
    /// Scale at creation. Each launch scales from this value, so reuse does not multiply one
    /// flight's scale onto the next.
    /// </summary>
    public Vector3 OriScale;
    /// <summary>
    /// Seconds of the current flight, compared with BulletDisappearTime; cleared at the start and
    /// at the end.
    /// </summary>
    public float dTime;
    /// <summary>
    /// Flight direction. It can be shorter than 1, because levelling removes the height without
    /// normalising again.
    /// </summary>
    public Vector3 shootDic;
    /// <summary>
    /// True while in flight; the clock, contacts and delayed arming all do nothing when it is
    /// false.
    /// </summary>
    public bool m_bUpdate;
    /// <summary>
    /// Set by a hit that ends the flight, so that DestroyBullet does not add the area buff a second
    /// time as if it had timed out.
    /// </summary>
    public bool m_bHit;
    /// <summary>
    /// Keyed by effect name, which is also the name the effect goes back to the pool under.
    /// </summary>
    public readonly Dictionary<string, GameObject> BuffAddEffects = new();
    /// <summary>
    /// Working list of the last FillCandidates call; valid only right after it, as the next call
    /// overwrites it.
    /// </summary>
    public readonly List<Collider> Collider = new();
    public readonly List<bool> IsflyCreateBullet = new();
    public readonly List<bool> IsflyCreateTrap = new();
    /// <summary>
    /// Copied from the record at launch and possibly shortened by the first piercing hit, so the
    /// record keeps its own value.
    /// </summary>
    public float BulletDisappearTime;
    /// <summary>
    /// Limits the shortening of the life time to the first piercing hit.
    /// </summary>
    public bool BulletFirstHitTarget;
    /// <summary>
    /// Time since the last lock interval elapsed, not since launch.
    /// </summary>
    public float lockTargetTime;
    public float TrackTargetTime;
    public float MinRotateAnglePrecision = 5f;
    /// <summary>
    /// Limits the split on hit to the first target of a flight.
    /// </summary>
    public bool firstHit;

    // Each launch is a new flight; a delayed arming of an ended flight leaves the next one alone.
    private int _flight;
    /// <summary>
    /// The flight number that asked for a delayed arming.
    /// </summary>
    private int _armFlight;
    /// <summary>
    /// Starts at -1, which no flight number equals, so the first end is let through.
    /// </summary>
    private int _endedFlight = -1;
    private BulletProperty? _flightRecord;
    private AccumulateInfo? _flightCharge;
    private string? _deadEffectText;
    private string[] _deadEffectNames = [];
    /// <summary>
    /// The three delegates are made once in the constructor, so timers and contact binding need no
    /// new one for each shot.
    /// </summary>
    private readonly Action _arm;
    private readonly Action _returnToPool;
    private readonly Action<int, Collider> _onContact;

    public BulletController()
    {
        _arm = ArmIfSameFlight;
        _returnToPool = ReturnToPool;
        _onContact = OnBulletCollisionEnter;
    }

    public WeaponController? weaponController { get; set; }

    public eBulletSubType BulletSubType { get; set; }

    public WeaponProperty? weapon { get; set; }

    /// <summary>
    /// Must be set before Shoot. The flight writes to it: rebound and ejection counts are refilled
    /// at launch and counted down on hits.
    /// </summary>
    public BulletProperty? bulletProperty { get; set; }

    public Vector3 fromPos { get; set; }

    public Vector3 toPos { get; set; }

    public bool bLockYDir { get; set; } = true;

    public float OriFlySpeed { get; set; }

    public GameObject? BulletFlyEffect { get; set; }

    public GameObject? BulletAccumulateEffect { get; set; }

    /// <summary>Launches counted since creation (the flight's tag).</summary>
    public int Flight => _flight;

    /// <summary>The projectile component for a bullet kind on the object, or none.</summary>
    public static BulletController? ComponentOf(GameObject obj, eBulletType type) => type switch
    {
        eBulletType.eBulletType_Parabola => obj.GetComponent<ParabolaBulletController>(),
        eBulletType.eBulletType_Fly => obj.GetComponent<FlyBulletController>(),
        eBulletType.eBulletType_Boomerang => obj.GetComponent<BoomerangBulletController>(),
        eBulletType.eBulletType_Rotate => obj.GetComponent<RotateBulletController>(),
        eBulletType.eBulletType_Curv => obj.GetComponent<CurvBulletController>(),
        eBulletType.eBulletType_Hovering => obj.GetComponent<HoveringMissileBulletController>(),
        _ => null,
    };

    protected override void OnCreate()
    {
        // A kinematic body: the engine sweeps its trigger between steps, so a fast shot cannot pass a thin box.
        if (GetComponent<Rigidbody>() == null)
        {
            var body = GameObject.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
        }

        bLockYDir = true;
        OriScale = Transform.LocalScale;
        OriFlySpeed = FlySpeed;
    }

    protected override void OnStart()
    {
        // Only reports the missing setup; the projectile still flies, unseen.
        if (BulletRenders.Length == 0 && BulletParticles.Length == 0)
        {
            BLog.LogError("BulletController,render和BulletParticles 没有配置！ID:" + (bulletProperty?.bulletID ?? 0).ToString(CultureInfo.InvariantCulture));
        }
    }

    protected float Step => World.Time.FixedDeltaTime;

    /// <summary>The hit position: the hit trigger's, or the projectile's.</summary>
    /// <summary>This projectile's own copy of a shot's record, written over for each flight.</summary>
    public BulletProperty FlightRecord(BulletProperty record) => (_flightRecord ??= new BulletProperty()).CopyFrom(record);

    /// <summary>This projectile's own charge record, for the flight's charge (the caller fills every field).</summary>
    public AccumulateInfo FlightCharge() => _flightCharge ??= new AccumulateInfo();

    /// <summary>
    /// Taken from the hit trigger when there is one, otherwise from the object itself. Effects,
    /// damage volumes and area buffs are placed here, so they match the point that actually
    /// touches.
    /// </summary>
    public Vector3 GetBulletObjectPosition() => HitCollider != null ? HitCollider.Transform.Position : Transform.Position;

    // ---------------------------------------------------------------- launch

    /// <summary>The launch preparation every variant runs first.</summary>
    public virtual void Shoot(Vector3 from, Vector3 to) => ShootBase(from, to);

    /// <summary>The base launch preparation, for variants that replace a parent's launch.</summary>
    protected void ShootBase(Vector3 from, Vector3 to)
    {
        // Counted first, so that an arming or an end left from the previous flight no longer
        // matches this one.
        _flight++;
        if (HitCollider != null)
        {
            HitCollider.GameObject.Layer = GameObject.Layer;
        }

        UpdateBulletScale();
        InitBuffEffect();
        firstHit = false;
        var b = bulletProperty;
        if (b != null)
        {
            // Hits count these down in the record, so without the refill a reused projectile would
            // start with what the last flight left over.
            b.HitReboundCount = b.HitReboundMaxCount;
            b.BulletEjectionCount = b.BulletEjectionMaxCount;
            BulletDisappearTime = b.bulletDisappearTime;
        }

        BulletFirstHitTarget = false;
        m_bHit = false;
        Target = null;
        // ShootSplitBullet sets the delay just before launching; for other subtypes a value left
        // from an earlier use as a split child must not carry over.
        if (BulletSubType != eBulletSubType.eBulletSubType_Split)
        {
            HitColliderDelayShowTime = 0f;
        }

        IsflyCreateBullet.Clear();
        IsflyCreateTrap.Clear();
        if (b != null)
        {
            if (b.FlySplitBullet != null)
            {
                // One flag per split count, not per time: a time entry beyond the counts has no
                // flag and never fires.
                for (int i = 0; i < b.BulletFlySplitCount.Length; i++)
                {
                    IsflyCreateBullet.Add(false);
                }
            }

            if (!string.IsNullOrEmpty(b.FlyCreateTrapModel))
            {
                for (int i = 0; i < b.FlyCreateTrapTime.Length; i++)
                {
                    IsflyCreateTrap.Add(false);
                }
            }

            if (b.IsTrackTarget)
            {
                lockTargetTime = 0f;
                TrackTargetTime = 0f;
            }
        }

        if (animator != null && !string.IsNullOrEmpty(ShootAnimatorTrigger))
        {
            // Clears a trigger not yet consumed, so a quick relaunch starts from a clean request.
            animator.ResetTrigger(ShootAnimatorTrigger);
            animator.SetTrigger(ShootAnimatorTrigger);
        }
    }

    /// <summary>Arms the hit trigger now, or after <see cref="HitColliderDelayShowTime"/> for this flight only.</summary>
    /// <summary>The start of a flight from one point to another: clock reset, launch direction, shown at the start and armed.</summary>
    protected void BeginFlight(Vector3 from, Vector3 to)
    {
        fromPos = from;
        toPos = to;
        dTime = 0f;
        m_bUpdate = true;
        shootDic = LaunchDirection(from, to);
        if (!GameObject.ActiveInHierarchy)
        {
            GameObject.SetActive(true);
        }

        // The object is moved before the trigger is armed; otherwise it could touch things at the
        // place where the last flight ended.
        Transform.Position = from;
        ArmHitTrigger();
    }

    /// <summary>
    /// Switches the hit trigger on at once, or keeps it off and schedules it when a delay is set.
    /// It relies on the flight number from the launch, so Shoot has to run before it.
    /// </summary>
    protected void ArmHitTrigger()
    {
        if (HitColliderDelayShowTime > 0f)
        {
            if (HitCollider != null)
            {
                HitCollider.Enabled = false;
            }

            _armFlight = _flight;
            this.ToInvokeDo(_arm, HitColliderDelayShowTime);
        }
        else
        {
            InitHitTrigger();
        }
    }

    /// <summary>
    /// Both tests are needed. A timer from flight 4 must not arm flight 5, and a flight that has
    /// already ended must stay unarmed even if no new one has begun.
    /// </summary>
    private void ArmIfSameFlight()
    {
        if (_armFlight == _flight && m_bUpdate)
        {
            InitHitTrigger();
        }
    }

    public void InitHitTrigger()
    {
        if (HitCollider == null)
        {
            return;
        }

        HitCollider.Enabled = true;
        // Routes the trigger's contacts to OnBulletCollisionEnter; the collider and its relay both
        // have to be enabled for hits to arrive.
        var relay = RangeCollider.Bind(HitCollider, 0, _onContact, null);
        relay.Enabled = true;
    }

    public void ShowBulletRender()
    {
        foreach (var r in BulletRenders)
        {
            if (r != null)
            {
                r.Enabled = true;
            }
        }

        foreach (var p in BulletParticles)
        {
            p?.Play();
        }

        if (Trail != null)
        {
            // Emptied before it is shown, or the trail would draw a streak from the last flight's
            // end to the new start.
            Trail.Clear();
            Trail.Enabled = true;
        }
    }

    public void HideBulletRender()
    {
        foreach (var r in BulletRenders)
        {
            if (r != null)
            {
                r.Enabled = false;
            }
        }

        foreach (var p in BulletParticles)
        {
            p?.Stop();
        }

        if (Trail != null)
        {
            Trail.Enabled = false;
        }
    }

    /// <summary>
    /// Works from the scale at creation: with a weapon scale of 1.5 and a record that allows
    /// scaling, a projectile of size 2 becomes 3 on each launch, not 4.5 on the second.
    /// </summary>
    public void UpdateBulletScale() =>
        Transform.LocalScale = bulletProperty?.m_BulletCfg?.CanScale == true && weapon != null ? OriScale * weapon.BulletScale : OriScale;

    public void InitBuffEffect()
    {
        if (!IsShowBuffEffect || weapon == null || BulletSubType != eBulletSubType.eBulletSubType_Normal)
        {
            return;
        }

        foreach (var row in weapon.AttackBuffs.Values)
        {
            var name = row.BulletAddEffect;
            // One effect per name: two buffs sharing an effect show it once.
            if (string.IsNullOrEmpty(name) || BuffAddEffects.ContainsKey(name))
            {
                continue;
            }

            var fx = GameEffectPool.I.GetEffectObject(name);
            if (fx == null)
            {
                continue;
            }

            fx.Transform.SetParent(BuffEffectNode ?? Transform, false);
            fx.Transform.LocalPosition = Vector3.Zero;
            fx.Transform.LocalRotation = Quaternion.Identity;
            fx.Transform.LocalScale = Vector3.One;
            // Remembered for ReturnFlightEffects; an effect left out here would not go back to the
            // pool.
            BuffAddEffects[name] = fx;
        }
    }

    // ---------------------------------------------------------------- direction and homing

    public virtual void ChangeDir(Vector3 dir) => shootDic = dir;

    /// <summary>Turns about its own vertical by the signed angle from the flight direction to dir, which becomes the flight direction.</summary>
    protected void TurnToDirection(Vector3 dir)
    {
        // Measured from the flight direction rather than the facing, so a model turned away from
        // its flight line keeps that offset. The flight direction must be replaced only
        // afterwards.
        float a = CommonFunction.AngleSigned(shootDic, dir, Vector3.UnitY);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Transform.Up, a * MathEx.Deg2Rad) * Transform.Rotation;
        shootDic = dir;
    }

    /// <summary>The launch direction: unit, and level when <see cref="BulletController.bLockYDir"/> (not normalised again).</summary>
    protected Vector3 LaunchDirection(Vector3 from, Vector3 to)
    {
        // Normalised before the height is removed: a shot toward (3, 4, 0) from the origin gives
        // (0.6, 0.8, 0) and, when level, (0.6, 0, 0).
        var d = CombatMath.SafeNormalize(to - from);
        if (bLockYDir)
        {
            d.Y = 0f;
        }

        return d;
    }

    /// <summary>Looks at the aim point; only about the vertical when level.</summary>
    protected void FaceTarget()
    {
        var dir = toPos - Transform.Position;
        if (bLockYDir)
        {
            dir.Y = 0f;
        }

        // An aim point at the projectile, or straight above or below it when level, gives no
        // direction to look along, so the rotation stays.
        if (dir.LengthSquared() > 1e-12f)
        {
            Transform.Rotation = MathEx.LookRotation(dir);
        }
    }

    /// <summary>The speed of this step: the curve over the life fraction times <see cref="BulletController.FlySpeed"/>.</summary>
    public float CurrentSpeed(AnimationCurve? curve) =>
        curve != null && curve.Length > 0 && BulletDisappearTime > 0f ? FlySpeed * curve.Evaluate(dTime / BulletDisappearTime) : FlySpeed;


    /// <summary>
    /// Steering hook called by TrackTarget while homing is active; the base turns nothing, so a
    /// variant overrides it to home.
    /// </summary>
    public virtual void TrackingTarget()
    {
    }

    /// <summary>The common turn toward a point: the forward axis turns toward it unless already within the precision.</summary>
    protected void TurnToward(Vector3 point)
    {
        var v = CombatMath.SafeNormalize(point - Transform.Position);
        var h = new Vector3(v.X, 0f, v.Z);
        var forward = Transform.Forward;
        // A point straight above or below has no level direction and causes no turn; the precision
        // stops jitter around an aim already reached.
        if (h != Vector3.Zero && CombatMath.Angle(forward, h) > MinRotateAnglePrecision)
        {
            // A share of the remaining angle, not a fixed angle: a rotate speed of 5 at a step of
            // 0.02 closes a tenth of it each step, so the turn slows as it nears the aim.
            float rate = (bulletProperty?.RotateSpeed ?? 0f) * Step;
            var f = CombatMath.SafeNormalize(CombatMath.Slerp(forward, h, rate));
            if (f != Vector3.Zero)
            {
                Transform.Rotation = MathEx.LookRotation(f);
            }
        }

        // Refreshed even without a turn, so the flight follows the facing from here on.
        shootDic = Transform.Forward;
    }

    /// <summary>Picks a target near the projectile; false when there is none.</summary>
    public virtual bool LockTarget()
    {
        // On failure Target and toPos keep their old values, so homing goes on toward the last
        // aim.
        if (!FillCandidates(bulletProperty?.TrackRange ?? 0f))
        {
            return false;
        }

        var pick = Collider[GameRandom.Range(0, Collider.Count)];
        Target = pick.GameObject;
        toPos = pick.Transform.Position;
        return true;
    }

    // The colliders on "Enemy" within the radius that do not carry this projectile's tag.
    protected bool FillCandidates(float radius)
    {
        Collider.Clear();
        int mask = 1 << Layers.NameToLayer("Enemy");
        int n = CommonFunction.OverlapSphere(Transform.Position, radius, mask);
        for (int i = 0; i < n; i++)
        {
            var c = CommonFunction.colliders[i];
            // A shared tag marks the projectile's own side.
            if (c != null && c.GameObject.Tag != GameObject.Tag)
            {
                Collider.Add(c);
            }
        }

        // The result buffer is shared by its users, so the filled part is emptied to drop the
        // references.
        Array.Clear(CommonFunction.colliders, 0, n);
        return Collider.Count > 0;
    }

    /// <summary>The homing schedule the variants call every step.</summary>
    public virtual void TrackTarget()
    {
        var b = bulletProperty;
        if (b == null || !b.IsTrackTarget)
        {
            return;
        }

        // Homing runs only between the two times, both included: with a delay of 0.5 and a maximum
        // of 2, it steers from 0.5 to 2 seconds after launch. The clock goes on outside the
        // window, so homing does not resume later.
        TrackTargetTime += Step;
        if (TrackTargetTime < b.DelayTrackTime || TrackTargetTime > b.MaxTrackTime)
        {
            return;
        }

        // With an interval, the aim point stays fixed between locks and the projectile steers at
        // where the target was. Without one, the code below refreshes the aim each step.
        if (b.LockTargetDeltaTime > 0f)
        {
            lockTargetTime += Step;
            if (lockTargetTime < b.LockTargetDeltaTime)
            {
                TrackingTarget();
                return;
            }

            lockTargetTime = 0f;
            // When the interval elapses, either a new target is drawn at random or the code falls
            // through and updates the aim to the current target.
            if (b.IsChangeTrackTarget)
            {
                LockTarget();
                TrackingTarget();
                return;
            }
        }

        if (Target == null || Target.IsDestroyed)
        {
            LockTarget();
        }
        else
        {
            toPos = Target.Transform.Position;
        }

        TrackingTarget();
    }

    public virtual void ShowFlyEffect()
    {
    }

    /// <summary>
    /// A charge damage of 0.5 gives a factor of 1.5; without a charge the factor is 1.
    /// </summary>
    public virtual float GetBulletAddDamageRate() =>
        bulletProperty?.BulletAccumulateInfo is { } info ? 1f + info.AccumulateDamage : 1f;

    /// <summary>
    /// Without a configuration the rate is 0, which makes every damage computed from it 0.
    /// </summary>
    public float GetBulletDamageRate() => bulletProperty?.m_BulletCfg?.bulletDamageRate ?? 0f;

    public float GetBulletImproveCirt()
    {
        float rate = bulletProperty?.m_BulletCfg?.bulletExtraCritRate ?? 0f;
        if (BulletSubType == eBulletSubType.eBulletSubType_Normal && weapon != null)
        {
            float t = weapon.BulletCriticalLifeTime;
            // The sign chooses the side: 0.5 grants the bonus from half a second of flight onward,
            // -0.5 grants it up to half a second, and 0 grants none.
            if ((t > 0f && dTime >= t) || (t < 0f && dTime <= -t))
            {
                rate += weapon.BulletCriticalLifeTimeValue;
            }
        }

        return rate;
    }

    /// <summary>
    /// Builds a bit mask from the record's layer names: layers 8 and 10 give 256 + 1024 = 1280. No
    /// names at all means the enemy layer; names that are all unknown give 0, which matches
    /// nothing.
    /// </summary>
    public int GetTargetLayer()
    {
        var names = bulletProperty?.LayerNames;
        if (names == null || names.Length == 0)
        {
            return 1 << Layers.NameToLayer("Enemy");
        }

        int mask = 0;
        foreach (var n in names)
        {
            int l = Layers.NameToLayer(n);
            if (l >= 0)
            {
                mask |= 1 << l;
            }
        }

        return mask;
    }

    // ---------------------------------------------------------------- the step

    /// <summary>The flight clock and the life time; the variants call it inside their step.</summary>
    protected void BaseStep()
    {
        // Keeps an ended flight, perhaps waiting for its delayed return to the pool, from ageing
        // and ending again.
        if (!m_bUpdate)
        {
            return;
        }

        dTime += Step;
        if (BulletFlyEffect != null)
        {
            BulletFlyEffect.Transform.SetPositionAndRotation(GetBulletObjectPosition(), Transform.Rotation);
        }

        // A life time of 0 ends the flight on its first step.
        if (!m_bHit && dTime >= BulletDisappearTime)
        {
            var fx = bulletProperty?.m_BulletCfg?.bulletDisappearEffect;
            if (!string.IsNullOrEmpty(fx))
            {
                var e = GameEffectPool.I.GetEffectObject(fx);
                if (e != null)
                {
                    e.Transform.SetPositionAndRotation(GetBulletObjectPosition(), Transform.Rotation);
                    e.Transform.LocalScale = Transform.LocalScale;
                }
            }

            // Comes after the disappear effect, which still needs the flight's position and scale.
            DestroyBullet();
        }
    }

    // ---------------------------------------------------------------- contacts and hits

    private static bool IsLayerIn(int layer, string[] names)
    {
        // Resolves each name to its number on every call; an empty list never matches.
        foreach (var n in names)
        {
            if (Layers.NameToLayer(n) == layer)
            {
                return true;
            }
        }

        return false;
    }

    public void OnBulletCollisionEnter(int s, Collider e)
    {
        // One flight, one end: contacts of a step delivered after the flight ended are ignored.
        if (!m_bUpdate || e == null || e.IsDestroyed)
        {
            return;
        }

        var b = bulletProperty;
        if (b == null)
        {
            return;
        }

        // Terrain is handled before targets and returns, so a wall is not also struck as a target.
        // A missing weapon counts as one that cannot pass walls.
        if (weapon is not { bThroughTheWall: true } && IsLayerIn(e.Layer, b.TerrainLayerName))
        {
            var pos = GetBulletObjectPosition();
            if (string.IsNullOrEmpty(b.HitTerrainExplodedEffect))
            {
                ShowHitTerrainEffect();
            }
            else
            {
                var fx = GameEffectPool.I.GetEffectObject(b.HitTerrainExplodedEffect);
                if (fx != null)
                {
                    fx.Transform.Position = pos;
                    DamageVolumeLink.SetVolumeDamage(fx, GetBulletDamageRate() * GetBulletAddDamageRate() * (weapon?.BaseHurt ?? 0f));
                }
            }

            // With a maximum of 2 and no wall splits, the first two wall contacts rebound and the
            // third ends the flight.
            if (b.HitReboundCount <= 0)
            {
                DestroyBullet();
            }
            else
            {
                HitRebound();
            }

            return;
        }

        foreach (var name in b.LayerNames)
        {
            // Checked on each round, because HitTarget may have ended the flight for an earlier
            // name.
            if (!m_bUpdate)
            {
                return;
            }

            if (Layers.NameToLayer(name) == e.Layer && e.GameObject.Tag != GameObject.Tag)
            {
                HitTarget(e);
            }
        }
    }

    public void ShowHitTerrainEffect()
    {
        var name = bulletProperty?.m_BulletCfg?.HitTerrainEffect;
        if (!string.IsNullOrEmpty(name))
        {
            var fx = GameEffectPool.I.GetEffectObject(name);
            if (fx != null)
            {
                fx.Transform.Position = GetBulletObjectPosition();
            }
        }
    }

    // The actor a hit collider stands for, by its layer; the player's vehicle feels the strike unless invincible.
    private BaseController? HitActor(Collider e)
    {
        // Another actor is returned as it is. A dead car gives null, so no damage is dealt though
        // the hit itself still counts; an invincible car is returned without the strike reaction.
        var actor = CommonFunction.GetTriggerController(e.GameObject);
        if (actor is not NewCarController car)
        {
            return actor;
        }

        if (!car.IsAlive)
        {
            return null;
        }

        if (!car.HasBuff(BuffType.Invincible))
        {
            car.OnEnemyStrike(bulletPowerType);
        }

        return car;
    }

    public void HitTarget(Collider e)
    {
        var b = bulletProperty!;
        // Decides whether this hit is the last. With ejections left the projectile stays in
        // flight, even if it normally vanishes on a hit.
        if (b.IsHitDisappear && b.BulletEjectionCount <= 0)
        {
            if (HitCollider != null)
            {
                HitCollider.Enabled = false;
            }

            m_bHit = true;
            dTime = 0f;
            HideBulletRender();
            // Closes the contact gate at once, so other contacts from the same step do not hit as
            // well.
            m_bUpdate = false;
        }
        else if (!BulletFirstHitTarget)
        {
            if (b.HitAcrossDisappearTime > 0f)
            {
                // Can only shorten the life: at 1 second of a 3 second flight, 0.5 moves the end
                // to 1.5, while 5 leaves it at 3.
                BulletDisappearTime = dTime + MathF.Min(b.HitAcrossDisappearTime, BulletDisappearTime - dTime);
            }

            BulletFirstHitTarget = true;
        }

        float critRate = GetBulletImproveCirt();
        float damageRate = GetBulletDamageRate() * GetBulletAddDamageRate();
        var pos = GetBulletObjectPosition();
        if (!string.IsNullOrEmpty(b.hitEffect) && b.hitDuration > 0f)
        {
            var fx = GameEffectPool.I.GetEffectObjectDelayDestroy(b.hitEffect, b.hitDuration, false);
            if (fx != null)
            {
                fx.Transform.Position = pos;
                DamageVolumeLink.SetVolumeDamage(fx, damageRate * (weapon?.BaseHurt ?? 0f));
                fx.Transform.LookAt(e.Transform.Position);
            }
        }

        var point = e.ClosestPoint(pos);
        var actor = HitActor(e);
        bool crit = false;
        // An area buff replaces the direct hit, so damage is not dealt both ways; the critical
        // result is then rolled here because OnHit, which otherwise reports it, is not called.
        if (AddRangeBuff(point, damageRate, critRate))
        {
            float r = critRate + (weapon?.GetCritRate(PlayerPosition(point), point) ?? 0f);
            // The rate is in percent: 25 succeeds when the roll times 100 is at most 25. The test
            // for more than 0 stops a roll of exactly 0 from succeeding at a rate of 0.
            crit = r > 0f && r >= GameRandom.Value01Exclusive * 100f;
        }
        else if (actor != null && weapon != null)
        {
            crit = actor.OnHit(weapon, point, damageRate, BulletSubType == eBulletSubType.eBulletSubType_Normal, critRate, shootDic);
        }

        // Pass-through copies come before ejection, so a hit that makes them spends no ejection.
        // The critical type needs the result worked out just above.
        if (b.HitAcrossBullet != null && weapon != null
            && (weapon.BulletAcrossType == eBulletAcrossType.eBulletAcrossType_Always || (weapon.BulletAcrossType == eBulletAcrossType.eBulletAcrossType_Critica && crit)))
        {
            BulletAcross();
            BulletHitEnd(e.GameObject);
        }
        else if (b.BulletEjectionCount > 0)
        {
            HitEjection();
        }
        else
        {
            BulletHitEnd(e.GameObject);
        }
    }

    /// <summary>
    /// Without a living player car the fallback is used, so callers measure the critical rate from
    /// the hit point itself.
    /// </summary>
    private static Vector3 PlayerPosition(Vector3 fallback) =>
        MainPlayerLogic.Current?.CarController is { } car && Component.IsAlive(car) ? car.GetObjectPosition() : fallback;

    /// <summary>The area buff of a scope-damage bullet; false when the bullet or the weapon has none.</summary>
    public bool AddRangeBuff(Vector3 hitpos, float damageRate, float critRate)
    {
        if (bulletProperty?.m_BulletCfg?.IsScopeDamage != true || weapon == null)
        {
            return false;
        }

        // Uses the first range buff that it meets and stops there.
        foreach (var row in weapon.AttackBuffs.Values)
        {
            if (!CommonFunction.IsRangeBuff((BuffType)row.buffType))
            {
                continue;
            }

            var buff = BuffMgr.I.CreatBuff(row, hitpos, null, true);
            if (buff == null)
            {
                // Reporting false lets HitTarget fall back to a direct hit.
                return false;
            }

            buff.buffCfg = row;
            buff.buffCritRate = weapon.GetCritRate(PlayerPosition(hitpos), hitpos) + critRate;
            buff.buffCritHurt = weapon.CritHurt;
            // The rate already includes the charge factor: a base hurt of 100 at a rate of 1.2
            // gives 120.
            buff.Damage = weapon.BaseHurt * damageRate;
            buff.range = row.range;
            buff.OwnerWeapon = weapon;
            if (buff is ScopeBuff scope && bulletProperty.RangeDamageAddInfo != null)
            {
                scope.DamageAddInfo = bulletProperty.RangeDamageAddInfo;
            }

            return true;
        }

        return false;
    }

    public void BulletHitEnd(GameObject target)
    {
        var b = bulletProperty!;
        // Terrain ends the flight whatever the record says about vanishing, and without a split.
        if (Layers.LayerToName(target.Layer) == "Terrain")
        {
            DestroyBullet();
            return;
        }

        if (b.BulletSplitCount > 0 && b.HitSplitBullet != null && !firstHit)
        {
            // Used up by the first target even if its layer does not allow a split, so a later
            // target cannot cause one.
            firstHit = true;
            if (IsLayerIn(target.Layer, b.bulletSplitHitLayers))
            {
                BulletSplit(b.BulletSplitCount, b.BulletSplitAngle, b.HitSplitBullet);
            }
        }

        // A piercing projectile flies on from here until its life time runs out.
        if (b.IsHitDisappear)
        {
            DestroyBullet();
        }
    }

    // ---------------------------------------------------------------- the end

    public void ActiveDeadEffect()
    {
        var names = DeadEffectNames();
        if (names.Length == 0)
        {
            return;
        }

        // Position and damage are worked out once and shared by all the effects.
        var pos = GetBulletObjectPosition();
        float damage = GetBulletDamageRate() * GetBulletAddDamageRate() * (weapon?.BaseHurt ?? 0f);
        foreach (var name in names)
        {
            var fx = GameEffectPool.I.GetEffectObject(name);
            if (fx != null)
            {
                fx.Transform.Position = pos;
                DamageVolumeLink.SetVolumeDamage(fx, damage);
            }
        }
    }

    // The dead effects' names, split once per record text rather than on every end.
    private string[] DeadEffectNames()
    {
        var text = bulletProperty?.bulletDeadEffect;
        if (string.IsNullOrEmpty(text))
        {
            return [];
        }

        // The text is compared by content, so switching to a record with the same effects does not
        // split again. The text "a,b" gives two names; spaces around a comma stay part of the
        // name.
        if (!string.Equals(text, _deadEffectText, StringComparison.Ordinal))
        {
            _deadEffectText = text;
            _deadEffectNames = text.Split(',');
        }

        return _deadEffectNames;
    }

    /// <summary>Ends the flight: dead effects, the area buff of a time-out, and back to the pool.</summary>
    public virtual void DestroyBullet()
    {
        // A hit and a time-out may both ask for the end; only the first request in a flight
        // passes.
        if (!BeginEndOfFlight())
        {
            return;
        }

        ActiveDeadEffect();
        // Only for an end without a final hit, since HitTarget has already tried to place the buff
        // for that one. This must run before ClearFlight, which resets m_bHit and the clock it
        // reads.
        if (bulletProperty?.m_BulletCfg?.IsScopeDamage == true && !m_bHit)
        {
            AddRangeBuff(GetBulletObjectPosition(), GetBulletDamageRate() * GetBulletAddDamageRate(), GetBulletImproveCirt());
        }

        if (weapon != null)
        {
            if (DelayRecoveryTime > 0f)
            {
                // Scheduled after BeginEndOfFlight, which removes this object's timers and would
                // cancel it.
                this.ToInvokeDo(_returnToPool, DelayRecoveryTime);
            }
            else
            {
                ReturnToPool();
            }
        }

        ReturnFlightEffects();
        ClearFlight();
    }

    /// <summary>True once per flight, when its end begins; pending timers of the flight are cancelled.</summary>
    protected bool BeginEndOfFlight()
    {
        if (_endedFlight == _flight)
        {
            return false;
        }

        _endedFlight = _flight;
        if (GameTimerManager.HasInstance)
        {
            // Drops a delayed arming still waiting, so the trigger is not switched on after the
            // end.
            GameTimerManager.I.RemoveAllTimer(this);
        }

        return true;
    }

    /// <summary>Buff, fly and charge effects of the flight back to the effect pool.</summary>
    protected void ReturnFlightEffects()
    {
        foreach (var (name, fx) in BuffAddEffects)
        {
            GameEffectPool.I.ReturnEffectObjectToPool(name, fx);
        }

        BuffAddEffects.Clear();
        if (BulletFlyEffect != null)
        {
            // The pool name comes from the record, so bulletProperty must still be the one the
            // effect was fetched for.
            GameEffectPool.I.ReturnEffectObjectToPool(bulletProperty?.BulletFlyEffect ?? string.Empty, BulletFlyEffect);
            BulletFlyEffect = null;
        }

        if (BulletAccumulateEffect != null)
        {
            // The name is read from the charge record, which therefore has to stay unchanged until
            // the flight ends.
            GameEffectPool.I.ReturnEffectObjectToPool(bulletProperty?.BulletAccumulateInfo?.AccumulateEffectName ?? string.Empty, BulletAccumulateEffect);
            BulletAccumulateEffect = null;
        }
    }

    /// <summary>The flight's state cleared: not in flight, trigger off, hidden.</summary>
    protected void ClearFlight()
    {
        // The flight direction and the record are left alone; the next launch sets its own, and
        // the delayed return still needs the record's model name.
        m_bUpdate = false;
        m_bHit = false;
        if (HitCollider != null)
        {
            HitCollider.Enabled = false;
        }

        HideBulletRender();
        Target = null;
        dTime = 0f;
    }

    protected void ReturnToPool()
    {
        // A delayed return can run after the object was destroyed, for example with its scene, and
        // then has nothing to give back.
        if (!GameObject.IsDestroyed)
        {
            GamePool.I.ReturnObjectToPool(bulletProperty?.bulletModel ?? string.Empty, GameObject);
        }
    }
}
