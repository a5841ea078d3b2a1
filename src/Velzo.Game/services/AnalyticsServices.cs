using Newtonsoft.Json;
using Velzo.Engine.Platform;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Services;

/// <summary>
/// Analytics events by name with typed parameters. Our stand-in for the analytics services writes
/// one JSON object per line to "analytics.jsonl" in the persistent folder.
/// </summary>
public sealed partial class AnalyticsServices : ComponentSingleton<AnalyticsServices>
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Set by a loading start, cleared when the level is ready; zone events stay silent meanwhile.</summary>
    public bool IsLoading;

    /// <summary>Real time since start of the last level start sent; -1 when none.</summary>
    public float levelStarttime = -1f;

    public readonly Dictionary<int, string> dicChestNameMap = new();
    public bool IsInitNametMap;

    public bool IsInitialized { get; private set; }

    private bool _writeFailed;

    /// <summary>Every event sent this run, in order (name, parameters by key in order).</summary>
    public List<(string Name, IReadOnlyDictionary<string, object?> Parameters)> Sent { get; } = new();

    /// <summary>Stand-in for the SDK's dependency check: always ready.</summary>
    public void Initialize() => IsInitialized = true;

    /// <summary>The user id of the analytics service; empty until a login gives one.</summary>
    public string UserId { get; private set; } = string.Empty;

    /// <summary>The service's own login event, without parameters; only once it is ready.</summary>
    public void Login(string userId)
    {
        if (!IsInitialized)
        {
            return;
        }

        if (!string.IsNullOrEmpty(userId))
        {
            UserId = userId;
        }

        LogEvent("login");
    }

    public void SignUp() => LogEvent("sign_up");

    /// <summary>The single sending routine: one JSON line with the parameters in order, typed.</summary>
    public void LogEvent(string name, params EventParameter[] parameters)
    {
        // A lone parameter goes as its text (a single number arrives as text); two or more keep their types.
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in parameters)
        {
            map[p.ParamName] = parameters.Length == 1 ? p.ParamValue : p.TypedValue;
        }

        Sent.Add((name, map));
        var line = JsonConvert.SerializeObject(new { name, time = DateTimeOffset.UtcNow.ToUnixTimeSeconds(), parameters = map });
        try
        {
            File.AppendAllText(AppPaths.Persistent(FileName), line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per run: an unwritable folder would otherwise warn at every event.
            if (!_writeFailed)
            {
                _writeFailed = true;
                BLog.LogWarning("analytics write failed: {0}", e.Message);
            }
        }
    }

    public void InitNameMap()
    {
        dicChestNameMap[3010] = "GreenAD";
        dicChestNameMap[3011] = "GreenKey";
        dicChestNameMap[3020] = "PurpleAD";
        dicChestNameMap[3021] = "PurpleKey";
        dicChestNameMap[3110] = "Gold1Diamon";
        dicChestNameMap[3111] = "Gold1key";
        dicChestNameMap[3120] = "Gold10Diamond";
        dicChestNameMap[3121] = "Gold10Key";
        IsInitNametMap = true;
    }

    private float RealTime => World.Time.RealtimeSinceStartup;

    /// <summary>One event parameter: its key, its text and its typed value.</summary>
    public sealed class EventParameter
    {
        public EventParameter(string key, string value)
        {
            ParamName = key;
            ParamValue = value ?? string.Empty;
            TypedValue = ParamValue;
        }

        public EventParameter(string key, long value)
        {
            ParamName = key;
            ParamValue = value.ToString(CultureInfo.InvariantCulture);
            TypedValue = value;
        }

        public EventParameter(string key, double value)
        {
            // Adding 0 turns a rounded -0 into 0, so that its text is "0".
            var rounded = Math.Round(value, 2, MidpointRounding.ToEven) + 0.0;
            ParamName = key;
            ParamValue = rounded.ToString(CultureInfo.InvariantCulture);
            TypedValue = rounded;
        }

        public string ParamName { get; }

        public string ParamValue { get; }

        /// <summary>The value as sent: text, 64-bit integer or double.</summary>
        public object TypedValue { get; }
    }
}
