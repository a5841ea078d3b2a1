/*
 * Drives an automatic turret tick by tick and checks when it fires, winds up, charges, reloads and
 * lets go of its targets. Weapon and Bullets supply the JSON rows from which a CombatRig is built,
 * and both test classes share them. Record runs the rig and returns fire effects and shots as
 * times relative to the first effect, which the timing theory compares with the rows from Timing.
 * The other tests tick the rig themselves, because they must act or look at the weapon in the
 * middle of a cycle. Comparisons allow about a frame, since events can only fall on ticks.
 */
using Velzo.Combat;

namespace Velzo.Game.Tests.Combat;

public class FireCycleTests
{
    /// <summary>
    /// Weapon points at row 10 unless told otherwise. Its life of 2 s does not limit the
    /// recordings, because launches are counted and not the bullets in the air.
    /// </summary>
    internal const string Bullets = """
        [
          {"ID": 10, "bulletType": 2, "bulletModel": "Bullets/Bullet_Fly", "bulletDisappearTime": 2, "LayeName": "Enemy", "TerrainLayerName": "Terrain", "IsHitDisappear": true, "bulletDamageRate": 1},
          {"ID": 11, "bulletType": 0, "bulletModel": "Bullets/Bullet_Fly", "bulletDisappearTime": 2, "LayeName": "Enemy"}
        ]
        """;

    /// <summary>A weapon row that fires the straight bullet by itself with automatic aim, plus the given columns.</summary>
    internal static string Weapon(uint id, string extra, uint bullet = 10) =>
        "{\"ID\": " + id + ", \"weaponBulletID\": " + bullet + ", \"rangeId\": 1, \"baseHurt\": 10, \"fireRate\": 1, \"minFireRate\": 0, "
        + "\"IsAutoAttack\": true, \"IsAutoAim\": true, \"IsLockTarget\": true, \"LayeObstacleNames\": \"Terrain\"" + (extra.Length > 0 ? ", " + extra : string.Empty) + "}";

    /// <summary>Fire effects and shots, in seconds after the first fire effect.</summary>
    private static (List<float> Effects, List<float> Shots) Record(string weaponColumns, float delayFire, float fps, float seconds)
    {
        using var rig = new CombatRig("[" + Weapon(1, weaponColumns) + "]", Bullets);
        var weapon = rig.Turret(1, Vector3.Zero);
        weapon.DelayFireTime = delayFire;
        // The loop flag and the wind-up are set on the loaded weapon before the first tick, so the
        // first cycle already uses them.
        weapon.IsLoopEffect = true;
        var enemy = rig.Enemy(new Vector3(0f, 0f, 6f));
        enemy.IsAlive = true;
        var effects = new List<float>();
        var shots = new List<float>();
        weapon.WeaponFireCall = (_, _) => effects.Add(rig.World.Time.Time);
        int flights = 0;
        // The length counts from the start of the rig, not from the first effect, so it must also
        // cover the time the turret needs to find its target.
        int frames = (int)MathF.Round(seconds * fps);
        for (int i = 0; i < frames; i++)
        {
            rig.World.Tick(1f / fps);
            // Finished bullets are included in the search, and the sum of their Flight counters is
            // compared with the last total. A bullet that is launched again therefore counts as a
            // new shot, where counting objects would miss it.
            int now = rig.World.FindObjectsOfType<BulletController>(true).Sum(b => b.Flight);
            // Adds one entry for each new launch, so several shots in one tick all get that tick's
            // time.
            for (; flights < now; flights++)
            {
                shots.Add(rig.World.Time.Time);
            }
        }

        // Without an effect there is no zero point, and without a shot the log is the best clue,
        // so both are checked before the times are shifted.
        Assert.NotEmpty(effects);
        Assert.True(shots.Count > 0, string.Join(" | ", rig.Log.Entries.Select(e => e.Message)));
        float t0 = effects[0];
        return (effects.Select(t => t - t0).ToList(), shots.Select(t => t - t0).ToList());
    }

