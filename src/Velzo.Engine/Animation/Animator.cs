/*
 * Plays the layered state machines of a controller and poses child parts from the result. Bind
 * turns the controller into per-object data: parameter values, one state record per layer and one
 * binding per animated property. Update then steps the layers in order, where time moves on,
 * events fire and transitions start or end, and finally ApplyPose mixes the layers and writes
 * changed values to the parts. Events and state behaviours call out to other code in the middle of
 * this, which may destroy the animator, so the steps check IsDestroyed on the way.
 */
using Velzo.Engine.Audio;
using Velzo.Engine.Particles;

namespace Velzo.Engine.Animation;

/// <summary>
/// Decides which of the two frame times Advance passes on to Update.
/// </summary>
public enum AnimatorUpdateMode
{
    Normal,

    /// <summary>UI and camera animators that keep moving while the game is paused.</summary>
    UnscaledTime,
}

/// <summary>Facts about a layer's current or next state.</summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, string Name, float NormalizedTime, float Length, bool Loop, float Speed, int[] TagHashes)
{
    public bool IsName(string name) => Animator.StringToHash(name) == ShortNameHash;

    /// <summary>
    /// A default value, as returned for a bad layer or when no fade runs, has null TagHashes, hence
    /// the check.
    /// </summary>
    public bool IsTag(string tag) => TagHashes != null && Array.IndexOf(TagHashes, Animator.StringToHash(tag)) >= 0;
}

/// <summary>
/// Passed to receivers for each kind of event; for effect and sound cues it arrives after the cue
/// itself has been handled.
/// </summary>
public readonly record struct AnimationEventInfo(Animator Animator, string State, int Layer, AnimationEventKind Kind, string Text, float Number);

/// <summary>Receives a state's events by name (implemented by components on the animator's object).</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name, AnimationEventInfo info);
}

/// <summary>Hooked to one state: enter fires when a transition to it starts, exit when the one away from it ends.</summary>
public interface IAnimatorStateBehaviour
{
    void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer);

    void OnStateExit(Animator animator, AnimatorStateInfo state, int layer);
}

