using System.Text;

namespace Velzo.Engine.Input;

/// <summary>
/// Input for tests. Level state (pointer, buttons, keys, fingers) stays as set until changed;
/// gestures (<see cref="Tap"/>, <see cref="Drag"/>, <see cref="Press"/>) are queued and play one step
/// per frame, pointer gestures and key gestures side by side. Everything reaches the game through
/// the same read as the window's devices.
/// </summary>
public sealed class ScriptedInputBackend : HeadlessInputBackend
{
    private readonly bool[] _mouse = new bool[InputDeviceState.MouseButtonCount];
    private readonly bool[] _keys = new bool[KeyCodes.Count];
    private readonly List<RawTouch> _touches = new();
    private readonly Queue<Action> _pointerSteps = new();
    private readonly Queue<Action> _keySteps = new();
    private readonly StringBuilder _typed = new();
    private Vector2 _wheel;

    /// <summary>Installs a new scripted backend as <paramref name="world"/>'s input.</summary>
    public static ScriptedInputBackend Attach(World world)
    {
        var backend = new ScriptedInputBackend();
        InputService.Install(world, backend);
        return backend;
    }

    /// <summary>Pointer position in screen pixels from the bottom-left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Frames of queued gestures still to play.</summary>
    public int PendingFrames => Math.Max(_pointerSteps.Count, _keySteps.Count);

    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button < (uint)_mouse.Length)
        {
            _mouse[button] = held;
        }
    }

    public void SetKey(KeyCode key, bool held)
    {
        if (KeyCodes.IsValid(key))
        {
            _keys[(int)key] = held;
        }
    }

    /// <summary>Puts finger <paramref name="id"/> down at, or moves it to, <paramref name="position"/>.</summary>
    public void SetTouch(int id, Vector2 position)
    {
        int i = _touches.FindIndex(t => t.Id == id);
        if (i >= 0)
        {
            _touches[i] = new RawTouch(id, position);
        }
        else
        {
            _touches.Add(new RawTouch(id, position));
        }
    }

    public void LiftTouch(int id) => _touches.RemoveAll(t => t.Id == id);

    /// <summary>The system takes finger <paramref name="id"/> away: cancelled next frame, lifted after.</summary>
    public void CancelTouch(int id)
    {
        int i = _touches.FindIndex(t => t.Id == id);
        if (i >= 0)
        {
            _touches[i] = _touches[i] with { Canceled = true };
        }
    }

    /// <summary>Wheel movement for the next frame.</summary>
    public void Scroll(float amount) => _wheel += new Vector2(0f, amount);

    /// <summary>Characters typed in the next frame ('\b' backspace, '\n' enter).</summary>
    public void Type(string text) => _typed.Append(text);

    /// <summary>Left button down at <paramref name="position"/> for one frame, released the next.</summary>
    public void Tap(Vector2 position)
    {
        _pointerSteps.Enqueue(() =>
        {
            PointerPosition = position;
            _mouse[0] = true;
        });
        _pointerSteps.Enqueue(() => _mouse[0] = false);
    }

    /// <summary>
    /// Left button down at the path's first point, then moved along the path over
    /// <paramref name="frames"/> frames to its last point, then released the frame after.
    /// </summary>
    public void Drag(IReadOnlyList<Vector2> path, int frames)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Count == 0)
        {
            throw new ArgumentException("a drag needs at least one point", nameof(path));
        }

        if (frames < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "a drag lasts at least one frame");
        }

        var points = path.ToArray();
        _pointerSteps.Enqueue(() =>
        {
            PointerPosition = points[0];
            _mouse[0] = true;
        });
        for (int i = 1; i <= frames; i++)
        {
            float t = i / (float)frames;
            _pointerSteps.Enqueue(() => PointerPosition = PointAlong(points, t));
        }

        _pointerSteps.Enqueue(() => _mouse[0] = false);
    }

    /// <summary>Left button held still at <paramref name="position"/> for <paramref name="frames"/> frames, then released.</summary>
    public void Hold(Vector2 position, int frames)
    {
        _pointerSteps.Enqueue(() =>
        {
            PointerPosition = position;
            _mouse[0] = true;
        });
        for (int i = 1; i < frames; i++)
        {
            _pointerSteps.Enqueue(static () => { });
        }

        _pointerSteps.Enqueue(() => _mouse[0] = false);
    }

    /// <summary>Key down for one frame, up the next.</summary>
    public void Press(KeyCode key) => HoldKey(key, 1);

    /// <summary>Key held for <paramref name="frames"/> frames, then released.</summary>
    public void HoldKey(KeyCode key, int frames)
    {
        _keySteps.Enqueue(() => SetKey(key, true));
        for (int i = 1; i < frames; i++)
        {
            _keySteps.Enqueue(static () => { });
        }

        _keySteps.Enqueue(() => SetKey(key, false));
    }

    /// <summary>Delays the following pointer gestures by <paramref name="frames"/> frames.</summary>
    public void WaitPointer(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _pointerSteps.Enqueue(static () => { });
        }
    }

    public override void ReadFrame(InputDeviceState state)
    {
        if (_pointerSteps.Count > 0)
        {
            _pointerSteps.Dequeue()();
        }

        if (_keySteps.Count > 0)
        {
            _keySteps.Dequeue()();
        }

        state.PointerPosition = PointerPosition;
        state.Wheel = _wheel;
        state.Typed.Append(_typed);
        state.Touches.AddRange(_touches);
        for (int b = 0; b < _mouse.Length; b++)
        {
            state.SetMouseButton(b, _mouse[b]);
        }

        for (int k = 1; k < _keys.Length; k++)
        {
            state.SetKey((KeyCode)k, _keys[k]);
        }

        _wheel = Vector2.Zero;
        _typed.Clear();
        _touches.RemoveAll(static t => t.Canceled);
    }

    // The point a fraction t of the way along the polyline, by length.
    private static Vector2 PointAlong(Vector2[] points, float t)
    {
        if (points.Length == 1 || t <= 0f)
        {
            return points[0];
        }

        float total = 0f;
        for (int i = 1; i < points.Length; i++)
        {
            total += Vector2.Distance(points[i - 1], points[i]);
        }

        if (total <= 0f || t >= 1f)
        {
            return points[^1];
        }

        float want = total * t;
        for (int i = 1; i < points.Length; i++)
        {
            float seg = Vector2.Distance(points[i - 1], points[i]);
            if (want <= seg && seg > 0f)
            {
                return Vector2.Lerp(points[i - 1], points[i], want / seg);
            }

            want -= seg;
        }

        return points[^1];
    }
}
