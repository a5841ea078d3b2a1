/*
 * Checks two HUD widgets: the temporary weapon bar, with its rotating icons and use count, and the
 * accessory notice, which shows queued messages one after another. The bar tests add the weapon
 * rows they need, build a bar with Bar, fill it with Fill and then push its timer or spend uses.
 * The notice tests queue messages and step the widget by hand, or pick up ids that have no row.
 */
using QuarnelUI;
using Table;
using Velzo.Game.Tests.Combat;

namespace Velzo.Game.Tests.Hud;

public sealed class TempWeaponAndNoticeTests
{
    private static TempWeaponUI Bar(CombatWorld c, int slots)
    {
        var bar = c.World.CreateObject("TempWeapon").AddComponent<TempWeaponUI>();
        for (int i = 0; i < slots; i++)
        {
            bar.FlyWeapons.Add(new FlyIcon());
        }

        return bar;
    }

    // As the HUD does: fill the bar, then show it.
    private static void Fill(TempWeaponUI bar, uint[] ids, int count)
    {
        bar.InitTempWeapons(ids, count);
        // Activation comes after the data is set, and it also brings back a bar that switched
        // itself off when its uses ran out.
        bar.GameObject.SetActive(true);
    }

    private static void AddWeapons(params uint[] ids)
    {
        var table = DataCache.GetTable<TableWeapon>();
        // The table comes from a cache, so a row is added only if its id is absent. The filter is
        // evaluated lazily, one id at a time, so an id repeated in the arguments would also be
        // added once.
        foreach (var id in ids.Where(id => !table.Exists(w => w.ID == id)))
        {
            table.Add(new TableWeapon { ID = id, weaponIcon = "WeaponIcon_" + id });
        }
    }

    private static (string?, string?) Pair(TempWeaponUI bar) => (bar.WeaponIcon1.Key, bar.WeaponIcon2.Key);

    [Fact]
    public void ThreeWeaponsCycleTheFirstImage()
    {
        using var c = new CombatWorld();
        AddWeapons(1, 2, 3);
        var bar = Bar(c, 3);
        Fill(bar, [1, 2, 3], 5);
        Assert.Equal(("WeaponIcon_1", "WeaponIcon_2"), Pair(bar));
        Assert.Equal(3, bar.FlyIcons.Count);
        var seen = new List<(string?, string?)>();
        for (int i = 0; i < 3; i++)
        {
            // Setting the timer to its limit makes the next frame swap icons without waiting out
            // the interval.
            bar.updateTime = bar.ChangeIconTime;
            c.Frames(1);
            seen.Add(Pair(bar));
        }

        // The second image keeps weapon 2 throughout. The first goes from 1 to 3, back to 1, and
        // stays at 1 on the third swap.
        Assert.Equal([("WeaponIcon_3", "WeaponIcon_2"), ("WeaponIcon_1", "WeaponIcon_2"), ("WeaponIcon_1", "WeaponIcon_2")], seen);
    }

    [Fact]
    public void FourWeaponsCycleThePairs()
    {
        using var c = new CombatWorld();
        AddWeapons(1, 2, 3, 4);
        var bar = Bar(c, 4);
        Fill(bar, [1, 2, 3, 4], 5);
        var seen = new List<(string?, string?)> { Pair(bar) };
        for (int i = 0; i < 4; i++)
        {
            bar.updateTime = bar.ChangeIconTime;
            c.Frames(1);
            seen.Add(Pair(bar));
        }

        // One image changes per swap, in turn: first to 3, second to 4, first to 1, second to 2.
        // Four swaps therefore return to the starting pair.
        Assert.Equal(
            [("WeaponIcon_1", "WeaponIcon_2"), ("WeaponIcon_3", "WeaponIcon_2"), ("WeaponIcon_3", "WeaponIcon_4"), ("WeaponIcon_1", "WeaponIcon_4"), ("WeaponIcon_1", "WeaponIcon_2")],
            seen);
    }

