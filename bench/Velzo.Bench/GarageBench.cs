using System.Diagnostics;
using QuarnelUI;
using TarnwickNetServices.ServerStructs;
using Velzo.Engine.Core;
using Velzo.Server;

namespace Velzo.Bench;

/// <summary>
/// One item refresh of 300 weapons (a <c>CreateItem</c> per item, then <c>UpdateItems</c>) with the
/// garage open on its "Weapon" page, to the end of the next frame: how often the bag is rebuilt
/// and how long it takes.
/// </summary>
public static class GarageBench
{
    private const int Weapons = 300;
    private const int Rounds = 50;
    private const int Warm = 5;

    public static int Run()
    {
        var world = new World("GarageBench");
        world.MakeCurrent();
        Velzo.Foundation.GameSetup.Install(world);
        Velzo.Engine.UI.UiPackages.AddPackage("ui/01_Base");
        Velzo.Engine.UI.UiPackages.AddPackage("ui/02_BaseWin");
        var items = ServerDataManager.I.MainPlayerItems.Items;
        uint[] kinds = [2101, 2102, 2104, 2105, 2106, 2107];
        for (int i = 0; i < Weapons; i++)
        {
            long id = ItemManager.ItemInstanceIDStart + i;
            items[id] = new ItemInfo { ID = id, ItemID = kinds[i % kinds.Length], ItemCount = 1, ItemLevel = 1 + (i % 9) };
        }

        var garage = (CharacterWin)UiManager.Instance.ShowWind("CharacterWin")!;
        garage.UiCtrls["MechPageWin"].SetSelectedPage("Weapon");
        var inventory = ItemManager.I;
        inventory.InitItemManager();
        world.Tick(1f / 60f);

        var ms = new double[Rounds];
        int rebuilds = 0;
        for (int r = -Warm; r < Rounds; r++)
        {
            int before = garage.BagRebuildCount;
            var sw = Stopwatch.StartNew();
            inventory.InitItemManager();
            world.Tick(1f / 60f);
            sw.Stop();
            if (r >= 0)
            {
                ms[r] = sw.Elapsed.TotalMilliseconds;
                rebuilds = Math.Max(rebuilds, garage.BagRebuildCount - before);
            }
        }

        // The reference: one bag rebuild alone, what each weapon's event would cost without the once-a-frame rebuild.
        var one = new double[Rounds];
        for (int r = 0; r < Rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            garage.InitBagByType(garage.WeaponItemList, eBagItemType.Weapon);
            one[r] = sw.Elapsed.TotalMilliseconds;
        }

        Array.Sort(ms);
        Array.Sort(one);
        Console.WriteLine($"garage item refresh, {Weapons} weapons, \"Weapon\" page: {rebuilds} bag rebuild(s) per refresh ({garage.WeaponItemList?.NumChildren} cells), " +
                          $"median {ms[Rounds / 2]:F2} ms, max {ms[^1]:F2} ms over {Rounds} refreshes; one rebuild alone median {one[Rounds / 2]:F2} ms, so a rebuild per weapon event would be {Weapons + 1} rebuilds, about {(Weapons + 1) * one[Rounds / 2]:F0} ms (load {BenchRuns.LoadAverage()})");
        return rebuilds == 1 ? 0 : 1;
    }
}
