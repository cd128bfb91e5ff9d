using System.Collections.Concurrent;
using System.Reflection;
using Quorrel.Engine.Components;

namespace Quorrel.Engine.Scheduling;

/// <summary>Finds a component's operation by its exact name, once per type and name.</summary>
public static class DelayedCall
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>> s_cache = new();

    /// <summary>The parameterless operation <paramref name="name"/> of <paramref name="type"/>; throws naming it when absent.</summary>
    public static Action<Component> Resolve(Type type, string name) =>
        s_cache.GetOrAdd((type, name), static key =>
        {
            var (t, n) = key;
            for (var cur = t; cur != null; cur = cur.BaseType)
            {
                var m = cur.GetMethod(n, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    binder: null, types: Type.EmptyTypes, modifiers: null);
                if (m != null) return c => m.Invoke(c, BindingFlags.DoNotWrapExceptions, binder: null, parameters: null, culture: null);
            }
            throw new MissingMethodException($"{t.Name} has no parameterless operation named \"{n}\" (names are case-sensitive)");
        });
}
