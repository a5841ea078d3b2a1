/*
 * Turns a source string into placed, styled runs and draws them. Setters that go through Set, and
 * resizes from outside, only mark the cached layout dirty; reading Runs or ShownText, calling
 * Layout or drawing then rebuilds it. EnsureLayout first tries a one-line fast path; otherwise it
 * fills template variables, splits tags and newlines into pieces, wraps them, shrinks or cuts
 * them, resizes the object and places the runs. Widths come from UiConfig.Measurer, the same
 * source for layout and per-glyph drawing. The typing effect raises VisibleCharacters from a
 * repeating timer, so each step causes a new layout.
 */
using System.Text;

namespace Velzo.Engine.UI;

/// <summary>Measures text for layout; the desktop replaces the estimate with its font's metrics.</summary>
public interface IUiTextMeasurer
{
    /// <summary>
    /// Layout adds up the widths of separate pieces and single characters and multiplies them when
    /// shrinking, so it expects widths that add up and grow in proportion to fontSize.
    /// </summary>
    float MeasureWidth(string text, float fontSize, string? font);
}

/// <summary>A font-free estimate: CJK glyphs one em wide, others a little over half.</summary>
public sealed class UiEstimateMeasurer : IUiTextMeasurer
{
    public float MeasureWidth(string text, float fontSize, string? font)
    {
        float w = 0f;
        foreach (var ch in text)
        {
            // At size 20, "A 中" gives 11 + 6 + 20 = 37. The font argument plays no part in the
            // estimate.
            w += ch >= 0x2E80 ? fontSize : ch == ' ' ? fontSize * 0.3f : fontSize * 0.55f;
        }

        return w;
    }
}

/// <summary>One styled piece of a laid-out text line.</summary>
public readonly record struct UiTextRun(string Text, float X, float Y, float FontSize, UiColor Color, bool Bold, int FirstChar);

/// <summary>
/// Text with optional rich tags (&lt;color=#RRGGBB|name&gt;, &lt;b&gt;, &lt;size=n&gt;) and template
/// variables ({name} and {name=default}). Layout is cached and redone only when something changes.
/// </summary>
public class UiText : UiObject
{
    /// <summary>
    /// One-character strings shared by all texts, so measuring and drawing glyph by glyph does not
    /// allocate a string each time.
    /// </summary>
    private static readonly Dictionary<char, string> CharStrings = new();
    /// <summary>
    /// Cleared and refilled by each layout, and handed out by Runs as the same list, so a reference
    /// kept by a caller changes with the next layout.
    /// </summary>
    private readonly List<UiTextRun> _runs = new();
    /// <summary>
    /// Stays null until the first SetVar; ApplyTemplate treats null as no values set.
    /// </summary>
    private Dictionary<string, string>? _vars;
    private string _source = string.Empty;
    private string _shown = string.Empty;
    /// <summary>
    /// True while the runs may not match the inputs. It starts true so that the first read builds a
    /// layout.
    /// </summary>
    private bool _dirty = true;
    private float _fontSize = 24f;
    private UiColor _color = UiColor.White;
    private UiAlign _align;
    private UiVerticalAlign _valign;
    private UiAutoSize _autoSize;
    private bool _ellipsis;
    private bool _rich;
    private int _visibleChars = -1;
    private string? _font;
    /// <summary>
    /// Set only around layout's own SetSize calls, so that OnSizeChanged can tell them from a
    /// resize by someone else.
    /// </summary>
    private bool _inLayout;
    private float _shrink = 1f;
    private bool _wrap;

    /// <summary>The authored or set text, before templates and tags.</summary>
    public override string? Text
    {
        get => _source;
        set
        {
            // Null is stored as an empty string, so the rest of the class can use the source
            // without null checks.
            value ??= string.Empty;
            if (_source != value)
            {
                _source = value;
                _dirty = true;
            }
        }
    }

    /// <summary>The text with template variables filled in and tags removed.</summary>
    public string ShownText
    {
        get
        {
            EnsureLayout();
            return _shown;
        }
    }

    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    /// <summary>
    /// The colour is stored in each run, so a change needs a new layout even though no width moves.
    /// </summary>
    public override UiColor Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    public UiAlign Align
    {
        get => _align;
        set => Set(ref _align, value);
    }

