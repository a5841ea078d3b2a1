using Velzo.Engine.Animation;
using Velzo.Engine.Rendering;
using Velzo.Engine.Serialization;
using Velzo.Enemies;

namespace Velzo.Services;

/// <summary>A flip-book by asset name: frames (sprite keys) at a frame rate.</summary>
public sealed class SpriteAnimation
{
    /// <summary>The asset's name (its file name); animations are found by it.</summary>
    public string name = string.Empty;

    public int FPS = 12;
    public List<string> Frames = new();
    public bool IsLoop = true;
}

/// <summary>
/// Switches the sprite of a sprite renderer frame by frame from named animations, at most one frame per
/// engine frame. Registered by its full name: the engine has a sprite animator of its own.
/// </summary>
public sealed class SpriteAnimator : Component
{
    public Renderer? spriteRenderer;
    public List<SpriteAnimation> animations = new();
    public float SpeedRate = 1f;

    [DontSerialize]
    public SpriteAnimation? currentAnimation;

    [DontSerialize]
    public bool playing;

    [DontSerialize]
    public int framesInAnimation;

    [DontSerialize]
    public int currentFramerate = 60;

    [DontSerialize]
    public float timePerFrame;

    [DontSerialize]
    public int frameIndex;

    [DontSerialize]
    public float animationTimer;

    [DontSerialize]
    public int stopAtFrame = -1;

    /// <summary>Played once when the component starts, when set.</summary>
    public string DefaultAnimation = string.Empty;

    public Renderer? SpriteRenderer => spriteRenderer;

    /// <summary>Resumes the current animation of that name, or starts the first one with it; none leaves nothing playing.</summary>
    public void Play(string animationName)
    {
        if (currentAnimation != null && string.Equals(currentAnimation.name, animationName, StringComparison.Ordinal))
        {
            playing = true;
            return;
        }

        currentAnimation = null;
        for (int i = 0; i < animations.Count; i++)
        {
            if (animations[i] != null && string.Equals(animations[i].name, animationName, StringComparison.Ordinal))
            {
                currentAnimation = animations[i];
                break;
            }
        }

        if (currentAnimation == null)
        {
            playing = false;
            return;
        }

        StartPlay();
    }

    public void Stop()
    {
        stopAtFrame = -1;
        playing = false;
    }

    public void StopAtFrame(int frame) => stopAtFrame = frame;

    public void Restart()
    {
        frameIndex = 0;
        animationTimer = 0f;
        ShowFrame(0);
    }

    public void ChangeFrame(string sprite)
    {
        if (spriteRenderer != null)
        {
            spriteRenderer.SpriteKey = sprite;
        }
    }

    public void FlipSpriteX(bool flip)
    {
        if (spriteRenderer != null)
        {
            spriteRenderer.FlipX = flip;
        }
    }

    public void FlipSpriteY(bool flip)
    {
        if (spriteRenderer != null)
        {
            spriteRenderer.FlipY = flip;
        }
    }

    protected override void OnCreate() => spriteRenderer ??= GetComponent<Renderer>();

    protected override void OnStart()
    {
        if (currentAnimation == null && DefaultAnimation.Length > 0)
        {
            Play(DefaultAnimation);
        }
    }

    protected override void OnUpdate()
    {
        if (currentAnimation == null || currentFramerate <= 0 || !playing)
        {
            return;
        }

        animationTimer += World.Time.DeltaTime * SpeedRate;
        if (animationTimer < timePerFrame)
        {
            return;
        }

        animationTimer -= timePerFrame;
        frameIndex++;
        if (frameIndex < framesInAnimation)
        {
            ShowFrame(frameIndex);
            if (frameIndex == stopAtFrame)
            {
                Stop();
            }

            return;
        }

        if (currentAnimation.IsLoop)
        {
            Restart();
        }
        else
        {
            frameIndex = framesInAnimation - 1;
            Stop();
        }
    }

    private void StartPlay()
    {
        if (currentAnimation == null)
        {
            return;
        }

        currentFramerate = currentAnimation.FPS;
        timePerFrame = currentFramerate > 0 ? 1f / currentFramerate : 0f;
        framesInAnimation = currentAnimation.Frames.Count;
        if (framesInAnimation > 0)
        {
            Restart();
            playing = true;
        }
        else
        {
            playing = false;
        }
    }

    private void ShowFrame(int index)
    {
        if (currentAnimation != null && (uint)index < (uint)currentAnimation.Frames.Count)
        {
            ChangeFrame(currentAnimation.Frames[index]);
        }
    }
}

/// <summary>Which sprite animation, and which mirroring, a sprite enemy shows for its direction of movement.</summary>
public sealed class MoveSpriteAniConfig
{
    public SpriteAniConfig[] SpriteAniConfigs = [];

    /// <summary>
    /// The facing's signed angle to the world forward (plus when its x is above 0, so straight back is
    /// −180); the first row whose range holds it sets the mirroring and plays its animation.
    /// </summary>
    public bool Apply(SpriteAnimator animator, Vector3 facing)
    {
        float angle = SignedAngle(facing);
        for (int i = 0; i < SpriteAniConfigs.Length; i++)
        {
            var row = SpriteAniConfigs[i];
            if (row.CheckAngleInRange(angle))
            {
                animator.FlipSpriteX(row.FlipX);
                animator.FlipSpriteY(row.FlipY);
                animator.Play(row.AniName);
                return true;
            }
        }

        return false;
    }

    public static float SignedAngle(Vector3 facing)
    {
        float len = facing.Length();
        float cos = len > 1e-6f ? Math.Clamp(facing.Z / len, -1f, 1f) : 1f;
        float angle = MathF.Acos(cos) * (180f / MathF.PI);
        return facing.X > 0f ? angle : -angle;
    }

