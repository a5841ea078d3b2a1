/*
 * Plays music and sound effects by name and keeps the objects that do so. Music and shared sounds
 * are registered one object per name, while sounds with an owner are taken from a pool by
 * GetSoundData, started by PlayClip and handed back by StopSound. LoadSound creates missing
 * objects from templates that are cached per world, as are the play counts behind the overlap
 * limits. Cool-downs start with a play and are counted down in OnUpdate. Volume and mute changes
 * are passed on to the registered objects.
 */
using Velzo.Engine.Audio;
using Velzo.Engine.Serialization;
using Velzo.Engine.Settings;
using Velzo.Engine.Tween;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Services;

/// <summary>
/// The kind decides which registry AddClip uses and therefore which mute setting reaches the
/// object.
/// </summary>
public enum SoundType
{
    Music = 0,
    Sound = 1,
}

/// <summary>
/// Music and sound effects by sound name: loads sound templates, pools sound objects, plays music
/// with fades, enforces per-name cool-downs and overlap limits, and holds the master volume and the
/// two mute settings "MusicMute" and "SoundMute".
/// </summary>
public sealed class AudioManager : ComponentSingleton<AudioManager>
{
    /// <summary>Folder of the sound templates, below the templates prefix.</summary>
    public const string AudioTemplateDir = "Audio/Sounds/";

    public const string RootName = "SoundDatas";

    /// <summary>
    /// Looked up through the current world on each access, so cached templates belong to the world
    /// and not to this component; DisposeAll leaves them in place.
    /// </summary>
    private static Dictionary<string, TemplateAsset> abSounds => PerWorld<SharedSounds>.Current.Templates;

    /// <summary>
    /// Counts are kept by name, not by object, so all objects playing one name share one limit.
    /// </summary>
    private static Dictionary<string, int> SoundPlayCount => PerWorld<SharedSounds>.Current.PlayCounts;

    /// <summary>
    /// Idle objects by name. An object in here has no user; GetSoundData takes it out before
    /// handing it on.
    /// </summary>
    private readonly Dictionary<string, List<SoundData>> m_clipPools = new(StringComparer.Ordinal);
    /// <summary>
    /// One object per name; registering another under the same name replaces the entry.
    /// </summary>
    private readonly Dictionary<string, SoundData> m_MusicClips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundData> m_SoundClips = new(StringComparer.Ordinal);
    /// <summary>
    /// Seconds left by name. Being present is what counts as cooling down, so finished entries must
    /// be removed, not left at zero.
    /// </summary>
    private readonly Dictionary<string, float> m_SoundCDTimeDic = new(StringComparer.Ordinal);
    /// <summary>
    /// This list and the next are working storage for OnUpdate, kept as fields so that no new lists
    /// are made each frame.
    /// </summary>
    private readonly List<string> m_SoundCDTimeKeys = new();
    private readonly List<string> m_SoundCDTimeRemoveList = new();

    private float _soundVolume = 1f;
    private Transform? _root;
    private bool _musicMute;
    private bool _soundMute;

    /// <summary>
    /// The latest fade of each direction is kept, so that a new fade or DisposeAll can end it.
    /// </summary>
    public Tween? FadeInTweener;
    public Tween? FadeOutTweener;

    /// <summary>Master volume, 0 to 1; every registered object follows it.</summary>
    public float SoundVolume
    {
        get => _soundVolume;
        set
        {
            // NaN and infinities become 0, since Clamp would let NaN through; 1.5 becomes 1.
            _soundVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            foreach (var d in m_MusicClips.Values)
            {
                // Each object keeps its own base level in volume, and the product is what is
                // heard: master 0.5 with base 0.8 gives 0.4. The base is not changed, so repeated
                // calls do not add up.
                d.Volume = _soundVolume * d.volume;
            }

            foreach (var d in m_SoundClips.Values)
            {
                d.Volume = _soundVolume * d.volume;
            }
        }
    }

    /// <summary>
    /// Also switches the interface sounds, which follow the music setting and not SoundMute, and
    /// stores the choice at once.
    /// </summary>
    public bool MusicMute
    {
        get => _musicMute;
        set
        {
            _musicMute = value;
            foreach (var d in m_MusicClips.Values)
            {
                d.Mute = value;
            }

            Velzo.Engine.UI.UiConfig.UiSoundEnabled = !value;
            StoredSettings.SetInt("MusicMute", value ? 1 : 0);
        }
    }

