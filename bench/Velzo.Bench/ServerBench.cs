/*
 * Starts a game server inside this process on a throwaway data folder and times its answers over
 * HTTP. Run logs in once for the bearer token that the later requests carry, plays untimed rounds,
 * then times each burst and each lone request in turn and prints p50 and p99 of both series. Every
 * request passes through Send, which throws on a failed answer, so a broken endpoint ends the run
 * instead of entering the figures.
 */
using System.Diagnostics;
using System.Text;
using Velzo.GameServer;

namespace Velzo.Bench;

/// <summary>
/// The local game server on the real loopback socket: the lobby hub's refresh (ten requests sent at
/// once) timed to its last answer, beside one lone user-info request.
/// </summary>
public static class ServerBench
{
    private const int Rounds = 200;
    private const int WarmRounds = 20;

    /// <summary>
    /// A null body sends the POST with no content at all. The array order is the order in which the
    /// requests of a burst are started.
    /// </summary>
    private static readonly (string Path, string? Body)[] Burst =
    [
        ("/api/task/detail", "{\"taskType\":1}"),
        ("/api/task/detail", "{\"taskType\":3}"),
        ("/api/task/detail", "{\"taskType\":5}"),
        ("/api/task/detail", "{\"taskType\":4}"),
        ("/api/medal/detail", null),
        ("/api/afk/check", null),
        ("/api/activity/list", null),
        ("/api/task/detail", "{\"taskType\":10}"),
        ("/api/user/item/list", null),
        ("/api/user/info", null),
    ];

    public static async Task<int> Run()
    {
        // A fresh name per run keeps runs from reading each other's data; the finally block
        // removes the folder.
        var folder = Path.Combine(Path.GetTempPath(), "velzo-server-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it works in.
            await using var host = await GameServerHost.StartAsync(new GameServerOptions
            {
                DataFolder = folder,
                ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
            });
            using var http = new HttpClient { BaseAddress = new Uri(host.Address) };
            var login = await Send(http, "/api/user-login", "{\"username\":\"bench\",\"password\":\"907153\"}", null);
            var token = System.Text.Json.JsonDocument.Parse(login).RootElement.GetProperty("data").GetProperty("token").GetString()!;

            for (int i = 0; i < WarmRounds; i++)
            {
                await Task.WhenAll(Burst.Select(r => Send(http, r.Path, r.Body, token)));
                await Send(http, "/api/user/info", null, token);
            }

            var bursts = new double[Rounds];
            var lone = new double[Rounds];
            for (int i = 0; i < Rounds; i++)
            {
                var sw = Stopwatch.StartNew();
                // WhenAll enumerates the lazy Select and so starts each Send without waiting for
                // the one before; the elapsed time ends with the slowest answer.
                await Task.WhenAll(Burst.Select(r => Send(http, r.Path, r.Body, token)));
                bursts[i] = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                await Send(http, "/api/user/info", null, token);
                lone[i] = sw.Elapsed.TotalMilliseconds;
            }

            Console.WriteLine($"server, loopback: hub burst of {Burst.Length} to the last answer p50 {Percentile(bursts, 50):F2} ms, p99 {Percentile(bursts, 99):F2} ms; " +
                              $"lone user info p50 {Percentile(lone, 50):F2} ms, p99 {Percentile(lone, 99):F2} ms ({Rounds} rounds, load {LoadAverage()})");
            return 0;
        }
        finally
        {
            // A folder that cannot be deleted because of an IOException is left behind, so cleanup
            // does not hide the result or an earlier exception.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static async Task<string> Send(HttpClient http, string path, string? body, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path);
        if (body != null)
        {
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        }

        if (token != null)
        {
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        }

        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // Success needs both a 2xx status and a body that starts with exactly these characters, so
        // even a space after the colon would count as a failure.
        if (!response.IsSuccessStatusCode || !text.StartsWith("{\"code\":0", StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"{path}: HTTP {(int)response.StatusCode} {text}");
        }

        return text;
    }

    private static double Percentile(double[] values, int p)
    {
        // Nearest rank on a sorted copy: with 200 values p50 takes index 99 and p99 index 197. The
        // clamp keeps p = 0 at index 0; an empty array is not supported.
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    private static string LoadAverage()
    {
        try
        {
            // The first field is the one-minute load. Where the file does not exist, the
            // missing-file exception is an IOException and gives "?".
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
    }
}
