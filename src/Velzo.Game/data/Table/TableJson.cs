/*
 * Turns the tokens of one forward-only JsonTextReader into the field values of a table row.
 * TableRowBinder.ReadRow asks NextMember for a name, then calls one reader, or SkipValue, which
 * starts on that name and stops on the last token of the value. Number readers and list elements
 * share AsNumber, so both accept the same spellings. Failures are thrown as JsonReaderException, a
 * JsonException, which the table loaders catch to drop the whole file.
 */
using Newtonsoft.Json;

namespace Table;

/// <summary>
/// Value readers for table rows. A value of the wrong kind (an object where a
/// number belongs, a number that does not fit) is a format error, reported for the whole file.
/// </summary>
internal static class TableJson
{
    /// <summary>Moves to the next member of the current row object; false at its end.</summary>
    public static bool NextMember(JsonTextReader r, out string name)
    {
        // Goes round again only after a comment; leaving the loop means the text ended before the
        // row was closed.
        while (r.Read())
        {
            switch (r.TokenType)
            {
                case JsonToken.PropertyName:
                    name = (string)r.Value!;
                    return true;
                case JsonToken.EndObject:
                    name = string.Empty;
                    return false;
                case JsonToken.Comment:
                    continue;
                default:
                    throw Error(r, "a member name");
            }
        }

        throw Error(r, "the end of the row");
    }

    public static void SkipValue(JsonTextReader r)
    {
        Next(r);
        // Skip passes over the children of an object or array and does nothing on a plain value,
        // so the next read finds a member name or the row's end.
        r.Skip();
    }

    public static int ReadInt(JsonTextReader r)
    {
        Next(r);
        return AsInt(r);
    }

    public static uint ReadUInt(JsonTextReader r)
    {
        Next(r);
        return AsUInt(r);
    }

    public static float ReadFloat(JsonTextReader r)
    {
        Next(r);
        // No range check here: 1e300 becomes infinity and NaN passes through. TableRules.Apply
        // replaces such values.
        return (float)AsNumber(r, out _);
    }

    public static bool ReadBool(JsonTextReader r)
    {
        Next(r);
        // Stricter than the number readers: 2 is true and "True" is true, but the texts "1" and ""
        // and the number 1.0 are errors.
        return r.TokenType switch
        {
            JsonToken.Boolean => (bool)r.Value!,
            JsonToken.Integer => Convert.ToInt64(r.Value, CultureInfo.InvariantCulture) != 0,
            JsonToken.Null => false,
            JsonToken.String when bool.TryParse((string)r.Value!, out var b) => b,
            _ => throw Error(r, "true or false"),
        };
    }

    public static string? ReadText(JsonTextReader r)
    {
        Next(r);
        // Numbers are rewritten from their parsed value, so 1.50 becomes "1.5".
        return r.TokenType switch
        {
            JsonToken.String => (string)r.Value!,
            JsonToken.Null => null,
            JsonToken.Integer or JsonToken.Float or JsonToken.Boolean => Convert.ToString(r.Value, CultureInfo.InvariantCulture),
            _ => throw Error(r, "a text"),
        };
    }

    public static int[]? ReadIntList(JsonTextReader r) => ReadList(r, AsInt);

    public static uint[]? ReadUIntList(JsonTextReader r) => ReadList(r, AsUInt);

    public static float[]? ReadFloatList(JsonTextReader r) => ReadList(r, static x => (float)AsNumber(x, out _));

    private static T[]? ReadList<T>(JsonTextReader r, Func<JsonTextReader, T> convert)
    {
        Next(r);
        // A null list stays null while [] gives an empty array; a null inside a number list reads
        // as 0.
        if (r.TokenType == JsonToken.Null)
        {
            return null;
        }

        if (r.TokenType != JsonToken.StartArray)
        {
            throw Error(r, "a list of numbers");
        }

        var items = new List<T>();
        while (true)
        {
            Next(r);
            if (r.TokenType == JsonToken.EndArray)
            {
                return [.. items];
            }

            items.Add(convert(r));
        }
    }

    private static int AsInt(JsonTextReader r)
    {
        // A double holds every 32-bit integer exactly. Fractions are cut toward zero, so 2.9 gives
        // 2 and -2.9 gives -2. NaN needs its own test because it fails both comparisons.
        var v = AsNumber(r, out _);
        if (double.IsNaN(v) || v is < int.MinValue or > int.MaxValue)
        {
            throw Error(r, "a 32-bit integer");
        }

        return (int)v;
    }

    private static uint AsUInt(JsonTextReader r)
    {
        var v = AsNumber(r, out _);
        // Tested before the cut, so -0.5 is an error and not 0.
        if (double.IsNaN(v) || v is < 0 or > uint.MaxValue)
        {
            throw Error(r, "an unsigned 32-bit integer");
        }

        return (uint)v;
    }

    // Numbers of the current token; null and an empty text read as 0.
    private static double AsNumber(JsonTextReader r, out bool isNull)
    {
        isNull = false;
        switch (r.TokenType)
        {
            case JsonToken.Integer:
            case JsonToken.Float:
                // An integer too big for 64 bits arrives as a BigInteger, which Convert refuses
                // with InvalidCastException; the loaders catch that too.
                return Convert.ToDouble(r.Value, CultureInfo.InvariantCulture);
            case JsonToken.Null:
                isNull = true;
                return 0;
            case JsonToken.Boolean:
                return (bool)r.Value! ? 1 : 0;
            case JsonToken.String:
                var s = ((string)r.Value!).Trim();
                if (s.Length == 0)
                {
                    isNull = true;
                    return 0;
                }

                // Accepts " 12 " (trimmed above) and "1e3", but not "1,000", since this style
                // allows no thousands separator.
                if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
                {
                    return d;
                }

                throw Error(r, "a number");
            default:
                throw Error(r, "a number");
        }
    }

    private static void Next(JsonTextReader r)
    {
        do
        {
            if (!r.Read())
            {
                throw Error(r, "a value");
            }
        }
        while (r.TokenType == JsonToken.Comment);
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets switch arms use it as a throw
    /// expression.
    /// </summary>
    public static JsonReaderException Error(JsonTextReader r, string expected) =>
        new($"expected {expected} at line {r.LineNumber}, position {r.LinePosition} (member '{r.Path}'), found {r.TokenType}");
}
