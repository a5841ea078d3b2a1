/*
 * Turns animation JSON into an in-memory graph of parameters, layers, states, tracks and
 * transitions that is looked up by index instead of by name. Load reads a file and passes its root
 * to FromJson, which builds the objects and ends by calling Prepare. Prepare hashes state names,
 * gives each distinct track target a binding index shared by all layers, and sorts transitions
 * into per-state and any-state lists. A controller assembled by hand needs its own Prepare call
 * once its lists are complete, because the internal hashes and indices hold only placeholders
 * until then. Sampling is separate: AnimationTrack.Evaluate works from the track's own keys alone.
 */
using Newtonsoft.Json.Linq;

namespace Velzo.Engine.Animation;

/// <summary>
/// Parsed from the "type" string of a JSON parameter, with "float" when it is absent, so renaming a
/// member changes which files load.
/// </summary>
public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

/// <summary>
/// Parsed from a condition's "mode" string; a condition that gives none is read as "if".
/// </summary>
public enum AnimatorConditionMode
{
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>
/// Selects how AnimationTrack treats its Vector4 keys: LocalRotation holds Euler angles in X, Y and
/// Z, Visible steps between keys, and the others blend linearly.
/// </summary>
public enum TrackProperty
{
    LocalPosition,
    LocalRotation,
    LocalScale,
    Visible,
    Color,
    Float,
}

public enum AnimationEventKind
{
    /// <summary>Sent to <see cref="IAnimationEventReceiver"/> components by name.</summary>
    Event,

    /// <summary>Restarts the particle effect on the part at the event's path, then is sent like an event.</summary>
    Effect,

    /// <summary>Plays the sound named by the event's text at the part, then is sent like an event.</summary>
    Sound,
}

/// <summary>
/// The hash is taken once in the constructor, so FindParameter works even before the controller is
/// prepared.
/// </summary>
public sealed class AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Name = name;
        Hash = Animator.StringToHash(name);
        Type = type;
        Default = defaultValue;
    }

    public string Name { get; }

    public int Hash { get; }

    public AnimatorParameterType Type { get; }

    /// <summary>Numbers as they are; bools and triggers as 0 or 1.</summary>
    public float Default { get; }
}

public sealed class AnimatorCondition
{
    public string Parameter = string.Empty;
    public AnimatorConditionMode Mode;
    public float Threshold;
    /// <summary>
    /// Position in the controller's Parameters list, set by Prepare; stays -1 when no parameter has
    /// that name. Reordering Parameters afterwards would make it point at the wrong entry.
    /// </summary>
    internal int ParameterIndex = -1;
}

public sealed class AnimatorTransition
{
    /// <summary>Source state name; null for an any-state transition.</summary>
    public string? From;
    public string To = string.Empty;
    public List<AnimatorCondition> Conditions = new();
    public bool HasExitTime;

    /// <summary>Normalised time of the source state at which the transition may fire.</summary>
    public float ExitTime = 1f;

    /// <summary>Blend length in seconds.</summary>
    public float Duration;

    /// <summary>Normalised start time of the target state.</summary>
    public float Offset;
    public bool CanTransitionToSelf;
    /// <summary>
    /// Index into the States list of the layer that owns the transition, so a transition can't lead
    /// into another layer. Stays -1 when the target name is unknown.
    /// </summary>
    internal int ToIndex = -1;
}

public sealed class AnimationEventDef
{
    public string Name = string.Empty;

    /// <summary>Normalised time in the state, 0..1.</summary>
    public float Time;
    public AnimationEventKind Kind;
    public string Path = string.Empty;
    public string Text = string.Empty;
    public float Number;
}

/// <summary>Keyed values of one property of one part; linear between keys (visibility steps).</summary>
public sealed class AnimationTrack
{
    /// <summary>
    /// Keeps the given arrays without copying or checking them. Times must ascend and Values needs
    /// an entry for each time, since Raw uses the same index in both.
    /// </summary>
    public AnimationTrack(string path, TrackProperty property, float[] times, Vector4[] values, string propertyName = "")
    {
        Path = path;
        Property = property;
        PropertyName = propertyName;
        Times = times;
        Values = values;
    }