    public UiVerticalAlign VerticalAlign
    {
        get => _valign;
        set => Set(ref _valign, value);
    }

    /// <summary>
    /// Both fits the object to the text, Height keeps the width and wraps, and Shrink keeps the
    /// object and scales the text down. Because the first two call SetSize during layout, reading
    /// Runs or ShownText can resize the object.
    /// </summary>
    public UiAutoSize AutoSize
    {
        get => _autoSize;
        set => Set(ref _autoSize, value);
    }

    /// <summary>Cuts a line that does not fit and ends it with "…".</summary>
    public bool Ellipsis
    {
        get => _ellipsis;
        set => Set(ref _ellipsis, value);
    }

    /// <summary>Reads rich tags; otherwise they show as typed.</summary>
    public bool Rich
    {
        get => _rich;
        set => Set(ref _rich, value);
    }

    public bool Bold { get; set; }

    /// <summary>Breaks lines at the text's width (always with auto-size by height).</summary>
    public bool WordWrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    private bool WrapsLines => _wrap || _autoSize == UiAutoSize.Height;

    public UiColor OutlineColor { get; set; } = UiColor.Black;

    public float OutlineSize { get; set; }

    /// <summary>Font family name; null uses the global default.</summary>
    public string? Font
    {
        get => _font;
        set => Set(ref _font, value);
    }

    /// <summary>Fills {name} variables from <see cref="SetVar"/> values.</summary>
    public bool TemplateVars { get; set; }

    /// <summary>Characters shown (the typing effect); -1 shows all.</summary>
    public int VisibleCharacters
    {
        get => _visibleChars;
        set => Set(ref _visibleChars, value);
    }

    /// <summary>Moves each glyph (index, laid-out position → drawn position), for curved text.</summary>
    public Func<int, Vector2, Vector2>? GlyphPositionHook { get; set; }

    public IReadOnlyList<UiTextRun> Runs
    {
        get
        {
            EnsureLayout();
            return _runs;
        }
    }

    /// <summary>Width of the laid-out text (its widest line).</summary>
    public float TextWidth { get; private set; }

    /// <summary>
    /// Holds the result of the last layout; reading it does not run one, so call Layout first after
    /// a change. TextWidth and LineCount behave the same way.
    /// </summary>
    public float TextHeight { get; private set; }

    /// <summary>
    /// Includes empty lines: "a\n" counts as 2, and an empty text as 1.
    /// </summary>
    public int LineCount { get; private set; }

