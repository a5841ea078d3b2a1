/*
 * Supplies the toolkit's interactive widgets: push button, progress bar, slider, text input and
 * drop-down list. Apart from the text input they are components that look up their visual parts by
 * fixed child names such as "bar", "grip" and "title", and skip a part that is absent. Touches and
 * clicks arrive through internal methods, which change a value through its property; the setter
 * then updates the visuals. Those input paths also dispatch a Changed event, while assigning a
 * value from code stays silent. The drop-down builds its rows from the button class and shows them
 * as a popup on the root.
 */
namespace Velzo.Engine.UI;

public enum UiButtonMode
{
    /// <summary>
    /// A click leaves Selected alone and raises no Changed event.
    /// </summary>
    Common,

    /// <summary>A toggle: each click flips the selected state.</summary>
    Check,

    /// <summary>Selected by a click, cleared only by code.</summary>
    Radio,
}

/// <summary>A clickable component with a title, an icon, a selected state and a click sound.</summary>
public class UiButton : UiComponent
{
    /// <summary>
    /// Name of the optional controller that UpdateState drives; without it the button still works
    /// but switches no state pages.
    /// </summary>
    public const string StateController = "button";
    private bool _selected;
    private bool _down;
    private bool _over;

    public UiButton() => Opaque = true;

    public UiButtonMode Mode { get; set; }

    /// <summary>
    /// Updates the look but raises no event; OnChanged comes only from the click path in
    /// OnBubbledClick.
    /// </summary>
    public bool Selected
    {
        get => _selected;
        set
        {
            if (_selected != value)
            {
                _selected = value;
                UpdateState();
            }
        }
    }

    /// <summary>Raised when a click changes the selected state.</summary>
    public UiEventListener OnChanged => Listener(UiEvents.Changed);

    public string? Title
    {
        get => Text;
        set => Text = value;
    }

    /// <summary>Sound URL or key played on click; null uses the global click sound.</summary>
    public string? Sound { get; set; }

    public float SoundVolumeScale { get; set; } = 1f;

    /// <summary>A controller of an enclosing component whose page <see cref="RelatedPage"/> a click selects.</summary>
    public string? RelatedController { get; set; }

    public string? RelatedPage { get; set; }

    /// <summary>False greys the button out and stops it taking touches.</summary>
    public bool Enabled
    {
        // Reads false when either flag is off, so graying the button or clearing Touchable alone
        // is enough.
        get => !Grayed && Touchable;
        set
        {
            Grayed = !value;
            Touchable = value;
        }
    }

    /// <summary>Runs the button's click as if it were tapped (no sound).</summary>
    public void FireClick()
    {
        // A button with no root borrows the current world's. The touch id -1 marks the click as
        // made by code, which keeps OnBubbledClick from playing the sound.
        var root = Root ?? (World.HasCurrent ? UiRoot.Instance : null);
        root?.DispatchClick(this, -1, Vector2.Zero);
    }

    internal override void OnBubbledClick(UiEventContext context, UiObject? fromChild)
    {
        if (Mode == UiButtonMode.Check)
        {
            Selected = !Selected;
            // One context object serves both events: it becomes Changed for this dispatch and is
            // turned back into Click right after, so code that goes on using it still sees a
            // click.
            Dispatch(context.Reset(UiEvents.Changed, this, null));
            context.Reset(UiEvents.Click, context.Initiator, null);
        }
        else if (Mode == UiButtonMode.Radio && !Selected)
        {
            // A Radio that is already selected skips this branch, so clicking it again raises no
            // second Changed.
            Selected = true;
            Dispatch(context.Reset(UiEvents.Changed, this, null));
            context.Reset(UiEvents.Click, context.Initiator, null);
        }

        if (RelatedController != null && RelatedPage != null)
        {
            // The nearest ancestor that has the controller wins; the search ends there even if it
            // lacks the page. HasPage avoids the warning the controller would log for an unknown
            // page.
            for (var owner = Parent; owner != null; owner = owner.Parent)
            {
                if (owner.GetController(RelatedController) is { } related)
                {
                    if (related.HasPage(RelatedPage))
                    {
                        related.SelectedPage = RelatedPage;
                    }

                    break;
                }
            }
        }

        if (context.TouchId >= 0)
        {
            UiConfig.PlayButtonSound(Sound, SoundVolumeScale);
        }
    }

    internal override void OnTouchBeganInternal(UiEventContext context)
    {
        _down = true;
        UpdateState();
    }

