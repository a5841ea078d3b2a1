using Velzo.Combat;
using Velzo.Engine.Animation;
using Velzo.Engine.Particles;
using Velzo.Engine.Tasks;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Skills;

namespace Common;

/// <summary>Effect, pool and animation helpers.</summary>
public static partial class CommonFunction
{
    private static readonly int ShowExplodedHash = Animator.StringToHash("ShowExploded");
    // Scratch of one frame loop: one per thread, so worlds side by side never share it.
    [ThreadStatic]
    private static List<ParticleEffect>? t_particles;

    private static List<ParticleEffect> ScratchParticles => t_particles ??= new();

    /// <summary>Shared waits by duration; used by <see cref="GetWaitForSecond"/>.</summary>
    public static readonly Dictionary<float, WaitSeconds> dicWaitForSeconds = new();

    /// <summary>True when the camera target is no farther from <paramref name="position"/> than <paramref name="distance"/>.</summary>
    public static bool IsShowEffect(Vector3 position, float distance)
    {
        var target = SceneMgr.HasInstance ? SceneMgr.I.GetCMTargetPosition() : Vector3.Zero;
        return Vector3.Distance(target, position) <= distance;
    }

    /// <summary>The screen point of a world position as an offset from the screen centre, in UI units of <paramref name="uiSize"/>.</summary>
    public static Vector2 World2UI(Vector3 position, Vector2 uiSize)
    {
        var camera = Velzo.Engine.Rendering.Camera.Main;
        int w = SceneMgr.screenWidth, h = SceneMgr.screenHeight;
        if (camera == null || w <= 0 || h <= 0)
        {
            return Vector2.Zero;
        }

        // The camera draws in design pixels: take its viewport point onto the manager's screen size.
        var v = camera.WorldToViewportPoint(position);
        var s = new Vector2(v.X * w, v.Y * h);
        return new Vector2(uiSize.X * (s.X - (w / 2)) / w, uiSize.Y * (s.Y - (h / 2)) / h);
    }

    /// <summary>Stops and replays every particle effect of the object and its active children; re-fires an animator's "ShowExploded".</summary>
    public static void ResetEffect(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        RestartParticles(obj, null);
        var animator = obj.GetComponent<Animator>();
        if (animator != null)
        {
            animator.Update(0f);
            animator.ResetTrigger(ShowExplodedHash);
            animator.SetTrigger(ShowExplodedHash);
        }
    }

    /// <summary>Restarts the delayed return of a pooled object, when it has one.</summary>
    public static void ResetDelayedRecovery(GameObject? obj) => obj?.GetComponent<DelayedRecovery>()?.Init();

    /// <summary>Marks a pooled object's delayed return as done, when it has one.</summary>
    public static void SetObjectRecycled(GameObject? obj)
    {
        var recovery = obj?.GetComponent<DelayedRecovery>();
        if (recovery != null)
        {
            recovery.bRecycled = true;
        }
    }

    /// <summary>An effect from the pool placed on (or under) a node of the buff container; null for an empty name or no container.</summary>
    public static GameObject? AddEffectToBuffNode(string? effectName, string? nodeName, BuffController? buffs, bool attach)
    {
        if (string.IsNullOrEmpty(effectName) || buffs == null)
        {
            return null;
        }

        var effect = GameEffectPool.I.GetEffectObject(effectName, GameEffectType.GameEffectType_Normal);
        var node = buffs.GetNodeByName(nodeName);
        if (effect == null || node == null)
        {
            if (effect == null)
            {
                BLog.LogError("添加特效到BuffNode失败特效没找到,effectname:" + effectName);
            }

            if (node == null)
            {
                BLog.LogError("添加特效到BuffNode失败 Buffnode没找到,nodename:" + nodeName);
            }

            return effect;
        }

        var t = effect.Transform;
        if (attach)
        {
            t.SetParent(node, false);
            t.LocalRotation = Quaternion.Identity;
            t.LocalPosition = Vector3.Zero;
        }
        else
        {
            t.Position = node.Position;
            t.Rotation = node.LocalRotation;
        }

        t.LocalScale = node.LocalScale;
        RestartParticles(effect, attach ? null : node.LocalScale);
        return effect;
    }

    /// <summary>The same on an actor's buff container; null for a missing actor.</summary>
    public static GameObject? AddEffectToBuffNode(string? effectName, string? nodeName, BaseController? actor, bool attach) =>
        actor == null ? null : AddEffectToBuffNode(effectName, nodeName, actor.buffCtr, attach);

    /// <summary>Length in seconds of the first state of that name in the animator's controller; 0 when none.</summary>
    public static float GetAnimatorLengthByName(Animator? animator, string name)
    {
        float length = 0f;
        var controller = animator?.Controller;
        if (controller != null)
        {
            foreach (var layer in controller.Layers)
            {
                var state = layer.States.Find(s => s.Name == name);
                if (state != null)
                {
                    length = state.Length;
                    break;
                }
            }
        }

        BLog.Log("GetAnimatorLengthByName " + name + " : " + length.ToString(CultureInfo.InvariantCulture));
        return length;
    }

    /// <summary>One shared wait per distinct duration, made on first request.</summary>
    public static WaitSeconds GetWaitForSecond(float seconds)
    {
        lock (dicWaitForSeconds)
        {
            if (!dicWaitForSeconds.TryGetValue(seconds, out var wait))
            {
                wait = new WaitSeconds(seconds);
                dicWaitForSeconds[seconds] = wait;
            }

            return wait;
        }
    }

    internal static void RestartParticles(GameObject obj, Vector3? scale)
    {
        ScratchParticles.Clear();
        obj.GetComponentsInChildren(ScratchParticles);
        foreach (var fx in ScratchParticles)
        {
            fx.Stop(withChildren: false, clear: true);
            fx.Play(withChildren: false);
            if (scale is { } s)
            {
                fx.Transform.LocalScale = s;
            }
        }

        ScratchParticles.Clear();
    }
}
