/*
 * Turns a JSON token into a tree of plans once, then builds a value from that tree for each clone.
 * Compile picks a plan by ValueKind and calls itself for array items, list items and record
 * fields; Make later walks the same tree and passes one resolver down, so nested references
 * resolve in the same clone as their owner. Problems found while compiling go to the context's
 * report with the path of the field, and the rest of the value is still compiled.
 */
using System.Collections;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Velzo.Engine.Animation;

namespace Velzo.Engine.Serialization;

/// <summary>Resolves a path within the file being built: (path, wanted type, component type name or null).</summary>
internal delegate object? ReferenceResolver(string path, Type type, string? componentType);

/// <summary>
/// A field value prepared once when a file is read, made again for each clone: constants are shared,
/// collections, records and curves are fresh, references are resolved in the clone.
/// </summary>
internal abstract class ValuePlan
{
    /// <summary>
    /// Can be called repeatedly on one plan, so an implementation must not alter the plan's own
    /// state.
    /// </summary>
    public abstract object? Make(ReferenceResolver resolve);

    /// <summary>Prepares a value; bad values are reported once and give the default.</summary>
    public static ValuePlan Compile(JToken? token, Type type, ReadContext ctx, string field)
    {
        // Nested values come through here too, so a failure costs only the innermost value: if
        // item 1 of three cannot be read, the array still has three items, with the element type's
        // default at index 1. Exception types outside the filter reach the caller.
        try
        {
            return CompileValue(token, type, ctx, field);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException or JsonException or InvalidOperationException)
        {
            ctx.Report.Warning($"{ctx.Where}: field '{field}': cannot read {token?.ToString(Formatting.None)} as {type.Name} ({e.Message})");
            return new Constant(ValueConverter.Default(type));
        }
    }

    private static ValuePlan CompileValue(JToken? token, Type type, ReadContext ctx, string field)
    {
        var kind = ValueKinds.KindOf(type);
        // A missing token and an explicit JSON null are treated alike, before the kind matters, so
        // a null array item keeps its place and gets the default.
        if (token == null || token.Type == JTokenType.Null)
        {
            return new Constant(ValueConverter.Default(type));
        }

        switch (kind)
        {
            case ValueKind.Curve:
                // Read once as a private template; each Make hands out a clone, so a change to one
                // clone's curve does not reach another's.
                var curve = (AnimationCurve)ValueConverter.Read(token, type, ctx, field)!;
                return new Fresh(() => curve.Clone());
            case ValueKind.Gradient:
                var gradient = (Gradient)ValueConverter.Read(token, type, ctx, field)!;
                return new Fresh(() => gradient.Clone());
            case ValueKind.Custom when !type.IsValueType:
                // There is no general way to copy a custom class, so its converter runs again for
                // each Make, on a copy of the token detached from the parsed tree. Custom structs
                // skip this case and become constants, since unboxing already copies them.
                var raw = token.DeepClone();
                var c = ctx;
                return new Fresh(() => ValueConverter.Read(raw, type, c, field));
            case ValueKind.GameObject:
            case ValueKind.Transform:
            case ValueKind.Component:
                // The call below is made only for its check and its result is dropped. With no
                // resolver in the context the check is skipped; if it throws an exception that
                // Compile catches, the field becomes a constant default instead of a reference.
                var (path, componentType) = ValueConverter.ReadReferenceToken(token);

                // Checked against the parsed tree now; resolved in each clone later.
                ctx.ResolveReference?.Invoke(path, type, componentType);
                return new Reference(path, type, componentType);
            case ValueKind.Array:
            case ValueKind.List:
                // A token of the wrong shape throws, and Compile turns that into a warning and the
                // default for the whole field.
                var items = token as JArray ?? throw new FormatException("expected an array");
                var element = ValueConverter.ElementType(type);
                var plans = new ValuePlan[items.Count];
                for (int i = 0; i < items.Count; i++)
                {
                    // The name grows with the depth, so a warning can point at "slots[2].count"
                    // rather than just "slots".
                    plans[i] = Compile(items[i], element, ctx, $"{field}[{i}]");
                }

                return kind == ValueKind.Array ? new ArrayOf(element, plans) : new ListOf(type, plans);
            case ValueKind.Record:
                var record = token as JObject ?? throw new FormatException("expected an object");
                var binding = TypeBinding.For(type);
                // Only properties present in the JSON get a plan; a field left out keeps whatever
                // the newly created record holds.
                var fields = new List<(FieldBinder, ValuePlan)>();
                foreach (var p in record.Properties())
                {
                    var f = binding.Find(p.Name);
                    if (f == null)
                    {
                        ctx.Report.Warning($"{ctx.Where}: field '{field}': {type.Name} has no field '{p.Name}'");
                        continue;
                    }

                    fields.Add((f, Compile(p.Value, f.Type, ctx, $"{field}.{p.Name}")));
                }

                return new RecordOf(binding, fields.ToArray());
            default:
                // Read once here and handed to each clone as the same object, so kinds that reach
                // this case must have values that can be shared.
                return new Constant(ValueConverter.Read(token, type, ctx, field));
        }
    }

