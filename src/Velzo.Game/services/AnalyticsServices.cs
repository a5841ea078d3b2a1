using Newtonsoft.Json;
using Velzo.Engine.Platform;
using Velzo.Foundation;

namespace Velzo.Services;

/// <summary>
/// Analytics events by name with typed parameters. Our stand-in for the analytics service writes
/// one JSON object per line to "analytics.jsonl" in the persistent folder.
/// </summary>
public sealed class AnalyticsServices : ComponentSingleton<AnalyticsServices>
{
    public const string FileName = "analytics.jsonl";

    public bool IsInitialized { get; private set; }

    /// <summary>Every event sent this run, in order (name, parameters).</summary>
    public List<(string Name, IReadOnlyDictionary<string, object?> Parameters)> Sent { get; } = new();

    public void Initialize() => IsInitialized = true;

    public void DeviceInfo(int cpuFrequency, float renderScore, int sysMemory, string deviceId) =>
        Send("DeviceInfo", new Dictionary<string, object?>
        {
            ["CPUFrequency"] = cpuFrequency,
            ["RenderScore"] = renderScore,
            ["SysMemory"] = sysMemory,
            ["DeviceID"] = deviceId,
        });

    public void QualtyLevel(int tier) => Send("QualtyLevel", new Dictionary<string, object?> { ["QualtyLevel"] = tier });

    /// <summary>Sends one event; a write failure is logged once and the event is kept in memory.</summary>
    public void Send(string name, IReadOnlyDictionary<string, object?> parameters)
    {
        Sent.Add((name, parameters));
        var line = JsonConvert.SerializeObject(new { name, time = DateTimeOffset.UtcNow.ToUnixTimeSeconds(), parameters });
        try
        {
            var path = AppPaths.Persistent(FileName);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BLog.LogWarning("analytics write failed: {0}", e.Message);
        }
    }
}