    /// <summary>
    /// Checks only the expected leading shots and accepts later ones; the caller has to rule out
    /// extra shots in between. At 30 fps a shot may be off by about 0.033 s, well under the 0.1 s
    /// volley step.
    /// </summary>
    private static void AssertTimes(float[] expected, List<float> actual, float fps)
    {
        Assert.True(actual.Count >= expected.Length, $"{actual.Count} shots: {string.Join(", ", actual)}");
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(MathF.Abs(actual[i] - expected[i]) <= (1f / fps) + 1e-4f, $"shot {i} at {actual[i]}, expected {expected[i]} ({string.Join(", ", actual)})");
        }
    }

    /// <summary>
    /// Yields five weapon setups at two frame rates. The columns are appended after the defaults in
    /// Weapon, so a repeated fireRate relies on the later value winning. A length of 2.55 s with
    /// the last shot at 2.4 s leaves 0.15 s for finding the target. For the wind-up setup the
    /// theory uses only the number of expected times.
    /// </summary>
    public static TheoryData<string, float, float, float, float[]> Timing()
    {
        var data = new TheoryData<string, float, float, float, float[]>();
        foreach (float fps in new[] { 30f, 60f })
        {
            // A magazine of 3 with a 2 s reload: three shots, 2 s of nothing, three more.
            data.Add("\"fireRate\": 0.1, \"capacity\": 3, \"ReloadTime\": 2", 0f, fps, 2.55f, [0f, 0.1f, 0.2f, 2.2f, 2.3f, 2.4f]);

            // No magazine: never reloads.
            data.Add("\"fireRate\": 0.5, \"capacity\": 0, \"ReloadTime\": 2", 0f, fps, 2.6f, [0f, 0.5f, 1f, 1.5f, 2f, 2.5f]);

            // A volley of continuous + 1 shots, then the fire rate.
            data.Add("\"fireRate\": 1, \"ContinuousCount\": 2, \"ContinuousFireRate\": 0.1", 0f, fps, 2.5f, [0f, 0.1f, 0.2f, 1.2f, 1.3f, 1.4f, 2.4f]);

            // No volley pause: every shot waits the fire rate.
            data.Add("\"fireRate\": 1, \"ContinuousCount\": 2, \"ContinuousFireRate\": 0", 0f, fps, 3.1f, [0f, 1f, 2f, 3f]);

            // A wind-up: the effect at once, the shot half a second later.
            data.Add("\"fireRate\": 1", 0.5f, fps, 3.2f, [0.5f, 2f]);
        }

        return data;
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void TheLoopingMuzzlePlaysWhileFiringAndIsGoneForTheReload(float fps)
    {
        using var rig = new CombatRig("[" + Weapon(1, "\"fireRate\": 0.1, \"capacity\": 3, \"ReloadTime\": 2, \"atkModel\": \"Effects/FX_Muzzle\"") + "]", Bullets);
        var weapon = rig.Turret(1, Vector3.Zero);
        weapon.IsLoopEffect = true;
        rig.Enemy(new Vector3(0f, 0f, 6f));
        float? first = null;
        // Keeps the time of the first effect only; later effects leave it alone. Nothing is
        // recorded before it, so the list starts at zero.
        weapon.WeaponFireCall = (_, _) => first ??= rig.World.Time.Time;
        var playing = new List<(float At, bool On)>();
        for (int i = 0; i < (int)(2.6f * fps); i++)
        {
            rig.World.Tick(1f / fps);
            if (first != null)
            {
                playing.Add((rig.World.Time.Time - first.Value, weapon.AtkEffect != null));
            }
        }

        // One muzzle effect for the whole magazine, back in the pool for the 2 s of reload, out again for the next.
        Assert.All(playing.Where(p => p.At <= 0.2f), p => Assert.True(p.On, $"no muzzle at {p.At}"));
        // The silent window is trimmed by two frames at the start and one at the end. At 30 fps
        // that leaves about 0.267 s to 2.167 s, so the ticks on which the effect is returned or
        // fetched are not judged.
        Assert.All(playing.Where(p => p.At > 0.2f + (2f / fps) && p.At < 2.2f - (1f / fps)), p => Assert.False(p.On, $"a muzzle at {p.At}"));
        Assert.Contains(playing, p => p.At >= 2.2f && p.On);
    }

    [Theory]
    [MemberData(nameof(Timing))]
    public void ShotsFollowTheMagazineVolleyAndWindUpAtEitherFrameRate(string columns, float delayFire, float fps, float seconds, float[] expected)
    {
        var (effects, shots) = Record(columns, delayFire, fps, seconds);
        if (delayFire <= 0f)
        {
            // The first check places the expected shots and the second counts all shots up to the
            // last of them, so together they rule out an extra shot in between.
            AssertTimes(expected, shots, fps);
            Assert.True(expected.Length == shots.Count(t => t <= expected[^1] + (1f / fps) + 1e-3f), string.Join(", ", shots));
            return;
        }

        // A wind-up: each shot leaves the wind-up after its fire effect, the next effect a fire rate after the shot.
        Assert.True(shots.Count >= expected.Length && effects.Count >= expected.Length, string.Join(", ", shots));
        for (int i = 0; i < expected.Length; i++)
        {
            // The shot may come up to a frame early against the full wind-up but not late, whereas
            // the next effect may come up to a frame late after the fire rate of 1 s.
            Assert.InRange(shots[i] - effects[i], delayFire - (1f / fps) - 1e-4f, delayFire + 1e-4f);
            if (i > 0)
            {
                Assert.InRange(effects[i] - shots[i - 1], 1f - 1e-4f, 1f + (1f / fps) + 1e-4f);
            }
        }
    }
}