    /// <summary>
    /// Reaches the registered sounds only; PlayClip and GetSoundData apply the setting again for
    /// the objects they handle.
    /// </summary>
    public bool SoundMute
    {
        get => _soundMute;
        set
        {
            _soundMute = value;
            foreach (var d in m_SoundClips.Values)
            {
                d.Mute = value;
            }

            StoredSettings.SetInt("SoundMute", value ? 1 : 0);
        }
    }

    /// <summary>Holder of the sound objects nothing else owns.</summary>
    public Transform root
    {
        get
        {
            // Made on first use and made again if the holder has been destroyed, so callers should
            // read the property and not keep the result.
            if (_root == null || _root.GameObject.IsDestroyed)
            {
                _root = World.CreateObject(RootName).Transform;
            }

            return _root;
        }
    }

    public Vector3 ListenerPosition => AudioService.Of(World).ListenerPosition;

    /// <summary>Plays as counted against <see cref="SoundData.MaxPlayCount"/> by name.</summary>
    public static int GetSoundPlayCount(string name) => SoundPlayCount.TryGetValue(name, out var n) ? n : 0;

    /// <summary>
    /// Works through the master volume and leaves both mute settings and their stored values alone;
    /// unmuting sets the volume to 1.
    /// </summary>
    public void MuteAllSound(bool mute) => SoundVolume = mute ? 0f : 1f;

    public void SetAudioListenerPostion(Vector3 position) => AudioService.Of(World).ListenerPosition = position;

    // ------------------------------------------------------------------ music

    public void PlayMusic(string name, float fadeIn)
    {
        // A registered object may have been destroyed meanwhile, so an entry counts only while it
        // is alive; otherwise a new one is loaded and replaces it.
        if (!m_MusicClips.TryGetValue(name ?? string.Empty, out var data) || !Component.IsAlive(data))
        {
            data = LoadSound(name ?? string.Empty, root);
            if (data != null)
            {
                // The name cannot be null here, because LoadSound returns null for an empty name.
                AddClip(name!, data, SoundType.Music);
            }
        }

        if (data == null)
        {
            EngineLog.Error("没有此音效 =" + name);
            return;
        }

        // A fade-out still running on this music would stop it again.
        if (FadeOutTweener != null && FadeOutTweener.IsActive && ReferenceEquals(FadeOutTweener.Target, data))
        {
            FadeOutTweener.Kill();
            FadeOutTweener = null;
        }

        PlayMusic(data);
        data.Mute = MusicMute;
        if (fadeIn > 0f && data.audio != null)
        {
            // Only one fade-in is tracked, so the previous one is completed before its reference
            // is overwritten.
            FadeInTweener?.Complete();
            var source = data.audio;
            // Set after Play, which was given the full master volume; the fade then rises from
            // silence.
            source.Volume = 0f;
            // With base 0.5 and master 0.8 the fade ends at 0.4, the same product that the
            // SoundVolume setter uses.
            float target = MusicMute ? 0f : data.volume * SoundVolume;
            // The target ties the tween to this music, which is how a later call can tell whose
            // fade is running.
            FadeInTweener = Tweens.To(() => source.Volume, v => source.Volume = v, target, fadeIn).SetTarget(data);
        }
    }

    public void PlayMusic(SoundData? data) => data?.Play(SoundVolume);

    public void StopMusic(string name, float fadeOut)
    {
        if (!m_MusicClips.TryGetValue(name ?? string.Empty, out var data) || !Component.IsAlive(data))
        {
            return;
        }

        // Without a fade time or an audio source there is nothing to fade, so the music stops at
        // once.
        if (fadeOut <= 0f || data.audio == null)
        {
            data.Stop();
            return;
        }

        FadeOutTweener?.Complete();
        var source = data.audio;
        // The object is stopped only when the fade completes. PlayMusic kills this tween if the
        // same music is wanted again before that.
        FadeOutTweener = Tweens.To(() => source.Volume, v => source.Volume = v, 0f, fadeOut).SetTarget(data).OnComplete(data.Stop);
    }

