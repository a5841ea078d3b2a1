/*
 * Plays named clips by turning accumulated time into a frame index and publishing the sprite key
 * at that index. Play picks the clip and resets the time, Advance moves the time on, and both
 * publish through SetFrame. The component is registered with the world's AnimationSystem only
 * between OnEnable and OnDisable. Clearing IsPlaying freezes the output but keeps the clip and
 * time.
 */
namespace Velzo.Engine.Animation;

/// <summary>A named run of sprite keys played at a frame rate.</summary>
public sealed class SpriteClip
{
    public string Name = string.Empty;
    public string[] Frames = Array.Empty<string>();
    /// <summary>
    /// At zero or below, Advance does nothing and the clip stays on its first frame.
    /// </summary>
    public float Fps = 12f;
    public bool Loop = true;
}

/// <summary>
/// Flip-book animation by sprite key. The renderer reads <see cref="CurrentSprite"/>, the flips and
/// <see cref="RendererEnabled"/>; nothing here draws.
/// </summary>
public sealed class SpriteAnimator : Component
{
    private SpriteClip? _clip;
    private double _time;

    public List<SpriteClip> Clips = new();

    public string DefaultClip = string.Empty;

    public float SpeedRate { get; set; } = 1f;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public bool RendererEnabled { get; set; } = true;

    public bool Unscaled { get; set; }

    public string? CurrentSprite { get; private set; }

    public int CurrentFrame { get; private set; }

    public string? CurrentClip => _clip?.Name;

    public bool IsPlaying { get; private set; }

    /// <summary>Starts <paramref name="clip"/> from its first frame; unknown names are logged once.</summary>
    public bool Play(string clip)
    {
        var found = Clips.Find(c => c.Name == clip);
        if (found == null)
        {
            ContentJson.WarnOnce($"sprite:{Name}:{clip}", $"sprite clip not found: {Name}/{clip}");
            return false;
        }

        _clip = found;
        _time = 0;
        IsPlaying = true;
        SetFrame(0);
        return true;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Shows one sprite and stops the flip-book.</summary>
    public void SetSprite(string key)
    {
        // Without this the next Advance would overwrite the key. CurrentFrame and CurrentClip keep
        // their old values.
        IsPlaying = false;
        CurrentSprite = key;
    }

    protected internal override void OnEnable()
    {
        AnimationSystem.Of(World).Add(this);
        // A clip chosen earlier is kept, so enabling again continues it rather than restarting the
        // default.
        if (_clip == null && DefaultClip.Length > 0)
        {
            Play(DefaultClip);
        }
    }

    protected internal override void OnDisable() => AnimationSystem.Of(World).Remove(this);

    internal void Advance(float dt, float unscaled)
    {
        if (!IsPlaying || _clip == null || _clip.Frames.Length == 0 || _clip.Fps <= 0f)
        {
            return;
        }

        _time += (Unscaled ? unscaled : dt) * SpeedRate;
        // At 12 fps, 0.3 seconds gives 3.6, so frame 3.
        int frame = (int)Math.Floor(_time * _clip.Fps);
        int n = _clip.Frames.Length;
        if (_clip.Loop)
        {
            // A negative SpeedRate can make the index negative, and % keeps the sign. With 4
            // frames, -1 becomes 3, so the loop runs backwards.
            frame = ((frame % n) + n) % n;
        }
        else if (frame >= n)
        {
            frame = n - 1;
            IsPlaying = false;
        }

        // Only a non-looping clip can still be negative here; it holds frame 0.
        SetFrame(Math.Max(0, frame));
    }

    private void SetFrame(int frame)
    {
        CurrentFrame = frame;
        // Play calls this even for a clip without frames, which then shows no sprite.
        CurrentSprite = _clip!.Frames.Length > 0 ? _clip.Frames[frame] : null;
    }
}
