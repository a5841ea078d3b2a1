using Velzo.Engine.Animation;
using Velzo.Engine.Particles;
using Velzo.Engine.Tween;
using Velzo.Foundation;
using Velzo.Services;

namespace Velzo.Scenes;

public enum GameEffectType
{
    GameEffectType_None = 0,
    GameEffectType_Normal = 1,
    GameEffectType_HurtNum = 2,
    GameeffectType_PlayerHurtNum = 3,
}

/// <summary>
/// A part of an effect that the effect pool re-arms when it takes the effect out and settles when
/// it parks it: damage volumes, vibrations, camera shakes, ejectors, thrusters.
/// </summary>
public interface IPooledEffectPart
{
    void ReStart();

    void RemoveToPool();
}

/// <summary>Parked effects by effect name; switches an effect's parts on and off as it leaves and enters.</summary>
public sealed class GameEffectPool : ComponentSingleton<GameEffectPool>
{
    public const string HolderName = "GameEffectObjectPool";

    // Scratch of one frame loop: one per thread, so worlds side by side never share it.
    [ThreadStatic]
    private static List<ParticleEffect>? t_particles;

    private static List<ParticleEffect> ScratchParticles => t_particles ??= new();
    // Scratch of one frame loop: one per thread, so worlds side by side never share it.
    [ThreadStatic]
    private static List<SoundPlayer>? t_players;

    private static List<SoundPlayer> ScratchPlayers => t_players ??= new();
    // Scratch of one frame loop: one per thread, so worlds side by side never share it.
    [ThreadStatic]
    private static List<IPooledEffectPart>? t_parts;

    private static List<IPooledEffectPart> ScratchParts => t_parts ??= new();
    // Scratch of one frame loop: one per thread, so worlds side by side never share it.
    [ThreadStatic]
    private static List<TweenAnimation>? t_tweens;

    private static List<TweenAnimation> ScratchTweens => t_tweens ??= new();
    private readonly List<DelayedRecovery> _recoveries = new();

    private readonly Dictionary<string, List<GameObject>> _EffectPool = new(StringComparer.Ordinal);

    // Room made with the pool: parking a new high of effects in a fight grows nothing up to these.
    private const int ExpectedParked = 512;
    private const int ExpectedParkedOfName = 16;

    // Every parked effect, so a return checks "already parked" at once (a burst of hits parks thousands).
    private readonly HashSet<GameObject> _parked = new(ExpectedParked, ReferenceEqualityComparer.Instance);

    // The pending delayed return of each effect taken with one; a return by any path cancels it, so a
    // note of an earlier use never parks the effect while a later taker still has it.
    private readonly Dictionary<GameObject, DelayedReturn> _notes = new(ExpectedDelayedReturns, ReferenceEqualityComparer.Instance);

    // Instances wanted ready by name (weapons ask for their hit effects when loaded), and instances made by name.
    private readonly Dictionary<string, int> _wanted = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _made = new(StringComparer.Ordinal);

    public bool bEnableRecyle;
    public GameObject? EffectObjectPool;
    public bool bReturnToPool = true;

    public int ParkedCount(string name) => _EffectPool.TryGetValue(name, out var l) ? l.Count : 0;

    /// <summary>Whether the object waits in the pool under the name.</summary>
    public bool IsParked(string name, GameObject obj) => _parked.Contains(obj) && _EffectPool.TryGetValue(name, out var l) && l.Contains(obj);

    /// <summary>A parked effect (the last parked first) or a new instance, switched on for Normal.</summary>
    public GameObject? GetEffectObject(string name, GameEffectType type = GameEffectType.GameEffectType_Normal)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        GameObject? obj = null;
        if (_EffectPool.TryGetValue(name, out var list))
        {
            obj = TakeLast(list);
        }

        obj ??= Make(name);
        if (obj == null)
        {
            return null;
        }

        CancelNote(obj);

        if (type == GameEffectType.GameEffectType_Normal)
        {
            EnableEffect(obj, true);
        }

