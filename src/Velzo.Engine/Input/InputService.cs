namespace Velzo.Engine.Input;

/// <summary>
/// The world's input: read from the backend once at step 1 of every frame, then stable until the
/// next frame. Presses and releases come from comparing this frame's held state with the last one;
/// touch phases from following each finger id. On the desktop the left mouse button is touch 0.
/// </summary>
public sealed class InputService : IFrameSystem
{
    private readonly World _world;
    private readonly InputDeviceState _raw = new();
    private readonly List<RawTouch> _sources = new();
    private readonly List<Tracked> _tracked = new();
    private readonly List<int> _suppressed = new();
    private readonly List<TapRecord> _taps = new();
    private readonly HashSet<string> _unknownAxes = new(StringComparer.Ordinal);
    private bool[] _mouse = new bool[InputDeviceState.MouseButtonCount];
    private bool[] _mousePrev = new bool[InputDeviceState.MouseButtonCount];
    private bool[] _keys = new bool[KeyCodes.Count];
    private bool[] _keysPrev = new bool[KeyCodes.Count];
    private Touch[] _touches = new Touch[4];
    private int _touchCount;
    private bool _pointerKnown;
    private bool _cancelRequested;
    private IInputBackend _backend;

    private InputService(World world, IInputBackend backend)
    {
        _world = world;
        _backend = backend;
        world.RegisterSystem(FramePhase.ReadInput, this);
    }

    /// <summary>The world's input service (headless until a backend is installed).</summary>
    public static InputService Of(World world) => world.GetOrAddService(static w => new InputService(w, new HeadlessInputBackend()));

    /// <summary>Makes <paramref name="backend"/> the world's input source from the next frame on.</summary>
    public static InputService Install(World world, IInputBackend backend)
    {
        var service = Of(world);
        service.Backend = backend;
        return service;
    }

    public IInputBackend Backend
    {
        get => _backend;
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Frame number of the last read (0 before the first).</summary>
    public int LastReadFrame { get; private set; }

    // ---------------------------------------------------------------- options

    /// <summary>The left mouse button stands in for touch 0 when the device reports no touches (on by default).</summary>
    public bool MouseAsTouch { get; set; } = true;

    /// <summary>WASD and the arrow keys feed <see cref="JoystickAxes"/>. Off unless the desktop (or a test) turns it on.</summary>
    public bool KeyboardJoystick { get; set; }

    /// <summary>Pointer axes ("Mouse X", "Mouse Y") per pixel of movement.</summary>
    public float MouseAxisScale { get; set; } = 0.1f;

    /// <summary>Longest gap between a release and the next press that still counts them as one multi-tap.</summary>
    public float MultiTapInterval { get; set; } = 0.5f;

    /// <summary>Farthest a press may land from the last tap and still count as its repeat, in pixels.</summary>
    public float MultiTapDistance { get; set; } = 40f;

    // ---------------------------------------------------------------- state of this frame

    public int TouchCount => _touchCount;

    /// <summary>The i-th touch of this frame (fingers in the order they landed).</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"touch index must be below TouchCount ({_touchCount})");
        }

