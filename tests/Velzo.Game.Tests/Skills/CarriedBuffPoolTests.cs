/*
 * Checks the pooling of buffs that stay on a carrier: a reused buff must equal a fresh one, steady
 * hits must not allocate, reserved buffs must serve only their own row, and a flame that shared
 * its hurt list must not be reused. The tests give buffs through the enemies' buff containers and
 * watch object identity and the counters of BuffMgr. Fields and Describe turn a buff into text
 * lines, so that two instances can be compared by content although they live in different worlds.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Property;
using Table;
using Velzo.Combat;
using Velzo.Foundation;
using Velzo.Skills;
using static Velzo.Game.Tests.Skills.BuffRig;

namespace Velzo.Game.Tests.Skills;

// Counts steady allocations: runs alone.
[Collection(Velzo.TestSupport.ProcessWideCollection.Name)]
public class CarriedBuffPoolTests
{
    /// <summary>A row per carried pooled kind, with the columns its kind reads and a stacking rule.</summary>
    public static TheoryData<BuffType, string> Kinds => new()
    {
        { BuffType.Flame, """{"hurtValue": 1, "hurtTime": 0.2, "duration": 1, "MaxBuffAddCount": 3, "BuffAddFunction": "*2", "tweenParam1": 0.3, "tweenParam2": [0.5, 0.2], "ejectMax": 3, "range": 0.1}""" },
        { BuffType.SlowDown, """{"tweenParam1": 0.6, "duration": 1, "MaxBuffAddCount": 3, "BuffAddFunction": "*0.5"}""" },
        { BuffType.Freeze, """{"tweenParam1": 0.2, "duration": 1, "MaxBuffAddCount": 3, "BuffAddFunction": "-0.5"}""" },
        { BuffType.Stun, """{"tweenParam1": 1, "duration": 1, "IsResetBuff": true}""" },
        { BuffType.StunBreakSkill, """{"tweenParam1": 1, "duration": 1}""" },
        { BuffType.Vulnerable, """{"duration": 1, "hurtValue": 2, "hurtTime": 0.25, "MaxBuffAddCount": 2}""" },
        { BuffType.HitDown, """{"duration": 1, "triggerTime": 0.1}""" },
        { BuffType.HitFlyEx, """{"duration": 1, "triggerTime": 0.3, "range": 10, "tweenParam2": [2, 5, 0.3, 1]}""" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AReusedBuffIsFieldForFieldAFreshOneAndActsTheSame(BuffType kind, string columns)
    {
        // The reused one: given, stacked, run to its end on one enemy, then given to another.
        using var used = new BuffRig(Row(1, kind, columns));
        // The two carriers stand on opposite sides, so a position kept from the first life would
        // differ from the one in the second.
        var first = used.Enemy(MonsterWeightType.Big, at: new Vector3(-4f, 0f, 0f), name: "first");
        var target = used.Enemy(MonsterWeightType.Big, at: new Vector3(4f, 0f, 0f), name: "target");
        used.Frames(1);
        // The second Give on the same enemy exercises the row's stacking rule, so the first life
        // also leaves changed stack state behind for the reuse to clear.
        var old = Give(first);
        Give(first);
        used.Run(2f);
        Assert.DoesNotContain(old, first.buffCtr!.buffList);
        // Seeded again right before the give, here and in the fresh world, so both buffs draw the
        // same random numbers from then on.
        GameRandom.InitState(3);
        var reused = Give(target);
        // Without this check the comparison below could pass by comparing two newly built buffs.
        Assert.Same(old, reused);

        // The fresh one, in the same world without the first life.
        using var fresh = new BuffRig(Row(1, kind, columns));
        // The first enemy gets no buff here, but has to exist so that both worlds hold the same
        // enemies in the same places.
        fresh.Enemy(MonsterWeightType.Big, at: new Vector3(-4f, 0f, 0f), name: "first");
        var freshTarget = fresh.Enemy(MonsterWeightType.Big, at: new Vector3(4f, 0f, 0f), name: "target");
        fresh.Frames(1);
        GameRandom.InitState(3);
        var made = Give(freshTarget);
        Assert.NotSame(old, made);

        // Compared straight after the give, before any tick can overwrite a value left over from
        // the first life.
        Assert.Equal(Fields(made), Fields(reused));
        // Clearing both call logs limits the comparison to what the buffs cause from here on.
        target.Calls.Clear();
        freshTarget.Calls.Clear();
        used.Run(1.5f);
        fresh.Run(1.5f);
        Assert.Equal(freshTarget.Calls, target.Calls);
        Assert.Equal(freshTarget.Taken, target.Taken);
        // The rows last 1 s and the run took 1.5 s, so this second comparison also covers the
        // state after the buffs' end.
        Assert.Equal(Fields(made), Fields(reused));
    }

    [Fact]
    public void SteadyHitsGivingCarriersTheirBuffsAllocateNothing()
    {
        using var rig = new BuffRig(
            Row(1, BuffType.Flame, """{"hurtValue": 1, "hurtTime": 0.5, "duration": 0.6}"""),
            Row(2, BuffType.Vulnerable, """{"duration": 0.4}"""));
        // The large health keeps the enemies alive through the volleys, and the spacing of 3 keeps
        // them apart.
        var enemies = Enumerable.Range(0, 6).Select(i => rig.Enemy(hp: 1e6f, at: new Vector3(i * 3f, 0f, 0f))).ToList();
        rig.Frames(1);
        void Volley(int rounds)
        {
            for (int i = 0; i < rounds; i++)
            {
                var e = enemies[i % enemies.Count];
                // With six enemies, rounds 0 to 5 give row 1 to each in turn, rounds 6 to 11 give
                // row 2, and so on. An enemy is hit every 42 frames and gets the same row again
                // after 84.
                e.buffCtr!.AddBuff(1 + (i / enemies.Count % 2), 10f, e.Transform.Position, 0f, 0f, ReleaserType.eWeapon);
                rig.Frames(7);
            }
        }

        BuffPoolTests.AssertWarmVolleysBuildAndAllocateNothing(Volley);
        // Guards against an empty success: buffs that did nothing would allocate nothing either.
        Assert.True(enemies.All(e => e.Taken > 100f), string.Join(",", enemies.Select(e => e.Taken)));
    }

    [Fact]
    public void ReservedBuffsAreTheOnesTheNextCarriersGetAndOnlyForTheirRow()
    {
        using var rig = new BuffRig(
            Row(1, BuffType.Flame, """{"hurtValue": 1, "hurtTime": 0.5, "duration": 3}"""),
            Row(2, BuffType.Flame, """{"hurtValue": 1, "hurtTime": 0.5, "duration": 3}"""),
            Row(3, BuffType.Lightning, """{"duration": 3}"""));
        var enemies = Enumerable.Range(0, 4).Select(i => rig.Enemy(at: new Vector3(i * 3f, 0f, 0f))).ToList();
        rig.Frames(1);
        var mgr = BuffMgr.I;
        // Only the flame reservation builds anything. The lightning row adds nothing, so both
        // counters stand at 3 after the two calls.
        mgr.Reserve(BuffMgr.FindRow(1), 3);
        mgr.Reserve(BuffMgr.FindRow(3), 3);
        Assert.Equal(3, mgr.BuiltCount);
        Assert.Equal(3, mgr.PooledCount);

        for (int i = 0; i < 3; i++)
        {
            enemies[i].buffCtr!.AddBuff(1, 10f, Vector3.Zero, 0f, 0f, ReleaserType.eWeapon);
        }

        Assert.Equal(3, mgr.BuiltCount);
        // Row 2 is a flame as well, but the pool goes by row, so this builds a fourth buff. The
        // next line builds the fifth, because the three reserved for row 1 are already on
        // carriers.
        enemies[3].buffCtr!.AddBuff(2, 10f, Vector3.Zero, 0f, 0f, ReleaserType.eWeapon);
        enemies[3].buffCtr!.AddBuff(1, 10f, Vector3.Zero, 0f, 0f, ReleaserType.eWeapon);
        Assert.Equal(5, mgr.BuiltCount);
        rig.Run(1f);
        Assert.All(enemies, e => Assert.True(e.Taken > 0f));
    }

    [Fact]
    public void AFlameThatHandsItsChainOnIsNotPooledAndTheTakerComesBackWithItsOwnList()
    {
        // The first spread chance is 1, so the flame surely passes from a to b, which is 1.5 away
        // and within the range of 3. The enemy at 30 stays out of reach.
        using var rig = new BuffRig(Row(1, BuffType.Flame, """{"hurtValue": 1, "hurtTime": 0.5, "triggerTime": 0.1, "duration": 0.5, "range": 3, "ejectMax": 3, "tweenParam2": [1, 1, 1]}"""));
        var a = rig.Enemy(at: Vector3.Zero, name: "a");
        var b = rig.Enemy(at: new Vector3(1.5f, 0f, 0f), name: "b");
        var far = rig.Enemy(at: new Vector3(30f, 0f, 0f), name: "far");
        rig.Frames(1);
        var source = a.buffCtr!.AddBuff(1, 10f, a.Transform.Position, 0f, 0f, ReleaserType.eWeapon)!;
        rig.Frames(2);
        var taker = b.buffCtr!.GetBuffByID(1)!;
        Assert.NotNull(taker);
        // Source and taker hold the very same list, so a reuse of the source would touch a list
        // the taker still works with.
        Assert.Same(source.hurtList, taker.hurtList);
        Assert.False(source.Recyclable);

        rig.Run(2f);
        // Both flames are over by now. The new one may be any object but the source, and its list
        // must name its own carrier alone.
        var next = far.buffCtr!.AddBuff(1, 10f, far.Transform.Position, 0f, 0f, ReleaserType.eWeapon)!;
        Assert.NotSame(source, next);
        Assert.NotSame(source.hurtList, next.hurtList);
        Assert.Equal(["far"], next.hurtList.Select(o => o.Name));
    }

    /// <summary>
    /// Uses the same numbers for every give, so two buffs can differ only through their carrier or
    /// their past.
    /// </summary>
    private static BaseBuff Give(StatusEnemy e) =>
        e.buffCtr!.AddBuff(1, 10f, e.Transform.Position, 20f, 0.5f, ReleaserType.eWeapon)!;

    /// <summary>Every field of the buff down to <see cref="BaseBuff"/>, objects by name, lists by content.</summary>
    private static List<string> Fields(BaseBuff buff)
    {
        // Climbs the class chain with DeclaredOnly, because reflection does not return the private
        // fields of a base class when asked on the derived type. The type name in each line keeps
        // fields of equal name apart.
        var lines = new List<string>();
        for (var t = buff.GetType(); t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A list made on first use counts as empty before it is made.
                var v = f.GetValue(buff) ?? (f.FieldType != typeof(string) && typeof(IEnumerable).IsAssignableFrom(f.FieldType) ? Array.Empty<object>() : null);
                lines.Add(t.Name + "." + f.Name + " = " + Describe(v));
            }
        }

        // The content of a list cannot tell whose list it is, so this line compares references.
        // The private field is looked up by its name; renaming it makes this throw.
        lines.Add("hurtList is its own: " + ReferenceEquals(buff.hurtList, typeof(BaseBuff).GetField("_ownHurtList", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(buff)));
        return lines;
    }

    /// <summary>
    /// The order of the arms matters: a string is also enumerable and would be split into
    /// characters further down. Other reference types yield only their type name and delegates only
    /// their number of subscribers, so separate but equal instances match. A list holding an object
    /// named far becomes [object far].
    /// </summary>
    private static string Describe(object? v) => v switch
    {
        null => "null",
        GameObject o => "object " + o.Name,
        Component c => "component of " + c.GameObject.Name,
        TableBuff row => "row " + row.ID.ToString(CultureInfo.InvariantCulture),
        Delegate d => "delegate " + d.GetInvocationList().Length.ToString(CultureInfo.InvariantCulture),
        string s => "\"" + s + "\"",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        IEnumerable e => "[" + string.Join(", ", e.Cast<object?>().Select(Describe)) + "]",
        _ => v.GetType().IsValueType ? v.ToString()! : v.GetType().Name,
    };
}
