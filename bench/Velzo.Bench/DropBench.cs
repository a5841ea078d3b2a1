/*
 * Measures what a steady stream of coin drops costs on top of a busy but otherwise unchanging
 * scene. Build places the vehicle with its robot, the ring of enemy bodies, two accessory drops
 * and a hold zone. The local Frame function in Run then loots the previous coins, spawns the next
 * pair and ticks the world. Run times the stream, counts its allocations in a second pass, and
 * then turns the drops off to time the same world as the reference. The gold on the vehicle serves
 * as proof that the coins arrived.
 */
using Property;
using Velzo.Engine.Audio;
using Velzo.Engine.Physics;
using Velzo.Engine.Serialization;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Bench;

/// <summary>
/// Drops in a steady stream: a robot with its enemy search and turning among 40 enemy bodies, and every
/// 6 frames two coins thrown out of the pool that land, are collected, fly to the vehicle and go back;
/// the vehicle's accessory marker ranks two lying accessory drops and it stands in a filling hold zone.
/// The reference is the same world in the same run with no coins. Steady frames allocate nothing.
/// </summary>
public static class DropBench
{
    public const int Enemies = 40;
    public const int Every = 6;
    public const float Dt = 1f / 60f;

    public readonly record struct Result(MacroResult Drops, MacroResult Reference, long AllocatedBytes, int Gold);

    private sealed class Setup
    {
        public World World = null!;
        public NewCarController Car = null!;
        /// <summary>
        /// Coins spawned by the last batch and not yet looted; each batch empties the list before
        /// it adds its own.
        /// </summary>
        public readonly List<GameObject> Lying = new();
        public int Frame;
    }

    public static Result Run(int warmup = 600, int frames = 1200)
    {
        var s = Build();
        bool drops = true;
        void Frame()
        {
            // The frame counter advances only while drops are on, because && skips the increment
            // otherwise. Batches fall on frames 6, 12, 18 and so on.
            if (drops && ++s.Frame % Every == 0)
            {
                for (int i = 0; i < s.Lying.Count; i++)
                {
                    // Forces the pick-up of the pair spawned 6 frames (0.1 s) earlier, so
                    // collection does not depend on where the vehicle stands.
                    s.Lying[i].GetComponent<PickUpControllerEx>()?.ForceLoot();
                }

                s.Lying.Clear();
                for (int i = 0; i < 2; i++)
                {
                    // One coin of each kind, at x = -2 and x = 2, 6 m along z from the vehicle.
                    var obj = DropRelease.SpawnPickUp(i == 0 ? "Loot/Coin_1" : "Loot/Coin_5", new Vector3(i * 4f - 2f, 0f, 6f));
                    if (obj != null)
                    {
                        s.Lying.Add(obj);
                    }
                }
            }

            s.World.Tick(Dt);
        }

        var measured = MacroBench.Measure("drop stream", warmup, frames, Frame);
        // Counted in a pass of its own, apart from the timed one, with the coin stream still
        // running.
        long allocated = MacroBench.AllocatedOver(60, frames, Frame);
        // Read before the drops are turned off, so the figure covers the timed pass and the
        // allocation pass, warm-ups included.
        int gold = s.Car.CarProperty_!.GoldCionCount;
        drops = false;
        var reference = MacroBench.Measure("reference: same world, no drops", 120, frames, Frame);
        // Guards the meaning of the figures: if no gold arrived, the collecting and flying were
        // not measured, so the run fails instead of reporting a cheap stream.
        if (gold <= 0)
        {
            throw new InvalidOperationException("no coin reached the vehicle");
        }

        return new Result(measured, reference, allocated, gold);
    }