/// <summary>
/// Runs an <see cref="AnimatorController"/>: typed parameters, layered state machines with timed
/// cross-fades, per-state events, and tracks that pose named child parts. Advanced in step 5.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Scratch list that FireEvent fills and clears, so that events don't allocate a new one each
    /// time.
    /// </summary>
    private readonly List<IAnimationEventReceiver> _receivers = new();
    /// <summary>
    /// Keyed by the hash of the state name alone: a behaviour hears about that state on any layer,
    /// and stays attached when the controller changes.
    /// </summary>
    private readonly Dictionary<int, List<IAnimatorStateBehaviour>> _behaviours = new();
    private AnimatorController? _controller;
    /// <summary>
    /// Parameters of all types as floats, at the controller's parameter index. Bools and triggers
    /// are 0 or 1; ints are exact up to 16777216.
    /// </summary>
    private float[] _values = Array.Empty<float>();
    private LayerState[] _layers = Array.Empty<LayerState>();
    /// <summary>
    /// One entry per binding track of the controller, in the same order. The states' BindingTrack
    /// arrays use the same index, so no entry may be dropped.
    /// </summary>
    private Binding[] _bindings = Array.Empty<Binding>();
    private bool _bound;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            // Setting a controller, even the same one, starts over: parameters, states and fades
            // are reset. Before creation it is only marked, and binding waits for OnCreate or the
            // first call that needs it.
            _controller = value;
            _bound = false;
            if (Created)
            {
                Bind();
            }
        }
    }

    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>On by default: disabling freezes the animator and enabling resumes it.</summary>
    public bool KeepStateOnDisable { get; set; } = true;

    /// <summary>
    /// Counts the bound layers, so it is 0 until Bind has run, whereas ParameterCount asks the
    /// controller directly.
    /// </summary>
    public int LayerCount => _layers.Length;

    public int ParameterCount => _controller?.Parameters.Count ?? 0;

    /// <summary>Stable 32-bit hash of a state, parameter or tag name.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the string's UTF-16 units. It must wrap on overflow, and unlike
        // string.GetHashCode it gives the same result in each run, so hashes can be kept in
        // constants.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h = (h ^ c) * 16777619;
            }

            return (int)h;
        }
    }

    // ---------------------------------------------------------------- parameters

    public bool HasParameter(string name) => _controller?.FindParameter(StringToHash(name)) >= 0;

    /// <summary>
    /// The setters and getters name the type they expect. On a missing parameter or another type,
    /// Lookup warns, the set is dropped and a get returns 0.
    /// </summary>
    public void SetFloat(string name, float value) => Set(StringToHash(name), name, value, AnimatorParameterType.Float);

    public void SetFloat(int hash, float value) => Set(hash, null, value, AnimatorParameterType.Float);

    public void SetInt(string name, int value) => Set(StringToHash(name), name, value, AnimatorParameterType.Int);

    public void SetInt(int hash, int value) => Set(hash, null, value, AnimatorParameterType.Int);

    public void SetBool(string name, bool value) => Set(StringToHash(name), name, value ? 1f : 0f, AnimatorParameterType.Bool);

    public void SetBool(int hash, bool value) => Set(hash, null, value ? 1f : 0f, AnimatorParameterType.Bool);

    /// <summary>Sets a trigger; it stays set until a transition consumes it.</summary>
    public void SetTrigger(string name) => Set(StringToHash(name), name, 1f, AnimatorParameterType.Trigger);

    public void SetTrigger(int hash) => Set(hash, null, 1f, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => Set(StringToHash(name), name, 0f, AnimatorParameterType.Trigger);

    public void ResetTrigger(int hash) => Set(hash, null, 0f, AnimatorParameterType.Trigger);

    public float GetFloat(string name) => Get(StringToHash(name), name, AnimatorParameterType.Float);

    public float GetFloat(int hash) => Get(hash, null, AnimatorParameterType.Float);

    public int GetInt(string name) => (int)Get(StringToHash(name), name, AnimatorParameterType.Int);

    public bool GetBool(string name) => Get(StringToHash(name), name, AnimatorParameterType.Bool) != 0f;

    public bool GetTrigger(string name) => Get(StringToHash(name), name, AnimatorParameterType.Trigger) != 0f;

    // ---------------------------------------------------------------- layers and states

    public int GetLayerIndex(string name)
    {
        if (_controller == null)
        {
            return -1;
        }

        return _controller.Layers.FindIndex(l => l.Name == name);
    }

    /// <summary>
    /// The cast to uint turns a negative layer into a huge number, so one comparison rejects both
    /// ends of the range.
    /// </summary>
    public float GetLayerWeight(int layer) => (uint)layer < (uint)_layers.Length ? _layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        EnsureBound();
        if ((uint)layer < (uint)_layers.Length)
        {
            // The weight of layer 0 is stored but has no effect on the pose, as ApplyPose takes
            // that layer at full weight.
            _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    /// <summary>
    /// During a cross-fade this is still the state being left; the incoming one is reported by
    /// GetNextStateInfo until the fade ends.
    /// </summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        EnsureBound();
        if ((uint)layer >= (uint)_layers.Length)
        {
            return default;
        }

        return Info(layer, _layers[layer].Current, _layers[layer].Time);
    }

    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        EnsureBound();
        if ((uint)layer >= (uint)_layers.Length || _layers[layer].Next < 0)
        {
            return default;
        }

        return Info(layer, _layers[layer].Next, _layers[layer].NextTime);
    }

    public bool IsInTransition(int layer) => (uint)layer < (uint)_layers.Length && _layers[layer].Next >= 0;

    /// <summary>Weight of the next state in the layer's cross-fade (0 when none runs).</summary>
    public float GetTransitionWeight(int layer)
    {
        if ((uint)layer >= (uint)_layers.Length || _layers[layer].Next < 0)
        {
            return 0f;
        }

        ref var l = ref _layers[layer];
        // A fade of 0.4 s after 0.1 s gives 0.25. A fade without length counts as complete.
        return l.FadeDuration > 0f ? Math.Clamp(l.FadeElapsed / l.FadeDuration, 0f, 1f) : 1f;
    }

    /// <summary>Length in seconds of the first state named <paramref name="name"/>, or 0.</summary>
    public float GetClipLength(string name)
    {
        int hash = StringToHash(name);
        if (_controller != null)
        {
            foreach (var l in _controller.Layers)
            {
                int i = l.FindState(hash);
                if (i >= 0)
                {
                    return l.States[i].Length;
                }
            }
        }

        return 0f;
    }

    /// <summary>
    /// Asks the controller without binding and without logging, so it can be used to test for
    /// optional states.
    /// </summary>
    public bool HasState(int layer, int hash) => _controller != null && (uint)layer < (uint)_controller.Layers.Count && _controller.Layers[layer].FindState(hash) >= 0;

    /// <summary>Switches to the state at once (no blend); layer −1 uses the first layer that has it.</summary>
    public void Play(string state, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(state), layer, normalizedTime, state);

    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f) => Play(stateHash, layer, normalizedTime, null);

    /// <summary>Blends to the state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string state, float seconds, int layer = -1, float normalizedTime = 0f)
    {
        // Binding must come first, since Resolve checks only the controller while BeginTransition
        // writes to the layer records.
        EnsureBound();
        if (!Resolve(StringToHash(state), ref layer, out int index, state))
        {
            return;
        }

        BeginTransition(layer, index, seconds, normalizedTime);
        // Poses at once, so that a fade of zero seconds shows its target without waiting for the
        // next update.
        ApplyPose();
    }

    /// <summary>
    /// Only later changes are reported: if the animator is already bound, the enter call for its
    /// current state has passed. Adding a behaviour twice makes it called twice.
    /// </summary>
    public void AddStateBehaviour(string state, IAnimatorStateBehaviour behaviour)
    {
        int hash = StringToHash(state);
        if (!_behaviours.TryGetValue(hash, out var list))
        {
            _behaviours[hash] = list = new List<IAnimatorStateBehaviour>();
        }

        list.Add(behaviour);
    }

    /// <summary>
    /// Advances by <paramref name="dt"/> seconds (times <see cref="Speed"/>), runs transitions and events, and
    /// poses the parts. <c>Update(0)</c> applies pending parameter changes without moving time.
    /// </summary>
    public void Update(float dt)
    {
        EnsureBound();
        if (_controller == null)
        {
            return;
        }

        float step = dt * Speed;
        // A behaviour or event receiver may destroy the animator, and the remaining layers must
        // not step after that.
        for (int l = 0; l < _layers.Length && !IsDestroyed; l++)
        {
            StepLayer(l, step);
        }

        ApplyPose();
    }

    // ---------------------------------------------------------------- lifecycle

    protected internal override void OnCreate()
    {
        // If something has already bound the animator, binding again would wipe the parameters and
        // states set before creation.
        if (!_bound)
        {
            Bind();
        }
    }

    protected internal override void OnEnable() => AnimationSystem.Of(World).Add(this);

    protected internal override void OnDisable()
    {
        AnimationSystem.Of(World).Remove(this);
        // Binding again puts parameters and layers back to the controller's defaults, and enter
        // calls are sent for the default states.
        if (!KeepStateOnDisable && _controller != null)
        {
            Bind();
        }
    }

    protected internal override void OnDestroy() => AnimationSystem.Of(World).Remove(this);

    internal void Advance(float scaledDt, float unscaledDt) => Update(UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDt : scaledDt);

    // ---------------------------------------------------------------- internals

    private void EnsureBound()
    {
        // Lets parameters and states be used before OnCreate has run. Without a controller nothing
        // happens, and the callers cope with empty arrays.
        if (!_bound && _controller != null)
        {
            Bind();
        }
    }

    private void Bind()
    {
        // Set first, because behaviours notified further down may call methods that use
        // EnsureBound, which would otherwise bind again without end.
        _bound = true;
        var c = _controller;
        if (c == null)
        {
            // The old parameter values may stay, because Lookup finds no index without a
            // controller.
            _layers = Array.Empty<LayerState>();
            _bindings = Array.Empty<Binding>();
            return;
        }

        c.Prepare();
        _values = new float[c.Parameters.Count];
        for (int i = 0; i < _values.Length; i++)
        {
            // Triggers start unset whatever default the controller gives, so no transition fires
            // from one by itself.
            _values[i] = c.Parameters[i].Type == AnimatorParameterType.Trigger ? 0f : c.Parameters[i].Default;
        }

        _layers = new LayerState[c.Layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            // Next is −1 while no fade runs; leaving it at 0 would mean a fade to the first state.
            _layers[i] = new LayerState { Current = c.Layers[i].DefaultIndex, Next = -1, Weight = Math.Clamp(c.Layers[i].Weight, 0f, 1f) };
        }

        _bindings = new Binding[c.BindingTracks.Count];
        for (int i = 0; i < _bindings.Length; i++)
        {
            var track = c.BindingTracks[i];
            // An empty path means the animator's own object.
            var part = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
            if (part == null)
            {
                ContentJson.WarnOnce($"animpart:{c.Name}:{Name}/{track.Path}", $"animator {c.Name}: part not found: {Name}/{track.Path}");
            }

            // Default is the base that layers are blended over: the part's pose at this moment for
            // position, rotation and scale, visible for Visible, and the track's first value for
            // the rest. A part that was not found still gets an entry, with Part null, to keep the
            // indices in line.
            _bindings[i] = new Binding
            {
                Part = part,
                Props = part?.GameObject.GetComponent<IAnimatedProperties>(),
                Property = track.Property,
                Name = track.PropertyName,
                Default = part == null ? Vector4.Zero : track.Property switch
                {
                    TrackProperty.LocalPosition => new Vector4(part.LocalPosition, 0f),
                    TrackProperty.LocalRotation => Quat(part.LocalRotation),
                    TrackProperty.LocalScale => new Vector4(part.LocalScale, 0f),
                    TrackProperty.Visible => Vector4.One,
                    _ => track.Values.Length > 0 ? track.Values[0] : Vector4.Zero,
                },
            };
        }

        // Runs only after all layers and bindings are built, because a behaviour may call straight
        // back into the animator. Layers without states have no current state to report.
        for (int l = 0; l < _layers.Length; l++)
        {
            if (c.Layers[l].States.Count > 0)
            {
                NotifyState(l, _layers[l].Current, enter: true);
            }
        }

        ApplyPose();
    }

    private void Set(int hash, string? name, float value, AnimatorParameterType type)
    {
        EnsureBound();
        int i = Lookup(hash, name, type);
        if (i >= 0)
        {
            _values[i] = type == AnimatorParameterType.Int ? MathF.Round(value) : value;
        }
    }

    private float Get(int hash, string? name, AnimatorParameterType type)
    {
        EnsureBound();
        int i = Lookup(hash, name, type);
        return i >= 0 ? _values[i] : 0f;
    }

    /// <summary>
    /// Returns the parameter's index, or −1 if it is missing or of another type. Warnings are
    /// logged once per controller and parameter, so a wrong name used each frame does not flood the
    /// log.
    /// </summary>
    private int Lookup(int hash, string? name, AnimatorParameterType type)
    {
        int i = _controller?.FindParameter(hash) ?? -1;
        string ctrl = _controller?.Name ?? "(none)";
        if (i < 0)
        {
            ContentJson.WarnOnce($"animparam:{ctrl}:{name ?? hash.ToString(CultureInfo.InvariantCulture)}", $"animator {ctrl} on {Name}: no parameter '{name ?? hash.ToString(CultureInfo.InvariantCulture)}'");
            return -1;
        }

        var actual = _controller!.Parameters[i].Type;
        if (actual != type)
        {
            ContentJson.WarnOnce($"animtype:{ctrl}:{hash}:{type}", $"animator {ctrl} on {Name}: parameter '{_controller.Parameters[i].Name}' is {actual}, not {type}");
            return -1;
        }

        return i;
    }

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        EnsureBound();
        if (!Resolve(hash, ref layer, out int index, name))
        {
            return;
        }

        ref var l = ref _layers[layer];
        // Playing a state cancels a running fade. Its target was already told of its entry, so it
        // gets the matching exit, and this goes out before Next is cleared so that NotifyState
        // still reports the target's own time.
        if (l.Next >= 0)
        {
            NotifyState(layer, l.Next, enter: false);
            l.Next = -1;
        }

        // Playing the current state again only moves its time; no exit or enter is sent.
        if (l.Current != index)
        {
            NotifyState(layer, l.Current, enter: false);
            l.Current = index;
            NotifyState(layer, index, enter: true);
        }

        // The start is a share of the state's length: 0.5 in a 2 s state begins at 1 s.
        l.Time = normalizedTime * _controller!.Layers[layer].States[index].Length;
        ApplyPose();
    }

    /// <summary>
    /// Finds a state's index. A negative layer is replaced by the first layer that has the state,
    /// so callers must use the layer as it comes back. With false the layer may still be −1 and
    /// must not be used as an index.
    /// </summary>
    private bool Resolve(int hash, ref int layer, out int index, string? name)
    {
        index = -1;
        if (_controller == null)
        {
            return false;
        }

        // The loop stops at the first hit, with layer and index set together; a layer beyond the
        // last falls through to the warning.
        if (layer < 0)
        {
            for (int l = 0; l < _controller.Layers.Count && index < 0; l++)
            {
                index = _controller.Layers[l].FindState(hash);
                layer = index >= 0 ? l : -1;
            }
        }
        else if (layer < _controller.Layers.Count)
        {
            index = _controller.Layers[layer].FindState(hash);
        }

        if (index < 0)
        {
            string label = name ?? hash.ToString(CultureInfo.InvariantCulture);
            ContentJson.WarnOnce($"animstate:{_controller.Name}:{label}", $"animator {_controller.Name} on {Name}: no state '{label}'");
            return false;
        }

        return true;
    }

    private void StepLayer(int layer, float dt)
    {
        var def = _controller!.Layers[layer];
        if (def.States.Count == 0)
        {
            return;
        }

        ref var l = ref _layers[layer];
        var cur = def.States[l.Current];
        // The time before the step is needed twice: for the events passed on the way and for exit
        // times crossed.
        double prev = l.Time;
        l.Time += dt * cur.Speed;
        // Events of the current state come before any transition, so a step that also leaves the
        // state still fires what it passed.
        FireEvents(layer, cur, prev, l.Time);
        if (IsDestroyed)
        {
            return;
        }

        // While a fade runs both states move on and fire events, but no transition is tested, not
        // even in the step that ends the fade. Only Play or CrossFade can cut it short.
        if (l.Next >= 0)
        {
            var next = def.States[l.Next];
            double prevNext = l.NextTime;
            l.NextTime += dt * next.Speed;
            FireEvents(layer, next, prevNext, l.NextTime);
            // The absolute value lets a fade finish when the animator runs backwards. It uses the
            // animator's step without the state's own speed, so a slow state does not stretch the
            // fade.
            l.FadeElapsed += Math.Abs(dt);
            if (l.FadeElapsed >= l.FadeDuration)
            {
                EndTransition(layer);
            }

            return;
        }

        float prevN = Normalized(cur, prev);
        float curN = Normalized(cur, l.Time);
        // Transitions from any state go first; the state's own are tried only if none of those was
        // taken.
        if (TryTransitions(layer, def.AnyState, true, prevN, curN, cur))
        {
            return;
        }

        TryTransitions(layer, cur.Transitions, false, prevN, curN, cur);
    }

    /// <summary>
    /// Takes the first transition in list order whose exit time and conditions hold, so the order
    /// is the priority and one call starts at most one.
    /// </summary>
    private bool TryTransitions(int layer, List<AnimatorTransition> list, bool fromAny, float prevN, float curN, AnimatorStateDef cur)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            // A negative ToIndex has no state to go to. An any-state transition to the current
            // state is skipped unless it allows that, or it would restart the state for as long as
            // its conditions hold.
            if (t.ToIndex < 0 || (fromAny && t.ToIndex == _layers[layer].Current && !t.CanTransitionToSelf))
            {
                continue;
            }

            if (t.HasExitTime && !ExitReached(t.ExitTime, prevN, curN, cur.Loop))
            {
                continue;
            }

            if (!ConditionsHold(t))
            {
                continue;
            }

            // Triggers are used up only by the transition that is taken. They are cleared before
            // it begins, so a trigger that an enter behaviour sets again is kept.
            foreach (var c in t.Conditions)
            {
                if (c.ParameterIndex >= 0 && _controller!.Parameters[c.ParameterIndex].Type == AnimatorParameterType.Trigger)
                {
                    _values[c.ParameterIndex] = 0f;
                }
            }

            BeginTransition(layer, t.ToIndex, t.Duration, t.Offset);
            return true;
        }

        return false;
    }

    /// <summary>
    /// Tells whether this step allows leaving at the exit time. Both times count whole laps, so 1.8
    /// is 80 % into the second lap of a looping state.
    /// </summary>
    private static bool ExitReached(float exit, float prevN, float curN, bool loop)
    {
        if (curN < exit)
        {
            return false;
        }

        // Without a loop, or with an exit time of one lap or more, the transition stays open once
        // that time has passed.
        if (!loop || exit >= 1f)
        {
            return true;
        }

        // In a loop the mark must be crossed in this step. For exit 0.75, going from 1.7 to 1.8
        // gives floors 0 and 1 and passes; from 1.8 to 1.9 both are 1 and it waits for the next
        // lap. Equal times, as with Update(0), pass as well, so that pending parameter changes can
        // take effect.
        return Math.Floor(curN - exit) > Math.Floor(prevN - exit) || prevN == curN;
    }

    /// <summary>
    /// All conditions must hold, and an empty list holds by itself. One whose parameter was not
    /// found blocks the transition.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            if (c.ParameterIndex < 0)
            {
                return false;
            }

            float v = _values[c.ParameterIndex];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Starts a fade to a state of the layer; the offset is a share of that state's length. The
    /// layer record is filled before the enter call, so the behaviour already sees the fade. With
    /// zero seconds it ends right away, so here enter comes before exit, whereas Play sends exit
    /// first.
    /// </summary>
    private void BeginTransition(int layer, int to, float seconds, float offset)
    {
        ref var l = ref _layers[layer];
        if (l.Next >= 0)
        {
            // A new fade interrupts the running one: its target becomes the source.
            EndTransition(layer);
        }

        var state = _controller!.Layers[layer].States[to];
        l.Next = to;
        l.NextTime = offset * state.Length;
        l.FadeElapsed = 0f;
        l.FadeDuration = Math.Max(0f, seconds);
        NotifyState(layer, to, enter: true);
        if (l.FadeDuration <= 0f)
        {
            EndTransition(layer);
        }
    }

    private void EndTransition(int layer)
    {
        ref var l = ref _layers[layer];
        // Kept because the next line overwrites it and the exit call is due only after the swap.
        // By then the animator reports the new state as current and no fade.
        int from = l.Current;
        l.Current = l.Next;
        l.Time = l.NextTime;
        l.Next = -1;
        l.FadeElapsed = l.FadeDuration = 0f;
        NotifyState(layer, from, enter: false);
    }

    /// <summary>
    /// Fires the events between the two times, including t0 but not t1, so an event exactly on the
    /// border of two steps cannot fire in both.
    /// </summary>
    private void FireEvents(int layer, AnimatorStateDef state, double t0, double t1)
    {
        // Standing still or running backwards fires nothing, and a state without length has no
        // place for events.
        if (t1 <= t0 || state.Events.Count == 0 || state.Length <= 0f)
        {
            return;
        }

        double len = state.Length;
        // Looping states repeat their events each lap, others use lap 0 only. With a length of 2 s
        // and an event at 0.5, a step from 2.9 to 3.1 is in lap 1, and 1 × 2 + 0.5 × 2 = 3 fires.
        long k0 = state.Loop ? (long)Math.Floor(t0 / len) : 0;
        long k1 = state.Loop ? (long)Math.Floor(t1 / len) : 0;
        // Limits the work when a long step meets a very short state; laps beyond the limit are
        // skipped.
        k1 = Math.Min(k1, k0 + 1000);
        for (long k = k0; k <= k1; k++)
        {
            for (int i = 0; i < state.Events.Count; i++)
            {
                var e = state.Events[i];
                double at = (k * len) + (e.Time * len);
                if (at >= t0 && at < t1)
                {
                    FireEvent(layer, state, e);
                    if (IsDestroyed)
                    {
                        return;
                    }
                }
            }
        }
    }

    private void FireEvent(int layer, AnimatorStateDef state, AnimationEventDef e)
    {
        // Effect and sound cues act on the part at the event's path, and a missing part only logs.
        // Whatever happens here, the receivers are still told.
        if (e.Kind != AnimationEventKind.Event)
        {
            var part = e.Path.Length == 0 ? Transform : Transform.Find(e.Path);
            if (part == null)
            {
                ContentJson.WarnOnce($"animcue:{_controller!.Name}:{e.Path}", $"animator {_controller.Name}: cue part not found: {Name}/{e.Path}");
            }
            else if (e.Kind == AnimationEventKind.Effect)
            {
                part.GameObject.GetComponent<ParticleEffect>()?.Restart();
            }
            else
            {
                // A number of zero or less is passed as 1.
                AudioService.Of(World).PlayClipAtPoint(e.Text, part.Position, e.Number > 0f ? e.Number : 1f);
            }
        }

        var info = new AnimationEventInfo(this, state.Name, layer, e.Kind, e.Text, e.Number);
        // Looks for receivers on the animator's own object, not on the part that the cue belongs
        // to.
        GameObject.GetComponents(_receivers);
        for (int i = 0; i < _receivers.Count; i++)
        {
            // Caught for each receiver, so a failing one neither stops the others nor breaks the
            // animator's step.
            try
            {
                _receivers[i].OnAnimationEvent(e.Name, info);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }

        _receivers.Clear();
    }

    private void NotifyState(int layer, int index, bool enter)
    {
        var state = _controller!.Layers[layer].States[index];
        if (!_behaviours.TryGetValue(state.Hash, out var list))
        {
            return;
        }

        // An incoming state is reported with its own running time; otherwise the layer's current
        // time is used.
        var info = Info(layer, index, layer < _layers.Length && _layers[layer].Next == index ? _layers[layer].NextTime : _layers[layer].Time);
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                if (enter)
                {
                    list[i].OnStateEnter(this, info, layer);
                }
                else
                {
                    list[i].OnStateExit(this, info, layer);
                }
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }

    private AnimatorStateInfo Info(int layer, int index, double time)
    {
        var s = _controller!.Layers[layer].States[index];
        return new AnimatorStateInfo(s.Hash, s.Name, Normalized(s, time), s.Length, s.Loop, s.Speed, s.TagHashes);
    }

    /// <summary>
    /// The result is not wrapped: 5 s in a 2 s state gives 2.5. A state without length counts as
    /// finished, so exit times up to 1 pass at once.
    /// </summary>
    private static float Normalized(AnimatorStateDef s, double time) => s.Length > 0f ? (float)(time / s.Length) : 1f;

    /// <summary>
    /// The time at which tracks are read. With a length of 2 s, a looping state maps 5 to 1 and
    /// −0.5 to 1.5, while others hold at 0 or 2.
    /// </summary>
    private static float SampleTime(AnimatorStateDef s, double time)
    {
        if (s.Length <= 0f)
        {
            return 0f;
        }

        if (s.Loop)
        {
            double t = time % s.Length;
            return (float)(t < 0 ? t + s.Length : t);
        }

        return (float)Math.Clamp(time, 0, s.Length);
    }

    /// <summary>
    /// Works in three passes: reset the values, blend the layers from the bottom up, then write to
    /// the parts. Only the last pass touches parts, so they see the final mix and no steps in
    /// between.
    /// </summary>
    private void ApplyPose()
    {
        if (_controller == null || _bindings.Length == 0)
        {
            return;
        }

        for (int i = 0; i < _bindings.Length; i++)
        {
            // Starting from the default each time keeps partial weights from adding up over the
            // frames.
            _bindings[i].Value = _bindings[i].Default;
            _bindings[i].Touched = false;
        }

        for (int layer = 0; layer < _layers.Length; layer++)
        {
            var def = _controller.Layers[layer];
            ref var l = ref _layers[layer];
            // The lowest layer has nothing animated beneath it, so it applies in full whatever its
            // weight is.
            float layerWeight = layer == 0 ? 1f : l.Weight;
            if (layerWeight <= 0f || def.States.Count == 0)
            {
                continue;
            }

            var cur = def.States[l.Current];
            var next = l.Next >= 0 ? def.States[l.Next] : null;
            float w = next == null ? 0f : (l.FadeDuration > 0f ? Math.Clamp(l.FadeElapsed / l.FadeDuration, 0f, 1f) : 1f);
            float curT = SampleTime(cur, l.Time);
            float nextT = next == null ? 0f : SampleTime(next, l.NextTime);
            var bindings = def.Bindings;
            for (int j = 0; j < bindings.Length; j++)
            {
                int b = bindings[j];
                ref var binding = ref _bindings[b];
                // Index of the state's track for this binding, negative if the state doesn't
                // animate it. Where neither state does, the value from below stays.
                int ct = cur.BindingTrack[b];
                int nt = next == null ? -1 : next.BindingTrack[b];
                if (ct < 0 && nt < 0)
                {
                    continue;
                }

                // A state without a track stands for the value from below, so a fade moves
                // smoothly to or from it. With 1 below, 3 from the current state, no track in the
                // next and a fade of 0.5, v is 2; a layer weight of 0.5 then gives 1.5.
                var below = binding.Value;
                var v = ct >= 0 ? cur.Tracks[ct].Evaluate(curT) : below;
                if (next != null)
                {
                    v = Blend(binding.Property, v, nt >= 0 ? next.Tracks[nt].Evaluate(nextT) : below, w);
                }

                binding.Value = Blend(binding.Property, below, v, layerWeight);
                binding.Touched = true;
            }
        }

        for (int i = 0; i < _bindings.Length; i++)
        {
            ref var b = ref _bindings[i];
            // Unchanged values are not written again, so other code can move a part while its
            // animated value holds still. Bindings that no active state drives are left as they
            // are.
            if (!b.Touched || b.Part == null || (b.Written && b.Value == b.LastWritten))
            {
                continue;
            }

            b.Written = true;
            b.LastWritten = b.Value;
            // Passed by reference like the other uses of the struct; the caller has made sure that
            // Part is set.
            Write(ref b);
        }
    }

    private static void Write(ref Binding b)
    {
        var v = b.Value;
        var part = b.Part!;
        switch (b.Property)
        {
            case TrackProperty.LocalPosition:
                part.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TrackProperty.LocalRotation:
                // Track values are not certain to have unit length, which a rotation needs.
                part.LocalRotation = Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
                break;
            case TrackProperty.LocalScale:
                part.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TrackProperty.Visible:
                // A component that handles animated properties decides what hidden means; without
                // one the whole object is switched off or on. Values from 0.5 up count as visible.
                if (b.Props != null)
                {
                    b.Props.SetAnimatedVisible(v.X >= 0.5f);
                }
                else
                {
                    part.GameObject.SetActive(v.X >= 0.5f);
                }

                break;
            case TrackProperty.Color:
                // Colours and the named floats of the default case need such a component; without
                // it nothing is written.
                b.Props?.SetAnimatedColor(b.Name, v);
                break;
            default:
                b.Props?.SetAnimatedFloat(b.Name, v.X);
                break;
        }
    }

    private static Vector4 Blend(TrackProperty property, Vector4 a, Vector4 b, float w)
    {
        // Returns the ends exactly, with no rounding error, so the comparison with the last
        // written value can still find them equal.
        if (w <= 0f)
        {
            return a;
        }

        if (w >= 1f)
        {
            return b;
        }

        if (property == TrackProperty.LocalRotation)
        {
            // Rotations turn along the arc, because mixing the four components in a straight line
            // would change the length and the turning speed.
            return Quat(Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), w));
        }

        return Vector4.Lerp(a, b, w);
    }

    private static Vector4 Quat(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private struct LayerState
    {
        public int Current;
        /// <summary>
        /// Seconds in the current state, not wrapped at the loop, so laps can be counted from it. A
        /// double keeps small steps exact in states that run for a long time.
        /// </summary>
        public double Time;
        /// <summary>
        /// State being faded in, or −1 when no fade runs. NextTime and the two fade fields matter
        /// only during a fade.
        /// </summary>
        public int Next;
        public double NextTime;
        public float FadeElapsed;
        public float FadeDuration;
        public float Weight;
    }

    /// <summary>
    /// Held in an array and changed through references, since changes to a copy would be lost.
    /// </summary>
    private struct Binding
    {
        public Transform? Part;
        public IAnimatedProperties? Props;
        public TrackProperty Property;
        public string Name;
        public Vector4 Default;
        public Vector4 Value;
        public Vector4 LastWritten;
        /// <summary>
        /// Set during one ApplyPose when some layer has given a value.
        /// </summary>
        public bool Touched;
        /// <summary>
        /// Tells a first write from a repeat; without it a first value of all zeros would equal the
        /// empty LastWritten and be skipped.
        /// </summary>
        public bool Written;
    }
}
