/*
 * Checks how temporary looks are laid over an enemy's material through its property block, and how
 * the saved values come back. The helper at the bottom builds a small world holding one renderer
 * and one look change. The tests then start the look, advance the world by hand and read the
 * colour or rim back. Time moves only through ticks, so the moment a look ends is exact. Saved
 * values are taken on the first tick, which is why the helper ticks once with zero time before
 * handing the enemy over.
 */
using Velzo.Engine.Rendering;
using Velzo.Engine.Serialization;
using Velzo.Game.Tests.Data;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;
using Velzo.Services;

namespace Velzo.Game.Tests.Presentation;

public sealed class MaterialChangeTests
{
    private const string Flash = "_FlashColor";
    private static readonly Color Own = new(0.1f, 0.2f, 0.3f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// The look lasts 0.2 s. After one 0.1 s tick the red still stands, and the tick that brings
    /// the total to 0.2 s already shows the saved colour, with no extra frame of red.
    /// </summary>
    [Fact]
    public void AFlashIsInTheBlockAtOnceAndTheSavedColourReturnsOnTheFirstFrameAtItsEnd()
    {
        var (w, enemy) = Enemy(ColorChange(Red));
        var looks = enemy.Looks!;

        Assert.True(looks.ChangeMaterial(eChangeMaterialType.etStrikeChangeMaterialType_Weapon, 0.2f));
        Assert.Equal(Red, BodyColor(enemy));

        w.Tick(0.1f);
        Assert.Equal(Red, BodyColor(enemy));
        w.Tick(0.1f);
        Assert.Equal(Own, BodyColor(enemy));

        // The material itself never changes.
        Assert.Equal(Own, enemy.OriMaterial!.GetColor(Flash));
    }

    [Fact]
    public void ALoopHoldsUntilResetAndARestartBeginsAgainFromTheSavedValues()
    {
        var loop = ColorChange(Red);
        loop.IsLoop = true;
        var (w, enemy) = Enemy(loop);
        enemy.Looks!.ChangeMaterial(eChangeMaterialType.etStrikeChangeMaterialType_Weapon, 0.2f);
        // Thirty ticks of 0.1 s make 3 s, fifteen times the 0.2 s asked for, so red here proves
        // that a loop ignores its length and ends only on a reset.
        for (int i = 0; i < 30; i++)
        {
            w.Tick(0.1f);
        }

        Assert.Equal(Red, BodyColor(enemy));
        enemy.Looks.ResetAllMaterial();
        Assert.Equal(Own, BodyColor(enemy));

        var (w2, timed) = Enemy(ColorChange(Red));
        timed.Looks!.ChangeMaterial(eChangeMaterialType.etStrikeChangeMaterialType_Weapon, 0.2f);
        w2.Tick(0.1f);
        // Restarting halfway puts the timer back to 0. The next tick makes 0.2 s since the first
        // start but only 0.1 s since the second, so red must hold for one tick more. The saved
        // colour has to stay the material's own and not the red showing at the restart, or the
        // last check would read red.
        timed.Looks.ChangeMaterial(eChangeMaterialType.etStrikeChangeMaterialType_Weapon, 0.2f);
        Assert.Equal(0f, timed.Looks.changeMaterialDatas[0].datas[0].m_time);
        w2.Tick(0.1f);
        Assert.Equal(Red, BodyColor(timed));
        w2.Tick(0.1f);
        Assert.Equal(Own, BodyColor(timed));
    }

    /// <summary>
    /// With a length of 1 s, the value is 0.5 at 0.5 s. The last segment then runs over the
    /// remaining 0.5 s, so at 0.8 s the value is about 0.5 + 0.5 * 0.3 / 0.5 = 0.8, inside the
    /// range checked, and not yet 1. The rim is five times the alpha: 0.5 gives 2.5 and 1 gives 5.
    /// </summary>
    [Fact]
    public void GradientKeysChainSoTheLastSegmentTakesWhatRemainsAndAlphaDrivesTheRimToFive()
    {
        var change = GradientChange("_RimIntensity,_RimColor", (0f, 0f), (0.5f, 0.5f), (0.8f, 1f));
        // Looping keeps the final values in place, so they can still be read at 1.05 s, after the
        // 1 s length has passed.
        change.IsLoop = true;
        var (w, enemy) = Enemy(change, eChangeMaterialType.etStrikeChangeMaterialType_UseSkill1);
        enemy.Looks!.ChangeMaterial(eChangeMaterialType.etStrikeChangeMaterialType_UseSkill1, 1f);

        Assert.Equal(0f, enemy.GetMaterialPropertyBlock()!.GetColor("_RimColor").R, 3);
        TickFor(w, 0.5f);
        Assert.Equal(0.5f, enemy.GetMaterialPropertyBlock()!.GetColor("_RimColor").R, 2);
        Assert.Equal(2.5f, enemy.GetMaterialPropertyBlock()!.GetFloat("_RimIntensity"), 2);

        // Key 2 is reached at 1 s, not at 0.8 s.
        TickFor(w, 0.3f);
        Assert.InRange(enemy.GetMaterialPropertyBlock()!.GetColor("_RimColor").R, 0.6f, 0.99f);
        TickFor(w, 0.25f);
        Assert.Equal(1f, enemy.GetMaterialPropertyBlock()!.GetColor("_RimColor").R, 3);
        Assert.Equal(5f, enemy.GetMaterialPropertyBlock()!.GetFloat("_RimIntensity"), 3);
        Assert.Equal(5f, enemy.NeedResetRenderers[0].GetFloat("_RimIntensity"), 3);
    }

    [Fact]
    public void AResetOrRestartStopsTheRunningGradientSoItCannotPaintOverTheSavedLook()
    {
        var change = GradientChange("_RimIntensity,_RimColor", (0f, 0f), (1f, 1f));
        var (w, enemy) = Enemy(change, eChangeMaterialType.etStrikeChangeMaterialType_UseSkill1);
        var looks = enemy.Looks!;
        looks.ChangeMaterial(eChangeMaterialType.etStrikeChangeMaterialType_UseSkill1, 2f);
        TickFor(w, 0.5f);

        // The reset comes 0.5 s into a 2 s gradient. Ticking for another second shows that no
        // leftover step writes the rim again: it stays at the material's 0.7.
        looks.ResetAllMaterial();
        Assert.False(change.IsGradientRunning);
        TickFor(w, 1f);
        Assert.Equal(0.7f, enemy.GetMaterialPropertyBlock()!.GetFloat("_RimIntensity"), 3);

        looks.ChangeMaterial(eChangeMaterialType.etStrikeChangeMaterialType_UseSkill1, 2f);
        TickFor(w, 1f);
        // The first run is halfway here, with the rim near 2.5. After the restart, 0.1 s of 2 s
        // gives about 0.05 * 5 = 0.25, whereas a surviving first run would push the rim well above
        // 1.
        looks.ChangeMaterial(eChangeMaterialType.etStrikeChangeMaterialType_UseSkill1, 2f);
        TickFor(w, 0.1f);

        // Only the new sequence runs: 0.1 s into 2 s, the rim is still low.
        Assert.InRange(enemy.GetMaterialPropertyBlock()!.GetFloat("_RimIntensity"), 0f, 1f);
    }

    /// <summary>
    /// A gradient name must hold exactly two parts split by a comma, the rim float first and the
    /// colour second. The cases give one part and three parts.
    /// </summary>
    [Theory]
    [InlineData("_RimIntensity")]
    [InlineData("a,b,c")]
    public void ABadGradientNameIsLoggedAndChangesNothing(string name)
    {
        // The capture opens before the enemy is built, so the error is caught whether setup or the
        // change itself logs it.
        using var log = new LogCapture();
        var change = GradientChange(name, (0f, 1f));
        var (_, enemy) = Enemy(change, eChangeMaterialType.etStrikeChangeMaterialType_UseSkill1);

        enemy.Looks!.ChangeMaterial(eChangeMaterialType.etStrikeChangeMaterialType_UseSkill1, 1f);

        Assert.Contains(ChangeMaterialSystem.GradientError + name, log.Errors);
        Assert.False(enemy.GetMaterialPropertyBlock()!.HasProperty("_RimIntensity"));
    }

    [Fact]
    public void SavedValuesComeFromTheSharedMaterialAndAMissingRendererIsLogged()
    {
        // The first tick is held back so that green can be put in the block before the values are
        // saved. Saving must still read the material's own colour and not the block's.
        var (_, enemy) = Enemy(ColorChange(Red), start: false);
        enemy.NeedResetRenderers[0].PropertyBlock.SetColor(Flash, Color.Green);
        enemy.GameObject.World.Tick(0f);
        Assert.Equal(Own, enemy.Looks!.changeMaterialDatas[0].datas[0].oriColorValue);

        using var log = new LogCapture();
        // The enemy built here is given only body renderers, so a change marked as armour has
        // nothing to save from, and its init logs the error.
        var lonely = new ChangeMaterialSystem { propertyName = Flash, m_EnemyController = enemy, IsArmorMaterial = true };
        lonely.Init();
        Assert.Contains(ChangeMaterialSystem.InitError, log.Errors);
    }

    /// <summary>
    /// The look lasts 1 s and the enemy is hidden after 0.3 s. Half a second passes while it is
    /// pooled and another half after it returns, going beyond the look's planned end, so a timer or
    /// gradient that outlived the hide would show in the final values.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEnemyReturnedToThePoolMidLookComesBackWithItsSavedValues(bool gradient)
    {
        var change = gradient ? GradientChange("_RimIntensity,_RimColor", (0f, 0f), (1f, 1f)) : ColorChange(Red);
        var (w, enemy) = Enemy(change, eChangeMaterialType.etStrikeChangeMaterialType_Burn);
        GamePool.I.EnableRecyle();
        enemy.EnemyID = 7;
        enemy.Looks!.ChangeMaterial(eChangeMaterialType.etStrikeChangeMaterialType_Burn, 1f);
        TickFor(w, 0.3f);

        enemy.Hide();
        TickFor(w, 0.5f);
        var again = GamePool.I.CreateEnemy(7);
        // Getting the same object back is what gives the later checks their meaning, since a
        // freshly made enemy would have clean values anyway.
        Assert.Same(enemy.GameObject, again);
        TickFor(w, 0.5f);

        var renderer = enemy.NeedResetRenderers[0];
        Assert.Equal(Own, renderer.GetColor(Flash));
        Assert.Equal(0.7f, renderer.GetFloat("_RimIntensity"), 3);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), renderer.GetColor("_RimColor"));
    }

    private static void TickFor(World w, float seconds)
    {
        // Rounding matters because a float quotient such as 0.3 / 0.05 may land just under 6, and
        // a plain cast would then drop a frame.
        int frames = (int)MathF.Round(seconds / 0.05f);
        for (int i = 0; i < frames; i++)
        {
            w.Tick(0.05f);
        }
    }

    private static Color BodyColor(EnemyLookStandIn enemy) => enemy.NeedResetRenderers[0].GetColor(Flash);

    private static ChangeMaterialSystem ColorChange(Color c) => new() { propertyName = Flash, valueType = PropertyValueType.SetColor, colorValue = c };

    private static ChangeMaterialSystem GradientChange(string name, params (float Time, float Value)[] keys)
    {
        var g = new Gradient();
        // One number feeds both the red channel and the alpha at the same time, so a test can
        // follow the colour through red and the rim through alpha with a single expected curve.
        foreach (var (t, v) in keys)
        {
            g.ColorKeys.Add((t, new Vector3(v, 0f, 0f)));
            g.AlphaKeys.Add((t, v));
        }

        return new ChangeMaterialSystem { propertyName = name, valueType = PropertyValueType.SetGradient, gradient = g };
    }

    private static (World, EnemyLookStandIn) Enemy(ChangeMaterialSystem change, eChangeMaterialType type = eChangeMaterialType.etStrikeChangeMaterialType_Weapon, bool start = true)
    {
        var w = AssetWorld.Make();
        var material = new Material("EnemyBody");
        material.SetColor(Flash, Own);
        material.SetFloat("_RimIntensity", 0.7f);
        material.SetColor("_RimColor", new Color(0f, 0f, 1f, 1f));
        var obj = w.CreateObject("Enemy");
        var body = obj.AddComponent<Renderer>();
        body.SharedMaterial = material;
        var enemy = obj.AddComponent<EnemyLookStandIn>();
        enemy.NeedResetRenderers = [body];
        var looks = obj.AddComponent<EnemyChangeMaterialController>();
        looks.changeMaterialDatas = [new ChangeMaterialData { type = type, datas = [change], ChangeTime = 0.5f }];
        // Renderer, material and change data must be in place before this tick, because it is the
        // one that saves the original values.
        if (start)
        {
            w.Tick(0f);
        }

        return (w, enemy);
    }
}
