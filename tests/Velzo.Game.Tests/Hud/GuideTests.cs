/*
 * Checks the guide mask alone and the guides that the battle HUD opens. The first tests put a
 * HollowOutMask and a button under one root and read redraw count, vertices, touch results and
 * arrow widgets after SetTarget. The later ones build a CombatWorld and call ShowNewGuide with a
 * step number, following step 2 to the hole over the sprint button and an added table row to its
 * text and close button.
 */
using QuarnelUI;
using Table;
using Velzo.Engine.UI;
using Velzo.Game.Tests.Combat;

namespace Velzo.Game.Tests.Hud;

public sealed class GuideTests
{
    /// <summary>
    /// Both share one root at the origin, so the button's corners, 800,1500 and 1000,1700, are also
    /// the hole's corners in mask coordinates.
    /// </summary>
    private static (HollowOutMask Mask, UiGraph Button) Mask()
    {
        var root = new UiComponent();
        root.SetSize(UiBase.DesignWidth, UiBase.DesignHeight);
        var mask = new HollowOutMask();
        root.AddChild(mask);
        var button = new UiGraph();
        button.SetXY(800f, 1500f);
        button.SetSize(200f, 200f);
        root.AddChild(button);
        return (mask, button);
    }

    [Fact]
    public void TheHoleIsCutOnceAndTouchesPassOnlyOnTheTarget()
    {
        var (mask, button) = Mask();
        int before = mask.RedrawCount;
        mask.SetTarget(button, button);
        Assert.Equal(before + 1, mask.RedrawCount);
        Assert.Equal(new Vector2(800f, 1500f), mask.TargetMin);
        Assert.Equal(new Vector2(1000f, 1700f), mask.TargetMax);
        // A rectangular ring has four outer and four inner corners, and two triangles on each of
        // its four sides give 8 * 3 = 24 indices.
        Assert.Equal(8, mask.Vertices.Length);
        Assert.Equal(24, mask.Triangles.Length);

        mask.SetTarget(button, button);
        Assert.Equal(before + 1, mask.RedrawCount);

        Assert.False(mask.TakesTouch(new Vector2(900f, 1600f)));
        Assert.True(mask.TakesTouch(new Vector2(100f, 100f)));
        // One unit left of the hole's edge at 800 is already blocked.
        Assert.True(mask.TakesTouch(new Vector2(799f, 1600f)));

        mask.SetTarget(null, null);
        Assert.Empty(mask.Vertices.ToArray());
        Assert.True(mask.TakesTouch(new Vector2(900f, 1600f)));
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, -1f)]
    [InlineData(0, -1f)]
    public void ArrowTypeOneIsUnmirrored(int type, float mirror)
    {
        var (mask, button) = Mask();
        mask.SetTarget(button, button);
        // The x is not a number; parsing must still return a rect, and the text back ends up with
        // zero width.
        mask.SetArrowInfo(type, new GuideRect(-100f, 50f, 80f, 80f), GuideRect.Parse("1,2,x"), "Tap");
        Assert.Equal(mirror, mask.ArrowMirror);
        Assert.True(mask.GuideArrow!.Visible && mask.GuideText!.Visible);
        Assert.Equal(0f, mask.GuideTextBack!.Width);

        mask.ResetGuideMask();
        Assert.False(mask.GuideArrow.Visible || mask.GuideTextBack.Visible || mask.GuideText.Visible);
    }

    [Fact]
    public void TheClickButtonGuideMasksTheSprintButton()
    {
        using var c = new CombatWorld();
        c.Hud.ActiveJoystick(true);
        c.Hud.ShowNewGuide(2);
        var mask = c.Hud.ClickButtonGuideMask!;
        Assert.True(mask.Visible && mask.HasHole);
        var sprint = c.Hud.SprintButtonView!;
        // TakesTouch works in the mask's coordinates, so the button's centre goes through the root
        // to get there.
        var centre = mask.RootToLocal(sprint.LocalToRoot(new Vector2(sprint.Width / 2f, sprint.Height / 2f)));
        Assert.False(mask.TakesTouch(centre));
        c.Hud.HideNewGuide(2);
        Assert.False(mask.Visible);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void ATextGuideClosesThroughItsButtonEvenWithoutADelay(float delay)
    {
        using var c = new CombatWorld();
        var rows = DataCache.GetTable<TableNewGuide>();
        // "Missing" names no child and "bad" has no comma; neither may stop the valid entries from
        // being applied.
        rows.Add(new TableNewGuide { GuideStep = 90, GuideType = 1, ShowUI = "GuidePanel;GuideText;CloseBtn;Missing", GuideText = "GuideText,Hello;bad", CloseBtns = "CloseBtn", DelayShowCloseBtn = delay, IsPaushGame = 1 });
        c.Hud.ShowNewGuide(90);
        Assert.True(c.Battle.IsPaush);
        var guide = c.Hud.NewGuideObject!;
        Assert.True(guide.Visible);
        Assert.Equal("Hello", ((UiText)guide.GetChild("GuideText")!).Text);
        var close = (UiButton)guide.GetChild("CloseBtn")!;
        Assert.Equal(delay <= 0f, close.Visible);
        // Just past the longer delay of 1 s, so both cases must show the button by now.
        c.Run(1.1f);
        Assert.True(close.Visible);
        Assert.Equal(1, close.OnClick.Count);
    }
}
