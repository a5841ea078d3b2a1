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

/// <summary>A fresh world (or the one given) whose data layer reads this content source.</summary>
internal sealed class DataScope : IDisposable
{
    public DataScope(IContentSource? source = null, World? world = null)
    {
        World = world ?? new World("Data");
        World.Current = World;
        ContentSource.Current = source ?? new ContentFolderSource();
    }

    public World World { get; }

    public void Dispose()
    {
    }
}