    public bool IsMusicPlaying(string name) => m_MusicClips.TryGetValue(name, out var d) && Component.IsAlive(d) && d.IsPlaying;

    // ------------------------------------------------------------------ sounds

    /// <summary>Plays the name's shared object at a position; false when missing, cooling down or muted.</summary>
    public bool PlaySoundClip(string name, Vector3 position, bool is3D)
    {
        var data = GetSoundClipData(name, root);
        // The null test must stay first: an empty name ends there, before the cool-down lookup,
        // which would throw on a null key.
        if (data == null || IsSoundInCD(name) || data.Mute)
        {
            return false;
        }

        data.Play(SoundVolume, position, is3D);
        if (data.CDTime > 0f)
        {
            AddSoundInCD(name, data.CDTime);
        }

        return true;
    }

    /// <summary>An idle pooled object of the name (last added first) or a new one, under the owner.</summary>
    public SoundData? GetSoundData(string name, Transform? owner)
    {
        if (string.IsNullOrEmpty(name))
        {
            BLog.LogDeal("GetSoundData name:[0] is empty!", BLogLevel.Error);
            return null;
        }

        SoundData? data = null;
        if (m_clipPools.TryGetValue(name, out var pool))
        {
            // Taken from the end, which moves no other entries. Destroyed objects are dropped on
            // the way, so the loop ends with a live object or an empty pool.
            while (pool.Count > 0 && data == null)
            {
                var last = pool[^1];
                pool.RemoveAt(pool.Count - 1);
                if (Component.IsAlive(last))
                {
                    data = last;
                }
            }
        }

        if (data == null)
        {
            data = LoadSound(name, owner ?? root);
            if (data == null)
            {
                return null;
            }

            AddClip(name, data, SoundType.Sound);
        }

        // A pooled object still hangs under root, so it is moved to the new owner and then centred
        // on it.
        data.Transform.SetParent(owner, false);
        data.Transform.LocalPosition = Vector3.Zero;
        // The setting may have changed while the object lay in the pool, out of reach of the
        // setter.
        data.Mute = data.Sound == SoundType.Music ? MusicMute : SoundMute;
        return data;
    }

    /// <summary>The name's registered object, or a newly loaded one, under the owner.</summary>
    public SoundData? GetSoundClipData(string name, Transform? owner)
    {
        if (string.IsNullOrEmpty(name))
        {
            BLog.LogDeal("GetSoundData name:[0] is empty!", BLogLevel.Error);
            return null;
        }

        if (!m_SoundClips.TryGetValue(name, out var data) || !Component.IsAlive(data))
        {
            data = LoadSound(name, owner ?? root);
            if (data == null)
            {
                return null;
            }

            AddClip(name, data, SoundType.Sound);
        }

        // The object is shared by name, so a call with another owner moves it away from the
        // earlier one.
        if (data.Transform.Parent != owner)
        {
            data.Transform.SetParent(owner, false);
        }

        data.Transform.LocalPosition = Vector3.Zero;
        return data;
    }

    /// <summary>Plays an own sound object, counted by name against its overlap limit.</summary>
    public void PlayClip(string name, SoundData? data)
    {
        // A refused play changes nothing: no count is raised and no cool-down starts.
        if (data == null || IsSoundInCD(name) || !CheckClipPlayCount(name, data.MaxPlayCount))
        {
            return;
        }

        data.Mute = SoundMute;
        data.Play(SoundVolume);
        // Counted even without a limit; such plays are given back by StopSound.
        SoundPlayCount[name] = GetSoundPlayCount(name) + 1;
        if (data.MaxPlayCount > 0)
        {
            if (data.Loops)
            {
                // A loop counts until StopSound.
                data.heldNameCounts++;
            }
            else
            {
                // A play that ends by itself gives its count back.
                float length = data.Length > 0f ? data.Length : data.ClipLength;
                // The callback needs only the name, so the count drops even if the object has been
                // stopped or pooled by then.
                this.ToInvokeDo(() => LowerCount(name), length);
            }
        }

        if (data.CDTime > 0f)
        {
            AddSoundInCD(name, data.CDTime);
        }
    }

