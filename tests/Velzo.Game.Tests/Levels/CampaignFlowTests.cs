using Velzo.Game.Tests.Scenes;
using Velzo.Levels;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Levels;

/// <summary>The sample four-step campaign level played through the scene manager at a fixed step.</summary>
public class CampaignFlowTests
{
    [Fact]
    public void TheFourStepsPassUnderTheirConditionsAndTheLastTriggerWinsOnce()
    {
        using var rig = new CampaignRig();
        var first = rig.Step(2001)!;
        Assert.NotNull(first);
        Assert.Single(rig.Scene.Terrains);

        // Walk-through: passes in the first frame the next model exists.
        rig.Enter(first);
        Assert.True(rig.H.RunUntil(() => first.IsPassed, 30));
        var next = rig.Loaded.Single(l => l.Id == 2002);
        var pass = rig.Passed.Single(p => p.Id == 2001);
        Assert.InRange(pass.Frame - next.Frame, 0, 1);
        Assert.True(pass.Frame > rig.Entered.Single(e => e.Id == 2001).Frame);

        // The kill step's waves started with that pass, before the player got there.
        var kill = rig.Step(2002)!;
        Assert.True(CampaignRig.IsRunning(kill.KillEnemys[0]));
        Assert.False(CampaignRig.IsRunning(kill.KillEnemys[1]));
        rig.Enter(kill);
        Assert.Equal(1, ServerDataManager.I.BattleSceneData.TerrainIndex);
        Assert.True(rig.H.RunUntil(() => kill.NextTerrain != null, 30));

        // Wave 2 starts in the frame wave 1 is cleared; the step passes in the frame wave 3 is.
        for (int w = 0; w < 3; w++)
        {
            rig.Clear(kill.KillEnemys[w]);
            Assert.True(w == 2 || !CampaignRig.IsRunning(kill.KillEnemys[w + 1]));
            rig.H.Tick();
            if (w < 2)
            {
                Assert.True(CampaignRig.IsRunning(kill.KillEnemys[w + 1]), "wave " + (w + 2) + " did not start with the clear");
            }
        }

        Assert.True(kill.IsPassed);
        Assert.Equal(rig.Frame, rig.Passed.Single(p => p.Id == 2002).Frame);

        // At most three models: the fourth arriving removes the first.
        var wait = rig.Step(2003)!;
        rig.Enter(wait);
        Assert.True(rig.H.RunUntil(() => rig.Step(2004) != null, 30));
        Assert.Equal(3, rig.Scene.Terrains.Count);
        Assert.Equal(3, rig.H.World.FindObjectsOfType<TerrainLogic>(true).Count);
        Assert.True(first.IsDestroyed || first.GameObject.IsDestroyed);
        Assert.Equal(2, ServerDataManager.I.BattleSceneData.TerrainIndex);
    }
}
