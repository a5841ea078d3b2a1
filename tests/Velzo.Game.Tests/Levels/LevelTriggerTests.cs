/*
 * Checks the trigger volumes of a level by moving the vehicle or a small body into and out of
 * them. TriggerStage starts a test battle and offers the helpers the tests share: Volume places a
 * trigger, Body makes something to touch it, and Move shifts an object and runs the frames in
 * which contacts are seen. CountingTrigger shows what the base class lets through, while the
 * remaining tests follow concrete triggers through their sequences. Volumes stand at Spot and
 * visitors wait at Far, so entering and leaving are both plain moves.
 */
using QuarnelUI;
using Velzo.Enemies;
using Velzo.Engine.Physics;
using Velzo.Game.Tests.Scenes;
using Velzo.Levels;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Levels;

/// <summary>Counts the contacts the trigger base hands on.</summary>
internal sealed class CountingTrigger : LogicTriggerBase
{
    public int Enters { get; private set; }

    public int Exits { get; private set; }

    /// <summary>
    /// Neither override calls its base, yet the removal tests still see this trigger removed, so a
    /// subclass need not call the base for DestroyTriggerType to work.
    /// </summary>
    public override void OnEnter(Collider other) => Enters++;

    public override void OnExit(Collider other) => Exits++;
}

/// <summary>The test battle with a vehicle, and small trigger volumes placed in it.</summary>
internal sealed class TriggerStage : IDisposable
{
    public TriggerStage()
    {
        H = new SceneFlowHarness();
        var data = ServerDataManager.I.MainPlayerData;
        // The role goes in before the battle starts, because the scene builds the player's vehicle
        // from the player data.
        data.RoleList.Add(new ServerRoleData { CarID = 1, CarAppearanceIndex = 0, CarLevel = 1, CarHp = 100000 });
        data.CurrentRoleIndex = 0;
        H.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        // Every test relies on a battle that has finished loading, so a stage that does not settle
        // fails here and not later in some unrelated check.
        Assert.True(H.Settle());
    }

    public SceneFlowHarness H { get; }

    public World World => H.World;

    public GameObject Car => H.Mgr.MainPlayer.CarObject!;

    /// <summary>
    /// A hundred units from the spot where the triggers stand, well outside their two-unit boxes.
    /// </summary>
    public static readonly Vector3 Far = new(0f, 0.5f, -200f);

    /// <summary>A trigger volume far from the level's own objects.</summary>
    public T Volume<T>(Vector3 at, Action<T>? setUp = null)
        where T : Component, new()
    {
        var obj = new GameObject(typeof(T).Name);
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 2f, 2f);
        var c = obj.AddComponent<T>();
        // Runs after the component is added but before the next frame, so settings are in place by
        // the first update yet not while the component is being added.
        setUp?.Invoke(c);
        return c;
    }

    /// <summary>A small body on a layer, with a box collider, standing far away.</summary>
    public GameObject Body(string layer, Vector3 at)
    {
        var obj = new GameObject("Body_" + layer) { Layer = Layers.NameToLayer(layer) };
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        // Kinematic, so the body stays where Move puts it and does not fall or get pushed away
        // between frames.
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        return obj;
    }

    /// <summary>Moves an object and runs two frames, so at least one physics step sees its contacts.</summary>
    public void Move(GameObject obj, Vector3 at, int frames = 2)
    {
        obj.Transform.Position = at;
        H.Tick(frames);
    }

    public void Dispose() => H.Dispose();
}

public class LevelTriggerTests
{
    private static readonly Vector3 Spot = new(0f, 1f, -100f);

    [Theory]
    [InlineData(eActiveTriggerType.ActiveTriggerType_Player, "Player", 0, 1)]
    [InlineData(eActiveTriggerType.ActiveTriggerType_Player, "Enemy", 0, 0)]
    [InlineData(eActiveTriggerType.ActiveTriggerType_Enemys, "Enemy", 0, 1)]
    [InlineData(eActiveTriggerType.ActiveTriggerType_Enemys, "Player", 0, 0)]
    [InlineData(eActiveTriggerType.ActiveTriggerType_Any, "Default", 0, 1)]
    [InlineData(eActiveTriggerType.ActiveTriggerType_AssignObject, "Default", 1, 1)]
    [InlineData(eActiveTriggerType.ActiveTriggerType_AssignObject, "Default", 0, 0)]
    [InlineData(eActiveTriggerType.ActiveTriggerType_AssignObject, "Default", 2, 0)]
    public void OnlyTheContactsOfTheTriggersKindCount(eActiveTriggerType kind, string layer, int assign, int expected)
    {
        using var s = new TriggerStage();
        // Made before the volume, since the assigned-object rows need it while the trigger is
        // being set up: assign 1 names this body, 2 names a different one, and 0 leaves the field
        // null, which admits nothing.
        var body = s.Body(layer, TriggerStage.Far);
        var trigger = s.Volume<CountingTrigger>(Spot, t =>
        {
            t.type = kind;
            t.AssignObject = assign switch { 1 => body, 2 => s.Body("Default", TriggerStage.Far + new Vector3(5f, 0f, 0f)), _ => null };
        });
        s.Move(body, Spot, 2);
        s.Move(body, TriggerStage.Far, 2);
        // Exits are expected to equal entries, so the filter has to hold on the way out too.
        Assert.Equal((expected, expected), (trigger.Enters, trigger.Exits));
    }

