using Velzo.Engine.UI;

namespace QuarnelUI;

/// <summary>
/// The look of a HUD widget driven by named triggers, integers and booleans. A trigger plays the
/// toolkit transition of the same name on <see cref="View"/> when it has one; the state stays
/// readable (and survives the widget being disabled).
/// </summary>
public sealed class HudAnimator
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _set = new(StringComparer.Ordinal);

    public HudAnimator(UiComponent? view = null) => View = view;

    /// <summary>The widget whose transitions play the triggers; none keeps only the state.</summary>
    public UiComponent? View { get; set; }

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
        View?.GetTransition(state)?.Play();
    }

    public void SetInteger(string name, int value) => _ints[name] = value;

    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
}
