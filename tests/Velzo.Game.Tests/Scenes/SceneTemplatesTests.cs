using Velzo.Scenes;

namespace Velzo.Game.Tests.Scenes;

/// <summary>The templates a scene file's objects name, read ahead of the scene's activation.</summary>
public sealed class SceneTemplatesTests
{
    private static readonly HashSet<string> Catalogue = new(StringComparer.Ordinal)
    {
        "Models/Enemy/Enemy_1.tpl",
        "Models/Loot/Coin.tpl",
        "Models/Objects/Crate.tpl",
    };

    [Theory]
    // A field with and without the suffix, and the same template named twice: once, as the pool's key.
    [InlineData("""{ "objects": [ { "components": [ { "type": "Row", "Model": "Enemy/Enemy_1" }, { "type": "Row", "Model": "Enemy/Enemy_1.tpl" } ] } ] }""", "Enemy/Enemy_1.tpl")]
    // Nested children and lists, in file order; strings that are no template (names, types, tags) left out.
    [InlineData("""{ "name": "Arena", "objects": [ { "name": "Crate", "children": [ { "components": [ { "type": "Drops", "Items": [ "Loot/Coin", "Nothing/Here" ] } ] } ] }, { "components": [ { "Model": "Objects/Crate" } ] } ] }""", "Loot/Coin.tpl,Objects/Crate.tpl")]
    // No objects, and empty or odd strings.
    [InlineData("""{ "settings": { "navBake": { "size": [ 1, 2, 3 ] } }, "objects": [ { "name": "" } ] }""", "")]
    public void NamesEachTemplateOnceInFileOrder(string json, string expected)
    {
        var names = SceneTemplates.Named(json, Catalogue.Contains);
        Assert.Equal(expected.Length == 0 ? [] : expected.Split(','), names);
    }

    [Fact]
    public void AFileThatCannotBeReadNamesNone()
    {
        var path = Path.Combine(Path.GetTempPath(), "velzo-scene-templates-" + Guid.NewGuid().ToString("N") + ".scene");
        Assert.Empty(SceneTemplates.NamedInFile(path, Catalogue.Contains));
        File.WriteAllText(path, "{ \"objects\": [ ");
        try
        {
            Assert.Empty(SceneTemplates.NamedInFile(path, Catalogue.Contains));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
