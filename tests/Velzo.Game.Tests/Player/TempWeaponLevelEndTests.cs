using Velzo.Game.Tests.Scenes;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;
using QuarnelUI;

namespace Velzo.Game.Tests.Player;

/// <summary>A test battle whose temporary-weapon pick-up made items, ended through the result window, won and lost.</summary>
public class TempWeaponLevelEndTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheResultWindowEndsTheLevelWithoutTemporaryItemsAndWithTheOwnItemsAsTheyWere(bool won)
    {
        using var h = TempWeaponTests.EnterFromSeed();
        var player = h.Mgr.MainPlayer!;
        var car = player.CarController!;
        var ownItems = ServerDataManager.I.MainPlayerItems.Items.Values.Select(i => (i.ItemID, InstanceID: i.ID, i.ItemCount, i.ItemLevel)).ToList();
        var ownRole = ServerDataManager.I.MainPlayerData.CurrentRole!.CarWeaponIDs.ToList();

        var pick = h.World.FindObjectsOfType<PickUpTempWeapon>().Single();
        car.Transform.Position = pick.Transform.Position + new Vector3(0f, 0.05f, 0f);
        Assert.True(h.RunUntil(() => player.CarweaponDatas[0].weaponID == 103 && !car.LockOperate, 240));
        var temp = player.TempCarWeaponIDs.ToArray();
        Assert.Equal(2, temp.Length);
        Assert.All(temp, id => Assert.NotNull(ItemManager.I.GetItem(id)));

        // A save during the battle keeps the temporary weapons out of the role.
        player.SaveRoleWeapon();

        if (won)
        {
            h.Mgr.ShowGameOver(true);
        }
        else
        {
            h.Mgr.CurrentScene!.OnMainPlayerDeath();
        }

        var result = UiManager.Instance.GetWindow<SmallLevelFinalScoreWin>()!;
        Assert.True(result.IsShowing);
        Assert.Equal(won, result.IsPass);
        result.OnReturnBtnClick();
        Assert.True(h.Settle());
        Assert.IsType<SceneMainUI>(h.Mgr.CurrentScene);

        Assert.Equal(0, ItemManager.I.TempItemCount);
        Assert.All(temp, id => Assert.Null(ItemManager.I.GetItem(id)));
        Assert.Equal(0, player.TempWeaponRemainCount);
        // The own items stay as they were; a won level may add its rewards beside them.
        var after = ServerDataManager.I.MainPlayerItems.Items.Values.Select(i => (i.ItemID, InstanceID: i.ID, i.ItemCount, i.ItemLevel)).ToList();
        Assert.Equal(ownItems, after.Take(ownItems.Count));
        Assert.All(after, i => Assert.True(i.InstanceID > 0));
        var role = ServerDataManager.I.MainPlayerData.CurrentRole!.CarWeaponIDs;
        Assert.Equal(ownRole, role.Take(ownRole.Count));
        Assert.All(role, id => Assert.True(id >= 0));

        // The stored records hold no temporary item either.
        Assert.All(h.Store.Rows.Values, r => Assert.DoesNotContain("2901", r.Json, StringComparison.Ordinal));
        Assert.Equal([101u, 102u], player.CarweaponDatas.Values.Where(r => r.weaponID != 0).Select(r => r.weaponID));
    }
}
