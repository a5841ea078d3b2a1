/*
 * Moves values between tweens and the objects they drive, with one Vector4 as the common carrier
 * for floats, ints, vectors, rotations and colours. Read and Write mirror each other: both first
 * try a property shortcut whose target has the right type, then fall through to the getter or
 * setter picked by the tween's value kind. A new property needs a case in both, packed and
 * unpacked the same way, or the value read would not match the value written. TargetAlive tells
 * whether the target still exists.
 */
using Velzo.Engine.Animation;
using Velzo.Engine.Audio;

namespace Velzo.Engine.Tween;

/// <summary>Reads and writes the value a tween drives, by property shortcut or by its getter/setter.</summary>
internal static class TweenTargets
{
    /// <summary>
    /// Packs the current value into a Vector4 and leaves unused components at 0. The type tests are
    /// part of the match: a shortcut whose target is of another type fits no case and drops to the
    /// getters below.
    /// </summary>
    public static Vector4 Read(Tween t)
    {
        switch (t.Property)
        {
            case TweenProperty.Position when t.Target is Transform tr:
                return new Vector4(tr.Position, 0f);
            case TweenProperty.LocalPosition when t.Target is Transform tr:
                return new Vector4(tr.LocalPosition, 0f);
            case TweenProperty.LocalX when t.Target is Transform tr:
                return new Vector4(tr.LocalPosition.X, 0f, 0f, 0f);
            case TweenProperty.LocalY when t.Target is Transform tr:
                return new Vector4(tr.LocalPosition.Y, 0f, 0f, 0f);
            case TweenProperty.LocalZ when t.Target is Transform tr:
                return new Vector4(tr.LocalPosition.Z, 0f, 0f, 0f);
            case TweenProperty.Scale when t.Target is Transform tr:
                return new Vector4(tr.LocalScale, 0f);
            case TweenProperty.Rotation when t.Target is Transform tr:
                return FromQuaternion(tr.Rotation);
            case TweenProperty.LocalRotation when t.Target is Transform tr:
                return FromQuaternion(tr.LocalRotation);
            case TweenProperty.AudioVolume when t.Target is AudioSource source:
                return new Vector4(source.Volume, 0f, 0f, 0f);
            case TweenProperty.PropertyColor when t.Target is IAnimatedProperties p:
                return p.GetAnimatedColor(t.PropertyName ?? string.Empty);
            case TweenProperty.PropertyFloat when t.Target is IAnimatedProperties p:
                return new Vector4(p.GetAnimatedFloat(t.PropertyName ?? string.Empty), 0f, 0f, 0f);
        }

        // Reached when no shortcut case matched. A kind without its getter yields t.From, so the
        // tween's stored start value is returned instead of an error.
        return t.Kind switch
        {
            TweenValueKind.Float when t.GetFloat != null => new Vector4(t.GetFloat(), 0f, 0f, 0f),
            TweenValueKind.Int when t.GetInt != null => new Vector4(t.GetInt(), 0f, 0f, 0f),
            TweenValueKind.Vector2 when t.GetVector2 != null => new Vector4(t.GetVector2(), 0f, 0f),
            TweenValueKind.Vector3 when t.GetVector3 != null => new Vector4(t.GetVector3(), 0f),
            TweenValueKind.Vector4 when t.GetVector4 != null => t.GetVector4(),
            TweenValueKind.Quaternion when t.GetQuaternion != null => FromQuaternion(t.GetQuaternion()),
            _ => t.From,
        };
    }

    /// <summary>
    /// Unpacks v with the layout Read uses. A matched shortcut returns at once, so the setter
    /// switch below runs only when none matched.
    /// </summary>
    public static void Write(Tween t, Vector4 v)
    {
        switch (t.Property)
        {
            case TweenProperty.Position when t.Target is Transform tr:
                tr.Position = new Vector3(v.X, v.Y, v.Z);
                return;
            case TweenProperty.LocalPosition when t.Target is Transform tr:
                tr.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                return;
            case TweenProperty.LocalX when t.Target is Transform tr:
                tr.LocalPosition = tr.LocalPosition with { X = v.X };
                return;
            // Scalars travel in X whatever axis they drive. One axis is replaced and the other two
            // come from the current position: with LocalPosition (1, 2, 3) and v.X = 9 this writes
            // (1, 9, 3), so tweens on separate axes don't overwrite each other.
            case TweenProperty.LocalY when t.Target is Transform tr:
                tr.LocalPosition = tr.LocalPosition with { Y = v.X };
                return;
            case TweenProperty.LocalZ when t.Target is Transform tr:
                tr.LocalPosition = tr.LocalPosition with { Z = v.X };
                return;
            case TweenProperty.Scale when t.Target is Transform tr:
                tr.LocalScale = new Vector3(v.X, v.Y, v.Z);
                return;
            case TweenProperty.Rotation when t.Target is Transform tr:
                tr.Rotation = Tween.ToQuaternion(v);
                return;
            case TweenProperty.LocalRotation when t.Target is Transform tr:
                tr.LocalRotation = Tween.ToQuaternion(v);
                return;
            case TweenProperty.AudioVolume when t.Target is AudioSource source:
                source.Volume = v.X;
                return;
            case TweenProperty.PropertyColor when t.Target is IAnimatedProperties p:
                p.SetAnimatedColor(t.PropertyName ?? string.Empty, v);
                return;
            case TweenProperty.PropertyFloat when t.Target is IAnimatedProperties p:
                p.SetAnimatedFloat(t.PropertyName ?? string.Empty, v.X);
                return;
        }

        // A missing setter turns the write into a no-op.
        switch (t.Kind)
        {
            case TweenValueKind.Float:
                t.SetFloat?.Invoke(v.X);
                break;
            case TweenValueKind.Int:
                // A plain cast would truncate 2.9 to 2, so the value is rounded first. MathF.Round
                // sends halves to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
                t.SetInt?.Invoke((int)MathF.Round(v.X));
                break;
            case TweenValueKind.Vector2:
                t.SetVector2?.Invoke(new Vector2(v.X, v.Y));
                break;
            case TweenValueKind.Vector3:
                t.SetVector3?.Invoke(new Vector3(v.X, v.Y, v.Z));
                break;
            case TweenValueKind.Vector4:
                t.SetVector4?.Invoke(v);
                break;
            case TweenValueKind.Quaternion:
                t.SetQuaternion?.Invoke(Tween.ToQuaternion(v));
                break;
        }
    }

    /// <summary>
    /// Copies the four components as they are, without normalising; Write goes the other way
    /// through Tween.ToQuaternion.
    /// </summary>
    public static Vector4 FromQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>False once the tween's target object is destroyed.</summary>
    public static bool TargetAlive(object? target) => target switch
    {
        null => true,
        Component c => Component.IsAlive(c),
        GameObject o => !o.IsDestroyed,
        Transform tr => !tr.GameObject.IsDestroyed,
        _ => true,
    };
}