    [Fact]
    public void AWeaponsReachOnThePlayerLayerDoesNotSetOffATriggerOnlyTheVehicleDoes()
    {
        using var s = new TriggerStage();
        var reach = new GameObject("Outer") { Layer = Layers.NameToLayer("Player") };
        reach.Transform.Position = TriggerStage.Far;
        var sphere = reach.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 18f;
        reach.AddComponent<Rigidbody>().IsKinematic = true;
        // Binding marks the sphere as a weapon's reach, which is what tells it apart from the
        // vehicle, as both are on the Player layer.
        Velzo.Combat.RangeCollider.Bind(sphere, 0, null, null);
        var trigger = s.Volume<CountingTrigger>(Spot);
        // Ten units off with a radius of 18, the sphere covers the whole trigger, so a count of
        // zero means it was refused and not that it missed.
        s.Move(reach, Spot + new Vector3(10f, 0f, 0f), 2);
        Assert.Equal(0, trigger.Enters);
        s.Move(s.Car, Spot, 2);
        Assert.Equal(1, trigger.Enters);
    }

    [Theory]
    [InlineData(eDestroyTriggerType.AfterEnter, 0f)]
    [InlineData(eDestroyTriggerType.AfterEnter, -1f)]
    [InlineData(eDestroyTriggerType.AfterExit, 0f)]
    [InlineData(eDestroyTriggerType.AfterEnter, 0.5f)]
    public void ATriggerGoesAfterItsFirstCountedEntryOrExitAtOnceOrAfterItsDelay(eDestroyTriggerType when, float delay)
    {
        using var s = new TriggerStage();
        var body = s.Body("Player", TriggerStage.Far);
        var trigger = s.Volume<CountingTrigger>(Spot, t =>
        {
            t.DestroyTriggerType = when;
            t.DelayDestroyTime = delay;
        });
        s.Move(body, Spot);
        bool afterEnter = when == eDestroyTriggerType.AfterEnter;
        // True only for entry with a delay of 0 or -1, where a negative delay acts as none. Being
        // switched off is enough at this point, as the object itself may go a little later.
        Assert.Equal(afterEnter && delay <= 0f, !trigger.GameObject.ActiveSelf || trigger.GameObject.IsDestroyed);
        s.Move(body, TriggerStage.Far);
        if (delay > 0f)
        {
            // The two moves ran only four frames, short of the half second; the 40 that follow
            // take it past.
            Assert.False(trigger.GameObject.IsDestroyed);
            s.H.Tick(40);
        }

        Assert.True(trigger.GameObject.IsDestroyed);
        Assert.Equal(1, trigger.Enters);
    }

    [Fact]
    public void TheBossEntranceFadesOutAtTwoSecondsAndHandsBackAtThreeOnce()
    {
        using var s = new TriggerStage();
        var focus = new GameObject("Focus");
        var boss = s.Volume<TriggerActiveBoss>(Spot, t =>
        {
            t.CameraTargetGroup = focus.Transform;
            t.EndTime = 3f;
            // The exit begins this long before EndTime: 3 - 1 gives the 2 seconds checked below.
            t.CameraExitTime = 1f;
        });
        s.H.Tick();
        var scene = s.H.Mgr.CurrentScene!;
        var hud = s.H.Mgr.GetBattleUI()!;
        var car = s.H.Mgr.MainPlayer.CarController!;
        s.Move(s.Car, Spot);
        Assert.True(scene.IsPaush);
        Assert.True(car.LockOperate);
        Assert.False(hud.btnRestart!.Visible);
        Assert.Same(focus.Transform, s.H.Mgr.Cameras.Targets[2]);

        float start = s.World.Time.FixedTime;
        Assert.True(s.H.RunUntil(() => boss.bExit, 400));
        // Measured on the fixed clock from just after the move, with a margin of 0.05 for the
        // frames in which the entry itself was noticed.
        Assert.InRange(s.World.Time.FixedTime - start, 1.95f, 2.05f);
        Assert.True(s.H.Mgr.Cameras.Weights[2] > 0.9f, "the camera had not swung to the group: " + s.H.Mgr.Cameras.Weights[2]);
        // The fade out does not end the sequence: the battle stays paused until the hand-back at
        // three seconds.
        Assert.True(scene.IsPaush);
        Assert.True(s.H.RunUntil(() => !boss.bUpdate, 400));
        Assert.InRange(s.World.Time.FixedTime - start, 2.95f, 3.05f);
        Assert.False(scene.IsPaush);
        Assert.False(car.LockOperate);
        Assert.False(boss.Enabled);
        Assert.True(hud.btnRestart!.Visible);
        Assert.True(s.H.Mgr.Cameras.Weights[2] < 0.1f, "the camera had not swung back: " + s.H.Mgr.Cameras.Weights[2]);

        // A second entry does nothing.
        s.Move(s.Car, TriggerStage.Far, 2);
        s.Move(s.Car, Spot, 2);
        Assert.False(scene.IsPaush);
        Assert.False(boss.bUpdate);
    }