/// <summary>
/// Covers what happens to a weapon between shots: the charge built up in a wind-up, a wind-up
/// without a target, and the handlers that loading and disabling must keep in balance.
/// </summary>
public class WeaponChargeAndBindingTests
{
    [Theory]
    [InlineData(30f, 1f)]
    [InlineData(60f, 1f)]
    [InlineData(60f, 0f)]
    public void AWindUpChargesByTheFramesScaledTimeAtAnyFrameRate(float fps, float timeScale)
    {
        using var rig = new CombatRig("[" + FireCycleTests.Weapon(1, "\"fireRate\": 5") + "]", FireCycleTests.Bullets);
        var weapon = rig.Turret(1, Vector3.Zero);
        weapon.DelayFireTime = 0.6f;
        // With a wind-up of 0.6 s and an entry time of 0.2 s, about 0.4 is charged. The bullet's
        // added rate is then 1 + 0.4 = 1.4.
        var charge = new Property.AccumulateInfo { EnterAccumulateTime = 0.2f, AttackValue = 1f, MaxAccumulateTime = 10f };
        weapon._WeaponProperty!.AccumulateInfo = charge;
        rig.Enemy(new Vector3(0f, 0f, 6f));
        rig.World.Time.TimeScale = timeScale;
        var before = rig.Snapshot();
        List<BulletController> shot = [];
        // Stops at the first launch, so the charge is read before another cycle can change it.
        // With a time scale of 0 it runs through all the frames.
        for (int i = 0; i < (int)(2f * fps) && shot.Count == 0; i++)
        {
            rig.World.Tick(1f / fps);
            shot = rig.LaunchedSince(before);
        }

        if (timeScale == 0f)
        {
            // Time stands still: no wind-up ends and nothing charges.
            Assert.Empty(shot);
            Assert.Equal(0f, charge.AccumulateUpdateTime);
            return;
        }

        // The charge counts from the fire effect: the wind-up less its first frame, less the entry time.
        var b = Assert.Single(shot);
        Assert.Equal(0.6f - 0.2f, charge.AccumulateDamage, 1f / fps + 1e-3f);
        Assert.Equal(1f + charge.AccumulateDamage, b.GetBulletAddDamageRate(), 1e-4f);
    }

    [Fact]
    public void LosingTheTargetHoldsTheWindUpUntilATargetIsBack()
    {
        using var rig = new CombatRig("[" + FireCycleTests.Weapon(1, "\"fireRate\": 5") + "]", FireCycleTests.Bullets);
        var weapon = rig.Turret(1, Vector3.Zero);
        weapon.DelayFireTime = 0.5f;
        int effects = 0;
        weapon.WeaponFireCall = (_, _) => effects++;
        var enemy = rig.Enemy(new Vector3(0f, 0f, 6f));
        // Ticks up to the first fire effect, so the 0.2 s that follow are measured from the start
        // of the wind-up.
        while (effects == 0)
        {
            rig.World.Tick(1f / 60f);
        }

        rig.Run(0.2f);
        // At 60 units the enemy is out of range. A full second passes, twice the wind-up, so a
        // timer that kept running would have fired.
        enemy.Transform.Position = new Vector3(0f, 0f, 60f);
        rig.Run(1f);
        Assert.True(weapon.IsDelayFire);
        Assert.Equal(0, rig.Launches);
        float held = weapon.updatetime;
        Assert.InRange(held, 0.15f, 0.35f);

        enemy.Transform.Position = new Vector3(0f, 0f, 6f);
        float back = rig.World.Time.Time;
        while (rig.Launches == 0 && rig.World.Time.Time - back < 2f)
        {
            rig.World.Tick(1f / 60f);
        }

        // The rest of the wind-up, after the next scan finds the target again; no second fire effect.
        Assert.InRange(rig.World.Time.Time - back, 0.5f - held - 0.02f, 0.5f - held + 0.14f);
        Assert.Equal(1, effects);
    }

    /// <summary>
    /// Two further loads must leave a single handler on the trigger, otherwise one contact would be
    /// handled several times. Disabling must bring the enemy's death listeners from two to none and
    /// empty the target lists, so no dead weapon is called back.
    /// </summary>
    [Fact]
    public void LoadingAgainBindsNoMoreHandlersAndADisabledWeaponLeavesNoListeners()
    {
        using var rig = new CombatRig("[" + FireCycleTests.Weapon(1, "\"fireRate\": 5") + "]", FireCycleTests.Bullets);
        var weapon = rig.Turret(1, Vector3.Zero);
        weapon.LoadWeapon(1);
        weapon.LoadWeapon(1);
        var relay = weapon.FindTargetTriggers[0].GetComponent<RangeCollider>()!;
        Assert.Single(relay.TriggerEnter!.GetInvocationList());
        var enemy = rig.Enemy(new Vector3(0f, 0f, 5f));
        rig.Run(0.1f);
        Assert.Equal(2, enemy.DeathListenerCount);
        weapon.Enabled = false;
        Assert.Equal(0, enemy.DeathListenerCount);
        Assert.All(weapon.targets!, l => Assert.Empty(l));
    }
}
