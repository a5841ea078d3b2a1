/*
 * Holds the typed values that tasks share through Value and converts loosely typed input,
 * including JSON tokens, into them. SetValue tries an exact type match first, then TryConvertToken
 * for a JToken, then TryConvert; subclasses override the last two with the rules for their own
 * type. Value is assigned only after a conversion has succeeded, so a refused input leaves it
 * unchanged. SharedVariableTypes maps type names to factories, and the caller fills in Name and
 * the value afterwards. A lock guards that table, while the variables themselves take none.
 */
using Newtonsoft.Json.Linq;

namespace Velzo.Engine.BehaviourTrees;

/// <summary>A named, typed value shared by the tasks of one tree. Values are converted on set.</summary>
public abstract class SharedVariable
{
    public string Name { get; set; } = string.Empty;

    public abstract Type ValueType { get; }

    public abstract object? GetValue();

    /// <summary>Converts and stores <paramref name="value"/>; false (value kept) when it does not convert.</summary>
    public abstract bool SetValue(object? value);

    public abstract SharedVariable Clone();

    public override string ToString() => $"{Name}={GetValue()}";
}

public abstract class SharedVariable<T> : SharedVariable
{
    /// <summary>
    /// Assigning here skips the conversions in SetValue. Reference types start as null unless the
    /// subclass constructor sets something else.
    /// </summary>
    public T Value { get; set; } = default!;

    public override Type ValueType => typeof(T);

    public override object? GetValue() => Value;

    public override bool SetValue(object? value)
    {
        // Null never matches this test, so it goes on to TryConvert. For SharedObject any non-null
        // value matches, so a JToken is stored as the token itself.
        if (value is T t)
        {
            Value = t;
            return true;
        }

        // A token that fails here still reaches TryConvert. A JSON object given to a SharedString,
        // for example, ends up stored as its JSON text.
        if (value is JToken token && TryConvertToken(token, out var fromToken))
        {
            Value = fromToken;
            return true;
        }

        if (TryConvert(value, out var converted))
        {
            Value = converted;
            return true;
        }

        return false;
    }

    /// <summary>
    /// The copy is shallow: it keeps the runtime subclass and Name, but an object held in Value is
    /// shared by both copies. Subclasses with a mutable Value must override this.
    /// </summary>
    public override SharedVariable Clone()
    {
        var copy = (SharedVariable<T>)MemberwiseClone();
        return copy;
    }

    protected virtual bool TryConvert(object? value, out T result)
    {
        result = default!;
        if (value == null)
        {
            // Reference types accept null as their new value; value types refuse it.
            return !typeof(T).IsValueType;
        }

        try
        {
            // ChangeType needs both sides to be IConvertible, so other pairs return false without
            // raising an exception. The invariant culture keeps text parsing the same on every
            // machine.
            if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(typeof(T)))
            {
                result = (T)System.Convert.ChangeType(value, typeof(T), CultureInfo.InvariantCulture);
                return true;
            }
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            return false;
        }

        return false;
    }

    protected virtual bool TryConvertToken(JToken token, out T result)
    {
        try
        {
            result = token.ToObject<T>()!;
            return true;
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException or Newtonsoft.Json.JsonException)
        {
            result = default!;
            return false;
        }
    }
}

public sealed class SharedFloat : SharedVariable<float>
{
    protected override bool TryConvert(object? value, out float result)
    {
        if (value is string s)
        {
            // NumberStyles.Float allows exponents but no thousands separators, so "1e3" gives 1000
            // and "1,000" is refused.
            return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out result);
        }

        if (value is bool b)
        {
            result = b ? 1f : 0f;
            return true;
        }

        return base.TryConvert(value, out result);
    }
}

