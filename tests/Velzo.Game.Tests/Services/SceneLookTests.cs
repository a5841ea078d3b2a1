/*
 * Checks the components that give a scene its look by placing them in a world, running fixed steps
 * and reading the render settings, post effects or shader globals they write. Place builds the
 * component's host, and WithVolume can give it a post-processing volume first. Many results depend
 * on the stored quality tier, so a test that needs one stores it before placing the component.
 * Stored settings are static and are cleared before and after each test.
 */
using Velzo.Engine.Rendering;
using Velzo.Engine.Settings;
using Velzo.Engine.Tween;
using Velzo.Foundation;
using Velzo.Services;

namespace Velzo.Game.Tests.Services;

/// <summary>Post tools, fog, light, tier decorations and render-queue holders, frame by frame.</summary>
public sealed class SceneLookTests : IDisposable
{
    /// <summary>
    /// Sixty steps make one second, so 30 steps are half a second and 70 about 1.17 seconds.
    /// </summary>
    private const float Step = 1f / 60f;
    private readonly World _world = new("Look");

    public SceneLookTests()
    {
        StoredSettings.DeleteAll();
    }

    public void Dispose() => StoredSettings.DeleteAll();

    private RenderWorld Render => RenderWorld.Of(_world);

    /// <summary>
    /// Adds the component to an inactive object and activates it last, so its start-up code sees
    /// everything configure has set. The before callback runs ahead of AddComponent and supplies
    /// neighbours the component looks for, such as a Volume or a Light.
    /// </summary>
    private T Place<T>(Action<T>? configure = null, Action<GameObject>? before = null)
        where T : Component, new()
    {
        var host = _world.CreateObject(typeof(T).Name, active: false);
        before?.Invoke(host);
        var c = host.AddComponent<T>();
        configure?.Invoke(c);
        host.SetActive(true);
        return c;
    }

    /// <summary>
    /// A false flag leaves that override out of the volume's profile. The vignette intensity of 0.4
    /// is a value the tests can recognise when a tool reads it back.
    /// </summary>
    private static Action<GameObject> WithVolume(bool bloom = true, bool vignette = true, bool chromatic = true) => host =>
    {
        var v = host.AddComponent<Volume>();
        v.Bloom = bloom;
        v.Vignette = vignette;
        v.Chromatic = chromatic;
        v.VignetteIntensity = 0.4f;
    };

    [Theory]
    [InlineData(false, false)] // no volume at all
    [InlineData(true, false)] // a volume whose profile lacks the overrides
    public void PostToolsWithoutAVolumeOrOverrideDoNothing(bool volume, bool overrides)
    {
        Action<GameObject>? before = volume ? WithVolume(overrides, overrides, overrides) : null;
        // Built by hand and not with Place, because the three tools have to share one host.
        var host = _world.CreateObject("Post", active: false);
        before?.Invoke(host);
        var bloom = host.AddComponent<BloomTool>();
        var vignette = host.AddComponent<VignetteTool>();
        var chroma = host.AddComponent<ChromaticAberrationTool>();
        bloom.Intensity = 3f;
        vignette.Intensity = 0.9f;
        chroma.EnableChromatic = true;
        host.SetActive(true);
        _world.Run(3, Step);
        Assert.Null(bloom.m_Bloom);
        Assert.Null(vignette.m_Vignette);
        Assert.Null(chroma._chromatic);
        // The tools keep the values they were given, as there is no override to read others from.
        Assert.Equal((3f, 0.9f, true), (bloom.Intensity, vignette.Intensity, chroma.EnableChromatic));
        Assert.False(Render.Post.Vignette.Active || Render.Post.Bloom.Active || Render.Post.ChromaticAberration.Active);
    }

