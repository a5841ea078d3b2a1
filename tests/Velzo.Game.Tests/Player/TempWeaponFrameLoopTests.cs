using Property;
using Velzo.Combat;
using Velzo.Engine.Physics;
using Velzo.Game.Tests.Scenes;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Player;

/// <summary>
/// The test battle played frame by frame at a fixed step, at 30 and 60 fps: the temporary-weapon
/// pick-up and the way back, the heal zone and a timed trail, each at the same game time.
/// </summary>
public class TempWeaponFrameLoopTests
{
    private sealed class Loop(SceneFlowHarness h, float step)
    {
        public float Time { get; private set; }

        public void Frame()
        {
            h.World.Tick(step);
            Time += step;
        }

        /// <summary>Game seconds until the condition holds.</summary>
        public float Until(Func<bool> until, float max = 10f)
        {
            float start = Time;
            while (!until() && Time - start < max)
            {
                Frame();
            }

            Assert.True(until(), $"not within {max} s");
            return Time - start;
        }

        public void Run(float seconds)
        {
            int n = (int)MathF.Round(seconds / step);
            for (int i = 0; i < n; i++)
            {
                Frame();
            }
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void PickUpWayBackHoldZoneAndTrailKeepTheirGameTimes(int fps)
    {
        float step = 1f / fps;
        using var h = TempWeaponTests.EnterFromSeed();
        var player = h.Mgr.MainPlayer!;
        var car = player.CarController!;

        // The arena's waves stay away: only the vehicle acts.
        h.World.Find("Spawners")?.SetActive(false);
        foreach (var enemy in h.World.FindObjectsOfType<Velzo.Enemies.EnemyController>())
        {
            enemy.GameObject.SetActive(false);
        }

        player.AddWeaponAccessories(7);
        var own = player.CarweaponDatas[0].property!;
        var before = (own.BaseHurt, own.AtkChange, own.CritRate);
        var loop = new Loop(h, step);

        // The pick-up: locked at contact, weapons at 1.5 s, free at 2 s.
        var pick = h.World.FindObjectsOfType<PickUpTempWeapon>().Single();
        car.Transform.Position = pick.Transform.Position + new Vector3(0f, 0.05f, 0f);
        loop.Until(() => car.LockOperate, 1f);
        float contact = loop.Time;
        Assert.False(pick.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(car.vp!.character!.Enabled);
        float mounted = loop.Until(() => player.CarweaponDatas[0].weaponID == 103);
        Assert.InRange(mounted, 1.5f - step, 1.5f + step);
        Assert.True(car.LockOperate);
        Assert.Equal(2, player.Carweapons.Values.Count(o => o != null && o.GetComponent<WeaponController>()!.WeaponID == 103));
        Assert.Same(player.GetWeaponMountPoint(0), player.Carweapons[0]!.Transform.Parent);
        float freed = loop.Time - contact + loop.Until(() => !car.LockOperate);
        Assert.InRange(freed, 2f - step, 2f + step);
        Assert.True(car.vp.character.Enabled);
        Assert.Equal(3, player.TempWeaponRemainCount);

        // Three uses bring back the own weapons with their accessories and the values they had.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(103u, player.CarweaponDatas[0].weaponID);
            player.ReduceTempWeaponUseCount(1);
            loop.Frame();
        }

        Assert.Equal([101u, 102u], player.CarweaponDatas.Values.Take(2).Select(r => r.weaponID));
        var back = player.CarweaponDatas[0].property!;
        Assert.Equal([7u], back.AccessoriesPropertys.Select(a => a.GroupID));
        Assert.Equal(before, (back.BaseHurt, back.AtkChange, back.CritRate));

        // The heal zone fills in its pick-up time and heals once.
        var zone = h.World.FindObjectsOfType<PickUpController>().Single();
        Assert.Equal(0f, zone.DelayStartTime);
        car.CurHP = 100f;
        car.Transform.Position = zone.Transform.Position + new Vector3(0f, 0.05f, 0f);
        float filled = loop.Until(() => zone.IsDestroyed);
        Assert.InRange(filled, zone.PickUpTime, zone.PickUpTime + (3 * step));
        Assert.Equal(100f + (0.3f * car.MaxHP), car.CurHP, 2);
        loop.Run(0.5f);
        Assert.Equal(100f + (0.3f * car.MaxHP), car.CurHP, 2);

        // A timed trail on half-speed game time: one trap at switch-on, then one every 0.5 s of scaled time.
        var trap = new CarProperty.stCarStateTrapInfo { model = "Traps/Trap_BurningFloor", coldTime = 0.5f, damageRate = 1f };
        car.CarProperty_!.CarStateTraps = new() { [trap.model] = trap };
        var emitter = car.GetComponent<PlayerObjectEmitter>()!;
        int Traps() => h.World.FindObjectsOfType<GroundColliderDamage>().Count(t => t.GameObject.ActiveInHierarchy);
        int first = Traps();
        h.World.Time.TimeScale = 0.5f;
        emitter.IsEnable = true;
        Assert.Equal(first + 1, Traps());

        // Checked between the ticks: 0.75 s and 1.75 s of scaled time (1.5 s and 3.5 s of frames).
        loop.Run(1.5f);
        Assert.Equal(first + 2, Traps());
        loop.Run(2f);
        Assert.Equal(first + 4, Traps());
        emitter.IsEnable = false;
        loop.Run(2f);
        Assert.Equal(first + 4, Traps());
        h.World.Time.TimeScale = 1f;
    }
}
