/*
 * Exercises ResManager's loads by key, label and key list, and checks that they share the handles
 * held in PreloadCache instead of loading an asset again. A test builds a fresh world first,
 * because the static ResManager calls are given none, then starts loads and runs frames until
 * their tasks finish. The reference count of a key is the main evidence: a count of one after
 * several loads means they rest on a single handle. Injected latency keeps a load in flight long
 * enough for a second request to meet it, and injected failure shows that a failed load can be
 * repeated. The final test covers the string-keyed partitions of AbstractCache directly.
 */
using Velzo.Engine.Assets;
using Velzo.Engine.Serialization;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Scenes;

public class ResManagerTests
{
    /// <summary>
    /// With a latency of 6, the second request comes in the same frame or three frames later, in
    /// both cases while the first is still pending.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(6, 0)]
    [InlineData(6, 3)]
    public void TwoAsyncLoadsOfOneKeyMakeOneCatalogueLoadAndBothGetTheAsset(int latency, int framesBetween)
    {
        var w = AssetWorld.Make();
        var assets = AssetWorld.Assets(w);
        // Latency has to be set before the first request, or that load could be done before the
        // second one arrives.
        assets.InjectLatency(AssetWorld.HitFxKey, latency);
        var first = ResManager.LoadAsync<TemplateAsset>(AssetWorld.HitFxKey);
        w.Run(framesBetween, 1f / 60f);
        TemplateAsset? called = null;
        var second = ResManager.LoadAsync<TemplateAsset>(AssetWorld.HitFxKey, t => called = t);

        var a = AssetWorld.Await(w, first);
        var b = AssetWorld.Await(w, second);

        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Same(a, called);
        // Two separate catalogue loads would leave a count of 2 here.
        Assert.Equal(1, assets.GetRefCount(AssetWorld.HitFxKey));
    }

