/*
 * Lets objects in a world make sound and steer the music. SoundPlayer waits for an update after it
 * is shown, rolls its chance, picks a name and plays it through AudioManager, or on SoundData
 * objects it holds itself when IsSolo is set. PlaySoundEvent builds a table of groups at start and
 * plays a random member on request. CheckObjectInRange counts nearby enemies on a timer and swaps
 * music, remembering for each info what it started. Random picks draw from the world's gameplay
 * stream.
 */
using Velzo.Engine.Physics;

namespace Velzo.Services;

/// <summary>Plays one of its named sounds each time its object is shown (or its effect re-taken).</summary>
public sealed class SoundPlayer : Component
{
    public string[] SoundNames = Array.Empty<string>();
    /// <summary>
    /// Used only when IsSolo: slot i holds the sound object for SoundNames[i], or null when it has
    /// none, so both must be read with the same index.
    /// </summary>
    public List<SoundData?> Sounds = new();
    public float Rate;
    public bool Is3DSound = true;
    public bool IsLoopSound;
    public float LifeTime;
    public bool IsSolo;
    public float m_UpdateLifeTime;
    /// <summary>
    /// Set once SoundStop has handed the sound back; it blocks a second stop and halts the lifetime
    /// count until OnPlay clears it.
    /// </summary>
    public bool m_bRecycle;
    public int CurrentSoundIndex;
    public bool bPlayed;

    public void PlaySound()
    {
        // Rate is the chance to play: at 0.25 only draws below 0.25 go on, and at 1 or more no
        // random number is drawn.
        if (Rate < 1f && RandomStreams.Of(World).Gameplay.Value01Exclusive >= Rate)
        {
            return;
        }

        CurrentSoundIndex = GetRandomIndex();
        OnPlay();
    }

    /// <summary>
    /// Scales a draw below 1 to an index: with 3 names, 0.7 gives 2.1, so index 2. With no name or
    /// one it returns 0 without a draw; OnPlay's bounds check then turns away the empty case.
    /// </summary>
    public int GetRandomIndex() => SoundNames.Length < 2 ? 0 : Math.Min(SoundNames.Length - 1, (int)(RandomStreams.Of(World).Gameplay.Value01Exclusive * SoundNames.Length));

    public void OnPlay()
    {
        if (CurrentSoundIndex >= SoundNames.Length)
        {
            return;
        }

        var name = SoundNames[CurrentSoundIndex];
        var audio = AudioManager.I;
        if (!IsSolo)
        {
            if (!audio.PlaySoundClip(name, Transform.Position, Is3DSound))
            {
                SoundStop();
            }

            return;
        }

        // Pads with nulls so the slot can be indexed even when OnCreate did not fill the list this
        // far.
        while (Sounds.Count <= CurrentSoundIndex)
        {
            Sounds.Add(null);
        }

        var data = Sounds[CurrentSoundIndex];
        // SoundStop empties the slot and a held object can be destroyed elsewhere, so a
        // replacement is fetched and kept for later plays.
        if (data == null || !Component.IsAlive(data))
        {
            data = audio.GetSoundData(name, Transform);
            Sounds[CurrentSoundIndex] = data;
        }

        // Each play gets its full lifetime, counted from zero.
        if (LifeTime > 0f)
        {
            m_UpdateLifeTime = 0f;
        }

        m_bRecycle = false;
        if (data != null)
        {
            // Puts the sound object back at its parent's origin, in case it was moved since the
            // last play.
            data.Transform.LocalPosition = Vector3.Zero;
            data.Transform.LocalRotation = Quaternion.Identity;
        }

        audio.PlayClip(name, data);
    }

    /// <summary>Stops and hands back an own looping sound (once).</summary>
    public void SoundStop()
    {
        // Only a solo looping sound is stopped here; for other players the call does nothing, also
        // when LifeTime runs out.
        if (!IsSolo || !IsLoopSound || m_bRecycle || CurrentSoundIndex >= SoundNames.Length)
        {
            return;
        }

        var data = CurrentSoundIndex < Sounds.Count ? Sounds[CurrentSoundIndex] : null;
        AudioManager.I.StopSound(SoundNames[CurrentSoundIndex], data);
        // The object has been given back, so the reference is dropped and the next play must ask
        // for one again.
        if (CurrentSoundIndex < Sounds.Count)
        {
            Sounds[CurrentSoundIndex] = null;
        }

        m_bRecycle = true;
    }

