namespace Velzo.Data;

/// <summary>The platform's stored player settings as the data layer uses them (text by key).</summary>
public interface IStoredSettings
{
    bool HasKey(string key);

    string GetString(string key, string defaultValue);

    void SetString(string key, string value);
}

/// <summary>Settings kept in memory: the default until the engine's settings store is wired in.</summary>
public sealed class MemorySettings : IStoredSettings
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue) => _values.GetValueOrDefault(key, defaultValue);

    public void SetString(string key, string value) => _values[key] = value;
}
