/*
 * Covers what the player sees and feels when the vehicle is hit, from the hit call to the camera
 * triggers, the rim colour and the screen effect. A test builds a Battle, notes the length of the
 * camera's trigger log as a mark, sends hits, runs frames of a fixed step, and compares only the
 * triggers logged after the mark. Group hits are counted and answered together when a half-second
 * window runs out, so those tests depend on exact frame counts. Special hits are answered inside
 * the call itself, so their triggers are checked before any frame runs.
 */
using Velzo.Combat;
using Velzo.Engine.Rendering;
using Velzo.Game.Tests.Scenes;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Skills;

namespace Velzo.Game.Tests.Player;

/// <summary>Hit feedback on the robot in the test battle: the group window, the special presets, camera and rim light.</summary>
public class StrikeFeedbackTests
{
    /// <summary>
    /// One entered test battle with the objects the tests reach for, found once so that a test
    /// reads as hits, frames and checks. It owns the harness, so a test holds it in a using and the
    /// world ends with it.
    /// </summary>
    private sealed class Battle : IDisposable
    {
        /// <summary>
        /// The order matters: the strike system is read from the car and the executor from the
        /// strike system, so each must be set before the next line uses it.
        /// </summary>
        public Battle()
        {
            H = SceneFlowHarness.EnterTestBattle();
            Car = H.Mgr.MainPlayer!.CarController!;
            Strike = Car.PlayerStrike!;
            Exec = Strike.carStrikeController!;
            Cam = H.Mgr.MainCamSettings!;
        }

        public SceneFlowHarness H { get; }

        public NewCarController Car { get; }

        public MainPlayerStrikeSystem Strike { get; }

        public CarStrikeController Exec { get; }

        public Velzo.Services.CameraSettings Cam { get; }

        /// <summary>Camera triggers set since the mark (names without the sign).</summary>
        public List<string> SetSince(int mark) => Cam.TriggerLog.Skip(mark).Where(t => t[0] == '+').Select(t => t[1..]).ToList();

        /// <summary>
        /// Runs n world ticks of the same length, so n times step is the game time that passes;
        /// zero or a negative n runs none.
        /// </summary>
        public void Frames(int n, float step)
        {
            for (int i = 0; i < n; i++)
            {
                H.World.Tick(step);
            }
        }