    /// <summary>
    /// Writes and marks dirty only on a real change, so assigning the same value every frame keeps
    /// the cached layout.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _dirty = true;
        }
    }

    /// <summary>
    /// Alignment, wrapping, shrinking and cutting depend on the size, so an outside resize voids
    /// the layout. Layout's own resize must not, or an auto-sized text could mark itself dirty
    /// again while being laid out.
    /// </summary>
    protected override void OnSizeChanged(float dw, float dh)
    {
        if (!_inLayout)
        {
            _dirty = true;
        }
    }

    // ---------------------------------------------------------------- template

    /// <summary>Sets a template variable; it shows after <see cref="FlushVars"/>.</summary>
    public UiText SetVar(string name, string value)
    {
        // The layout is not marked dirty here, so several variables can be set at the cost of one
        // layout after FlushVars.
        TemplateVars = true;
        _vars ??= new Dictionary<string, string>(StringComparer.Ordinal);
        _vars[name] = value;
        return this;
    }

    public void FlushVars() => _dirty = true;

    public void ClearVars()
    {
        // TemplateVars stays on, so placeholders now show their default, or nothing when they have
        // none.
        _vars?.Clear();
        _dirty = true;
    }

    /// <summary>Gives another text this one's source and variables.</summary>
    public void CopyTemplateTo(UiText other)
    {
        other.Text = _source;
        other.TemplateVars = TemplateVars;
        // A copy, so a later SetVar on one text does not reach the other.
        other._vars = _vars == null ? null : new Dictionary<string, string>(_vars, StringComparer.Ordinal);
        // The Text setter ignores an equal source, so changed variables alone would not trigger a
        // layout without this.
        other._dirty = true;
    }

    /// <summary>
    /// Replaces each {name} in one pass; inserted values are not scanned again. With hp set to 7
    /// and max unset, "HP {hp=10}/{max}" becomes "HP 7/"; with hp unset too it becomes "HP 10/". A
    /// name is matched exactly, with case and spaces.
    /// </summary>
    internal static string ApplyTemplate(string source, Dictionary<string, string>? vars)
    {
        if (source.IndexOf('{', StringComparison.Ordinal) < 0)
        {
            return source;
        }

        var sb = new StringBuilder(source.Length + 16);
        int i = 0;
        while (i < source.Length)
        {
            int open = source.IndexOf('{', i);
            int close = open < 0 ? -1 : source.IndexOf('}', open + 1);
            // Without a complete pair of braces ahead, the rest is copied as typed, so an unclosed
            // "{" stays visible.
            if (open < 0 || close < 0)
            {
                sb.Append(source, i, source.Length - i);
                break;
            }

            sb.Append(source, i, open - i);
            var body = source.AsSpan(open + 1, close - open - 1);
            int eq = body.IndexOf('=');
            var name = (eq < 0 ? body : body[..eq]).ToString();
            if (vars != null && vars.TryGetValue(name, out var v))
            {
                sb.Append(v);
            }
            else if (eq >= 0)
            {
                sb.Append(body[(eq + 1)..]);
            }

            i = close + 1;
        }

        return sb.ToString();
    }

    // ---------------------------------------------------------------- layout

    private readonly record struct Style(float Size, UiColor Color, bool Bold);

    private void EnsureLayout()
    {
        if (!_dirty)
        {
            return;
        }

        _dirty = false;
        // The fast path changes nothing when it returns false, so the full path starts from the
        // same state.
        if (TryLayoutPlain())
        {
            return;
        }

        // Variables are filled in before tags are read, so with Rich on a variable's value can
        // itself contain tags.
        var text = TemplateVars ? ApplyTemplate(_source, _vars) : _source;
        var measurer = UiConfig.Measurer;
        var font = UiConfig.ResolveFont(_font ?? UiConfig.DefaultFont);
        _runs.Clear();

        // Split into styled pieces per line.
        var pieces = new List<(string Text, Style Style, int Line)>();
        var styles = new Stack<Style>();
        var style = new Style(_fontSize, _color, Bold);
        var plain = new StringBuilder();
        var piece = new StringBuilder();
        int line = 0;
        // Closes the buffered characters with the current style and line, so it must run before
        // either changes; otherwise text before a tag would take the style after it. An empty
        // buffer adds no piece.
        void Flush()
        {
            if (piece.Length > 0)
            {
                pieces.Add((piece.ToString(), style, line));
                piece.Clear();
            }
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (_rich && ch == '<' && TryTag(text, i, out int end, out var tag))
            {
                Flush();
                if (tag.StartsWith('/'))
                {
                    // A closing tag ends the latest open one, whatever its name. A surplus one
                    // falls back to the text's own style.
                    style = styles.Count > 0 ? styles.Pop() : new Style(_fontSize, _color, Bold);
                }
                else
                {
                    // Pushed even when the value below fails to parse, because the closing tag
                    // will pop once either way.
                    styles.Push(style);
                    if (tag == "b")
                    {
                        style = style with { Bold = true };
                    }
                    else if (tag.StartsWith("color=", StringComparison.Ordinal) && UiColor.TryParse(tag[6..], out var c))
                    {
                        style = style with { Color = c };
                    }
                    else if (tag.StartsWith("size=", StringComparison.Ordinal) && float.TryParse(tag[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out var s))
                    {
                        style = style with { Size = s };
                    }
                }

                i = end;
                continue;
            }

            if (ch == '\n')
            {
                Flush();
                line++;
                plain.Append(ch);
                i++;
                continue;
            }

            // The count covers the characters before this one, without newlines. With a limit of
            // 2, "a\nbc" shows "a" and "b" and hides "c". Hidden characters still go into plain,
            // so ShownText is complete at any limit.
            if (_visibleChars < 0 || CountVisible(plain) < _visibleChars)
            {
                piece.Append(ch);
            }

            plain.Append(ch);
            i++;
        }

        Flush();
        _shown = plain.ToString();
        LineCount = line + 1;
        // With no width yet, nearly every character would land on a line of its own, so wrapping
        // waits for a positive width.
        if (WrapsLines && Width > 0f)
        {
            pieces = Wrap(pieces, measurer, font, out int lines);
            LineCount = lines;
        }

        // Measure, shrink or cut, then place.
        _shrink = 1f;
        var lineWidths = new float[LineCount];
        var lineHeights = new float[LineCount];
        float lineGap = UiConfig.LineSpacing;
        // Each line starts at the base font's height, so empty lines keep their space and a line
        // of small runs does not become lower than the others.
        for (int li = 0; li < LineCount; li++)
        {
            lineHeights[li] = _fontSize * lineGap;
        }

        foreach (var p in pieces)
        {
            lineWidths[p.Line] += measurer.MeasureWidth(p.Text, p.Style.Size, font);
            lineHeights[p.Line] = MathF.Max(lineHeights[p.Line], p.Style.Size * lineGap);
        }

        float maxW = 0f;
        float totalH = 0f;
        for (int li = 0; li < LineCount; li++)
        {
            maxW = MathF.Max(maxW, lineWidths[li]);
            totalH += lineHeights[li];
        }

        if (_autoSize == UiAutoSize.Shrink && maxW > 0f && (maxW > Width || totalH > Height))
        {
            // The tighter axis decides. For a 100 by 30 object and a 200 by 24 text this is
            // min(0.5, 1.25) = 0.5. Widths already measured are multiplied by the factor instead
            // of being measured again.
            _shrink = MathF.Min(Width / maxW, Height / MathF.Max(1f, totalH));
        }

        // The pattern covers both None and Height before the && applies, so all three conditions
        // must hold. Cutting changes the line widths, which is why maxW is computed anew.
        if (_ellipsis && _autoSize is UiAutoSize.None or UiAutoSize.Height && maxW > Width)
        {
            CutWithEllipsis(pieces, lineWidths, measurer, font);
            maxW = 0f;
            foreach (var w in lineWidths)
            {
                maxW = MathF.Max(maxW, w);
            }
        }

        TextWidth = maxW * _shrink;
        TextHeight = totalH * _shrink;
        // The object is resized before anything is placed, because the alignment below reads the
        // final Width and Height.
        _inLayout = true;
        if (_autoSize == UiAutoSize.Both)
        {
            SetSize(MathF.Ceiling(TextWidth), MathF.Ceiling(TextHeight));
        }
        else if (_autoSize == UiAutoSize.Height)
        {
            SetSize(Width, MathF.Ceiling(TextHeight));
        }

        _inLayout = false;

        float y = _valign switch { UiVerticalAlign.Middle => (Height - TextHeight) / 2f, UiVerticalAlign.Bottom => Height - TextHeight, _ => 0f };
        int pi = 0;
        int charIndex = 0;
        for (int li = 0; li < LineCount; li++)
        {
            float lw = lineWidths[li] * _shrink;
            float x = _align switch { UiAlign.Center => (Width - lw) / 2f, UiAlign.Right => Width - lw, _ => 0f };
            float lh = lineHeights[li] * _shrink;
            // One forward index serves all lines, which works only while pieces stay in ascending
            // line order; Wrap and CutWithEllipsis both keep that order.
            while (pi < pieces.Count && pieces[pi].Line == li)
            {
                var p = pieces[pi++];
                float size = p.Style.Size * _shrink;

                // Runs sit on a shared baseline: a smaller run drops to the line's bottom.
                float ry = y + lh - (size * lineGap) + ((size * (lineGap - 1f)) / 2f);
                _runs.Add(new UiTextRun(p.Text, x, ry, size, p.Style.Color, p.Style.Bold, charIndex));
                charIndex += p.Text.Length;
                x += measurer.MeasureWidth(p.Text, p.Style.Size, font) * _shrink;
            }

            y += lh;
        }
    }

    /// <summary>Breaks lines wider than the text: after the last space when there is one, else between characters (CJK).</summary>
    private List<(string Text, Style Style, int Line)> Wrap(List<(string Text, Style Style, int Line)> pieces, IUiTextMeasurer measurer, string font, out int lineCount)
    {
        var result = new List<(string, Style, int)>(pieces.Count + 4);
        int outLine = 0;
        int lastSource = pieces.Count > 0 ? pieces[0].Line : 0;
        float x = 0f;
        foreach (var (text, style, srcLine) in pieces)
        {
            if (srcLine != lastSource)
            {
                // Adds the gap between source lines, so blank lines between two pieces survive on
                // top of the lines added by wrapping.
                outLine += srcLine - lastSource;
                lastSource = srcLine;
                x = 0f;
            }

            int start = 0;
            int lastSpace = -1;
            for (int i = 0; i < text.Length; i++)
            {
                float w = measurer.MeasureWidth(CharString(text[i]), style.Size, font);
                // A break needs something on the line already, so a glyph wider than the whole
                // text still gets placed instead of breaking forever.
                if (x + w > Width && (x > 0f || i > start))
                {
                    // At size 10 and width 20 with the estimate, "ab cd" reaches 19.5 at "c" and
                    // overflows at "d". The last space is at index 2, so the cut is 3: "ab" ends
                    // the line and "cd" starts the next with x = 11.
                    int cut = lastSpace >= start ? lastSpace + 1 : i;
                    if (cut == start && x == 0f)
                    {
                        cut = i;
                    }

                    result.Add((text[start..cut].TrimEnd(), style, outLine));
                    outLine++;
                    start = cut;
                    while (start < text.Length && text[start] == ' ')
                    {
                        start++;
                    }

                    // The new line already holds the characters from start to i, so their width is
                    // carried over. It is 0 when the overflowing character was itself a skipped
                    // space.
                    x = start < i + 1 ? measurer.MeasureWidth(text[start..(i + 1)], style.Size, font) : 0f;
                    lastSpace = -1;
                    continue;
                }

                if (text[i] == ' ')
                {
                    lastSpace = i;
                }

                x += w;
            }

            if (start < text.Length)
            {
                result.Add((text[start..], style, outLine));
            }
        }

        // When a piece's first character does not fit behind an earlier piece, the cut leaves an
        // empty entry that only moved the text to the next line.
        result.RemoveAll(p => p.Item1.Length == 0);
        // LineCount still holds the number of source lines here, so trailing blank lines, which
        // have no pieces, are still counted.
        lineCount = Math.Max(LineCount, outLine + 1);
        return result;
    }

    /// <summary>One line, no tags or variables, nothing to cut: laid out without allocating.</summary>
    private bool TryLayoutPlain()
    {
        if (_rich || TemplateVars || _visibleChars >= 0 || _source.Contains('\n', StringComparison.Ordinal))
        {
            return false;
        }

        var font = UiConfig.ResolveFont(_font ?? UiConfig.DefaultFont);
        float w = UiConfig.Measurer.MeasureWidth(_source, _fontSize, font);
        float h = _fontSize * UiConfig.LineSpacing;
        // Overflow alone does not rule out the fast path: the text may simply stick out, or the
        // object may grow with auto-size Both. Only wrapping, cutting or shrinking needs the full
        // path.
        bool overflow = w > Width || h > Height;
        if ((w > Width && WrapsLines) || (overflow && ((_ellipsis && _autoSize is UiAutoSize.None or UiAutoSize.Height) || _autoSize == UiAutoSize.Shrink)))
        {
            return false;
        }

        _runs.Clear();
        _shown = _source;
        _shrink = 1f;
        LineCount = 1;
        TextWidth = w;
        TextHeight = h;
        _inLayout = true;
        if (_autoSize == UiAutoSize.Both)
        {
            SetSize(MathF.Ceiling(w), MathF.Ceiling(h));
        }
        else if (_autoSize == UiAutoSize.Height)
        {
            SetSize(Width, MathF.Ceiling(h));
        }

        _inLayout = false;
        // An empty text has no run but keeps one line's height, so an auto-sized object does not
        // collapse to zero height.
        if (_source.Length > 0)
        {
            float x = _align switch { UiAlign.Center => (Width - w) / 2f, UiAlign.Right => Width - w, _ => 0f };
            float y = _valign switch { UiVerticalAlign.Middle => (Height - h) / 2f, UiVerticalAlign.Bottom => Height - h, _ => 0f };
            _runs.Add(new UiTextRun(_source, x, y, _fontSize, _color, Bold, 0));
        }

        return true;
    }

    /// <summary>
    /// Newlines do not count, matching the total that the typing effect computes.
    /// </summary>
    private static int CountVisible(StringBuilder plain)
    {
        int n = 0;
        for (int i = 0; i < plain.Length; i++)
        {
            if (plain[i] != '\n')
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Shortens each line that is too wide and updates its entry in lineWidths. Pieces are kept
    /// whole while they and the dots fit; the first that does not is trimmed and gets the dots, and
    /// later pieces on that line are emptied.
    /// </summary>
    private void CutWithEllipsis(List<(string Text, Style Style, int Line)> pieces, float[] lineWidths, IUiTextMeasurer measurer, string font)
    {
        const string dots = "…";
        for (int li = 0; li < lineWidths.Length; li++)
        {
            if (lineWidths[li] <= Width)
            {
                continue;
            }

            float used = 0f;
            bool cut = false;
            for (int pi = 0; pi < pieces.Count; pi++)
            {
                var p = pieces[pi];
                if (p.Line != li)
                {
                    continue;
                }

                if (cut)
                {
                    pieces[pi] = (string.Empty, p.Style, li);
                    continue;
                }

                float dotsW = measurer.MeasureWidth(dots, p.Style.Size, font);
                float w = measurer.MeasureWidth(p.Text, p.Style.Size, font);
                if (used + w <= Width - dotsW)
                {
                    used += w;
                    continue;
                }

                int n = p.Text.Length;
                // With width 100 and dots 11 wide, 89 remains for text: twelve letters of 11 are
                // trimmed to eight (88), and the line ends at 99. If no character fits, only the
                // dots remain.
                while (n > 0 && used + measurer.MeasureWidth(p.Text[..n], p.Style.Size, font) > Width - dotsW)
                {
                    n--;
                }

                var t = p.Text[..n] + dots;
                pieces[pi] = (t, p.Style, li);
                used += measurer.MeasureWidth(t, p.Style.Size, font);
                cut = true;
            }

            lineWidths[li] = used;
        }

        // Emptied pieces are removed only now, since removing them inside the loop would shift the
        // indexes it walks.
        pieces.RemoveAll(p => p.Text.Length == 0);
    }

    /// <summary>
    /// Reports whether a known tag starts at this "&lt;" and gives the index just past its "&gt;".
    /// On false the caller prints the "&lt;" as an ordinary character.
    /// </summary>
    private static bool TryTag(string text, int at, out int end, out string tag)
    {
        end = text.IndexOf('>', at + 1);
        tag = string.Empty;
        if (end < 0)
        {
            return false;
        }

        tag = text.Substring(at + 1, end - at - 1);
        end++;
        // Only the form is checked, so "color=" with an unreadable value is still swallowed as a
        // tag and leaves the style unchanged.
        return tag is "b" or "/b" or "/color" or "/size"
            || tag.StartsWith("color=", StringComparison.Ordinal)
            || tag.StartsWith("size=", StringComparison.Ordinal);
    }

    internal override void Draw(UiDrawList list, in Matrix3x2 m, float alpha, bool grayed)
    {
        EnsureLayout();
        var font = UiConfig.ResolveFont(_font ?? UiConfig.DefaultFont);
        foreach (var r in _runs)
        {
            var color = (grayed ? r.Color.ToGray() : r.Color).WithAlpha(alpha);
            if (GlyphPositionHook == null)
            {
                AddRun(list, m, r.X, r.Y, r.Text, r, color, font);
                continue;
            }

            float x = r.X;
            var measurer = UiConfig.Measurer;
            for (int i = 0; i < r.Text.Length; i++)
            {
                var glyph = CharString(r.Text[i]);
                // The hook gets an index that runs on across runs and lines, and its result
                // affects only drawing, not the stored runs. The advance below uses the laid-out
                // x, so moving one glyph does not push the next.
                var pos = GlyphPositionHook(r.FirstChar + i, new Vector2(x, r.Y));
                AddRun(list, m, pos.X, pos.Y, glyph, r, color, font);
                x += measurer.MeasureWidth(glyph, r.FontSize, font);
            }
        }
    }

    private void AddRun(UiDrawList list, in Matrix3x2 m, float x, float y, string text, in UiTextRun r, UiColor color, string font)
    {
        // The reference leads to the entry just added, so the font, weight and outline below are
        // set on it directly.
        ref var c = ref list.AddText(m, x, y, text, r.FontSize, color);
        c.Font = font;
        c.Bold = r.Bold;
        if (OutlineSize > 0f)
        {
            c.Outline = OutlineSize;
            // The outline takes the alpha of the run's final colour, so both fade together.
            c.OutlineColor = OutlineColor.WithAlpha(alpha: color.A / 255f);
        }
    }

    private static string CharString(char ch)
    {
        // The cache is static and shared by all texts, so lookup and insert happen under one lock.
        lock (CharStrings)
        {
            if (!CharStrings.TryGetValue(ch, out var s))
            {
                s = ch.ToString();
                CharStrings[ch] = s;
            }

            return s;
        }
    }

    /// <summary>Forces layout now (sizes of auto-sized texts are read right after a set).</summary>
    public void Layout() => EnsureLayout();
}

/// <summary>Reveals a text one character at a time on the toolkit's timers; cancellable.</summary>
public sealed class UiTypingEffect
{
    private readonly UiText _text;
    /// <summary>
    /// Timers are found by their callback, so adding and removing must use this one delegate.
    /// </summary>
    private readonly Action<object?> _tick;
    /// <summary>
    /// Fixed at Start; changing the text while typing does not update it.
    /// </summary>
    private int _total;

    public UiTypingEffect(UiText text)
    {
        _text = text;
        _tick = _ => Step();
    }

    public bool IsTyping { get; private set; }

    /// <summary>Raised when every character shows (also after <see cref="Cancel"/>).</summary>
    public event Action? Completed;

    public void Start(float interval)
    {
        // Ends a run in progress without raising Completed, so a restart is not reported as a
        // finish.
        Cancel(false);
        _text.VisibleCharacters = 0;
        // ShownText includes hidden characters, so the full length is known although nothing is
        // visible yet. Tags, filled-in placeholders and newlines are left out of the count.
        _total = _text.ShownText.Replace("\n", string.Empty, StringComparison.Ordinal).Length;
        _text.VisibleCharacters = 0;
        IsTyping = true;
        // Repeats until removed. A timer fires at most once per Advance, so a very short interval
        // still shows no more than one character per frame.
        UiTimers.Instance.Add(MathF.Max(0.001f, interval), 0, _tick);
    }

    /// <summary>Stops typing and shows the whole text.</summary>
    public void Cancel() => Cancel(true);

    private void Cancel(bool raise)
    {
        UiTimers.Instance.Remove(_tick);
        bool was = IsTyping;
        // Cleared before Completed is raised, so a handler can call Start again without its new
        // state being overwritten.
        IsTyping = false;
        _text.VisibleCharacters = -1;
        if (was && raise)
        {
            Completed?.Invoke();
        }
    }

    /// <summary>
    /// For "abc" the third tick reaches 3, stops the timer and raises Completed. An empty text
    /// completes on its first tick.
    /// </summary>
    private void Step()
    {
        _text.VisibleCharacters++;
        if (_text.VisibleCharacters >= _total)
        {
            Cancel(true);
        }
    }
}
