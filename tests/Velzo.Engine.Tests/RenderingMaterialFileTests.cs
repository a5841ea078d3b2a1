/*
 * Checks how material JSON becomes a Material, both through the asset system when a template is
 * instantiated and directly through MaterialFile.Read. Bad input is expected to leave the default
 * value in place and at most log a warning, not to throw.
 */
using Newtonsoft.Json.Linq;
using Velzo.Engine.Assets;
using Velzo.Engine.Rendering;

namespace Velzo.Engine.Tests;

/// <summary>Materials stored as files, and renderers in templates that name them.</summary>
public class RenderingMaterialFileTests
{
    [Fact]
    public void TemplateRenderersShareTheMaterialTheirFileNames()
    {
        var w = new World();
        w.MakeCurrent();
        var assets = AssetSystem.For(w);
        var a = assets.Instantiate("Samples/Floor.tpl")!;
        var b = assets.Instantiate("Samples/Floor.tpl")!;

        var floor = a.GetComponent<Renderer>()!;
        var lamp = a.Transform.Find("Lamp")!.GameObject.GetComponent<Renderer>()!;
        Assert.Equal(PrimitiveShape.Plane, floor.Primitive);
        // Both instances hold the same material object, so a change to it would show on each.
        // HasOwnMaterial below confirms that reading SharedMaterial makes no private copy.
        Assert.Same(floor.SharedMaterial, b.GetComponent<Renderer>()!.SharedMaterial);
        Assert.Equal(Color.FromBytes(0x5B, 0x6B, 0x6E), floor.SharedMaterial.Color);
        Assert.Equal(MaterialKind.Lit, floor.SharedMaterial.Kind);
        Assert.Equal(MaterialKind.Additive, lamp.SharedMaterial.Kind);
        Assert.Equal(new Color(1f, 0.55f, 0.2f, 0.8f), lamp.SharedMaterial.Color);
        Assert.False(floor.HasOwnMaterial);
    }

    /// <summary>
    /// A bad value loses only itself: "Shiny" falls back to Lit, yet the 0.5 grey beside it is
    /// still read. A colour name or a two-number array leaves the colour white. A root that is not
    /// an object gives plain defaults without a warning.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "Unlit", "color": "#00ff00" }""", MaterialKind.Unlit, 0f, 1f, 0f, 0)]
    [InlineData("""{ "kind": "Shiny", "color": [0.5, 0.5, 0.5] }""", MaterialKind.Lit, 0.5f, 0.5f, 0.5f, 1)]
    [InlineData("""{ "color": "red" }""", MaterialKind.Lit, 1f, 1f, 1f, 1)]
    [InlineData("""{ "color": [1, 2] }""", MaterialKind.Lit, 1f, 1f, 1f, 1)]
    [InlineData("""[]""", MaterialKind.Lit, 1f, 1f, 1f, 0)]
    public void BadValuesAreLoggedAndSkipped(string json, MaterialKind kind, float r, float g, float b, int warnings)
    {
        using var log = new LogCapture();
        var m = MaterialFile.Read("M", JToken.Parse(json));
        Assert.Equal(kind, m.Kind);
        Assert.Equal(new Color(r, g, b), m.Color);
        Assert.Equal(warnings, log.Count(LogKind.Warning));
    }

    [Fact]
    public void QueueTextureAndNamedValuesAreRead()
    {
        var m = MaterialFile.Read("M", JToken.Parse("""{ "renderQueue": 3100, "texture": "Icons/Coin", "properties": { "_Flash": 0.5, "_RimColor": "#ff0000" } }"""));
        Assert.Equal(3100, m.RenderQueue);
        Assert.Equal("Icons/Coin", m.TextureKey);
        // 0.5 has an exact float form, so comparing with == is reliable here.
        Assert.True(m.Properties.TryGetFloat("_Flash", out var flash) && flash == 0.5f);
        Assert.True(m.Properties.TryGetColor("_RimColor", out var rim) && rim == Color.Red);
    }
}
