/*
 * Walks the preload manager through its stages, login, global, entering a level and leaving it,
 * and checks which keys it records and which assets stay loaded. Entering fills five key lists,
 * and leaving must empty them and release the handles behind them, while global assets stay.
 * PreloadCache shows whether a key is held, and the asset world's reference counts show whether it
 * was really let go. AssetWorld.Await ticks the world while a task runs, because loading advances
 * with frames.
 */
using Velzo.Scenes;

namespace Velzo.Game.Tests.Scenes;

public class PreloadTests
{
    /// <summary>
    /// Joins the five per-level lists into a new list, so the result stays as it was when the
    /// manager later clears its own. Duplicates are kept.
    /// </summary>
    private static List<string> Recorded(PreloadManager pm) =>
        pm.CurTerrainKeys.Concat(pm.CurMonsterKeys).Concat(pm.CurEnvResKeys).Concat(pm.CurLoadItemKeys).Concat(pm.CurLevelResKeys).ToList();

    [Fact]
    public void LoginGlobalThenEnterAndLeaveALevelLeaveTheListsEmptyAndTheHandlesReleased()
    {
        var w = AssetWorld.Make();
        var assets = AssetWorld.Assets(w);
        var pm = PreloadManager.I;
        Assert.NotNull(pm.preloadSettings);
        Assert.Equal(2, pm.preloadSettings!.PreloadGlobalConfs.Length);
        Assert.Equal(LoadType.Key, pm.preloadSettings.PreloadLevelResConfs[1].loadType);
        Assert.Equal(1f, pm.preloadSettings.LoginProgressCurve!.Evaluate(1f), 3);

        // Nothing is under the login label: the start-up does not wait for it.
        AssetWorld.Await(w, pm.PreloadLoginRes(), 3);
        Assert.True(pm.LoginPreloadEnd);
        Assert.True(w.Time.FrameCount <= 2);

        var texts = new List<string>();
        var progress = new List<float>();
        AssetWorld.Await(w, pm.PreLoadGlobalRes(texts.Add, progress.Add), 200, 0.1f);
        Assert.True(pm.GlobalPreloadEnd);
        Assert.Equal(new[] { "Loading_Audio", "Loading_Effects" }, texts);
        Assert.Equal(1f, progress[^1]);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        Assert.Equal(new uint[] { 1000, 1001, 1002, 3001, 3101, 4001 }, pm.dicLevelRes.Keys.Order());
        Assert.Equal(3, pm.dicMonsterResMap.Count);
        Assert.True(PreloadCache.I.TryGetCache("Models/Audio/Sounds/BGM_V01.tpl", out _));

        int callbacks = 0;
        AssetWorld.Await(w, pm.EnterLevel(1001, eSceneType.eSceneType_battleCommon, _ => callbacks++), 200, 0.1f);
        Assert.Equal(1001u, pm.CurLevelID);
        Assert.Equal(5, pm.CurTerrainKeys.Count);
        Assert.All(pm.CurTerrainKeys, k => Assert.True(assets.Exists(k), k));
        Assert.Equal(new uint[] { 10001, 10002, 10003 }, pm.CurMonsterIDs);
        Assert.Equal(pm.CurMonsterKeys.Distinct().Count(), pm.CurMonsterKeys.Count);
        Assert.Contains("Models/Audio/Sounds/Sound_EnemyDead.tpl", pm.CurMonsterKeys);
        Assert.Contains("Models/Effects/FX_Explosion.tpl", pm.CurLoadItemKeys);
        Assert.Contains("Models/Audio/Sounds/Sound_Shot.tpl", pm.CurLevelResKeys);
        Assert.Equal(4, callbacks); // terrains, monsters, items, scene-kind list

        // Every recorded key is loaded and held under the name it is listed by (the terrains by the loader's
        // name, without the template suffix), so the loader's request and the release find it.
        var recorded = Recorded(pm).Where(k => assets.Exists(k)).Distinct().ToList();
        Assert.All(pm.CurTerrainKeys, k => Assert.Contains(k, recorded));
        Assert.All(recorded, k => Assert.True(PreloadCache.I.TryGetCache(k, out _) && assets.GetRefCount(k) >= 1, k));

        pm.LeaveLevel(1001, eSceneType.eSceneType_battleCommon);
        w.Tick(0.01f);

        Assert.Empty(Recorded(pm));
        Assert.All(recorded, k =>
        {
            Assert.False(PreloadCache.I.TryGetCache(k, out _), k);
            // Leaving the cache is not enough: the count must reach zero, or the asset would stay
            // loaded.
            Assert.Equal(0, assets.GetRefCount(k));
            Assert.False(assets.IsLoaded(k), k);
        });

        // The global assets stay.
        Assert.True(assets.IsLoaded("Models/Audio/Sounds/BGM_V01.tpl"));
    }

    [Fact]
    public void LeavingWithLevelZeroOrAnotherLevelReleasesNothingAndTheNextEnterAppends()
    {
        var w = AssetWorld.Make();
        var pm = PreloadManager.I;
        AssetWorld.Await(w, pm.PreLoadGlobalRes(), 200, 0.1f);
        AssetWorld.Await(w, pm.EnterLevel(1000, eSceneType.eSceneType_MainUI), 200, 0.1f);
        int items = pm.CurLoadItemKeys.Count;
        Assert.Contains("Models/Audio/Sounds/BGM_V01.tpl", pm.CurLevelResKeys);

        // The current level is 1000, so neither 0 nor 1001 matches and the lists stay as they are.
        pm.LeaveLevel(0, eSceneType.eSceneType_MainUI);
        pm.LeaveLevel(1001, eSceneType.eSceneType_MainUI);
        Assert.Equal(items, pm.CurLoadItemKeys.Count);

        AssetWorld.Await(w, pm.EnterLevel(1000, eSceneType.eSceneType_TreeChallenge), 200, 0.1f);
        // Entering again without a matching leave adds the same item keys a second time and does
        // not replace the first set.
        Assert.Equal(2 * items, pm.CurLoadItemKeys.Count);
        Assert.Equal(2, pm.CurLevelResKeys.Count); // no scene-kind list for a tree challenge

        // One matching leave clears what both enters recorded, although it names only the second
        // scene type.
        pm.LeaveLevel(1000, eSceneType.eSceneType_TreeChallenge);
        Assert.Empty(Recorded(pm));
    }

    [Fact]
    public void WithPreloadingOffOnlyTheLoginLabelLoads()
    {
        var w = AssetWorld.Make();
        var pm = PreloadManager.I;
        pm.preloadSettings!.EnablePreload = false;
        AssetWorld.Await(w, pm.PreloadLoginRes(), 3);
        // These tasks are not awaited and no frame runs between here and the checks, so they must
        // already be complete when returned.
        var global = pm.PreLoadGlobalRes();
        var enter = pm.EnterLevel(1001, eSceneType.eSceneType_battleCommon);

        Assert.True(pm.LoginPreloadEnd);
        Assert.True(global.IsCompletedSuccessfully);
        Assert.True(enter.IsCompletedSuccessfully);
        // The finished task does not raise this flag, so with preloading off a caller must wait on
        // the task and not on the flag.
        Assert.False(pm.GlobalPreloadEnd);
        Assert.Empty(Recorded(pm));
        Assert.Equal(0u, pm.CurLevelID);
    }
}
