/*
 * Starts the desktop app as a child process on an X display of its own and checks that the
 * embedded server lives exactly as long as the window. LiveRun collects the app's output and picks
 * the server's address out of it, which the test then uses for a device login over HTTP. Two runs
 * share one data folder: the first ends by its frame count, the second by Escape. After each, the
 * process must be gone before the database is checked and the same login is expected to fail.
 * Missing tools end the test early with a message instead of failing it.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.GameServer.Tests;

/// <summary>The desktop app as the README starts it: the embedded server comes up with the window and goes with it.</summary>
public sealed class DesktopServerWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// What follows this text on a log line, trimmed, is taken as the server's address, so the
    /// app's wording and this constant must agree or WaitForAddress runs into its time limit.
    /// </summary>
    private const string Listening = "game server listening on ";

    [Fact]
    public async Task TheWindowStartsTheEmbeddedServerAndClosingItStopsTheServer()
    {
        // Returning here counts as a pass for xUnit; only the written line tells that nothing was
        // tested.
        if (!DesktopRun.WindowTestsEnabled)
        {
            output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        var dir = Path.Combine(Path.GetTempPath(), $"velzo-desktop-server-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, "shot.png");

        // A screen of its own, so the keys this test presses reach no other test's window.
        using var screen = PrivateScreen.TryStart();
        if (screen is null)
        {
            output.WriteLine("window test skipped: Xvfb is not installed");
            return;
        }

        try
        {
            // A run to its last frame: the login scene, and a device login from here while it runs.
            string address;
            // The login has to happen while the 600 frames still run, so it comes before
            // WaitForExit. The folder serves both as the app's data folder and as the place for
            // the screenshot.
            using (var run = LiveRun.Start(screen.Display, dir, "--frames", "600", "--screenshot", png))
            {
                address = run.WaitForAddress();
                Assert.StartsWith("http://127.0.0.1:", address, StringComparison.Ordinal);
                Assert.True(await DeviceLogin(address, "smoke-device", "smoke-pass-907153"));
                run.WaitForExit();
                output.WriteLine(run.Output);
                // The output is complete here because WaitForExit drains both streams first. The
                // two checks after it keep the login's name and password out of the log.
                Assert.Contains("game server stopped", run.Output, StringComparison.Ordinal);
                Assert.DoesNotContain("smoke-pass-907153", run.Output, StringComparison.Ordinal);
                Assert.DoesNotContain("smoke-device", run.Output, StringComparison.Ordinal);
            }

            AssertLoginScene(png);
            Assert.Equal("ok", IntegrityCheck(dir));
            // With nobody listening on the port the post throws HttpRequestException. A server
            // that still answered would return a result instead, and one that hung would end in a
            // cancellation, so both would fail this check.
            await Assert.ThrowsAsync<HttpRequestException>(() => DeviceLogin(address, "smoke-device", "smoke-pass-907153"));

            // A run closed by its window (Escape), on the same data folder: the account is kept.
            if (!OnPath("xdotool"))
            {
                output.WriteLine("window close part skipped: xdotool is not installed (.ci/run installs it)");
                return;
            }

            // Without a frame count this run goes on until its window is closed. The address is
            // read again because it belongs to the new process.
            using (var run = LiveRun.Start(screen.Display, dir))
            {
                address = run.WaitForAddress();
                Assert.True(await DeviceLogin(address, "smoke-device", "smoke-pass-907153"));
                run.CloseWindow();
                output.WriteLine(run.Output);
                Assert.Contains("game server stopped", run.Output, StringComparison.Ordinal);
            }

            Assert.Equal("ok", IntegrityCheck(dir));
            await Assert.ThrowsAsync<HttpRequestException>(() => DeviceLogin(address, "smoke-device", "smoke-pass-907153"));
        }
        finally
        {
            ServerRig.TryDelete(dir);
        }
    }

    private static async Task<bool> DeviceLogin(string address, string user, string password)
    {
        using var http = new HttpClient { BaseAddress = new Uri(address), Timeout = TimeSpan.FromSeconds(20) };
        using var body = new StringContent(JsonSerializer.Serialize(new { username = user, password }), Encoding.UTF8, "application/json");
        using var response = await http.PostAsync("/api/user-login", body);
        var answer = new Answer(response.StatusCode, await response.Content.ReadAsStringAsync());
        // The code is tested first, so the token is read only from a successful answer; a refused
        // login gives false instead of failing on a missing property.
        return answer.Code == 0 && answer.Data.GetProperty("token").GetString()!.Length == 43;
    }

    private static string IntegrityCheck(string dir)
    {
        // Read-only mode makes a missing database an error instead of creating an empty one that
        // would pass the check. Without pooling, disposing the connection closes the file, so it
        // is not held open into the next run or the clean-up.
        using var db = new SqliteConnection("Data Source=" + Path.Combine(dir, GameServerOptions.DatabaseFileName) + ";Pooling=False;Mode=ReadOnly");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        // SQLite answers a sound database with the single row "ok"; otherwise this is the first
        // problem it lists, which then shows in the failed assertion.
        return (string)cmd.ExecuteScalar()!;
    }

    /// <summary>The login scene: its dark background and the blue Enter button below the middle.</summary>
    private static void AssertLoginScene(string png)
    {
        Assert.True(File.Exists(png), "no screenshot");
        // LoadImage decodes into unmanaged memory and needs no window in the test process. The
        // garbage collector does not free that memory, hence the unload in the finally block.
        var image = Raylib.LoadImage(png);
        try
        {
            // Both points are fractions of the picture's size, so the check does not depend on the
            // window's resolution.
            var background = WindowShots.Sample(image, new Vector2(image.Width * 0.1f, image.Height * 0.1f));
            var button = WindowShots.Sample(image, new Vector2(image.Width * 0.5f, image.Height * 0.68f));
            Assert.True(background.X < 60 && background.Y < 60 && background.Z < 80, $"background {background}");
            // Blue must lead red by more than 40 and be bright in itself: (30, 60, 200) passes, as
            // 200 is above 70 and 120, while the grey (130, 130, 130) fails because 130 is not
            // above 170.
            Assert.True(button.Z > button.X + 40 && button.Z > 120, $"button {button}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    /// <summary>The desktop app with its output read line by line while it runs.</summary>
    private sealed class LiveRun : IDisposable
    {
        private readonly Process _process;
        /// <summary>
        /// Written by the callbacks of two streams and read by the test's thread, so each use takes
        /// the lock on it.
        /// </summary>
        private readonly StringBuilder _output = new();
        /// <summary>
        /// Continuations run elsewhere, so the output callback that sets the address is not held up
        /// by whoever waits for it.
        /// </summary>
        private readonly TaskCompletionSource<string> _address = new(TaskCreationOptions.RunContinuationsAsynchronously);

        private readonly string _display;

        private LiveRun(Process process, string display)
        {
            _process = process;
            _display = display;
            // The handlers are attached before reading begins, so no early line, such as the one
            // with the address, is lost.
            _process.OutputDataReceived += (_, e) => Line(e.Data);
            _process.ErrorDataReceived += (_, e) => Line(e.Data);
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public string Output
        {
            get
            {
                lock (_output)
                {
                    return _output.ToString();
                }
            }
        }

        public static LiveRun Start(string display, string dataDir, params string[] args)
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                WorkingDirectory = AppContext.BaseDirectory,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.ArgumentList.Add(DesktopRun.Dll);
            foreach (var a in args)
            {
                psi.ArgumentList.Add(a);
            }

            psi.Environment[Velzo.Engine.Platform.AppPaths.DataDirVariable] = dataDir;
            // The child inherits the test runner's environment, so a VELZO_DEV set there would
            // otherwise reach the app.
            psi.Environment.Remove("VELZO_DEV");
            psi.Environment["DISPLAY"] = display;
            return new LiveRun(Process.Start(psi)!, display);
        }

        public string WaitForAddress()
        {
            Assert.True(_address.Task.Wait(TimeSpan.FromSeconds(60)), "no server address logged: " + Output);
            return _address.Task.GetAwaiter().GetResult();
        }

        public void WaitForExit()
        {
            if (!_process.WaitForExit(TimeSpan.FromSeconds(180)))
            {
                _process.Kill(entireProcessTree: true);
                Assert.Fail("the window did not quit: " + Output);
            }

            // The overload with a time limit can return before the last output callbacks have run;
            // this one waits for the end of both streams, so Output holds the closing lines.
            _process.WaitForExit();
            Assert.Equal(0, _process.ExitCode);
        }

        /// <summary>Presses Escape on the window until it has gone.</summary>
        public void CloseWindow()
        {
            // Escape is sent again about every half second, since an early search may find no
            // window yet. When the minute is over, WaitForExit still applies its own limit and
            // kills the process.
            var clock = Stopwatch.StartNew();
            while (!_process.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                // With --all a window must match both the process id and the exact title. The
                // search prints one window id a line; no match leaves the loop empty until the
                // next round.
                foreach (var window in Xdotool(_display, "search", "--all", "--pid", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Velzo$").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    Xdotool(_display, "key", "--window", window, "Escape");
                }

                _process.WaitForExit(TimeSpan.FromMilliseconds(500));
            }

            WaitForExit();
        }

        public void Dispose()
        {
            // Still running here means that an assertion failed midway; the whole tree is killed
            // so that no app outlives the test.
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
            }

            _process.Dispose();
        }

        private static string Xdotool(string display, params string[] args)
        {
            var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.Environment["DISPLAY"] = display;
            foreach (var a in args)
            {
                psi.ArgumentList.Add(a);
            }

            using var p = Process.Start(psi)!;
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return text;
        }

        private void Line(string? line)
        {
            // A null line marks the end of a stream, not an empty line of output.
            if (line is null)
            {
                return;
            }

            lock (_output)
            {
                _output.AppendLine(line);
            }

            var at = line.IndexOf(Listening, StringComparison.Ordinal);
            if (at >= 0)
            {
                // The first address wins; TrySetResult ignores a later match where SetResult would
                // throw.
                _address.TrySetResult(line[(at + Listening.Length)..].Trim());
            }
        }
    }

    /// <summary>An X server on a display number nobody else uses, stopped on dispose.</summary>
    private sealed class PrivateScreen : IDisposable
    {
        private readonly Process _xvfb;

        private PrivateScreen(Process xvfb, string display)
        {
            _xvfb = xvfb;
            Display = display;
        }

        public string Display { get; }

        public static PrivateScreen? TryStart()
        {
            if (!OnPath("Xvfb"))
            {
                return null;
            }

            for (int attempt = 0; attempt < 20; attempt++)
            {
                var number = 300 + System.Security.Cryptography.RandomNumberGenerator.GetInt32(3000);
                // A lock file or socket shows that the number, from 300 to 3299, is taken. Another
                // process may still claim it after this check; Xvfb then exits and the loop tries
                // another number.
                if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
                {
                    continue;
                }

                var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { $":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
                {
                    psi.ArgumentList.Add(a);
                }

                var xvfb = Process.Start(psi)!;
                // Both pipes are read all the time, since a full one would block the X server.
                xvfb.BeginOutputReadLine();
                xvfb.BeginErrorReadLine();
                var clock = Stopwatch.StartNew();
                // The socket file appears once the server accepts clients, so the app is not
                // started against a display that is not there yet.
                while (!xvfb.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}") && clock.Elapsed < TimeSpan.FromSeconds(10))
                {
                    Thread.Sleep(50);
                }

                if (!xvfb.HasExited)
                {
                    return new PrivateScreen(xvfb, $":{number}");
                }

                xvfb.Dispose();
            }

            return null;
        }

        public void Dispose()
        {
            if (!_xvfb.HasExited)
            {
                _xvfb.Kill();
                _xvfb.WaitForExit();
            }

            _xvfb.Dispose();
        }
    }
}
