/*
 * Loading runs in stages that lean on each other: OnCreate reads the settings, PreLoadGlobalRes
 * fills the monster and level dictionaries, and EnterLevel looks its level up in them. EnterLevel
 * writes asset keys into the key lists and hands the enabled lists to ResManager, which holds each
 * load handle in PreloadCache under its key. LeaveLevel walks the same lists to find those handles
 * again, so a key has to be recorded in the form it is cached under. Apart from the login load,
 * the work is skipped while preloading is disabled.
 */
using Velzo.Engine.Assets;
using Velzo.Foundation;

namespace Velzo.Scenes;

/// <summary>
/// Loads assets ahead of use: the login label at start-up, the global groups on the login screen,
/// and before each scene what the level's description and the scene kind name. Leaving the level
/// releases everything recorded for it.
/// </summary>
public sealed class PreloadManager : ComponentSingleton<PreloadManager>
{
    public const string confPath = "PreloadConfig";
    public const string confLevelPath = "PreloadConfig/LevelConfs";

    /// <summary>
    /// Empty until PreLoadGlobalRes has run; before that EnterLevel finds no level and loads only
    /// what the scene kind names.
    /// </summary>
    public readonly Dictionary<uint, MonsterResConfg> dicMonsterResMap = new();
    public readonly Dictionary<uint, LevelResConfig> dicLevelRes = new();

    public PreloadSettings? preloadSettings;
    public bool GlobalPreloadEnd;
    public bool LoginPreloadEnd;

    /// <summary>
    /// The string lists here are appended to by EnterLevel and emptied by ReleaseRes. They record
    /// what to release later, including groups whose loading is switched off.
    /// </summary>
    public readonly List<string> CurTerrainKeys = new();
    public readonly List<string> CurMonsterKeys = new();
    public readonly List<string> CurEnvResKeys = new();
    public readonly List<string> CurLoadItemKeys = new();
    public readonly List<string> CurLevelResKeys = new();
    public readonly List<uint> CurMonsterIDs = new();
    public uint CurLevelID;

    /// <summary>
    /// Missing settings count as disabled, because comparing null with true gives false.
    /// </summary>
    public bool EnablePreload => preloadSettings?.EnablePreload == true;

    /// <summary>Loads the login label; the login assets stay for the whole run.</summary>
    public async Task PreloadLoginRes(Action? callback = null)
    {
        var label = preloadSettings?.LoginLabel ?? "Login";
        // The handles are cached, but their keys go into none of the level lists.
        await ResManager.LoadsAsync<object>(label, null, true, null);
        LoginPreloadEnd = true;
        callback?.Invoke();
    }

    /// <summary>Loads the global groups with visible progress, then reads the monster and level descriptions.</summary>
    public async Task PreLoadGlobalRes(Action<string>? LoadingText = null, Action<float>? LoadingProgress = null)
    {
        if (!EnablePreload || preloadSettings == null)
        {
            return;
        }

        var curve = preloadSettings.LoginProgressCurve;
        foreach (var group in preloadSettings.PreloadGlobalConfs ?? Array.Empty<PreloadGroup>())
        {
            LoadingText?.Invoke(group.GroupName);
            var keys = (group.content ?? Array.Empty<PreloadResConf>()).Select(c => c.Name).ToList();
            await ResManager.LoadsAsync<object>(keys, null, true, p => LoadingProgress?.Invoke(curve != null ? curve.Evaluate(p) : p));
            // LoadsAsync reports no progress when all its handles were already held, so the full
            // value is sent here. It bypasses the curve, and the next group starts its own
            // progress again.
            LoadingProgress?.Invoke(1f);
        }

        var map = Resources.Load<MonsterResMap>(confPath + "/MonsterResMap");
        if (map != null)
        {
            foreach (var m in map.monsterResConfgs ?? Array.Empty<MonsterResConfg>())
            {
                // The first entry of an ID wins; later duplicates are ignored, and running the
                // method again does not throw.
                dicMonsterResMap.TryAdd(m.MonsterID, m);
            }
        }

        foreach (var level in Resources.LoadAll<LevelResConfig>(confLevelPath))
        {
            dicLevelRes.TryAdd(level.LevelID, level);
        }

        GlobalPreloadEnd = true;
    }