        return _touches[index];
    }

    public ReadOnlySpan<Touch> Touches => _touches.AsSpan(0, _touchCount);

    /// <summary>Pointer position in screen pixels from the bottom-left.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Pointer movement since last frame, in pixels.</summary>
    public Vector2 MouseDelta { get; private set; }

    public Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Characters typed this frame; backspace is '\b' and enter is '\n'.</summary>
    public string InputString { get; private set; } = string.Empty;

    /// <summary>The keyboard stick: x from A/D and left/right, y from S/W and down/up, at most length 1. Zero while <see cref="KeyboardJoystick"/> is off.</summary>
    public Vector2 JoystickAxes { get; private set; }

    /// <summary>Button 0 (left), 1 (right) or 2 (middle) is held.</summary>
    public bool GetMouseButton(int button) => (uint)button < (uint)_mouse.Length && _mouse[button];

    public bool GetMouseButtonDown(int button) => (uint)button < (uint)_mouse.Length && _mouse[button] && !_mousePrev[button];

    public bool GetMouseButtonUp(int button) => (uint)button < (uint)_mouse.Length && !_mouse[button] && _mousePrev[button];

    public bool GetKey(KeyCode key) => KeyCodes.IsValid(key) && _keys[(int)key];

    public bool GetKeyDown(KeyCode key) => KeyCodes.IsValid(key) && _keys[(int)key] && !_keysPrev[(int)key];

    public bool GetKeyUp(KeyCode key) => KeyCodes.IsValid(key) && !_keys[(int)key] && _keysPrev[(int)key];

    /// <summary>Any key or mouse button is held.</summary>
    public bool AnyKey => Array.IndexOf(_keys, true) >= 0 || Array.IndexOf(_mouse, true) >= 0;

    /// <summary>
    /// "Mouse X" and "Mouse Y" (pointer movement × <see cref="MouseAxisScale"/>), "Mouse ScrollWheel",
    /// "Horizontal" and "Vertical" (the keyboard stick). Other names give 0 and one warning.
    /// </summary>
    public float GetAxis(string name)
    {
        switch (name)
        {
            case "Mouse X":
                return MouseDelta.X * MouseAxisScale;
            case "Mouse Y":
                return MouseDelta.Y * MouseAxisScale;
            case "Mouse ScrollWheel":
                return MouseScrollDelta.Y;
            case "Horizontal":
                return JoystickAxes.X;
            case "Vertical":
                return JoystickAxes.Y;
            default:
                if (_unknownAxes.Add(name))
                {
                    EngineLog.Warning($"unknown input axis \"{name}\"");
                }

                return 0f;
        }
    }

    public string ClipboardText
    {
        get => _backend.GetClipboardText();
        set => _backend.SetClipboardText(value ?? string.Empty);
    }

    /// <summary>Cancels every current touch at the next read; fingers still down are ignored until lifted.</summary>
    public void CancelTouches() => _cancelRequested = true;

    // ---------------------------------------------------------------- reading

    void IFrameSystem.RunPhase(World world, FramePhase phase) => Read();

    private void Read()
    {
        LastReadFrame = _world.Time.FrameCount;
        _raw.Reset();
        try
        {
            _backend.ReadFrame(_raw);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            _raw.Reset();
        }

        (_mousePrev, _mouse) = (_mouse, _mousePrev);
        (_keysPrev, _keys) = (_keys, _keysPrev);
        _raw.CopyHeldTo(_mouse, _keys);

        var pointer = _raw.PointerPosition;
        MouseDelta = _pointerKnown ? pointer - MousePosition : Vector2.Zero;
        MousePosition = pointer;
        _pointerKnown = true;
        MouseScrollDelta = _raw.Wheel;
        InputString = _raw.Typed.Length == 0 ? string.Empty : _raw.Typed.ToString();

        ReadTouches();
        JoystickAxes = KeyboardJoystick ? KeyStick() : Vector2.Zero;
    }

    private void ReadTouches()
    {
        _sources.Clear();
        if (_raw.Touches.Count > 0)
        {
            _sources.AddRange(_raw.Touches);
        }
        else if (MouseAsTouch && _mouse[0])
        {
            _sources.Add(new RawTouch(0, MousePosition));
        }

        // Fingers that ended or were cancelled last frame are gone now.
        _tracked.RemoveAll(static t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);

        // A cancelled finger stays ignored until it is lifted.
        for (int i = _suppressed.Count - 1; i >= 0; i--)
        {
            if (IndexOfSource(_suppressed[i]) < 0)
            {
                _suppressed.RemoveAt(i);
            }
        }

        float dt = _world.Time.UnscaledDeltaTime;
        double now = _world.Time.UnscaledTimeAsDouble;
        bool cancelAll = _cancelRequested;
        _cancelRequested = false;

        for (int i = 0; i < _tracked.Count; i++)
        {
            var t = _tracked[i];
            int s = IndexOfSource(t.Id);
            if (cancelAll || (s >= 0 && _sources[s].Canceled))
            {
                t.Phase = TouchPhase.Canceled;
                t.Delta = Vector2.Zero;
                if (s >= 0)
                {
                    _suppressed.Add(t.Id);
                }
            }
            else if (s < 0)
            {
                t.Phase = TouchPhase.Ended;
                t.Delta = Vector2.Zero;
                RememberTap(t, now);
            }
            else
            {
                var p = _sources[s].Position;
                t.Delta = p - t.Position;
                t.Phase = t.Delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                t.Position = p;
            }
        }

        for (int s = 0; s < _sources.Count; s++)
        {
            var src = _sources[s];
            if (src.Canceled || IndexOfTracked(src.Id) >= 0 || _suppressed.Contains(src.Id))
            {
                continue;
            }

            if (cancelAll)
            {
                _suppressed.Add(src.Id);
                continue;
            }

            _tracked.Add(new Tracked
            {
                Id = src.Id,
                Phase = TouchPhase.Began,
                Position = src.Position,
                PressPosition = src.Position,
                TapCount = NextTapCount(src.Id, src.Position, now),
            });
        }

        if (_touches.Length < _tracked.Count)
        {
            Array.Resize(ref _touches, Math.Max(_tracked.Count, _touches.Length * 2));
        }

        _touchCount = _tracked.Count;
        for (int i = 0; i < _touchCount; i++)
        {
            var t = _tracked[i];
            _touches[i] = new Touch(t.Id, t.Phase, t.Position, t.Delta, dt, t.TapCount, t.PressPosition);
        }
    }

    private int NextTapCount(int id, Vector2 position, double now)
    {
        for (int i = 0; i < _taps.Count; i++)
        {
            var tap = _taps[i];
            if (tap.Id == id)
            {
                bool repeat = now - tap.EndTime <= MultiTapInterval && Vector2.Distance(tap.Position, position) <= MultiTapDistance;
                return repeat ? tap.Count + 1 : 1;
            }
        }

        return 1;
    }

    private void RememberTap(Tracked t, double now)
    {
        var record = new TapRecord(t.Id, now, t.Position, t.TapCount);
        for (int i = 0; i < _taps.Count; i++)
        {
            if (_taps[i].Id == t.Id)
            {
                _taps[i] = record;
                return;
            }
        }

        _taps.Add(record);
    }

    private int IndexOfSource(int id)
    {
        for (int i = 0; i < _sources.Count; i++)
        {
            if (_sources[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    private int IndexOfTracked(int id)
    {
        for (int i = 0; i < _tracked.Count; i++)
        {
            if (_tracked[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    private Vector2 KeyStick()
    {
        float x = (Held(KeyCode.D, KeyCode.RightArrow) ? 1f : 0f) - (Held(KeyCode.A, KeyCode.LeftArrow) ? 1f : 0f);
        float y = (Held(KeyCode.W, KeyCode.UpArrow) ? 1f : 0f) - (Held(KeyCode.S, KeyCode.DownArrow) ? 1f : 0f);
        var v = new Vector2(x, y);
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    private bool Held(KeyCode a, KeyCode b) => _keys[(int)a] || _keys[(int)b];

    private sealed class Tracked
    {
        public int Id;
        public TouchPhase Phase;
        public Vector2 Position;
        public Vector2 PressPosition;
        public Vector2 Delta;
        public int TapCount;
    }

    private readonly record struct TapRecord(int Id, double EndTime, Vector2 Position, int Count);
}
