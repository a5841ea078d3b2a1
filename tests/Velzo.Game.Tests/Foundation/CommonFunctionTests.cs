/*
 * Pins down the results of the static helpers in CommonFunction, from number and text formatting
 * to geometry, random draws and physics queries. The first class starts every case with a fresh
 * current world and a fixed random seed, because some helpers draw from RecordRandom. The second
 * class builds small scenes of colliders on named layers and resets the layer table after each
 * case. Random helpers are tested either by reseeding and comparing two runs or by closing their
 * ranges to one value, which makes the result exact.
 */
using System.Globalization;
using Common;
using Property;
using Velzo.Engine.Physics;
using Velzo.Game.Tests.Data;
using Velzo.Skills;

namespace Velzo.Game.Tests.Foundation;

/// <summary>The shared utilities: numbers, templates, curves, random picks, meshes, formulas and the overlap buffer.</summary>
public class CommonFunctionTests
{
    /// <summary>
    /// xUnit makes a new instance for each case, so the world and the seed are set anew every time
    /// and no case depends on the draws of another.
    /// </summary>
    public CommonFunctionTests()
    {
        new World("Utilities").MakeCurrent();
        RecordRandom.Seed(5);
    }

    /// <summary>
    /// The unit changes at 1,000,000 (K), 100,000,000 (M) and 100,000,000,000 (B), and the division
    /// drops the rest without rounding: 99,999,999 becomes 99999K, not 100000K. Values below the
    /// first limit, negative ones such as -5 included, are written in full.
    /// </summary>
    [Theory]
    [InlineData(999_999L, "999999")]
    [InlineData(1_000_000L, "1000K")]
    [InlineData(99_999_999L, "99999K")]
    [InlineData(100_000_000L, "100M")]
    [InlineData(99_999_999_999L, "99999M")]
    [InlineData(100_000_000_000L, "100B")]
    [InlineData(-5L, "-5")]
    [InlineData(0L, "0")]
    [InlineData(long.MaxValue, "9223372036B")]
    public void HitNumbersAreCompact(long value, string expected) => Assert.Equal(expected, CommonFunction.GetHitNumString(value));

    /// <summary>
    /// A known name wins over the default after the equals sign, so {name=Bob} still gives Ann, and
    /// an unknown name without a default gives an empty text. Only the first equals sign splits,
    /// which is why {eq=a=b} gives a=b. A backslash keeps the braces and is itself removed, and
    /// empty or unclosed braces stay as they are.
    /// </summary>
    [Theory]
    [InlineData("Hi {name}!", "Hi Ann!")]
    [InlineData("{x=7}", "7")]
    [InlineData("{name=Bob}", "Ann")]
    [InlineData("\\{name}", "{name}")]
    [InlineData("a{}b", "a{}b")]
    [InlineData("a{b", "a{b")]
    [InlineData("{missing}", "")]
    [InlineData("{eq=a=b}", "a=b")]
    [InlineData("", "")]
    public void TemplateVariablesFillByName(string text, string expected)
    {
        var vars = new Dictionary<string, string> { ["name"] = "Ann" };
        Assert.Equal(expected, CommonFunction.ReplaceStringByTemplateVars(text, vars));
    }

