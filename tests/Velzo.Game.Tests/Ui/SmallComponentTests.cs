/*
 * Runs three small UI components in a scene harness: localized text, a camera-facing object and
 * text bent around a circle. Each test builds its object in the harness world, ticks it and reads
 * the result from the component or from the text it drives. The localization test enters the lobby
 * and picks a language first, because its expected texts are English.
 */
using QuarnelUI;
using Velzo.Engine.Rendering;
using Velzo.Engine.UI;
using Velzo.Game.Tests.Scenes;

namespace Velzo.Game.Tests.Ui;

public sealed class SmallComponentTests
{
    /// <summary>
    /// Gives an object a plain UiText, the target that LocalizationText prefers over a text
    /// renderer.
    /// </summary>
    private sealed class LabelHost : Component, IUiTextHost
    {
        public UiText? Label { get; } = new();
    }

    /// <summary>
    /// An unknown key still fills the target with a fallback text, so it does not count as a
    /// failure. The error is logged when the key is empty or when the object has neither target.
    /// </summary>
    [Theory]
    [InlineData("Tips_122", true, true, "Not open yet", "")]
    [InlineData("Tips_122", false, true, "", "Not open yet")]
    [InlineData("NoSuchKey", false, true, "", "这个没有配")]
    [InlineData("", true, true, "", "")]
    [InlineData("Tips_122", false, false, "", "")]
    public void LocalizationTextPrefersThePlainUiTextAndLogsWhatItCannotFill(string key, bool label, bool mesh, string labelText, string meshText)
    {
        using var h = new SceneFlowHarness();
        SceneFlowFailureTests.EnterLobby(h);
        h.UseLanguage("English");

        var obj = h.World.CreateObject("Sign");
        var host = label ? obj.AddComponent<LabelHost>() : null;
        var renderer = mesh ? obj.AddComponent<Renderer>() : null;
        if (renderer != null)
        {
            renderer.ShapeKind = RenderShapeKind.Text;
            renderer.Text = string.Empty;
        }

        obj.AddComponent<LocalizationText>().TextKey = key;
        h.Tick();
        Assert.Equal(labelText, host?.Label!.Text ?? string.Empty);
        Assert.Equal(meshText, renderer?.Text ?? string.Empty);
        bool filled = labelText.Length > 0 || meshText.Length > 0;
        Assert.Equal(!filled, h.Errors.Contains("文本本地化失败,TextKey:" + key + " Object:Sign"));
    }

    [Fact]
    public void FaceToMainCameraCountsFixedStepsAndKeepsItsRotationWithoutACamera()
    {
        using var h = new SceneFlowHarness();
        h.World.Time.FixedDeltaTime = 0.02f;
        var obj = h.World.CreateObject("Billboard");
        var face = obj.AddComponent<FaceToMainCamera>();
        var turned = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f);
        obj.Transform.Rotation = turned;
        // Each tick lasts 0.1 s, five times the fixed step, so adding up frame lengths would give
        // 2 s in place of 0.4 s.
        for (int i = 0; i < 20; i++)
        {
            h.World.Tick(0.1f);
        }

        // 20 frames of 0.02 s: 0.4 s, whatever the frame's length, and no camera to turn to.
        Assert.Equal(0.4f, face.time, 3);
        Assert.Equal(turned, obj.Transform.Rotation);
    }

    [Fact]
    public void CircleTextLeavesAnEmptyTextAloneAndBendsAGlyphAroundTheCentre()
    {
        using var h = new SceneFlowHarness();
        var text = new UiText { Text = string.Empty, FontSize = 20 };
        var ring = h.World.CreateObject("Ring").AddComponent<CircleText>();
        ring.TextMesh = text;
        ring.radius = 100f;
        h.Tick();
        Assert.NotNull(text.GlyphPositionHook);
        Assert.Empty(text.Runs);

        text.Text = "ring";
        text.SetSize(400, 40);
        var centre = CircleText.Mean(text);
        var at = ring.RingText(0, centre with { X = 0f });

        // A glyph at x 0 sits straight above the circle's centre at its own height above it.
        Assert.Equal(centre.X, at.X, 3);
        Assert.Equal(centre.Y, at.Y, 3);
        // A quarter of the circumference, 2π · 100 / 4 ≈ 157, turns the glyph by 90 degrees. It
        // lands one radius to the right and level with the circle's centre, which lies 100 below
        // the text's.
        var quarter = ring.RingText(1, new Vector2(2f * MathF.PI * 100f / 4f, centre.Y));
        Assert.Equal(centre.X + 100f, quarter.X, 2);
        Assert.Equal(centre.Y - 100f, quarter.Y, 2);
    }
}
