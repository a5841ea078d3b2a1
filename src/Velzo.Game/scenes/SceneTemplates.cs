using Newtonsoft.Json.Linq;

namespace Velzo.Scenes;

/// <summary>
/// The templates a scene file names in its objects' fields (a row's model, a flock's leader…), so the
/// load can bring them into the template cache on loading frames instead of in the frame whose starts
/// first ask for them.
/// </summary>
public static class SceneTemplates
{
    /// <summary>The templates the scene file at <paramref name="path"/> names; none when it cannot be read (its load reports that).</summary>
    public static List<string> NamedInFile(string path, Func<string, bool> templateExists)
    {
        try
        {
            return Named(File.ReadAllText(path), templateExists);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
        {
            return new List<string>();
        }
    }

    /// <summary>
    /// Every string value of <paramref name="sceneJson"/> that names a template (<paramref name="templateExists"/>
    /// gets the template's asset key), in file order, once each, as the pool's key (with the suffix).
    /// </summary>
    public static List<string> Named(string sceneJson, Func<string, bool> templateExists)
    {
        var names = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<JToken>();
        pending.Push(JToken.Parse(sceneJson));
        while (pending.Count > 0)
        {
            var token = pending.Pop();
            if (token is JValue { Type: JTokenType.String, Value: string s })
            {
                if (s.Length is > 0 and < 256 && s.IndexOfAny(['\n', '{', '[']) < 0)
                {
                    var key = s.Contains(TemplateFactory.TemplateSuffix, StringComparison.Ordinal) ? s : s + TemplateFactory.TemplateSuffix;
                    if (seen.Add(key) && templateExists(TemplateFactory.TemplateKey(key)))
                    {
                        names.Add(key);
                    }
                }

                continue;
            }

            // Children pushed last to first, so they pop in file order.
            var children = token.Children().ToList();
            for (int i = children.Count - 1; i >= 0; i--)
            {
                pending.Push(children[i] is JProperty p ? p.Value : children[i]);
            }
        }

        return names;
    }
}