        DelayedRecovery.ResetDelayedRecovery(obj, _recoveries);
        return obj;
    }

    /// <summary>An effect handed back (or destroyed) after <paramref name="delay"/> scaled seconds.</summary>
    public GameObject? GetEffectObjectDelayDestroy(string name, float delay, bool bDestroy)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        var effect = GetEffectObject(name, GameEffectType.GameEffectType_Normal);

        // A pooled note with its own callback: hits ask for these every step, and a closure each time is garbage.
        if (!_returnsReserved)
        {
            // Every timed return is a delay of this pool's own: room for a fight's worth of them at once.
            _returnsReserved = true;
            GameTimerManager.I.Reserve(this, ExpectedDelayedReturns * 2);
        }

        var note = _delayedReturns.Count > 0 ? _delayedReturns.Pop() : new DelayedReturn(this);
        note.Set(name, effect, bDestroy);
        if (effect != null)
        {
            _notes[effect] = note;
        }

        this.ToInvokeDo(note.Run, delay);
        if (effect == null)
        {
            BLog.LogError("获得特效失败，特效资源没找到 name:" + name);
        }

        return effect;
    }

    // Notes for the timed returns, made with the pool: a fight's hits take them without building any.
    private const int ExpectedDelayedReturns = 128;

    private readonly Stack<DelayedReturn> _delayedReturns = new(ExpectedDelayedReturns);
    private bool _returnsReserved;

    public GameEffectPool()
    {
        for (int i = 0; i < ExpectedDelayedReturns; i++)
        {
            _delayedReturns.Push(new DelayedReturn(this));
        }
    }

    /// <summary>Instances made by the pool under that name.</summary>
    public int MadeCount(string name) => _made.TryGetValue(name, out int n) ? n : 0;

    /// <summary>
    /// Asks for <paramref name="count"/> more instances of an effect to be ready before they are needed:
    /// made and parked now when parking is on, else when it is switched on. A negative count gives a
    /// request back (nothing is destroyed).
    /// </summary>
    public void Reserve(string? name, int count)
    {
        if (string.IsNullOrEmpty(name) || count == 0)
        {
            return;
        }

        _wanted[name] = Math.Max(0, (_wanted.TryGetValue(name, out int n) ? n : 0) + count);
        if (count > 0)
        {
            Fill(name);
        }
    }

    // Makes and parks instances until the pool has made as many as wanted (parking on only).
    private void Fill(string name)
    {
        if (!bEnableRecyle || !bReturnToPool || !_wanted.TryGetValue(name, out int wanted))
        {
            return;
        }

        if (!_EffectPool.TryGetValue(name, out var list))
        {
            list = new List<GameObject>(Math.Max(ExpectedParkedOfName, wanted));
            _EffectPool[name] = list;
        }
        else if (list.Capacity < wanted)
        {
            list.Capacity = wanted;
        }

        while (MadeCount(name) < wanted)
        {
            var obj = Make(name);
            if (obj == null)
            {
                return;
            }

            // Parked as made: never shown, so it leaves no follow-up effect behind.
            _parkingNew = true;
            ReturnEffectObjectToPool(name, obj, GameEffectType.GameEffectType_Normal);
            _parkingNew = false;
        }
    }

    private bool _parkingNew;

    private GameObject? Make(string name)
    {
        var obj = TemplateFactory.createFromTemplate(name);
        if (obj != null)
        {
            _made[name] = MadeCount(name) + 1;
        }

        return obj;
    }

    /// <summary>The last parked effect of the list that still lives, taken out.</summary>
    private GameObject? TakeLast(List<GameObject> list)
    {
        while (list.Count > 0)
        {
            var obj = list[^1];
            list.RemoveAt(list.Count - 1);
            _parked.Remove(obj);
            if (!obj.IsDestroyed)
            {
                return obj;
            }
        }

        return null;
    }

    /// <summary>The effect's pending delayed return no longer applies (it came back, or is taken anew).</summary>
    private void CancelNote(GameObject obj)
    {
        if (_notes.Count > 0 && _notes.Remove(obj, out var note))
        {
            note.Cancel();
        }
    }

    private sealed class DelayedReturn
    {
        private readonly GameEffectPool _pool;
        private string _name = string.Empty;
        private GameObject? _effect;
        private bool _destroy;

        public DelayedReturn(GameEffectPool pool)
        {
            _pool = pool;
            Run = Fire;
        }

        public Action Run { get; }

        public void Set(string name, GameObject? effect, bool destroy)
        {
            _name = name;
            _effect = effect;
            _destroy = destroy;
        }

        public void Cancel() => _effect = null;

        private void Fire()
        {
            var effect = _effect;
            _effect = null;
            if (effect != null)
            {
                _pool._notes.Remove(effect);
            }

            if (effect != null && !effect.IsDestroyed)
            {
                if (_destroy)
                {
                    effect.World.Destroy(effect);
                }
                else
                {
                    _pool.ReturnEffectObjectToPool(_name, effect, GameEffectType.GameEffectType_Normal);
                }
            }

            _pool._delayedReturns.Push(this);
        }
    }

    /// <summary>Parks an effect (once), or destroys it when returning or parking is off.</summary>
    public void ReturnEffectObjectToPool(string name, GameObject? obj, GameEffectType type = GameEffectType.GameEffectType_Normal)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        CancelNote(obj);
        if (!bReturnToPool || !bEnableRecyle)
        {
            obj.World.Destroy(obj);
            return;
        }

        if (!_EffectPool.TryGetValue(name, out var list))
        {
            list = new List<GameObject>(ExpectedParkedOfName);
            _EffectPool[name] = list;
        }

        // A second return would hand one effect out twice.
        if (!_parked.Add(obj))
        {
            return;
        }

        var holder = GameObject.IsAlive(EffectObjectPool) ? EffectObjectPool!.Transform : null;
        if (type == GameEffectType.GameeffectType_PlayerHurtNum)
        {
            obj.Transform.SetParent(holder, true);
        }
        else if (type == GameEffectType.GameEffectType_Normal)
        {
            EnableEffect(obj, false, !_parkingNew);
            obj.Transform.SetParent(holder, true);
        }

        obj.Transform.Position = GamePool.RemovePos;
        DelayedRecovery.SetObjectRecycled(obj, _recoveries);
        list.Add(obj);
    }

    /// <summary>Switches an effect's parts on or off; the object itself stays active.</summary>
    public static void EnableEffect(GameObject obj, bool bEnable) => EnableEffect(obj, bEnable, true);

    // Off with followUp false: no follow-up effect where it is switched off.
    private static void EnableEffect(GameObject obj, bool bEnable, bool followUp)
    {
        if (!obj.ActiveSelf)
        {
            obj.SetActive(true);
        }

        obj.GetComponentsInChildren(ScratchParticles, true);
        for (int i = 0; i < ScratchParticles.Count; i++)
        {
            if (bEnable)
            {
                ScratchParticles[i].Restart(false);
            }
            else
            {
                ScratchParticles[i].Stop(false, true);
            }
        }

        ScratchParticles.Clear();
        if (bEnable && obj.GetComponent<Animator>() is { } animator)
        {
            animator.ResetTrigger("ResetFx");
            animator.SetTrigger("ResetFx");
        }

        obj.GetComponentsInChildren(ScratchPlayers, true);
        for (int i = 0; i < ScratchPlayers.Count; i++)
        {
            if (bEnable)
            {
                ScratchPlayers[i].ResetPlayer();
            }
            else
            {
                ScratchPlayers[i].SoundStop();
            }
        }

        ScratchPlayers.Clear();
        if (bEnable)
        {
            obj.GetComponentsInChildren(ScratchTweens, true);
            for (int i = 0; i < ScratchTweens.Count; i++)
            {
                ScratchTweens[i].Restart();
            }

            ScratchTweens.Clear();
        }
        else if (followUp && obj.GetComponent<RecoveryAddEffect>() is { } add)
        {
            add.AddEffect(obj.Transform);
        }

        obj.GetComponentsInChildren(ScratchParts, true);
        for (int i = 0; i < ScratchParts.Count; i++)
        {
            if (bEnable)
            {
                ScratchParts[i].ReStart();
            }
            else
            {
                ScratchParts[i].RemoveToPool();
            }
        }

        ScratchParts.Clear();
    }

    /// <summary>Makes the holder when missing; parking and returning on.</summary>
    public void EnableRecyle()
    {
        if (!GameObject.IsAlive(EffectObjectPool))
        {
            EffectObjectPool = World.CreateObject(HolderName);
        }

        bEnableRecyle = true;
        bReturnToPool = true;
        foreach (var name in _wanted.Keys)
        {
            Fill(name);
        }
    }

    /// <summary>Destroys every parked effect and empties the map; the made counts start again.</summary>
    public void RemoveAllEffects()
    {
        foreach (var list in _EffectPool.Values)
        {
            foreach (var obj in list)
            {
                World.Destroy(obj);
            }
        }

        _EffectPool.Clear();
        _parked.Clear();
        _made.Clear();
    }

    /// <summary>Destroys the parked effects and the holder, empties the map, parking off, and cancels pending delayed returns.</summary>
    public void Reset()
    {
        GamePool.DestroyParked(_EffectPool.Values);
        _EffectPool.Clear();
        _parked.Clear();
        _wanted.Clear();
        _made.Clear();

        // The pending returns are cancelled with the timers below; their notes come back for the next battle.
        foreach (var note in _notes.Values)
        {
            note.Cancel();
            _delayedReturns.Push(note);
        }

        _notes.Clear();
        GamePool.DestroyHolder(ref EffectObjectPool);
        bEnableRecyle = false;
        GameTimerManager.I.RemoveAllTimer(this);

        // Removing the timers let go of their reserved room too.
        _returnsReserved = false;
    }

    protected override void OnStart()
    {
        // A battle that already switched parking on keeps returning on.
        if (SceneMgr.HasInstance && !bEnableRecyle)
        {
            bReturnToPool = SceneMgr.I.IsObjectReturnToPool;
        }
    }
}

