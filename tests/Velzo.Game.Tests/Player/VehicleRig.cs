/*
 * Assembles the player's vehicle on top of a CombatWorld so that tests can drive it without scene
 * or template files. The constructor adds the mover, the pivots, the controller and the car in
 * turn, links them, registers the car as the main player's and runs one empty tick. Tests then act
 * through Car and Vp and advance time with Frames or Run, which forward to the combat world that
 * also owns the cleanup.
 */
using Property;
using Velzo.Engine.Physics;
using Velzo.Game.Tests.Combat;
using Velzo.Levels;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Game.Tests.Player;

/// <summary>A battle world with a floor and the player's vehicle built in code: robot at 36 km/h, car at 72 km/h.</summary>
internal sealed class VehicleRig : IDisposable
{
    /// <summary>
    /// The step is the length of one simulated frame. Passing false for floor leaves nothing under
    /// the vehicle, so it can fall.
    /// </summary>
    public VehicleRig(float step = 1f / 60f, bool floor = true)
    {
        C = new CombatWorld(step);
        if (floor)
        {
            // A box one metre high centred at -0.5 has its top at y 0, just below the vehicle's
            // start at 0.05.
            var ground = Colliders.Box(World, "Floor", "Terrain", new Vector3(0f, -0.5f, 0f));
            ground.GetComponent<BoxCollider>()!.Size = new Vector3(400f, 1f, 400f);
            ground.IsStatic = true;
        }

        var obj = World.CreateObject("PlayerCar");
        obj.Layer = Layers.NameToLayer("Player");
        obj.Tag = "Player"; // as the vehicle template: buffs for the player (target class 0) go by the tag
        obj.Transform.Position = new Vector3(0f, 0.05f, 0f);
        Mover = obj.AddComponent<CharacterMover>();
        Mover.Radius = 0.5f;
        Mover.Height = 2f;
        // Half the height, so the capsule reaches from the object's origin up to 2 metres and the
        // origin marks the feet.
        Mover.Center = new Vector3(0f, 1f, 0f);
        var robot = World.CreateObject("RobotParent", obj.Transform).Transform;
        var carPivot = World.CreateObject("CarParent", obj.Transform).Transform;
        Area = obj.AddComponent<InviolableArea>();
        Vp = obj.AddComponent<VehicleController>();
        Vp.RobotParent = robot;
        Vp.CarParent = carPivot;
        Vp.RobotSpeed = 36f;
        Vp.RobotSteer = 10f;
        Vp.CarSpeed = 72f;
        Vp.CarSteer = 5f;
        // Keep this ahead of InitSteerLimit, so that the limit is already 30 when that call runs.
        Vp.LimitAngle = 30f;
        Vp.InitSteerLimit();
        // All bits of -1 are set, so the sprint check covers every layer; the box below reaches
        // from z 0 to 3 in front of the vehicle.
        Vp.SprintHitLayer = new LayerMask(-1);
        Vp.SprintHitCenter = new Vector3(0f, 1f, 1.5f);
        Vp.SprintHitSize = new Vector3(2f, 2f, 3f);
        Car = obj.AddComponent<NewCarController>();
        Car.vp = Vp;
        Car.CarProperty_ = new CarProperty { MaxHP = 1000f, CurHP = 1000f };
        Car.buffCtr = new BuffController(obj.Transform);
        SceneMgr.I.MainPlayer!.CarController = Car;

        // Tests drive by commands or by their own stick; the HUD's stick stays out of the way.
        HudInput = C.Hud.GetComponentInChildren<InputController>(true);
        if (HudInput != null)
        {
            HudInput.Enabled = false;
        }

        // A tick of zero length lets the new components take part in a frame without using up any
        // simulated time.
        World.Tick(0f);
    }

    public CombatWorld C { get; }

    /// <summary>
    /// Null when the HUD has no input controller; otherwise it starts disabled, and a test that
    /// wants it must enable it.
    /// </summary>
    public InputController? HudInput { get; }

    public World World => C.World;

    public float Step => C.Step;

    public CharacterMover Mover { get; }

    public VehicleController Vp { get; }

    public NewCarController Car { get; }

    public InviolableArea Area { get; }

    public Vector3 Position => Vp.Transform.Position;

    public void Frames(int n) => C.Frames(n);

    public void Run(float seconds) => C.Run(seconds);

    public void Dispose() => C.Dispose();
}
