/*
 * Checks two beam effects. LaserTests aim a LaserHitController at a terrain floor and follow its
 * hit marker and the trail effects it leaves by distance and by time. ChainLightningTests call
 * DarwLightning directly and inspect the generated points and the LineRenderer. Both helpers build
 * their object inactive, set its fields and activate it last, so that start-up code sees the
 * finished settings.
 */
using Velzo.Combat;
using Velzo.Engine.Rendering;

namespace Velzo.Game.Tests.Combat;

public sealed class LaserTests
{
    private const string Trail = "Effects/FX_LaserTrail";

    /// <summary>
    /// The beam runs along the object's own forward direction because RayStart is its transform, so
    /// lookAt aims it. The owner is set on the ColliderDamage next to the laser, from where it has
    /// to reach the placed effects.
    /// </summary>
    private static LaserHitController Laser(CombatWorld w, Vector3 at, Vector3 lookAt, GameObject? owner = null)
    {
        var obj = w.World.CreateObject("Laser", active: false);
        obj.Transform.Position = at;
        obj.Transform.LookAt(lookAt);
        var volume = obj.AddComponent<ColliderDamage>();
        volume.Owner = owner;
        var marker = w.World.CreateObject("LaserHitTerrain");
        var laser = obj.AddComponent<LaserHitController>();
        laser.RayStart = obj.Transform;
        laser.LaserHitTerrain = marker.Transform;
        laser.EffectModelName = Trail;
        obj.SetActive(true);
        return laser;
    }

    /// <summary>
    /// The box is 1 unit thick and centred at y = -0.5, which puts its upper face at y = 0. The
    /// marker height in the sweep test relies on that.
    /// </summary>
    private static void Floor(CombatWorld w)
    {
        var floor = Colliders.Box(w.World, "Floor", "Terrain", new Vector3(0f, -0.5f, 0f));
        floor.GetComponent<Velzo.Engine.Physics.BoxCollider>()!.Size = new Vector3(100f, 1f, 100f);
    }

    [Fact]
    public void WithNoTerrainInItsPathNothingMovesAndNothingIsPlaced()
    {
        using var w = new CombatWorld();
        Floor(w);
        // Aimed upwards from y = 5 to y = 8, so the ray misses the floor although there is one.
        var laser = Laser(w, new Vector3(0f, 5f, 0f), new Vector3(0f, 8f, 10f));
        var before = laser.LaserHitTerrain!.Position;
        w.Run(1f);
        Assert.Equal(before, laser.LaserHitTerrain.Position);
        Assert.Equal(0, laser.EffectsPlaced);
        Assert.Null(laser.lastEffect);
    }

    /// <summary>
    /// The beam points straight down and slides 10 units in steps of 1/6. An effect is due once 3
    /// units have been passed, so gaps come out between 3 and 3.5, giving four effects near 0, 3, 6
    /// and 9.
    /// </summary>
    [Fact]
    public void ASweepOfTenUnitsLeavesAnEffectAboutEveryThreeUnitsOwnedByTheBeamsOwner()
    {
        using var w = new CombatWorld();
        Floor(w);
        var owner = w.World.CreateObject("Owner");
        var laser = Laser(w, new Vector3(0f, 5f, 0f), new Vector3(0f, 0f, 0f), owner);
        var placed = new List<Vector3>();
        for (int i = 0; i <= 60; i++)
        {
            laser.Transform.Position = new Vector3(i * (10f / 60f), 5f, 0f);
            w.Frames(1);
            // A changed position of lastEffect is taken as a new placement.
            if (laser.lastEffect != null && (placed.Count == 0 || placed[^1] != laser.lastEffect.Transform.Position))
            {
                placed.Add(laser.lastEffect.Transform.Position);
                Assert.Same(owner, laser.lastEffect.GetComponent<GroundColliderDamage>()!.Owner);
            }
        }

        Assert.Equal(4, placed.Count);
        for (int i = 1; i < placed.Count; i++)
        {
            Assert.InRange(placed[i].X - placed[i - 1].X, 3f, 3.5f);
        }

        Assert.InRange(laser.LaserHitTerrain!.Position.X, 9.9f, 10.1f);
        Assert.Equal(0f, laser.LaserHitTerrain.Position.Y, 3);
    }

    /// <summary>
    /// Standing still, time takes over from distance: one effect at the start, a second by 2.1 s
    /// and a third by 4.1 s.
    /// </summary>
    [Fact]
    public void HeldStillItLeavesOneEffectThenANewOneEveryTwoSeconds()
    {
        using var w = new CombatWorld();
        Floor(w);
        var laser = Laser(w, new Vector3(0f, 5f, 0f), new Vector3(0f, 0f, 1f));
        w.Run(1.9f);
        Assert.Equal(1, laser.EffectsPlaced);
        w.Run(0.2f);
        Assert.Equal(2, laser.EffectsPlaced);
        w.Run(2f);
        Assert.Equal(3, laser.EffectsPlaced);
    }