    [Serializable]
    public sealed class SpriteAniConfig
    {
        public float MinAngle;
        public float MaxAngle;
        public string AniName = string.Empty;
        public bool FlipX;
        public bool FlipY;

        public bool CheckAngleInRange(float angle) => MinAngle <= angle && angle < MaxAngle;
    }
}

/// <summary>A clip of the baked animation texture: a frame range.</summary>
public sealed class AniClipStruct
{
    public float StartFrame;
    public float EndFrame;
    public bool IsLoop;

    /// <summary>Seconds at 30 baked frames per second.</summary>
    public float GetLength() => (EndFrame - StartFrame) / 30f;
}

/// <summary>What answers a state's request to play a baked clip.</summary>
public interface IBakedClipPlayer
{
    void Play(AniClipStruct clip);
}

/// <summary>
/// Tells the baked-animation shader which frames to play, from when, looping or not and at what rate,
/// through the enemy's material property block.
/// </summary>
public sealed class AnimationMapController : Component, IBakedClipPlayer
{
    public string StartFrameField = "_StartFrame";
    public string EndFrameField = "_EndFrame";
    public string StartAniField = "_StartAni";
    public string LoopField = "_LoopAni";
    public string FrameRate = "_FrameRate";
    public float DefaultRate = 30f;
    public Renderer? _renderer;
    public IEnemyController? enemyController;

    [DontSerialize]
    public AniClipStruct? CurClip;

    public void Play(AniClipStruct clip)
    {
        var block = enemyController?.GetMaterialPropertyBlock();
        if (enemyController == null || block == null)
        {
            return;
        }

        block.SetFloat(StartFrameField, clip.StartFrame);
        block.SetFloat(EndFrameField, clip.EndFrame);
        block.SetFloat(StartAniField, AnimationSystem.Of(World).ShaderTime);
        block.SetFloat(LoopField, clip.IsLoop ? 1f : 0f);

        CurClip = clip;
        enemyController.SetMaterialPropertyBlock();
    }

    public void UpdateSpeed(float speed)
    {
        var block = enemyController?.GetMaterialPropertyBlock();
        if (enemyController == null || block == null)
        {
            return;
        }

        block.SetFloat(FrameRate, DefaultRate * speed);
        enemyController.SetMaterialPropertyBlock();
    }

    protected override void OnCreate() => enemyController ??= GetComponentInParent<IEnemyController>();
}

/// <summary>Starts its baked clip whenever the animator enters the state it is attached to.</summary>
[Serializable]
public sealed class GPUAnimatorState : IAnimatorStateBehaviour
{
    /// <summary>The animator state it is attached to.</summary>
    public string StateName = string.Empty;

    public AniClipStruct? aniClipStruct;

    /// <summary>A float parameter set to 1 ÷ the clip's length, so normalised time runs with the clip; may be empty.</summary>
    public string RateParamName = string.Empty;

    public void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer)
    {
        if (aniClipStruct == null)
        {
            return;
        }

        if (!string.IsNullOrEmpty(RateParamName))
        {
            float length = aniClipStruct.GetLength();
            animator.SetFloat(RateParamName, length > 0f ? 1f / length : 0f);
        }

        animator.GetComponent<IBakedClipPlayer>()?.Play(aniClipStruct);
    }

    public void OnStateExit(Animator animator, AnimatorStateInfo state, int layer)
    {
    }
}

/// <summary>Attaches the <see cref="GPUAnimatorState"/> entries to the states of the animator on this object.</summary>
public sealed class GPUAnimatorStates : Component
{
    public GPUAnimatorState[] States = [];

    protected override void OnCreate()
    {
        var animator = GetComponent<Animator>();
        if (animator == null)
        {
            return;
        }

        for (int i = 0; i < States.Length; i++)
        {
            animator.AddStateBehaviour(States[i].StateName, States[i]);
        }
    }

    protected override void OnStart()
    {
        // The animator entered its first state before these were attached.
        var animator = GetComponent<Animator>();
        if (animator == null || animator.Controller == null || animator.LayerCount == 0)
        {
            return;
        }

        var current = animator.GetCurrentStateInfo(0);
        for (int i = 0; i < States.Length; i++)
        {
            if (current.IsName(States[i].StateName))
            {
                States[i].OnStateEnter(animator, current, 0);
            }
        }
    }
}

/// <summary>The presentation's data assets, read from JSON files of the catalogue.</summary>
public static class PresentationAssets
{
    private static int s_registered;

    /// <summary>Process-wide, once: the loaders are a type registry like the component names.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref s_registered, 1) == 1)
        {
            return;
        }

        Velzo.Engine.Assets.AssetLoaders.Register(static c =>
        {
            var a = Velzo.Engine.Assets.AssetLoaders.ReadJson<SpriteAnimation>(c.ReadText()) ?? new SpriteAnimation();
            a.name = c.Name;
            return a;
        });
        Velzo.Engine.Assets.AssetLoaders.RegisterJson<MoveSpriteAniConfig>();
        Velzo.Engine.Assets.AssetLoaders.RegisterJson<AniClipStruct>();
        Velzo.Engine.Assets.AssetLoaders.RegisterTypeName(nameof(SpriteAnimation), typeof(SpriteAnimation));
        Velzo.Engine.Assets.AssetLoaders.RegisterTypeName(nameof(MoveSpriteAniConfig), typeof(MoveSpriteAniConfig));
        Velzo.Engine.Assets.AssetLoaders.RegisterTypeName(nameof(AniClipStruct), typeof(AniClipStruct));
    }
}
