/*
 * Checks what the player sees and hears when the vehicle is struck: the hurt number over it, the
 * shield animation on the camera, the strike presets and the audio listener's position. Each test
 * builds a VehicleRig through Rig, calls OnHit or OnEnemyStrike on the car and reads the result
 * from the car, the HUD's number pool or the strike system. Tests about the shield must call
 * ShieldCamera before the hit, because ShieldPlayed reads the animator that it installs in
 * SceneMgr.
 */
using Newtonsoft.Json.Linq;
using Property;
using QuarnelUI;
using Velzo.Combat;
using Velzo.Engine.Animation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Services;

namespace Velzo.Game.Tests.Player;

/// <summary>The vehicle actor's feedback: damage numbers, the screen shield, strike presets.</summary>
public class VehicleHookTests
{
    /// <summary>
    /// Extends the plain VehicleRig with what a hit needs. Health and armour are assigned after
    /// InitProperty, so each test starts from exactly 1000 health and no armour whatever that call
    /// set. HpAttachNode is the car's own transform, which is the target NumberOver searches for.
    /// </summary>
    private static VehicleRig Rig()
    {
        var r = new VehicleRig();
        r.Car.CarID = 1;
        r.Car.InitProperty();
        r.Car.MaxHP = 1000f;
        r.Car.CurHP = 1000f;
        r.Car.CurArmor = 0f;
        r.Car.HpAttachNode = r.Car.Transform;
        r.Car.CarInfo = r.Car.GameObject;
        r.Car.GameObject.AddComponent<MainPlayerStrikeSystem>();
        r.Car.GameObject.AddComponent<CarStrikeController>();
        r.C.Battle.subLevelProperty = new SubLevelProperty();
        return r;
    }

    // A camera animator whose third layer holds the screen shield's hit state.
    private static Animator ShieldCamera(VehicleRig r)
    {
        // Builds one layer with a looping Idle and a named one-shot state of half a second, so a
        // triggered state is still current when it is checked one frame later.
        var layer = static (string name, string state) => new JObject
        {
            ["name"] = name,
            ["weight"] = 1,
            ["defaultState"] = "Idle",
            ["states"] = new JArray(
                new JObject { ["name"] = "Idle", ["length"] = 1, ["loop"] = true },
                new JObject { ["name"] = state, ["length"] = 0.5, ["loop"] = false }),
        };
        // The order of the layers matters: the shield state must be in the third one, because
        // ShieldPlayed and the reset to Idle both address layer index 2.
        var json = new JObject
        {
            ["name"] = "Camera",
            ["parameters"] = new JArray(),
            ["layers"] = new JArray(layer("Base", "Shake"), layer("Fx", "Flash"), layer("Shield", NewCarController.ScreenShieldHit)),
        };
        var cam = r.World.CreateObject("MainCamera");
        var animator = cam.AddComponent<Animator>();
        animator.Controller = AnimatorController.FromJson(json, "Camera");
        var settings = cam.AddComponent<CameraSettings>();
        settings.CamAnimator = animator;
        SceneMgr.I.MainCamSettings = settings;
        r.Frames(1);
        return animator;
    }

    /// <summary>
    /// Runs one frame first so that the animator can enter a state requested by the hit, then looks
    /// at layer 2. The call therefore advances the world as well as reading it.
    /// </summary>
    private static bool ShieldPlayed(VehicleRig r, Animator cam)
    {
        r.Frames(1);
        return cam.GetCurrentStateInfo(2).IsName(NewCarController.ScreenShieldHit);
    }

    /// <summary>
    /// Searches the shared number pool by target and gives null when no entry follows the car,
    /// which is how a test proves that no number appeared.
    /// </summary>
    private static HurtUI? NumberOver(VehicleRig r) =>
        SceneMgr.I.GetBattleUI()!.playerTextObjectPool!.pool.FirstOrDefault(n => n.Target == r.Car.Transform);

    /// <summary>
    /// The hit is flagged critical, yet the number must carry the colour of the normal type; the
    /// damage stays 100, taking health from 1000 to 900.
    /// </summary>
    [Fact]
    public void ACriticalHitOnThePlayerShowsANormalNumber()
    {
        using var r = Rig();
        r.Car.OnHit(100f, eStrikeAttackType.eStrikeAttackType_None, 1, bCrit: true);
        var number = NumberOver(r);
        Assert.NotNull(number);
        Assert.Equal(number!.GetNumInfo(eHurtNumType.eHurtNumType_Normal)!.color, number.HurtNum.Color);
        Assert.Equal(900f, r.Car.CurHP);
    }

