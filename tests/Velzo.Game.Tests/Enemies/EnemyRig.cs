using Table;
using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Game.Tests.Combat;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Enemies;

/// <summary>
/// A headless battle on the game's own content: enemies are made from their templates (grunt 10001,
/// shooter 10002, boss 10003), set up as a spawner would, and the loop runs at 1/60 s.
/// </summary>
internal sealed class EnemyRig : IDisposable
{
    public EnemyRig(int seed = 3)
    {
        C = new CombatWorld();
        GameRandom.InitState(seed);
    }

    public CombatWorld C { get; }

    public World World => C.World;

    public float Step => C.Step;

    /// <summary>A new enemy of the row, set up as a first batch would be (no spawn-in), one frame run.</summary>
    public EnemyController Make(uint id, Vector3? at = null)
    {
        var obj = GamePool.I.CreateEnemy(id) ?? TemplateFactory.createFromTemplate("Enemy/Enemy_" + id)!;
        obj.Transform.Position = at ?? Vector3.Zero;
        var e = obj.GetComponent<EnemyController>()!;
        Ready(e);
        return e;
    }

    /// <summary>Reset, level rates of 1, growth and hit box, then one frame.</summary>
    public void Ready(EnemyController e, bool rebirth = false, bool enableBehaviours = true)
    {
        e.Reset(enableBehaviours);
        e.EnemyProperty_!.LevelHpRate = 1f;
        e.EnemyProperty_.LevelDamageRate = 1f;
        if (rebirth)
        {
            e.ReBrith(enableBehaviours);
        }
        else
        {
            e.GrowEnemyWithLevel();
            e.EnableHitBox(true);
        }

        C.Frames(1);
    }

    public static TableNpc Row(uint id) => DataCache.GetTableData<TableNpc>(r => r.ID == id)!;

    public static TableNpcDeadAndHitConfig DeadRow(uint id) => DataCache.GetTableData<TableNpcDeadAndHitConfig>(r => r.ID == id)!;

    public void Run(float seconds) => C.Run(seconds);

    public void Frames(int n) => C.Frames(n);

    /// <summary>Runs until the enemy is parked in the pool (at most <paramref name="seconds"/>); the time it took.</summary>
    public float RunUntilParked(EnemyController e, float seconds = 10f)
    {
        float t = 0f;
        while (!e.bDeathToPool && t < seconds)
        {
            C.Frames(1);
            t += Step;
        }

        return t;
    }

    /// <summary>Objects of that name shown in the world now (an effect out of its pool).</summary>
    public int Shown(string name) =>
        World.FindObjectsOfType<EffectParticles>(false).Count(p => p.GameObject.Name.StartsWith(name, StringComparison.Ordinal) && p.GameObject.ActiveInHierarchy && p.Transform.Position != GamePool.RemovePos);

    public void Dispose() => C.Dispose();
}