    [Theory]
    [InlineData("boss")]
    [InlineData("teleport")]
    [InlineData("flash")]
    public void ATriggerThatRemovesItselfOnEntryStillEndsItsSequence(string kind)
    {
        using var s = new TriggerStage();
        var car = s.H.Mgr.MainPlayer.CarController!;
        var mover = car.vp!.character!;
        // The teleport finds its exit by this name, matching MoveToObjectName, with the tag a
        // transfer point carries.
        var target = new GameObject("Exit") { Tag = "TransferPoint" };
        target.Transform.Position = new Vector3(30f, 0f, -100f);
        LogicTriggerBase trigger = kind switch
        {
            "boss" => s.Volume<TriggerActiveBoss>(Spot, t => t.EndTime = 1f),
            "teleport" => s.Volume<TransferPointTrigger>(Spot, t => t.MoveToObjectName = "Exit"),
            _ => s.Volume<TriggerPassLevelEnd>(Spot, t =>
            {
                t.ScreenFlashTime = 0.3f;
                t.CameraSmoothTime = 0.3f;
            }),
        };
        trigger.DestroyTriggerType = eDestroyTriggerType.AfterEnter;
        // Done before the entry, since the flash case checks at the end that no guide is still
        // running.
        Velzo.Skills.Player.PlayerSkillMgr.I.ExcuteGuide(false);
        s.H.Tick();
        s.Move(s.Car, Spot);
        Assert.False(trigger.GameObject.IsDestroyed);
        // The removal has been asked for but is held back while the sequence runs; removing the
        // object at once would leave the vehicle locked or the battle paused.
        Assert.True(trigger.IsRemovePending);
        Assert.True(s.H.RunUntil(() => trigger.GameObject.IsDestroyed, 200), "the trigger was never removed");
        Assert.True(mover.Enabled);
        Assert.False(car.LockOperate);
        Assert.False(s.H.Mgr.CurrentScene!.IsPaush);
        if (kind == "teleport")
        {
            // The last argument is a number of decimals, so the vehicle has to be at 30 to one
            // decimal place.
            Assert.Equal(30f, s.Car.Transform.Position.X, 1);
        }

        if (kind == "flash")
        {
            Assert.False(Velzo.Skills.Player.PlayerSkillMgr.I.IsGuideRunning);
        }
    }

    /// <summary>
    /// A step of 0 means no restriction. Otherwise the switch acts while the guide has not gone
    /// past its step: 3 acts at step 2 but not at step 4.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true)]
    [InlineData(3, 4, false)]
    [InlineData(0, 4, true)]
    public void TheObjectSwitchActsOnlyAtItsGuideStep(int guideStep, int currentStep, bool acts)
    {
        using var s = new TriggerStage();
        ServerDataManager.I.newGuideData.GuideStep = currentStep;
        var shown = new GameObject("Shown");
        var hidden = new GameObject("Hidden");
        var trigger = s.Volume<TriggerActiveObject>(Spot, t =>
        {
            t.GuideStep = guideStep;
            t.ActiveObjectArrays.Add(shown);
            t.DisableObjectArrays.Add(hidden);
        });
        s.H.Tick();
        // The trigger hides what it is going to show during the first frame, so the objects need
        // not start hidden.
        Assert.False(shown.ActiveSelf);
        s.Move(s.Car, Spot, 2);
        Assert.Equal(acts, shown.ActiveSelf);
        Assert.Equal(!acts, hidden.ActiveSelf);
        // The trigger goes once it has acted; one that was held back by its step stays.
        Assert.Equal(!acts, trigger.GameObject.IsDestroyed);
    }

    [Fact]
    public void ASecondEntryDuringTheSwitchsWaitStartsNoSecondWait()
    {
        using var s = new TriggerStage();
        var shown = new GameObject("Shown");
        var trigger = s.Volume<TriggerActiveObject>(Spot, t =>
        {
            t.WaitTime = 0.5f;
            t.ActiveObjectArrays.Add(shown);
        });
        s.H.Tick();
        s.Move(s.Car, Spot);
        s.Move(s.Car, TriggerStage.Far);
        s.Move(s.Car, Spot);
        // Three moves take six frames, far less than the half-second wait, so the first timer is
        // still pending when the second entry comes. Timers are counted by owner, here the
        // trigger.
        Assert.Equal(1, Velzo.Foundation.GameTimerManager.I.PendingCount(trigger));
        s.H.Tick(40);
        Assert.True(shown.ActiveSelf);
    }
}
