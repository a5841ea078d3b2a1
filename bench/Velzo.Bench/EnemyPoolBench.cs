/*
 * Checks that dead enemies are reused and compares the cost with an idle field. Run builds one
 * world and only ticks it for the reference time, then builds a second one and drives it through
 * Frame, which kills one enemy, refills the field and ticks. Setup.Living holds just the enemies
 * that can still be killed; a dying one leaves the list at once while its death plays on in the
 * world. Build and the refill loop in Frame prepare an enemy with the same sequence of calls, so a
 * change to one belongs in the other.
 */
using Velzo.Combat;
using Velzo.Engine.Audio;
using Velzo.Engine.Rendering;
using Velzo.Engine.Serialization;
using Velzo.Enemies;
using Velzo.Scenes;

namespace Velzo.Bench;

/// <summary>
/// Enemies through the pool under battle load: 300 grunts stand in the field; one is killed every
/// frame and the first parked one comes back in its place, for 60 s of simulated time at 60 frames a
/// second. Each death plays its whole road (death animation, timed sink, hide); after the warm-up no
/// new instance is made and the frames allocate nothing. The reference is the same field without deaths.
/// </summary>
public static class EnemyPoolBench
{
    public const int Alive = 300;
    public const float Seconds = 60f;
    public const float Dt = 1f / 60f;
    /// <summary>
    /// 15 s with a death every frame, so that deaths have run their full course and parked enemies
    /// are on hand before instances are counted.
    /// </summary>
    public const int WarmUpFrames = 900;

    /// <summary>
    /// Deaths and Respawns count from the first frame of the warm-up, while Frames and
    /// AllocatedBytes cover the measured part alone.
    /// </summary>
    public readonly record struct Result(int Frames, long AllocatedBytes, int MadeInWarmUp, int MadeAfterWarmUp, int Deaths, int Respawns, double MeanMs, double ReferenceMs);

    private sealed class Setup
    {
        public World World = null!;
        /// <summary>
        /// Sized up front; the count does not go above Alive, so the list does not grow and
        /// allocate during the measurement.
        /// </summary>
        public readonly List<EnemyController> Living = new(Alive);
        public int Deaths;
        public int Respawns;
        public int Cursor;
    }

    public static Result Run()
    {
        var reference = Build();
        for (int i = 0; i < WarmUpFrames; i++)
        {
            reference.World.Tick(Dt);
        }

        Alloc.Settle();
        var rsw = System.Diagnostics.Stopwatch.StartNew();
        int refFrames = 600;
        for (int i = 0; i < refFrames; i++)
        {
            reference.World.Tick(Dt);
        }

        double referenceMs = rsw.Elapsed.TotalMilliseconds / refFrames;

        // Built after the reference is timed. Build makes the new world current, and the reference
        // world is not ticked again.
        var s = Build();
        int frames = (int)(Seconds / Dt);
        for (int i = 0; i < WarmUpFrames; i++)
        {
            Frame(s);
        }

        Alloc.Settle();
        for (int i = 0; i < 60; i++)
        {
            Frame(s);
        }

        Alloc.Settle();
        // A reading of the running counter; the same counter read at the end minus this one gives
        // the instances made in the steady part.
        int madeInWarmUp = TemplateFactory.InstantiateCount;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        long before = Alloc.Now();
        int measured = frames - WarmUpFrames - 60;
        for (int i = 0; i < measured; i++)
        {
            Frame(s);
        }

        long allocated = Alloc.Now() - before;
        double mean = sw.Elapsed.TotalMilliseconds / measured;
        return new Result(measured, allocated, madeInWarmUp, TemplateFactory.InstantiateCount - madeInWarmUp, s.Deaths, s.Respawns, mean, referenceMs);
    }

