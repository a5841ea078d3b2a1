using Velzo.Debugging;
using Velzo.Engine.Assets;
using Velzo.Game.Tests.Scenes;
using Velzo.Skills;

namespace Velzo.Game.Tests.Skills;

/// <summary>The buff showcase scene, headless: its timeline gives a buff of every kind and each container takes it.</summary>
public class BuffShowcaseTests
{
    [Fact]
    public void EveryBuffKindIsGivenAndTakenInTheShowcase()
    {
        using var h = new SceneFlowHarness();
        AssetSystem.For(h.World).LoadSceneAsync("Scenes/BuffShowcase");
        Assert.True(h.RunUntil(() => h.World.FindObjectOfType<BuffTimeline>() is { RoundDone: true }, 1800), "the timeline did not run: " + string.Join(" | ", h.Errors.TakeLast(3)));
        var timeline = h.World.FindObjectOfType<BuffTimeline>()!;
        var missing = Enum.GetValues<BuffType>().Except(timeline.GivenKinds).ToList();
        Assert.True(missing.Count == 0, "not taken: " + string.Join(", ", missing));

        // Nothing is refused with an error, then or a few seconds on (the scene flow's own progress lines aside).
        h.Tick(180);
        Assert.Equal(["Loading结束", "场景加载结束"], h.Errors);
    }
}
