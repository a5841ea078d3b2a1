/*
 * Maps window names to factories, so a window can be built from a string key without the caller
 * knowing its class. Fill only stores the delegates; no window is constructed until one of them is
 * invoked, and each invocation returns a new instance, so any reuse of a window is up to the
 * caller. Each key repeats the class name it constructs. No key occurs twice, so the order of the
 * entries has no effect.
 */
namespace QuarnelUI;

/// <summary>The game's windows by name, as the window manager creates them.</summary>
public static class GameWindows
{
    /// <summary>Fills a window registry with every window of the game.</summary>
    public static void Fill(IDictionary<string, Func<UiBase>> registry)
    {
        // The indexer replaces an existing entry where Add would throw on a duplicate, so Fill can
        // run again on the same registry, and it overrides factories stored earlier under these
        // names. The lambdas are static and capture nothing, so a factory holds no state between
        // calls.
        registry["LoadingWin"] = static () => new LoadingWin();
        registry["LoginWin"] = static () => new LoginWin();
        registry["LoginWinPC"] = static () => new LoginWinPC();
        registry["BaseWin"] = static () => new BaseWin();
        registry["SmallLevelFinalScoreWin"] = static () => new SmallLevelFinalScoreWin();
        registry["SmallLevelFinalScoreHelpWin"] = static () => new SmallLevelFinalScoreHelpWin();
        registry["TreeChallengeScoreWin"] = static () => new TreeChallengeScoreWin();
        registry["PauseWin"] = static () => new PauseWin();
        registry["StrongholdLevelPauseWin"] = static () => new StrongholdLevelPauseWin();
        registry["SkillDetailWin"] = static () => new SkillDetailWin();
        registry["RebirthWin"] = static () => new RebirthWin();
        registry["LevelChangeWin"] = static () => new LevelChangeWin();
        registry["PopUpWin"] = static () => new PopUpWin();
        registry["TipsWin"] = static () => new TipsWin();
        registry["PlayerResource"] = static () => new PlayerResource();
        registry["ConversationWin"] = static () => new ConversationWin();
        registry["MeshViewWin"] = static () => new MeshViewWin();
        registry["GameMainWin"] = static () => new GameMainWin();
        // GuideWin.StartMainUIGuide opens its panel with this same name and checks that the result
        // is a GuideWin. If the key or the type built here changes, that check fails and the
        // method returns false without starting the guide.
        registry["GuideWin"] = static () => new GuideWin();
        registry["WeaponInforWin"] = static () => new WeaponInforWin();
        registry["ItemInfoWin"] = static () => new ItemInfoWin();
        registry["BuyEnergyWin"] = static () => new BuyEnergyWin();
        registry["SmallLevelWin"] = static () => new SmallLevelWin();
        registry["Prepare2BattleWin"] = static () => new Prepare2BattleWin();
        registry["SlotMachineWin"] = static () => new SlotMachineWin();
        registry["WeaponAccHealthPickWin"] = static () => new WeaponAccHealthPickWin();
        registry["AwardWin"] = static () => new AwardWin();
        registry["CharacterWin"] = static () => new CharacterWin();
        registry["QuestWin"] = static () => new QuestWin();
        registry["BattlePassWin"] = static () => new BattlePassWin();
        registry["PlayerWin"] = static () => new PlayerWin();
        registry["OutsideStoreWin"] = static () => new OutsideStoreWin();
        registry["AfkWin"] = static () => new AfkWin();
        registry["NewPlayerGiftWin"] = static () => new NewPlayerGiftWin();
        registry["BagWin"] = static () => new BagWin();
        registry["ActivityWin"] = static () => new ActivityWin();
        registry["OpenChestWin"] = static () => new OpenChestWin();
        registry["AdRewardSelectWin"] = static () => new AdRewardSelectWin();
        registry["WeaponPickWin"] = static () => new WeaponPickWin();
        registry["WeaponMergeWin"] = static () => new WeaponMergeWin();
        registry["WeaponMergePickWin"] = static () => new WeaponMergePickWin();
        registry["ChestDetailWin"] = static () => new ChestDetailWin();
        registry["ChestItemWin"] = static () => new ChestItemWin();
        registry["BattlePassDetailWin"] = static () => new BattlePassDetailWin();
        // This key has a small "b", unlike "TreeBattleRewardWin" below. With a dictionary's
        // default string comparer, which is case-sensitive, a lookup of "TreeBattleWin" would not
        // find it.
        registry["TreebattleWin"] = static () => new TreebattleWin();
        registry["TreeBattleRewardWin"] = static () => new TreeBattleRewardWin();
        registry["DebugCommandWin"] = static () => new DebugCommandWin();
        registry["NewSystemUnLockWin"] = static () => new NewSystemUnLockWin();
        registry["ModeSelectWin"] = static () => new ModeSelectWin();
        registry["CompoundWin"] = static () => new CompoundWin();
        registry["CompoundInforWin"] = static () => new CompoundInforWin();
    }
}