    /// <summary>
    /// The direction of copying depends on the switch. While it is on, the tool writes its
    /// intensity to the override; while it is off, the tool reads the override's value and a write
    /// to the tool is lost.
    /// </summary>
    [Fact]
    public void AVignetteSwitchedOffComesBackWithTheToolsValues()
    {
        var tool = Place<VignetteTool>(before: WithVolume());
        _world.Run(1, Step);
        Assert.True(tool.EnableVignette); // taken from the override
        Assert.Equal(0.4f, tool.Intensity);
        Assert.True(Render.Post.Vignette.Active);

        tool.EnableVignette = false;
        _world.Run(1, Step);
        Assert.False(Render.Post.Vignette.Active);
        tool.Intensity = 0.8f; // not written while off: it reads back the override's value
        _world.Run(1, Step);
        Assert.Equal(0.4f, tool.Intensity);

        tool.EnableVignette = true;
        _world.Run(1, Step);
        Assert.True(Render.Post.Vignette.Active);
        tool.Intensity = 0.7f;
        _world.Run(1, Step);
        Assert.Equal(0.7f, Render.Post.Vignette.Intensity);
        Assert.Equal(0.7f, tool.m_Vignette!.Intensity);
    }

    /// <summary>
    /// Unlike the vignette, bloom takes its switch back from the override. Once the override is
    /// inactive, setting EnableBloom alone is undone within the following frames.
    /// </summary>
    [Fact]
    public void BloomSwitchedOffStaysOffUntilSomethingElseActivatesIt()
    {
        var tool = Place<BloomTool>(before: WithVolume());
        _world.Run(1, Step);
        tool.Intensity = 2f;
        _world.Run(1, Step);
        Assert.Equal(2f, Render.Post.Bloom.Intensity);

        tool.EnableBloom = false;
        _world.Run(1, Step);
        tool.EnableBloom = true;
        _world.Run(3, Step);
        Assert.False(tool.EnableBloom);
        Assert.False(Render.Post.Bloom.Active);

        // Something else re-activates it (the camera settings do so at creation), together with the switch.
        tool.m_Bloom!.Active = true;
        // Both have to be set before the next step: the switch alone is reset, and an active
        // override with the switch off would be turned off again.
        tool.EnableBloom = true;
        _world.Run(1, Step);
        Assert.True(tool.EnableBloom);
        Assert.True(Render.Post.Bloom.Active);
    }

    /// <summary>
    /// Here the switch alone is enough to bring the effect back, with no need to activate the
    /// override first.
    /// </summary>
    [Fact]
    public void ChromaticAberrationFollowsItsSwitchBothWays()
    {
        var tool = Place<ChromaticAberrationTool>(before: WithVolume());
        _world.Run(1, Step);
        tool.EnableChromatic = false;
        _world.Run(1, Step);
        Assert.False(Render.Post.ChromaticAberration.Active);
        tool.EnableChromatic = true;
        _world.Run(1, Step);
        tool.Intensity = 0.6f;
        _world.Run(2, Step);
        Assert.True(Render.Post.ChromaticAberration.Active);
        Assert.Equal(0.6f, Render.Post.ChromaticAberration.Intensity);
    }

    /// <summary>
    /// A ChangeTime of 0 is replaced by 1 as soon as the component starts. After 30 steps the
    /// colour must be somewhere between black and white, and after 62 steps, about 1.03 seconds, it
    /// must have arrived.
    /// </summary>
    [Fact]
    public void FogWithNoChangeTimeTransitionsOverOneSecond()
    {
        var s = Render.Settings;
        s.FogColor = Color.Black;
        var fog = Place<SetSceneFog>(f =>
        {
            f.ChangeTime = 0f;
            f.FogColor = Color.White;
            f.mode = FogMode.Linear;
        });
        Assert.Equal(1f, fog.ChangeTime);
        Assert.True(s.Fog);
        _world.Run(30, Step);
        // The range is wide because the test fixes no easing curve, just that the change is under
        // way.
        Assert.InRange(s.FogColor.R, 0.1f, 0.95f);
        _world.Run(32, Step);
        Assert.Equal(Color.White, s.FogColor);
    }

