/*
 * Makes a world that tests can use for loading and sound, and waits for its tasks by ticking it.
 * The newest world made is the current one, so code that looks up the current world works on that
 * one.
 */
using Velzo.Engine.Assets;
using Velzo.Engine.Audio;
using Velzo.Engine.Serialization;
using Velzo.Engine.Settings;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Scenes;

/// <summary>A fresh world over the real content, with the game's components known and sound recorded.</summary>
internal static class AssetWorld
{
    /// <summary>
    /// The name as game code passes it; HitFxKey is the same effect as an asset key, with "Models/"
    /// in front and ".tpl" behind.
    /// </summary>
    public const string HitFx = "Effects/FX_Hit";
    public const string HitFxKey = "Models/Effects/FX_Hit.tpl";
    public const string ExplosionFxKey = "Models/Effects/FX_Explosion.tpl";

    public static World Make(out RecordingAudioBackend audio)
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        var w = new World();
        w.MakeCurrent();
        // Settings are stored outside the world, so a mute left by an earlier test would otherwise
        // silence this one.
        StoredSettings.DeleteKey("MusicMute");
        StoredSettings.DeleteKey("SoundMute");
        audio = new RecordingAudioBackend();
        AudioService.Of(w).Backend = audio;
        return w;
    }

    public static World Make() => Make(out _);

    public static AssetSystem Assets(World w) => AssetSystem.For(w);

    /// <summary>Ticks until the task ends (at most <paramref name="frames"/> frames of <paramref name="dt"/>).</summary>
    public static T Await<T>(World w, Task<T> task, int frames = 600, float dt = 1f / 60f)
    {
        // Blocking on the task could hang, since it may need world frames to finish. The defaults
        // allow 600 frames of 1/60 s, 10 seconds. GetResult then rethrows the task's own
        // exception, not a wrapped one.
        Assert.True(w.RunUntil(() => task.IsCompleted, frames, dt), "the task did not end");
        return task.GetAwaiter().GetResult();
    }

    public static void Await(World w, Task task, int frames = 600, float dt = 1f / 60f)
    {
        Assert.True(w.RunUntil(() => task.IsCompleted, frames, dt), "the task did not end");
        task.GetAwaiter().GetResult();
    }
}