    [Fact]
    public void TheSameWeaponTwiceShowsOnceWithoutCycling()
    {
        using var c = new CombatWorld();
        AddWeapons(7);
        var bar = Bar(c, 2);
        // The repeated id collapses into one WeaponDatas entry that both images show, so there is
        // nothing to rotate. The id without a row is logged and leaves the valid ones in place.
        Fill(bar, [7, 7, 99999], 3);
        Assert.Single(bar.WeaponDatas);
        Assert.Equal(2, bar.FlyIcons.Count);
        Assert.Equal(("WeaponIcon_7", "WeaponIcon_7"), Pair(bar));
        Assert.False(bar.isUpdate);
        Assert.Contains(c.Log.Entries, e => e.Message.Contains("id:99999", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OverspentUsesClampAtZeroAndTheBarEnds(bool withEffect)
    {
        using var c = new CombatWorld();
        AddWeapons(1);
        var bar = Bar(c, 1);
        if (withEffect)
        {
            bar.CutDownEffect = c.World.CreateObject("Effect");
        }

        Fill(bar, [1], 3);
        c.Frames(1);
        bar.CutDownTempWeaponUseCount(1);
        // The bar settles later when an effect object is set, hence the longer run. One use of
        // three spent leaves 2/3.
        c.Run(withEffect ? 1.6f : 0.6f);
        Assert.Equal(2f / 3f, bar.Progress, 3);

        // Two uses remain, so spending five would give -3; the count must stop at 0.
        bar.CutDownTempWeaponUseCount(5);
        Assert.Equal(0, bar.CurrentUseCount);
        c.Run(withEffect ? 1.1f : 0.1f);
        Assert.Equal("End", bar.UIAnimator.LastTrigger);
        // "End" is triggered first and the object is switched off afterwards, so the end animation
        // gets time to play.
        c.Run(0.6f);
        Assert.InRange(bar.Progress, 0f, 0.1f);
        Assert.False(bar.GameObject.ActiveSelf);

        // A new set brings the bar back.
        Fill(bar, [1], 2);
        Assert.True(bar.GameObject.ActiveSelf);
        Assert.Equal(2, bar.CurrentUseCount);
    }

    [Fact]
    public void ThreeNoticesWithinASecondShowInTurn()
    {
        using var c = new CombatWorld();
        var notice = c.World.CreateObject("Notice").AddComponent<PlayerWeaponAccessoriesUI>();
        c.Frames(1);
        // All three are queued before any step; the first is shown at once and the others wait.
        notice.ShowDest("Acc_A", "IconA");
        notice.ShowDest("Acc_B", "IconB");
        notice.ShowDest("Acc_C", "IconC");
        var shownAt = new List<(int Step, string? Text)>();
        string? last = notice.AccessoriesDest!.Text;
        shownAt.Add((0, last));
        bool hiddenAt3 = false;
        for (int step = 1; step <= 4; step++)
        {
            // Stepping the widget directly by a whole second gives one queue decision per pass.
            notice.Step(1f);
            if (notice.AccessoriesDest.Text != last)
            {
                last = notice.AccessoriesDest.Text;
                shownAt.Add((step, last));
            }

            if (step == 3)
            {
                // Steps 1 and 2 show the second and third notice. Step 3 finds the queue empty and
                // hides the widget, leaving the text alone, so shownAt gets no entry for it.
                hiddenAt3 = !notice.IsShown;
            }
        }

        Assert.Equal([0, 1, 2], shownAt.Select(s => s.Step));
        Assert.True(hiddenAt3);
        Assert.False(notice.isUpdate);
        Assert.Equal("Hide", notice.DestAni!.LastTrigger);
    }

    [Fact]
    public void APickUpWithoutARowQueuesNothing()
    {
        using var c = new CombatWorld();
        var notice = c.World.CreateObject("Notice").AddComponent<PlayerWeaponAccessoriesUI>();
        notice.OnPickupAccessories(987654);
        notice.OnPickupPassiveSkill(987654);
        Assert.Empty(notice.InfoList);
        Assert.False(notice.isUpdate);
    }
}
