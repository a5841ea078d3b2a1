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
            Assert.True(dup.IsDestroyed);
        });
        w.Tick(0.02f);
        Assert.Same(first, Sample.I);
        Assert.Null(w.Find("dup"));
        Assert.Single(w.FindObjectsOfType<Sample>());
    }

    [Fact]
    public void ClearDestroysTheHostAndTheNextAccessMakesExactlyOne()
    {
        var w = new World();
        var first = Sample.I;
        Sample.Clear();
        w.Tick(0.02f);
        Assert.True(first.GameObject.IsDestroyed);
        var second = Sample.I;
        Assert.NotSame(first, second);
        Assert.Single(w.FindObjectsOfType<Sample>());
    }
}

public sealed class Sample : ComponentSingleton<Sample>
{
}
