/*
 * Drives UIHpBar by hand, without a world, to check how lost health is shown behind the fill. Each
 * test builds a bar with Bar, changes it through Hit, and advances it with FixedStep, since
 * MaskValue, the level the loss display has reached, follows the fill only on a step. Chunk mode
 * cuts pieces off the bar, while delay mode slides a strip down to the new fill.
 */
using QuarnelUI;
using Velzo.Engine.UI;

namespace Velzo.Game.Tests.Hud;

public sealed class HpBarChunkTests
{
    private const float Step = 0.02f;

    private static UIHpBar Bar(bool chunks = true, bool delay = false) =>
        new(0, 104f, 18f, UiColor.White, true) { IsShowMask = chunks, IsShowDelay = delay, CurValue = 1f };

    private static void Hit(UIHpBar bar, float ratio, float hp)
    {
        bar.CurValue = ratio;
        bar.SetCurHp(hp);
    }

    [Fact]
    public void SmallLossesAddUpToOneChunkCoveringBoth()
    {
        var bar = Bar();
        bar.FixedStep(Step);
        Assert.Equal(1f, bar.MaskValue);

        Hit(bar, 0.95f, 95f);
        bar.FixedStep(Step);
        Assert.Equal(0, bar.ActiveChunks);

        // The first 5% was too small to cut but is kept; with the second the loss is 10%, so the
        // piece runs from 0.90 to 1.00 of the width.
        Hit(bar, 0.90f, 90f);
        bar.FixedStep(Step);
        Assert.Equal(1, bar.ActiveChunks);
        var piece = bar.MaskImage(0);
        Assert.Equal(0.10f * bar.MaskMaxWidth, piece.Width, 3);
        Assert.Equal(bar.MaskStartPos.X + (0.90f * bar.MaskMaxWidth), piece.X, 3);
        Assert.Equal(0.90f, bar.MaskValue);
    }

    [Fact]
    public void FourBigHitsCutThreeAndTheFourthOnceAPieceIsFree()
    {
        var bar = Bar();
        bar.FixedStep(Step);
        for (int i = 1; i <= 4; i++)
        {
            Hit(bar, 1f - (0.2f * i), 100f - (20f * i));
            bar.FixedStep(Step);
        }

        Assert.Equal(3, bar.ActiveChunks);
        // Hits go to 0.8, 0.6, 0.4 and 0.2; with three pieces busy the level waits at 0.4.
        Assert.Equal(0.4f, bar.MaskValue, 4);

        // Within the shrink time nothing more is cut; once the first piece has shrunk, the fourth is.
        int steps = 0;
        // 0.25 lies between the waiting level 0.4 and the final 0.2; the step limit ends the loop
        // if the cut never comes.
        while (bar.MaskValue > 0.25f && steps < 100)
        {
            bar.FixedStep(Step);
            steps++;
        }

        // The first piece had already run three steps (0.06 s) when counting began, hence the
        // lower bound; 0.001 absorbs float error.
        Assert.InRange(steps * Step, bar.MaskDelayTime - (3 * Step) - 0.001f, bar.MaskDelayTime + Step);
        Assert.Equal(0.2f, bar.MaskValue, 4);
    }

    [Fact]
    public void HealMovesTheFillAtOnceAndTheChunkLevelNextStep()
    {
        var bar = Bar();
        Hit(bar, 0.5f, 50f);
        bar.FixedStep(Step);
        float half = bar.FillWidth;
        Hit(bar, 0.8f, 80f);
        Assert.True(bar.FillWidth > half);
        Assert.Equal(0.5f, bar.MaskValue);
        bar.FixedStep(Step);
        Assert.Equal(0.8f, bar.MaskValue);
    }

    [Theory]
    [InlineData(10.2f, "11")]
    [InlineData(0f, "0")]
    [InlineData(7f, "7")]
    public void NumberIsRoundedUp(float hp, string text)
    {
        var bar = Bar();
        bar.SetHpText(hp);
        Assert.Equal(text, bar.ShownText);
    }

    [Fact]
    public void DelayedStripSlidesToTheNewFill()
    {
        var bar = Bar(chunks: false, delay: true);
        bar.MaskValue = 1f;
        Hit(bar, 0.4f, 40f);
        bar.FixedStep(bar.MaskDelayTime / 2f);
        // Half the time covers half the way from 1 to 0.4, which is 0.7; the next, longer step
        // must stop at 0.4.
        Assert.Equal(0.7f, bar.MaskValue, 3);
        bar.FixedStep(bar.MaskDelayTime);
        Assert.Equal(0.4f, bar.MaskValue, 3);
        Assert.Equal(0.4f, bar.DelayFill, 2);
    }
}
