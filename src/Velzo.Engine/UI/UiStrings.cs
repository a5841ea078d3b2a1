using System.Xml;
using System.Xml.Linq;

namespace Velzo.Engine.UI;

/// <summary>
/// The strings of one language: &lt;resources&gt;&lt;string name="key"&gt;text&lt;/string&gt;…&lt;/resources&gt;.
/// Once set as the global source, texts built from packages show its string for their key.
/// </summary>
public sealed class UiStringSource
{
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    public UiStringSource(string language) => Language = language;

    public string Language { get; }

    public int Count => _strings.Count;

    public IReadOnlyDictionary<string, string> Strings => _strings;

    public bool TryGet(string key, out string value) => _strings.TryGetValue(key, out value!);

    public void Set(string key, string value) => _strings[key] = value;

    /// <summary>Reads the XML; bad XML logs once and gives an empty source.</summary>
    public static UiStringSource FromXml(string language, string xml)
    {
        var source = new UiStringSource(language);
        try
        {
            var doc = XDocument.Parse(xml);
            foreach (var e in doc.Root?.Elements("string") ?? Enumerable.Empty<XElement>())
            {
                var key = (string?)e.Attribute("name");
                if (!string.IsNullOrEmpty(key))
                {
                    source._strings[key] = e.Value;
                }
            }
        }
        catch (XmlException e)
        {
            EngineLog.Error($"UI: string source '{language}' is not valid XML: {e.Message}");
        }

        return source;
    }

    /// <summary>Reads content/lang/LANGUAGE.xml (null with a log line when missing).</summary>
    public static UiStringSource? Load(string language, string? contentRoot = null)
    {
        var path = Path.Combine(contentRoot ?? UiPackages.ContentRoot, "lang", language + ".xml");
        if (!File.Exists(path))
        {
            EngineLog.Error($"UI: no string file '{path}'");
            return null;
        }

        return FromXml(language, File.ReadAllText(path));
    }
}

/// <summary>The current world's string source, used by texts built after it is set.</summary>
public static class UiStrings
{
    public static UiStringSource? Current => World.HasCurrent ? World.Current.GetService<Holder>()?.Source : null;

    /// <summary>Sets the current world's source; without a world there is nothing to set.</summary>
    public static void SetGlobalSource(UiStringSource? source)
    {
        if (World.HasCurrent)
        {
            World.Current.GetOrAddService(static _ => new Holder()).Source = source;
        }
    }

    /// <summary>The current language's string for a key, else the fallback.</summary>
    public static string Translate(string? key, string fallback) =>
        key != null && Current is { } current && current.TryGet(key, out var s) ? s : fallback;

    private sealed class Holder
    {
        public UiStringSource? Source;
    }
}

/// <summary>World positions to UI positions for HUD widgets.</summary>
public static class UiWorld
{
    /// <summary>
    /// The offset from the screen centre in UI units: the point is projected to the screen and
    /// scaled by uiSize / screen size, with the screen halves by integer division.
    /// </summary>
    public static Vector2 World2UI(Vector3 world, Vector2 uiSize, Func<Vector3, Vector2> worldToScreen, int screenWidth, int screenHeight)
    {
        var s = worldToScreen(world);
        return ToUi(s, uiSize, screenWidth, screenHeight);
    }

    /// <summary>Converts a batch (HP bars) with one projection call each and no allocation.</summary>
    public static void World2UI(ReadOnlySpan<Vector3> world, Span<Vector2> result, Vector2 uiSize, Func<Vector3, Vector2> worldToScreen, int screenWidth, int screenHeight)
    {
        int n = Math.Min(world.Length, result.Length);
        for (int i = 0; i < n; i++)
        {
            result[i] = ToUi(worldToScreen(world[i]), uiSize, screenWidth, screenHeight);
        }
    }

    private static Vector2 ToUi(Vector2 s, Vector2 uiSize, int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        return new Vector2(uiSize.X * (s.X - (w / 2)) / w, uiSize.Y * (s.Y - (h / 2)) / h);
    }
}
