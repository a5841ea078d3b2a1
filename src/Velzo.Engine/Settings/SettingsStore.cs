using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Velzo.Engine.Platform;

namespace Velzo.Engine.Settings;

/// <summary>
/// Stored settings: int, float and string values by key, kept as one JSON object in a file.
/// Changes are written when dirty at the end of every frame and at quit; every write replaces the file
/// atomically, so a crash mid-write leaves the previous file whole.
/// </summary>
public sealed class SettingsStore : IFrameSystem
{
    /// <summary>File name in the persistent folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>Largest settings file read; a bigger one is set aside as damaged.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Suffix of the one copy kept of a damaged settings file, beside it.</summary>
    public const string BadCopySuffix = ".bad";

    /// <summary>Frames to wait before retrying a failed write with no change in between; doubles per failure.</summary>
    public const int FirstRetryFrames = 60;

    public const int MaxRetryFrames = 60 * 64;

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private bool _saveFailing;
    private int _retryIn;
    private int _retryFrames;

    /// <summary>Loads the store from <paramref name="filePath"/>; a missing or unreadable file gives an empty store and one warning.</summary>
    public SettingsStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public string FilePath { get; }

    /// <summary>True when there are changes not yet written.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>
    /// True once the world has quit. From then on every change is written at once, since no
    /// end of frame may follow (the components' quit hooks run after the store closes).
    /// </summary>
    public bool IsClosed { get; private set; }

    public int Count => _values.Count;

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>The world's store over the persistent folder, made on first use; it flushes at the end of each frame and at quit.</summary>
    public static SettingsStore Of(World world) => world.GetOrAddService(static w =>
    {
        var store = new SettingsStore(AppPaths.Persistent(FileName));
        store.Attach(w);
        return store;
    });

    /// <summary>Hooks the store into <paramref name="world"/>'s end of frame and quit.</summary>
    public void Attach(World world)
    {
        world.RegisterSystem(FramePhase.EndOfFrame, this);
        if (world.IsQuitting)
        {
            IsClosed = true;
        }
        else
        {
            world.Quitting += Close;
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>True when <paramref name="key"/> holds an int; a value of another type counts as absent.</summary>
    public bool HasInt(string key) => _values.TryGetValue(key, out var v) && v.Kind == ValueKind.Int;

    /// <summary>True when <paramref name="key"/> holds a float or an int.</summary>
    public bool HasFloat(string key) => _values.TryGetValue(key, out var v) && v.Kind is ValueKind.Float or ValueKind.Int;

    /// <summary>True when <paramref name="key"/> holds a string.</summary>
    public bool HasString(string key) => _values.TryGetValue(key, out var v) && v.Kind == ValueKind.String;

    /// <summary>Number of writes tried since the store was made (tests watch the back-off).</summary>
    public int WriteAttempts { get; private set; }

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not an int.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == ValueKind.Int ? v.Int : defaultValue;

    /// <summary>The float stored under <paramref name="key"/> (an int is widened), or <paramref name="defaultValue"/>.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var v))
        {
            return defaultValue;
        }

        return v.Kind switch
        {
            ValueKind.Float => v.Float,
            ValueKind.Int => v.Int,
            _ => defaultValue,
        };
    }

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not a string.</summary>
    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == ValueKind.String ? v.String! : defaultValue;

    public int Get(string key, int defaultValue) => GetInt(key, defaultValue);

    public float Get(string key, float defaultValue) => GetFloat(key, defaultValue);

    public string Get(string key, string defaultValue) => GetString(key, defaultValue);

    public void Set(string key, int value) => Put(key, new Value(ValueKind.Int, value, 0f, null));

    /// <summary>Stores a float; NaN and infinities cannot be written as JSON and are refused with a warning.</summary>
    public void Set(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            EngineLog.Warning($"setting {key}: {value.ToString(CultureInfo.InvariantCulture)} is not a finite number; not stored");
            return;
        }

        Put(key, new Value(ValueKind.Float, 0, value, null));
    }

