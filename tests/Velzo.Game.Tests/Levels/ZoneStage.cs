using Velzo.Enemies;
using Velzo.Engine.Physics;
using Velzo.Game.Tests.Scenes;
using Velzo.Player;
using Velzo.Server;

namespace Velzo.Game.Tests.Levels;

/// <summary>
/// The test battle with a floor far from its own objects, where zones are made with their fields set
/// before they wake, and the vehicle and small bodies walked in and out of them.
/// </summary>
internal sealed class ZoneStage : IDisposable
{
    public static readonly Vector3 Spot = new(0f, 1f, -100f);
    public static readonly Vector3 Away = new(0f, 1f, -130f);

    public ZoneStage(Action<OverlayContent>? tables = null)
    {
        H = new SceneFlowHarness(tables);
        var data = ServerDataManager.I.MainPlayerData;
        data.RoleList.Add(new ServerRoleData { CarID = 1, CarAppearanceIndex = 0, CarLevel = 1, CarHp = 100000 });
        data.CurrentRoleIndex = 0;
        H.Mgr.GotoTestScene(1001, 1001, Velzo.Scenes.eSceneType.eSceneType_battleCommon);
        Assert.True(H.Settle());

        // The scene's fog fades in first.
        H.Tick(90);
        var floor = World.CreateObject("ZoneFloor");
        floor.Transform.Position = new Vector3(0f, -0.5f, -115f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 60f);
        Park();
    }

    public SceneFlowHarness H { get; }

    public World World => H.World;

    public GameObject Car => H.Mgr.MainPlayer.CarObject!;

    public NewCarController CarController => H.Mgr.MainPlayer.CarController!;

    /// <summary>Puts the vehicle away from every zone and runs two frames.</summary>
    public void Park() => Move(Car, Away);

    /// <summary>A trigger box with a component whose fields are set before it is created.</summary>
    public T Zone<T>(Vector3 at, Action<T>? setUp = null, float size = 2f)
        where T : Component, new()
    {
        var obj = World.CreateObject(typeof(T).Name, active: false);
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(size, size, size);
        var c = obj.AddComponent<T>();
        setUp?.Invoke(c);
        obj.SetActive(true);
        return c;
    }

    /// <summary>A small kinematic body on a layer, standing away.</summary>
    public GameObject Body(string layer, Vector3 at)
    {
        var obj = World.CreateObject("Body_" + layer);
        obj.Layer = Layers.NameToLayer(layer);
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        return obj;
    }

    /// <summary>A live enemy of the first row with a body, of a weight class.</summary>
    public EnemyController Enemy(Vector3 at, Property.MonsterWeightType weight = Property.MonsterWeightType.Small)
    {
        var obj = Body("Enemy", at);
        obj.Name = "ZoneEnemy";
        var e = obj.AddComponent<EnemyController>();
        e.EnemyID = 1;
        e.InitProperty();
        e.IsAlive = true;
        e.EnemyProperty_!.eWeightType = weight;
        return e;
    }

    /// <summary>Moves an object and runs frames, so at least one physics step sees its contacts.</summary>
    public void Move(GameObject obj, Vector3 at, int frames = 2)
    {
        obj.Transform.Position = at;
        H.Tick(frames);
    }

    /// <summary>Keeps the vehicle standing at a position for some frames of a step.</summary>
    public void Hold(Vector3 at, int frames, float dt = SceneFlowHarness.Step)
    {
        for (int i = 0; i < frames; i++)
        {
            Car.Transform.Position = at;
            World.Tick(dt);
        }
    }

    public void Dispose() => H.Dispose();
}
