/*
 * Plays one full save cycle through the scene manager: start a battle, pick cards, save, leave to
 * the main UI, continue, then finish with a win and start again. The state is compared as text:
 * the helpers turn the offer pool and the held skills into strings, taken at fixed moments and
 * checked later. The same player object is used throughout, so the checks depend on it being
 * emptied and refilled between scenes.
 */
using QuarnelUI;
using Velzo.Game.Tests.Scenes;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Skills;

namespace Velzo.Game.Tests.Skills;

/// <summary>A campaign battle's cards and skills through the scene manager: saved, left, resumed, and cleared by its result.</summary>
public class PassiveSaveResumeTests
{
    private static MainPlayerLogic P(SceneFlowHarness h) => h.Mgr.MainPlayer!;

    private static void Battle(SceneFlowHarness h)
    {
        UiManager.Instance.GetWindow<BaseWin>()!.OnClickBattle();
        Assert.True(h.Settle(900));
        Assert.IsType<SceneClean>(h.Mgr.CurrentScene);
    }

    /// <summary>
    /// Keeps the pool's own order, so a resume that restored the same cards in another order would
    /// fail too.
    /// </summary>
    private static string Offers(MainPlayerLogic p) =>
        string.Join(";", p.PlayerBattleItemPool!.AttackSkillPool.Select(i => $"{i.ItemID},{i.randomRate},{i.currentLevel},{i.IsCertainlyDrop}"))
        + " present " + p.PlayerBattleItemPool.LevelPresentCount;

    /// <summary>
    /// Sorted, because the order in which skills are granted again on resume does not matter here;
    /// a doubled grant would still show in the level or the count.
    /// </summary>
    private static string Held(MainPlayerLogic p) =>
        string.Join(";", p.PlayerAttackSkills.Values.OrderBy(s => s.skillID).Select(s => $"{s.skillID}@{s.level}"))
        + " passives " + string.Join(";", p.PassiveSkills.Select(s => $"{s.ID}x{s.SkillCount}").Order());

    [Fact]
    public void ASavedBattleResumesWithTheSameOffersAndSkillsAndItsResultSendsTheNextBattleBackToTheRow()
    {
        using var h = new SceneFlowHarness();
        Assert.True(PlayerSeed.ApplyIfEmpty());
        SceneFlowFailureTests.EnterLobby(h);
        Battle(h);
        var p = P(h);
        // Taken before any pick, as the baseline that the battle after the win must match.
        string fresh = Offers(p);

        // Two picks: the first card of two offers.
        for (int i = 0; i < 2; i++)
        {
            var offer = RandomSkillAndAccManager.I.GetRandomSkillAndAcc();
            Assert.Equal(3, offer.Length);
            p.OnPickAttackSkill(offer[0]);
        }

        string offers = Offers(p), held = Held(p);
        // Without a visible change from the picks, the comparison after the resume would prove
        // nothing.
        Assert.NotEqual(fresh, offers);
        Assert.NotEmpty(p.PassiveSkills);
        h.Mgr.SaveBattleData(1);

        h.Mgr.GotoScene(eSceneType.eSceneType_MainUI);
        Assert.True(h.Settle());
        // Leaving has emptied the passive list, so what is held after continuing must come from
        // the saved data.
        Assert.Empty(p.PassiveSkills);

        h.Mgr.ContinueBattle();
        Assert.True(h.Settle(900), "still changing: " + h.Mgr.CurrentScene + " " + string.Join(" | ", h.Errors.TakeLast(3)));
        Assert.IsType<SceneClean>(h.Mgr.CurrentScene);
        Assert.Equal(offers, Offers(p));
        Assert.Equal(held, Held(p)); // each grant applied once

        h.Mgr.ShowFinalWin(true);
        Assert.False(ServerDataManager.I.BattleSceneData.HasBattleData());
        h.Mgr.GotoScene(eSceneType.eSceneType_MainUI);
        Assert.True(h.Settle());
        Battle(h);
        Assert.Equal(fresh, Offers(p));
        Assert.Equal(" passives ", Held(p));
    }
}