    /// <summary>
    /// There is no floor here, so the marker's visibility follows the component's Enabled flag and
    /// does not need a terrain hit.
    /// </summary>
    [Fact]
    public void TheMarkerIsShownWithTheLaserAndHiddenWithoutIt()
    {
        using var w = new CombatWorld();
        var laser = Laser(w, new Vector3(0f, 5f, 0f), Vector3.Zero);
        Assert.True(laser.LaserHitTerrain!.GameObject.ActiveSelf);
        laser.Enabled = false;
        Assert.False(laser.LaserHitTerrain.GameObject.ActiveSelf);
        laser.Enabled = true;
        Assert.True(laser.LaserHitTerrain.GameObject.ActiveSelf);
    }
}

public sealed class ChainLightningTests
{
    private static (ChainLightning Bolt, LineRenderer Line) Bolt(CombatWorld w, float detail = 1f)
    {
        var obj = w.World.CreateObject("Bolt", active: false);
        var line = obj.AddComponent<LineRenderer>();
        var bolt = obj.AddComponent<ChainLightning>();
        bolt.detail = detail;
        obj.SetActive(true);
        return (bolt, line);
    }

    /// <summary>
    /// Detail is the limit at which splitting stops: 1 gives four rounds of halving, so 16 segments
    /// and 17 points, and 20 allows no split, leaving the two ends. Zero and negative values would
    /// never end the splitting, so they fall back to the result for 1 and log one error. Height is
    /// 1 + 1.5 = 2.5 throughout.
    /// </summary>
    [Theory]
    [InlineData(1f, 17)]
    [InlineData(20f, 2)]
    [InlineData(0f, 17)]
    [InlineData(-3f, 17)]
    public void TheDetailSetsTheNumberOfPointsAndAllLieAtTheRaisedHeight(float detail, int points)
    {
        using var w = new CombatWorld();
        var (bolt, line) = Bolt(w, detail);
        bolt.StartPosition = new Vector3(0f, 1f, 0f);
        bolt.EndPostion = new Vector3(12f, 1f, 4f);
        bolt.yOffset = 1.5f;
        bolt.DarwLightning();
        Assert.Equal(points, bolt.LinePositions.Count);
        Assert.Equal(points, line.PositionCount);
        Assert.All(bolt.LinePositions, p => Assert.Equal(2.5f, p.Y, 4));
        Assert.Equal(new Vector3(0f, 2.5f, 0f), bolt.LinePositions[0]);
        Assert.Equal(new Vector3(12f, 2.5f, 4f), bolt.LinePositions[^1]);
        Assert.Equal(detail <= 0f ? 1 : 0, w.Log.Errors.Count(m => m.Contains("detail", StringComparison.Ordinal)));
    }

    [Fact]
    public void OnASlopeEveryPointKeepsTheHeightOfTheStraightLine()
    {
        using var w = new CombatWorld();
        var (bolt, _) = Bolt(w);
        bolt.StartPosition = new Vector3(0f, 0f, 0f);
        bolt.EndPostion = new Vector3(16f, 8f, 0f);
        bolt.DarwLightning();
        var heights = bolt.LinePositions.Select(p => p.Y).ToList();
        Assert.Equal(heights.OrderBy(h => h), heights);
        // The rise of 8 is split into 16 equal steps of 0.5, so h × 16 / 8 must be a whole number.
        // Random displacement that touched Y would break this.
        Assert.All(heights, h => Assert.Equal(0f, (h * 16f / 8f) % 1f, 3));
    }

    /// <summary>
    /// A long bolt is drawn first because the short one must wipe it; returning early without
    /// clearing would leave the old line on screen.
    /// </summary>
    [Fact]
    public void EndsFourApartClearTheLineEvenAfterABolt()
    {
        using var w = new CombatWorld();
        var (bolt, line) = Bolt(w);
        bolt.EndPostion = new Vector3(10f, 0f, 0f);
        bolt.DarwLightning();
        Assert.True(line.PositionCount > 2);
        bolt.EndPostion = new Vector3(4f, 0f, 0f);
        bolt.DarwLightning();
        Assert.Equal(0, line.PositionCount);
        Assert.Empty(bolt.LinePositions);
    }

    /// <summary>
    /// The same seed is set twice, and the first gameplay value must still be next after two bolts.
    /// That the bolts differ proves they do draw random numbers, so the final check is not empty.
    /// </summary>
    [Fact]
    public void TheBoltDrawsFromItsOwnStreamAndLeavesTheGameplayDrawsAlone()
    {
        using var w = new CombatWorld();
        var (bolt, _) = Bolt(w);
        var rnd = RandomStreams.Of(w.World).Gameplay;
        rnd.InitState(5);
        float expected = rnd.Value;
        rnd.InitState(5);
        bolt.EndPostion = new Vector3(10f, 0f, 0f);
        bolt.DarwLightning();
        var first = bolt.LinePositions.ToList();
        bolt.DarwLightning();
        Assert.NotEqual(first, bolt.LinePositions.ToList());
        Assert.Equal(expected, rnd.Value);
    }
}
