/*
 * Reflects over the property names to compile the equivalent of p => new TOut { A = p.A, ... }, so
 * later calls only run a delegate.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Common;

/// <summary>Copies the writable properties of TOut from the namesakes on TIn; the copier is built once per pair.</summary>
public static class TransExpV2<TIn, TOut>
    where TOut : new()
{
    /// <summary>
    /// A throw in Build surfaces as TypeInitializationException, on every later use of the pair
    /// too.
    /// </summary>
    private static readonly Func<TIn, TOut> cache = Build();

    /// <summary>
    /// The copy is shallow: reference-typed values are shared with the input.
    /// </summary>
    public static TOut Trans(TIn input) => cache(input);

    private static Func<TIn, TOut> Build()
    {
        var p = Expression.Parameter(typeof(TIn), "p");
        var bindings = new List<MemberBinding>();
        foreach (var prop in typeof(TOut).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!prop.CanWrite)
            {
                continue;
            }

            // Names match case-sensitively, and Bind below converts nothing: an int source for a
            // long target throws.
            var source = typeof(TIn).GetProperty(prop.Name, BindingFlags.Public | BindingFlags.Instance)
                ?? throw new InvalidOperationException($"{typeof(TIn).Name} has no property {prop.Name}");
            bindings.Add(Expression.Bind(prop, Expression.Property(p, source)));
        }

        var body = Expression.MemberInit(Expression.New(typeof(TOut)), bindings);
        return Expression.Lambda<Func<TIn, TOut>>(body, p).Compile();
    }
}
