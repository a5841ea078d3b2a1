/*
 * Puts buffs on a vehicle in a running battle world and checks how they start, block others and
 * end. The first class adds two buffs, reports the main player's death to the battle, then counts
 * end callbacks and effects parked in the pool. The second kills a car, has the scene manager
 * revive it and probes the shield by trying to add another buff during and after it.
 */
using Property;
using Velzo.Game.Tests.Combat;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Game.Tests.Skills;

public class VehicleBuffTests
{
    [Fact]
    public void TheVehiclesDeathInBattleEndsItsBuffsOnceAndHandsTheirEffectsBack()
    {
        using var c = new CombatWorld();
        var (car, _) = c.Car();
        car.GameObject.Tag = "Player";
        c.Frames(1);
        var flame = car.buffCtr!.AddBuff(1004, 10f, car.Transform.Position, 0f, 0f, ReleaserType.eNpc);
        var stun = car.buffCtr.AddBuff(1001, 0f, car.Transform.Position, 0f, 0f, ReleaserType.eNpc);
        Assert.NotNull(flame);
        Assert.NotNull(stun);
        int ends = 0;
        flame!.BuffEndCallBack += () => ends++;
        stun!.BuffEndCallBack += () => ends++;
        c.Frames(10);
        // Read just before the death, so the later check counts what this death parks, whatever
        // the pool held already.
        int parkedFlames = GameEffectPool.I.ParkedCount("Effects/FX_BuffFlame");

        c.Battle.OnMainPlayerDeath();

        Assert.Empty(car.buffCtr.buffList);
        Assert.Equal(2, ends);
        Assert.Null(flame.buffEffect);
        Assert.Equal(parkedFlames + 1, GameEffectPool.I.ParkedCount("Effects/FX_BuffFlame"));
        Assert.Equal(1, GameEffectPool.I.ParkedCount("Effects/FX_BuffStun"));
        // Running on shows that buffs ended by the death do not fire their callbacks a second
        // time.
        c.Frames(300);
        Assert.Equal(2, ends);
    }
}

public class VehicleRebirthBuffTests
{
    [Fact]
    public void TheRebirthShieldIsARealBuffThatRefusesDecreaseBuffsUntilItRunsOut()
    {
        using var r = new Velzo.Game.Tests.Player.VehicleRig(1f / 60f);
        r.Car.CarID = 1;
        r.Car.InitProperty();
        r.Car.MaxHP = 1000f;
        r.Car.CurHP = 1000f;
        r.C.Battle.subLevelProperty = new SubLevelProperty();
        r.Car.OnHit(5000f, Velzo.Combat.eStrikeAttackType.eStrikeAttackType_None, 1);
        Assert.False(r.Car.IsAlive);

        // The death cleared the container; the rebirth admits the shield through it.
        Assert.Empty(r.Car.buffCtr!.buffList);
        SceneMgr.I.PaushGameTime(false);
        SceneMgr.I.MainPlayerRebirth(1f);
        r.Run(3.2f);
        Assert.True(r.Car.IsAlive);
        Assert.True(r.Car.HasBuff(BuffType.Invincible));
        var shield = r.Car.buffCtr.GetBuffByID(50003);
        Assert.NotNull(shield);
        // AddBuff answers null when it refuses. The same call succeeds once the shield is gone, so
        // the shield is the cause.
        Assert.Null(r.Car.buffCtr.AddBuff(1001, 0f, default, 0f, 0f, ReleaserType.eNpc));

        // The wait comes from the shield's own row, so it follows a changed duration.
        r.Run(shield!.buffCfg!.duration + 0.2f);
        Assert.False(r.Car.HasBuff(BuffType.Invincible));
        Assert.NotNull(r.Car.buffCtr.AddBuff(1001, 0f, default, 0f, 0f, ReleaserType.eNpc));
    }
}