public enum RecoveryObjectType
{
    Effect = 0,
    PooledObject = 1,
    HurtNum = 2,
}

/// <summary>A damage number of the battle HUD, put back on stand-by by its recovery.</summary>
public interface IHurtNumber
{
    void ClearTarget();
}

/// <summary>Hands its pooled object back after <see cref="RecoveryTime"/> scaled seconds.</summary>
public sealed class DelayedRecovery : Component
{
    /// <summary>Where a recovered damage number waits.</summary>
    public static readonly Vector3 HurtNumStandbyPos = new(1000f, 1000f, 0f);

    public float RecoveryTime;
    public RecoveryObjectType ObjectType;
    public string TemplateName = string.Empty;
    public bool IsForceDestroy;

    private float updateTime;
    private GameObject? mObject;
    private Transform? mTransform;

    public bool bRecycled { get; set; }

    public float UpdateTime => updateTime;

    /// <summary>Restarts the count of every recovery on the object (not its children).</summary>
    public static void ResetDelayedRecovery(GameObject obj, List<DelayedRecovery> scratch)
    {
        obj.GetComponents(scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            scratch[i].Init();
        }

        scratch.Clear();
    }

    public static void SetObjectRecycled(GameObject obj, List<DelayedRecovery> scratch)
    {
        obj.GetComponents(scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            scratch[i].bRecycled = true;
        }

        scratch.Clear();
    }

