using Velzo.Data;
using Velzo.Engine.Assets;
using Velzo.Engine.Platform;
using Velzo.Engine.Serialization;
using Velzo.Engine.Settings;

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
}

/// <summary>The data layer's settings over the engine's stored settings of the current world.</summary>
public sealed class EngineStoredSettings : IStoredSettings
{
    // The data layer keeps only texts here: a value of another type counts as absent.
    public bool HasKey(string key) => StoredSettings.HasString(key);

    public string GetString(string key, string defaultValue) => StoredSettings.GetString(key, defaultValue);

    public void SetString(string key, string value) => StoredSettings.SetString(key, value);
}
