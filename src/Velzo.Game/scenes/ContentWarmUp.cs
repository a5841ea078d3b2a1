using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Velzo.Engine.Assets;
using Velzo.Engine.Serialization;

namespace Velzo.Scenes;

/// <summary>
/// The first parse of a template or scene file pays for its component types once per process (type
/// bindings, value readers), 20–120 ms a file, and that used to land in the frames of the battle
/// entry. This reads every template and scene file of the catalogue once on a worker thread and
/// throws the result away (assets are not loaded, problems not reported), so the loop's own loads
/// later pay only for their file. The game's JSON data assets (sprite animations, their move
/// configs) are read the same way, so their readers and the serializer's
/// bindings for their types are made here and not in the frame that first loads one.
/// </summary>
public static class ContentWarmUp
{
    /// <summary>Starts the pass on a worker; the task ends when every file has been read.</summary>
    public static Task Begin(Catalogue catalogue)
    {
        var locations = catalogue.AllLocations().Where(static l => l.Type is "Template" or "Scene" or "UiPackage" || IsData(l.Type)).ToList();
        return Task.Run(() =>
        {
            var quiet = new CollectingReport();
            foreach (var l in locations)
            {
                try
                {
                    var text = File.ReadAllText(l.FullPath);
                    switch (l.Type)
                    {
                        case "Scene":
                            _ = SceneAsset.Parse(l.Key, text, quiet, catalogue.Exists, null);
                            break;
                        case "Template":
                            _ = TemplateAsset.Parse(l.Key, text, quiet, catalogue.Exists, null);
                            break;
                        case "UiPackage":
                            // A package is the longest JSON read: its loop gets its optimised
                            // version compiled here, not mid-read in the frame that builds the HUD.
                            _ = JToken.Parse(text);
                            break;
                        default:
                            _ = JsonConvert.DeserializeObject(text, AssetLoaders.TypeOfName(l.Type)!, AssetJson.Settings);
                            break;
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // The loop's own load of the file reports it.
                }
            }
        });
    }

    // The game's data types, read as JSON with the asset settings; not the engine's, among them the
    // media, whose loaders make textures and sounds.
    private static bool IsData(string type) => AssetLoaders.TypeOfName(type) is { } t && t.Assembly != typeof(AssetLoaders).Assembly;
}
