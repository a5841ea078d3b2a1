namespace Velzo.Engine.Audio;

/// <summary>Plays clips from a point in the scene. Timing follows the audio clock (unscaled time).</summary>
public sealed class AudioSource : Component
{
    private int _mainVoice = -1;
    private int _mainGeneration;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback rate; read when a play starts.</summary>
    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public bool PlayOnEnable { get; set; }

    /// <summary>0 is 2D, 1 fully 3D.</summary>
    public float SpatialBlend { get; set; }

    public float MinDistance { get; set; } = 1f;

    public float MaxDistance { get; set; } = 500f;

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    public AudioGroup OutputGroup { get; set; } = AudioGroup.Sound;

    /// <summary>A one-shot source at a point: switched off and kept for the next one once nothing plays.</summary>
    internal bool ReturnWhenDone { get; set; }

    /// <summary>True from play (or a scheduled play) until the main clip ends or stops.</summary>
    public bool IsPlaying => MainAlive;

    /// <summary>Seconds into the main clip.</summary>
    public float Time => MainAlive ? (float)Service.VoiceTime(_mainVoice) : 0f;

    private AudioService Service => AudioService.Of(World);

    private bool MainAlive => _mainVoice >= 0 && Service.VoiceAlive(_mainVoice, _mainGeneration);

    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f) =>
        AudioService.Of(World.Current).PlayClipAtPoint(clip, position, volume);

    public void Play() => PlayScheduled(Service.Clock);

    /// <summary>Starts the main clip when the audio clock reaches <paramref name="clockTime"/>.</summary>
    public void PlayScheduled(double clockTime)
    {
        if (Clip == null || IsDestroyed)
        {
            return;
        }

        var service = Service;
        if (MainAlive)
        {
            service.StopVoices(this, mainOnly: true);
        }

        _mainVoice = service.StartVoice(this, Clip, clockTime, 1f, Loop, main: true);
        _mainGeneration = service.VoiceGeneration(_mainVoice);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else plays, at <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || IsDestroyed)
        {
            return;
        }

        Service.StartVoice(this, clip, Service.Clock, Math.Max(0f, volumeScale), false, main: false);
    }

    public void Stop()
    {
        if (HasWorld)
        {
            Service.StopVoices(this, mainOnly: false);
        }

        _mainVoice = -1;
    }

    public void Pause()
    {
        if (MainAlive)
        {
            Service.PauseVoice(_mainVoice, true);
        }
    }

    public void UnPause()
    {
        if (MainAlive)
        {
            Service.PauseVoice(_mainVoice, false);
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private bool HasWorld => !GameObject.World.IsQuitting;
}
