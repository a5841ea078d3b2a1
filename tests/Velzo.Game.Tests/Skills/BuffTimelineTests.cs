/*
 * Drives BuffTimeline and BuffLabels on one host object with two enemies, and compares the number
 * of buffs given and each enemy's label text at chosen moments. Both components get the same actor
 * array through Begin, and an entry picks its actor by index in that array.
 */
using Velzo.Combat;
using Velzo.Debugging;
using Velzo.Skills;
using static Velzo.Game.Tests.Skills.BuffRig;

namespace Velzo.Game.Tests.Skills;

public class BuffTimelineTests
{
    [Fact]
    public void TheTimelineGivesItsBuffsAtTheirTimesAgainEachLoopAndTheLabelsNameThem()
    {
        using var rig = new BuffRig(
            Row(1, BuffType.Stun, """{"buffName": "stun", "duration": 0.5}"""),
            Row(2, BuffType.None, """{"buffName": "mark", "duration": 3}"""));
        var a = rig.Enemy(name: "a");
        var b = rig.Enemy(name: "b", at: new Vector3(3f, 0f, 0f));
        var host = rig.World.CreateObject("BuffScene");
        var timeline = host.AddComponent<BuffTimeline>();
        // An entry reads time, row ID, actor index, in no order of time. The third lies past the 2
        // s loop and the last names an actor that does not exist; neither is counted.
        timeline.Entries = "1:2:1;0.5:1:0;9:1:0;0.5:1:7";
        timeline.Loop = 2f;
        var labels = host.AddComponent<BuffLabels>();
        BaseController[] actors = [a, b];
        timeline.Begin(actors);
        labels.Begin(actors);

        // The checks fall at 0.4, 0.6, 1.1 and 2.6 s. The stun given at 0.5 s lasts 0.5 s, so its
        // label is gone by 1.1 s.
        rig.Run(0.4f);
        Assert.Equal((0, "", ""), (timeline.Given, labels.TextOf(a), labels.TextOf(b)));
        rig.Run(0.2f);
        Assert.Equal((1, "stun", ""), (timeline.Given, labels.TextOf(a), labels.TextOf(b)));
        rig.Run(0.5f);
        Assert.Equal((2, "", "mark"), (timeline.Given, labels.TextOf(a), labels.TextOf(b)));

        // The second loop gives the stun again; the mark still runs and shows once.
        rig.Run(1.5f);
        Assert.Equal((3, "stun", "mark"), (timeline.Given, labels.TextOf(a), labels.TextOf(b)));
    }
}
