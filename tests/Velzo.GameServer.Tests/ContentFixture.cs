/*
 * Builds a temporary content folder with copies of the game's tables and an altered seed, and
 * deletes it on disposal. The constructor is private, so WithSeed is the way to get an instance,
 * and its caller must dispose the result to remove the folder.
 */
using System.Text.Json.Nodes;

namespace Velzo.GameServer.Tests;

/// <summary>A temporary content folder: the game's tables with a seed changed by the test.</summary>
public sealed class ContentFixture : IDisposable
{
    private ContentFixture(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    public static ContentFixture WithSeed(Action<JsonObject> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        var folder = Path.Combine(Path.GetTempPath(), "velzo-content-" + Guid.NewGuid().ToString("N"));
        var tables = Path.Combine(folder, "table");
        Directory.CreateDirectory(tables);
        foreach (var file in Directory.GetFiles(Path.Combine(ServerRig.ContentFolder, "table")))
        {
            File.Copy(file, Path.Combine(tables, Path.GetFileName(file)));
        }

        var seed = JsonNode.Parse(File.ReadAllText(Path.Combine(ServerRig.ContentFolder, "server", "seed.json")))!.AsObject();
        // The callback edits the parsed seed in place before it is written to the new folder; the
        // seed in ServerRig.ContentFolder stays as it was.
        change(seed);
        Directory.CreateDirectory(Path.Combine(folder, "server"));
        File.WriteAllText(Path.Combine(folder, "server", "seed.json"), seed.ToJsonString());
        return new ContentFixture(folder);
    }

    public void Dispose() => ServerRig.TryDelete(Folder);
}
