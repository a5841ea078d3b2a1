/*
 * Builds a test stage for weapons and runs it by keys and by clock. Build lays the floor and
 * ground collider, makes sure a SceneBattle is current, and adds the director last. The director's
 * OnStart creates each piece from a template or the effect pool and keeps the controllers it
 * finds; a piece that cannot be created is skipped and the rest still go up. OnUpdate then polls
 * the keys and advances two clocks, one redrawing the bolt and one turning the laser. Both phases
 * call the same public methods, which do nothing while the controller they drive is null.
 */
using Velzo.Combat;
using Velzo.Engine.Input;
using Velzo.Engine.Physics;
using Velzo.Enemies;
using Velzo.Scenes;

namespace Velzo.Debugging;

/// <summary>
/// The weapon arena (<c>--scene weapon-arena</c>): a turret of hovering missiles over a pack of
/// sprite enemies, a sweeping laser, a bolt between two enemies, a mine layer and a blade ring.
/// Keys: M lays a mine, R starts or stops the ring, T fires a thruster wave, L draws the bolt, K
/// starts or stops the laser's sweep.
/// </summary>
public static class WeaponArena
{
    public const string Key = "weapon-arena";

    public static WeaponArenaDirector Build(World world)
    {
        DebugStage.Build(world, 55f, new Vector3(0f, 24f, -12f), new Vector3(0f, 0f, 7f), new Vector3(5f, 1f, 5f), new Vector3(0f, 0f, 6f), "weaponarena/floor");
        var ground = world.CreateObject("Ground", layer: Layers.NameToLayer("Terrain"));
        ground.Transform.Position = new Vector3(0f, -0.5f, 6f);
        // The box is 1 high and centred at y = -0.5, so its top lies at y = 0, the height where
        // the turret and enemies are placed.
        ground.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        // A battle that is already current is kept; any other scene, or none, is replaced. Enemies
        // leave the battle in DeathHide only if the current scene is a SceneBattle.
        if (SceneMgr.I.CurrentScene is not SceneBattle)
        {
            SceneMgr.I.CurrentScene = world.CreateObject(nameof(SceneBattle)).AddComponent<SceneBattle>();
        }

        return world.CreateObject("WeaponArenaDirector").AddComponent<WeaponArenaDirector>();
    }
}

/// <summary>Builds the arena's pieces and drives them by key and by clock.</summary>
public sealed class WeaponArenaDirector : Component
{
    public const string Turret = "Weapons/Turret_Missiles";
    public const string SpriteEnemy = "Enemy/SpriteEnemy_20001";
    public const string Laser = "Weapons/LaserBeam";
    public const string Bolt = "Effects/FX_ChainLightning";
    public const string MineLayer = "Objects/MineLayer";
    public const string Mine = "Traps/Mine_Hover";
    public const string Ring = "Objects/BladeRing";
    public const string Blade = "Objects/Blade";
    public const string Thruster = "Effects/FX_ThrusterWave";

    /// <summary>
    /// Largest yaw to either side of centre, in degrees. With a speed of 40 degrees per second, a
    /// full pass from -35 to 35 takes 1.75 seconds.
    /// </summary>
    public float LaserSweepDegrees = 35f;
    public float LaserSweepSpeed = 40f;
    public float BoltEvery = 0.25f;

    private readonly List<GameObject> _pack = new();
    private float _sweep;
    private float _sweepDir = 1f;
    private float _boltClock;

    public WeaponController? MissileTurret { get; private set; }

    public LaserHitController? LaserBeam { get; private set; }

    public ChainLightning? Lightning { get; private set; }

    /// <summary>
    /// Set only when both enemies were created, so DrawBolt never has just one end.
    /// </summary>
    public (IEnemyController A, IEnemyController B)? BoltEnds { get; private set; }

    public HoverMineController? Mines { get; private set; }

    public BladeController? Blades { get; private set; }

    public bool Sweeping { get; set; } = true;

    /// <summary>
    /// Counts calls of FireWave, even if the pool returned no effect.
    /// </summary>
    public int Waves { get; private set; }

    /// <summary>
    /// Holds the sprite enemies only; the two bolt ends are not in it.
    /// </summary>
    public IReadOnlyList<GameObject> Pack => _pack;

