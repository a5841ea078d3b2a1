/*
 * Runs the packaged weapon arena for five simulated seconds and checks that the weapons on show
 * reach their expected state, then drives the thruster wave and the blade ring by hand. Packaged
 * has to come first, since WeaponArena.Build relies on the world and content it sets up.
 */
using Velzo.Combat;
using Velzo.Data;
using Velzo.Debugging;
using Velzo.Engine.Serialization;
using Velzo.Foundation;
using Velzo.Game.Tests.Data;

namespace Velzo.Game.Tests.Combat;

public sealed class WeaponArenaTests
{
    private static World Packaged()
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        var w = new World("WeaponArena");
        w.MakeCurrent();
        ContentSource.Current = new ContentFolderSource();
        GameRandom.InitState(3);
        _ = GameTimerManager.I;
        return w;
    }

    [Fact]
    public void TheArenaShowsHoveringMissilesATrailABoltAFullMineLayerAndASpinningRing()
    {
        using var log = new LogCapture();
        var w = Packaged();
        var arena = WeaponArena.Build(w);
        bool hovered = false;
        for (int i = 0; i < 60 * 5; i++)
        {
            w.Tick(1f / 60f);
            // Hovering is a passing state, so one matching frame is enough to latch the flag. The
            // missile's height is tested separately and zeroed for the distance.
            hovered |= w.FindObjectsOfType<HoveringMissileBulletController>().Any(m => m.m_bUpdate && m.state == eHoveringBulletState.eHoveringBulletState_Hovering
                && m.Transform.Position.Y > 2f && Vector3.Distance(new Vector3(m.Transform.Position.X, 0f, m.Transform.Position.Z), arena.MissileTurret!.Transform.Position) < 4f);
        }

        Assert.True(hovered, "missiles hovered over their turret");
        Assert.True(arena.LaserBeam!.EffectsPlaced >= 3, $"{arena.LaserBeam.EffectsPlaced} trail effects");
        Assert.True(arena.Lightning!.LinePositions.Count > 2);
        Assert.All(arena.Mines!.Traps, t => Assert.NotNull(t));
        Assert.Equal(4, arena.Mines.Traps.Count);
        Assert.True(arena.Blades!.isUpdate);
        Assert.Equal(3, arena.Blades.blades.Count);
        Assert.NotEqual(Quaternion.Identity, arena.Blades.Transform.Rotation);

        arena.FireWave();
        // Read without a tick in between, so the three thrusters must be active as soon as
        // FireWave returns.
        var wave = w.FindObjectsOfType<ThrusterController>().Where(t => t.bUpdate).ToList();
        Assert.Equal(3, wave.Count);
        w.Tick(1f / 60f);
        // Emptying the ring first proves that the three blades counted after StartRing were newly
        // added.
        arena.Blades.Stop();
        Assert.Empty(arena.Blades.blades);
        arena.StartRing();
        Assert.Equal(3, arena.Blades.blades.Count);
        Assert.Empty(log.Errors);
    }
}