    [Fact]
    public void AnEmptyLabelGivesAnEmptyListAtOnceWithoutTheWait()
    {
        var w = AssetWorld.Make();
        List<TemplateAsset>? called = null;
        var progress = new List<float>();
        var task = ResManager.LoadsAsync<TemplateAsset>("NoSuchLabel", l => called = l, true, progress.Add);

        // The label resolves on the next frame; nothing waits the one second of a load.
        Assert.Empty(AssetWorld.Await(w, task, 3, 0.1f));
        // The callback still runs for an unknown label and receives an empty list, not null, while
        // progress reports nothing, not even a 0 or a 1.
        Assert.NotNull(called);
        Assert.Empty(called!);
        Assert.Empty(progress);
        Assert.True(w.Time.FrameCount <= 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    public void ABlockingLoadOfAKeyStillLoadingWaitsForTheHeldHandle(int latency)
    {
        var w = AssetWorld.Make();
        var assets = AssetWorld.Assets(w);
        assets.InjectLatency(AssetWorld.HitFxKey, latency);
        var pending = ResManager.LoadAsync<TemplateAsset>(AssetWorld.HitFxKey);

        // No frame runs between the two calls, so even with a latency of 20 the blocking call must
        // bring the pending handle to completion itself.
        var now = ResManager.Load<TemplateAsset>(AssetWorld.HitFxKey);

        Assert.NotNull(now);
        Assert.Equal(1, assets.GetRefCount(AssetWorld.HitFxKey));
        // The earlier task still finishes normally afterwards and yields the same instance.
        Assert.Same(now, AssetWorld.Await(w, pending));
    }

    [Fact]
    public void ALabelLoadedTwicePausesOnceAndTheSecondComesFromTheHeldHandles()
    {
        var w = AssetWorld.Make();
        var assets = AssetWorld.Assets(w);
        var progress = new List<float>();
        var first = ResManager.LoadsAsync<TemplateAsset>("BattleFx", null, true, progress.Add);
        // At 0.1 s a frame, the one-second pause takes about ten frames, well inside the limit of
        // 200.
        var list = AssetWorld.Await(w, first, 200, 0.1f);
        // The small tolerance absorbs the rounding error of summing 0.1f steps.
        Assert.True(w.Time.UnscaledTime >= 1f - 1e-4f, "the first group waits one real second");
        Assert.Equal(2, list.Count);
        Assert.Equal(0f, progress[0]);
        Assert.Equal(1f, progress[^1]);

        int frame = w.Time.FrameCount;
        progress.Clear();
        var second = ResManager.LoadsAsync<TemplateAsset>("BattleFx", null, true, progress.Add);
        // Three frames cover at most 0.3 s, so a second one-second pause would make this wait
        // fail.
        Assert.Equal(list, AssetWorld.Await(w, second, 3, 0.1f));
        Assert.Empty(progress);
        Assert.True(w.Time.FrameCount - frame <= 2);
        Assert.Equal(1, assets.GetRefCount(AssetWorld.HitFxKey));
        Assert.Equal(1, assets.GetRefCount(AssetWorld.ExplosionFxKey));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGroupWaitsForHeldHandlesStillLoadingAndKeepsTheirAssets(bool bothHeld)
    {
        var w = AssetWorld.Make();
        var assets = AssetWorld.Assets(w);
        assets.InjectLatency(AssetWorld.HitFxKey, 200);
        // The task is dropped on purpose; the handle stays held, and that is what the group must
        // find and wait for.
        _ = ResManager.LoadAsync<TemplateAsset>(AssetWorld.HitFxKey);
        // When false, the group finds one handle pending and loads the other asset itself; when
        // true, both handles are held but one is unfinished.
        if (bothHeld)
        {
            AssetWorld.Await(w, ResManager.LoadAsync<TemplateAsset>(AssetWorld.ExplosionFxKey));
        }

        var group = ResManager.LoadsAsync<TemplateAsset>("BattleFx");
        Assert.False(group.IsCompleted);
        var list = AssetWorld.Await(w, group, 400);

        Assert.Equal(2, list.Count);
        Assert.Contains(list, t => t.Key == AssetWorld.HitFxKey);
        Assert.Equal(1, assets.GetRefCount(AssetWorld.HitFxKey));
    }

    [Fact]
    public void TheKeysFormTakesLabelsAmongKeysAndGivesEachLocationOncePerName()
    {
        var w = AssetWorld.Make();
        // The label expands to two locations and the two plain keys add one each, giving 2 + 1 + 1
        // = 4 entries, so the hit effect appears at index 0 and again at index 2.
        var list = AssetWorld.Await(w, ResManager.LoadsAsync<object>(new[] { "BattleFx", AssetWorld.HitFxKey, "Models/Audio/Sounds/BGM_V01.tpl" }), 200, 0.1f);

        Assert.Equal(4, list.Count);
        Assert.All(list, o => Assert.IsType<TemplateAsset>(o));
        Assert.Same(list[0], list[2]);
        Assert.Equal(new[] { "Models/Effects/FX_Hit.tpl", "Models/Effects/FX_Explosion.tpl", "Models/Effects/FX_Hit.tpl", "Models/Audio/Sounds/BGM_V01.tpl" },
            list.Select(o => ((TemplateAsset)o).Key));
    }

    [Fact]
    public void AFailedAsyncLoadFailsTheTaskWithoutTheCallbackAndTheNextLoadTriesAgain()
    {
        var w = AssetWorld.Make();
        var assets = AssetWorld.Assets(w);
        assets.InjectFailure(AssetWorld.HitFxKey);
        bool called = false;
        var failed = ResManager.LoadAsync<TemplateAsset>(AssetWorld.HitFxKey, _ => called = true);
        // Completion is polled so that the faulted task can be inspected afterwards.
        Assert.True(w.RunUntil(() => failed.IsCompleted, 30));
        Assert.True(failed.IsFaulted);
        Assert.False(called);
        // The blocking form reports the same injected failure as null, where the asynchronous form
        // faults its task.
        Assert.Null(ResManager.Load<TemplateAsset>(AssetWorld.HitFxKey));

        assets.ClearInjections();
        // This would stay null if the failed handle were kept and reused once the injection is
        // gone.
        Assert.NotNull(ResManager.Load<TemplateAsset>(AssetWorld.HitFxKey));
        Assert.NotNull(AssetWorld.Await(w, ResManager.LoadAsync<TemplateAsset>(AssetWorld.HitFxKey)));
    }

    [Fact]
    public void AHandleReleasedElsewhereIsLoadedAgainAndReplaced()
    {
        var w = AssetWorld.Make();
        var assets = AssetWorld.Assets(w);
        Assert.NotNull(ResManager.Load<TemplateAsset>(AssetWorld.HitFxKey));
        Assert.True(PreloadCache.I.TryGetCache(AssetWorld.HitFxKey, out var held));
        // Releasing the handle directly leaves a dead entry in the cache, which the next load must
        // notice and replace.
        held.Release();
        w.Tick(0.01f);
        Assert.Equal(0, assets.GetRefCount(AssetWorld.HitFxKey));

        Assert.NotNull(ResManager.Load<TemplateAsset>(AssetWorld.HitFxKey));
        Assert.True(PreloadCache.I.TryGetCache(AssetWorld.HitFxKey, out var now));
        Assert.NotSame(held, now);
        Assert.True(now.IsValid);
        Assert.Equal(1, assets.GetRefCount(AssetWorld.HitFxKey));
    }

    [Fact]
    public void LabelKeysComeInLocationOrderWithRepeats()
    {
        var w = AssetWorld.Make();
        // Naming the label twice yields its two keys twice, in the same order; duplicates are not
        // merged.
        var keys = AssetWorld.Await(w, ResManager.LoadResourceKeysAsync(new[] { "BattleFx", "BattleFx" }), 3);
        Assert.Equal(new[] { AssetWorld.HitFxKey, AssetWorld.ExplosionFxKey, AssetWorld.HitFxKey, AssetWorld.ExplosionFxKey }, keys);
    }

    [Fact]
    public void CachesOfOnePartitionStringShareEntriesAndNullsAreNotStored()
    {
        new World();
        var a = new TextCache("Shared");
        var b = new TextCache("SHARED");
        // Partitions are shared by name, so entries left under this name are cleared before the
        // checks.
        a.RemoveAll();
        a.SetCache("k", "v");
        a.SetCache("n", null!);
        Assert.Equal("v", b.GetCache("k"));
        Assert.False(b.TryGetCache("n", out _));
        // Partition names ignore case, as "Shared" and "SHARED" show, but the keys inside them do
        // not: "K" misses the entry stored under "k".
        Assert.Null(b.GetCache("K"));
        b.RemoveAll();
        Assert.False(a.TryGetCache("k", out _));
    }

    /// <summary>
    /// Closes the abstract cache over strings; the constructor argument is the partition string
    /// that decides which instances share entries.
    /// </summary>
    private sealed class TextCache(string type) : AbstractCache<string, string>(type);
}