    /// <summary>
    /// On tier 0 the sky colour stays at the value read before the component was placed. On tiers 1
    /// and 2 it has reached the component's colour after 70 steps.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void AmbientColoursAreTweenedOnlyAboveLow(int tier, bool tweened)
    {
        StoredSettings.SetInt(SettingKeys.QualtyLevel, tier);
        var s = Render.Settings;
        var before = s.AmbientSkyColor;
        var sky = new Color(0.9f, 0.1f, 0.1f);
        Place<SetSceneFog>(f => f.SkyColor = sky);
        _world.Run(70, Step);
        var expected = tweened ? sky : before;
        Assert.Equal(expected.R, s.AmbientSkyColor.R, 4);
        Assert.Equal(expected.G, s.AmbientSkyColor.G, 4);
    }

    /// <summary>
    /// Starting values differ from the targets, so a value the mode should leave alone can be
    /// recognised. Exponential modes move density from 0.01 to 0.2 and keep the distances at 10 and
    /// 60; Linear does the reverse.
    /// </summary>
    [Theory]
    [InlineData(FogMode.ExponentialSquared, true, false)]
    [InlineData(FogMode.Exponential, true, false)]
    [InlineData(FogMode.Linear, false, true)]
    public void ExponentialModesTweenDensityAndLinearTweensDistances(FogMode mode, bool density, bool distances)
    {
        var s = Render.Settings;
        s.FogDensity = 0.01f;
        s.FogStartDistance = 10f;
        s.FogEndDistance = 60f;
        Place<SetSceneFog>(f =>
        {
            f.mode = mode;
            f.FogDensity = 0.2f;
            f.FogStart = 2f;
            f.FogEnd = 20f;
        });
        _world.Run(70, Step);
        Assert.Equal(mode, s.FogMode);
        Assert.Equal(density ? 0.2f : 0.01f, s.FogDensity);
        Assert.Equal(distances ? (2f, 20f) : (10f, 60f), (s.FogStartDistance, s.FogEndDistance));
    }

    /// <summary>
    /// Shows that destroying the component ends its own tweens without clearing the world's tween
    /// manager. The music tween lasts one second and must still complete, while the fog colour
    /// stops where it was.
    /// </summary>
    [Fact]
    public void DestroyingTheFogStopsOnlyItsOwnTweens()
    {
        float music = 0f;
        bool musicDone = false;
        TweenManager.Of(_world).To(() => music, v => music = v, 1f, 1f).OnComplete(() => musicDone = true);
        var s = Render.Settings;
        s.FogColor = Color.Black;
        var fog = Place<SetSceneFog>(f => f.FogColor = Color.White);
        _world.Run(20, Step);
        _world.Destroy(fog.GameObject);
        _world.Run(1, Step);
        // Taken one step after the destruction, so any later change could only come from a tween
        // still running.
        var halfway = s.FogColor;
        Assert.NotEqual(Color.White, halfway);
        _world.Run(60, Step);
        Assert.Equal(halfway, s.FogColor);
        Assert.True(musicDone);
        Assert.Equal(1f, music);
    }

    /// <summary>
    /// An object is removed when its mark is equal to or above the tier. A mark of 1 is removed on
    /// tier 1, since 1 ≥ 1, and kept on tier 2.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)] // nothing stored reads as Low: 1 ≥ 0 removes it
    [InlineData(0, true, true)] // Mid keeps an object marked 0
    [InlineData(1, true, false)]
    [InlineData(1, true, true, 2)]
    [InlineData(2, true, false, 2)] // marked 2: on no tier
    public void DecorationsMarkedAtOrAboveTheTierAreRemoved(int quality, bool stored, bool kept, int tier = 1)
    {
        // Without this write the key stays missing, because the constructor has cleared the
        // settings; that is the case the first row needs.
        if (stored)
        {
            StoredSettings.SetInt(SettingKeys.QualtyLevel, tier);
        }

        var decor = Place<RemoveObjectByQuality>(r => r.Quality = quality);
        _world.Run(1, Step);
        Assert.Equal(kept, !decor.GameObject.IsDestroyed);
    }

