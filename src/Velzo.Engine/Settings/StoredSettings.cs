/*
 * Forwards static calls from game code to the SettingsStore of the current world and keeps no
 * state itself.
 */
namespace Velzo.Engine.Settings;

/// <summary>The current world's stored settings (<see cref="SettingsStore.Of"/>), for game code.</summary>
public static class StoredSettings
{
    /// <summary>
    /// Looked up again on each access, so calls follow a change of World.Current; the first access
    /// in a world creates the store and loads its file.
    /// </summary>
    public static SettingsStore Store => SettingsStore.Of(World.Current);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static bool HasInt(string key) => Store.HasInt(key);

    public static bool HasString(string key) => Store.HasString(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <summary>
    /// The type of the default picks the overload: with 2.5 stored, Get(key, 1) returns 1, but
    /// Get(key, 1f) returns 2.5.
    /// </summary>
    public static int Get(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    public static float Get(string key, float defaultValue) => Store.GetFloat(key, defaultValue);

    public static string Get(string key, string defaultValue) => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.Set(key, value);

    public static void SetFloat(string key, float value) => Store.Set(key, value);

    public static void SetString(string key, string value) => Store.Set(key, value);

    public static void Set(string key, int value) => Store.Set(key, value);

    public static void Set(string key, float value) => Store.Set(key, value);

    public static void Set(string key, string value) => Store.Set(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>
    /// Writes at once, even with nothing changed or a retry wait still running.
    /// </summary>
    public static void Save() => Store.Save();
}
