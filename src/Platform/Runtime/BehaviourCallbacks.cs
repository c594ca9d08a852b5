using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Platform.Runtime;

/// <summary>
/// Which frame callbacks a behaviour type overrides, so the loop skips the empty ones, and its methods by name. Kept
/// apart from <see cref="Behaviour"/>: every member of a component type is kept for reflection, and a component's own
/// method that takes an annotated type would be reflected on too.
/// </summary>
internal sealed class BehaviourCallbacks
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> Cache = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    public bool Update { get; private init; }
    public bool FixedUpdate { get; private init; }
    public bool LateUpdate { get; private init; }

    public static BehaviourCallbacks For([DynamicallyAccessedMembers(ComponentType.Members)] Type type) =>
        Cache.TryGetValue(type, out var cached) ? cached : Cache.GetOrAdd(type, new BehaviourCallbacks
        {
            Update = Overrides(type, nameof(Behaviour.Update)),
            FixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate)),
            LateUpdate = Overrides(type, nameof(Behaviour.LateUpdate)),
        });

    /// <summary>The method of that name without parameters, declared on the type or a base (delayed calls, tasks).</summary>
    internal static MethodInfo? FindMethod([DynamicallyAccessedMembers(ComponentType.Members)] Type type, string name)
    {
        if (MethodCache.TryGetValue((type, name), out var cached)) return cached;
        MethodInfo? found = null;
        for (var t = type; t != null && found == null; t = ComponentType.BaseOf(t))
            found = t.GetMethod(name,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
        return MethodCache.GetOrAdd((type, name), found);
    }

    private static bool Overrides([DynamicallyAccessedMembers(ComponentType.Members)] Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null,
            Type.EmptyTypes, null);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
