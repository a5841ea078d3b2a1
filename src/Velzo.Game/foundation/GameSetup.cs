using Velzo.Data;
using Velzo.Engine.Assets;
using Velzo.Engine.Platform;
using Velzo.Engine.Serialization;
using Velzo.Engine.Settings;
using Velzo.Services;

namespace Velzo.Foundation;

/// <summary>
/// Connects the game to the engine before the first scene loads: the game's component types for
/// scene files, the data layer's folders, content and stored settings.
/// </summary>
public static class GameSetup
{
    private static readonly object Gate = new();
    private static bool s_componentsRegistered;

    /// <summary>Safe to call more than once; a content source set by someone else is kept.</summary>
    public static void Install()
    {
        lock (Gate)
        {
            if (!s_componentsRegistered)
            {
                ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
                PresentationAssets.Register();
                s_componentsRegistered = true;
            }
        }

        DataFolders.Packaged = ContentRoot.Path;
        DataFolders.Persistent = AppPaths.PersistentDataPath;
        if (ContentSource.Current is ContentFolderSource folder && folder.Root != Path.GetFullPath(ContentRoot.Path))
        {
            ContentSource.Current = new ContentFolderSource(ContentRoot.Path);
        }

        if (LocalizationManager.Settings is not EngineStoredSettings)
        {
            LocalizationManager.Settings = new EngineStoredSettings();
        }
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
    public bool HasKey(string key) => StoredSettings.HasKey(key);

    public string GetString(string key, string defaultValue) => StoredSettings.GetString(key, defaultValue);

    public void SetString(string key, string value) => StoredSettings.SetString(key, value);
}
