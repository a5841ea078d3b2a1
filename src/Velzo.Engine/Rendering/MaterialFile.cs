/*
 * Turns parsed JSON into a Material. Read starts from a default Lit material and overwrites one
 * member at a time, so whatever is absent or rejected keeps its default and the caller still gets
 * a material back. Colours, both the named members and those among the properties, go through
 * TryColor, which logs what it turns away.
 */
using Newtonsoft.Json.Linq;

namespace Velzo.Engine.Rendering;

/// <summary>
/// A material stored as JSON: <c>{ "kind": "Lit", "color": "#RRGGBB[AA]", "emission": …, "texture": key,
/// "renderQueue": n, "properties": { "_Name": number or colour } }</c>; every member is optional.
/// Colours are hex texts or [r, g, b, a] arrays of 0..1 values. Bad values are logged and skipped.
/// </summary>
public static class MaterialFile
{
    public static Material Read(string name, JToken json)
    {
        var material = new Material(name);
        if (json is not JObject o)
        {
            EngineLog.Error($"material {name}: expected an object");
            return material;
        }

        if (o["kind"] is { } kind)
        {
            // TryParse also accepts numeric text, so "7" would parse; IsDefined turns such
            // undeclared values away.
            if (Enum.TryParse<MaterialKind>((string?)kind, ignoreCase: true, out var k) && Enum.IsDefined(k))
            {
                material.Kind = k;
            }
            else
            {
                EngineLog.Warning($"material {name}: unknown kind {kind}; drawn as Lit");
            }
        }

        if (o["color"] is { } color && TryColor(color, name, "color", out var c))
        {
            material.Color = c;
        }

        if (o["emission"] is { } emission && TryColor(emission, name, "emission", out var e))
        {
            material.Emission = e;
        }

        material.TextureKey = (string?)o["texture"];
        // Other types are ignored without a log. A negative number leaves the queue following the
        // kind, since Material reads it as unset.
        if (o["renderQueue"] is { Type: JTokenType.Integer } queue)
        {
            material.RenderQueue = (int)queue;
        }

        if (o["properties"] is JObject properties)
        {
            foreach (var (key, value) in properties)
            {
                // Whole numbers are stored as floats too; any other value has to read as a colour.
                if (value is { Type: JTokenType.Integer or JTokenType.Float })
                {
                    material.Properties.SetFloat(key, (float)value);
                }
                else if (value != null && TryColor(value, name, key, out var pc))
                {
                    material.Properties.SetColor(key, pc);
                }
            }
        }

        return material;
    }

    private static bool TryColor(JToken token, string name, string member, out Color color)
    {
        // Assigned up front because the && below skips the parse when the token is not a string.
        color = Color.White;
        if (token.Type == JTokenType.String && Color.TryParseLoose((string)token!, out color))
        {
            return true;
        }

        // Three numbers get alpha 1, so [1, 0.5, 0] becomes (1, 0.5, 0, 1).
        if (token is JArray { Count: 3 or 4 } a && a.All(v => v.Type is JTokenType.Float or JTokenType.Integer))
        {
            color = new Color((float)a[0], (float)a[1], (float)a[2], a.Count == 4 ? (float)a[3] : 1f);
            return true;
        }

        EngineLog.Warning($"material {name}: {member} {token.ToString(Newtonsoft.Json.Formatting.None)} is not a colour");
        return false;
    }
}