        /// <summary>
        /// Read afresh from the first recorded renderer's property block on each access, so a test
        /// that compares two moments keeps the earlier value in a local.
        /// </summary>
        public Color Rim => Exec.Infos[0].block.GetColor(ShaderProps.RimColor);

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void TheVehicleCarriesItsPresetsAndTheExecutorRecordsEveryRobotRenderer()
    {
        using var b = new Battle();
        Assert.Equal("Shake_L", b.Strike.G3.NoiseName);
        var robot = b.Car.vp!.RobotRenderer!;
        Assert.Same(robot.Transform, b.Exec.RobotTransform);
        // Matching the count against the robot's own renderers catches one the executor failed to
        // record, which would otherwise keep its rest colour while the others glow.
        Assert.Equal(robot.GetComponentsInChildren<Renderer>().Length, b.Exec.Infos.Count);
        Assert.True(b.Exec.Infos.Count >= 3);
        Assert.NotNull(b.Cam.CamAnimator);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void SixGroupHitsWithinTheWindowGiveOneBigShakeAndTheRimGlowFadesBackToItsRestColour(int fps)
    {
        using var b = new Battle();
        float step = 1f / fps;
        int mark = b.Cam.TriggerLog.Count;
        for (int i = 0; i < 6; i++)
        {
            b.Car.OnEnemyStrike(eDamagePowerType.eDamageType_Group);
            b.Frames(1, step);
        }

        // The window closes in the frame its 0.5 s from the first hit have run out.
        b.Frames((fps / 2) - 7, step);
        // The hits took six frames and fps / 2 - 7 more follow, which ends one frame short of half
        // a second: 14 of 15 at 30 fps, 29 of 30 at 60 fps. The two frames after this cross the
        // limit with one to spare for rounding in the summed step.
        Assert.Empty(b.SetSince(mark));
        b.Frames(2, step);
        Assert.Equal(["Shake_L", "Flash_Red"], b.SetSince(mark));
        Assert.True(b.Exec.bIsChangeMatProperty);

        // A tenth of a second, 3 or 6 frames, brings the rim change well under way while it is
        // still far from its end.
        b.Frames(fps / 10, step);
        var glowing = b.Rim;
        Assert.True(glowing.R > 0.5f, $"rim {glowing}");
        Assert.True(RenderWorld.Of(b.H.World).Rig.PlayingEffect is "flash", "the red flash tints the screen");

        // G3 lasts 0.8 s in all.
        b.Frames(fps, step);
        Assert.False(b.Exec.bIsChangeMatProperty);
        // Exact equality is meant: the end of the change has to put back the recorded colour
        // itself, not a blend that stopped close to it.
        Assert.Equal(b.Exec.OriginalColor, b.Rim);
        Assert.Equal(b.Exec.OriginalFloat, b.Exec.Infos[0].block.GetFloat(ShaderProps.RimIntensity));
        // Six hits in one window give one vibration, just as they give one shake.
        Assert.Equal(1, b.Exec.PhoneVibrateCount);
    }

    [Theory]
    [InlineData(1, new string[0])]
    [InlineData(3, new[] { "Shake_S" })]
    [InlineData(5, new[] { "Shake_M" })]
    public void TheGroupAnswerComesHalfASecondAfterTheFirstHitByHowManyCameIn(int hits, string[] expected)
    {
        using var b = new Battle();
        int mark = b.Cam.TriggerLog.Count;
        for (int i = 0; i < hits; i++)
        {
            b.Car.OnEnemyStrike(eDamagePowerType.eDamageType_Group);
            b.Frames(3, 1f / 60f);
        }

        // Each hit used three frames, so this fills up to frame 29 whatever the row: 3 + 26 for
        // one hit, 9 + 20 for three, 15 + 14 for five. The window must therefore run from the
        // first hit, not restart with later ones.
        b.Frames(30 - (3 * hits) - 1, 1f / 60f);
        Assert.Empty(b.SetSince(mark));
        b.Frames(2, 1f / 60f);
        Assert.Equal(expected, b.SetSince(mark));
        // The count goes back to zero even for a single hit, which closes its window without any
        // trigger.
        Assert.Equal(0, b.Strike.groupEnemyDamageCount);
    }

    [Fact]
    public void AHitAfterTheWindowClosedOpensANewOne()
    {
        using var b = new Battle();
        int mark = b.Cam.TriggerLog.Count;
        for (int i = 0; i < 5; i++)
        {
            b.Car.OnEnemyStrike(eDamagePowerType.eDamageType_Group);
            b.Frames(6, 1f / 60f); // 0.1 s apart: the fifth comes at 0.4 s
        }

        b.Frames(6, 1f / 60f); // 0.6 s after the first
        Assert.Equal(["Shake_M"], b.SetSince(mark));
        b.Car.OnEnemyStrike(eDamagePowerType.eDamageType_Group);
        Assert.Equal(1, b.Strike.groupEnemyDamageCount);
        // No frame has run since this hit, so a value next to 0.5 is the full time still to run in
        // a new window.
        Assert.InRange(b.Strike.updateDamageTime, 0.49f, 0.5f);
    }

    [Theory]
    [InlineData(eDamagePowerType.eDamageType_Common, new string[0])]
    [InlineData(eDamagePowerType.eDamageType_Small, new[] { "Shake_S" })]
    [InlineData(eDamagePowerType.eDamageType_Mid, new[] { "Shake_M", "Flash_White" })]
    public void SpecialHitsAnswerAtOnceAndCommonOnesNotAtAll(eDamagePowerType type, string[] expected)
    {
        using var b = new Battle();
        int mark = b.Cam.TriggerLog.Count;
        b.Car.OnEnemyStrike(type);
        // No frame runs between the hit and this check, so the triggers have to be set within the
        // call.
        Assert.Equal(expected, b.SetSince(mark));

        // The special entry itself ignores the common and group weights.
        int again = b.Cam.TriggerLog.Count;
        b.Strike.OnSpecialEnemyHurt(eDamagePowerType.eDamageType_Common);
        b.Strike.OnSpecialEnemyHurt(eDamagePowerType.eDamageType_Group);
        Assert.Empty(b.SetSince(again));
    }

    [Fact]
    public void ASpecialDuringARunningRimChangeShakesTheCameraButDropsTheRimRequest()
    {
        using var b = new Battle();
        b.Car.OnEnemyStrike(eDamagePowerType.eDamageType_Big);
        // Six frames put the second hit 0.1 s into the first one's rim change, so the two requests
        // really overlap.
        b.Frames(6, 1f / 60f);
        var before = b.Rim;
        int mark = b.Cam.TriggerLog.Count;
        b.Car.OnEnemyStrike(eDamagePowerType.eDamageType_Mid);
        Assert.Equal(["Shake_M", "Flash_White"], b.SetSince(mark));
        b.Frames(1, 1f / 60f);
        // Still the big preset's orange, not the mid preset's white.
        Assert.True(b.Rim.B < 0.5f && before.B < 0.5f, $"{before} then {b.Rim}");
    }

    [Fact]
    public void WithoutStrikeAnimationsCameraAndRimStillPlay()
    {
        using var b = new Battle();
        // The animator is shut off and the state name is made one that does not exist, so neither
        // can carry the answer; camera and rim must not wait for an animation.
        b.Exec.AllowAnimator = false;
        b.Strike.S1.AniName = "Missing_State";
        int mark = b.Cam.TriggerLog.Count;
        b.Car.OnEnemyStrike(eDamagePowerType.eDamageType_Small);
        Assert.Equal(["Shake_S"], b.SetSince(mark));
        Assert.True(b.Exec.bIsChangeMatProperty);
    }

    [Fact]
    public void InCarFormAHitOnlyRaisesTheScreenShield()
    {
        using var b = new Battle();
        b.Car.vp!.ChangeCarMode(true, 3f);
        int mark = b.Cam.TriggerLog.Count;
        b.Car.OnEnemyStrike(eDamagePowerType.eDamageType_Big);
        b.Car.OnEnemyStrike(eDamagePowerType.eDamageType_Group);
        b.Frames(2, 1f / 60f);
        Assert.Empty(b.SetSince(mark));
        // A group hit would answer only after half a second, so two frames without triggers prove
        // little for it; the zero count shows that no window was opened.
        Assert.Equal(0, b.Strike.groupEnemyDamageCount);
        Assert.False(b.Exec.bIsChangeMatProperty);
        Assert.Equal("screenShield", RenderWorld.Of(b.H.World).Rig.PlayingEffect);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AProjectileOnAnInvincibleVehicleGetsToItButGivesNoStrikeFeedback(bool invincible)
    {
        using var b = new Battle();
        if (invincible)
        {
            b.Car.buffCtr!.AddBuff(b.Car.RebrithBuffID, 0f, Vector3.Zero, 0f, 0f, ReleaserType.ePlayerSkill, -1f);
            b.Car.IsInvulnerable = true;
            // Makes sure the buff really took hold, otherwise the invincible row could pass or
            // fail for another reason.
            Assert.True(b.Car.HasBuff(BuffType.Invincible));
        }

        var turret = TemplateFactory.createFromTemplate("Weapons/Turret_Gun")!;
        turret.Transform.Position = new Vector3(0f, 0f, 12f);
        var mount = turret.GetComponent<Velzo.Debugging.WeaponDebugMount>() ?? turret.AddComponent<Velzo.Debugging.WeaponDebugMount>();
        var weapon = mount.Weapon!;
        var record = weapon._WeaponProperty!.m_BulletProperty!;
        var bullet = weapon.GetBulletController(record.bulletModel, record.BulletType)!;
        bullet.weaponController = weapon;
        bullet.weapon = weapon._WeaponProperty;
        bullet.bulletProperty = record.Clone();
        bullet.bulletPowerType = eDamagePowerType.eDamageType_Group;
        float hp = b.Car.CurHP;
        var hitBox = b.Car.vp!.GetHitCollider!;

        // The hit is delivered straight to the vehicle's hit collider, so the result does not
        // depend on the bullet's flight or on the turret's aim.
        bullet.HitTarget(hitBox);

        // The bullet carries the group weight, so a hit that gets through shows as a count of one
        // at once, with no need to wait for the window.
        Assert.Equal(invincible ? 0 : 1, b.Strike.groupEnemyDamageCount);
        if (invincible)
        {
            // The intake got the hit: it refused it and showed the invincible number.
            Assert.Equal(hp, b.Car.CurHP);
            Assert.True(b.Car.updateHurtNumTime > 0f, "the invincible number shows");
        }
    }
}