    /// <summary>True when the name may start another counted play.</summary>
    public static bool CheckClipPlayCount(string name, int limit)
    {
        // A limit of 0 or less means unlimited, and a name never played has no entry. With limit
        // 2, counts 0 and 1 pass and 2 is refused.
        if (limit <= 0 || !SoundPlayCount.TryGetValue(name, out var count))
        {
            return true;
        }

        return count < limit;
    }

    public void StopSound(string name, SoundData? data)
    {
        if (data == null)
        {
            // Without an object there is nothing to stop or pool, but the name's count is still
            // given back.
            LowerCount(name);
            return;
        }

        if (data.IsPlaying)
        {
            data.Stop();
        }

        // A limited sound that does not loop is left out, because PlayClip has already scheduled
        // its count to drop; lowering it here too would give one play back twice and let too many
        // overlap.
        if (data.heldNameCounts > 0 || data.MaxPlayCount <= 0)
        {
            // One stop gives back one held play. The floor at 0 covers unlimited sounds, which
            // never raise this number.
            data.heldNameCounts = Math.Max(0, data.heldNameCounts - 1);
            LowerCount(name);
        }

        // From here the object may be handed to another caller, so the one who stopped it should
        // drop its reference.
        RemoveSoundToPool(name, data);
    }

    public void RemoveSoundToPool(string name, SoundData? data)
    {
        if (data == null || !Component.IsAlive(data))
        {
            return;
        }

        // Parked under root, the object no longer hangs on the owner it played for.
        if (data.Transform.Parent != root)
        {
            data.Transform.SetParent(root, false);
        }

        if (!m_clipPools.TryGetValue(name, out var pool))
        {
            pool = new List<SoundData>();
            m_clipPools[name] = pool;
        }

        // An object returned twice must be listed once, or GetSoundData could hand it to two
        // users.
        if (!pool.Contains(data))
        {
            pool.Add(data);
        }
    }

    public void AddClip(string name, SoundData data, SoundType kind)
    {
        data.IsPause = false;
        data.Sound = kind;
        if (kind == SoundType.Music)
        {
            m_MusicClips[name] = data;
        }
        else
        {
            m_SoundClips[name] = data;
        }
    }

    /// <summary>
    /// Registers an object made elsewhere, but only if it has an audio source to control.
    /// </summary>
    public void AddSoundClip(string name, SoundData? data)
    {
        if (data != null && data.audio != null)
        {
            AddClip(name, data, SoundType.Sound);
        }
    }

    public bool IsContainMusicClip(string name) => m_MusicClips.ContainsKey(name);

    public bool IsContainSoundClip(string name) => m_SoundClips.ContainsKey(name);

    public bool IsSoundInCD(string name) => m_SoundCDTimeDic.ContainsKey(name);

    public int PooledCount(string name) => m_clipPools.TryGetValue(name, out var p) ? p.Count : 0;

    /// <summary>
    /// A name already cooling down keeps its remaining time; the new value is refused and logged.
    /// The play methods test IsSoundInCD first and so do not get there.
    /// </summary>
    public void AddSoundInCD(string name, float seconds)
    {
        if (m_SoundCDTimeDic.ContainsKey(name))
        {
            BLog.LogDeal("音效冷却出错,列表中已存在该音效 name:" + name, BLogLevel.Error);
            return;
        }

        m_SoundCDTimeDic[name] = seconds;
    }

    /// <summary>
    /// Affects this one object and leaves its play count and cool-down untouched.
    /// </summary>
    public static void Pause(SoundData? data)
    {
        if (data == null)
        {
            return;
        }

        data.IsPause = true;
        data.audio?.Pause();
    }

    public static void Resume(SoundData? data)
    {
        if (data == null)
        {
            return;
        }

        data.IsPause = false;
        data.audio?.UnPause();
    }

