/*
 * Mixes a world's sound by keeping each playing or scheduled clip as a voice in a slot array,
 * where the slot index doubles as the backend's voice number. AudioSource asks for voices through
 * StartVoice and keeps the slot together with its generation, which tells a live voice from a
 * later one in the same slot. RunPhase advances the clock once per call, then starts voices that
 * are due, ends finished ones and sends changed gain or pan. Every ending goes through EndVoice,
 * which frees the slot and puts spent one-shot sources back on the idle stack that PlayClipAtPoint
 * draws from.
 */
namespace Velzo.Engine.Audio;

/// <summary>
/// The numeric values index the service's settings array, so a new member needs a matching entry
/// there.
/// </summary>
public enum AudioGroup
{
    Sound,
    Music,
}

public enum AudioRolloff
{
    Logarithmic,
    Linear,
}

/// <summary>Mute and volume of one output group.</summary>
public sealed class AudioGroupSettings
{
    public bool Mute { get; set; }

    /// <summary>
    /// Compute multiplies this in without a clamp, so 2 doubles the gain sent to the backend.
    /// </summary>
    public float Volume { get; set; } = 1f;
}

/// <summary>
/// A world's sound: the clip library, the listener, output groups and the voices. Runs in step 5 on the
/// audio clock (unscaled time), computes 3D gain and pan, and hands 2D values to the backend.
/// </summary>
public sealed class AudioService : IFrameSystem
{
    private readonly World _world;
    private readonly AudioGroupSettings[] _groups = { new(), new() };
    /// <summary>
    /// A voice must stay in its slot while active, because the backend and AudioSource both address
    /// it by index. Growth keeps the indices but replaces the array, so take refs into it only
    /// after a resize.
    /// </summary>
    private Voice[] _voices = new Voice[64];

    // Finished one-shot sources wait here, switched off, for the next play at a point.
    private readonly Stack<AudioSource> _idleOneShots = new();
    /// <summary>
    /// One past the highest slot used so far. It never shrinks; freed slots below it are reused,
    /// and loops over voices stop here.
    /// </summary>
    private int _voiceHigh;

    private AudioService(World world)
    {
        _world = world;
    }

    public AudioClipLibrary Clips { get; } = new();

    public IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    /// <summary>Seconds of unscaled time since the service started; time scale never touches it.</summary>
    public double Clock { get; private set; }

    public Vector3 ListenerPosition { get; set; }

    public Quaternion ListenerRotation { get; set; } = Quaternion.Identity;

    public float MasterVolume { get; set; } = 1f;