public sealed class SharedInt : SharedVariable<int>
{
    protected override bool TryConvert(object? value, out int result)
    {
        switch (value)
        {
            // Halves round to the even neighbour: 2.5 gives 2 and 3.5 gives 4. NaN and infinity
            // fail the guard and reach the base method, where the overflow they raise becomes
            // false.
            case float f when float.IsFinite(f):
                result = (int)MathF.Round(f);
                return true;
            case double d when double.IsFinite(d):
                result = (int)Math.Round(d);
                return true;
            case string s:
                // Whole numbers only: "12" passes, while "1.5" is refused and not rounded.
                return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
            case bool b:
                result = b ? 1 : 0;
                return true;
        }

        return base.TryConvert(value, out result);
    }
}

public sealed class SharedBool : SharedVariable<bool>
{
    protected override bool TryConvert(object? value, out bool result)
    {
        if (value is string s)
        {
            // Accepts only "true" and "false", in any letter case. The text "1" is refused, yet
            // the number 1 becomes true through the base method.
            return bool.TryParse(s, out result);
        }

        return base.TryConvert(value, out result);
    }
}

public sealed class SharedString : SharedVariable<string>
{
    public SharedString() => Value = string.Empty;

    protected override bool TryConvert(object? value, out string result)
    {
        // IFormattable values use the invariant culture, so 1.5f becomes "1.5" even where the
        // decimal sign is a comma.
        result = value switch
        {
            null => string.Empty,
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? string.Empty,
        };
        return true;
    }
}

public sealed class SharedVector3 : SharedVariable<Vector3>
{
    /// <summary>
    /// The base method is not called, so null and strings are refused. A Transform gives its
    /// position at this moment; later movement is not followed.
    /// </summary>
    protected override bool TryConvert(object? value, out Vector3 result)
    {
        switch (value)
        {
            case Vector2 v2:
                result = new Vector3(v2, 0f);
                return true;
            case Vector4 v4:
                result = new Vector3(v4.X, v4.Y, v4.Z);
                return true;
            case Transform t:
                result = t.Position;
                return true;
        }

        result = default;
        return false;
    }

    protected override bool TryConvertToken(JToken token, out Vector3 result)
    {
        result = Animation.ContentJson.Vec3(token, Vector3.Zero);
        // Only an array token counts; for other kinds the vector just read is dropped by the
        // caller.
        return token is JArray;
    }
}

/// <summary>Colours (HDR allowed) as RGBA.</summary>
public sealed class SharedColor : SharedVariable<Vector4>
{
    /// <summary>
    /// Starts with all four channels at 1, where the struct default would be all zeros.
    /// </summary>
    public SharedColor() => Value = Vector4.One;

    protected override bool TryConvert(object? value, out Vector4 result)
    {
        if (value is Vector3 v3)
        {
            // A colour without alpha becomes opaque.
            result = new Vector4(v3, 1f);
            return true;
        }

        result = default;
        return false;
    }

    protected override bool TryConvertToken(JToken token, out Vector4 result)
    {
        result = Animation.ContentJson.Vec4(token, Vector4.One);
        return token is JArray;
    }
}

/// <summary>A layer mask: bit n set for layer n.</summary>
public sealed class SharedLayerMask : SharedVariable<int>
{
    /// <summary>
    /// The unchecked casts keep the low 32 bits as they are, so uint 0xFFFFFFFF becomes -1 with all
    /// 32 layers set. The base conversion would refuse it as an overflow.
    /// </summary>
    protected override bool TryConvert(object? value, out int result)
    {
        switch (value)
        {
            case uint u:
                result = unchecked((int)u);
                return true;
            case long l:
                result = unchecked((int)l);
                return true;
        }

        return base.TryConvert(value, out result);
    }
}

public sealed class SharedGameObject : SharedVariable<GameObject?>
{
    /// <summary>
    /// Null clears the reference, and a Component or Transform stands for the object that owns it.
    /// </summary>
    protected override bool TryConvert(object? value, out GameObject? result)
    {
        switch (value)
        {
            case null:
                result = null;
                return true;
            case Component c:
                result = c.GameObject;
                return true;
            case Transform t:
                result = t.GameObject;
                return true;
        }

        result = null;
        return false;
    }

