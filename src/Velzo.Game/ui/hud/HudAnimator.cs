using Velzo.Engine.UI;

namespace QuarnelUI;

/// <summary>
/// The look of a HUD widget driven by named triggers, integers and booleans. A trigger plays the
/// toolkit transition of the same name on <see cref="View"/> when it has one, else the HUD's own
/// track of that name (show and hide fade, the state changes pulse or dim) on <see cref="Target"/>;
/// the state stays readable (and survives the widget being disabled).
/// </summary>
public sealed class HudAnimator
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _set = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UiTransition?> _tracks = new(StringComparer.Ordinal);

    public HudAnimator(UiComponent? view = null) => View = view;

    /// <summary>The widget whose transitions play the triggers; none keeps only the state.</summary>
    public UiComponent? View { get; set; }

    /// <summary>The child of <see cref="View"/> the built-in tracks move; empty moves the view itself.</summary>
    public string Target { get; set; } = string.Empty;

    /// <summary>The last trigger set, or the last state played.</summary>
    public string LastTrigger { get; private set; } = string.Empty;

    /// <summary>How many triggers were set so far.</summary>
    public int TriggerCount { get; private set; }

    /// <summary>Kept for the template's flag; the state is never reset by disabling.</summary>
    public bool KeepStateOnDisable { get; set; } = true;

    public bool IsSet(string trigger) => _set.Contains(trigger);

    public void SetTrigger(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return;
        }

        _set.Add(name);
        Play(name);
    }

    public void ResetTrigger(string name) => _set.Remove(name);

    /// <summary>Plays a state by name at once.</summary>
    public void Play(string state)
    {
        if (string.IsNullOrEmpty(state))
        {
            return;
        }

        LastTrigger = state;
        TriggerCount++;
        if (View == null)
        {
            return;
        }

        var own = Target.Length == 0 ? View.GetTransition(state) : null;
        (own ?? Track(state))?.Play();
    }

    /// <summary>The built-in track of a state, made on the view the first time it plays; none for a state without one.</summary>
    public UiTransition? Track(string state)
    {
        if (View == null)
        {
            return null;
        }

        if (!_tracks.TryGetValue(state, out var track))
        {
            track = state switch
            {
                "Show" => Fade(state, 0f, 1f),
                "Hide" or "End" => Fade(state, 1f, 0f),
                "Ready" => Fade(state, 0.5f, 1f),
                "CDidle" => Fade(state, 1f, 0.5f),
                "Pass" or "Active" or "GroupCount" or "TimeAndGroupCount" or "EnemyComing" => Pulse(state, 1.2f),
                "Emepty" => Pulse(state, 0.85f),
                _ => null,
            };
            if (track != null)
            {
                View.AddTransition(track);
            }

            _tracks[state] = track;
        }

        return track;
    }

    private UiTransition Fade(string state, float from, float to)
    {
        var t = new UiTransition(Target + ":" + state);
        t.AddItem(new UiTransitionItem { Kind = UiTransitionKind.Alpha, Duration = 0.25f, TargetName = Target, From = new Vector4(from), To = new Vector4(to) });
        return t;
    }

    private UiTransition Pulse(string state, float scale)
    {
        var t = new UiTransition(Target + ":" + state);
        t.AddItem(new UiTransitionItem { Kind = UiTransitionKind.Scale, Duration = 0.15f, TargetName = Target, From = Vector4.One, To = new Vector4(scale) });
        t.AddItem(new UiTransitionItem { Kind = UiTransitionKind.Scale, Time = 0.15f, Duration = 0.15f, TargetName = Target, From = new Vector4(scale), To = Vector4.One });
        return t;
    }

    public void SetInteger(string name, int value) => _ints[name] = value;

    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
}
