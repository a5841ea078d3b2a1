/*
 * Queues text labels for one frame and, separately, splits rich text into styled runs. Draw
 * appends to a list that Labels exposes and Clear empties. Parse is static and does not touch that
 * queue: it scans the text once, collecting plain characters in a buffer, and flushes the buffer
 * as a run whenever a valid tag is about to change the style. TryTag splits a tag into name and
 * value.
 */
namespace Velzo.Engine.Rendering;

/// <summary>A run of text with one style, from a label's rich-text tags.</summary>
public readonly record struct TextRun(string Text, Color Color, float Size, bool Bold);

/// <summary>A label queued for this frame at a pixel position (bottom-left origin).</summary>
public readonly record struct Label(string Text, Vector2 Position, float Size, Color Color);

/// <summary>
/// Immediate text drawn over the frame (FPS, debug overlay). Queued during the frame, drawn by the
/// window, cleared when the next frame starts.
/// </summary>
public sealed class LabelPass
{
    private readonly List<Label> _labels = new();

    /// <summary>
    /// This is a live view of the queue, so its contents vanish on Clear; copy them to keep them
    /// longer.
    /// </summary>
    public IReadOnlyList<Label> Labels => _labels;

    public void Draw(string text, Vector2 position, float size, Color color) => _labels.Add(new Label(text, position, size, color));

    public void Clear() => _labels.Clear();

    /// <summary>
    /// Splits <paramref name="text"/> at &lt;color=#rrggbb[aa]&gt;, &lt;b&gt; and &lt;size=N&gt; tags (and
    /// their closing forms) into styled runs. Unknown or broken tags stay as text.
    /// </summary>
    public static void Parse(string text, Color color, float size, List<TextRun> runs)
    {
        // The caller's list is reused, and runs left from an earlier call are dropped.
        runs.Clear();
        // Each stack holds the outer values to restore on a closing tag. Colour, size and bold are
        // tracked apart, so their tags may overlap without being properly nested.
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int bold = 0;
        var sb = new System.Text.StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), out var tag, out var value))
                {
                    bool handled = true;
                    Color newColor = color;
                    float newSize = size;
                    // The labels share one body, and a tag whose guard fails drops to default. A
                    // closing tag with nothing open therefore stays as text, and the pops below
                    // never meet an empty stack.
                    switch (tag)
                    {
                        case "color" when Color.TryParseLoose(value, out newColor):
                        case "size" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out newSize):
                        case "b":
                        case "/color" when colors.Count > 0:
                        case "/size" when sizes.Count > 0:
                        case "/b" when bold > 0:
                            break;
                        default:
                            handled = false;
                            break;
                    }

                    if (handled)
                    {
                        // Must run before the style changes, since the buffered text belongs to
                        // the old style: "a<b>c" gives "a" plain, then "c" bold.
                        Flush(sb, runs, color, size, bold > 0);
                        switch (tag)
                        {
                            case "color":
                                colors.Push(color);
                                color = newColor;
                                break;
                            case "size":
                                sizes.Push(size);
                                size = newSize;
                                break;
                            case "b":
                                bold++;
                                break;
                            case "/color":
                                color = colors.Pop();
                                break;
                            case "/size":
                                size = sizes.Pop();
                                break;
                            // Only "/b" gets here, as the first switch has turned away all other
                            // names.
                            default:
                                bold--;
                                break;
                        }

                        i = close + 1;
                        continue;
                    }
                }
            }

            // For a rejected tag only the '<' is taken as text and scanning resumes right after
            // it, so in "<x<b>" the inner "<b>" still works.
            sb.Append(text[i]);
            i++;
        }

        Flush(sb, runs, color, size, bold > 0);
    }

    private static bool TryTag(ReadOnlySpan<char> body, out string tag, out string value)
    {
        int eq = body.IndexOf('=');
        // The name ignores case and outer spaces, and the value also loses surrounding quotes, so
        // <Size = "20"> reads as size and 20.
        tag = (eq < 0 ? body : body[..eq]).Trim().ToString().ToLowerInvariant();
        value = eq < 0 ? string.Empty : body[(eq + 1)..].Trim().Trim('"').ToString();
        return tag.Length > 0;
    }

    private static void Flush(System.Text.StringBuilder sb, List<TextRun> runs, Color color, float size, bool bold)
    {
        // Adjacent tags leave the buffer empty, and no empty run is added for them.
        if (sb.Length == 0)
        {
            return;
        }

        runs.Add(new TextRun(sb.ToString(), color, size, bold));
        sb.Clear();
    }
}
