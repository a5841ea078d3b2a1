/*
 * Checks the floating damage numbers: their text, their colours and the pools that lend them out.
 * Pool tests set the pool's fields, run one frame and only then take entries. Taking an entry does
 * not reserve it; ShowHurtUI with a target marks it busy, and its recovery timer frees it again.
 * The enemy and vehicle case reads the HUD's two pools to see which side showed a number.
 */
using QuarnelUI;
using Velzo.Combat;
using Velzo.Data;
using Velzo.Game.Tests.Combat;

namespace Velzo.Game.Tests.Hud;

public sealed class DamageNumberTests
{
    /// <summary>
    /// Values below a million are written out in full. From there thousands are used, cut and not
    /// rounded: 99,999,999 gives 99999K, where rounding would give 100000K. At 100,000,000 the text
    /// is in millions. Health gets a plus sign, and None or an undefined kind such as 6 gives an
    /// empty text.
    /// </summary>
    [Theory]
    [InlineData(eHurtNumType.eHurtNumType_Normal, 999_999L, "999999")]
    [InlineData(eHurtNumType.eHurtNumType_Normal, 1_000_000L, "1000K")]
    [InlineData(eHurtNumType.eHurtNumType_Crit, 99_999_999L, "99999K")]
    [InlineData(eHurtNumType.eHurtNumType_Environment, 100_000_000L, "100M")]
    [InlineData(eHurtNumType.eHurtNumType_Normal, 100_000_000_000L, "100B")]
    [InlineData(eHurtNumType.eHurtNumType_Health, 250L, "+250")]
    [InlineData(eHurtNumType.eHurtNumType_None, 250L, "")]
    [InlineData((eHurtNumType)6, 250L, "")]
    public void NumberText(eHurtNumType type, long value, string expected)
    {
        using var c = new CombatWorld();
        Assert.Equal(expected, HurtUI.GetShowText(type, value));
    }

    [Fact]
    public void BlockedHitShowsTheLocalisedText()
    {
        using var c = new CombatWorld();
        var text = HurtUI.GetShowText(eHurtNumType.eHurtNumType_Invincible, 1);
        Assert.Equal(LocalizationManager.I.GetValue("BattleNum_1", null), text);
        // The amount passed in was 1, so this shows that the number itself is not printed.
        Assert.NotEqual("1", text);
        // The shipped text has a placeholder with a default; the number shows it filled in.
        Assert.DoesNotContain("{", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Six requests are made in each row. Without growth the depth of 2 is the limit, whatever
    /// maxDepth says; with growth the pool goes from 2 up to its maxDepth of 4, and a pool already
    /// at 3 of 3 cannot grow.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 10, 2)]
    [InlineData(true, 3, 3, 3)]
    [InlineData(true, 2, 4, 4)]
    public void ExhaustedPoolShowsNothing(bool canGrow, int depth, int maxDepth, int expectedEntries)
    {
        using var c = new CombatWorld();
        var pool = c.World.CreateObject("Pool").AddComponent<TextObjectPool>();
        pool.canGrow = canGrow;
        pool.poolDepth = depth;
        pool.maxDepth = maxDepth;
        c.Frames(1);
        var target = c.World.CreateObject("Target").Transform;
        int shown = 0;
        for (int i = 0; i < 6; i++)
        {
            var n = pool.GetAvailableObject();
            if (n == null)
            {
                continue;
            }

            // Showing the number is what makes the entry busy; without it each request could get
            // the same free entry again.
            n.ShowHurtUI(target, 10 + i, eHurtNumType.eHurtNumType_Normal);
            shown++;
        }

        Assert.Equal(expectedEntries, shown);
        Assert.Equal(expectedEntries, pool.pool.Count);
        Assert.Null(pool.GetAvailableObject());
    }

    [Fact]
    public void TakingDoesNotMarkAndRecoveryFreesAtStandby()
    {
        using var c = new CombatWorld();
        var pool = c.World.CreateObject("Pool").AddComponent<TextObjectPool>();
        pool.poolDepth = 1;
        pool.canGrow = false;
        pool.RecoveryTime = 0.5f;
        c.Frames(1);
        var a = pool.GetAvailableObject();
        // Nothing has been shown yet, so a second request returns the same entry.
        Assert.Same(a, pool.GetAvailableObject());

        // A null target leaves the entry free.
        a!.ShowHurtUI(null, 5, eHurtNumType.eHurtNumType_Normal);
        Assert.True(a.IsFree);

        var target = c.World.CreateObject("Target");
        a.ShowHurtUI(target.Transform, 5, eHurtNumType.eHurtNumType_Crit);
        Assert.False(a.IsFree);
        Assert.Equal(a.GetNumInfo(eHurtNumType.eHurtNumType_Crit)!.color, a.HurtNum.Color);

        // A destroyed target stops the number following, and its timer still frees it.
        c.World.Destroy(target);
        // 0.6 s is just over the RecoveryTime of 0.5 s.
        c.Run(0.6f);
        Assert.True(a.IsFree);
        Assert.Equal(Velzo.Scenes.DelayedRecovery.HurtNumStandbyPos, a.Transform.LocalPosition);
    }

    /// <summary>
    /// Zero and negative amounts take no entry from the enemy pool, but the vehicle shows them.
    /// </summary>
    [Theory]
    [InlineData(0L, false, true)]
    [InlineData(-5L, false, true)]
    [InlineData(12L, true, true)]
    public void AnEnemyShowsNoZeroButTheVehicleDoes(long amount, bool enemyShows, bool carShows)
    {
        using var c = new CombatWorld();
        c.Frames(1);
        var obj = c.World.CreateObject("Enemy");
        var enemy = obj.AddComponent<Velzo.Enemies.IEnemyController>();
        enemy.EnemyProperty_ = new Property.EnemyProperty();
        var car = c.Car().Car;
        // A number without a target leaves its entry free, so the vehicle is given a node for it
        // to hang on.
        car.HpAttachNode = c.World.CreateObject("CarHp", car.Transform).Transform;

        enemy.ShowHurtNum(eHurtNumType.eHurtNumType_Normal, amount);
        car.ShowHurtNum(eHurtNumType.eHurtNumType_Normal, amount);
        Assert.Equal(enemyShows, c.Hud.textObjectPool!.pool.Any(n => !n.IsFree));
        Assert.Equal(carShows, c.Hud.playerTextObjectPool!.pool.Any(n => !n.IsFree));
    }

    [Fact]
    public void KindsHaveDistinctColours()
    {
        var styles = new List<HurtInfo>();
        HurtStyles.AddDefaults(styles);
        Assert.Equal(5, styles.Select(s => s.color).Distinct().Count());
        // The kinds are exactly 1 to 5, one style each, so five distinct colours mean that no two
        // kinds share one.
        Assert.Equal(Enumerable.Range(1, 5), styles.Select(s => (int)s.type).Order());
    }
}
