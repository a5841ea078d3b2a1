namespace Velzo.GameServer.Wire;

/// <summary>
/// Strict reader of one request body: a JSON object whose members are taken by exact name and JSON
/// type; a member missing, of another type, or left unread at the end refuses the request.
/// </summary>
public sealed class BodyReader
{
    private readonly JsonElement _root;
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    private BodyReader(JsonElement root)
    {
        _root = root;
    }

    /// <summary>Parses <paramref name="utf8"/>; anything but one JSON object is unreadable.</summary>
    public static BodyReader Parse(ReadOnlyMemory<byte> utf8, out JsonDocument document)
    {
        try
        {
            document = JsonDocument.Parse(utf8, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException)
        {
            throw new RefusedException(Codes.BodyUnreadable);
        }

        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            document.Dispose();
            throw new RefusedException(Codes.BodyUnreadable);
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in document.RootElement.EnumerateObject())
        {
            var name = member.Name;
            if (!names.Add(name))
            {
                document.Dispose();
                throw new RefusedException(Codes.BadMember, "member given twice: " + name);
            }
        }

        return new BodyReader(document.RootElement);
    }

    /// <summary>A bare JSON integer within the 32-bit range.</summary>
    public int Number32(string name)
    {
        var value = Member(name, JsonValueKind.Number);
        return value.TryGetInt32(out var n) ? n : throw Wrong(name);
    }

    /// <summary>A bare JSON integer within the 64-bit range.</summary>
    public long Number64(string name)
    {
        var value = Member(name, JsonValueKind.Number);
        return value.TryGetInt64(out var n) ? n : throw Wrong(name);
    }

    /// <summary>A bare JSON integer within the 32-bit unsigned range.</summary>
    public uint Unsigned32(string name)
    {
        var value = Member(name, JsonValueKind.Number);
        return value.TryGetUInt32(out var n) ? n : throw Wrong(name);
    }

    /// <summary>A bare 0 or 1.</summary>
    public bool Flag(string name)
    {
        var n = Number32(name);
        RefusedException.Unless(n is 0 or 1, Codes.OutOfRange);
        return n == 1;
    }

    /// <summary>A JSON string.</summary>
    public string Text(string name) => Member(name, JsonValueKind.String).GetString()!;

    /// <summary>A JSON string holding a decimal integer (no sign, no blanks), within the 32-bit unsigned range.</summary>
    public uint DecimalText(string name)
    {
        var text = Text(name);
        if (text.Length == 0 || text.Length > 10 || !text.All(char.IsAsciiDigit) || !uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            throw Wrong(name);
        }

        return n;
    }

    /// <summary>A JSON array of integers.</summary>
    public long[] Int64Array(string name, int maxLength)
    {
        var value = Member(name, JsonValueKind.Array);
        var length = value.GetArrayLength();
        RefusedException.Unless(length <= maxLength, Codes.OutOfRange);
        var result = new long[length];
        int i = 0;
        foreach (var entry in value.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Number || !entry.TryGetInt64(out result[i]))
            {
                throw Wrong(name);
            }

            i++;
        }

        return result;
    }

    /// <summary>A JSON array of objects, each read strictly by <paramref name="read"/>.</summary>
    public List<T> Objects<T>(string name, int maxLength, Func<BodyReader, T> read)
    {
        var value = Member(name, JsonValueKind.Array);
        RefusedException.Unless(value.GetArrayLength() <= maxLength, Codes.OutOfRange);
        var result = new List<T>();
        foreach (var entry in value.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object)
            {
                throw Wrong(name);
            }

            var inner = new BodyReader(entry);
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in entry.EnumerateObject())
            {
                if (!names.Add(member.Name))
                {
                    throw Wrong(name);
                }
            }

            result.Add(read(inner));
            inner.EnsureAllRead();
        }

        return result;
    }

    /// <summary>Refuses a body that holds members nobody read.</summary>
    public void EnsureAllRead()
    {
        foreach (var member in _root.EnumerateObject())
        {
            if (!_read.Contains(member.Name))
            {
                throw new RefusedException(Codes.BadMember, "unknown member: " + member.Name);
            }
        }
    }

    private static RefusedException Wrong(string name) => new(Codes.BadMember, "wrong type: " + name);

    private JsonElement Member(string name, JsonValueKind kind)
    {
        if (!_root.TryGetProperty(name, out var value))
        {
            throw new RefusedException(Codes.BadMember, "missing member: " + name);
        }

        if (value.ValueKind != kind)
        {
            throw Wrong(name);
        }

        _read.Add(name);
        return value;
    }
}
