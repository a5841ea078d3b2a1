/*
 * Builds the player's HP bar from its template, runs one frame and checks that its parts are wired
 * together and start full, with no errors logged.
 */
using QuarnelUI;
using Velzo.Game.Tests.Combat;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Hud;

public sealed class VehicleBarTemplateTests
{
    [Fact]
    public void TheVehicleBarHoldsAnHpAndAnArmourBarAndAFullStateStrip()
    {
        using var c = new CombatWorld();
        var bar = TemplateFactory.createFromTemplate(NewCarController.PlayerHpBar)!;
        bar.SetActive(true);
        c.Frames(1);
        var info = bar.GetComponent<UIBarInfo>()!;
        // The bar type tells the two apart: 0 is HP and 1 is armour.
        Assert.Equal((0, 1), (info.HpBar!.barType, info.ArmBar!.barType));
        var strip = bar.GetComponent<TransStatusUI>()!;
        Assert.Equal((1f, 1f), (strip.FillImage!.FillAmount, strip.MaskImage!.FillAmount));
        Assert.Same(info.View, strip.FillImage.Parent);
        Assert.Empty(c.Log.Errors);
    }
}
