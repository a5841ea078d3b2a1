/*
 * Fills instances of a row class from a JSON array by reflection. For hands out one binder per
 * class, whose constructor sorts the public instance fields into Kinds; ReadRows then walks the
 * array and ReadRow lets the Kind choose the TableJson reader for each value. One forward-only
 * reader passes through all these steps, so each must stop on the last token of what it consumed.
 * The two name maps do not change after construction, and the shared cache is touched only under
 * its lock.
 */
using System.Collections;
using System.Reflection;
using Newtonsoft.Json;

namespace Table;

/// <summary>
/// Reads row objects into a row class by its public fields: members matched by exact name,
/// else ignoring letter case; unknown members skipped. One field table per row class, built on
/// first use. Kept free of generics so that a cold start pays little per row class.
/// </summary>
internal sealed class TableRowBinder
{
    private static readonly Dictionary<Type, TableRowBinder> Binders = [];

    private readonly Type _rowType;
    private readonly Dictionary<string, Slot> _exact;
    private readonly Dictionary<string, Slot> _anyCase;

    private TableRowBinder(Type rowType)
    {
        _rowType = rowType;
        var fields = rowType.GetFields(BindingFlags.Public | BindingFlags.Instance);
        _exact = new Dictionary<string, Slot>(fields.Length, StringComparer.Ordinal);
        _anyCase = new Dictionary<string, Slot>(fields.Length, StringComparer.OrdinalIgnoreCase);
        foreach (var f in fields)
        {
            // KindOf throws for an unsupported field type. The table loaders do not catch
            // InvalidOperationException, so such a field stops the load instead of emptying one
            // table.
            var slot = new Slot(f, KindOf(rowType, f));
            _exact[f.Name] = slot;
            // When two fields differ only by case, the first one listed answers inexact names;
            // both stay reachable through _exact.
            _anyCase.TryAdd(f.Name, slot);
        }
    }

    /// <summary>
    /// A new member needs a branch in KindOf and an arm in ReadRow, whose last arm would otherwise
    /// read it as a float list.
    /// </summary>
    private enum Kind
    {
        Int,
        UInt,
        Float,
        Bool,
        Text,
        IntList,
        UIntList,
        FloatList,
    }

    public static TableRowBinder For(Type rowType)
    {
        // Held while building too, so threads asking together for a class share one binder.
        lock (Binders)
        {
            if (!Binders.TryGetValue(rowType, out var binder))
            {
                binder = new TableRowBinder(rowType);
                Binders[rowType] = binder;
            }

            return binder;
        }
    }

    /// <summary>Adds the rows of a table file's text to the list; throws <see cref="JsonException"/> when it is not an array of row objects.</summary>
    public void ReadRows(string text, IList into)
    {
        // Texts that look like dates (activity times) stay texts.
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
        // Empty text, or text with only comments, is a table without rows and not an error.
        if (!ReadSkippingComments(reader))
        {
            return;
        }

        if (reader.TokenType != JsonToken.StartArray)
        {
            throw TableJson.Error(reader, "an array of rows");
        }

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

            // Rows go into the list as they are read, so a later error leaves the earlier ones
            // there. Callers must discard the list when this throws.
            into.Add(ReadRow(reader));
        }

        // Reads past the closing bracket so that trailing content fails the file; only white space
        // and comments may follow.
        if (ReadSkippingComments(reader))
        {
            throw TableJson.Error(reader, "nothing after the array");
        }
    }

    private object ReadRow(JsonTextReader r)
    {
        // Fields the row object does not mention keep the values the constructor gave them.
        var row = Activator.CreateInstance(_rowType)!;
        while (TableJson.NextMember(r, out var name))
        {
            if (!_exact.TryGetValue(name, out var slot) && !_anyCase.TryGetValue(name, out slot))
            {
                // The value must be consumed even when unwanted, or NextMember would meet it where
                // a member name belongs.
                TableJson.SkipValue(r);
                continue;
            }

            // Each result is boxed as the field's own type, as SetValue needs. A JSON null
            // overwrites the default: null for texts and lists, 0 for numbers, false for a bool.
            // If a member repeats, the last value wins.
            object? value = slot.Kind switch
            {
                Kind.Int => TableJson.ReadInt(r),
                Kind.UInt => TableJson.ReadUInt(r),
                Kind.Float => TableJson.ReadFloat(r),
                Kind.Bool => TableJson.ReadBool(r),
                Kind.Text => TableJson.ReadText(r),
                Kind.IntList => TableJson.ReadIntList(r),
                Kind.UIntList => TableJson.ReadUIntList(r),
                _ => TableJson.ReadFloatList(r),
            };
            slot.Field.SetValue(row, value);
        }

        return row;
    }

    /// <summary>
    /// False means the text has ended, which each caller judges for itself; TableJson.Next treats
    /// it as an error.
    /// </summary>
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

    private static Kind KindOf(Type rowType, FieldInfo f)
    {
        var t = f.FieldType;
        // Types must match exactly: long, double, enum and nullable fields are refused.
        return t == typeof(int) ? Kind.Int
            : t == typeof(uint) ? Kind.UInt
            : t == typeof(float) ? Kind.Float
            : t == typeof(bool) ? Kind.Bool
            : t == typeof(string) ? Kind.Text
            : t == typeof(int[]) ? Kind.IntList
            : t == typeof(uint[]) ? Kind.UIntList
            : t == typeof(float[]) ? Kind.FloatList
            : throw new InvalidOperationException($"{rowType.Name}.{f.Name}: {t.Name} is not a table field type");
    }

    private sealed record Slot(FieldInfo Field, Kind Kind);
}
