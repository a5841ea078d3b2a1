/*
 * Pins down the life of three singleton bases: when an instance is made, when it is shared and
 * what clearing it does. The plain ones are counted through static Inits fields; the component one
 * is watched through the world, by looking up its host objects. Each test starts with a new World,
 * and the lookups expect Sample.I to work in that world.
 */
using Velzo.Engine.Assets;
using Velzo.Engine.Serialization;
using Velzo.Foundation;

namespace Velzo.Game.Tests.Foundation;

public class SingletonTests
{
    private sealed class Plain : BSingleton<Plain>
    {
        public static int Inits;

        private Plain()
        {
        }

        protected override void Init() => Inits++;
    }

    private sealed class Unlocked : Singleton<Unlocked>
    {
        public static int Inits;

        protected override void Init() => Inits++;
    }

    [Fact]
    public void PlainSingletonsAreMadeOnceAndClearMakesANewOne()
    {
        new World();
        // Inits is static and outlives a test, so the instance is cleared and the count set to
        // zero before anything is measured.
        Plain.Clear();
        Plain.Inits = 0;
        var a = Plain.I;
        Assert.Same(a, Plain.I);
        Assert.Equal(1, Plain.Inits);
        Plain.Clear();
        var b = Plain.I;
        Assert.NotSame(a, b);
        Assert.Equal(2, Plain.Inits);

        Unlocked.ResetInstance();
        Unlocked.Inits = 0;
        Assert.Same(Unlocked.Instance, Unlocked.Instance);
        Assert.Equal(1, Unlocked.Inits);
    }

    private sealed class Failing : BSingleton<Failing>
    {
        public static bool Fail = true;

        private Failing()
        {
            if (Fail)
            {
                throw new InvalidOperationException("not ready");
            }
        }
    }

    [Fact]
    public void AFailingConstructorReachesTheCallerAndLeavesNoInstance()
    {
        new World();
        Failing.Fail = true;
        // Assert.Throws wants the exact type, so an exception wrapped by a reflective constructor
        // call would fail here. The access after Fail is turned off must then build an instance,
        // which shows that the failure was not remembered.
        var e = Assert.Throws<InvalidOperationException>(() => Failing.I);
        Assert.Equal("not ready", e.Message);
        Failing.Fail = false;
        Assert.NotNull(Failing.I);
        Assert.Same(Failing.I, Failing.I);
    }

    [Fact]
    public void ComponentSingletonCreatesOneHostNamedAfterTheType()
    {
        var w = new World();
        var t = Sample.I;
        Assert.Same(t, Sample.I);
        Assert.Equal("Velzo.Game.Tests.Foundation.Sample", t.GameObject.Name);
        Assert.Single(w.FindObjectsOfType<Sample>());
        Assert.True(t.GameObject.IsPersistent);
    }

    [Fact]
    public void ComponentSingletonFindsOnePlacedInTheScene()
    {
        var w = new World();
        var placed = w.CreateObject("placed").AddComponent<Sample>();
        Assert.Same(placed, Sample.I);
        // One live object means that the placed component was adopted and no host was created
        // beside it.
        Assert.Equal(1, w.LiveObjectCount);
    }

    [Fact]
    public void DuplicateInALoadedSceneRemovesItsOwnHost()
    {
        var w = new World("A");
        var first = Sample.I;
        w.ScheduleSceneActivation("B", _ =>
        {
            var dup = w.CreateObject("dup");
            dup.AddComponent<Sample>();
            // Checked inside the activation, so the duplicate's host has to be gone as soon as the
            // component is added, not a frame later.
            Assert.True(dup.IsDestroyed);
        });
        w.Tick(0.02f);
        Assert.Same(first, Sample.I);
        Assert.Null(w.Find("dup"));
        Assert.Single(w.FindObjectsOfType<Sample>());
    }

    /// <summary>
    /// Both scenes carry a Sample, with Marker 1 in A and 2 in B. After B loads, HostA must survive
    /// although PropA from the same scene is gone, and HostB must vanish while PropB stays.
    /// </summary>
    [Fact]
    public void RealSceneFilesKeepTheFirstSceneHostAndDropTheDuplicate()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velzo-singleton-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        try
        {
            File.WriteAllText(Path.Combine(dir, "catalogue.json"), "{ \"entries\": [], \"folders\": [ { \"prefix\": \"Scenes/\", \"folder\": \"scenes\", \"type\": \"Scene\", \"extension\": \".json\", \"labels\": [] } ] }");
            foreach (var (name, marker) in new[] { ("A", 1), ("B", 2) })
            {
                File.WriteAllText(
                    Path.Combine(dir, "scenes", name + ".json"),
                    "{ \"name\": \"" + name + "\", \"objects\": [ { \"name\": \"Host" + name + "\", \"components\": [ { \"type\": \"Velzo.Game.Tests.Foundation.Sample\", \"Marker\": " + marker + " } ] }, { \"name\": \"Prop" + name + "\" } ] }");
            }

            ComponentRegistry.Register<Sample>();
            var w = new World();
            var assets = new AssetSystem(w, dir);
            w.SetService(assets);

            var a = assets.LoadSceneAsync("Scenes/A");
            Assert.True(w.RunUntil(() => a.IsDone, 10));
            Assert.Equal(1, Sample.I.Marker);
            Assert.Equal("HostA", Sample.I.GameObject.Name);

            var b = assets.LoadSceneAsync("Scenes/B");
            Assert.True(w.RunUntil(() => b.IsDone, 10));
            w.Tick(0.02f);
            Assert.Equal(AssetStatus.Succeeded, b.Status);
            Assert.Null(w.Find("HostB"));
            Assert.NotNull(w.Find("PropB"));
            Assert.Null(w.Find("PropA"));
            Assert.Equal(1, Sample.I.Marker);
            Assert.Same(w.Find("HostA"), Sample.I.GameObject);
            Assert.Single(w.FindObjectsOfType<Sample>());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ClearDestroysTheHostAndTheNextAccessMakesExactlyOne()
    {
        var w = new World();
        var first = Sample.I;
        Sample.Clear();
        w.Tick(0.02f);
        // Looked at after a frame, so the test does not require Clear to destroy the host at once.
        Assert.True(first.GameObject.IsDestroyed);
        var second = Sample.I;
        Assert.NotSame(first, second);
        Assert.Single(w.FindObjectsOfType<Sample>());
    }
}

/// <summary>
/// The full type name is part of the tests: it is the expected host name and the component type in
/// the scene text, so moving or renaming the class means changing those strings.
/// </summary>
public sealed class Sample : ComponentSingleton<Sample>
{
    /// <summary>
    /// Filled from the scene text, which lets a test tell which scene's host survived.
    /// </summary>
    public int Marker;
}