    /// <summary>
    /// Forgets every registered object and pool. Music is stopped and removed, so one scene's music
    /// never plays on in the next.
    /// </summary>
    public void DisposeAll()
    {
        foreach (var d in m_MusicClips.Values)
        {
            if (Component.IsAlive(d))
            {
                d.Stop();
                World.Destroy(d.GameObject);
            }
        }

        // Killed and not completed: the tweens write to the sources of the music just destroyed
        // and must not run on.
        FadeInTweener?.Kill();
        FadeOutTweener?.Kill();
        FadeInTweener = null;
        FadeOutTweener = null;
        m_MusicClips.Clear();
        foreach (var pool in m_clipPools.Values)
        {
            pool.Clear();
        }

        m_clipPools.Clear();
        // Sound objects are only forgotten here, not destroyed. Cool-downs and play counts also
        // stay as they are.
        m_SoundClips.Clear();
    }

    public void Dispose(string name)
    {
    }

    /// <summary>A new sound object of the name under the owner, or null (logged).</summary>
    public SoundData? LoadSound(string name, Transform? owner)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        // Only a template that was found is cached, so a missing one is looked up again at the
        // next request.
        if (!abSounds.TryGetValue(name, out var template))
        {
            template = TemplateFactory.createTemplate(AudioTemplateDir + name);
            if (template != null)
            {
                abSounds[name] = template;
            }
        }

        SoundData? data = null;
        if (template != null)
        {
            var obj = template.Instantiate(World, owner);
            // The component may sit on the template's top object or on one of its children.
            data = obj.GetComponent<SoundData>() ?? obj.GetComponentInChildren<SoundData>();
            if (data == null)
            {
                // An instance without SoundData is of no use here and would otherwise stay in the
                // world.
                World.Destroy(obj);
            }
        }

        if (data == null)
        {
            BLog.LogDeal("加载音效资源没有找到,SoundName:" + name, BLogLevel.Error);
        }

        return data;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // The base call can leave this object destroyed; it must then not touch the interface
        // sound switch or the listener.
        if (IsDestroyed || GameObject.IsDestroyed)
        {
            return;
        }

        // The fields are set directly because the property setters would write the values back to
        // the settings. What the MusicMute setter does for interface sounds is therefore done by
        // hand below.
        _musicMute = StoredSettings.GetInt("MusicMute", 0) == 1;
        _soundMute = StoredSettings.GetInt("SoundMute", 0) == 1;
        Velzo.Engine.UI.UiConfig.UiSoundEnabled = !_musicMute;
        SetAudioListenerPostion(Vector3.Zero);
    }

    protected override void OnUpdate()
    {
        if (m_SoundCDTimeDic.Count == 0)
        {
            return;
        }

        // Real seconds: a cool-down lasts as long at any frame rate and while paused.
        float dt = World.Time.UnscaledDeltaTime;
        m_SoundCDTimeKeys.Clear();
        m_SoundCDTimeRemoveList.Clear();
        // The keys are copied first, so that the dictionary is not changed while it is being
        // walked.
        foreach (var k in m_SoundCDTimeDic.Keys)
        {
            m_SoundCDTimeKeys.Add(k);
        }

        for (int i = 0; i < m_SoundCDTimeKeys.Count; i++)
        {
            var k = m_SoundCDTimeKeys[i];
            // With 0.5 seconds left and steps of 0.2, the name has 0.3, then 0.1, and is freed at
            // the third update.
            float left = m_SoundCDTimeDic[k] - dt;
            if (left <= 0f)
            {
                m_SoundCDTimeRemoveList.Add(k);
            }
            else
            {
                m_SoundCDTimeDic[k] = left;
            }
        }

        for (int i = 0; i < m_SoundCDTimeRemoveList.Count; i++)
        {
            m_SoundCDTimeDic.Remove(m_SoundCDTimeRemoveList[i]);
        }
    }

    private static void LowerCount(string name)
    {
        // A name without a count gets no entry, and the floor at 0 keeps an extra stop from making
        // room for more plays than the limit allows.
        if (SoundPlayCount.TryGetValue(name, out var n))
        {
            SoundPlayCount[name] = Math.Max(0, n - 1);
        }
    }
}

/// <summary>The sound templates and play counts of one world.</summary>
internal sealed class SharedSounds
{
    /// <summary>
    /// Ordinal keys make names match exactly, including case.
    /// </summary>
    public Dictionary<string, TemplateAsset> Templates { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, int> PlayCounts { get; } = new(StringComparer.Ordinal);
}