    /// <summary>
    /// Makes the next update roll and play again, without the object being hidden first.
    /// </summary>
    public void ResetPlayer() => bPlayed = false;

    /// <summary>
    /// Fetches a solo player's sound objects ahead of the first play, one per name and in the same
    /// order, so the indexes match.
    /// </summary>
    protected override void OnCreate()
    {
        if (!IsSolo)
        {
            return;
        }

        Sounds.Clear();
        foreach (var name in SoundNames)
        {
            Sounds.Add(AudioManager.I.GetSoundData(name, Transform));
        }
    }

    /// <summary>
    /// Clearing the flag here is what makes the sound play again the next time the object is shown.
    /// </summary>
    protected override void OnDisable() => bPlayed = false;

    protected override void OnUpdate()
    {
        // Playing starts in an update, not on enable. This frame returns early, so its delta is
        // not counted towards LifeTime.
        if (!bPlayed)
        {
            bPlayed = true;
            PlaySound();
            return;
        }

        if (m_bRecycle)
        {
            return;
        }

        if (IsSolo && LifeTime > 0f)
        {
            m_UpdateLifeTime += World.Time.DeltaTime;
            if (m_UpdateLifeTime >= LifeTime)
            {
                SoundStop();
            }
        }
    }
}

/// <summary>A named group of sound objects for animation events.</summary>
[Serializable]
public sealed class SoundEventInfo
{
    public string name = string.Empty;
    public List<SoundData> datas = new();
}

/// <summary>Named groups of sound objects that animation events play by name.</summary>
public sealed class PlaySoundEvent : Component
{
    public SoundEventInfo[] SoundInfos = Array.Empty<SoundEventInfo>();

    /// <summary>
    /// Filled in OnStart; a request made before that finds no group and is silently ignored.
    /// </summary>
    public Dictionary<string, List<SoundData>> Sounds { get; } = new(StringComparer.Ordinal);

    public void PlaySound(string name)
    {
        if (Sounds.TryGetValue(name, out var group) && group.Count > 0)
        {
            group[RandomStreams.Of(World).Gameplay.Range(0, group.Count)].Play(AudioManager.I.SoundVolume);
        }
    }

    public void PlaySoundStop(string name)
    {
    }

    protected override void OnStart()
    {
        foreach (var info in SoundInfos)
        {
            // Names match by exact case, and a repeated name replaces the earlier group. The list
            // is shared with the info, not copied.
            Sounds[info.name] = info.datas;
            foreach (var d in info.datas)
            {
                if (d?.audio != null)
                {
                    // Registered under the name of the object that carries the audio source, not
                    // under the group's name.
                    AudioManager.I.AddSoundClip(d.audio.GameObject.Name, d);
                }
            }
        }
    }
}

[Serializable]
public struct SoundInfo
{
    public int Count;
    public string SoundName;
}

[Serializable]
public struct stCheckObjectInfo
{
    public string ObjectEnemyIds;
    public float range;
    public string CurrentSoundName;
    public SoundInfo[] SoundInfos;
}

/// <summary>Switches the music by how many enemies of given ids are near.</summary>
public sealed class CheckObjectInRange : Component
{
    /// <summary>
    /// Reused by every check and never shrunk, so a crowded moment costs its larger buffer only
    /// once.
    /// </summary>
    private Collider[] _hits = new Collider[64];

    public stCheckObjectInfo[] CheckObjectInfos = Array.Empty<stCheckObjectInfo>();
    public float CheckTime = 0.5f;
    public float time;

    // The ids of each info, parsed from its text once (again only when the text is replaced).
    private uint[][] _ids = Array.Empty<uint[]>();
    /// <summary>
    /// The text each entry of _ids was parsed from, compared by reference, so an unchanged string
    /// costs no parsing.
    /// </summary>
    private string?[] _idTexts = Array.Empty<string?>();

    /// <summary>Living enemies of the listed ids within <paramref name="range"/> on the layer "Enemy".</summary>
    public int GetObjectCount(string[] ids, float range) => GetObjectCount(ParseIds(ids), range);

