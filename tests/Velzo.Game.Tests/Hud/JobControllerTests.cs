/*
 * Checks JobController, the registry that pairs an enemy's HpAttachNode with its bar's rect and
 * moves the bars each frame. BarredEnemy sets up an enemy and registers it, c.Frames lets the
 * placement run, and Where reads the result. The registry and SceneMgr.I are reached through
 * static instances, so each test sets the main camera and capacity it needs before adding enemies.
 */
using Property;
using QuarnelUI;
using Velzo.Combat;
using Velzo.Game.Tests.Combat;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Hud;

public sealed class JobControllerTests
{
    /// <summary>
    /// Order matters: the bar's model name and attach node are set before InitHpBar, and
    /// registration comes last because it records both node and rect.
    /// </summary>
    private static ProbeEnemy BarredEnemy(CombatWorld c, Vector3 at, string name)
    {
        var e = c.Enemy(MonsterWeightType.Small, at: at, name: name);
        e.HpBarModelName = CombatWorld.EnemyBar;
        e.HpAttachNode = c.World.CreateObject("HpNode", e.Transform).Transform;
        e.HpAttachNode.LocalPosition = new Vector3(0f, 1f, 0f);
        e.InitHpBar();
        e.SetHpBarVisible(true);
        JobController.I.AddToJobForEnemyHP(e);
        return e;
    }

    private static (float X, float Y) Where(BaseController e) => (e.GetHpRect()!.View!.X, e.GetHpRect()!.View!.Y);

    [Fact]
    public void SwapRemoveFromTheMiddleKeepsTheLastBarPlaced()
    {
        using var c = new CombatWorld();
        SceneMgr.I.MainCam = c.AddCamera().GameObject;
        var a = BarredEnemy(c, new Vector3(-3f, 0f, 0f), "a");
        var b = BarredEnemy(c, new Vector3(0f, 0f, 0f), "b");
        var d = BarredEnemy(c, new Vector3(3f, 0f, 2f), "d");
        Assert.True(b.IsJobUpdateHPbar);
        c.Frames(1);
        var placedD = Where(d);

        // From [a, b, d], removing index 1 moves the last entry into the gap and gives [a, d].
        // Node and rect must move together, or d's bar would follow another enemy.
        JobController.I.RemoveJobsForEnemyHP(b);
        Assert.Equal(2, JobController.I.Count);
        Assert.Same(a.HpAttachNode, JobController.I.NodeAt(0));
        Assert.Same(d.HpAttachNode, JobController.I.NodeAt(1));
        Assert.Same(d.GetHpRect()!.Transform, JobController.I.RectAt(1));
        // The flag stays set after removal, so it does not tell whether an enemy is still
        // registered.
        Assert.True(b.IsJobUpdateHPbar);

        c.Frames(1);
        // Nothing moved in the scene, so any difference would come from the swap.
        Assert.Equal(placedD, Where(d));

        // The job's place is the main thread's.
        var cam = SceneMgr.I.MainCam.GetComponent<Velzo.Engine.Rendering.Camera>()!;
        var expected = HpBarPlacement.ToDesign(HpBarPlacement.ToScreen(cam, d.HpAttachNode!.Position), cam.SurfaceSize);
        var view = d.GetHpRect()!.View!;
        Assert.Equal(expected.X, view.X + (view.Width / 2f), 2);
    }

    [Fact]
    public void DestroyedNodeLeavesItsBarWhereItWas()
    {
        using var c = new CombatWorld();
        SceneMgr.I.MainCam = c.AddCamera().GameObject;
        var a = BarredEnemy(c, new Vector3(-2f, 0f, 0f), "a");
        c.Frames(1);
        var before = Where(a);
        var bar = a.GetHpRect()!;
        c.World.Destroy(a.HpAttachNode!.GameObject);
        // The enemy moves after its node is gone; a bar that still followed it would shift.
        a.Transform.Position = new Vector3(4f, 0f, 0f);
        c.Frames(1);
        Assert.Equal(before, (bar.View!.X, bar.View.Y));
    }

    [Fact]
    public void NoMainCameraSchedulesNothing()
    {
        using var c = new CombatWorld();
        c.AddCamera();
        // A camera exists in the world, but only SceneMgr's MainCam counts for placing bars.
        SceneMgr.I.MainCam = null;
        var a = BarredEnemy(c, new Vector3(1f, 0f, 0f), "a");
        var before = Where(a);
        c.Frames(2);
        Assert.True(JobController.I.PauseJob);
        Assert.Equal(before, Where(a));
    }

    [Fact]
    public void PastItsCapacityTheRegistryGrowsOnce()
    {
        using var c = new CombatWorld();
        // Set before the first enemy is registered, so that five entries exceed it.
        JobController.I.AllocHpCount = 2;
        SceneMgr.I.MainCam = c.AddCamera().GameObject;
        for (int i = 0; i < 5; i++)
        {
            BarredEnemy(c, new Vector3(i, 0f, 0f), "e" + i);
        }

        Assert.Equal(5, JobController.I.Count);
        // Five entries against a requested 2 end at a capacity of 8, with a single growth message
        // in the log.
        Assert.Equal(8, JobController.I.Capacity);
        Assert.Single(c.Log.Entries, e => e.Message.Contains("registry grew", StringComparison.Ordinal));
    }
}
