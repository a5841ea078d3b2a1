namespace Velzo.Foundation;

// Folding of repeated warnings and errors on their way to the console and the log file: a text is
// written once, then its repeats within the window are only counted; the first one after the window
// is written with the count held back, so a flood costs one line per window.
public static partial class BLog
{
    /// <summary>Seconds (unscaled game time) during which a repeated warning or error is only counted.</summary>
    public const float RepeatWindow = 10f;

    /// <summary>Times a text is written within a window before its repeats are only counted.</summary>
    public const int WrittenBeforeFolding = 1;

    // Texts tracked at once per world; older finished windows are dropped past this.
    private const int MaxTrackedTexts = 512;

    /// <summary>The text a repeat is written with, standing for itself and <paramref name="held"/> held back.</summary>
    public static string RepeatLine(string message, int held) =>
        message + " … repeated " + held.ToString(CultureInfo.InvariantCulture) + " times in the last " + RepeatWindow.ToString(CultureInfo.InvariantCulture) + " s";

    // False when the message is a repeat to hold back; otherwise the text to write.
    private static bool PassRepeat(ref string message, BLogLevel level)
    {
        if (level == BLogLevel.Log || !World.HasCurrent)
        {
            return true;
        }

        var world = World.Current;
        var seen = world.GetOrAddService(static _ => new Repeats());
        double now = world.Time.UnscaledTimeAsDouble;
        lock (seen)
        {
            var key = (level, message);
            if (!seen.ByText.TryGetValue(key, out var entry))
            {
                if (seen.ByText.Count >= MaxTrackedTexts)
                {
                    seen.DropFinished(now);
                }

                seen.ByText[key] = new RepeatEntry { WindowStart = now, Written = 1 };
                return true;
            }

            if (now - entry.WindowStart >= RepeatWindow)
            {
                int held = entry.Held;
                entry.WindowStart = now;
                entry.Held = 0;
                if (held == 0)
                {
                    // A quiet window: the text starts afresh.
                    entry.Written = 1;
                    return true;
                }

                message = RepeatLine(message, held);
                return true;
            }

            if (entry.Written < WrittenBeforeFolding)
            {
                entry.Written++;
                return true;
            }

            entry.Held++;
            return false;
        }
    }

    private sealed class RepeatEntry
    {
        public double WindowStart;
        public int Written;
        public int Held;
    }

    private sealed class Repeats
    {
        public readonly Dictionary<(BLogLevel, string), RepeatEntry> ByText = new();

        public void DropFinished(double now)
        {
            var done = new List<(BLogLevel, string)>();
            foreach (var (key, entry) in ByText)
            {
                if (now - entry.WindowStart >= RepeatWindow)
                {
                    done.Add(key);
                }
            }

            foreach (var key in done)
            {
                ByText.Remove(key);
            }

            // Every text is still in its window: start over rather than grow.
            if (ByText.Count >= MaxTrackedTexts)
            {
                ByText.Clear();
            }
        }
    }
}
