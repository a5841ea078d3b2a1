/*
 * Creates shipped enemy templates in a bare world, gives them buffs by row ID and checks what the
 * buffs do to the enemy's nodes and body colour. The constructor sets up the process-wide state
 * the templates lean on (component registry, content source, random seed, effect pool) before
 * Enemy creates anything. Each test then steps the world itself, so buff time passes only through
 * Tick.
 */
using Velzo.Data;
using Velzo.Game.Tests.Data;
using Velzo.Engine.Rendering;
using Velzo.Engine.Serialization;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Game.Tests.Skills;

/// <summary>The shipped enemy templates carry the buffs' effect nodes and looks.</summary>
public sealed class BuffTemplateTests : IDisposable
{
    private readonly World _world;
    private readonly LogCapture _log = new();

    public BuffTemplateTests()
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        _world = new World("BuffTemplates");
        _world.MakeCurrent();
        ContentSource.Current = new ContentFolderSource();
        GameRandom.InitState(3);
        GameEffectPool.I.EnableRecyle();
        _world.Tick(0f);
    }

    public void Dispose()
    {
        _log.Dispose();
        Layers.Reset();
    }

    /// <summary>
    /// Ticks one frame before handing the enemy out, so the tests work on an enemy that has been
    /// through the frame loop. An unknown template ID fails here.
    /// </summary>
    private EnemyController Enemy(string id)
    {
        var obj = TemplateFactory.createFromTemplate("Enemy/Enemy_" + id)!;
        _world.Tick(1f / 60f);
        return obj.GetComponent<EnemyController>()!;
    }

    [Theory]
    [InlineData("10001")]
    [InlineData("10002")]
    [InlineData("10003")]
    public void FreezeTurnsTheBodyIcyOnItsNodeAndTheEndGivesTheColourBack(string id)
    {
        var enemy = Enemy(id);
        var body = enemy.Transform.Find("Mesh/Body")!.GameObject.GetComponent<Renderer>()!;
        // Read before the freeze, as the reference for the colour that has to come back.
        var own = body.GetColor("_Color");
        var freeze = enemy.buffCtr!.AddBuff(1003, 0f, enemy.Transform.Position, 0f, 0f, ReleaserType.eWeapon);
        Assert.NotNull(freeze);
        var icy = body.GetColor("_Color");
        // The channels are floats from 0 to 1; scaling and rounding them to bytes keeps float
        // error out of the comparison.
        Assert.Equal((0x9F, 0xE3, 0xFF), ((int)MathF.Round(icy.R * 255f), (int)MathF.Round(icy.G * 255f), (int)MathF.Round(icy.B * 255f)));
        Assert.Same(enemy.Transform.Find("BuffNode"), freeze!.buffEffect!.Transform.Parent);

        // 180 ticks of 1/60 s make three seconds, in which the freeze has to run out by itself.
        for (int i = 0; i < 180; i++)
        {
            _world.Tick(1f / 60f);
        }

        Assert.False(enemy.HasBuff(BuffType.Freeze));
        Assert.Equal(own, body.GetColor("_Color"));
        Assert.DoesNotContain(_log.Errors, e => e.Contains("BuffNode", StringComparison.Ordinal));
    }

    [Fact]
    public void AStunSitsOverTheHeadOfABigEnemy()
    {
        var enemy = Enemy("10003");
        var stun = enemy.buffCtr!.AddBuff(1001, 0f, enemy.Transform.Position, 0f, 0f, ReleaserType.eWeapon);
        var star = stun!.buffEffect!.Transform.Find("Star0")!;
        Assert.InRange(star.Position.Y, 2.8f, 4.2f);
    }
}