    /// <summary>Living enemies of the listed ids within <paramref name="range"/> on the layer "Enemy".</summary>
    public int GetObjectCount(uint[] ids, float range)
    {
        int layer = Layers.NameToLayer("Enemy");
        if (layer < 0 || ids.Length == 0)
        {
            return 0;
        }

        var physics = PhysicsWorld.Of(World);
        int n = physics.OverlapSphere(Transform.Position, range, 1 << layer, _hits);
        // A full buffer may have cut off hits, so it doubles and the query repeats until there is
        // room to spare: 64 hits in 64 slots lead to a second query with 128.
        while (n == _hits.Length)
        {
            _hits = new Collider[_hits.Length * 2];
            n = physics.OverlapSphere(Transform.Position, range, 1 << layer, _hits);
        }

        int count = 0;
        for (int i = 0; i < n; i++)
        {
            var enemy = _hits[i].GameObject.GetComponentInParent<Velzo.Enemies.IEnemyController>();
            if (enemy != null && enemy.IsAlive && Array.IndexOf(ids, enemy.EnemyID) >= 0)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The parsed ids of the info at <paramref name="index"/>.</summary>
    private uint[] IdsOf(int index)
    {
        // A changed number of infos throws away both caches; they are resized together because one
        // index serves both.
        if (_ids.Length != CheckObjectInfos.Length)
        {
            _ids = new uint[CheckObjectInfos.Length][];
            _idTexts = new string?[CheckObjectInfos.Length];
        }

        var text = CheckObjectInfos[index].ObjectEnemyIds ?? string.Empty;
        if (_ids[index] == null || !ReferenceEquals(_idTexts[index], text))
        {
            _ids[index] = ParseIds(text.Split(','));
            _idTexts[index] = text;
        }

        return _ids[index];
    }

    /// <summary>
    /// Skips entries that are not unsigned integers and keeps the rest: "101, x, 7" gives 101 and
    /// 7.
    /// </summary>
    private static uint[] ParseIds(string[] ids)
    {
        var list = new List<uint>(ids.Length);
        foreach (var id in ids)
        {
            if (uint.TryParse(id.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            {
                list.Add(v);
            }
        }

        return list.ToArray();
    }

    /// <summary>One check: for each info with enemies in range, the music its count picks plays.</summary>
    public void Check()
    {
        for (int i = 0; i < CheckObjectInfos.Length; i++)
        {
            // Taken by reference because the info is a struct: CurrentSoundName, written below,
            // must land in the array and not in a copy.
            ref var info = ref CheckObjectInfos[i];
            int count = GetObjectCount(IdsOf(i), info.range);
            // With no listed enemy near, the music started earlier is left playing.
            if (count == 0 || info.SoundInfos == null)
            {
                continue;
            }

            // The walk in ascending counts ends on the last entry the count reaches.
            string? choice = null;
            foreach (var entry in info.SoundInfos)
            {
                if (entry.Count >= count)
                {
                    choice = entry.SoundName;
                }
            }

            var running = info.CurrentSoundName ?? string.Empty;
            if (string.IsNullOrEmpty(choice) || choice == running)
            {
                continue;
            }

            // The new music starts before the old one stops, and only music this info started
            // itself is stopped.
            AudioManager.I.PlayMusic(choice, 0f);
            if (running.Length > 0)
            {
                AudioManager.I.StopMusic(running, 0f);
            }

            // Kept, so the next check switches only when the choice changes.
            info.CurrentSoundName = choice;
        }
    }

    protected override void OnCreate()
    {
        for (int i = 0; i < CheckObjectInfos.Length; i++)
        {
            if (CheckObjectInfos[i].SoundInfos is { } list)
            {
                // Check walks the entries in ascending Count, so they are sorted once here; a list
                // assigned later must already be in that order.
                CheckObjectInfos[i].SoundInfos = list.OrderBy(s => s.Count).ToArray();
            }
        }
    }

    protected override void OnStart()
    {
        time = 0f;
        for (int i = 0; i < CheckObjectInfos.Length; i++)
        {
            // The result is dropped on purpose: the call fills the cache, so the first check does
            // not have to parse.
            IdsOf(i);
        }
    }

    protected override void OnUpdate()
    {
        time += World.Time.DeltaTime;
        if (time >= CheckTime)
        {
            // Starts again from zero and drops the excess: with CheckTime 0.5, a 0.7 second frame
            // runs one check and the extra 0.2 is lost.
            time = 0f;
            Check();
        }
    }
}