    private sealed class Constant : ValuePlan
    {
        private readonly object? _value;

        public Constant(object? value)
        {
            _value = value;
        }

        public override object? Make(ReferenceResolver resolve) => _value;
    }

    private sealed class Fresh : ValuePlan
    {
        private readonly Func<object?> _make;

        public Fresh(Func<object?> make)
        {
            _make = make;
        }

        public override object? Make(ReferenceResolver resolve) => _make();
    }

    private sealed class Reference : ValuePlan
    {
        private readonly string _path;
        private readonly Type _type;
        private readonly string? _componentType;

        public Reference(string path, Type type, string? componentType)
        {
            _path = path;
            _type = type;
            _componentType = componentType;
        }

        public override object? Make(ReferenceResolver resolve) => resolve(_path, _type, _componentType);
    }

    private sealed class ArrayOf : ValuePlan
    {
        private readonly Type _element;
        private readonly ValuePlan[] _items;

        public ArrayOf(Type element, ValuePlan[] items)
        {
            _element = element;
            _items = items;
        }

        public override object? Make(ReferenceResolver resolve)
        {
            // Needs the element type at run time to make an exactly typed array. SetValue stores
            // the default when given null for a value-type element.
            var array = Array.CreateInstance(_element, _items.Length);
            for (int i = 0; i < _items.Length; i++)
            {
                array.SetValue(_items[i].Make(resolve), i);
            }

            return array;
        }
    }

    private sealed class ListOf : ValuePlan
    {
        private readonly Func<object> _create;
        private readonly ValuePlan[] _items;

        public ListOf(Type listType, ValuePlan[] items)
        {
            // Takes the closed list type, such as List<int>, rather than the element type, because
            // Activator creates the list itself.
            _create = () => Activator.CreateInstance(listType)!;
            _items = items;
        }

        public override object? Make(ReferenceResolver resolve)
        {
            var list = (IList)_create();
            foreach (var item in _items)
            {
                // Goes through the non-generic IList, which throws for an item of the wrong type
                // and, unlike Array.SetValue, for null in a list of value types.
                list.Add(item.Make(resolve));
            }

            return list;
        }
    }

    private sealed class RecordOf : ValuePlan
    {
        private readonly TypeBinding _binding;
        private readonly (FieldBinder Field, ValuePlan Plan)[] _fields;

        public RecordOf(TypeBinding binding, (FieldBinder, ValuePlan)[] fields)
        {
            _binding = binding;
            _fields = fields;
        }

        public override object? Make(ReferenceResolver resolve)
        {
            // Held as an object while the fields are set: a struct record stays in one box, and
            // unboxing it earlier would send the values to a copy.
            var record = _binding.Create();
            foreach (var (field, plan) in _fields)
            {
                field.Set(record, plan.Make(resolve));
            }

            return record;
        }
    }
}
