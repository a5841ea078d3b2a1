/*
 * Covers where a renderer's material values come from: the shared material, a property block laid
 * over it, or a private instance made on demand. Two of these tests put two renderers on one
 * shared material, so that a change leaking out of the first shows on the second or on the
 * material. The other tests cover library lookup with its fallback, the queue each kind picks,
 * block updates without allocation, and parsing of hex colours.
 */
using Velzo.Engine.Rendering;

namespace Velzo.Engine.Tests;

/// <summary>
/// One test listens to the static log event and another counts allocations; sharing a collection
/// keeps xUnit from running them alongside the collection's other tests.
/// </summary>
[Collection(Velzo.TestSupport.ProcessWideCollection.Name)]
public class RenderingMaterialTests
{
    private static Renderer NewRenderer(World w, Material shared)
    {
        var r = w.CreateObject("R").AddComponent<Renderer>();
        r.SharedMaterial = shared;
        return r;
    }

    /// <summary>
    /// The three kinds of name show the lookup order: Color is in both places and the block wins,
    /// RimIntensity is only in the material and shows through, and _Stage is only in the block and
    /// must not appear on the material.
    /// </summary>
    [Fact]
    public void PropertyBlockOverridesOnlyItsNamesAndNeverTouchesTheMaterial()
    {
        var w = new World();
        var shared = new Material("Enemy") { Color = Color.Red };
        shared.SetFloat(ShaderProps.RimIntensity, 0.5f);
        var a = NewRenderer(w, shared);
        var b = NewRenderer(w, shared);

        a.PropertyBlock.SetColor(ShaderProps.Color, Color.Green);
        a.PropertyBlock.SetInt("_Stage", 3);
        a.PropertyBlock.SetVector("_Dir", new Vector4(1f, 2f, 3f, 4f));

        Assert.Equal(Color.Green, a.GetColor(ShaderProps.Color));
        Assert.Equal(0.5f, a.GetFloat(ShaderProps.RimIntensity));
        Assert.Equal(3, a.PropertyBlock.GetInt("_Stage"));
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), a.GetVector("_Dir"));
        Assert.Equal(Color.Red, b.GetColor(ShaderProps.Color));
        Assert.Equal(Color.Red, shared.Color);
        Assert.False(shared.HasProperty("_Stage"));
        Assert.Same(shared, a.SharedMaterial);
    }

    [Fact]
    public void GetAndSetPropertyBlockCopyValues()
    {
        var w = new World();
        var r = NewRenderer(w, new Material());
        var block = new MaterialPropertyBlock();
        block.SetFloat(ShaderProps.FlashAmount, 1f);
        r.SetPropertyBlock(block);
        // SetPropertyBlock copies, so this later write of 0.2 does not reach the renderer, which
        // still reads 1. A caller can therefore reuse one block for many renderers.
        block.SetFloat(ShaderProps.FlashAmount, 0.2f);
        Assert.Equal(1f, r.GetFloat(ShaderProps.FlashAmount));

        var read = new MaterialPropertyBlock();
        r.GetPropertyBlock(read);
        Assert.Equal(1f, read.GetFloat(ShaderProps.FlashAmount));
        // Passing null removes the block altogether instead of leaving an empty one.
        r.SetPropertyBlock(null);
        Assert.False(r.HasPropertyBlock);
    }

    [Fact]
    public void MaterialGivesTheRendererItsOwnInstanceAndLeavesTheSharedOneAlone()
    {
        var w = new World();
        var shared = new Material("Body") { Color = Color.White };
        var a = NewRenderer(w, shared);
        var b = NewRenderer(w, shared);
        // Reading Material, unlike SharedMaterial, is what creates the private instance. From then
        // on SharedMaterial on this renderer returns that instance as well.
        a.Material.Color = Color.Black;
        Assert.True(a.HasOwnMaterial);
        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Equal(Color.Black, a.SharedMaterial.Color);
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);

        // Setting the shared material again drops the instance.
        var dead = new Material("DeadMat");
        a.SharedMaterial = dead;
        Assert.False(a.HasOwnMaterial);
        Assert.Same(dead, a.SharedMaterial);
    }

    [Fact]
    public void UnknownMaterialKeyIsLoggedOnceAndDrawsTheFallback()
    {
        var w = new World();
        var lib = RenderWorld.Of(w).Materials;
        var known = new Material("Steel");
        lib.Register("mat/steel", known);
        var errors = new List<string>();
        void Capture(string m, string s, LogKind k)
        {
            if (k == LogKind.Error)
            {
                errors.Add(m);
            }
        }

        EngineLog.MessageReceived += Capture;
        try
        {
            Assert.Same(known, lib.Get("mat/steel"));
            Assert.Same(lib.Fallback, lib.Get("mat/nope"));
            Assert.Same(lib.Fallback, lib.Get("mat/nope"));
            Assert.Same(lib.Fallback, lib.Get(null));
        }
        finally
        {
            // The event is static and outlives the test, so the handler must come off even when an
            // assertion throws.
            EngineLog.MessageReceived -= Capture;
        }

        // Three lookups fail but only two errors arrive: the second "mat/nope" is silent because
        // that key was already reported, and null adds the other one.
        Assert.Equal(2, errors.Count);
        Assert.Contains("mat/nope", errors[0], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(MaterialKind.Lit, 2000, false)]
    [InlineData(MaterialKind.Unlit, 2000, false)]
    [InlineData(MaterialKind.Transparent, 3000, true)]
    [InlineData(MaterialKind.Additive, 3000, true)]
    public void KindsPickTheirQueue(MaterialKind kind, int queue, bool transparent)
    {
        var m = new Material("m", kind);
        Assert.Equal(queue, m.RenderQueue);
        Assert.Equal(transparent, m.IsTransparent);
        // An explicit queue replaces the one derived from the kind, and Clone carries it over
        // instead of deriving it again.
        m.RenderQueue = 2450;
        Assert.Equal(2450, m.RenderQueue);
        Assert.Equal(2450, m.Clone().RenderQueue);
    }

    [Fact]
    public void RewritingABlockValueInPlaceAllocatesNothing()
    {
        var block = new MaterialPropertyBlock();
        // Both names are stored before the measurement, so the loop only overwrites existing
        // entries and never adds one. The last pass has i = 999, hence 0.999 at the end.
        block.SetColor(ShaderProps.FlashColor, Color.White);
        block.SetFloat(ShaderProps.FlashAmount, 0f);
        Velzo.TestSupport.AllocationCount.AssertNone(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                block.SetFloat(ShaderProps.FlashAmount, i / 1000f);
                block.SetColor(ShaderProps.FlashColor, new Color(1f, i / 1000f, 0f));
            }
        });
        Assert.Equal(0.999f, block.GetFloat(ShaderProps.FlashAmount), 4);
    }

    /// <summary>
    /// The leading # is optional. Eight digits end in alpha, where 0x80 gives 128 / 255 = 0.502;
    /// with six or three digits alpha is 1. In the short form each digit stands for a doubled one,
    /// so f means ff.
    /// </summary>
    [Theory]
    [InlineData("#ff0000", 1f, 0f, 0f, 1f)]
    [InlineData("00ff0080", 0f, 1f, 0f, 0.502f)]
    [InlineData("#fff", 1f, 1f, 1f, 1f)]
    public void HexColoursParse(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseLoose(text, out var c));
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
        Assert.Equal(a, c.A, 3);
    }

    /// <summary>
    /// Covers no digits, a digit count that fits no form, and a character that is not hexadecimal;
    /// each must return false, not throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#gg0000")]
    public void BadHexColoursAreRefused(string text) => Assert.False(Color.TryParseLoose(text, out _));
}
