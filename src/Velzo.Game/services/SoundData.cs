using Common;
using Velzo.Engine.Audio;
using Velzo.Scenes;
using Velzo.Foundation;

namespace Velzo.Services;

/// <summary>One sound object's own settings and its audio source; plays through the audio manager.</summary>
public sealed class SoundData : Component
{

    public AudioSource? audio;
    public bool isForceReplay;
    public bool IsPlayOneShot = true;
    public bool isLoop;
    public float volume = 1f;
    public float delay;
    public float startTime;
    public int MaxPlayCount;
    public float PlayDistance = 10f;
    public float Length;
    public float CDTime;
    public bool IsPause;
    public int playCount;
    public SoundType Sound = SoundType.Music;

    /// <summary>Catalogue key of the clip ("Sounds/…"), given to the source when it has none.</summary>
    public string ClipKey = string.Empty;

    /// <summary>Looping plays of this object still counted against its name's limit.</summary>
    internal int heldNameCounts;

    /// <summary>Plays until stopped.</summary>
    public bool Loops => !IsPlayOneShot && isLoop;

    public float ClipLength => audio?.Clip?.Length ?? 0f;

    public bool IsPlaying => audio != null && Component.IsAlive(audio) && audio.IsPlaying;

    public bool Mute
    {
        get => audio != null && audio.Mute;
        set
        {
            if (audio != null)
            {
                audio.Mute = value;
            }
        }
    }

    public float Volume
    {
        get => audio?.Volume ?? 0f;
        set
        {
            if (audio != null)
            {
                audio.Volume = value;
            }
        }
    }

    public AudioSource? GetAudio() => audio;

    /// <summary>Refused at the overlap limit or when muted.</summary>
    public void Play(float masterVolume)
    {
        if (audio == null || AtLimit || Mute)
        {
            return;
        }

        audio.Volume = volume * masterVolume;
        if (IsPlayOneShot)
        {
            audio.PlayOneShot(audio.Clip);
        }
        else
        {
            audio.Loop = isLoop;
            var service = AudioService.Of(World);
            if (isForceReplay)
            {
                audio.PlayScheduled(service.Clock + delay);
            }
            else if (!audio.IsPlaying)
            {
                if (IsPause)
                {
                    audio.UnPause();
                    IsPause = false;
                }
                else
                {
                    audio.Play();
                }
            }

            // A start time still ahead on the audio clock moves the play there; one in the past would
            // only restart what already plays.
            if (startTime > service.Clock)
            {
                audio.PlayScheduled(startTime);
            }
        }

        CountPlay();
    }

    /// <summary>A one-shot at a position: refused when out of range, at the limit, muted or not one-shot.</summary>
    public void Play(float masterVolume, Vector3 position, bool is3D)
    {
        if (audio == null || !InRange(position) || AtLimit || Mute || !IsPlayOneShot)
        {
            return;
        }

        float v = volume * masterVolume;
        if (is3D)
        {
            var service = AudioService.Of(World);
            if (v > 1f)
            {
                // Louder than full: play from nearer instead.
                var listener = service.ListenerPosition;
                position = listener + ((position - listener) * (1f / v));
                v = 1f;
            }

            service.PlayClipAtPoint(audio.Clip, position, v);
        }
        else
        {
            audio.Volume = v;
            audio.PlayOneShot(audio.Clip);
        }

        CountPlay();
    }

    public void Stop()
    {
        if (audio != null && Component.IsAlive(audio) && audio.IsPlaying)
        {
            audio.Stop();
        }
    }

    public void Dispose() => World.Destroy(GameObject);

    protected override void OnCreate()
    {
        audio ??= GetComponent<AudioSource>();
        if (audio != null && audio.Clip == null && ClipKey.Length > 0)
        {
            audio.Clip = LoadClip(World, ClipKey);
        }

        if (AudioManager.HasInstance)
        {
            Mute = Sound == SoundType.Music ? AudioManager.I.MusicMute : AudioManager.I.SoundMute;
        }
    }

    /// <summary>A clip by catalogue key; each file is read once.</summary>
    public static AudioClip? LoadClip(World world, string key)
    {
        var location = Velzo.Engine.Assets.AssetSystem.For(world).Catalogue.Resolve(key);
        if (location == null)
        {
            EngineLog.Warning($"SoundData: no clip '{key}' in the catalogue");
            return null;
        }

        var clips = world.GetOrAddService(static _ => new ClipCache()).Clips;
        if (!clips.TryGetValue(location.FullPath, out var clip))
        {
            clip = AudioClip.FromFile(key, location.FullPath);
            if (clip != null)
            {
                clips[location.FullPath] = clip;
            }
        }

        return clip;
    }

    // One delegate for every play's end, so counting plays allocates nothing.
    private Action? _endPlay;

    /// <summary>Overlap limit reached: a limit of 2 takes two plays at once, not three.</summary>
    private bool AtLimit => MaxPlayCount > 0 && playCount >= MaxPlayCount;

    // Audible within reach of the camera target; before a scene manager exists, of the listener.
    private bool InRange(Vector3 position) => SceneMgr.HasInstance
        ? CommonFunction.IsShowEffect(position, PlayDistance)
        : Vector3.Distance(position, AudioService.Of(World).ListenerPosition) <= PlayDistance;

    private void CountPlay()
    {
        if (MaxPlayCount <= 0)
        {
            return;
        }

        if (Length <= 0f)
        {
            Length = ClipLength;
        }

        playCount++;
        this.ToInvokeDo(_endPlay ??= EndPlay, Length);
    }

    private void EndPlay() => playCount = Math.Max(0, playCount - 1);
}

/// <summary>The sound clips one world has read, by file.</summary>
internal sealed class ClipCache
{
    public Dictionary<string, AudioClip> Clips { get; } = new(StringComparer.Ordinal);
}