    private static void Frame(Setup s)
    {
        // One death a frame, in turn over the field.
        if (s.Living.Count > 0)
        {
            // Brings the cursor back into range after the step of 7 below: from 298 it goes to
            // 305, and with 300 enemies the next victim is index 5.
            s.Cursor %= s.Living.Count;
            var e = s.Living[s.Cursor];
            // Fills the gap with the last entry and then drops the tail, so removal shifts
            // nothing. The order of the list changes, which does not matter here.
            s.Living[s.Cursor] = s.Living[^1];
            s.Living.RemoveAt(s.Living.Count - 1);
            // A million damage, far above what a grunt at rate 1 is meant to withstand, so that
            // one hit kills.
            e.OnHit(1e6f, eStrikeAttackType.eStrikeAttackType_Npc, 0u);
            s.Deaths++;
            s.Cursor += 7;
        }

        while (s.Living.Count < Alive)
        {
            // Takes a parked enemy if the pool has one and makes a new instance only when it
            // returns null. In the steady part that fallback would show up in MadeAfterWarmUp.
            var obj = GamePool.I.CreateEnemy(10001) ?? TemplateFactory.createFromTemplate("Enemy/Enemy_10001");
            if (obj == null)
            {
                // Without an enemy the loop could not end; the field stays short and the next
                // frame tries again.
                break;
            }

            var e = obj.GetComponent<EnemyController>()!;
            int i = s.Respawns++;
            // The place follows the respawn count, not the spot of the last death. After 300
            // respawns the grid starts over: 299 gives (21, 0, 6) and 300 is back at (-22.5, 0,
            // -7.5).
            obj.Transform.Position = new Vector3(((i % 30) - 15) * 1.5f, 0f, (((i / 30) % 10) - 5) * 1.5f);
            e.Reset(true);
            // Both rates are set after Reset and before GrowEnemyWithLevel, so the level growth
            // runs with a factor of 1.
            e.EnemyProperty_!.LevelHpRate = 1f;
            e.EnemyProperty_.LevelDamageRate = 1f;
            e.GrowEnemyWithLevel();
            e.EnableHitBox(true);
            s.Living.Add(e);
        }

        s.World.Tick(Dt);
    }

    private static Setup Build()
    {
        ComponentRegistry.RegisterAssembly(Velzo.GameAssembly.Assembly);
        var s = new Setup { World = new World("enemy pool bench") };
        var w = s.World;
        w.MakeCurrent();
        AudioService.Of(w).Backend = new SilentAudioBackend();
        GamePool.I.EnableRecyle();
        GameEffectPool.I.EnableRecyle();
        var battle = w.CreateObject(nameof(SceneBattle)).AddComponent<SceneBattle>();
        SceneMgr.I.CurrentScene = battle;
        SceneMgr.I.GetBattleUI()!.GameObject.SetActive(true);
        var cam = w.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().FieldOfView = 60f;
        cam.Transform.Position = new Vector3(0f, 60f, -30f);
        cam.Transform.LookAt(Vector3.Zero);
        w.Tick(0f);
        while (s.Living.Count < Alive)
        {
            var obj = TemplateFactory.createFromTemplate("Enemy/Enemy_10001")!;
            var e = obj.GetComponent<EnemyController>()!;
            int i = s.Living.Count;
            // The same 30 × 10 grid as in Frame; no wrap is needed, since i stays below 300 and i
            // / 30 below 10.
            obj.Transform.Position = new Vector3(((i % 30) - 15) * 1.5f, 0f, ((i / 30) - 5) * 1.5f);
            e.Reset(true);
            e.EnemyProperty_!.LevelHpRate = 1f;
            e.EnemyProperty_.LevelDamageRate = 1f;
            e.GrowEnemyWithLevel();
            e.EnableHitBox(true);
            s.Living.Add(e);
        }

        w.Tick(0f);
        return s;
    }

    public static string Describe(Result r) =>
        $"enemy pool: {Alive} grunts, {r.Deaths} deaths and {r.Respawns} spawns over {Seconds:0} s; {r.MadeInWarmUp} instances made in the warm-up, {r.MadeAfterWarmUp} after; " +
        $"{r.AllocatedBytes} B over {r.Frames} steady frames (all threads); mean {r.MeanMs:F3} ms/frame beside {r.ReferenceMs:F3} ms for the same field without deaths";
}
