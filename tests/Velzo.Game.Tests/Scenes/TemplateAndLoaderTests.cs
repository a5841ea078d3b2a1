/*
 * Checks how templates and models are loaded, cached and released, and how small components hide,
 * show or destroy objects after a delay. AssetWorld.Make supplies a world with test assets, and
 * ticking that world is what lets asynchronous loads finish and delays run out. Templates go
 * through TemplateFactory, single models through GameLoadAsyncManager's events, and spawner models
 * through ModelLoadAsync and its shared dictionary, which leaving the level empties.
 */
using Velzo.Engine.Serialization;
using Velzo.Foundation;
using Velzo.Game.Tests.Data;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Scenes;

public class TemplateAndLoaderTests
{
    /// <summary>
    /// The least a model loader needs as a receiver: ModelLoadAsync puts the loaded template into
    /// m_EnemyModel.
    /// </summary>
    private sealed class Spawner : Component, IEnemyModelHolder
    {
        public TemplateAsset? m_EnemyModel { get; set; }
    }

    [Fact]
    public void ATemplateLoadsOnceAndNamesWithAndWithoutTheSuffixAreCachedApart()
    {
        var w = AssetWorld.Make();
        var a = TemplateFactory.createFromTemplate(AssetWorld.HitFx);
        var b = TemplateFactory.createFromTemplate(AssetWorld.HitFx + ".tpl", new Vector3(1f, 2f, 3f), Quaternion.Identity);
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        Assert.Equal(new Vector3(1f, 2f, 3f), b!.Transform.Position);
        // Two cache names, with and without ".tpl", lead to one asset that is held once, not once
        // for each name.
        Assert.Equal(1, AssetWorld.Assets(w).GetRefCount(AssetWorld.HitFxKey));
        Assert.True(TemplateFactory.IsTemplateCached(AssetWorld.HitFx));
        Assert.True(TemplateFactory.IsTemplateCached(AssetWorld.HitFx + ".tpl"));

        TemplateFactory.RemoveTemplate(AssetWorld.HitFx);
        Assert.False(TemplateFactory.IsTemplateCached(AssetWorld.HitFx));
        // Removing a name only drops it from the cache; the next request loads the template and
        // caches it again.
        Assert.NotNull(TemplateFactory.createFromTemplate(AssetWorld.HitFx));
        Assert.True(TemplateFactory.IsTemplateCached(AssetWorld.HitFx));

        Assert.Null(TemplateFactory.createFromTemplate("Effects/NoSuchEffect"));
        // A failed load is not remembered as a cached entry.
        Assert.False(TemplateFactory.IsTemplateCached("Effects/NoSuchEffect"));
    }