    protected override void OnStart()
    {
        if (TemplateFactory.createFromTemplate(Turret) is { } turret)
        {
            turret.Transform.Position = new Vector3(-7f, 0f, 4f);
            MissileTurret = turret.GetComponent<WeaponController>();
        }

        for (int i = 0; i < 10; i++)
        {
            if (TemplateFactory.createFromTemplate(SpriteEnemy) is { } e)
            {
                // Ten steps of 36 degrees around an ellipse centred at (-7, 12) in x and z, with
                // radii 3 and 2: i = 0 stands at x = -4, i = 5 at x = -10.
                float a = i * MathF.PI * 2f / 10f;
                e.Transform.Position = new Vector3(-7f + (MathF.Cos(a) * 3f), 0f, 12f + (MathF.Sin(a) * 2f));
                if (e.GetComponent<SpriteEnemyController>() is { } sprite)
                {
                    sprite.MaxHP = sprite.CurHP = 1e6f;
                }

                _pack.Add(e);
            }
        }

        if (TemplateFactory.createFromTemplate(Laser) is { } laser)
        {
            laser.Transform.Position = new Vector3(0f, 7f, 0f);
            laser.Transform.Rotation = MathEx.Euler(40f, 0f, 0f);
            LaserBeam = laser.GetComponent<LaserHitController>();
        }

        var a1 = Enemy(new Vector3(3f, 0f, 13f));
        var b1 = Enemy(new Vector3(10f, 0f, 15f));
        if (a1 != null && b1 != null)
        {
            BoltEnds = (a1, b1);
        }

        // Must follow the BoltEnds assignment and precede DrawBolt, which returns without drawing
        // unless both are set.
        Lightning = GameEffectPool.I.GetEffectObject(Bolt)?.GetComponent<ChainLightning>();
        DrawBolt();

        if (TemplateFactory.createFromTemplate(MineLayer) is { } mines)
        {
            mines.Transform.Position = new Vector3(7f, 0f, 3f);
            Mines = mines.GetComponent<HoverMineController>();
            // Fills the layer to its MaxCount at the start; without a controller the limit is 0
            // and no mine is laid.
            for (int i = 0; i < (Mines?.MaxCount ?? 0); i++)
            {
                LayMine();
            }
        }

        if (TemplateFactory.createFromTemplate(Ring) is { } ring)
        {
            ring.Transform.Position = new Vector3(-1f, 0.8f, 8f);
            Blades = ring.GetComponent<BladeController>();
            StartRing();
        }
    }

    private IEnemyController? Enemy(Vector3 at)
    {
        var obj = TemplateFactory.createFromTemplate("Enemy/Enemy_10001");
        if (obj?.GetComponent<IEnemyController>() is not { } enemy)
        {
            return null;
        }

        obj.Transform.Position = at;
        obj.Transform.Rotation = MathEx.Euler(0f, 180f, 0f);
        return enemy;
    }

    public void StartRing() => Blades?.InitBlade(120f, 2.5f, 3, 500f, 10f, Vector3.One, Blade);

    public void LayMine() => Mines?.AddMine(Mine, 10f, Vector3.One);

    public void FireWave()
    {
        // Three effects side by side, at x = -3.5, 0 and 3.5.
        for (int i = -1; i <= 1; i++)
        {
            if (GameEffectPool.I.GetEffectObjectDelayDestroy(Thruster, 1.6f, false) is { } wave)
            {
                wave.Transform.Position = new Vector3(i * 3.5f, 0f, 1f);
                wave.Transform.Rotation = Quaternion.Identity;
            }
        }

        Waves++;
    }

    public void DrawBolt()
    {
        if (Lightning == null || BoltEnds is not { } ends)
        {
            return;
        }

        // Positions are read anew at each call, so the bolt catches up with moving enemies only
        // when it is redrawn.
        Lightning.StartPosition = ends.A.Transform.Position;
        Lightning.EndPostion = ends.B.Transform.Position;
        Lightning.DarwLightning();
    }

    protected override void OnUpdate()
    {
        if (GameInput.GetKeyDown(KeyCode.M))
        {
            LayMine();
        }

        if (GameInput.GetKeyDown(KeyCode.R))
        {
            // A null Blades also takes the else branch, where StartRing does nothing.
            if (Blades is { isUpdate: true })
            {
                Blades.Stop();
            }
            else
            {
                StartRing();
            }
        }

        if (GameInput.GetKeyDown(KeyCode.T))
        {
            FireWave();
        }

        if (GameInput.GetKeyDown(KeyCode.K))
        {
            Sweeping = !Sweeping;
        }

        float dt = World.Time.DeltaTime;
        _boltClock += dt;
        if (GameInput.GetKeyDown(KeyCode.L) || _boltClock >= BoltEvery)
        {
            // A key press restarts the interval too. The excess is dropped, so with 0.1 second
            // frames the bolt is redrawn every 0.3 seconds, not 0.25.
            _boltClock = 0f;
            DrawBolt();
        }

        if (Sweeping && LaserBeam != null)
        {
            _sweep += _sweepDir * LaserSweepSpeed * dt;
            if (MathF.Abs(_sweep) >= LaserSweepDegrees)
            {
                // Clamping before the turn keeps an overshoot from leaving the next, shorter step
                // still outside, which would flip the direction again. Example: 34.8 plus 0.8
                // gives 35.6, is cut to 35, and the next equal step gives 34.2.
                _sweep = Math.Clamp(_sweep, -LaserSweepDegrees, LaserSweepDegrees);
                _sweepDir = -_sweepDir;
            }

            // The pitch of 40 matches the one set in OnStart, so only the yaw changes. Pausing
            // keeps angle and direction, and the sweep resumes from there.
            LaserBeam.Transform.Rotation = MathEx.Euler(40f, _sweep, 0f);
        }
    }
}
