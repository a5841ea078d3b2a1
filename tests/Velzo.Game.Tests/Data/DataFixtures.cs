using System.Globalization;
using Table;
using Velzo.Data;

namespace Velzo.Game.Tests.Data;

/// <summary>Content held in memory, counting how often each key is read.</summary>
internal sealed class MemoryContent : IContentSource
{
    public Dictionary<string, string> Files { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, List<NamedText>> Labels { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, int> Reads { get; } = new(StringComparer.Ordinal);

    /// <summary>When set, a table that was not given reads as "[]" instead of missing.</summary>
    public bool MissingAsEmpty { get; init; }

    public string? ReadText(string key)
    {
        Reads[key] = Reads.GetValueOrDefault(key) + 1;
        return Files.GetValueOrDefault(key) ?? (MissingAsEmpty ? "[]" : null);
    }

    public Task<IReadOnlyList<NamedText>> LoadTextsByLabelAsync(string label) =>
        Task.FromResult<IReadOnlyList<NamedText>>(Labels.GetValueOrDefault(label) ?? []);

    public MemoryContent Table<T>(string json)
    {
        Files["table/" + typeof(T).Name + ".json"] = json;
        return this;
    }
}

/// <summary>Points the data layer at a content source for one test and puts everything back after.</summary>
internal sealed class DataScope : IDisposable
{
    private readonly IContentSource _previous = ContentSource.Current;
    private readonly IStoredSettings _settings = LocalizationManager.Settings;
    private readonly Func<CultureInfo> _culture = LocalizationManager.SystemCulture;

    public DataScope(IContentSource? source = null)
    {
        ContentSource.Current = source ?? new ContentFolderSource();
        DataCache.Reset();
        LocalizationManager.Reset();
    }

    public void Dispose()
    {
        ContentSource.Current = _previous;
        LocalizationManager.Settings = _settings;
        LocalizationManager.SystemCulture = _culture;
        DataCache.Reset();
        LocalizationManager.Reset();
    }
}
