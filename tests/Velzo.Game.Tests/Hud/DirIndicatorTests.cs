/*
 * Checks the marker that shows around the vehicle where the joystick points. One test computes its
 * position for a given camera yaw, and the other runs frames to see when the marker is visible.
 */
using QuarnelUI;
using Velzo.Game.Tests.Combat;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Hud;

public sealed class DirIndicatorTests
{
    /// <summary>
    /// A yaw of 90 degrees turns forward (+Z) into +X and right (+X) into -Z. With the vehicle at
    /// (1, 0, 2), pushing the stick up then puts the marker at x = 1 + 6 = 7, z = 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 6f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 6f)]
    [InlineData(90f, 1f, 0f, 0f, -6f)]
    [InlineData(90f, 0f, 1f, 6f, 0f)]
    public void TheMarkerTurnsWithTheCameraYaw(float yaw, float dx, float dy, float x, float z)
    {
        using var c = new CombatWorld();
        var car = c.Car().Car;
        car.Transform.Position = new Vector3(1f, 0f, 2f);
        var cam = c.World.CreateObject("Cam");
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
        SceneMgr.I.MainCam = cam;
        var dir = c.World.CreateObject("Joystick").AddComponent<DirIndicator>();
        var at = dir.GetCirclePosition(6f, dx, dy);
        Assert.Equal(1f + x, at.X, 3);
        Assert.Equal(2f + z, at.Z, 3);
    }

    [Fact]
    public void TheMarkerShowsOnlyWhileTheStickIsHeldAndPushed()
    {
        using var c = new CombatWorld();
        c.Car();
        var dir = c.World.CreateObject("Joystick").AddComponent<DirIndicator>();
        c.Frames(2);
        Assert.NotNull(dir.Indicator);
        Assert.False(dir.Indicator!.ActiveSelf);
        dir.Held = true;
        dir.Axis = new Vector2(0f, 1f);
        c.Frames(2);
        Assert.True(dir.Indicator.ActiveSelf);
        // The axis stays pushed, so letting go alone must hide the marker.
        dir.Held = false;
        c.Frames(1);
        Assert.False(dir.Indicator.ActiveSelf);
    }
}
