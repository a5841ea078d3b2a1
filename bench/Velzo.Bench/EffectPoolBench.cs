/*
 * Checks that pooled effects are reused instead of made anew. Run creates a temporary asset folder
 * and RunIn writes a one-entry catalogue and an effect template into it, then plays frames that
 * spawn effects at a fixed rate. The effects go back to the pool through their own delayed
 * recovery, not through a call here. Counters read after the warm-up and again at the end give the
 * instances and bytes of the steady part.
 */
using Velzo.Engine.Assets;
using Velzo.Engine.Serialization;
using Velzo.Scenes;

namespace Velzo.Bench;

/// <summary>
/// The effect pool under battle load: 200 pooled effects a second (particles and a delayed return
/// after 0.8 s) for 60 s of simulated time at 60 frames a second. After a warm-up the number of
/// instances made stays flat and the frames allocate nothing.
/// </summary>
public static class EffectPoolBench
{
    public const string Effect = "Bench/FX_Bench";
    public const float EffectsPerSecond = 200f;
    public const float Seconds = 60f;
    public const float Dt = 1f / 60f;
    /// <summary>
    /// 5 s, well past the 0.8 s life of an effect. At 200 a second about 160 are out at once, so
    /// the pool has reached that level when measuring starts.
    /// </summary>
    public const int WarmUpFrames = 300;

    public readonly record struct Result(int Frames, long AllocatedBytes, int MadeAfterWarmUp, int MadeInWarmUp, int Spawned, double MeanMs);

    public static Result Run()
    {
        // The process id keeps benches running at the same time out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "velzo-bench-pool-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        try
        {
            return RunIn(folder);
        }
        finally
        {
            // Runs on failure too, so a run that throws leaves no folder behind.
            Directory.Delete(folder, true);
        }
    }

    private static Result RunIn(string folder)
    {
        // The catalogue key is the Effect constant between "Models/" and ".tpl"; if the constant
        // changes, this text must change with it.
        File.WriteAllText(Path.Combine(folder, "catalogue.json"),
            """{ "entries": [ { "key": "Models/Bench/FX_Bench.tpl", "file": "FX_Bench.json", "type": "Template" } ] }""");
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert a
        // value. TemplateName thus gets the same key the effect is fetched by.
        File.WriteAllText(Path.Combine(folder, "FX_Bench.json"), $$"""
            { "name": "FX_Bench", "components": [
                { "type": "EffectParticles", "EffectFile": "effects/muzzle_flash.effect.json" },
                { "type": "DelayedRecovery", "RecoveryTime": 0.8, "ObjectType": "Effect", "TemplateName": "{{Effect}}" } ] }
            """);
        ComponentRegistry.RegisterAssembly(Velzo.GameAssembly.Assembly);
        var world = new World("pool bench");
        world.MakeCurrent();
        world.SetService(new AssetSystem(world, folder));
        GameEffectPool.I.EnableRecyle();
        world.Tick(0f);

        var spots = new Vector3[64];
        for (int i = 0; i < spots.Length; i++)
        {
            // An 8 × 8 grid with x and z from -4 to 3.
            spots[i] = new Vector3((i % 8) - 4f, 0.5f, (i / 8) - 4f);
        }

        float owed = 0f;
        int spawned = 0;
        int cursor = 0;
        void Frame()
        {
            // Carries the fraction over between frames. Each frame adds about 3.33, so it spawns 3
            // or 4 effects and averages 200 a second.
            owed += EffectsPerSecond * Dt;
            while (owed >= 1f)
            {
                owed -= 1f;
                var fx = GameEffectPool.I.GetEffectObject(Effect);
                if (fx != null)
                {
                    fx.Transform.Position = spots[cursor];
                    // The mask wraps the index only because the length, 64, is a power of two: 63
                    // + 1 gives 0.
                    cursor = (cursor + 1) & (spots.Length - 1);
                    spawned++;
                }
            }

            world.Tick(Dt);
        }

        int frames = (int)(Seconds / Dt);
        for (int i = 0; i < WarmUpFrames; i++)
        {
            Frame();
        }

        Alloc.Settle();
        // Another 60 frames after settling, left out of the figures like the warm-up, so that
        // measuring starts from a running state.
        for (int i = 0; i < 60; i++)
        {
            Frame();
        }

        Alloc.Settle();
        int madeInWarmUp = TemplateFactory.InstantiateCount;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        long before = Alloc.Now();
        // Continues the frame count past warm-up and settling: of about 3600 frames, about 3240
        // are measured. Spawned, by contrast, counts from the first frame.
        for (int i = WarmUpFrames + 60; i < frames; i++)
        {
            Frame();
        }

        long allocated = Alloc.Now() - before;
        double mean = sw.Elapsed.TotalMilliseconds / (frames - WarmUpFrames - 60);
        return new Result(frames - WarmUpFrames - 60, allocated, TemplateFactory.InstantiateCount - madeInWarmUp, madeInWarmUp, spawned, mean);
    }

    public static string Describe(Result r) =>
        $"effect pool: {r.Spawned} effects over {Seconds:0} s, {r.MadeInWarmUp} instances made in the warm-up, {r.MadeAfterWarmUp} after; " +
        $"{r.AllocatedBytes} B over {r.Frames} steady frames, mean {r.MeanMs:F3} ms/frame";
}
