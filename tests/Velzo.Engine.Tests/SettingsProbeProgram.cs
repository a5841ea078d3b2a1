using System.Globalization;
using Velzo.Engine.Settings;

namespace Velzo.Engine.Tests;

/// <summary>
/// Entry point of the test assembly when run as a plain program, so a test can start a second
/// process over the same settings file: "settings-probe write FILE KEY int|float|string VALUE"
/// or "settings-probe read FILE KEY" (prints the value's kind and text).
/// </summary>
public static class SettingsProbeProgram
{
    public static int Main(string[] args)
    {
        if (args.Length < 4 || args[0] != "settings-probe")
        {
            return 2;
        }

        EngineLog.ConsoleOutput = false;
        var store = new SettingsStore(args[2]);
        var key = args[3];
        switch (args[1])
        {
            case "write" when args.Length == 6:
                switch (args[4])
                {
                    case "int":
                        store.Set(key, int.Parse(args[5], CultureInfo.InvariantCulture));
                        break;
                    case "float":
                        store.Set(key, float.Parse(args[5], CultureInfo.InvariantCulture));
                        break;
                    default:
                        store.Set(key, args[5]);
                        break;
                }

                store.Save();
                return 0;
            case "read":
                Console.Out.Write(store.HasKey(key)
                    ? $"{store.GetInt(key, -1).ToString(CultureInfo.InvariantCulture)}|{store.GetFloat(key, -1f).ToString("R", CultureInfo.InvariantCulture)}|{store.GetString(key, "-")}"
                    : "missing");
                return 0;
            default:
                return 2;
        }
    }
}
