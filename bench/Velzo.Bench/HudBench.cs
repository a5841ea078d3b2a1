/*
 * Measures what enemy HP bars and damage numbers cost per frame in a battle scene, and fails the
 * run if they allocate. Build sets up the scene, the camera and the enemies in a Setup object,
 * which the local Frame function in Run then reads and advances. Run passes that one function to
 * MacroBench.Measure three times, changing only the job controller's mode and the Hits flag in
 * between, so the order of those switches decides what each figure means.
 */
using Velzo.Combat;
using Velzo.Engine.Audio;
using Velzo.Engine.Rendering;
using Velzo.Engine.Serialization;
using Velzo.Enemies;
using Velzo.Scenes;

namespace Velzo.Bench;

/// <summary>
/// The battle HUD under load: 500 enemy HP bars placed every frame by the job workers, beside the
/// same 500 placed on the loop thread in the same run; then 40 hits a frame showing damage numbers
/// while the bars move, counted on all threads.
/// </summary>
public static class HudBench
{
    public const int Bars = 500;
    public const int HitsPerFrame = 40;
    public const float Dt = 1f / 60f;

    /// <summary>
    /// State shared by the measurements. Frame and Cursor carry on from one to the next, so the
    /// sway and the choice of enemy don't restart.
    /// </summary>
    private sealed class Setup
    {
        public World World = null!;
        public Camera Camera = null!;
        public List<EnemyController> Enemies = new();
        public int Frame;
        public int Cursor;
        /// <summary>
        /// Off for the two placement measurements, then on for the rest of the run.
        /// </summary>
        public bool Hits;
    }

    public static int Run(bool shortMode)
    {
        int warmup = shortMode ? 120 : 300;
        int frames = shortMode ? 300 : 1200;
        var s = Build();
        void Frame()
        {
            // The camera sways, so every bar moves every frame.
            s.Frame++;
            s.Camera.Transform.Position = new Vector3(MathF.Sin(s.Frame * 0.05f) * 4f, 60f, -30f);
            if (s.Hits)
            {
                for (int i = 0; i < HitsPerFrame; i++)
                {
                    // The last argument is true for 14 of the 40 hits. The cursor wraps over the
                    // 500 enemies, so each is hit about once in 12.5 frames.
                    s.Enemies[s.Cursor].OnHit(1f, eStrikeAttackType.eStrikeAttackType_CarWeapon, 0, i % 3 == 0);
                    s.Cursor = (s.Cursor + 1) % s.Enemies.Count;
                }
            }

            s.World.Tick(Dt);
        }

        var jobs = QuarnelUI.JobController.I;
        jobs.MainThreadMode = false;
        var onJobs = MacroBench.Measure($"{Bars} bars on the job workers", warmup, frames, Frame);
        jobs.MainThreadMode = true;
        var onLoop = MacroBench.Measure($"{Bars} bars on the loop thread", warmup, frames, Frame);
        jobs.MainThreadMode = false;
        s.Hits = true;
        var withNumbers = MacroBench.Measure($"bars and {HitsPerFrame} numbers a frame", warmup, frames, Frame);
        // Runs after the measurement with hits, so its code paths and pools have already been
        // exercised when counting starts.
        long allThreads = AllThreads(frames, Frame);
        int registered = jobs.Count;
        if (shortMode)
        {
            Console.WriteLine($"alloc check hud bars and numbers (all threads): {allThreads} B");
        }
        else
        {
            Console.WriteLine($"{onJobs}\n{onLoop}\n{withNumbers}");
            Console.WriteLine($"hud: {registered} bars registered; jobs save {onLoop.MeanMs - onJobs.MeanMs:F3} ms/frame over the loop thread; bars and numbers allocate {allThreads} B over {frames} frames on all threads");
        }

        // The bar count is checked too, because a scene with no bars registered could also report
        // zero bytes.
        return allThreads == 0 && registered == Bars ? 0 : 1;
    }

    private static long AllThreads(int frames, Action frame)
    {
        // Passing true asks the runtime for a precise total over all threads, which includes what
        // the job workers allocate.
        long before = GC.GetTotalAllocatedBytes(true);
        for (int i = 0; i < frames; i++)
        {
            frame();
        }

        return GC.GetTotalAllocatedBytes(true) - before;
    }

    private static Setup Build()
    {
        ComponentRegistry.RegisterAssembly(Velzo.GameAssembly.Assembly);
        var s = new Setup { World = new World("hud bench") };
        var w = s.World;
        w.MakeCurrent();
        AudioService.Of(w).Backend = new SilentAudioBackend();
        GamePool.I.EnableRecyle();
        var battle = w.CreateObject(nameof(SceneBattle)).AddComponent<SceneBattle>();
        SceneMgr.I.CurrentScene = battle;
        SceneMgr.I.GetBattleUI()!.GameObject.SetActive(true);
        var cam = w.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        s.Camera = cam.AddComponent<Camera>();
        s.Camera.FieldOfView = 60f;
        cam.Transform.Position = new Vector3(0f, 60f, -30f);
        cam.Transform.LookAt(Vector3.Zero);
        SceneMgr.I.MainCam = cam;
        for (int i = 0; i < Bars; i++)
        {
            var obj = TemplateFactory.createFromTemplate("Enemy/Enemy_10001")!;
            // A grid of 25 columns by 20 rows, 2.5 apart: x runs from -30 to 30 and z from -25 to
            // 22.5.
            obj.Transform.Position = new Vector3(((i % 25) - 12) * 2.5f, 0f, ((i / 25) - 10) * 2.5f);
            var enemy = obj.GetComponent<EnemyController>()!;
            enemy.MaxHP = enemy.CurHP = 1e9f;
            enemy.Reset();
            enemy.SetHpBarVisible(true);
            s.Enemies.Add(enemy);
        }

        w.Tick(0f);
        return s;
    }
}