    protected override bool TryConvertToken(JToken token, out GameObject? result)
    {
        result = null;
        // JSON can only clear the reference; other tokens are refused.
        return token.Type == JTokenType.Null;
    }
}

public sealed class SharedGameObjectList : SharedVariable<List<GameObject>>
{
    public SharedGameObjectList() => Value = new List<GameObject>();

    /// <summary>
    /// Copies the list so that adding to one variable does not change the other. The GameObjects in
    /// it are still shared.
    /// </summary>
    public override SharedVariable Clone() => new SharedGameObjectList { Name = Name, Value = new List<GameObject>(Value) };

    /// <summary>
    /// Sequences other than a List are copied here. A List&lt;GameObject&gt; already matched in
    /// SetValue and is stored by reference, so its owner's later edits show through.
    /// </summary>
    protected override bool TryConvert(object? value, out List<GameObject> result)
    {
        if (value is IEnumerable<GameObject> items)
        {
            result = new List<GameObject>(items);
            return true;
        }

        result = null!;
        return false;
    }

    protected override bool TryConvertToken(JToken token, out List<GameObject> result)
    {
        result = new List<GameObject>();
        // Only an empty array is accepted, which replaces the current list with a new empty one.
        return token is JArray { Count: 0 };
    }
}

/// <summary>Any object (for the game's own kinds that need no conversion).</summary>
public sealed class SharedObject : SharedVariable<object?>
{
    /// <summary>
    /// Through SetValue only null gets this far, since other values pass the type test there.
    /// </summary>
    protected override bool TryConvert(object? value, out object? result)
    {
        result = value;
        return true;
    }
}

/// <summary>Variable kinds by the type name trees use ("Float", "GameObject", ...); the game adds its own.</summary>
public static class SharedVariableTypes
{
    /// <summary>
    /// Names ignore case. Each factory must return a new instance, or separate variables would
    /// share one value.
    /// </summary>
    private static readonly Dictionary<string, Func<SharedVariable>> Factories = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Float"] = static () => new SharedFloat(),
        ["Int"] = static () => new SharedInt(),
        ["Bool"] = static () => new SharedBool(),
        ["String"] = static () => new SharedString(),
        ["Vector3"] = static () => new SharedVector3(),
        ["Color"] = static () => new SharedColor(),
        ["LayerMask"] = static () => new SharedLayerMask(),
        ["GameObject"] = static () => new SharedGameObject(),
        ["GameObjectList"] = static () => new SharedGameObjectList(),
        ["Object"] = static () => new SharedObject(),
    };

    /// <summary>
    /// Guards reads as well as writes of Factories, because a Dictionary must not be read while
    /// another thread changes it.
    /// </summary>
    private static readonly object Gate = new();

    /// <summary>
    /// A name already present is replaced, built-in ones included; variables created earlier are
    /// not affected.
    /// </summary>
    public static void Register(string typeName, Func<SharedVariable> factory)
    {
        lock (Gate)
        {
            Factories[typeName] = factory;
        }
    }

    /// <summary>
    /// Returns null for an unknown name. The factory runs while Gate is held, so it should be quick
    /// and not wait on other threads.
    /// </summary>
    public static SharedVariable? Create(string typeName)
    {
        lock (Gate)
        {
            if (Factories.TryGetValue(typeName, out var f))
            {
                return f();
            }

            // Cuts the six letters of the prefix, so "SharedFloat" finds "Float". The full name
            // was tried first, so a kind registered with the prefix wins.
            if (typeName.StartsWith("Shared", StringComparison.OrdinalIgnoreCase) && Factories.TryGetValue(typeName[6..], out f))
            {
                return f();
            }
        }

        return null;
    }
}
