using Velzo.Foundation;

namespace Table;

/// <summary>
/// The configuration tables, loaded together on the first lookup and kept for the whole run.
/// Lookups hand out the stored rows and lists: callers treat them as read-only.
/// </summary>
public static partial class DataCache
{
    private const string DefaultPath = "table/";

    private static Loaded S => PerWorld<Loaded>.Current;

    /// <summary><see cref="TableHitObject"/> rows by <c>ID</c>; the first row wins when ids repeat.</summary>
    public static Dictionary<uint, TableHitObject> tableHitObjects
    {
        get
        {
            Init(DefaultPath);
            return S.HitObjects;
        }
    }

    public static void Init(string path)
    {
        if (S.Init)
        {
            return;
        }

        S.Path = path;
        S.Tables ??= new Dictionary<string, object>(StringComparer.OrdinalIgnoreCase);
        LoadAll(path);
        ApplyRules();
        S.Init = true;
        S.HitObjects = BuildHitObjectIndex(GetStored<TableHitObject>().GetList());
    }

    public static void LoadTable<T>(string path)
        where T : class, new() => LoadTable(typeof(T), path);

    // The full load goes through here without a generic call per row class, which keeps a
    // cold start cheap.
    private static void LoadTable(Type rowType, string path)
    {
        S.Tables ??= new Dictionary<string, object>(StringComparer.OrdinalIgnoreCase);
        var name = rowType.Name;
        if (S.Tables.ContainsKey(name))
        {
            return;
        }

        var table = (IGameTable)Activator.CreateInstance(typeof(GameTable<>).MakeGenericType(rowType))!;
        table.Load(string.IsNullOrEmpty(path) ? S.Path : path);
        S.Tables[name] = table;
    }

    private static void LoadAll(string path)
    {
        foreach (var rowType in LoadOrder)
        {
            LoadTable(rowType, path);
        }
    }

    // Each broken reference or number is logged once, with table, row, field and value, and put on its fallback.
    private static void ApplyRules()
    {
        System.Collections.IList? RowsOf(Type t) => S.Tables!.TryGetValue(t.Name, out var table) ? ((IGameTable)table).Rows : null;
        foreach (var finding in TableRules.Apply(LoadOrder, RowsOf))
        {
            BLog.LogError(finding.LogLine);
        }
    }

    public static T? GetTableData<T>(Predicate<T> match)
        where T : class, new()
    {
        Init(DefaultPath);
        return GetStored<T>().Get(match);
    }

    public static List<T> GetTableDataList<T>(Predicate<T> match)
        where T : class, new()
    {
        Init(DefaultPath);
        return GetStored<T>().GetList().FindAll(match);
    }

    public static List<T> GetTable<T>(bool CacheAll = true)
        where T : class, new()
    {
        if (CacheAll)
        {
            Init(DefaultPath);
        }
        else
        {
            S.Path = DefaultPath;
            LoadTable<T>(S.Path);
        }

        return GetStored<T>().GetList();
    }

    public static int GetTableCount<T>()
        where T : class, new()
    {
        Init(DefaultPath);
        return GetStored<T>().GetList().Count;
    }

    public static int GetItemIndex<T>(Predicate<T> match)
        where T : class, new()
    {
        Init(DefaultPath);
        return GetStored<T>().GetIndex(match);
    }

    /// <summary>Forgets every table, so the next lookup loads again.</summary>
    internal static void Reset() => PerWorld<Loaded>.Reset();

    internal static bool IsLoaded<T>() => S.Tables?.ContainsKey(typeof(T).Name) == true;

    private static GameTable<T> GetStored<T>()
        where T : class, new()
    {
        if (S.Tables != null && S.Tables.TryGetValue(typeof(T).Name, out var table))
        {
            return (GameTable<T>)table;
        }

        // A row class outside the load list: load it on its own rather than fail.
        LoadTable<T>(S.Path);
        return (GameTable<T>)S.Tables![typeof(T).Name];
    }

    /// <summary>The tables one world has loaded.</summary>
    private sealed class Loaded
    {
        public string Path = DefaultPath;
        public Dictionary<string, object>? Tables;
        public bool Init;
        public Dictionary<uint, TableHitObject> HitObjects = [];
    }

    internal static Dictionary<uint, TableHitObject> BuildHitObjectIndex(List<TableHitObject> rows)
    {
        // Repeated ids were reported when the table loaded; the first row wins.
        var map = new Dictionary<uint, TableHitObject>(rows.Count);
        foreach (var row in rows)
        {
            map.TryAdd(row.ID, row);
        }

        return map;
    }
}

/// <summary>Helpers for the list fields of rows: an absent list reads as one without entries.</summary>
public static class TableListExtensions
{
    public static T[] OrEmpty<T>(this T[]? list) => list ?? [];

    public static int CountOrZero<T>(this T[]? list) => list?.Length ?? 0;
}
