using System.Text;

namespace Velzo.Engine.UI;

/// <summary>The codepoints the UI can show, so the backend loads exactly those glyphs at start-up.</summary>
public static class UiGlyphs
{
    private static readonly string[] Folders = { "lang", "ui" };
    private static readonly string[] Extensions = { ".json", ".xml", ".txt" };

    /// <summary>
    /// Printable ASCII, "…" and "%", plus every codepoint in the language files and UI packages
    /// under <paramref name="contentRoot"/>, sorted and distinct.
    /// </summary>
    public static int[] CollectCodepoints(string contentRoot, IEnumerable<string>? extraTexts = null)
    {
        var set = new HashSet<int>();
        for (int c = 32; c < 127; c++)
        {
            set.Add(c);
        }

        set.Add('…');
        foreach (var folder in Folders)
        {
            var dir = Path.Combine(contentRoot, folder);
            if (!Directory.Exists(dir))
            {
                continue;
            }

            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                if (Array.IndexOf(Extensions, Path.GetExtension(file).ToLowerInvariant()) >= 0)
                {
                    Add(set, File.ReadAllText(file, Encoding.UTF8));
                }
            }
        }

        foreach (var t in extraTexts ?? Enumerable.Empty<string>())
        {
            Add(set, t);
        }

        var result = set.ToArray();
        Array.Sort(result);
        return result;
    }

    private static void Add(HashSet<int> set, string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 32)
            {
                set.Add(rune.Value);
            }
        }
    }
}