    /// <summary>
    /// On tier 0 the light is disabled, the flat colour replaces the ambient ground colour and the
    /// world has no main light. On tier 2 the light is registered as the main light and the ambient
    /// colour stays as it was.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void TheMainLightIsSwitchedOffWithFlatAmbientOnLow(int tier)
    {
        StoredSettings.SetInt(SettingKeys.QualtyLevel, tier);
        var flat = new Color(0.3f, 0.3f, 0.3f);
        var before = Render.Settings.AmbientGroundColor;
        var main = Place<SetMainLight>(
            m =>
            {
                m.LowQualitySkyColor = flat;
                m.LowQualityEquatorColor = flat;
                m.LowQualityGroundColor = flat;
            },
            host => host.AddComponent<Light>());
        _world.Run(1, Step);
        bool low = tier == 0;
        Assert.Equal(!low, main._light!.Enabled);
        Assert.Equal(low ? flat : before, Render.Settings.AmbientGroundColor);
        Assert.Equal(low ? null : main._light, Render.MainLight);
    }

    /// <summary>
    /// The holder first takes its number from the material. A later write to the holder goes the
    /// other way, to the renderer's Material, and the renderer then reports a material of its own.
    /// </summary>
    [Fact]
    public void ARenderQueueHolderTakesTheMaterialsQueueAndMovesItOnWrite()
    {
        var holder = Place<RenderQueueUpdate>(before: host =>
        {
            var r = host.AddComponent<Renderer>();
            r.SharedMaterial = new Material("glass", MaterialKind.Transparent);
        });
        _world.Run(1, Step);
        Assert.Equal(RenderQueue.Transparent, holder.renderQueue);
        holder.renderQueue = 3100;
        _world.Run(1, Step);
        var r = holder.GetComponent<Renderer>()!;
        Assert.Equal(3100, r.Material.RenderQueue);
        Assert.True(r.HasOwnMaterial);
    }

    /// <summary>
    /// Values are published once at the start and afterwards only on request. A bool is sent as 1,
    /// and a direction gets 0 as its fourth component.
    /// </summary>
    [Fact]
    public void SceneValuesArePublishedAsShaderGlobals()
    {
        var g = Place<TakeGlobalVar>(t =>
        {
            t._CloudTilling = 3f;
            t.EnableCloudShadow = true;
            t._LightDirection = new Vector3(0f, -1f, 0f);
        });
        _world.Run(1, Step);
        var globals = Render.Globals;
        Assert.Equal(3f, globals.GetGlobalFloat("_CloudTilling"));
        Assert.Equal(1f, globals.GetGlobalFloat("_EnableCloudShadow"));
        Assert.Equal(new Vector4(0f, -1f, 0f, 0f), globals.GetGlobalVector("_LightDirection"));
        // The test never sets the shadow colour, so this is the component's default.
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), globals.GetGlobalColor("_ShadowColor"));
        g.MoveSpeed = 2f;
        _world.Run(1, Step);
        // Changing a field does not publish it by itself.
        Assert.NotEqual(2f, globals.GetGlobalFloat("_MoveSpeed"));
        // The flag asks for a single update: the next step publishes the values and sets it back
        // to false.
        g.IsUpdate = true;
        _world.Run(1, Step);
        Assert.Equal(2f, globals.GetGlobalFloat("_MoveSpeed"));
        Assert.False(g.IsUpdate);
    }

    /// <summary>
    /// With EnableUpdate off, the component's fog values stay out of the render settings; once it
    /// is on, the next step copies colour, mode and distances.
    /// </summary>
    [Fact]
    public void FogValuesArePushedEveryFrameOnlyWhileAllowed()
    {
        var s = Render.Settings;
        s.FogDensity = 0.05f;
        var c = Place<RenderSettingsComponent>(r =>
        {
            r.fogColor = Color.Red;
            r.fogMode = FogMode.Exponential;
            r.fogStartDistance = 1f;
            r.fogEndDistance = 2f;
        });
        _world.Run(1, Step);
        Assert.NotEqual(Color.Red, s.FogColor);
        c.EnableUpdate = true;
        _world.Run(1, Step);
        // The density is still the 0.05 written to the settings at the top, not a value given to
        // the component.
        Assert.Equal((Color.Red, FogMode.Exponential, 1f, 2f, 0.05f), (s.FogColor, s.FogMode, s.FogStartDistance, s.FogEndDistance, s.FogDensity));
    }
}
