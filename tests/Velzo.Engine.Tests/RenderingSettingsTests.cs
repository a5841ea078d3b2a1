/*
 * Checks render settings and per-world render state by value, without drawing to a window. Fog,
 * ambient, quality and vignette are tested on plain settings objects, and label markup through
 * LabelPass.Parse. The remaining tests take the RenderWorld of a fresh World, tick it where time
 * or frame boundaries matter, and read back its globals, lights and queued draws.
 */
using Velzo.Engine.Rendering;

namespace Velzo.Engine.Tests;

public class RenderingSettingsTests
{
    /// <summary>
    /// Linear fog is (end - distance) / (end - start), held to 0..1: at 35 it is (60 - 35) / 50 =
    /// 0.5, while 5 and 100 fall outside the range and clamp. Both exponential rows use density *
    /// distance = 0.02 * 50 = 1, and since 1 squared is 1 they share the result exp(-1).
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 5f, 1f)]
    [InlineData(FogMode.Linear, 35f, 0.5f)]
    [InlineData(FogMode.Linear, 100f, 0f)]
    [InlineData(FogMode.Exponential, 50f, 0.3678794f)]
    [InlineData(FogMode.ExponentialSquared, 50f, 0.3678794f)]
    [InlineData(FogMode.Off, 50f, 1f)]
    public void FogFactorByMode(FogMode mode, float distance, float expected)
    {
        var s = new SceneRenderSettings { Fog = true, FogMode = mode, FogStartDistance = 10f, FogEndDistance = 60f, FogDensity = 0.02f };
        Assert.Equal(expected, s.FogFactor(distance), 4);
        // The Fog switch overrides the mode: the factor is 1, no fog, whichever row is running.
        s.Fog = false;
        Assert.Equal(1f, s.FogFactor(distance));
    }

    [Fact]
    public void TrilightAmbientBlendsSkyEquatorAndGround()
    {
        var s = new SceneRenderSettings { AmbientSkyColor = Color.Blue, AmbientEquatorColor = Color.Gray, AmbientGroundColor = Color.Red };
        Assert.Equal(Color.Blue, s.AmbientFor(Vector3.UnitY));
        // A horizontal normal is the midpoint between up and down, so it gets the equator colour
        // with no sky or ground mixed in.
        Assert.Equal(Color.Gray, s.AmbientFor(Vector3.UnitX));
        Assert.Equal(Color.Red, s.AmbientFor(-Vector3.UnitY));
    }

    [Fact]
    public void QualityIsClampedAndReportsEachChangeOnce()
    {
        var q = new QualitySettings();
        var seen = new List<int>();
        q.Changed += seen.Add;
        q.Level = 1;
        q.Level = 1;
        q.Level = 9;
        q.Level = -3;
        // Listeners get the clamped level, not the requested one: 9 arrives as 2 and -3 as 0. The
        // repeated 1 raises nothing.
        Assert.Equal(new[] { 1, 2, 0 }, seen);
        Assert.Equal(0, q.Level);
    }

    [Fact]
    public void VignetteDarkensCornersNotTheCentreAndOnlyWhenActive()
    {
        var v = new VignetteSettings { Active = true, Intensity = 0.4f, Smoothness = 0.45f };
        // Positions are fractions of the screen: (0.5, 0.5) is the centre and (0, 0) a corner.
        Assert.Equal(0f, v.DarkeningAt(new Vector2(0.5f, 0.5f)));
        Assert.True(v.DarkeningAt(Vector2.Zero) > 0.5f);
        v.Active = false;
        Assert.Equal(0f, v.DarkeningAt(Vector2.Zero));
    }

    [Fact]
    public void GlobalShaderTimeRunsOnScaledTime()
    {
        var w = new World();
        var rw = RenderWorld.Of(w);
        w.Time.TimeScale = 0.5f;
        // Ten ticks of 0.1 s at half speed add up to 0.5 s of scaled time.
        w.Run(10, 0.1f);
        Assert.Equal(0.5f, rw.Globals.Time, 4);
        // The static setters take no world, yet the values are read back below from this world's
        // globals.
        Shader.SetGlobalColor("_ShadowColor", new Color(0f, 0f, 0f, 0.5f));
        Shader.SetGlobalVector("_LightDirection", new Vector4(0f, -1f, 0f, 0f));
        Assert.Equal(0.5f, rw.Globals.GetGlobalColor("_ShadowColor").A);
        Assert.Equal(-1f, rw.Globals.GetGlobalVector("_LightDirection").Y);
    }

    [Fact]
    public void MainLightIsTheChosenSunOrTheFirstDirectionalLight()
    {
        var w = new World();
        var rw = RenderWorld.Of(w);
        var point = w.CreateObject("Lamp").AddComponent<Light>();
        point.Type = LightType.Point;
        // A point light does not qualify, so there is no main light yet.
        Assert.Null(rw.MainLight);
        var sun = w.CreateObject("Sun").AddComponent<Light>();
        var moon = w.CreateObject("Moon").AddComponent<Light>();
        // Both new lights count as directional without setting Type, and the one created first
        // wins.
        Assert.Same(sun, rw.MainLight);
        rw.Settings.Sun = moon;
        Assert.Same(moon, rw.MainLight);
        // Disabling the chosen sun leaves the setting in place but falls back to the first
        // directional light.
        moon.Enabled = false;
        Assert.Same(sun, rw.MainLight);
    }

    [Fact]
    public void LabelsAreClearedWhenTheNextFrameStarts()
    {
        var w = new World();
        var rw = RenderWorld.Of(w);
        rw.Labels.Draw("FPS 60", new Vector2(10f, 10f), 20f, Color.White);
        rw.DrawMeshNow(Primitives.Get(PrimitiveShape.Box), Matrix4x4.Identity);
        Assert.Single(rw.Labels.Labels);
        // What was queued between ticks is dropped once a tick begins, so labels and immediate
        // meshes have to be issued again for each frame.
        w.Tick(1f / 60f);
        Assert.Empty(rw.Labels.Labels);
        Assert.Empty(rw.ImmediateMeshes);
    }

    /// <summary>
    /// Each expected run reads text|colour|size|b or n, and runs are joined by semicolons. A
    /// closing tag returns to the enclosing style: after the size tag closes, "b" is back at 20 but
    /// still green. Unknown tags, stray closing tags and bad colour values stay in the text as
    /// literal characters.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain|ffffff|20|n")]
    [InlineData("FPS <color=#ff0000>12</color> ok", "FPS |ffffff|20|n;12|ff0000|20|n; ok|ffffff|20|n")]
    [InlineData("<b>bold</b><size=40>big</size>", "bold|ffffff|20|b;big|ffffff|40|n")]
    [InlineData("<color=#00ff00><size=30>a</size>b</color>", "a|00ff00|30|n;b|00ff00|20|n")]
    [InlineData("a < b </color> <i>", "a < b </color> <i>|ffffff|20|n")]
    [InlineData("<color=nope>x", "<color=nope>x|ffffff|20|n")]
    public void RichTextTagsSplitIntoRuns(string text, string expected)
    {
        var runs = new List<TextRun>();
        LabelPass.Parse(text, Color.White, 20f, runs);
        var parts = new List<string>();
        foreach (var r in runs)
        {
            // Alpha is left out, so these rows say nothing about transparency.
            var (cr, cg, cb, _) = r.Color.ToBytes();
            parts.Add($"{r.Text}|{cr:x2}{cg:x2}{cb:x2}|{r.Size}|{(r.Bold ? "b" : "n")}");
        }

        Assert.Equal(expected, string.Join(";", parts));
    }
}
