using System.Xml.Linq;

namespace Velzo.Data;

/// <summary>
/// A language string file of the UI toolkit: UTF-8 XML, root "resources", one
/// &lt;string name="key"&gt;text&lt;/string&gt; per text. The UI packages show these texts.
/// </summary>
public sealed class UiStringSource
{
    private readonly Dictionary<string, string> _strings;

    private UiStringSource(string language, Dictionary<string, string> strings)
    {
        Language = language;
        _strings = strings;
    }

    public string Language { get; }

    public IReadOnlyDictionary<string, string> Strings => _strings;

    /// <summary>Reads the file text; throws <see cref="FormatException"/> when it is not a string file.</summary>
    public static UiStringSource Parse(string language, string xml)
    {
        XDocument doc;
        try
        {
            doc = XDocument.Parse(xml);
        }
        catch (System.Xml.XmlException e)
        {
            throw new FormatException($"language file {language} is not readable XML at line {e.LineNumber}, position {e.LinePosition}: {e.Message}", e);
        }

        if (doc.Root is not { Name.LocalName: "resources" } root)
        {
            throw new FormatException($"language file {language} has no <resources> root");
        }

        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in root.Elements("string"))
        {
            var name = (string?)e.Attribute("name");
            if (!string.IsNullOrEmpty(name))
            {
                strings.TryAdd(name, e.Value);
            }
        }

        return new UiStringSource(language, strings);
    }

    /// <summary>Like <see cref="Parse"/>, without throwing: null and the reason when the text is not a string file.</summary>
    public static UiStringSource? TryParse(string language, string xml, out string? error)
    {
        try
        {
            error = null;
            return Parse(language, xml);
        }
        catch (FormatException e)
        {
            error = e.Message;
            return null;
        }
    }

    public string? Get(string key) => _strings.GetValueOrDefault(key);
}
