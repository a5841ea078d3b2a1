namespace Velzo.Engine.Audio;

/// <summary>2D values a backend plays a voice with; 3D gain and pan are already applied.</summary>
public readonly record struct AudioVoiceParams(float Volume, float Pan, float Pitch, bool Loop);

/// <summary>Sound output. The engine owns voices and timing; a backend only starts, updates and stops them.</summary>
public interface IAudioBackend
{
    void Start(int voice, AudioClip clip, AudioVoiceParams values);

    void Update(int voice, AudioVoiceParams values);

    void Stop(int voice);

    void Pause(int voice, bool paused);

    /// <summary>Called once per frame after the voices were updated (streams refill here).</summary>
    void Tick();
}

/// <summary>The default: plays nothing.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void Start(int voice, AudioClip clip, AudioVoiceParams values)
    {
    }

    public void Update(int voice, AudioVoiceParams values)
    {
    }

    public void Stop(int voice)
    {
    }

    public void Pause(int voice, bool paused)
    {
    }

    public void Tick()
    {
    }
}

public enum AudioRecordKind
{
    Play,
    Gain,
    Stop,
    Pause,
    Resume,
}

public readonly record struct AudioRecord(AudioRecordKind Kind, int Voice, string Clip, float Volume, float Pan, float Pitch, double Clock);

/// <summary>Logs plays, gain changes and stops with the audio clock, for tests.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, string> _voiceClips = new();

    public List<AudioRecord> Records { get; } = new();

    /// <summary>Set by the audio service before each call.</summary>
    public double Clock { get; set; }

    public void Start(int voice, AudioClip clip, AudioVoiceParams values)
    {
        _voiceClips[voice] = clip.Name;
        Records.Add(new AudioRecord(AudioRecordKind.Play, voice, clip.Name, values.Volume, values.Pan, values.Pitch, Clock));
    }

    public void Update(int voice, AudioVoiceParams values) =>
        Records.Add(new AudioRecord(AudioRecordKind.Gain, voice, ClipOf(voice), values.Volume, values.Pan, values.Pitch, Clock));

    public void Stop(int voice) =>
        Records.Add(new AudioRecord(AudioRecordKind.Stop, voice, ClipOf(voice), 0f, 0f, 0f, Clock));

    public void Pause(int voice, bool paused) =>
        Records.Add(new AudioRecord(paused ? AudioRecordKind.Pause : AudioRecordKind.Resume, voice, ClipOf(voice), 0f, 0f, 0f, Clock));

    public void Tick()
    {
    }

    /// <summary>The last volume sent for <paramref name="voice"/> (start or gain), or null.</summary>
    public float? LastVolume(int voice)
    {
        for (int i = Records.Count - 1; i >= 0; i--)
        {
            var r = Records[i];
            if (r.Voice == voice && r.Kind is AudioRecordKind.Play or AudioRecordKind.Gain)
            {
                return r.Volume;
            }
        }

        return null;
    }

    private string ClipOf(int voice) => _voiceClips.TryGetValue(voice, out var n) ? n : string.Empty;
}
