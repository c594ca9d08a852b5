using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Platform.Runtime;

namespace Platform.Animation;

/// <summary>
/// Finds the receivers of animation events by name. Kept apart from <see cref="Animator"/>: every member of a component
/// type is kept for reflection, and a component's own method that takes an annotated type would be reflected on too.
/// </summary>
internal static class AnimationEventMethods
{
    private static readonly Type[] ArgumentTypes =
        [typeof(string), typeof(float), typeof(int), typeof(bool), typeof(double), typeof(object), typeof(AnimationEvent)];

    /// <summary>
    /// The method an event of that name calls on a component of the type: declared on the type or a base below
    /// <see cref="Component"/>, without parameters, else with one of the argument types.
    /// </summary>
    public static MethodInfo? Find([DynamicallyAccessedMembers(ComponentType.Members)] Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = ComponentType.BaseOf(t))
        {
            MethodInfo? withArg = null;
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return m;
                if (ps.Length == 1 && ArgumentTypes.Contains(ps[0].ParameterType)) withArg ??= m;
            }
            if (withArg != null) return withArg;
        }
        return null;
    }
}