    internal override void OnTouchEndedInternal(UiEventContext context)
    {
        _down = false;
        UpdateState();
    }

    internal override void OnRollChanged(bool over)
    {
        _over = over;
        UpdateState();
    }

    private void UpdateState()
    {
        var c = GetController(StateController);
        if (c == null)
        {
            return;
        }

        // A press outranks selection, and selection outranks hovering. A selected button at rest
        // shares the "down" page with a pressed one.
        string page = _down ? "down" : _selected ? (_over ? "selectedOver" : "down") : _over ? "over" : "up";
        if (!c.HasPage(page))
        {
            // Falls back to the two basic pages: with only "up" and "down" defined, a selected
            // button under the pointer asks for "selectedOver" and gets "down", while plain
            // hovering gets "up".
            page = _down || _selected ? "down" : "up";
        }

        // Switches the page and its gears without raising the controller's OnChanged, so listeners
        // don't take hovering or pressing for a page choice.
        c.SetSelectedPage(page);
    }
}

/// <summary>A bar of value over max; the "bar" child stretches and "title" shows the percent.</summary>
public class UiProgressBar : UiComponent
{
    private double _value;
    private double _max = 100;
    /// <summary>
    /// Width of the bar at 100 percent, measured on the first Refresh that finds it; -1 means not
    /// measured yet.
    /// </summary>
    private float _barFull = -1f;
    private double _tweenFrom;
    private double _tweenTo;
    private float _tweenTime;
    private float _tweenDuration;

    /// <summary>
    /// Takes effect at the next Refresh, which setting Max or Value triggers.
    /// </summary>
    public double Min { get; set; }

    public double Max
    {
        get => _max;
        set
        {
            _max = value;
            Refresh();
        }
    }

    public double Value
    {
        get => _value;
        set
        {
            // A zero duration means no tween is running, so a direct assignment cancels one in
            // progress. The value itself is stored unclamped; only Percent is limited.
            _tweenDuration = 0f;
            _value = value;
            Refresh();
        }
    }

    /// <summary>The shown fraction 0 to 1 (moves during a value tween).</summary>
    public float Percent { get; private set; }

    public bool ShowPercentTitle { get; set; } = true;

    public bool IsTweening => _tweenDuration > 0f;

    /// <summary>Moves the shown value to <paramref name="value"/> over <paramref name="duration"/> seconds.</summary>
    public void TweenValue(double value, float duration = 0.5f)
    {
        // Starts from the value currently shown, so a tween begun during another one continues
        // without a jump.
        _tweenFrom = _value;
        _tweenTo = value;
        _tweenTime = 0f;
        // The duration must stay above zero because it is both the running flag and the divisor in
        // Advance. Asking for 0 seconds therefore finishes on a following Advance rather than
        // here.
        _tweenDuration = MathF.Max(0.0001f, duration);
    }

    /// <summary>
    /// Parents advance only visible children, so a tween pauses while the bar is hidden.
    /// </summary>
    internal override void Advance(float dt)
    {
        base.Advance(dt);
        if (_tweenDuration <= 0f)
        {
            return;
        }

        _tweenTime += dt;
        float t = MathF.Min(1f, _tweenTime / _tweenDuration);
        _value = _tweenFrom + ((_tweenTo - _tweenFrom) * UiEasing.Apply(UiEase.QuadOut, t));
        if (t >= 1f)
        {
            // Lands on the exact target, free of any rounding left by the easing formula.
            _value = _tweenTo;
            _tweenDuration = 0f;
        }

        Refresh();
    }

    internal void Refresh()
    {
        double range = _max - Min;
        // An empty or reversed range counts as 0. With Min 0, Max 200 and a value of 50, Percent
        // is 0.25.
        Percent = range <= 0 ? 0f : (float)Math.Clamp((_value - Min) / range, 0, 1);
        var bar = GetChild("bar");
        if (bar != null)
        {
            if (_barFull < 0f)
            {
                // Must be read before the width is first overwritten. Measuring each time would
                // shrink the bar repeatedly: 200 wide at 25 percent gives 50, and the next refresh
                // would give about 12.
                _barFull = bar.Width;
            }

            // An image with a fill method keeps its size and is cut by fraction instead of being
            // resized.
            if (bar is UiImage { FillMethod: not UiFillMethod.None } img)
            {
                img.FillAmount = Percent;
            }
            else
            {
                bar.Width = MathF.Round(_barFull * Percent);
            }
        }

        if (ShowPercentTitle && GetChild("title") is UiText title)
        {
            title.Text = UiConfig.PercentText((int)MathF.Round(Percent * 100f));
        }
    }
}

