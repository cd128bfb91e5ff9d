using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Quorrel.Engine.Components;

namespace Quorrel.Engine.Scheduling;

/// <summary>Finds a component's operation by its exact name, once per type and name.</summary>
public static class DelayedCall
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>> s_cache = new();

    /// <summary>The methods a trimmed build keeps on every component type, so a delayed call's name still finds its operation.</summary>
    public const DynamicallyAccessedMemberTypes KeptMembers = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>The parameterless operation <paramref name="name"/> of <paramref name="type"/>; throws naming it when absent.</summary>
    public static Action<Component> Resolve([DynamicallyAccessedMembers(KeptMembers)] Type type, string name)
    {
        if (s_cache.TryGetValue((type, name), out var call)) return call;
        call = Find(type, name);
        return s_cache.GetOrAdd((type, name), call);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075",
        Justification = "Component carries KeptMembers, which the trimmer applies to every type derived from it, so each base type walked here keeps its methods too.")]
    private static Action<Component> Find([DynamicallyAccessedMembers(KeptMembers)] Type type, string name)
    {
        for (var cur = type; cur != null; cur = cur.BaseType)
        {
            var m = cur.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                binder: null, types: Type.EmptyTypes, modifiers: null);
            if (m != null) return c => m.Invoke(c, BindingFlags.DoNotWrapExceptions, binder: null, parameters: null, culture: null);
        }
        throw new MissingMethodException($"{type.Name} has no parameterless operation named \"{name}\" (names are case-sensitive)");
    }
}