    /// <summary>
    /// Boundary case: 30 armour against a hit of 30 leaves armour at 0 and health at 1000, and with
    /// no health lost there is no number.
    /// </summary>
    [Fact]
    public void ArmourEqualToTheHitShowsNoNumber()
    {
        using var r = Rig();
        r.Car.CurArmor = 30f;
        r.Car.OnHit(30f, eStrikeAttackType.eStrikeAttackType_None, 1);
        Assert.Null(NumberOver(r));
        Assert.Equal((0f, 1000f), (r.Car.CurArmor, r.Car.CurHP));
    }

    /// <summary>
    /// Health tells the two shield cases apart. The first hit takes 1000 to 990 without the shield,
    /// the invulnerable hit leaves 990, and the hit in car form shows the shield but still costs
    /// 10, giving 980.
    /// </summary>
    [Fact]
    public void AnInvulnerableOrRacingVehicleShowsTheScreenShieldTakingTheHit()
    {
        using var r = Rig();
        var cam = ShieldCamera(r);
        r.Car.OnHit(10f, eStrikeAttackType.eStrikeAttackType_None, 1);
        Assert.False(ShieldPlayed(r, cam));

        r.Car.IsInvulnerable = true;
        r.Car.OnHit(10f, eStrikeAttackType.eStrikeAttackType_None, 1);
        Assert.True(ShieldPlayed(r, cam));
        Assert.Equal(990f, r.Car.CurHP);

        r.Car.IsInvulnerable = false;
        // Puts the shield layer back to Idle; otherwise the state left by the previous hit could
        // satisfy the next check.
        cam.Play("Idle", 2);
        r.Vp.ChangeCarMode(true, 3f);
        r.Car.OnHit(10f, eStrikeAttackType.eStrikeAttackType_None, 1);
        Assert.True(ShieldPlayed(r, cam));
        Assert.Equal(980f, r.Car.CurHP);
    }

    [Theory]
    [InlineData(eDamagePowerType.eDamageType_Common, 0, 0)]
    [InlineData(eDamagePowerType.eDamageType_Group, 1, 0)]
    [InlineData(eDamagePowerType.eDamageType_Small, 0, 1)]
    [InlineData(eDamagePowerType.eDamageType_Big, 0, 1)]
    public void AnAttackersStrikeAsksForItsPresetOnFootAndOnlyTheShieldInCarForm(eDamagePowerType power, int group, int special)
    {
        using var r = Rig();
        var cam = ShieldCamera(r);
        var strike = r.Car.PlayerStrike!;
        r.Car.OnEnemyStrike(power);
        Assert.Equal((group, special), (strike.groupEnemyDamageCount, strike.SpecialHurtCount));
        if (special > 0)
        {
            Assert.Equal(power, strike.LastSpecialHurt);
        }

        // The same strike is repeated in car form: the counters must keep their values from the
        // strike on foot, and the shield must play instead.
        r.Vp.ChangeCarMode(true, 3f);
        r.Car.OnEnemyStrike(power);
        Assert.Equal((group, special), (strike.groupEnemyDamageCount, strike.SpecialHurtCount));
        Assert.True(ShieldPlayed(r, cam));
    }

    [Theory]
    [InlineData(7001u, 1)] // a scope buff
    [InlineData(50003u, 0)]
    public void AScopeBuffsHurtPlaysTheBigStrikePreset(uint buffId, int presets)
    {
        // Both rows deal the same buff damage, so the buff id alone decides whether the preset is
        // played.
        using var r = Rig();
        r.Car.OnHit(10f, eStrikeAttackType.eStrikeAttackType_BuffHurt, buffId);
        Assert.Equal(presets, r.Car.PlayerStrike!.SpecialHurtCount);
        if (presets > 0)
        {
            Assert.Equal(eDamagePowerType.eDamageType_Big, r.Car.PlayerStrike.LastSpecialHurt);
        }
    }

    [Fact]
    public void TheListenerFollowsTheVehicleOnPhysicsSteps()
    {
        // The vehicle is moved by writing its transform, not by driving, so the listener can match
        // only if the following frames copy the position over.
        using var r = Rig();
        r.Vp.Transform.Position = new Vector3(4f, 0.05f, -3f);
        r.Frames(2);
        Assert.Equal(r.Car.GetObjectPosition(), Velzo.Engine.Audio.AudioService.Of(r.World).ListenerPosition);
    }
}
