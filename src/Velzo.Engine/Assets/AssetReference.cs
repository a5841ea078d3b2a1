namespace Velzo.Engine.Assets;

/// <summary>A field that names an asset by key without loading it; load it when it is needed.</summary>
public sealed class AssetReference
{
    public AssetReference()
        : this(string.Empty)
    {
    }

    public AssetReference(string key)
    {
        Key = key ?? string.Empty;
    }

    public string Key { get; }

    public bool RuntimeKeyIsValid() => Key.Length > 0;

    public AssetHandle<T> LoadAsync<T>()
        where T : class => AssetSystem.Current.LoadAsync<T>(Key);

    public override string ToString() => Key;
}

/// <summary>Remembers the key every loaded asset came from, so writers can store assets by key.</summary>
public static class AssetKeys
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, string> Keys = new();

    public static bool TryGetKey(object asset, out string key) => Keys.TryGetValue(asset, out key!);

    public static void Remember(object asset, string key) => Keys.AddOrUpdate(asset, key);
}
