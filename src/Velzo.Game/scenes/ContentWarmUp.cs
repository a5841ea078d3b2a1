using Velzo.Engine.Assets;
using Velzo.Engine.Serialization;

namespace Velzo.Scenes;

/// <summary>
/// The first parse of a template or scene file pays for its component types once per process (type
/// bindings, value readers), 20–120 ms a file, and that used to land in the frames of the battle
/// entry. This reads every template and scene file of the catalogue once on a worker thread and
/// throws the result away (assets are not loaded, problems not reported), so the loop's own loads
/// later pay only for their file.
/// </summary>
public static class ContentWarmUp
{
    /// <summary>Starts the pass on a worker; the task ends when every file has been read.</summary>
    public static Task Begin(Catalogue catalogue)
    {
        var locations = catalogue.AllLocations().Where(static l => l.Type is "Template" or "Scene").ToList();
        return Task.Run(() =>
        {
            var quiet = new CollectingReport();
            foreach (var l in locations)
            {
                try
                {
                    var text = File.ReadAllText(l.FullPath);
                    if (l.Type == "Scene")
                    {
                        _ = SceneAsset.Parse(l.Key, text, quiet, catalogue.Exists, null);
                    }
                    else
                    {
                        _ = TemplateAsset.Parse(l.Key, text, quiet, catalogue.Exists, null);
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // The loop's own load of the file reports it.
                }
            }
        });
    }
}