    [Fact]
    public void PositionalParametersFillWhatHasPartsAndLogOncePerText()
    {
        using var log = new LogCapture();
        Assert.Equal("a and b", CommonFunction.ReplaceStringByParam("{0} and {1}", "a,b"));
        // The parameter text has one part, so {0} is filled in both places while {1} stays visible
        // and an error is logged.
        Assert.Equal("x {1} x", CommonFunction.ReplaceStringByParam("{0} {1} {0}", "x"));
        Assert.Equal("unchanged {0}", CommonFunction.ReplaceStringByParam("unchanged {0}", null));
        Assert.Equal("q {3}", CommonFunction.ReplaceStringByParam("q {3}", "a"));
        Assert.Equal("q {3}", CommonFunction.ReplaceStringByParam("q {3}", "b"));
        // One error belongs to the text with the unfilled {1} and one to "q {3}", whose second use
        // logs nothing more even though its parameter differs. A null parameter returns the text
        // untouched without an error.
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void BezierListStartsAfterTheStartAndEndsOnTheEnd()
    {
        var start = Vector3.Zero;
        var control = new Vector3(0, 4, 0);
        var end = new Vector3(4, 0, 0);
        Assert.Equal([end], CommonFunction.GetBeizerPointList(start, control, end, 1));
        var four = CommonFunction.GetBeizerPointList(start, control, end, 4);
        Assert.Equal(4, four.Count);
        // The points lie at t = 1/4, 2/4, 3/4 and 4/4, so index 1 is the middle of the curve. The
        // start is left out: a count of 1 gives just the end and a count of 0 an empty list.
        Assert.Equal(CommonFunction.Bezier(start, control, end, 0.5f), four[1]);
        Assert.Equal(end, four[^1]);
        Assert.Empty(CommonFunction.GetBeizerPointList(start, control, end, 0));
        // The four-point form takes both controls before the end. At 0.5 the weights are 1/8, 3/8,
        // 3/8 and 1/8, so x is 1.5 + 0.5 and y is 1.5 + 0.5.
        Assert.Equal(new Vector3(2, 2, 0), CommonFunction.Bezier(start, new Vector3(0, 4, 0), new Vector3(4, 0, 0), new Vector3(4, 4, 0), 0.5f));
    }

    [Fact]
    public void RandomListMovesEveryItemAndEmptiesTheSource()
    {
        var source = new List<int> { 1, 2, 3, 4, 5 };
        var shuffled = CommonFunction.RandomList(source);
        Assert.Empty(source);
        Assert.Equal([1, 2, 3, 4, 5], shuffled.Order());

        // The constructor used the same seed and the first shuffle was the first draw after it, so
        // seeding again must repeat the order. A draw added before that shuffle would break this.
        RecordRandom.Seed(5);
        Assert.Equal(shuffled, CommonFunction.RandomList(new List<int> { 1, 2, 3, 4, 5 }));
    }

    /// <summary>
    /// The upper bound is exclusive: 0 to 5 holds five values, so asking for five succeeds. Asking
    /// for five out of 0 to 3 gives the three that exist and logs an error, and the empty range 4
    /// to 4 gives none.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 20, 3)]
    [InlineData(5, 0, 5, 5)]
    [InlineData(5, 0, 3, 3)]
    [InlineData(2, 4, 4, 0)]
    public void DistinctDrawsNeverLoopForeverAndStayInRange(int count, int min, int max, int expected)
    {
        using var log = new LogCapture();
        var values = CommonFunction.GetDiscontinuousRandomValue(count, min, max);
        Assert.Equal(expected, values.Count);
        Assert.Equal(values.Count, values.Distinct().Count());
        Assert.All(values, v => Assert.InRange(v, min, max - 1));
        Assert.Equal(expected < count, log.Errors.Any());
    }

    /// <summary>
    /// A segment count of 0 falls back to 10. Two rings of 10 and two centre points make 22
    /// vertices, and 10 triangles for each cap plus 20 for the side make 40. The centres come last,
    /// at 20 and 21, and the far ring starts at 10. The 60 degrees are the full opening, so the far
    /// radius is 10 * tan(30°), about 5.77.
    /// </summary>
    [Fact]
    public void ConeMeshWithZeroSegmentsHasTenSegments()
    {
        var mesh = CommonFunction.BuildConeMesh(60f, 0, new RangeValue(2f, 10f), new Vector3(0, 1, 0));
        Assert.Equal(22, mesh.VertexCount);
        Assert.Equal(40, mesh.TriangleIndexCount / 3);
        Assert.Equal(new Vector3(0, 1, 2), mesh.Vertices[20]);
        Assert.Equal(new Vector3(0, 1, 10), mesh.Vertices[21]);
        var far = mesh.Vertices[10] - new Vector3(0, 1, 0);
        Assert.Equal(10f, far.Z, 3);
        Assert.Equal(10f * MathF.Tan(30f * MathF.PI / 180f), MathF.Sqrt((far.X * far.X) + (far.Y * far.Y)), 3);
        Assert.Equal(18, CommonFunction.BuildConeMesh(60f, 8, new RangeValue(1f, 2f), Vector3.Zero).VertexCount);
    }

    /// <summary>
    /// B - A with A = -2 must give 5, which fails if the minus signs are simply joined in the text.
    /// A formula that cannot be read, such as "B +", gives 0 and does not throw.
    /// </summary>
    [Theory]
    [InlineData("B * 2 + A", 3f, 1f, 0f, 7f)]
    [InlineData("Abs(B - L)", 2f, 0f, 5f, 3f)]
    [InlineData("B - A", 3f, -2f, 0f, 5f)]
    [InlineData("(B + A) / L", 1f, 0.5f, 3f, 0.5f)]
    [InlineData("B * 0.5", 3f, 0f, 0f, 1.5f)]
    [InlineData("B +", 1f, 0f, 0f, 0f)]
    public void FormulasTakeTheirValuesAsParameters(string formula, float b, float a, float l, float expected)
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so this culture shows that 0.5 in a formula, and values
        // such as 0.5 passed in, are read the same way whatever the machine's settings.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var log = new LogCapture();
            var values = new Dictionary<string, float> { ["B"] = b, ["A"] = a, ["L"] = l };
            Assert.Equal(expected, CommonFunction.Calculate(formula, values), 4);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void RandomPointAroundATransformTurnsOnlyOnce()
    {
        var w = new World();
        var origin = w.CreateObject("origin").Transform;
        origin.Position = new Vector3(10, 0, 0);
        origin.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // Equal bounds leave nothing to chance: angle 0 and distance 5. The quarter turn about Y
        // takes forward from +Z to +X, which gives x = 10 + 5. If the rotation were applied twice
        // the point would be at x = 10, z = -5.
        var p = CommonFunction.GetRandomPoint(0, 0, 5f, 5f, origin);
        Assert.Equal(15f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);

        // Without a transform the point is taken around zero, and an angle of 90 degrees points
        // along +X.
        var q = CommonFunction.GetRandomPoint(90, 90, 2, 2);
        Assert.Equal(2f, q.X, 4);
        Assert.Equal(0f, q.Z, 4);
    }

    [Fact]
    public void OverlapReportsAtMostTheBufferSize()
    {
        var w = new World();
        for (int i = 0; i < 250; i++)
        {
            var o = w.CreateObject("c" + i);
            // The integer division makes rows of 16, so the 250 spheres lie within 4.5 units on
            // both axes and the query radius of 50 reaches them all. The 200 below therefore comes
            // from the buffer's size and not from the distance.
            o.Transform.Position = new Vector3(i % 16 * 0.3f, 0, i / 16 * 0.3f);
            o.AddComponent<SphereCollider>().Radius = 0.2f;
        }

        Assert.Equal(200, CommonFunction.OverlapSphere(new Vector3(2, 0, 2), 50f, -1));
        Assert.All(CommonFunction.colliders, c => Assert.NotNull(c));
        Assert.Equal(0, CommonFunction.OverlapSphere(new Vector3(500, 0, 0), 1f, -1));
        Assert.True(CommonFunction.CheckBetweenObstacle(new Vector3(-5, 0, 0), new Vector3(10, 0, 0), -1));
        // With one end missing there is no line to test, and the answer is that nothing is in the
        // way.
        Assert.False(CommonFunction.CheckBetweenObstacle(null, w.CreateObject("x"), -1));
    }

    [Theory]
    [InlineData(BuffType.Repel, true)]
    [InlineData(BuffType.Gravity, true)]
    [InlineData(BuffType.Scope, true)]
    [InlineData(BuffType.HitFly, true)]
    [InlineData(BuffType.RangeAddOtherBuff, true)]
    [InlineData(BuffType.Flame, false)]
    [InlineData(BuffType.None, false)]
    public void RangeBuffs(BuffType type, bool expected) => Assert.Equal(expected, CommonFunction.IsRangeBuff(type));

    [Fact]
    public void SmallObjectHelpers()
    {
        Assert.Equal("Enemy_1", CommonFunction.GetTemplateObjectName("templates/Enemy/Enemy_1"));
        Assert.Equal(string.Empty, CommonFunction.GetTemplateObjectName(null));
        var w = new World();
        var root = w.CreateObject("root");
        var child = w.CreateObject("child", root.Transform);
        var grandChild = w.CreateObject("grand", child.Transform);
        CommonFunction.SetObjectCamp(root, Velzo.Combat.Camp.Player);
        // The camp is written to the object and its direct children but goes no deeper, so the
        // grandchild keeps its default tag. Setting None afterwards changes nothing, and the
        // Player tag stays.
        Assert.Equal(("Player", "Player", "Untagged"), (root.Tag, child.Tag, grandChild.Tag));
        CommonFunction.SetObjectCamp(root, Velzo.Combat.Camp.None);
        Assert.Equal("Player", root.Tag);
        CommonFunction.HideSceneObject(root);
        Assert.Equal(CommonFunction.RemovePos, root.Transform.Position);
        Assert.Equal(36, CommonFunction.GetGuid().Length);
        Assert.Equal(new Vector3(-5, 0, 0), CommonFunction.GetScalePosition(Vector3.Zero, new Vector3(10, 0, 0), 0.5f));
        Assert.Equal(90f, CommonFunction.AngleSigned(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
    }
}

/// <summary>Physics helpers that look at layers and surfaces.</summary>
public class CommonFunctionPhysicsTests : IDisposable
{
    // The layer numbers of content/layers.json.
    private static readonly int Enemy = Layers.NameToLayer("Enemy");
    private static readonly int InteractiveObject = Layers.NameToLayer("InteractiveObject");
    private static readonly int GetHit = Layers.NameToLayer("GetHit");
    private static readonly int Terrain = Layers.NameToLayer("Terrain");

    /// <summary>
    /// The layer table is shared static state, so it is reset after each case for the tests that
    /// follow.
    /// </summary>
    public void Dispose() => Layers.Reset();

    [Fact]
    public void TheControllerBehindAHitObjectFollowsItsLayer()
    {
        var w = new World();
        var enemy = w.CreateObject("enemy", null, Enemy);
        var enemyCtrl = enemy.AddComponent<Velzo.Enemies.IEnemyController>();
        var barrel = w.CreateObject("barrel", null, InteractiveObject);
        var barrelCtrl = barrel.AddComponent<Velzo.Combat.HitObjectController>();
        // The part has no controller of its own and sits on the same layer as its parent, so the
        // lookup has to climb to the barrel.
        var part = w.CreateObject("part", barrel.Transform, InteractiveObject);
        var player = w.CreateObject("player").AddComponent<Velzo.Player.NewCarController>();
        var box = w.CreateObject("box", null, GetHit);
        box.AddComponent<Velzo.Combat.GetHitBox>().baseController = player;
        var enemyBox = w.CreateObject("enemyBox", null, GetHit);
        enemyBox.AddComponent<Velzo.Combat.GetHitBox>().baseController = enemyCtrl;

        Assert.Same(enemyCtrl, CommonFunction.GetTriggerController(enemy));
        Assert.Same(barrelCtrl, CommonFunction.GetTriggerController(part));
        // On the GetHit layer the box's controller is returned only when the box is marked as the
        // player's. The enemy's box stays unmarked, so it gives null below although its
        // baseController is set.
        Assert.Null(CommonFunction.GetTriggerController(box));
        box.GetComponent<Velzo.Combat.GetHitBox>()!.IsPlayer = true;
        Assert.Same(player, CommonFunction.GetTriggerController(box));
        Assert.Null(CommonFunction.GetTriggerController(enemyBox));
        Assert.Null(CommonFunction.GetTriggerController(w.CreateObject("plain")));
    }

    [Fact]
    public void ReflectionOffAWall()
    {
        var w = new World();
        var wall = w.CreateObject("wall", null, Terrain);
        wall.Transform.Position = new Vector3(0, 0, 5);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 1);
        var mask = 1 << Terrain;
        var dir = Vector3.Normalize(new Vector3(1, 0, 1));
        // The near face of the wall is at z = 4.5 and the diagonal ray meets it at x = 4.5, inside
        // the half width of 5. The normal is -Z, so only the z part of the direction changes sign.
        var reflected = CommonFunction.GetReflect(Vector3.Zero, dir, mask, out var normal);
        Assert.Equal(-1f, normal.Z, 3);
        Assert.Equal(dir.X, reflected.X, 3);
        Assert.Equal(-dir.Z, reflected.Z, 3);
        // A ray that hits nothing returns zero for the direction and also sets the normal to zero,
        // so a caller can recognise the miss.
        Assert.Equal(Vector3.Zero, CommonFunction.GetReflect(Vector3.Zero, -Vector3.UnitX, mask, out normal));
        Assert.Equal(Vector3.Zero, normal);
    }

    /// <summary>
    /// Line of fire from a gun 1.5 up to an actor 6 away: the floor the actor stands on (its top at
    /// height 0) does not stand between them, a wall does, and so does a floor the line dips through.
    /// </summary>
    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(-0.001f, false, false)]
    [InlineData(0.3f, false, false)]
    [InlineData(0f, true, true)]
    [InlineData(-0.6f, false, true)]
    public void TheFloorUnderATargetIsNoObstacleButAWallIs(float targetHeight, bool wallBetween, bool blocked)
    {
        var w = new World();
        var floor = w.CreateObject("floor", null, Terrain);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        if (wallBetween)
        {
            var wall = w.CreateObject("wall", null, Terrain);
            wall.Transform.Position = new Vector3(0, 1.5f, 3);
            wall.AddComponent<BoxCollider>().Size = new Vector3(10, 3, 1);
        }

        // For a target at -0.6 the line enters the floor at about z = 4.3, well before the target,
        // and is blocked. At -0.001 it does so only about 0.004 before the end, which still counts
        // as standing on the floor. With the wall the line passes z = 3 at height 0.75, inside the
        // wall's 0 to 3.
        Assert.Equal(blocked, CommonFunction.CheckBetweenObstacle(new Vector3(0, 1.5f, 0), new Vector3(0, targetHeight, 6), 1 << Terrain));
    }
}
