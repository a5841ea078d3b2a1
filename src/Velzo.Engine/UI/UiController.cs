namespace Velzo.Engine.UI;

/// <summary>
/// Named pages of a component. Setting <see cref="SelectedIndex"/> or <see cref="SelectedPage"/>
/// raises <see cref="OnChanged"/>; <see cref="SetSelectedIndex"/> and <see cref="SetSelectedPage"/>
/// change the page without it. Gears follow the page either way.
/// </summary>
public sealed class UiController
{
    private readonly List<string> _pages = new();
    private readonly List<UiGear> _gears = new();
    private readonly UiEventContext _context = new();
    private int _selected = -1;

    public UiController(string name, params string[] pages)
    {
        Name = name;
        _pages.AddRange(pages);
        _selected = _pages.Count > 0 ? 0 : -1;
    }

    public string Name { get; }

    public UiComponent? Owner { get; internal set; }

    public IReadOnlyList<string> Pages => _pages;

    public int PageCount => _pages.Count;

    public int PreviousIndex { get; private set; } = -1;

    public UiEventListener OnChanged { get; } = new(UiEvents.Changed);

    public int SelectedIndex
    {
        get => _selected;
        set => Select(value, true);
    }

    /// <summary>The selected page's name, or null when there is none.</summary>
    public string? SelectedPage
    {
        get => _selected >= 0 ? _pages[_selected] : null;
        set => Select(IndexOf(value), true);
    }

    public string? PreviousPage => PreviousIndex >= 0 && PreviousIndex < _pages.Count ? _pages[PreviousIndex] : null;

    public void SetSelectedIndex(int index) => Select(index, false);

    public void SetSelectedPage(string page) => Select(IndexOf(page), false);

    public bool HasPage(string page) => _pages.Contains(page);

    public int IndexOf(string? page) => page == null ? -1 : _pages.IndexOf(page);

    public string? PageAt(int index) => index >= 0 && index < _pages.Count ? _pages[index] : null;

    private void Select(int index, bool notify)
    {
        if (index < 0 || index >= _pages.Count)
        {
            EngineLog.Warning($"UI: controller '{Name}' has no page {index}");
            return;
        }

        if (index == _selected)
        {
            return;
        }

        PreviousIndex = _selected;
        _selected = index;
        foreach (var g in _gears)
        {
            g.Apply();
        }

        if (notify && !OnChanged.IsEmpty && Owner != null)
        {
            _context.Reset(UiEvents.Changed, Owner, this);
            OnChanged.Call(_context);
        }
    }

    internal void Bind(UiGear gear) => _gears.Add(gear);
}

public enum UiGearKind
{
    Display,
    XY,
    Size,
    Color,
    Text,
    Icon,
}

/// <summary>
/// Ties one property of an object to a controller's page: each page may give its own value and
/// pages without one use the value the object had when the gear was made.
/// </summary>
public sealed class UiGear
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pages = new(StringComparer.Ordinal);
    private object? _default;

    public UiGear(UiObject owner, UiGearKind kind, UiController controller)
    {
        Owner = owner;
        Kind = kind;
        Controller = controller;
        _default = Read();
        controller.Bind(this);
    }

    public UiObject Owner { get; }

    public UiGearKind Kind { get; }

    public UiController Controller { get; }

    /// <summary>Display gear: the pages on which the object shows.</summary>
    public IReadOnlyCollection<string> Pages => _pages;

    public void AddPage(string page) => _pages.Add(page);

    /// <summary>The value this gear gives on one page (Vector2 for XY and size, UiColor, string).</summary>
    public void SetValue(string page, object value) => _values[page] = value;

    public object? GetValue(string page) => _values.TryGetValue(page, out var v) ? v : _default;

    internal void Apply()
    {
        var page = Controller.SelectedPage;
        if (Kind == UiGearKind.Display)
        {
            Owner.GearHidden = page == null || !_pages.Contains(page);
            return;
        }

        var v = page != null && _values.TryGetValue(page, out var pv) ? pv : _default;
        switch (Kind)
        {
            case UiGearKind.XY when v is Vector2 p:
                Owner.SetXY(p.X, p.Y);
                break;
            case UiGearKind.Size when v is Vector2 s:
                Owner.SetSize(s.X, s.Y);
                break;
            case UiGearKind.Color when v is UiColor c:
                Owner.Color = c;
                break;
            case UiGearKind.Text:
                Owner.Text = v as string;
                break;
            case UiGearKind.Icon:
                Owner.Icon = v as string;
                break;
        }
    }

    private object? Read() => Kind switch
    {
        UiGearKind.XY => Owner.Position,
        UiGearKind.Size => Owner.Size,
        UiGearKind.Color => Owner.Color,
        UiGearKind.Text => Owner.Text,
        UiGearKind.Icon => Owner.Icon,
        _ => null,
    };
}
