/*
 * Runs the loadout through whole scenes: a test creates a SceneFlowHarness, seeds the profile,
 * enters a lobby, campaign or test battle, settles the scene change and then reads the player, the
 * saved data or the live animators. The managers are reached through static instances, so the
 * harness is created before they are touched and is disposed at the end of the test. EnterCampaign
 * is the common start of the two campaign tests. The pose tests in the second class swap in a
 * controller without transitions, so that the triggers a pose sets can be read back afterwards.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using QuarnelUI;
using Table;
using Velzo.Game.Tests.Scenes;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;

namespace Velzo.Game.Tests.Player;

/// <summary>The loadout through the scene manager: the campaign's start report, the saved battle, the novice loadout, the battle's skills.</summary>
public class LoadoutSceneTests
{
    // The seed profile with its own HP and skill on the role, played into the first campaign battle.
    private static SceneFlowHarness EnterCampaign()
    {
        var h = new SceneFlowHarness();
        Assert.True(PlayerSeed.ApplyIfEmpty());
        var role = ServerDataManager.I.MainPlayerData.CurrentRole!;
        // Changed after seeding and before the lobby, so that the battle start already reads 1234
        // and 55 from the role.
        role.CarHp = 1234;
        role.CarSkill = 55;
        SceneFlowFailureTests.EnterLobby(h);
        UiManager.Instance.GetWindow<BaseWin>()!.OnClickBattle();
        // Settle runs the scene change to its end; before that CurrentScene need not be the
        // battle.
        Assert.True(h.Settle());
        Assert.IsType<SceneClean>(h.Mgr.CurrentScene);
        // The caller owns the harness and has to dispose it.
        return h;
    }

    [Fact]
    public void ACampaignStartReportsTheVehiclesRecordAndTheCarriedWeaponsDamage()
    {
        using var h = EnterCampaign();
        // Single also proves that the start is reported exactly once: none or two would throw.
        var start = AnalyticsServices.I.Sent.Single(e => e.Name == "Level_Start").Parameters;

        Assert.Equal("101,102", start["WeaponCarry"]);
        Assert.Equal(1234.0, Convert.ToDouble(start["RobotHp"], CultureInfo.InvariantCulture));
        Assert.Equal(55L, Convert.ToInt64(start["RobotSKL"], CultureInfo.InvariantCulture));

        // a = 1 × level 1 + attack 0; weapon 101: 20 + 2 × 1 + a; weapon 102: 8 + 2 × 1 + a.
        Assert.Equal(1L + 23L + 11L, Convert.ToInt64(start["RobotDMG"], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Coins and HP are set on the live car, and the save has to carry them from there into the
    /// battle record.
    /// </summary>
    [Fact]
    public void ASavedCampaignBattleKeepsTheCoinsAndTheHp()
    {
        using var h = EnterCampaign();
        var car = h.Mgr.MainPlayer!.CarController!;
        car.AddCoin(7);
        car.CurHP = 500f;

        // The argument 1 comes back as the record's TerrainIndex.
        h.Mgr.SaveBattleData(1);

        var record = ServerDataManager.I.BattleSceneData;
        Assert.Equal((7, 500f, 1), (record.coinCount, record.PlayerHp, record.TerrainIndex));
        // The record in memory is not enough: its row must also have reached the store.
        Assert.True(h.Store.Rows.ContainsKey(ServerDataManager.BattleSceneDataName));
    }

    [Fact]
    public void TheNoviceLevelEquipsUnusedOwnedWeaponsThroughTheServer()
    {
        // The real level table is patched instead of written by hand, so the other rows and
        // columns stay as the game has them.
        var levels = JArray.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "table", "Tablelevels.json")));
        foreach (var row in levels)
        {
            // Row 100 is the level that InitLevels opens below.
            if ((uint)row["ID"]! == 100)
            {
                // 2101 and 2102 are the ItemIDs of the two items added below; the server call then
                // names those items by their own IDs, 5 and 6.
                row["NewGuideData"] = "2101,0;2102,1|x";
            }
        }

        using var h = new SceneFlowHarness(c => c.Table<Tablelevels>(levels.ToString()));
        LoadoutRig.Seeded(h);
        var server = LoadoutServerDouble.Install();
        var loadout = h.Mgr.MainPlayer!;
        // The seeded loadout already carries weapons, and a loadout with a weapon is left alone,
        // so the slots are emptied first.
        loadout.ClearCarWeapons();
        var items = ServerDataManager.I.MainPlayerItems.Items;
        items[5] = new TarnwickNetServices.ServerStructs.ItemInfo { ID = 5, ItemID = 2101, ItemCount = 1, ItemLevel = 1 };
        items[6] = new TarnwickNetServices.ServerStructs.ItemInfo { ID = 6, ItemID = 2102, ItemCount = 1, ItemLevel = 1 };
        Assert.False(loadout.HasFullWeapon());
        h.Mgr.InitLevels(100);
        Assert.True(h.Mgr.IsNewGuide());

        // Without an answer nothing is equipped; the picked items are in use all the same.
        h.Mgr.GetNoviceGuideWeapon();
        // The double has no answer yet, but the request has still been made and recorded.
        Assert.Equal(["WeaponInit 5,6"], server.Calls);
        Assert.False(loadout.HasFullWeapon());

        // The answer decides what is mounted, not the request: it names items 1 and 2 instead of 5
        // and 6, and the slots end with weapons 101 and 102 and two zeros.
        server.Answer = [1, 2, 0, 0];
        // The first call marked the picked items as in use, and only unused ones are picked, so
        // their status is cleared for the second call.
        foreach (var item in items.Values)
        {
            item.status = 0;
        }

        h.Mgr.GetNoviceGuideWeapon();
        Assert.Equal([101u, 102u, 0u, 0u], loadout.CarweaponDatas.Values.Select(r => r.weaponID));
        Assert.Equal(2, LoadoutRig.LiveWeapons(loadout));
        Assert.Equal([1L, 2L, 0L, 0L], ServerDataManager.I.MainPlayerData.CurrentRole!.CarWeaponIDs);

        // A loadout with a weapon is left alone.
        h.Mgr.GetNoviceGuideWeapon();
        // One call without an answer and one with it; the third round asked nothing.
        Assert.Equal(2, server.Calls.Count);
    }

    [Fact]
    public void TheRebirthAndAnAccessoryPickUpPlayTheCarsEffectsAtTheGroundNode()
    {
        using var h = new SceneFlowHarness();
        PlayerSeed.ApplyIfEmpty();
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        var car = h.Mgr.MainPlayer!.CarController!;
        var ground = car.buffCtr!.GetNodeByName(NewCarController.BuffNodeGround)!;

        // A million points of damage is far more than the car's HP, because the rebirth needs a
        // dead car.
        car.OnHit(1e6f, Velzo.Combat.eStrikeAttackType.eStrikeAttackType_None, 1);
        Assert.False(car.IsAlive);
        h.Mgr.MainPlayerRebirth(1f);
        // Only an active child counts, so a copy that is present but switched off does not pass.
        Assert.Contains(ground.Children(), c => c.GameObject.Name.Contains("FX_Rebirth", StringComparison.Ordinal) && c.GameObject.ActiveSelf);

        // Without a text the accessory goes to slot 0, and the value 7 becomes its GroupID.
        car.RecivePickUP((int)PickUpType.WeaponAccessories, 7f, null);
        Assert.Contains(ground.Children(), c => c.GameObject.Name.Contains("FX_PickupAcc", StringComparison.Ordinal) && c.GameObject.ActiveSelf);
        Assert.Equal([7u], h.Mgr.MainPlayer.CarweaponDatas[0].property!.AccessoriesPropertys.Select(a => a.GroupID));
    }

    [Fact]
    public void TheBattleVehicleBindsItsSkillsAndItsHpBarAnimatorTakesTheFormTriggers()
    {
        using var h = new SceneFlowHarness();
        PlayerSeed.ApplyIfEmpty();
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        var car = h.Mgr.MainPlayer!.CarController!;
        var skills = Velzo.Skills.Player.PlayerSkillMgr.I;
        // The fallback to 0 turns a missing super skill into a readable mismatch instead of a null
        // exception.
        Assert.Equal((1001u, 1009u, 1007u), (skills.DCSkillID, skills.m_SkillGuide, skills.SuperSkill?.ID ?? 0));

        var bar = car.HpBarAnimator;
        Assert.NotNull(bar);
        foreach (var trigger in new[] { "ToCar", "ToNormal", "Flicker" })
        {
            // The trigger's name is the failure message, which shows which of the three is
            // missing.
            Assert.True(bar!.HasParameter(trigger), trigger);
        }

        car.SetHpBarTrigger("ToCar");
        h.Tick(2);
        Assert.True(bar!.GetCurrentStateInfo(0).IsName("Car"));
        car.SetHpBarTrigger("Flicker");
        // Sixty frames let the flicker run out; the bar then rests in Normal, not in the Car state
        // it came from.
        h.Tick(60);
        Assert.True(bar.GetCurrentStateInfo(0).IsName("Normal"));
    }
}

/// <summary>
/// Lists the direct children only, so the effect checks above also prove that an effect hangs on
/// the ground node itself.
/// </summary>
internal static class TransformChildren
{
    public static IEnumerable<Transform> Children(this Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            yield return t.GetChild(i);
        }
    }
}

/// <summary>The lobby's robot poses on both animators and the pilot stage.</summary>
public class LobbyPoseTests
{
    /// <summary>
    /// Used both to build the controller and to read it back: a trigger missing here would go
    /// unnoticed by Set.
    /// </summary>
    private static readonly string[] PoseTriggers = ["WeaponState", "UpgradeState", "EnterPrepare", "Launch", "Hide", "ShowOut"];

    /// <summary>
    /// One looping state and no transitions, so nothing uses up a trigger once a pose has set it.
    /// </summary>
    private static Velzo.Engine.Animation.AnimatorController Poses()
    {
        var json = new JObject
        {
            ["name"] = "Poses",
            ["parameters"] = new JArray(PoseTriggers.Select(t => new JObject { ["name"] = t, ["type"] = "trigger" })),
            ["layers"] = new JArray(new JObject
            {
                ["name"] = "Base",
                ["defaultState"] = "Idle",
                ["states"] = new JArray(new JObject { ["name"] = "Idle", ["length"] = 1, ["loop"] = true }),
            }),
        };
        return Velzo.Engine.Animation.AnimatorController.FromJson(json, "Poses");
    }

    private static string[] Set(Velzo.Engine.Animation.Animator a) => PoseTriggers.Where(a.GetTrigger).ToArray();

    /// <summary>
    /// Pose 1 gives robot and car different triggers, pose 2 the same one; with the transform flag
    /// set, pose 1 becomes ShowOut on both.
    /// </summary>
    [Theory]
    [InlineData(1, false, "UpgradeState", "Hide")]
    [InlineData(2, false, "EnterPrepare", "EnterPrepare")]
    [InlineData(1, true, "ShowOut", "ShowOut")]
    public void APoseSetsItsTriggersOnTheRobotAndTheCar(int pose, bool transform, string robotTrigger, string carTrigger)
    {
        using var h = new SceneFlowHarness();
        PlayerSeed.ApplyIfEmpty();
        SceneFlowFailureTests.EnterLobby(h);
        var lobby = Assert.IsType<SceneMainUI>(h.Mgr.CurrentScene);
        var vp = h.Mgr.MainPlayer!.CarController!.vp!;
        var robot = vp.RobotAnimator!;
        var car = vp.CarAnimator!;
        // Replaced only after the lobby has been entered, so triggers set during its start cannot
        // show up in the result. Each animator gets a controller of its own.
        robot.Controller = Poses();
        car.Controller = Poses();
        var presenter = lobby.MainUIScript!;
        presenter.IsShowTransformAni = transform;

        lobby.ShowPlayerPose(pose);

        Assert.Equal([robotTrigger], Set(robot));
        Assert.Equal([carTrigger], Set(car));
        // The flag is good for one pose: in the third case it went in as true and must be cleared
        // by the call.
        Assert.False(presenter.IsShowTransformAni);
    }

    [Fact]
    public void TheDriversPilotStandsOnItsStageAndTurnsToTheCamera()
    {
        using var h = new SceneFlowHarness();
        PlayerSeed.ApplyIfEmpty();
        SceneFlowFailureTests.EnterLobby(h);
        var lobby = Assert.IsType<SceneMainUI>(h.Mgr.CurrentScene);

        lobby.SetPliotPos();
        var pilot = lobby.CurrentPliot;
        Assert.NotNull(pilot);
        Assert.Same(lobby.PliotPos!.Transform, pilot!.Transform.Parent);
        Assert.Equal(Vector3.Zero, pilot.Transform.LocalPosition);

        var animator = pilot.GetComponent<Velzo.Engine.Animation.Animator>()!;
        lobby.ShowDriverPose(1);
        // Twelve frames give the transition time to reach the new state.
        h.Tick(12);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("CamOut"));
        lobby.ShowDriverPose(0);
        h.Tick(12);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("CamIn"));
        // Pose 5 has no camera move. No frame runs before the check, so a trigger set by mistake
        // would still be visible.
        lobby.ShowDriverPose(5);
        Assert.False(animator.GetTrigger("CamIn") || animator.GetTrigger("CamOut"));
    }
}
