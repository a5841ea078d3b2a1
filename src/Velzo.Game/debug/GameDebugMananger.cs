using Velzo.Foundation;

namespace Velzo.Debugging;

/// <summary>
/// The console's parser: one command "Name(numbers)" at a time, dispatched through the command
/// table of <see cref="CommandMethod"/> by its exact name.
/// </summary>
public sealed partial class GameDebugMananger : Singleton<GameDebugMananger>
{
    public const string CommandError = "GM指令出错，command：";

    private CommandMethod? _methodClassObject;

    /// <summary>The one command set, made on the first command.</summary>
    public CommandMethod MethodClassObject => _methodClassObject ??= new CommandMethod();

    /// <summary>Parses and runs one command; a malformed one logs or does nothing.</summary>
    public void ReceiveCommand(string? text)
    {
        var cleaned = Clean(text ?? string.Empty);
        int open = cleaned.IndexOf('(', StringComparison.Ordinal);
        if (open <= 0)
        {
            BLog.LogError(CommandError + cleaned);
            return;
        }

        var name = cleaned[..open];

        // The last character is taken for the closing bracket, whatever it is.
        int length = cleaned.Length - open - 2;
        var argText = length > 0 ? cleaned.Substring(open + 1, length) : string.Empty;
        if (argText.Length == 0)
        {
            MethodClassObject.Run(name, null);
            return;
        }

        var parts = argText.Split(',');
        var numbers = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]))
            {
                return;
            }
        }

        MethodClassObject.Run(name, numbers);
    }

    /// <summary>The text without line feeds, spaces, tabs and carriage returns.</summary>
    public static string Clean(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (c is not ('\n' or ' ' or '\t' or '\r'))
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }
}