    [Fact]
    public void AUiSpriteNeverLoadedLogsAndGivesNone()
    {
        AssetWorld.Make();
        using var log = new LogCapture();
        Assert.Null(TemplateFactory.CreateFromUiSprite("Icon_Nothing"));
        Assert.Null(TemplateFactory.CreateFromUiSprite("Icon_Nothing"));
        // Two requests give two errors: the failure is reported again on the second call, not
        // silenced after the first.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("加载UI失败 name：Icon_Nothing", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    public void AnAsyncModelLoadRaisesItsEventWithTheInstance(int index)
    {
        var w = AssetWorld.Make();
        var loader = GameLoadAsyncManager.I;
        var plain = new List<GameObject>();
        var indexed = new List<(GameObject, int)>();
        loader.ResLoadedSuccess += (_, o) => plain.Add(o);
        loader.ResLoadedSuccessEx += (_, o, i) => indexed.Add((o, i));
        // The index chooses the event: -1 raises ResLoadedSuccess, while 0, the lowest real index,
        // raises ResLoadedSuccessEx with that index. The other event stays silent.
        loader.LoadResAsync(AssetWorld.HitFxKey, index);
        w.Run(5, 1f / 60f);

        Assert.Equal(index < 0 ? 1 : 0, plain.Count);
        Assert.Equal(index < 0 ? 0 : 1, indexed.Count);
        var made = index < 0 ? plain[0] : indexed[0].Item1;
        Assert.StartsWith("FX_Hit", made.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void ALoadEndingAfterQuitMakesNothing()
    {
        var w = AssetWorld.Make();
        var loader = GameLoadAsyncManager.I;
        int raised = 0;
        loader.ResLoadedSuccess += (_, _) => raised++;
        // Keeps the load pending while IsAppQuit is set below, so the flag has to be honoured when
        // the load ends and not only when it is requested.
        AssetWorld.Assets(w).InjectLatency(AssetWorld.HitFxKey, 5);
        loader.LoadResAsync(AssetWorld.HitFxKey, -1);
        loader.IsAppQuit = true;
        w.Run(10, 1f / 60f);
        Assert.Equal(0, raised);
        Assert.Empty(w.FindObjectsOfType<EffectParticles>());
    }

    [Fact]
    public void TwoSpawnersLoadingOneModelBothGetItAndItIsRecordedOnce()
    {
        var w = AssetWorld.Make();
        var loaders = new List<(Spawner, ModelLoadAsync)>();
        for (int i = 0; i < 2; i++)
        {
            var host = w.CreateObject("spawner" + i);
            var spawner = host.AddComponent<Spawner>();
            var load = host.AddComponent<ModelLoadAsync>();
            load.ModelName = AssetWorld.HitFx;
            load.RefreshEnemyPoint = spawner;
            loaders.Add((spawner, load));
        }

        // Both loads start before the world ticks, so the second request comes while the first is
        // still under way.
        foreach (var (_, l) in loaders)
        {
            l.LoadObject();
        }

        w.Run(5, 1f / 60f);
        Assert.All(loaders, p => Assert.NotNull(p.Item1.m_EnemyModel));
        Assert.Same(loaders[0].Item1.m_EnemyModel, loaders[1].Item1.m_EnemyModel);
        // The dictionary is shared by the loaders, so two spawners with the same model leave one
        // entry, and both hold the same template.
        Assert.Single(ModelLoadAsync.loadedObjectDic);

        // Leaving the level lets the model go.
        PreloadManager.I.CurLevelID = 7;
        PreloadManager.I.LeaveLevel(7, eSceneType.eSceneType_battleCommon);
        Assert.Empty(ModelLoadAsync.loadedObjectDic);
        // The dictionary is empty at once, but the asset's reference count is read only after one
        // more tick.
        w.Tick(0.01f);
        Assert.Equal(0, AssetWorld.Assets(w).GetRefCount(AssetWorld.HitFxKey));
    }

    [Fact]
    public void LifetimeComponentsHideAndShowOnTime()
    {
        var w = AssetWorld.Make();
        _ = GameTimerManager.I;
        var dead = w.CreateObject("dead").AddComponent<DeadDisableObject>();
        dead.DelayDisableTime = 0.5f;
        // 20 steps of 0.05 s make 1 s, twice the delay, yet the object stays shown: time counts
        // only after EnableHide.
        w.Run(20, 0.05f);
        Assert.True(dead.GameObject.ActiveSelf);
        dead.EnableHide();
        w.Run(6, 0.05f);
        dead.EnableHide(); // a second call keeps counting
        // 6 and 5 steps make 0.55 s since the first call, past the 0.5 s delay. Had the second
        // call restarted the count, only 0.25 s would have passed and the object would still be
        // shown.
        w.Run(5, 0.05f);
        Assert.False(dead.GameObject.ActiveSelf);
        dead.Reset();
        Assert.True(dead.GameObject.ActiveSelf);
        Assert.Equal(0f, dead.UpdateTime);

        var target = w.CreateObject("target");
        var disabler = w.CreateObject("disabler");
        // Switched off before the component is added, so DelayTime and DisableObject are set
        // before enabling starts the delay.
        disabler.SetActive(false);
        var d = disabler.AddComponent<ObjectDelayDisable>();
        d.DelayTime = 0.3f;
        d.DisableObject = target;
        disabler.SetActive(true);
        w.Run(4, 0.05f);
        disabler.SetActive(false);
        disabler.SetActive(true); // restarts the delay
        w.Run(4, 0.05f);
        // 0.4 s have passed in all, but only 0.2 s since the restart, so the 0.3 s delay is not
        // over. Three more steps bring it to 0.35 s.
        Assert.True(target.ActiveSelf);
        w.Run(3, 0.05f);
        Assert.False(target.ActiveSelf);

        var shown = w.CreateObject("shown");
        var e = w.CreateObject("enabler").AddComponent<ObjectDelayEnable>();
        e.DelayTime = 0.2f;
        e.EnableObject = shown;
        // The first tick hides the object that is to be shown later; five more steps reach 0.3 s,
        // past the 0.2 s delay.
        w.Tick(0.05f);
        Assert.False(shown.ActiveSelf);
        w.Run(5, 0.05f);
        Assert.True(shown.ActiveSelf);

        var once = w.CreateObject("once");
        once.AddComponent<DestroyAfterInit>();
        w.Tick(0.05f);
        Assert.True(once.IsDestroyed);
    }
}
