using Newtonsoft.Json;
using Velzo.Data;
using Velzo.Foundation;

namespace Table;

/// <summary>One configuration table: its rows in file order. Read-only once loaded.</summary>
internal interface IGameTable
{
    System.Collections.IList Rows { get; }

    void Load(string path);
}

public sealed class GameTable<T> : IGameTable
    where T : class, new()
{
    private List<T> _list = [];

    System.Collections.IList IGameTable.Rows => _list;

    public void Load(string path)
    {
        _list = ReadConfigList(path, typeof(T).Name + ".json");

        // Lookups keep the first row of an id; every repeat is reported.
        foreach (var id in TableCheck.DuplicateIds(typeof(T), _list))
        {
            BLog.LogError(typeof(T).Name + " 表中有重复的ID: " + id.ToString(CultureInfo.InvariantCulture));
        }
    }

    public T? Get(Predicate<T> match)
    {
        foreach (var row in _list)
        {
            if (match(row))
            {
                return row;
            }
        }

        return null;
    }

    public List<T> GetList() => _list;

    public int GetIndex(Predicate<T> match) => _list.FindIndex(match);

    /// <summary>
    /// The rows of the asset path + fileName. An empty file gives no rows; a missing or unreadable
    /// file is logged with its key and also gives no rows, so start-up goes on.
    /// </summary>
    public static List<T> ReadConfigList(string path, string fileName)
    {
        var key = path + fileName;
        var text = ContentSource.Current.ReadText(key);
        if (text == null)
        {
            BLog.LogError("配置表文件不存在: " + key);
            return [];
        }

        try
        {
            return Parse(text);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or OverflowException)
        {
            BLog.LogError("配置表解析失败: " + key + " " + e.Message);
            return [];
        }
    }

    /// <summary>Parses the text of a table file; throws <see cref="JsonException"/> when it is not an array of row objects.</summary>
    public static List<T> Parse(string text)
    {
        var rows = new List<T>();
        TableRowBinder.For(typeof(T)).ReadRows(text, rows);
        return rows;
    }
}
