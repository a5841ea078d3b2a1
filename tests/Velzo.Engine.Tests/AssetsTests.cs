/*
 * Tests the asset system from the caller's side: handles and their timing, reference counts,
 * labels and groups, catalogue keys, loaders for single asset types and the built-in Resources
 * folder. Tests mostly request a key, tick the fixture's World a known number of frames and check
 * the handle, since asynchronous loads complete only on a later frame. Latency and failures are
 * injected per key to make slow or failing loads repeatable. Tests that need other content write a
 * temporary folder and delete it in a finally block.
 */
using Velzo.Engine.Animation;
using Velzo.Engine.Assets;
using Velzo.Engine.Audio;
using Velzo.Engine.Rendering;
using Velzo.Engine.Serialization;

namespace Velzo.Engine.Tests;

public sealed class AssetsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and disposes it afterwards, so tests
    /// do not share loaded assets or log entries.
    /// </summary>
    private readonly AssetFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void RefCountTable_SharedAssetStaysUntilLastReleaseThenGoesAtEndOfFrame()
    {
        // Two requests for one key give two handles but one asset, and each handle holds its own
        // reference.
        var a = _f.Assets.LoadAsync<TextAsset>("Docs/Manual");
        var b = _f.Assets.LoadAsync<TextAsset>("Docs/Manual");
        _f.Tick();
        Assert.True(a.IsDone && b.IsDone);
        Assert.Same(a.Result, b.Result);
        Assert.Equal(2, _f.Assets.GetRefCount("Docs/Manual"));

        a.Release();
        _f.Tick(3);
        Assert.Equal(1, _f.Assets.GetRefCount("Docs/Manual"));
        Assert.True(_f.Assets.IsLoaded("Docs/Manual"));
        Assert.NotNull(b.Result);

        // The count is now 0, but the asset stays loaded until the frame ends, so it is still
        // there before the tick and gone after it.
        b.Release();
        Assert.True(_f.Assets.IsLoaded("Docs/Manual"));
        _f.Tick();
        Assert.False(_f.Assets.IsLoaded("Docs/Manual"));
        Assert.Equal(0, _f.Assets.LoadedCount);
        Assert.False(b.IsValid);
        Assert.Null(b.Result);

        // A second release logs and changes nothing.
        _f.ClearLog();
        b.Release();
        Assert.Single(_f.Entries(LogKind.Warning));

        // Loading again after the unload gives a fresh asset.
        var c = _f.Assets.Load<TextAsset>("Docs/Manual");
        Assert.NotNull(c.Result);
        Assert.Equal(1, _f.Assets.GetRefCount("Docs/Manual"));
    }

    [Fact]
    public void UnloadUnusedAssets_DropsCachedTemplatesAndTheirAssets()
    {
        // Instantiating loads the template, and with it the manual that the template refers to,
        // although no handle was asked for here.
        Assert.NotNull(_f.Assets.Instantiate("Actors/Tank"));
        Assert.True(_f.Assets.IsLoaded("Actors/Tank"));
        Assert.True(_f.Assets.IsLoaded("Docs/Manual"));
        var held = _f.Assets.Load<TextAsset>("Lang/English");

        // Works at once, without a tick. Only the English text survives, because a handle still
        // holds it.
        _f.Assets.UnloadUnusedAssets();
        Assert.False(_f.Assets.IsLoaded("Actors/Tank"));
        Assert.False(_f.Assets.IsLoaded("Docs/Manual"));
        Assert.True(_f.Assets.IsLoaded("Lang/English"));
        Assert.NotNull(held.Result);
    }

    [Fact]
    public void InstantiateOfAMissingTemplate_GivesNullAndOneLogLine()
    {
        Assert.Null(_f.Assets.Instantiate("Actors/Nobody", Vector3.Zero, Quaternion.Identity));
        // Taken over the whole log, so one missing template must not cause a second message of any
        // kind.
        var line = Assert.Single(_f.Log);
        Assert.Contains("Actors/Nobody", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ReleaseAndReloadInOneFrame_KeepsTheAsset()
    {
        var a = _f.Assets.Load<TextAsset>("Docs/Manual");
        var first = a.Result;
        // The count drops to 0, but the new request arrives before the end of the frame, when
        // unloading happens. It must pick up the same object, not load another.
        a.Release();
        var b = _f.Assets.LoadAsync<TextAsset>("Docs/Manual");
        _f.Tick();
        Assert.Same(first, b.Result);
    }

    [Fact]
    public void Handle_IsNeverDoneInTheFrameItWasRequested_AndProgressIsMonotonic()
    {
        var host = _f.World.CreateObject("Requester");
        var requester = host.AddComponent<Requester>();
        requester.Key = "Docs/Manual";
        _f.Assets.InjectLatency("Docs/Manual", 4);
        // Two ticks give the requester its first update, so Handle is set, while a latency of four
        // frames keeps it from being done already.
        _f.Tick(2);
        var handle = requester.Handle!;
        Assert.False(requester.DoneWhenRequested);
        var progress = new List<float> { handle.PercentComplete };
        // The frame limit ends the loop if the handle does not complete, so the test fails at the
        // assertion below instead of hanging.
        while (!handle.IsDone && _f.World.Time.FrameCount < 20)
        {
            _f.Tick();
            progress.Add(handle.PercentComplete);
        }

        Assert.True(handle.IsDone);
        Assert.True(requester.CompletedFrame > requester.RequestFrame);
        // With a latency of 4, a request made in frame n completes in frame n + 4.
        Assert.Equal(requester.RequestFrame + 4, requester.CompletedFrame);
        for (int i = 1; i < progress.Count; i++)
        {
            Assert.True(progress[i] >= progress[i - 1], $"progress fell at {i}: {string.Join(", ", progress)}");
        }

        Assert.Equal(1f, progress[^1]);
        Assert.True(progress[0] < 1f);
    }

    [Fact]
    public void SecondLoadOfALoadedKey_StillCompletesOnALaterFrame()
    {
        var first = _f.Assets.Load<TextAsset>("Docs/Manual");
        Assert.True(first.IsDone);
        // Even when the asset is in memory, an asynchronous load does not finish on the spot, so
        // callers can rely on having time to subscribe to Completed.
        var second = _f.Assets.LoadAsync<TextAsset>("Docs/Manual");
        Assert.False(second.IsDone);
        _f.Tick();
        Assert.Same(first.Result, second.Result);
    }

    [Fact]
    public void ThreeFramesOfLatency_CompleteOnFrameThree()
    {
        _f.Assets.InjectLatency("Docs/Manual", 3);
        // Requested at frame 0, before any tick: two ticks leave it pending and the third
        // completes it, so the callback sees frame 3.
        var h = _f.Assets.LoadAsync<TextAsset>("Docs/Manual");
        int completedOn = -1;
        h.Completed += _ => completedOn = _f.World.Time.FrameCount;
        _f.Tick(2);
        Assert.False(h.IsDone);
        _f.Tick();
        Assert.True(h.IsDone);
        Assert.Equal(3, completedOn);
        Assert.Equal(AssetStatus.Succeeded, h.Status);
        Assert.Contains("barrel", h.Result!.Text, StringComparison.Ordinal);
        Assert.Equal("Manual", h.Result.Name);
    }

    /// <summary>
    /// The first key exists and fails only because a failure is injected; the other two must fail
    /// without help.
    /// </summary>
    [Theory]
    [InlineData("Docs/Manual", true)]
    [InlineData("No/Such/Key", false)]
    [InlineData("Broken/NotJson", false)]
    public void FailingKey_GivesAFailedHandleAndExactlyOneLogEntry(string key, bool inject)
    {
        if (inject)
        {
            _f.Assets.InjectFailure(key);
        }

        AssetHandle<AnimationCurve> h = null!;
        // The load call itself must not throw; the error has to arrive later, through the handle's
        // status and exception. The handle is assigned inside the lambda, so it starts as null to
        // satisfy the compiler.
        var ex = Record.Exception(() => h = _f.Assets.LoadAsync<AnimationCurve>(key));
        Assert.Null(ex);
        Assert.False(h.IsDone);
        _f.Tick(3);
        Assert.True(h.IsDone);
        Assert.Equal(AssetStatus.Failed, h.Status);
        Assert.Null(h.Result);
        Assert.NotNull(h.Exception);
        // Counts warnings and whatever ranks above them in LogKind, so plain information messages
        // do not break the check for one entry.
        var errors = _f.Log.Where(l => l.Kind >= LogKind.Warning).ToList();
        Assert.Single(errors);
        Assert.Contains(key, errors[0].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void LabelLoad_ReturnsAssetNamesAndTexts_WithCombinedProgress()
    {
        // Only one of the two files is slowed, so the group takes as long as its slowest member,
        // three frames.
        _f.Assets.InjectLatency("Lang/ChineseSimplified", 3);
        var group = _f.Assets.LoadAllByLabel<TextAsset>("Lang");
        Assert.False(group.IsDone);
        float last = group.PercentComplete;
        int frames = 0;
        while (!group.IsDone)
        {
            _f.Tick();
            frames++;
            Assert.True(group.PercentComplete >= last);
            last = group.PercentComplete;
        }

        Assert.Equal(3, frames);
        Assert.Equal(AssetStatus.Succeeded, group.Status);
        var texts = group.Texts();
        // The order is that of the keys under the label, also shown by KeysForLabel below, even
        // though the latencies differ.
        Assert.Equal(new[] { "English", "ChineseSimplified" }, texts.Select(t => t.Name));
        Assert.Contains("你好", texts[1].Text, StringComparison.Ordinal);
        Assert.Equal(new[] { "Lang/English", "Lang/ChineseSimplified" }, _f.Assets.KeysForLabel("Lang"));

        // Releasing the group must release each member, which the loaded count of 0 after one tick
        // shows.
        group.Release();
        _f.Tick();
        Assert.Equal(0, _f.Assets.LoadedCount);
    }

    [Fact]
    public void GroupOverStartedHandles_NamesByLocationAndFailsWhenOneFails()
    {
        // Wraps handles that are already running, one for a real key and one for a missing key.
        // The group finishes when both have finished and counts as failed, yet the successful
        // result stays available under the last part of its key.
        var group = new AssetGroupHandle<TextAsset>(new[]
        {
            _f.Assets.LoadAsync<TextAsset>("Docs/Manual"),
            _f.Assets.LoadAsync<TextAsset>("Docs/Nothing"),
        });
        _f.Tick();
        Assert.True(group.IsDone);
        Assert.Equal(AssetStatus.Failed, group.Status);
        Assert.Equal(new[] { "Manual" }, group.Named.Select(n => n.Name));
        Assert.NotNull(group.Exception);
    }

    [Fact]
    public void EmptyLabel_GivesADoneEmptyGroup()
    {
        // With nothing to wait for, the group is done before any tick, and progress reads 1 so
        // that a loading bar does not stick at 0.
        var group = _f.Assets.LoadAllByLabel<TextAsset>("Nothing");
        Assert.True(group.IsDone);
        Assert.Empty(group.Results);
        Assert.Equal(1f, group.PercentComplete);
    }

    [Fact]
    public void AwaitingAHandle_ResumesOnTheLoopInALaterFrame()
    {
        int resumedFrame = -1;
        int resumedThread = -1;
        string? text = null;
        async Task Body()
        {
            var t = await _f.Assets.LoadAsync<TextAsset>("Docs/Manual");
            resumedFrame = _f.World.Time.FrameCount;
            resumedThread = Environment.CurrentManagedThreadId;
            text = t?.Text;
        }

        // Made current before Body starts, because the await inside it has to resume on this
        // World's loop. The checks below expect that in frame 1 and on the thread that runs the
        // ticks.
        _f.World.MakeCurrent();
        var task = Body();
        _f.Tick(3);
        Assert.True(task.IsCompleted);
        Assert.Equal(1, resumedFrame);
        Assert.Equal(Environment.CurrentManagedThreadId, resumedThread);
        Assert.NotNull(text);
    }

    [Fact]
    public void WaitForCompletion_LoadsAtOnceOnTheLoop()
    {
        // The 50 frames never pass, as nothing is ticked; waiting must cut through the latency and
        // finish the load within the call.
        _f.Assets.InjectLatency("Docs/Manual", 50);
        var h = _f.Assets.LoadAsync<TextAsset>("Docs/Manual");
        var asset = h.WaitForCompletion();
        Assert.NotNull(asset);
        Assert.True(h.IsDone);
        Assert.Equal(AssetStatus.Succeeded, h.Status);
    }

    /// <summary>
    /// Template keys resolve with or without the .tpl suffix, and the scene key comes back
    /// unchanged. Parent steps, a bare folder, wildcards, a missing file and an empty key all give
    /// null.
    /// </summary>
    [Theory]
    [InlineData("Actors/Tank", "Actors/Tank.tpl")]
    [InlineData("Actors/Tank.tpl", "Actors/Tank.tpl")]
    [InlineData("Loot/Coin", "Loot/Coin.tpl")]
    [InlineData("Scenes/test_SingletonA", "Scenes/test_SingletonA")]
    [InlineData("Loot/../catalogue", null)]
    [InlineData("Loot/", null)]
    [InlineData("Loot/*", null)]
    [InlineData("Loot/C?in", null)]
    [InlineData("Loot/Missing", null)]
    [InlineData("", null)]
    public void Catalogue_ResolvesKeysFolderPrefixesAndTheTemplateSuffix(string key, string? canonical)
    {
        var location = _f.Assets.Catalogue.Resolve(key);
        Assert.Equal(canonical, location?.Key);
        // Exists must agree with Resolve for each key, including those that are refused.
        Assert.Equal(canonical != null, _f.Assets.Exists(key));
    }

    [Fact]
    public void FolderRuleLabels_ReachFilesThatAreNotListed()
    {
        var loot = _f.Assets.Catalogue.LocationsForLabel("Loot");
        Assert.Equal(new[] { "Loot/Coin.tpl" }, loot.Select(l => l.Key));
    }

    [Fact]
    public void SpriteByAtlasCommaName_AndAtlasTexture()
    {
        // The part before the comma names the atlas, the part after it the sprite. The gem starts
        // at x = 16 and is 16 wide, which is the right half of the 32 by 16 texture.
        var sprite = _f.Assets.Load<Sprite>("Atlases/Icons,gem").Result;
        Assert.NotNull(sprite);
        Assert.Equal(new Vector4(16, 0, 16, 16), sprite!.Rect);
        Assert.Equal(32, sprite.Texture!.Width);
        Assert.Equal(16, sprite.Texture.Height);

        _f.ClearLog();
        // The atlas exists but holds no such sprite, so the handle fails and one error is logged.
        var missing = _f.Assets.Load<Sprite>("Atlases/Icons,nothing");
        Assert.Equal(AssetStatus.Failed, missing.Status);
        Assert.Single(_f.Entries(LogKind.Error));
    }

    [Fact]
    public void TypeMismatch_Fails()
    {
        // Asking for the wrong type does not throw at the caller; the handle carries the
        // exception.
        var h = _f.Assets.Load<TemplateAsset>("Docs/Manual");
        Assert.Equal(AssetStatus.Failed, h.Status);
        Assert.Contains("mismatch", h.Exception!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void BuiltInResources_LoadByPathAndFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velzo-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "PreloadConfig", "LevelConfs"));
        // The curve's keys run from 0 to 1 with all slopes at 1, which makes a straight line, so
        // evaluating at 0.5 gives 0.5.
        File.WriteAllText(Path.Combine(folder, "PreloadConfig", "PreloadSettings.json"), "{ \"LoginLabel\": \"Login\", \"Curve\": [[0, 0, 1, 1], [1, 1, 1, 1]], \"Offset\": [1, 2, 3] }");
        // b.json is written before a.json, so getting A before B back shows that the order does
        // not follow creation. The broken file is skipped at the cost of one logged error.
        File.WriteAllText(Path.Combine(folder, "PreloadConfig", "LevelConfs", "b.json"), "{ \"LoginLabel\": \"B\" }");
        File.WriteAllText(Path.Combine(folder, "PreloadConfig", "LevelConfs", "a.json"), "{ \"LoginLabel\": \"A\" }");
        File.WriteAllText(Path.Combine(folder, "PreloadConfig", "LevelConfs", "broken.json"), "{ nope");
        try
        {
            Resources.SetFolder(folder);
            // The loader for this type has to be registered before the first load that asks for
            // it.
            AssetLoaders.RegisterJson<SampleSettings>();
            var settings = Resources.Load<SampleSettings>("PreloadConfig/PreloadSettings");
            Assert.Equal("Login", settings!.LoginLabel);
            Assert.Equal(0.5f, settings.Curve!.Evaluate(0.5f), 3);
            Assert.Equal(new Vector3(1, 2, 3), settings.Offset);

            _f.ClearLog();
            var all = Resources.LoadAll<SampleSettings>("PreloadConfig/LevelConfs");
            Assert.Equal(new[] { "A", "B" }, all.Select(s => s.LoginLabel));
            Assert.Single(_f.Entries(LogKind.Error));

            Assert.Null(Resources.Load<SampleSettings>("PreloadConfig/Missing"));
            // A path that climbs out of the folder gives null, just like a missing one.
            Assert.Null(Resources.Load<SampleSettings>("../outside"));
        }
        finally
        {
            // The folder setting is static, so it is cleared before the folder is deleted.
            Resources.SetFolder(null);
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void AudioAndRenderTextureKeys_LoadTheTypesTheAudioServiceAndCamerasUse()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velzo-media-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "sounds", "shot.wav"), Path.Combine(folder, "shot.wav"));
        // Only the width is given, so the height of 256 checked below has to come from the
        // loader's default.
        File.WriteAllText(Path.Combine(folder, "MiniMap.json"), "{ \"width\": 128 }");
        File.WriteAllText(Path.Combine(folder, "catalogue.json"), """
            { "entries": [
              { "key": "Sfx/Shot", "file": "shot.wav", "type": "Audio", "labels": [] },
              { "key": "Targets/MiniMap", "file": "MiniMap.json", "type": "RenderTexture", "labels": [] } ] }
            """);
        try
        {
            // Declared inside the try block, so it is disposed before the finally block deletes
            // its folder.
            using var media = new AssetFixture(folder);
            var clip = media.Assets.Load<AudioClip>("Sfx/Shot").Result!;
            Assert.Equal(0.25f, clip.Length, 4);
            Assert.Equal(22050, clip.Frequency);

            var audio = AudioService.Of(media.World);
            var backend = new RecordingAudioBackend();
            audio.Backend = backend;
            var source = media.World.CreateObject("gun").AddComponent<AudioSource>();
            source.Clip = clip;
            source.Play();
            // The clip is known as "shot", as in the file name, and not as "Shot", as in the key.
            Assert.Contains(backend.Records, r => r.Kind == AudioRecordKind.Play && r.Clip == "shot");

            var target = media.Assets.Load<RenderTexture>("Targets/MiniMap").Result!;
            Assert.Equal((128, 256, "MiniMap"), (target.Width, target.Height, target.Name));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void RealContent_HasTheGameLayersAndAResolvableCatalogue()
    {
        using var real = new AssetFixture(Path.Combine(AppContext.BaseDirectory, "content"));
        Assert.Equal(8, Layers.NameToLayer("Player"));
        Assert.Equal("UI", Layers.LayerToName(5));
        // Enemy is layer 9 and Terrain layer 11, so the mask is 512 + 2048 = 2560. The space after
        // the comma must not matter.
        Assert.Equal((1 << 9) | (1 << 11), Layers.MaskFromText("Enemy, Terrain"));
        Assert.True(real.Assets.Exists("Loot/Coin_Drop"));
        var curve = real.Assets.Load<AnimationCurve>("Samples/FadeCurve").Result;
        Assert.Equal(1f, curve!.Evaluate(0.5f), 3);
    }

    /// <summary>
    /// Curve and Offset are engine types written as arrays in the JSON, so loading this class also
    /// exercises their conversion.
    /// </summary>
    public sealed class SampleSettings
    {
        public string LoginLabel { get; set; } = string.Empty;

        public AnimationCurve? Curve { get; set; }

        public Vector3 Offset { get; set; }
    }

    /// <summary>
    /// Makes its request from inside a frame's update, as game code would, and notes the frames of
    /// the request and of the completion. CompletedFrame stays at -1 until the handle completes.
    /// </summary>
    private sealed class Requester : Component
    {
        public string Key = string.Empty;

        public AssetHandle<TextAsset>? Handle { get; private set; }

        public int RequestFrame { get; private set; }

        public int CompletedFrame { get; private set; } = -1;

        public bool DoneWhenRequested { get; private set; }

        protected internal override void OnUpdate()
        {
            // A handle that is already set ends the update, so only one request is made however
            // many frames run.
            if (Handle != null)
            {
                return;
            }

            RequestFrame = World.Time.FrameCount;
            Handle = AssetSystem.For(World).LoadAsync<TextAsset>(Key);
            // Read straight after the request, in the same frame, to catch a handle that completes
            // too early.
            DoneWhenRequested = Handle.IsDone;
            Handle.Completed += _ => CompletedFrame = World.Time.FrameCount;
        }
    }
}
