using System.Text.Json;
using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests.Scenes;

/// <summary>
/// The road as a player takes it, in the window with the embedded game server: the login's
/// "StartBtn", the novice level a new account enters first, the lobby's "BattleBtn", the battle with
/// the account's own vehicle; then a second start on the same data folder logs the same device in
/// again and goes straight to the lobby.
/// </summary>
public sealed class ServerRoadWindowTests(ITestOutputHelper output)
{
    private static readonly string[] Road = ["--scene", "ServerRoad", "--frames", "1500"];

    [Fact]
    public void TheServerLoginLeadsToABattleWithTheAccountsVehicleAndAgainOnTheSecondStart()
    {
        if (!DesktopRun.WindowTestsEnabled)
        {
            output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        var dir = Path.Combine(Path.GetTempPath(), "velzo-window-road-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "road.png");
            string first;
            using (var run = DesktopRun.RunToEnd([.. Road, "--screenshot", shot], dir, timeoutMs: 180_000))
            {
                output.WriteLine(run.Stdout);
                Assert.Contains("device login: first login true", run.Stdout, StringComparison.Ordinal);
                Assert.Contains("tour Novice", run.Stdout, StringComparison.Ordinal);
                Assert.Contains("tour Battle", run.Stdout, StringComparison.Ordinal);
                first = CarriedWeapons(dir, 2);
            }

            AssertVehicleInTheMiddle(shot);
            var secret = File.ReadAllText(Path.Combine(dir, DataServices.DeviceLoginSecret.FileName)).Trim();
            Assert.True(DataServices.DeviceLoginSecret.IsValid(secret));
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, DataServices.DeviceLoginSecret.FileName)));
            }

            using (var run = DesktopRun.RunToEnd(Road, dir, timeoutMs: 180_000))
            {
                output.WriteLine(run.Stdout);
                Assert.Contains("device login: first login false", run.Stdout, StringComparison.Ordinal);
                Assert.DoesNotContain("tour Novice", run.Stdout, StringComparison.Ordinal);
                Assert.Equal(first, CarriedWeapons(dir, 3));
            }

            // The secret stays out of every log and record the runs wrote beside it.
            foreach (var file in Directory.GetFiles(dir, "*.txt").Concat(Directory.GetFiles(dir, "*.jsonl")))
            {
                Assert.DoesNotContain(secret, File.ReadAllText(file), StringComparison.Ordinal);
            }

            var keep = Environment.GetEnvironmentVariable("VELZO_SCREENSHOT_DIR");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                File.Copy(shot, Path.Combine(keep, "server-road.png"), true);
            }
        }
        finally
        {
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The weapons of the <paramref name="nth"/> level start: two fitted, the robot alive.</summary>
    private static string CarriedWeapons(string dir, int nth)
    {
        var starts = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"))
            .Select(static l => JsonDocument.Parse(l).RootElement)
            .Where(static e => e.GetProperty("name").GetString() == "Level_Start")
            .ToList();
        Assert.Equal(nth, starts.Count);
        var p = starts[^1].GetProperty("parameters");
        Assert.True(p.GetProperty("RobotHp").GetDouble() > 0, p.ToString());
        var carry = p.GetProperty("WeaponCarry").GetString()!;
        Assert.Equal(2, carry.Split(',').Count(static w => w is not ("" or "0")));
        return carry;
    }

    /// <summary>The blue body of the vehicle, which the battle camera keeps in the middle of the picture.</summary>
    private static void AssertVehicleInTheMiddle(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            int blue = 0;
            for (int y = (int)(image.Height * 0.4f); y < image.Height * 0.55f; y += 2)
            {
                for (int x = (int)(image.Width * 0.35f); x < image.Width * 0.65f; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.B > c.R + 80 && c.B > c.G + 40)
                    {
                        blue++;
                    }
                }
            }

            Assert.True(blue > 100, $"only {blue} blue samples in the middle");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
