using Velzo.Scenes;
using Velzo.Foundation;

namespace Velzo.Services;

/// <summary>A device's vibrator: plays a waveform of durations (ms) with amplitudes (0..255) once.</summary>
public interface IVibrator
{
    bool HasVibrator { get; }

    void Cancel();

    void Vibrate(long[] timings, int[] amplitudes);
}

/// <summary>One waveform request.</summary>
public sealed record VibrationRequest(long[] Timings, int[] Amplitudes);

/// <summary>
/// The desktop's vibration layer: it has no vibrator, so it records what it was asked, the last
/// <see cref="Kept"/> requests only (a long battle vibrates on every hit).
/// </summary>
public sealed class RecordingVibrator : IVibrator
{
    public const int Kept = 16;

    private readonly List<VibrationRequest> _requests = new(Kept);

    public bool HasVibrator => true;

    /// <summary>The latest requests, oldest first.</summary>
    public IReadOnlyList<VibrationRequest> Requests => _requests;

    /// <summary>Requests since the start.</summary>
    public int Total { get; private set; }

    public int Cancels { get; private set; }

    public void Cancel() => Cancels++;

    public void Vibrate(long[] timings, int[] amplitudes)
    {
        Total++;

        // The same waveform arrays come back from the same controller: their record is kept again.
        VibrationRequest? same = null;
        foreach (var r in _requests)
        {
            if (ReferenceEquals(r.Timings, timings) && ReferenceEquals(r.Amplitudes, amplitudes))
            {
                same = r;
                break;
            }
        }

        if (same != null)
        {
            _requests.Remove(same);
        }
        else if (_requests.Count == Kept)
        {
            _requests.RemoveAt(0);
        }

        _requests.Add(same ?? new VibrationRequest(timings, amplitudes));
    }
}

/// <summary>The running game's vibration switch and the way to the device's vibrator.</summary>
public static class Vibration
{
    public static bool Enabled
    {
        get => PerWorld<Switch>.Current.On;
        set => PerWorld<Switch>.Current.On = value;
    }

    /// <summary>The current world's vibrator, chosen by the start-up (on the desktop, the recorder).</summary>
    public static IVibrator Device => Of(World.Current);

    public static IVibrator Of(World world) => world.GetOrAddService(static _ => new VibratorHolder(GameSetup.CreateVibrator())).Vibrator;

    /// <summary>Plays the waveform once, only while the switch is on and both arrays hold values.</summary>
    public static void Vibrate(long[] timings, int[] amplitudes)
    {
        if (!Enabled || timings.Length == 0 || amplitudes.Length == 0)
        {
            return;
        }

        Device.Vibrate(timings, amplitudes);
    }

    public static void Cancel() => Device.Cancel();

    private sealed class VibratorHolder(IVibrator vibrator)
    {
        public IVibrator Vibrator { get; } = vibrator;
    }

    private sealed class Switch
    {
        public bool On = true;
    }
}

/// <summary>
/// Plays a vibration waveform when its object is enabled (with <see cref="EnableVibrate"/>) or when the
/// effect pool takes its effect out. Entries that do not parse, or unequal lengths, are logged once
/// and the component stays silent.
/// </summary>
public sealed class VibrationController : Component, IPooledEffectPart
{
    public string Patterns = string.Empty;
    public string Amplitudes = string.Empty;
    public long[] m_patterns = Array.Empty<long>();
    public int[] m_amplitudes = Array.Empty<int>();
    public bool EnableVibrate;
    public float DelayTime;
    private Action? _operateVibrate;

    protected override void OnCreate()
    {
        var patterns = Split(Patterns);
        var amplitudes = Split(Amplitudes);
        var p = new long[patterns.Length];
        var a = new int[amplitudes.Length];
        bool ok = patterns.Length == amplitudes.Length;
        for (int i = 0; ok && i < patterns.Length; i++)
        {
            ok = long.TryParse(patterns[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out p[i]) && p[i] >= 0;
        }

        for (int i = 0; ok && i < amplitudes.Length; i++)
        {
            ok = int.TryParse(amplitudes[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out a[i]) && a[i] is >= 0 and <= 255;
        }

        if (!ok)
        {
            BLog.LogWarning("VibrationController {0}: bad waveform \"{1}\" / \"{2}\"; it will not vibrate", GameObject.Name, Patterns, Amplitudes);
            return;
        }

        m_patterns = p;
        m_amplitudes = a;
    }

    protected override void OnEnable()
    {
        if (EnableVibrate)
        {
            Vibrate();
        }
    }

    // A delayed vibration dies with the component.
    protected override void OnDisable() => CancelDelayed();

    protected override void OnDestroy() => CancelDelayed();

    public void Vibrate()
    {
        if (DelayTime > 0f)
        {
            // One callback for every delayed vibration: the pool restarts hit effects every step.
            this.ToInvokeDo(_operateVibrate ??= OpreateVibrate, DelayTime);
        }
        else
        {
            OpreateVibrate();
        }
    }

    public void OpreateVibrate()
    {
        var device = Vibration.Of(World);
        if (!device.HasVibrator)
        {
            return;
        }

        device.Cancel();
        if (m_patterns.Length > 0 && m_amplitudes.Length > 0 && Vibration.Enabled)
        {
            device.Vibrate(m_patterns, m_amplitudes);
        }
    }

    public void DisableVibrate() => Vibration.Of(World).Cancel();

    void IPooledEffectPart.ReStart() => Vibrate();

    void IPooledEffectPart.RemoveToPool() => CancelDelayed();

    private void CancelDelayed()
    {
        if (GameTimerManager.HasInstance)
        {
            GameTimerManager.I.RemoveAllTimer(this);
        }
    }

    private static string[] Split(string text) =>
        string.IsNullOrWhiteSpace(text) ? Array.Empty<string>() : text.Split(',', StringSplitOptions.TrimEntries);
}