    public void Init()
    {
        bRecycled = false;
        updateTime = 0f;
    }

    protected override void OnCreate()
    {
        mObject = GameObject;
        mTransform = Transform;
    }

    protected override void OnStart() => Init();

    protected override void OnUpdate()
    {
        if (bRecycled)
        {
            return;
        }

        updateTime += World.Time.DeltaTime;
        if (updateTime < RecoveryTime)
        {
            return;
        }

        if (IsForceDestroy)
        {
            World.Destroy(this);
            return;
        }

        bRecycled = true;
        switch (ObjectType)
        {
            case RecoveryObjectType.Effect:
                GameEffectPool.I.ReturnEffectObjectToPool(TemplateName, mObject, GameEffectType.GameEffectType_Normal);
                break;
            case RecoveryObjectType.PooledObject:
                GamePool.I.ReturnObjectToPool(TemplateName, mObject);
                break;
            case RecoveryObjectType.HurtNum:
                mObject?.GetComponent<IHurtNumber>()?.ClearTarget();
                if (mTransform != null)
                {
                    mTransform.LocalPosition = HurtNumStandbyPos;
                }

                break;
        }
    }
}

/// <summary>Spawns a follow-up effect where its effect is switched off.</summary>
public sealed class RecoveryAddEffect : Component
{
    // Scratch of one frame loop: one per thread, so worlds side by side never share it.
    [ThreadStatic]
    private static List<ParticleEffect>? t_particles;

    private static List<ParticleEffect> ScratchParticles => t_particles ??= new();

    public string EffectName = string.Empty;
    public bool IsAttachOriginalParent;

    public void AddEffect(Transform old)
    {
        if (string.IsNullOrEmpty(EffectName))
        {
            return;
        }

        var effect = GameEffectPool.I.GetEffectObject(EffectName, GameEffectType.GameEffectType_Normal);
        if (effect == null)
        {
            return;
        }

        var t = effect.Transform;
        if (IsAttachOriginalParent)
        {
            t.SetParent(old.Parent, false);
            t.LocalPosition = Vector3.Zero;
        }
        else
        {
            t.Position = old.Position;
        }

        t.LocalScale = old.LocalScale;
        t.Rotation = old.Rotation;
        effect.GetComponentsInChildren(ScratchParticles, true);
        for (int i = 0; i < ScratchParticles.Count; i++)
        {
            var pt = ScratchParticles[i].Transform;
            pt.LocalScale = old.LocalScale;
            pt.LocalRotation = old.LocalRotation;
            ScratchParticles[i].Stop(false, true);
            ScratchParticles[i].Play(false);
        }

        ScratchParticles.Clear();
    }
}