    /// <summary>
    /// Records and loads the keys of a level and of its scene kind, one group after another over the
    /// frames, reporting the share done to <paramref name="progress"/> (0 to 1).
    /// </summary>
    public async Task EnterLevel(uint LevelID, eSceneType SceneType, Action<List<object>>? callback = null, Action<float>? progress = null)
    {
        if (!EnablePreload || preloadSettings == null)
        {
            progress?.Invoke(1f);
            return;
        }

        // Set before the first await, so LeaveLevel already recognises this level while its assets
        // are still loading.
        CurLevelID = LevelID;
        var groups = new List<List<string>>(5);
        if (dicLevelRes.TryGetValue(LevelID, out var level))
        {
            await AppendKeys(level.loadItems, CurLoadItemKeys);
            foreach (var t in level.Terrains)
            {
                CurTerrainKeys.Add(t.ResAddress);
                foreach (var id in t.MonsterIDs ?? Array.Empty<uint>())
                {
                    if (dicMonsterResMap.TryGetValue(id, out var monster))
                    {
                        CurMonsterKeys.AddRange(monster.ResKeys ?? Array.Empty<string>());
                    }
                }

                CurMonsterIDs.AddRange(t.MonsterIDs ?? Array.Empty<uint>());
                CurEnvResKeys.AddRange(t.EnvResKeys ?? Array.Empty<string>());
            }

            // Terrains may share monsters, so repeats are dropped before loading.
            KeepFirst(CurMonsterKeys);
            KeepFirst(CurMonsterIDs);
            AddGroup(groups, CurTerrainKeys, preloadSettings.PreloadTerrian);
            AddGroup(groups, CurMonsterKeys, preloadSettings.PreloadMonster);
            AddGroup(groups, CurEnvResKeys, preloadSettings.PreloadEnvRes);
            AddGroup(groups, CurLoadItemKeys, true);
        }

        var kindList = SceneType switch
        {
            eSceneType.eSceneType_MainUI => preloadSettings.PreloadUIResConfs,
            eSceneType.eSceneType_battleCommon or eSceneType.eSceneType_Clean or eSceneType.eSceneType_BonusChallenge => preloadSettings.PreloadLevelResConfs,
            _ => null,
        };
        if (kindList != null)
        {
            await AppendKeys(kindList, CurLevelResKeys);
        }

        AddGroup(groups, CurLevelResKeys, true);
        for (int i = 0; i < groups.Count; i++)
        {
            int done = i;
            int count = groups.Count;
            // Groups run one at a time, and each that starts new loads costs at least one real
            // second inside LoadsAsync. The callback runs once per group with that group's assets.
            // With four groups, the second one half done reports (1 + 0.5) / 4 = 0.375.
            await ResManager.LoadsAsync(groups[i], callback, true, p => progress?.Invoke((done + p) / count));
        }

        progress?.Invoke(1f);
    }

    private static void AddGroup(List<List<string>> groups, List<string> keys, bool enabled)
    {
        // An empty or disabled list is left out altogether, so it takes no share of the progress.
        if (enabled && keys.Count > 0)
        {
            groups.Add(keys);
        }
    }

    /// <summary>Releases what was recorded for the level, when it is the current one.</summary>
    public void LeaveLevel(uint LevelID, eSceneType SceneType)
    {
        // Zero is also the value of CurLevelID before any level was entered, so it never counts as
        // a level to leave.
        if (!EnablePreload || LevelID == 0 || LevelID != CurLevelID)
        {
            return;
        }

        ReleaseRes(CurTerrainKeys);
        ReleaseRes(CurMonsterKeys);
        ReleaseRes(CurEnvResKeys);
        ReleaseRes(CurLoadItemKeys);
        ReleaseRes(CurLevelResKeys);
        foreach (var name in ModelLoadAsync.loadedObjectDic.Keys)
        {
            // The dictionary's names lack the root path that the cache keys carry, so it is put in
            // front for the lookup.
            if (PreloadCache.I.TryGetCache(TemplateFactory.rootPath + name, out var handle) && handle.IsValid)
            {
                handle.Release();
            }
        }

        ModelLoadAsync.loadedObjectDic.Clear();
    }

    /// <summary>Releases each listed key's held handle (once) and empties the list.</summary>
    public void ReleaseRes(List<string> keys)
    {
        if (!EnablePreload || keys.Count == 0)
        {
            return;
        }

        foreach (var key in keys)
        {
            if (!PreloadCache.I.TryGetCache(key, out var handle))
            {
                continue;
            }

            // Removing the entry before the release means a key listed twice finds nothing the
            // second time and is skipped.
            PreloadCache.I.Remove(key);
            // Templates are removed by name without the root path; a key that does not contain it
            // is passed unchanged.
            TemplateFactory.RemoveTemplate(key.Replace(TemplateFactory.rootPath, string.Empty, StringComparison.Ordinal));
            if (handle.IsValid)
            {
                handle.Release();
            }
        }

        keys.Clear();
    }

    protected override void OnCreate()
    {
        preloadSettings = Resources.Load<PreloadSettings>(confPath + "/PreloadSettings");
        base.OnCreate();
    }

    private static async Task AppendKeys(IEnumerable<PreloadResConf> entries, List<string> into)
    {
        foreach (var e in entries)
        {
            if (e.loadType == LoadType.Key)
            {
                into.Add(e.Name);
            }
            else
            {
                // A label is expanded into its assets' own keys, since ReleaseRes looks handles up
                // by key: a label with three assets adds three entries. Each expansion waits a
                // frame.
                into.AddRange(await ResManager.LoadResourceKeysAsync(new[] { e.Name }));
            }
        }
    }

    private static void KeepFirst<T>(List<T> list)
    {
        var seen = new HashSet<T>();
        // Add returns false for a value already seen, so 3, 5, 3 becomes 3, 5 with the order kept.
        list.RemoveAll(x => !seen.Add(x));
    }
}