    private static Setup Build()
    {
        ComponentRegistry.RegisterAssembly(Velzo.GameAssembly.Assembly);
        var s = new Setup { World = new World("drop bench") };
        var w = s.World;
        w.MakeCurrent();
        // Equal to the frame time, so that each frame advances the world by one physics step's
        // worth of time.
        w.Time.FixedDeltaTime = Dt;
        AudioService.Of(w).Backend = new SilentAudioBackend();
        GamePool.I.EnableRecyle();
        GameEffectPool.I.EnableRecyle();
        var battle = w.CreateObject(nameof(SceneBattle)).AddComponent<SceneBattle>();
        SceneMgr.I.CurrentScene = battle;

        var car = w.CreateObject("PlayerCar");
        car.Layer = Layers.NameToLayer("Player");
        car.Tag = "Player";
        var mover = car.AddComponent<CharacterMover>();
        mover.Center = new Vector3(0f, 1f, 0f);
        var robotParent = w.CreateObject("RobotParent", car.Transform).Transform;
        var vp = car.AddComponent<VehicleController>();
        vp.RobotParent = robotParent;
        vp.CarParent = w.CreateObject("CarParent", car.Transform).Transform;
        vp.Brake = true;
        s.Car = car.AddComponent<NewCarController>();
        s.Car.vp = vp;
        // The gold total that Run checks is kept in this property object, so it has to exist
        // before the first coin arrives.
        s.Car.CarProperty_ = new CarProperty { MaxHP = 1000f, CurHP = 1000f };
        var player = SceneMgr.I.MainPlayer!;
        player.CarController = s.Car;
        player.CarObject = car;
        var robot = GamePool.I.GetObject("Player/Robot_1")!;
        robot.Transform.SetParent(robotParent, false);
        vp.robotInfo = robot.GetComponent<RobotInfo>();
        // Turns on the robot's tower mode, the enemy search that the bodies below are there to
        // feed.
        vp.robotInfo!.IsEnableTowerMode = true;

        for (int i = 0; i < Enemies; i++)
        {
            float a = i * MathF.Tau / Enemies;
            var e = w.CreateObject("enemy" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            e.Layer = Layers.NameToLayer("Enemy");
            // Spreads the bodies over distances from 3 to 11 m, 9 degrees apart, so the search has
            // near and far candidates on all sides. For i = 10 the angle is 90 degrees and the
            // radius 4, which gives (0, 1, 4).
            e.Transform.Position = new Vector3(MathF.Cos(a) * (3f + (i % 9)), 1f, MathF.Sin(a) * (3f + (i % 9)));
            e.AddComponent<SphereCollider>().Radius = 0.4f;
        }

        // The accessory marker sorting two lying accessory drops each physics step, and a hold zone that never completes.
        var select = car.AddComponent<WeaponAccessoriesSelect>();
        select.AccessoriesLayer = Layers.GetMask("Loot");
        for (int i = 0; i < 2; i++)
        {
            var acc = TemplateFactory.createFromTemplate("Loot/WeaponAccessories_Drop", new Vector3((i * 5f) - 1f, 0f, -3f), Quaternion.Identity);
            // The pattern skips the drop if the template, its controller or its trigger is
            // missing. The trigger is enabled by hand, so the marker can find the drop from the
            // start.
            if (acc?.GetComponent<PickUpControllerEx>()?.PickTrigger is { } trigger)
            {
                trigger.Enabled = true;
            }
        }

        var zoneObj = w.CreateObject("HoldZone");
        var ring = w.CreateObject("Ring", zoneObj.Transform);
        ring.AddComponent<ProgressRing>();
        // Switched off while the zone is configured, so the component becomes active only once its
        // time, radius and ring are set.
        zoneObj.SetActive(false);
        var zone = zoneObj.AddComponent<PickUpController>();
        // A million seconds against little more than a minute of simulated time: the ring keeps
        // filling through both passes and cannot complete. Neither zone nor vehicle is given a
        // position, so the vehicle starts within the 3 m radius.
        zone.PickUpTime = 1e6f;
        zone.DelayStartTime = 0f;
        zone.Radius = 3f;
        zone.UIProcess = ring;
        zoneObj.SetActive(true);

        w.Tick(0f);
        return s;
    }

    public static string Describe(Result r) =>
        $"{r.Drops}\n{r.Reference}\n" +
        $"drops: 2 coins every {Every} frames through the pool to the vehicle ({r.Gold} gold), {Enemies} enemies in the tower search; " +
        $"{r.AllocatedBytes} B over the steady frames; drops cost {r.Drops.MeanMs - r.Reference.MeanMs:F3} ms/frame over the reference";
}
