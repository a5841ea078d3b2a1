using Property;
using Velzo.Data;
using Velzo.Engine.Assets;
using Velzo.Engine.Platform;
using Velzo.Engine.Serialization;
using Velzo.Engine.Settings;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;

namespace Velzo.Foundation;

/// <summary>
/// The one composition root: connects the game to the engine before the first scene loads (the
/// game's component types for scene files, the data layer's folders, content and stored settings)
/// and plugs every hook a subsystem offers into its owner, or into the local stand-in that holds
/// the player's state until the owner lands.
/// </summary>
public static class GameSetup
{
    private static readonly object Gate = new();
    private static bool s_componentsRegistered;

    /// <summary>Sets up the current world.</summary>
    public static void Install() => Install(World.Current);

    /// <summary>Safe to call more than once; a content source set by someone else is kept.</summary>
    public static void Install(World world)
    {
        lock (Gate)
        {
            if (!s_componentsRegistered)
            {
                ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
                PresentationAssets.Register();
                Velzo.Combat.ProjectileContentCheck.Register();
                Velzo.Combat.CombatContentChecks.Register();
                Velzo.Combat.RingAndBoltContentChecks.Register();
                Velzo.Skills.BuffContentCheck.Register();
                Velzo.Skills.PassiveContentCheck.Register();
                Velzo.Levels.LevelContentCheck.Register();
                Velzo.Levels.NavMeshSourceContentCheck.Register();
                Velzo.Levels.BattleChestContentCheck.Register();
                Velzo.Enemies.Ai.AiTasks.Register();
                s_componentsRegistered = true;
            }
        }

        var previous = World.HasCurrent ? World.Current : null;
        world.MakeCurrent();
        try
        {
            DataFolders.Packaged = ContentRoot.Path;
            DataFolders.Persistent = AppPaths.PersistentDataPath;
            if (ContentSource.Current is ContentFolderSource folder && folder.Root != Path.GetFullPath(ContentRoot.Path))
            {
                ContentSource.Current = new ContentFolderSource(ContentRoot.Path);
            }

            if (LocalizationManager.Settings is not EngineStoredSettings)
            {
                LocalizationManager.Settings = new EngineStoredSettings();
                LocalizationManager.UiLanguageChanged += ShowUiLanguage;
            }

            WireSeams();
        }
        finally
        {
            if (previous != null && previous != world)
            {
                World.Current = previous;
            }
        }
    }

    /// <summary>The hooks of the current world that nothing has plugged in (empty after <see cref="Install()"/>).</summary>
    public static List<string> UnsetSeams()
    {
        var unset = new List<string>();
        if (!PlayerStateLink.IsWired)
        {
            unset.Add(nameof(PlayerStateLink));
        }

        if (SubLevelProperty.SavedTerrainChoices == null)
        {
            unset.Add(nameof(SubLevelProperty.SavedTerrainChoices));
        }

        if (SubLevelProperty.ClientActions == null)
        {
            unset.Add(nameof(SubLevelProperty.ClientActions));
        }

        if (SceneMgr.NoviceGuideRequest == null)
        {
            unset.Add(nameof(SceneMgr.NoviceGuideRequest));
        }

        if (LocalizationManager.Settings is not EngineStoredSettings)
        {
            unset.Add(nameof(LocalizationManager.Settings));
        }

        return unset;
    }

    private static void WireSeams()
    {
        PlayerStateLink.CurrentRole = CurrentRole;
        PlayerStateLink.Items ??= ItemManager.I;
        PlayerStateLink.SaveDriverLevel ??= SaveDriverLevel;
        SubLevelProperty.SavedTerrainChoices ??= SavedTerrainChoices;
        SubLevelProperty.ClientActions ??= new LocalClientActions();
        SceneMgr.NoviceGuideRequest ??= LocalClientActions.NewGuideLevel;
        var buttons = Velzo.Skills.PlayerSkillMgr.Of(World.Current);
        buttons.SprintRequest ??= static ignoreCD => Velzo.Skills.Player.PlayerSkillMgr.I.ExcuteDC(ignoreCD);
        buttons.AttachRequest ??= static ignoreCD => Velzo.Skills.Player.PlayerSkillMgr.I.ExcuteAC(ignoreCD);
        buttons.SprintAbort ??= static resetTime => Velzo.Skills.Player.PlayerSkillMgr.I.AbortDC(resetTime);
        buttons.ChargeSource ??= static () => Velzo.Skills.Player.PlayerSkillMgr.I.SprintCharges;
    }

    private static CurrentRoleValues? CurrentRole()
    {
        var role = ServerDataManager.I.MainPlayerData.CurrentRole;
        return role == null
            ? null
            : new CurrentRoleValues { CarAttack = role.CarAttack, CarHp = role.CarHp, CarSkill = role.CarSkill, CarLevel = Math.Max(1, role.CarLevel) };
    }

    private static void SaveDriverLevel(int level)
    {
        var data = ServerDataManager.I.MainPlayerData;
        data.CurrentDriverData.Level = level;
        data.SaveData();
    }

    // The choices saved with the sub-level's progress on the current planet.
    private static int[]? SavedTerrainChoices(int subLevelIndex)
    {
        var progress = ServerDataManager.I.LevelData.CurrentLevelProgress;
        return progress != null
            && progress.TryGetValue(SceneMgr.I.CurPlanetIndex, out var planet)
            && planet.TryGetValue(subLevelIndex, out var entry)
            ? entry.randomTerrainIndex
            : null;
    }

    private static void ShowUiLanguage(UiStringSource source)
    {
        var strings = new Velzo.Engine.UI.UiStringSource(source.Language);
        foreach (var (key, text) in source.Strings)
        {
            strings.Set(key, text);
        }

        Velzo.Engine.UI.UiStrings.SetGlobalSource(strings);
    }

    /// <summary>The advert SDK: the desktop has none, so the stand-in on the manager's object.</summary>
    public static Velzo.Services.IAdvertSdk CreateAdvertSdk(Velzo.Services.ADMgr mgr) =>
        mgr.GameObject.GetComponent<Velzo.Services.AdvertStandIn>() ?? mgr.GameObject.AddComponent<Velzo.Services.AdvertStandIn>();

    /// <summary>The social service: the desktop's stand-in signs the local player in.</summary>
    public static Velzo.Services.ISocialService CreateSocialService() => new Velzo.Services.SocialStandIn();

    /// <summary>The vibrator: the desktop has none, so requests are only recorded.</summary>
    public static Velzo.Services.IVibrator CreateVibrator() => new Velzo.Services.RecordingVibrator();
}

/// <summary>The data layer's settings over the engine's stored settings of the current world.</summary>
public sealed class EngineStoredSettings : IStoredSettings
{
    // The data layer keeps only texts here: a value of another type counts as absent.
    public bool HasKey(string key) => StoredSettings.HasString(key);

    public string GetString(string key, string defaultValue) => StoredSettings.GetString(key, defaultValue);

    public void SetString(string key, string value) => StoredSettings.SetString(key, value);
}
