using Velzo.Engine.Rendering;
using Velzo.Services;

namespace Velzo.Scenes;

/// <summary>
/// A debug scene for the pools and the music: pooled effects burst on a ring over a floor, each
/// shown by a glowing ball while it is out of the pool, and the lobby and battle music cross-fade
/// every few seconds.
/// </summary>
public static class PoolDebugScene
{
    /// <summary>The window's scene key (<c>--scene pool-debug</c>).</summary>
    public const string Key = "pool-debug";

    public static readonly string[] Effects = { "Effects/FX_Hit", "Effects/FX_Explosion" };
    public static readonly string[] Music = { "BGM_V01", "BGM_Battle_1" };

    public static PoolDebugDriver Build(World world)
    {
        DebugStage.Build(world, 50f, new Vector3(0f, 12f, -8f), new Vector3(0f, 0f, 1f), new Vector3(2f, 1f, 2f), Vector3.Zero, "pooldebug/floor");
        _ = AudioManager.I;
        return world.CreateObject("PoolDebugDriver").AddComponent<PoolDebugDriver>();
    }
}

/// <summary>Spawns pooled effects on a ring and cross-fades two music tracks.</summary>
public sealed class PoolDebugDriver : Component
{
    private static readonly Material[] s_glow =
    {
        new("pooldebug/hit", MaterialKind.Unlit) { Color = new Color(1f, 0.85f, 0.3f), Emission = new Color(0.9f, 0.6f, 0.1f) },
        new("pooldebug/boom", MaterialKind.Unlit) { Color = new Color(1f, 0.35f, 0.15f), Emission = new Color(0.9f, 0.2f, 0.05f) },
    };

    private float _spawnClock;
    private float _musicClock;
    private int _spawned;
    private int _track;

    public float SpawnInterval = 0.1f;
    public float CrossFadeEvery = 4f;
    public float FadeSeconds = 1.5f;
    public float Radius = 4f;

    public int Spawned => _spawned;

    /// <summary>The music track now fading in or playing.</summary>
    public string CurrentMusic => PoolDebugScene.Music[_track];

    protected override void OnStart() => AudioManager.I.PlayMusic(CurrentMusic, FadeSeconds);

    protected override void OnUpdate()
    {
        float dt = World.Time.DeltaTime;
        _spawnClock += dt;
        while (_spawnClock >= SpawnInterval)
        {
            _spawnClock -= SpawnInterval;
            Spawn();
        }

        _musicClock += dt;
        if (_musicClock >= CrossFadeEvery)
        {
            _musicClock = 0f;
            var old = CurrentMusic;
            _track = (_track + 1) % PoolDebugScene.Music.Length;
            AudioManager.I.StopMusic(old, FadeSeconds);
            AudioManager.I.PlayMusic(CurrentMusic, FadeSeconds);
        }
    }

    private void Spawn()
    {
        int kind = _spawned % 5 == 4 ? 1 : 0;
        var fx = GameEffectPool.I.GetEffectObject(PoolDebugScene.Effects[kind]);
        if (fx == null)
        {
            return;
        }

        float angle = _spawned * 0.7f;
        fx.Transform.Position = new Vector3(MathF.Cos(angle) * Radius, 0.6f, 1f + (MathF.Sin(angle) * Radius));
        if (fx.GetComponent<Renderer>() == null)
        {
            // The window draws no particles yet: a glowing ball stands for the effect.
            var r = fx.AddComponent<Renderer>();
            r.SetPrimitive(PrimitiveShape.Sphere);
            r.SharedMaterial = s_glow[kind];
        }

        _spawned++;
    }
}
