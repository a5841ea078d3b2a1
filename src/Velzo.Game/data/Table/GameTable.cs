using Newtonsoft.Json;
using Velzo.Data;
using Velzo.Foundation;

namespace Table;

/// <summary>One configuration table: its rows in file order. Read-only once loaded.</summary>
public sealed class GameTable<T>
    where T : class
{
    private static readonly Func<JsonTextReader, T> RowReader =
        TableRowReaders.Find(typeof(T)) as Func<JsonTextReader, T>
        ?? throw new InvalidOperationException($"{typeof(T).Name} is not a table row class");

    private List<T> _list = [];

    public void Load(string path) => _list = ReadConfigList(path, typeof(T).Name + ".json");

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
        using var reader = new JsonTextReader(new StringReader(text));
        if (!ReadSkippingComments(reader))
        {
            return [];
        }

        if (reader.TokenType != JsonToken.StartArray)
        {
            throw TableJson.Error(reader, "an array of rows");
        }

        var rows = new List<T>();
        while (true)
        {
            if (!ReadSkippingComments(reader))
            {
                throw TableJson.Error(reader, "the end of the array");
            }

            if (reader.TokenType == JsonToken.EndArray)
            {
                break;
            }

            if (reader.TokenType != JsonToken.StartObject)
            {
                throw TableJson.Error(reader, "a row object");
            }

            rows.Add(RowReader(reader));
        }

        if (ReadSkippingComments(reader))
        {
            throw TableJson.Error(reader, "nothing after the array");
        }

        return rows;
    }

    private static bool ReadSkippingComments(JsonTextReader reader)
    {
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.Comment)
            {
                return true;
            }
        }

        return false;
    }
}