/// <summary>A draggable value in a range; "bar" fills to the value and "grip" follows it.</summary>
public class UiSlider : UiComponent
{
    private double _value;
    private float _barFull = -1f;

    public UiSlider() => Opaque = true;

    public double Min { get; set; }

    public double Max { get; set; } = 100;

    /// <summary>Snaps the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public double Value
    {
        get => _value;
        set
        {
            // Math.Clamp throws if Min is above Max, so set the limits in an order that keeps them
            // valid before assigning a value.
            _value = Math.Clamp(value, Min, Max);
            Refresh();
        }
    }

    public UiEventListener OnChanged => Listener(UiEvents.Changed);

    internal override void OnTouchBeganInternal(UiEventContext context) => SetFromPointer(context);

    internal void OnTouchMovedInternal(UiEventContext context) => SetFromPointer(context);

    private void SetFromPointer(UiEventContext context)
    {
        var local = RootToLocal(context.Position);
        EnsureBar();
        // Without a measured bar the slider's own width is the track, and the floor of 1 below
        // prevents division by zero. On a track of 200 with a range of 0 to 100, a pointer at x 50
        // gives 25; one left of the track gives Min.
        float full = _barFull > 0f ? _barFull : Width;
        double v = Min + ((Max - Min) * Math.Clamp(local.X / Math.Max(1f, full), 0, 1));
        if (WholeNumbers)
        {
            v = Math.Round(v);
        }

        // Pointer moves that end on the same value raise nothing, which with WholeNumbers covers
        // most small moves.
        if (v != _value)
        {
            Value = v;
            var ctx = context.Reset(UiEvents.Changed, this, null);
            Dispatch(ctx);
        }
    }

    private void EnsureBar()
    {
        // Runs before any code here resizes the bar, so the stored width is the full track and not
        // a partly filled one.
        if (_barFull < 0f && GetChild("bar") is { } bar)
        {
            _barFull = bar.Width;
        }
    }

    internal void Refresh()
    {
        EnsureBar();
        float pct = Max > Min ? (float)((_value - Min) / (Max - Min)) : 0f;
        if (GetChild("bar") is { } bar && _barFull >= 0f)
        {
            bar.Width = MathF.Round(_barFull * pct);
        }

        if (GetChild("grip") is { } grip)
        {
            // Centres the grip on the end of the fill: a track of 200 at 25 percent with a grip 20
            // wide puts its left edge at 40.
            grip.X = MathF.Round((_barFull >= 0f ? _barFull : Width) * pct - (grip.Width / 2f));
        }
    }
}

/// <summary>An editable text: focus, password masking and keyboard entry through the root.</summary>
public class UiTextInput : UiText
{
    /// <summary>
    /// The real text. The base class's Text holds only what is displayed, which may be asterisks or
    /// the prompt.
    /// </summary>
    private string _value = string.Empty;
    private bool _password;

    public bool Password
    {
        get => _password;
        set
        {
            _password = value;
            // Reassigning the same text rebuilds the displayed string in the new mode.
            Text = _value;
        }
    }

    /// <summary>
    /// Counted in UTF-16 units and checked only for typed characters; zero or less means no limit.
    /// </summary>
    public int MaxLength { get; set; }

    public string? Prompt { get; set; }

    public bool Editable { get; set; } = true;

    public bool Focused => Root?.Focus == this;

    public UiEventListener OnChanged => Listener(UiEvents.Changed);

    public UiEventListener OnSubmit => Listener(UiEvents.Submit);

    public override string? Text
    {
        get => _value;
        set
        {
            _value = value ?? string.Empty;
            // The mask is tested first, so a password field never shows the prompt. "abc" displays
            // as "***" while Text still returns "abc".
            base.Text = _password ? new string('*', _value.Length) : _value.Length == 0 && Prompt != null && !Focused ? Prompt : _value;
        }
    }

    public void RequestFocus() => Root?.SetFocus(this);

    internal override void OnTouchBeganInternal(UiEventContext context)
    {
        if (Editable)
        {
            Root?.SetFocus(this);
        }
    }

    internal void InsertChar(int codepoint)
    {
        // Codes below 32 are control characters such as Enter and Tab, which are not inserted as
        // text.
        if (!Editable || codepoint < 32 || (MaxLength > 0 && _value.Length >= MaxLength))
        {
            return;
        }

        // Typing appends at the end. The setter raises no event, hence the explicit Changed
        // dispatch after it.
        Text = _value + char.ConvertFromUtf32(codepoint);
        Root?.DispatchSimple(this, UiEvents.Changed);
    }

