/*
 * Calls a component's method by its name, with or without one argument. Invoke asks Lookup for the
 * cached target, which finds the methods by reflection on first use and compiles them into
 * delegates, then picks the overload that suits the value. Prepare fills the same cache early to
 * move that cost out of play. A name without a match is cached as an empty target, and calling it
 * does nothing.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace MakeoverRun.Engine.Core;

/// <summary>By-name calls with the method lookup cached per type and name.</summary>
internal static class MessageDispatcher
{
    private readonly record struct Key(Type Type, string Method);
    private sealed record Target(MethodInfo? NoArg, MethodInfo? OneArg, Type? ArgType)
    {
        // Compiled once per type and name: a call through them makes no argument array.
        public Action<Component>? CallNoArg { get; } = NoArg is null ? null : CompileNoArg(NoArg);
        public Action<Component, object?>? CallOneArg { get; } = OneArg is null ? null : CompileOneArg(OneArg);
    }

    /// <summary>
    /// Shared by all threads; read and write it only under its own lock.
    /// </summary>
    private static readonly Dictionary<Key, Target> Cache = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    public static void Invoke(Component c, string method, object? value)
    {
        var target = Lookup(c.GetType(), method);
        try
        {
            // A null value prefers the parameterless method. Other values need an exact fit
            // without numeric conversion: an int sent to a float parameter falls through to the
            // parameterless method, if there is one.
            if (target.CallOneArg is not null && (value is null ? target.NoArg is null : target.ArgType!.IsInstanceOfType(value)))
                target.CallOneArg(c, value);
            else
                target.CallNoArg?.Invoke(c);
        }
        catch (Exception e)
        {
            Debug.LogError($"SendMessage {method} to {c.GetType().Name} on '{c.name}' failed: {e}");
        }
    }

    private static Action<Component> CompileNoArg(MethodInfo m)
    {
        var c = Expression.Parameter(typeof(Component), "c");
        // The cast lets one delegate type serve methods declared on any component class; a return
        // value is discarded.
        return Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(c, m.DeclaringType!), m), c).Compile();
    }

    private static Action<Component, object?> CompileOneArg(MethodInfo m)
    {
        var c = Expression.Parameter(typeof(Component), "c");
        var v = Expression.Parameter(typeof(object), "v");
        var arg = Expression.Convert(v, m.GetParameters()[0].ParameterType);
        return Expression.Lambda<Action<Component, object?>>(Expression.Call(Expression.Convert(c, m.DeclaringType!), m, arg), c, v).Compile();
    }

    /// <summary>Makes the cached lookup (and its compiled calls) for a type and name ahead of the first call.</summary>
    public static void Prepare(Type t, string method) => Lookup(t, method);

    private static Target Lookup(Type t, string method)
    {
        var key = new Key(t, method);
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var target)) return target;
            MethodInfo? noArg = null, oneArg = null;
            // Walks from the most derived type to its bases, because reflection on a derived type
            // leaves out private methods of its bases. With ??= the first match wins, so a derived
            // method hides a base one of the same name and parameter count.
            for (var type = t; type is not null && type != typeof(object); type = type.BaseType)
            {
                foreach (var m in type.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    // An open generic method can't be called without type arguments.
                    if (m.Name != method || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0) noArg ??= m;
                    else if (ps.Length == 1) oneArg ??= m;
                }
            }
            // Compiles inside the lock, so threads asking for the same key at once share one
            // result.
            target = new Target(noArg, oneArg, oneArg?.GetParameters()[0].ParameterType);
            Cache[key] = target;
            return target;
        }
    }
}
