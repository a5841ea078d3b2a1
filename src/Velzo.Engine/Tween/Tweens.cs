/*
 * Starts and controls tweens through short calls, each forwarded to the TweenManager of one world.
 * The general calls and the IAnimatedProperties ones use the current world, while the Transform
 * and AudioSource shortcuts use the world of their target. Shortcuts pass a property tag and an
 * end value packed into a Vector4, in the layout TweenTargets reads and writes, so they need no
 * getter or setter.
 */
using Velzo.Engine.Animation;
using Velzo.Engine.Audio;

namespace Velzo.Engine.Tween;

/// <summary>Tween shortcuts on the current world.</summary>
public static class Tweens
{
    /// <summary>
    /// Looked up again on each access, so a change of World.Current sends later calls to another
    /// manager. Kill, KillAll and IsTweening go through here too and ask only the current world's
    /// manager.
    /// </summary>
    public static TweenManager Manager => TweenManager.Of(World.Current);

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) => Manager.To(getter, setter, end, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Manager.To(getter, setter, end, duration);

    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) => Manager.To(getter, setter, end, duration);

    public static Sequence Sequence() => Manager.NewSequence();

    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);

    public static int KillAll(bool complete = false) => Manager.KillAll(complete);

    public static bool IsTweening(object target) => Manager.IsTweening(target);

    /// <summary>Tweens the world's time scale (a bullet-time ramp); runs on unscaled time.</summary>
    public static Tween TimeScale(World world, float end, float duration) =>
        TweenManager.Of(world).To(() => world.Time.TimeScale, v => world.Time.TimeScale = v, end, duration).SetUpdate(true);

    public static Tween TweenMove(this Transform t, Vector3 to, float duration) => Shortcut(t, TweenProperty.Position, new Vector4(to, 0f), duration);

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) => Shortcut(t, TweenProperty.LocalPosition, new Vector4(to, 0f), duration);

    public static Tween TweenLocalMoveX(this Transform t, float to, float duration) => Shortcut(t, TweenProperty.LocalX, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>
    /// TweenTargets takes scalars from X, so the end value goes there for Y and Z moves as well:
    /// moving to y = 5 is sent as (5, 0, 0, 0) with LocalY.
    /// </summary>
    public static Tween TweenLocalMoveY(this Transform t, float to, float duration) => Shortcut(t, TweenProperty.LocalY, new Vector4(to, 0f, 0f, 0f), duration);

    public static Tween TweenLocalMoveZ(this Transform t, float to, float duration) => Shortcut(t, TweenProperty.LocalZ, new Vector4(to, 0f, 0f, 0f), duration);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => Shortcut(t, TweenProperty.Scale, new Vector4(to, 0f), duration);

    /// <summary>
    /// Uses the one number for all three axes: 2 becomes (2, 2, 2).
    /// </summary>
    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Rotates to euler degrees (Z, X, then Y).</summary>
    public static Tween TweenRotate(this Transform t, Vector3 euler, float duration) =>
        Shortcut(t, TweenProperty.Rotation, TweenTargets.FromQuaternion(MathEx.Euler(euler)), duration);

    /// <summary>
    /// The angles become a quaternion before the tween is made, so the end is an orientation and
    /// not an amount of turning: 360 degrees about one axis ends in the same orientation as 0.
    /// </summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float duration) =>
        Shortcut(t, TweenProperty.LocalRotation, TweenTargets.FromQuaternion(MathEx.Euler(euler)), duration);

    public static Tween TweenVolume(this AudioSource source, float to, float duration) =>
        TweenManager.Of(source.World).ToProperty(source, TweenProperty.AudioVolume, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>
    /// World.Current decides which manager runs this tween, so the wanted world must be current at
    /// the time of the call. The property name is later handed to the target's GetAnimatedColor and
    /// SetAnimatedColor.
    /// </summary>
    public static Tween TweenColor(this IAnimatedProperties target, string property, Vector4 to, float duration) =>
        Manager.ToProperty(target, TweenProperty.PropertyColor, to, duration, property);

    public static Tween TweenFloat(this IAnimatedProperties target, string property, float to, float duration) =>
        Manager.ToProperty(target, TweenProperty.PropertyFloat, new Vector4(to, 0f, 0f, 0f), duration, property);

    /// <summary>
    /// Takes the manager from the Transform's own GameObject, so World.Current plays no part.
    /// </summary>
    private static Tween Shortcut(Transform t, TweenProperty property, Vector4 to, float duration) =>
        TweenManager.Of(t.GameObject.World).ToProperty(t, property, to, duration);
}
