/*
 * Tests a helper that turns a world point into an offset from the screen centre and one that shows
 * effects by distance. The constructor makes a fresh world current, with a tagged main camera at z
 * -10. Dispose clears the static screen size, which would otherwise reach later tests.
 */
using Common;
using Velzo.Engine.Platform;
using Velzo.Engine.Rendering;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Foundation;

/// <summary>Screen placement and camera-distance helpers.</summary>
public sealed class ScreenHelperTests : IDisposable
{
    private readonly World _world = new();

    public ScreenHelperTests()
    {
        _world.MakeCurrent();
        PlatformState.Of(_world).SetScreenSize(600, 960);
        var o = _world.CreateObject("Main Camera");
        o.Tag = Camera.MainCameraTag;
        o.AddComponent<Camera>();
        o.Transform.Position = new Vector3(0f, 0f, -10f);
    }

    public void Dispose()
    {
        SceneMgr.screenWidth = 0;
        SceneMgr.screenHeight = 0;
    }

    /// <summary>
    /// Only the sign and the bound are checked; the last row has no screen size and expects a zero
    /// offset even for an off-centre point.
    /// </summary>
    [Theory]
    [InlineData(600, 960, 0f, 0f, 0f, 0f)]
    [InlineData(600, 960, 2f, 0f, 1f, 0f)]
    [InlineData(600, 960, 0f, 2f, 0f, 1f)]
    [InlineData(0, 0, 2f, 2f, 0f, 0f)]
    public void WorldToUiIsAnOffsetFromTheScreenCentre(int w, int h, float x, float y, float signX, float signY)
    {
        SceneMgr.screenWidth = w;
        SceneMgr.screenHeight = h;

        var ui = CommonFunction.World2UI(new Vector3(x, y, 0f), new Vector2(1200f, 1920f));

        Assert.Equal(signX, MathF.Sign(ui.X));
        Assert.Equal(signY, MathF.Sign(ui.Y));
        Assert.True(MathF.Abs(ui.X) < 600f && MathF.Abs(ui.Y) < 960f, $"{ui}");
    }

    /// <summary>
    /// The limit is inclusive: 5 at distance 5 is shown, 5.01 is not.
    /// </summary>
    [Theory]
    [InlineData(3f, 5f, true)]
    [InlineData(5f, 5f, true)]
    [InlineData(5.01f, 5f, false)]
    public void WithoutAManagerTheCameraTargetIsTheOrigin(float at, float distance, bool shown) =>
        Assert.Equal(shown, CommonFunction.IsShowEffect(new Vector3(at, 0f, 0f), distance));
}
