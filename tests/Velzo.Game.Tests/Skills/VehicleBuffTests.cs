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
        int parkedFlames = GameEffectPool.I.ParkedCount("Effects/FX_BuffFlame");

        c.Battle.OnMainPlayerDeath();

        Assert.Empty(car.buffCtr.buffList);
        Assert.Equal(2, ends);
        Assert.Null(flame.buffEffect);
        Assert.Equal(parkedFlames + 1, GameEffectPool.I.ParkedCount("Effects/FX_BuffFlame"));
        Assert.Equal(1, GameEffectPool.I.ParkedCount("Effects/FX_BuffStun"));
        c.Frames(300);
        Assert.Equal(2, ends);
    }
}