    internal void Backspace()
    {
        if (Editable && _value.Length > 0)
        {
            // A character outside the basic plane takes two chars; removing just one would leave a
            // broken surrogate. An "a" followed by an emoji has length 3 and is cut back to "a".
            int cut = _value.Length >= 2 && char.IsLowSurrogate(_value[^1]) ? 2 : 1;
            Text = _value[..^cut];
            Root?.DispatchSimple(this, UiEvents.Changed);
        }
    }
}

/// <summary>A drop-down of items with parallel values; the title shows the selected item.</summary>
public class UiComboBox : UiComponent
{
    private string[] _items = Array.Empty<string>();
    private int _selected = -1;
    /// <summary>
    /// The panel built at the last opening. It counts as open only while it has a parent, so
    /// closing it elsewhere needs no bookkeeping here.
    /// </summary>
    private UiComponent? _dropdown;

    public UiComboBox() => Opaque = true;

    public string[] Items
    {
        get => _items;
        set
        {
            _items = value ?? Array.Empty<string>();
            // A shorter list moves the selection to its last item: index 4 with three new items
            // becomes 2, and an empty list gives -1.
            if (_selected >= _items.Length)
            {
                _selected = _items.Length - 1;
            }

            Text = _selected >= 0 ? _items[_selected] : string.Empty;
        }
    }

    /// <summary>
    /// Matched to Items by index; it may be shorter, in which case Value is null for the items
    /// beyond it.
    /// </summary>
    public string[] Values { get; set; } = Array.Empty<string>();

    public int SelectedIndex
    {
        get => _selected;
        set
        {
            _selected = value >= 0 && value < _items.Length ? value : -1;
            Text = _selected >= 0 ? _items[_selected] : string.Empty;
        }
    }

    /// <summary>The selected item's value; setting it selects the item with that value.</summary>
    public string? Value
    {
        get => _selected >= 0 && _selected < Values.Length ? Values[_selected] : null;
        // An unknown value yields -1 from IndexOf and so clears the selection.
        set => SelectedIndex = Array.IndexOf(Values, value);
    }

    public UiEventListener OnChanged => Listener(UiEvents.Changed);

    public bool IsDropdownOpen => _dropdown?.Parent != null;

    /// <summary>Row height of the drop-down list.</summary>
    public float ItemHeight { get; set; } = 64f;

    internal override void OnBubbledClick(UiEventContext context, UiObject? fromChild)
    {
        var root = Root;
        if (root == null || _items.Length == 0)
        {
            return;
        }

        if (IsDropdownOpen)
        {
            root.HidePopup(_dropdown!);
            return;
        }

        // Built anew at each opening, so it reflects the current items, width and row height.
        _dropdown = BuildDropdown();
        var at = LocalToRoot(new Vector2(0f, Height));
        _dropdown.SetXY(at.X, at.Y);
        root.ShowPopup(_dropdown);
    }

    private UiComponent BuildDropdown()
    {
        var panel = new UiComponent { Name = "dropdown", Opaque = true };
        panel.SetSize(Width, ItemHeight * _items.Length);
        panel.AddChild(new UiGraph { Name = "bg", FillColor = new UiColor(40, 40, 48), Width = Width, Height = panel.Height });
        for (int i = 0; i < _items.Length; i++)
        {
            // The lambda needs its own copy: a for loop shares one variable, so every row would
            // otherwise pass the final count.
            int index = i;
            var row = new UiButton { Name = "item" + i.ToString(CultureInfo.InvariantCulture) };
            row.SetXY(0f, ItemHeight * i);
            row.SetSize(Width, ItemHeight);
            var title = new UiText { Name = "title", Text = _items[i], FontSize = ItemHeight * 0.5f, VerticalAlign = UiVerticalAlign.Middle };
            title.SetSize(Width, ItemHeight);
            // Lets HitTest pass over the text and reach the row button beneath it.
            title.Touchable = false;
            row.AddChild(title);
            row.OnClick.Add(_ => Choose(index));
            panel.AddChild(row);
        }

        return panel;
    }

    private void Choose(int index)
    {
        // Closes the list first, so picking the current item still dismisses it, though without a
        // Changed event.
        Root?.HidePopup(_dropdown!);
        if (index == _selected)
        {
            return;
        }

        SelectedIndex = index;
        Root?.DispatchSimple(this, UiEvents.Changed);
    }
}