    public string Path { get; }

    public TrackProperty Property { get; }

    /// <summary>Property-block name for colour and float tracks.</summary>
    public string PropertyName { get; }

    /// <summary>Key times in seconds of the state.</summary>
    public float[] Times { get; }

    public Vector4[] Values { get; }

    /// <summary>
    /// Identity of the animated target, such as "arm|Color|Tint". Tracks with equal keys share one
    /// binding index in Prepare, across states and layers alike.
    /// </summary>
    internal string BindingKey => Path + "|" + Property + "|" + PropertyName;

    /// <summary>The value at <paramref name="time"/> seconds (clamped); rotations as a quaternion.</summary>
    public Vector4 Evaluate(float time)
    {
        // Rotation keys are blended as Euler angles and only then converted, so each angle runs
        // straight from key to key rather than the short way round: halfway between 350 and 10 is
        // 180, not 0. This also lets a track turn through more than half a circle between two
        // keys.
        var raw = Raw(time);
        if (Property == TrackProperty.LocalRotation)
        {
            var q = MathEx.Euler(raw.X, raw.Y, raw.Z);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }

        return raw;
    }

    private Vector4 Raw(float time)
    {
        // Without keys the result is zero, which for a rotation track goes through the Euler
        // conversion like any other value.
        int n = Times.Length;
        if (n == 0)
        {
            return Vector4.Zero;
        }

        // Together with the check against the last key, this clamps times outside the range and
        // ensures that the search below has a key on either side.
        if (time <= Times[0] || n == 1)
        {
            return Values[0];
        }

        if (time >= Times[n - 1])
        {
            return Values[n - 1];
        }

        // Finds the first key at or after the time. The loop needs no bounds check because the
        // time is already known to be below the last key.
        int hi = 1;
        while (Times[hi] < time)
        {
            hi++;
        }

        if (Property == TrackProperty.Visible)
        {
            return Values[hi - 1];
        }

        // With keys at 0 and 2 seconds, time 0.5 gives s = 0.25. Two keys at the same time make a
        // jump: the first one's value applies at that instant and the second one's just after it.
        // A span that isn't positive takes the later key's value instead of dividing.
        float span = Times[hi] - Times[hi - 1];
        float s = span > 0f ? (time - Times[hi - 1]) / span : 1f;
        return Vector4.Lerp(Values[hi - 1], Values[hi], s);
    }
}

public sealed class AnimatorStateDef
{
    public string Name = string.Empty;
    public float Length = 1f;
    public bool Loop;
    public float Speed = 1f;
    public List<string> Tags = new();
    public List<AnimationEventDef> Events = new();
    public List<AnimationTrack> Tracks = new();
    /// <summary>
    /// Transitions leaving this state, in the order the layer lists them; filled by Prepare, which
    /// leaves out those it can't resolve.
    /// </summary>
    internal List<AnimatorTransition> Transitions = new();
    internal int Hash;
    internal int[] TagHashes = System.Array.Empty<int>();

    /// <summary>Binding index per track, filled when the controller is prepared.</summary>
    internal int[] TrackBindings = System.Array.Empty<int>();

    /// <summary>Track index per binding (−1 when this state leaves the binding alone).</summary>
    internal int[] BindingTrack = System.Array.Empty<int>();
}

public sealed class AnimatorLayerDef
{
    public string Name = "Base";
    public float Weight = 1f;
    public string DefaultState = string.Empty;
    public List<AnimatorStateDef> States = new();
    public List<AnimatorTransition> Transitions = new();
    /// <summary>
    /// Transitions without a particular source state, collected by Prepare from Transitions.
    /// </summary>
    internal List<AnimatorTransition> AnyState = new();
    internal int DefaultIndex;

