namespace Velzo.Engine.Platform;

/// <summary>Facts about the machine. Each one is measured on first read and can be set by tests.</summary>
public sealed class DeviceInfo
{
    /// <summary>File in the persistent folder that holds the device id.</summary>
    public const string DeviceIdFile = "device_id.txt";

    private int? _processorMHz;
    private int? _memoryMB;
    private string? _deviceId;
    private bool? _simplifiedChinese;

    /// <summary>Processor frequency in MHz (0 when the machine does not say).</summary>
    public int ProcessorFrequencyMHz
    {
        get => _processorMHz ??= ProbeProcessorMHz();
        set => _processorMHz = value;
    }

    /// <summary>System memory in MB.</summary>
    public int SystemMemoryMB
    {
        get => _memoryMB ??= (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        set => _memoryMB = value;
    }

    /// <summary>A GUID made the first time it is asked for and kept in the persistent folder from then on.</summary>
    public string DeviceId
    {
        get => _deviceId ??= LoadOrCreateDeviceId(AppPaths.Persistent(DeviceIdFile));
        set => _deviceId = value;
    }

    /// <summary>Whether the system's interface language is Simplified Chinese.</summary>
    public bool IsSystemLanguageSimplifiedChinese
    {
        get => _simplifiedChinese ??= IsSimplifiedChinese(CultureInfo.CurrentUICulture);
        set => _simplifiedChinese = value;
    }

    /// <summary>True for zh-Hans and the regions that write it (zh-CN, zh-SG, plain zh); false for zh-Hant, zh-TW, zh-HK, zh-MO.</summary>
    public static bool IsSimplifiedChinese(CultureInfo culture)
    {
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            switch (c.Name)
            {
                case "zh-Hans":
                case "zh-CN":
                case "zh-SG":
                case "zh":
                    return true;
                case "zh-Hant":
                case "zh-TW":
                case "zh-HK":
                case "zh-MO":
                    return false;
            }
        }

        return false;
    }

    internal static string LoadOrCreateDeviceId(string path)
    {
        var text = File.Exists(path) ? AppFiles.ReadText(path)?.Trim() : null;
        if (text != null && Guid.TryParse(text, out var known))
        {
            return known.ToString("D", CultureInfo.InvariantCulture);
        }

        if (text != null)
        {
            EngineLog.Warning($"device id file {path} is not a GUID; making a new one");
        }

        var id = GuidText.New();
        try
        {
            AppFiles.WriteAtomic(path, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"device id could not be stored: {e.Message}");
        }

        return id;
    }

    private static int ProbeProcessorMHz()
    {
        try
        {
            const string maxFreq = "/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq";
            if (File.Exists(maxFreq) && long.TryParse(File.ReadAllText(maxFreq).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var khz))
            {
                return (int)(khz / 1000);
            }

            const string cpuInfo = "/proc/cpuinfo";
            if (File.Exists(cpuInfo))
            {
                foreach (var line in File.ReadLines(cpuInfo))
                {
                    if (!line.StartsWith("cpu MHz", StringComparison.Ordinal))
                    {
                        continue;
                    }

                    int colon = line.IndexOf(':', StringComparison.Ordinal);
                    if (colon > 0 && double.TryParse(line.AsSpan(colon + 1).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var mhz))
                    {
                        return (int)Math.Round(mhz);
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unknown frequency.
        }

        return 0;
    }
}