    public void Set(string key, string value) => Put(key, new Value(ValueKind.String, 0, 0f, value ?? string.Empty));

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Changed();
        }
    }

    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            Changed();
        }
    }

    /// <summary>Writes the store now. A failed write is logged and retried at the next flush.</summary>
    public void Save()
    {
        WriteAttempts++;
        try
        {
            AppFiles.WriteAtomic(FilePath, Serialize());
            IsDirty = false;
            _saveFailing = false;
            _retryIn = 0;
            _retryFrames = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsDirty = true;

            // No retry at every end of frame: wait, longer after each failure, unless something changes.
            _retryFrames = _retryFrames == 0 ? FirstRetryFrames : Math.Min(_retryFrames * 2, MaxRetryFrames);
            _retryIn = _retryFrames;
            if (!_saveFailing)
            {
                _saveFailing = true;
                EngineLog.Warning($"settings could not be written to {FilePath}: {e.Message}; retrying on the next change or later");
            }
        }
    }

    /// <summary>Writes pending changes, if any; after a failed write only once its back-off has run out.</summary>
    public void Flush()
    {
        if (!IsDirty)
        {
            return;
        }

        if (_retryIn > 0)
        {
            _retryIn--;
            return;
        }

        Save();
    }

    /// <summary>The last write, at quit (a back-off does not hold it).</summary>
    public void Close()
    {
        _retryIn = 0;
        Flush();
        IsClosed = true;
    }

    void IFrameSystem.RunPhase(World world, FramePhase phase) => Flush();

    /// <summary>The JSON text the store writes: one object, keys sorted, numbers culture-invariant.</summary>
    public string Serialize()
    {
        var sb = new StringBuilder();
        using (var writer = new JsonTextWriter(new StringWriter(sb, CultureInfo.InvariantCulture)) { Formatting = Formatting.Indented })
        {
            writer.WriteStartObject();
            var keys = new List<string>(_values.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var key in keys)
            {
                var v = _values[key];
                writer.WritePropertyName(key);
                switch (v.Kind)
                {
                    case ValueKind.Int:
                        writer.WriteValue(v.Int);
                        break;
                    case ValueKind.Float:
                        writer.WriteRawValue(FloatText(v.Float));
                        break;
                    default:
                        writer.WriteValue(v.String);
                        break;
                }
            }

            writer.WriteEndObject();
        }

        return sb.ToString();
    }

    // Shortest round-trip form, always with a point or exponent so it reads back as a float.
    private static string FloatText(float f)
    {
        var s = f.ToString("R", CultureInfo.InvariantCulture);
        return s.Contains('.', StringComparison.Ordinal) || s.Contains('E', StringComparison.Ordinal) ? s : s + ".0";
    }

    private void Put(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }

        _values[key] = value;
        Changed();
    }

    private void Changed()
    {
        IsDirty = true;
        _retryIn = 0;
        if (IsClosed)
        {
            Save();
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            EngineLog.Warning($"no settings file at {FilePath}; starting with empty settings");
            return;
        }

        long length;
        try
        {
            length = new FileInfo(FilePath).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"settings file {FilePath} cannot be read ({e.Message}); starting with empty settings");
            return;
        }

        if (length > MaxFileBytes)
        {
            SetAside($"is {length.ToString(CultureInfo.InvariantCulture)} bytes, over the limit of {MaxFileBytes.ToString(CultureInfo.InvariantCulture)}");
            return;
        }

        var text = AppFiles.ReadText(FilePath);
        if (text == null)
        {
            return;
        }

        JObject root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
            root = JObject.Load(reader);
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment)
                {
                    throw new JsonReaderException("text after the settings object");
                }
            }
        }
        catch (JsonException e)
        {
            SetAside($"is corrupt ({e.Message})");
            return;
        }

        List<string>? skipped = null;
        foreach (var prop in root.Properties())
        {
            var raw = (prop.Value as JValue)?.Value;
            switch (raw)
            {
                case long l when l >= int.MinValue && l <= int.MaxValue:
                    _values[prop.Name] = new Value(ValueKind.Int, (int)l, 0f, null);
                    break;
                case long l:
                    _values[prop.Name] = new Value(ValueKind.Float, 0, l, null);
                    break;
                case double d when float.IsFinite((float)d):
                    _values[prop.Name] = new Value(ValueKind.Float, 0, (float)d, null);
                    break;
                case string str:
                    _values[prop.Name] = new Value(ValueKind.String, 0, 0f, str);
                    break;
                default:
                    (skipped ??= new List<string>()).Add(prop.Name);
                    break;
            }
        }

        if (skipped != null)
        {
            EngineLog.Warning($"settings file {FilePath}: ignored entries that are not an int, a float or a string: {string.Join(", ", skipped)}");
        }
    }

    // Keeps one copy of a damaged file beside the new one (an older copy is replaced), then starts empty.
    private void SetAside(string why)
    {
        var bad = FilePath + BadCopySuffix;
        string kept;
        try
        {
            File.Move(FilePath, bad, overwrite: true);
            kept = $"kept as {bad}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = $"no copy could be kept ({e.Message})";
        }

        EngineLog.Warning($"settings file {FilePath} {why}; {kept}; starting with empty settings");
    }

    private enum ValueKind : byte
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Value(ValueKind Kind, int Int, float Float, string? String);
}