    /// <summary>Every binding some state of this layer animates.</summary>
    internal int[] Bindings = System.Array.Empty<int>();

    /// <summary>
    /// Linear search by name hash; the first match wins, so a later state with the same name can't
    /// be reached this way. Returns -1 when nothing matches. State hashes are only filled in by
    /// Prepare.
    /// </summary>
    public int FindState(int hash)
    {
        for (int i = 0; i < States.Count; i++)
        {
            if (States[i].Hash == hash)
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>
/// The data of an animator: parameters, layers of named states with lengths, events and tracks, and
/// transitions. Read from JSON under content/animation/.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>
    /// Guards against a second run of Prepare, which would add each transition to the state and
    /// any-state lists again.
    /// </summary>
    private bool _prepared;

    public string Name = string.Empty;
    public List<AnimatorParameter> Parameters = new();
    public List<AnimatorLayerDef> Layers = new();

    /// <summary>Distinct (part, property) pairs the tracks write.</summary>
    internal List<AnimationTrack> BindingTracks { get; } = new();

    /// <summary>
    /// Returns the index of the first parameter with this hash, or -1.
    /// </summary>
    public int FindParameter(int hash)
    {
        for (int i = 0; i < Parameters.Count; i++)
        {
            if (Parameters[i].Hash == hash)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Returns null when ReadFile yields no root; otherwise the path also serves as the key for
    /// warnings and the fallback name.
    /// </summary>
    public static AnimatorController? Load(string path)
    {
        var root = ContentJson.ReadFile(path);
        return root == null ? null : FromJson(root, path);
    }

    /// <summary>
    /// Builds a prepared controller. Missing arrays count as empty, and the key supplies the name,
    /// as its file name without extension, when the JSON has none.
    /// </summary>
    public static AnimatorController FromJson(JObject root, string key)
    {
        var c = new AnimatorController { Name = ContentJson.Str(root, "name", Path.GetFileNameWithoutExtension(key)) };
        foreach (var p in ContentJson.Array(root, "parameters") ?? new JArray())
        {
            var name = ContentJson.Str(p, "name");
            // A bad parameter is dropped with a warning and loading goes on; conditions that name
            // it then keep a ParameterIndex of -1.
            if (name.Length == 0 || !ContentJson.TryEnum(ContentJson.Str(p, "type", "float"), out AnimatorParameterType type))
            {
                ContentJson.WarnOnce($"animparam:{key}:{name}", $"animator {key}: bad parameter '{name}'");
                continue;
            }

            var d = ContentJson.Child(p, "default");
            // Booleans are stored as numbers like the rest, so true becomes 1 and false 0.
            float value = d?.Type == JTokenType.Boolean ? ((bool)d ? 1f : 0f) : ContentJson.Float(d);
            c.Parameters.Add(new AnimatorParameter(name, type, value));
        }

        foreach (var l in ContentJson.Array(root, "layers") ?? new JArray())
        {
            var layer = new AnimatorLayerDef
            {
                Name = ContentJson.Str(l, "name", "Layer"),
                Weight = ContentJson.Float(l, "weight", 1f),
                DefaultState = ContentJson.Str(l, "defaultState"),
            };
            foreach (var s in ContentJson.Array(l, "states") ?? new JArray())
            {
                layer.States.Add(ReadState(s, key));
            }

            foreach (var t in ContentJson.Array(l, "transitions") ?? new JArray())
            {
                layer.Transitions.Add(ReadTransition(t));
            }

            c.Layers.Add(layer);
        }

        // Must come after all layers and parameters are read, as it resolves names against the
        // finished lists.
        c.Prepare();
        return c;
    }

    /// <summary>Resolves names to indices. Runs once; later edits to the data are not seen.</summary>
    public void Prepare()
    {
        if (_prepared)
        {
            return;
        }

        _prepared = true;
        // Spans all layers, so a part animated in two layers gets the same binding index in both.
        // Comparison is ordinal, so paths differing only in case are separate bindings.
        var bindingIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var layer in Layers)
        {
            // A set because several states often animate the same target; it also leaves the
            // layer's bindings in ascending order.
            var layerBindings = new SortedSet<int>();
            foreach (var s in layer.States)
            {
                s.Hash = Animator.StringToHash(s.Name);
                s.TagHashes = s.Tags.Select(Animator.StringToHash).ToArray();
                // Zero, negative, infinite and NaN lengths all become 0, leaving a single value to
                // test for a state without duration.
                s.Length = s.Length > 0f && float.IsFinite(s.Length) ? s.Length : 0f;
                // Puts events in time order. List.Sort isn't stable, so events with equal times
                // may swap places.
                s.Events.Sort((a, b) => a.Time.CompareTo(b.Time));
                s.TrackBindings = new int[s.Tracks.Count];
                for (int i = 0; i < s.Tracks.Count; i++)
                {
                    var track = s.Tracks[i];
                    // The first track seen for a target is the one kept in BindingTracks; later
                    // ones only reuse its index.
                    if (!bindingIndex.TryGetValue(track.BindingKey, out int b))
                    {
                        b = BindingTracks.Count;
                        bindingIndex[track.BindingKey] = b;
                        BindingTracks.Add(track);
                    }

                    s.TrackBindings[i] = b;
                    layerBindings.Add(b);
                }
            }

            layer.Bindings = layerBindings.ToArray();
            // An unknown or empty default falls back to the first state: FindState gives -1 and
            // Max lifts it to 0. A layer without states also gets 0, which is then not a valid
            // index.
            layer.DefaultIndex = Math.Max(0, layer.FindState(Animator.StringToHash(layer.DefaultState)));
            // Runs after the state loop because FindState compares hashes assigned there. A
            // transition skipped below stays in layer.Transitions but reaches neither AnyState nor
            // a state's own list.
            foreach (var t in layer.Transitions)
            {
                t.ToIndex = layer.FindState(Animator.StringToHash(t.To));
                if (t.ToIndex < 0)
                {
                    ContentJson.WarnOnce($"animto:{Name}:{t.To}", $"animator {Name}: transition to unknown state '{t.To}'");
                    continue;
                }

                foreach (var cond in t.Conditions)
                {
                    cond.ParameterIndex = FindParameter(Animator.StringToHash(cond.Parameter));
                    // Only warns: the transition is still registered, with this condition's index
                    // left at -1.
                    if (cond.ParameterIndex < 0)
                    {
                        ContentJson.WarnOnce($"animcond:{Name}:{cond.Parameter}", $"animator {Name}: condition on unknown parameter '{cond.Parameter}'");
                    }
                }

                if (!t.HasExitTime && t.Conditions.Count == 0)
                {
                    ContentJson.WarnOnce($"animnever:{Name}:{t.From}>{t.To}", $"animator {Name}: transition {t.From}->{t.To} has no exit time and no condition; ignored");
                    continue;
                }

                // A missing source, an empty one and "any" all mean any state, so a state named
                // "any" can't be used as a source.
                if (t.From == null || t.From.Length == 0 || t.From == "any")
                {
                    layer.AnyState.Add(t);
                    continue;
                }

                int from = layer.FindState(Animator.StringToHash(t.From));
                if (from < 0)
                {
                    ContentJson.WarnOnce($"animfrom:{Name}:{t.From}", $"animator {Name}: transition from unknown state '{t.From}'");
                    continue;
                }

                layer.States[from].Transitions.Add(t);
            }
        }

        // A second pass, since each lookup array needs one slot for every binding and the total is
        // known only after all layers are done. With three bindings and a single track on binding
        // 2, the array is -1, -1, 0.
        foreach (var layer in Layers)
        {
            foreach (var s in layer.States)
            {
                s.BindingTrack = Enumerable.Repeat(-1, BindingTracks.Count).ToArray();
                for (int i = 0; i < s.TrackBindings.Length; i++)
                {
                    // If a state has two tracks for the same target, the later one wins.
                    s.BindingTrack[s.TrackBindings[i]] = i;
                }
            }
        }
    }

    private static AnimatorStateDef ReadState(JToken s, string key)
    {
        var state = new AnimatorStateDef
        {
            Name = ContentJson.Str(s, "name"),
            Length = ContentJson.Float(s, "length", 1f),
            Loop = ContentJson.Bool(s, "loop"),
            Speed = ContentJson.Float(s, "speed", 1f),
        };
        foreach (var tag in ContentJson.Array(s, "tags") ?? new JArray())
        {
            state.Tags.Add(tag.ToString());
        }

        // Event times are clamped to 0..1 because they are fractions of the state, unlike track
        // keys, which are in seconds.
        foreach (var e in ContentJson.Array(s, "events") ?? new JArray())
        {
            ContentJson.TryEnum(ContentJson.Str(e, "kind", "event"), out AnimationEventKind kind);
            state.Events.Add(new AnimationEventDef
            {
                Name = ContentJson.Str(e, "name"),
                Time = Math.Clamp(ContentJson.Float(e, "time"), 0f, 1f),
                Kind = kind,
                Path = ContentJson.Str(e, "path"),
                Text = ContentJson.Str(e, "text"),
                Number = ContentJson.Float(e, "number"),
            });
        }

        foreach (var t in ContentJson.Array(s, "tracks") ?? new JArray())
        {
            // A track with an unknown property is skipped with a warning; the rest of the state
            // still loads.
            if (!ContentJson.TryEnum(ContentJson.Str(t, "property"), out TrackProperty prop))
            {
                ContentJson.WarnOnce($"animtrack:{key}:{state.Name}", $"animator {key}: state '{state.Name}' has a track with an unknown property");
                continue;
            }

            var keys = ContentJson.Array(t, "keys") ?? new JArray();
            var times = new float[keys.Count];
            var values = new Vector4[keys.Count];
            // A key that isn't an array takes this value: all ones for colours, zeros for
            // everything else.
            var fallback = prop == TrackProperty.Color ? Vector4.One : Vector4.Zero;
            for (int i = 0; i < keys.Count; i++)
            {
                // Each key is an array with the time first and the components after it: [0.5, 1,
                // 2, 3] is the value 1, 2, 3 at 0.5 seconds. Keys are stored in file order without
                // sorting, so the file has to list them by ascending time.
                var k = keys[i] as JArray;
                times[i] = ContentJson.Float(k?.Count > 0 ? k[0] : null);
                values[i] = k == null ? fallback : ContentJson.Vec4(new JArray(k.Skip(1)), fallback);
            }

            state.Tracks.Add(new AnimationTrack(ContentJson.Str(t, "path"), prop, times, values, ContentJson.Str(t, "name")));
        }

        return state;
    }

    /// <summary>
    /// Stores names only; Prepare resolves them to indices. An absent "from" is read as "any", and
    /// a negative duration becomes 0, meaning no blend time.
    /// </summary>
    private static AnimatorTransition ReadTransition(JToken t)
    {
        var tr = new AnimatorTransition
        {
            From = ContentJson.Str(t, "from", "any"),
            To = ContentJson.Str(t, "to"),
            HasExitTime = ContentJson.Bool(t, "hasExitTime"),
            ExitTime = ContentJson.Float(t, "exitTime", 1f),
            Duration = Math.Max(0f, ContentJson.Float(t, "duration")),
            Offset = ContentJson.Float(t, "offset"),
            CanTransitionToSelf = ContentJson.Bool(t, "canTransitionToSelf"),
        };
        foreach (var c in ContentJson.Array(t, "conditions") ?? new JArray())
        {
            ContentJson.TryEnum(ContentJson.Str(c, "mode", "if"), out AnimatorConditionMode mode);
            tr.Conditions.Add(new AnimatorCondition { Parameter = ContentJson.Str(c, "parameter"), Mode = mode, Threshold = ContentJson.Float(c, "threshold") });
        }

        return tr;
    }
}