    /// <summary>
    /// Counts occupied slots, so paused voices and those scheduled for later are included.
    /// </summary>
    public int PlayingVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _voiceHigh; i++)
            {
                n += _voices[i].Active ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>
    /// The factory registers the service as a frame system while creating it, so a world's audio
    /// clock begins with the first request for the service.
    /// </summary>
    public static AudioService Of(World world) => world.GetOrAddService(static w =>
    {
        var s = new AudioService(w);
        w.RegisterSystem(FramePhase.Advance, s, 100);
        return s;
    });

    public AudioGroupSettings Group(AudioGroup group) => _groups[(int)group];

    public void SetListener(Vector3 position, Quaternion rotation)
    {
        ListenerPosition = position;
        ListenerRotation = rotation;
    }

    /// <summary>Gain of distance <paramref name="d"/> for a fully 3D source.</summary>
    public static float Attenuation(float d, float minDistance, float maxDistance, AudioRolloff rolloff)
    {
        // The floors keep the divisions below valid when the distances are zero or reversed. With
        // a range of 1 to 5, distance 3 gives 1 - 2/4 = 0.5 in linear mode and 1/3 in logarithmic
        // mode.
        minDistance = Math.Max(1e-4f, minDistance);
        maxDistance = Math.Max(minDistance, maxDistance);
        if (d <= minDistance)
        {
            return 1f;
        }

        if (rolloff == AudioRolloff.Linear)
        {
            // An empty range has nothing to fade over and would divide by zero, so anything beyond
            // the minimum is silent.
            return maxDistance <= minDistance ? 0f : Math.Clamp(1f - ((d - minDistance) / (maxDistance - minDistance)), 0f, 1f);
        }

        // Distance is capped at the maximum, so the gain levels off instead of reaching zero: with
        // 1 and 500 it stays at 0.002 from 500 onwards.
        return minDistance / Math.Min(d, maxDistance);
    }

    /// <summary>Plays <paramref name="clip"/> through a temporary positional source removed after the clip's length.</summary>
    public AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null)
        {
            return null;
        }

        AudioSource? source = null;
        // A waiting source may have been destroyed meanwhile, so dead entries are dropped until a
        // live one turns up or the stack is empty.
        while (source == null && _idleOneShots.Count > 0)
        {
            var idle = _idleOneShots.Pop();
            if (Component.IsAlive(idle))
            {
                source = idle;
                source.GameObject.SetActive(true);
            }
        }

        if (source == null)
        {
            source = _world.CreateObject("One shot audio").AddComponent<AudioSource>();
            // This flag is what makes EndVoice switch the source off and stack it for reuse.
            source.ReturnWhenDone = true;
        }

        // Everything is set before Play, because a play that is due computes its gain and reaches
        // the backend inside that call.
        source.Transform.Position = position;
        source.Clip = clip;
        source.Volume = volume;
        source.SpatialBlend = 1f;
        source.Play();
        return source;
    }

    public AudioSource? PlayClipAtPoint(string key, Vector3 position, float volume = 1f) =>
        PlayClipAtPoint(Clips.Get(key), position, volume);

    public void RunPhase(World world, FramePhase phase)
    {
        // The clock moves first, so the start and end tests below use this frame's time.
        Clock += world.Time.UnscaledDeltaTime;
        if (Backend is RecordingAudioBackend rec)
        {
            // The recorder needs the new time before the backend calls below, or it would still
            // hold the previous frame's.
            rec.Clock = Clock;
        }

        for (int i = 0; i < _voiceHigh; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Active)
            {
                continue;
            }

            if (v.Source == null || !Component.IsAlive(v.Source))
            {
                EndVoice(i);
                continue;
            }

            if (!v.Started)
            {
                // The small tolerance keeps rounding in the summed frame times from delaying a due
                // voice by a whole frame.
                if (Clock + 1e-9 < v.StartClock)
                {
                    continue;
                }

                v.Started = true;
                v.Sent = Compute(ref v);
                Backend.Start(i, v.Clip!, v.Sent);
            }

            // The clock runs on during a pause and StartClock is shifted only on resume, so the
            // end test below would cut a paused voice short.
            if (v.Paused)
            {
                continue;
            }

            // Pitch shortens the play: a 3 second clip at pitch 1.5 ends after 2 seconds of clock
            // time. Looping voices end only by a stop or the loss of their source.
            if (!v.Loop && Clock - v.StartClock >= v.Clip!.Length / v.Pitch)
            {
                EndVoice(i);
                continue;
            }

            // Source, group and listener settings may change at any time, so the mix is recomputed
            // each frame but sent only when it differs.
            var now = Compute(ref v);
            if (now != v.Sent)
            {
                v.Sent = now;
                Backend.Update(i, now);
            }
        }

        Backend.Tick();
    }

    // ---------------------------------------------------------------- voices (used by AudioSource)

    internal int StartVoice(AudioSource source, AudioClip clip, double startClock, float scale, bool loop, bool main)
    {
        int slot = -1;
        for (int i = 0; i < _voiceHigh; i++)
        {
            if (!_voices[i].Active)
            {
                slot = i;
                break;
            }
        }

        if (slot < 0)
        {
            if (_voiceHigh == _voices.Length)
            {
                Array.Resize(ref _voices, _voices.Length * 2);
            }

            slot = _voiceHigh++;
        }

        // Zero, negative and NaN pitches all become 0.01, because RunPhase divides the clip length
        // by this value.
        float pitch = source.Pitch > 0.01f ? source.Pitch : 0.01f;
        // A start time in the past is moved up to now. The generation is read from the old slot
        // content before the overwrite, so handles to the slot's previous voice stop matching.
        _voices[slot] = new Voice
        {
            Active = true,
            Source = source,
            Clip = clip,
            StartClock = Math.Max(startClock, Clock),
            Scale = scale,
            Loop = loop,
            Pitch = pitch,
            Main = main,
            Generation = _voices[slot].Generation + 1,
        };
        if (Backend is RecordingAudioBackend rec)
        {
            rec.Clock = Clock;
        }

        // A play due now starts at once, so a play in frame code is heard this frame.
        ref var v = ref _voices[slot];
        if (v.StartClock <= Clock)
        {
            v.Started = true;
            v.Sent = Compute(ref v);
            Backend.Start(slot, clip, v.Sent);
        }

        return slot;
    }

    /// <summary>
    /// If slot 3 ends at generation 1 and is reused at generation 2, a source still holding (3, 1)
    /// gets false and leaves the new voice alone.
    /// </summary>
    internal bool VoiceAlive(int slot, int generation) =>
        slot >= 0 && slot < _voiceHigh && _voices[slot].Active && _voices[slot].Generation == generation;

    internal int VoiceGeneration(int slot) => _voices[slot].Generation;

    internal double VoiceStart(int slot) => _voices[slot].StartClock;

    /// <summary>
    /// Repeated calls with the same state return early, so the resume shift is applied once.
    /// Started at 10, paused at 12 and resumed at 15, a voice gets start 13 and continues from 2
    /// seconds in.
    /// </summary>
    internal void PauseVoice(int slot, bool paused)
    {
        ref var v = ref _voices[slot];
        if (!v.Active || v.Paused == paused)
        {
            return;
        }

        v.Paused = paused;
        if (paused)
        {
            v.PausedAt = Clock;
        }
        else
        {
            v.StartClock += Clock - v.PausedAt;
        }

        // The backend has not heard of a voice that is still waiting for its start time.
        if (v.Started)
        {
            Backend.Pause(slot, paused);
        }
    }

    /// <summary>
    /// Gives clip seconds, not clock seconds: 3 seconds at pitch 2 is position 6, which wraps to 2
    /// in a looping 4 second clip and stops at 4 otherwise. Before a scheduled start it is 0.
    /// </summary>
    internal double VoiceTime(int slot)
    {
        ref var v = ref _voices[slot];
        double now = v.Paused ? v.PausedAt : Clock;
        double t = Math.Max(0, now - v.StartClock) * v.Pitch;
        return v.Loop && v.Clip!.Length > 0 ? t % v.Clip.Length : Math.Min(t, v.Clip!.Length);
    }

    /// <summary>Stops every voice of <paramref name="source"/>; the main one only when <paramref name="mainOnly"/>.</summary>
    internal void StopVoices(AudioSource source, bool mainOnly)
    {
        // One source can own several voices, since PlayOneShot adds extra ones beside the main
        // voice.
        for (int i = 0; i < _voiceHigh; i++)
        {
            if (_voices[i].Active && _voices[i].Source == source && (!mainOnly || _voices[i].Main))
            {
                EndVoice(i);
            }
        }
    }

    internal bool AnyVoice(AudioSource source)
    {
        for (int i = 0; i < _voiceHigh; i++)
        {
            if (_voices[i].Active && _voices[i].Source == source)
            {
                return true;
            }
        }

        return false;
    }

    private void EndVoice(int slot)
    {
        ref var v = ref _voices[slot];
        var source = v.Source;
        if (v.Started)
        {
            Backend.Stop(slot);
        }

        // The slot is cleared before the AnyVoice check, which would otherwise count this voice
        // and never retire the source. It also means a Stop triggered by the deactivation below
        // finds nothing left to end.
        v.Active = false;
        v.Source = null;
        v.Clip = null;
        if (source != null && source.ReturnWhenDone && Component.IsAlive(source) && !AnyVoice(source))
        {
            source.GameObject.SetActive(false);
            _idleOneShots.Push(source);
        }
    }

    private AudioVoiceParams Compute(ref Voice v)
    {
        var s = v.Source!;
        var group = _groups[(int)s.OutputGroup];
        float volume = 0f;
        float pan = 0f;
        // Muting only zeroes gain and pan; the voice keeps its place in time and is heard again
        // from there when unmuted.
        if (!s.Mute && !group.Mute)
        {
            float blend = Math.Clamp(s.SpatialBlend, 0f, 1f);
            float spatial = 1f;
            if (blend > 0f)
            {
                var offset = s.Transform.Position - ListenerPosition;
                float d = offset.Length();
                // Blends between full gain and the distance gain: attenuation 0.25 at blend 0.5
                // gives 1 - 0.75 * 0.5 = 0.625.
                spatial = 1f + ((Attenuation(d, s.MinDistance, s.MaxDistance, s.Rolloff) - 1f) * blend);
                // A source on top of the listener has no direction, so it stays centred and the
                // division by distance is skipped.
                if (d > 1e-5f)
                {
                    // The inverse rotation brings the offset into the listener's own axes. A
                    // source straight along local X pans fully, one directly ahead or behind not
                    // at all.
                    var local = Vector3.Transform(offset, Quaternion.Inverse(ListenerRotation));
                    pan = Math.Clamp(local.X / d, -1f, 1f) * blend;
                }
            }

            volume = Math.Clamp(s.Volume, 0f, 1f) * v.Scale * spatial * group.Volume * MasterVolume;
        }

        return new AudioVoiceParams(volume, pan, v.Pitch, v.Loop);
    }

    /// <summary>
    /// A mutable struct held in an array, so code that changes a voice must work through a ref;
    /// writes to a copy would be lost.
    /// </summary>
    private struct Voice
    {
        public bool Active;
        public bool Started;
        public bool Paused;
        public bool Loop;
        public bool Main;
        public int Generation;
        public AudioSource? Source;
        public AudioClip? Clip;
        public double StartClock;
        /// <summary>
        /// Meaningful only while Paused is set.
        /// </summary>
        public double PausedAt;
        public float Scale;
        public float Pitch;
        public AudioVoiceParams Sent;
    }
}
