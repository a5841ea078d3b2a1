/*
 * Plays audio clips under voice numbers chosen by the caller. Start puts a voice either in
 * _streams as a Music stream or in a slot of the fixed pool as a Sound alias, and Update, Pause
 * and Stop find it again by number, ignoring numbers they do not know. Tick has to be called
 * regularly, because Raylib refills a stream's buffer only when it is updated. Dispose releases
 * streams, aliases, cached sounds and, if it was opened here, the device.
 */
using Raylib_cs;
using Velzo.Engine.Audio;

namespace Velzo.Desktop.Audio;

/// <summary>
/// Sound output through Raylib. Short clips play as Sounds from a pool of 32 voices (when full, the
/// oldest non-looping voice is dropped); long or looping clips play as Music streams. Without an audio
/// device every call does nothing.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private const int VoiceCount = 32;

    /// <summary>Clips longer than this stream instead of loading whole.</summary>
    private const float StreamAbove = 8f;

    /// <summary>
    /// One loaded Sound per path, kept until Dispose. Aliases share its sample data, so an entry
    /// must outlive every alias made from it.
    /// </summary>
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Music> _streams = new();
    /// <summary>
    /// Maps a voice to its index in _slots. Because Start stops the voice first, a number is never
    /// in both this map and _streams.
    /// </summary>
    private readonly Dictionary<int, int> _voiceSlots = new();
    private readonly Slot[] _slots = new Slot[VoiceCount];
    /// <summary>
    /// Set only when the constructor opened the device, so that Dispose leaves open one that was
    /// already running.
    /// </summary>
    private readonly bool _ownsDevice;
    private long _order;
    private bool _disposed;

    public RaylibAudio()
    {
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.InitAudioDevice();
            _ownsDevice = true;
        }

        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            EngineLog.Warning("audio: no output device; sound is off");
        }
    }

    public bool Ready { get; }

    public void Start(int voice, AudioClip clip, AudioVoiceParams values)
    {
        if (!Ready || _disposed || clip.Path == null)
        {
            return;
        }

        // Without this, reusing a number would overwrite its map entry and leave the old stream or
        // slot playing with no way to reach it.
        Stop(voice);
        // A clip of exactly 8 seconds is still pooled. Looping clips stream whatever their length,
        // so making room in the pool never cuts off a loop.
        if (values.Loop || clip.Length > StreamAbove)
        {
            var music = Raylib.LoadMusicStream(clip.Path);
            if (!Raylib.IsMusicValid(music))
            {
                EngineLog.Warning($"audio: cannot stream {clip.Path}");
                return;
            }

            // Music is a struct, so the flag has to be set before the value is copied into
            // _streams.
            music.Looping = values.Loop;
            Raylib.PlayMusicStream(music);
            Apply(music, values);
            _streams[voice] = music;
            return;
        }

        // A failed load is not cached, so the next Start for that path tries again.
        if (!_sounds.TryGetValue(clip.Path, out var sound))
        {
            sound = Raylib.LoadSound(clip.Path);
            if (!Raylib.IsSoundValid(sound))
            {
                EngineLog.Warning($"audio: cannot load {clip.Path}");
                return;
            }

            _sounds[clip.Path] = sound;
        }

        // The alias has its own volume, pitch, pan and playback position, which lets several
        // voices play the same clip at once.
        int slot = TakeSlot();
        var alias = Raylib.LoadSoundAlias(sound);
        _slots[slot] = new Slot { InUse = true, Voice = voice, Sound = alias, Order = ++_order };
        _voiceSlots[voice] = slot;
        Apply(alias, values);
        Raylib.PlaySound(alias);
    }

    public void Update(int voice, AudioVoiceParams values)
    {
        if (_streams.TryGetValue(voice, out var music))
        {
            Apply(music, values);
        }
        else if (_voiceSlots.TryGetValue(voice, out int slot))
        {
            Apply(_slots[slot].Sound, values);
        }
    }

    public void Stop(int voice)
    {
        if (_streams.Remove(voice, out var music))
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
        }
        else if (_voiceSlots.Remove(voice, out int slot))
        {
            Free(slot);
        }
    }

    public void Pause(int voice, bool paused)
    {
        if (_streams.TryGetValue(voice, out var music))
        {
            if (paused)
            {
                Raylib.PauseMusicStream(music);
            }
            else
            {
                Raylib.ResumeMusicStream(music);
            }
        }
        else if (_voiceSlots.TryGetValue(voice, out int slot))
        {
            if (paused)
            {
                Raylib.PauseSound(_slots[slot].Sound);
            }
            else
            {
                Raylib.ResumeSound(_slots[slot].Sound);
            }
        }
    }

    public void Tick()
    {
        foreach (var music in _streams.Values)
        {
            Raylib.UpdateMusicStream(music);
        }
    }

    /// <summary>
    /// The order matters: aliases go before the sounds whose samples they share, and the device
    /// closes last. Free does not touch _voiceSlots, so that map is cleared separately.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var music in _streams.Values)
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
        }

        _streams.Clear();
        for (int i = 0; i < _slots.Length; i++)
        {
            if (_slots[i].InUse)
            {
                Free(i);
            }
        }

        _voiceSlots.Clear();
        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        _sounds.Clear();
        if (_ownsDevice && Ready)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private static void Apply(Sound sound, AudioVoiceParams v)
    {
        Raylib.SetSoundVolume(sound, v.Volume);
        Raylib.SetSoundPitch(sound, v.Pitch);
        // For example, a pan of 0.5, halfway to the right, becomes 0.5 - 0.25 = 0.25.
        Raylib.SetSoundPan(sound, ToRaylibPan(v.Pan));
    }

    private static void Apply(Music music, AudioVoiceParams v)
    {
        Raylib.SetMusicVolume(music, v.Volume);
        Raylib.SetMusicPitch(music, v.Pitch);
        Raylib.SetMusicPan(music, ToRaylibPan(v.Pan));
    }

    /// <summary>Our pan runs −1 (left) to +1 (right); Raylib's runs 1 (left) to 0 (right), 0.5 centred.</summary>
    private static float ToRaylibPan(float pan) => 0.5f - (0.5f * Math.Clamp(pan, -1f, 1f));

    /// <summary>
    /// Returns the first free slot, or empties the one with the lowest Order. With orders 1 to 32
    /// in use, the next clip replaces order 1. A clip that has played out keeps its slot until it
    /// is stopped, replaced or evicted.
    /// </summary>
    private int TakeSlot()
    {
        int oldest = -1;
        for (int i = 0; i < _slots.Length; i++)
        {
            if (!_slots[i].InUse)
            {
                return i;
            }

            if (oldest < 0 || _slots[i].Order < _slots[oldest].Order)
            {
                oldest = i;
            }
        }

        // Full: the oldest voice goes (every pooled voice is a non-looping clip).
        _voiceSlots.Remove(_slots[oldest].Voice);
        Free(oldest);
        return oldest;
    }

    /// <summary>
    /// Works through a ref so that the reset reaches the array element and not a copy. The caller
    /// must remove the voice from _voiceSlots.
    /// </summary>
    private void Free(int slot)
    {
        ref var s = ref _slots[slot];
        if (!s.InUse)
        {
            return;
        }

        Raylib.StopSound(s.Sound);
        Raylib.UnloadSoundAlias(s.Sound);
        s = default;
    }

    /// <summary>
    /// The default value means a free slot, so a new array needs no set-up.
    /// </summary>
    private struct Slot
    {
        public bool InUse;
        public int Voice;
        public Sound Sound;
        public long Order;
    }
}
