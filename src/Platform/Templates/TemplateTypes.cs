using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Platform.Runtime;

namespace Platform.Templates;

/// <summary>
/// The types templates reach by reflection: component types by full name ("Game.Screens.MenuScreen") or by a short
/// name that is unique, and the types a template or a clone creates for a member (data classes and structs, lists,
/// dictionaries). Each assembly built on the platform hands it its registration from a module initializer that the
/// build generates (src/Platform.Generators); registrations run at the first look-up, not when handed in, since a
/// natively compiled program runs every module initializer on its main thread before <c>Main</c>, and the first
/// look-up comes on the worker that reads the first templates while the window opens. <see cref="Add{T}"/> keeps
/// the fields, properties, methods and constructors of what it is given, so a trimmed or natively compiled program
/// still has what templates and clones use.
/// </summary>
public static class TemplateTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Type> Known = new();
    private static readonly Dictionary<Type, Type> ListsByElement = new();
    private static readonly Dictionary<Type, Type> StringDictionariesByValue = new();
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> ByShortName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Initialised = new();

    /// <summary>
    /// Registrations handed in and not yet run. Handing one in takes no lock: a module initializer may run on one
    /// thread while another holds the gate and needs that module.
    /// </summary>
    private static readonly ConcurrentQueue<Action> Unregistered = new();

    /// <summary>Takes an assembly's registration (called by its generated module initializer), run at the next look-up.</summary>
    public static void Enter(Action registration) => Unregistered.Enqueue(registration);

    /// <summary>Enters a type (called by the generated registration of each assembly).</summary>
    public static void Add<[DynamicallyAccessedMembers(ComponentType.Members)] T>()
    {
        var type = typeof(T);
        lock (Gate)
        {
            if (!Known.Add(type)) return;
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                ListsByElement[type.GetGenericArguments()[0]] = type;
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) &&
                type.GetGenericArguments()[0] == typeof(string))
                StringDictionariesByValue[type.GetGenericArguments()[1]] = type;
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type) ||
                type.FullName == null) return;
            ByFullName[type.FullName] = type;
            ByFullName[type.FullName.Replace('+', '.')] = type;
            if (!ByShortName.TryGetValue(type.Name, out var list)) ByShortName[type.Name] = list = new List<Type>();
            list.Add(type);
        }
    }

    /// <summary>The component type of that name, or null with the reason.</summary>
    [return: DynamicallyAccessedMembers(ComponentType.Members)]
    internal static Type? Component(string name, out string? problem)
    {
        lock (Gate)
        {
            var type = Lookup(name, out problem);
            if (type != null || problem != null) return Kept(type);
            if (RegisterUnused()) type = Lookup(name, out problem);
            problem ??= type == null ? "no component type of that name" : null;
            return Kept(type);
        }
    }

    /// <summary>The type, when it was entered (a template or a clone may create it), else null.</summary>
    [return: DynamicallyAccessedMembers(ComponentType.Members)]
    internal static Type? Creatable(Type type)
    {
        lock (Gate)
        {
            RunRegistrations();
            return Kept(Known.Contains(type) ? type : null);
        }
    }

    /// <summary>The List of that element type, when one was entered.</summary>
    [return: DynamicallyAccessedMembers(ComponentType.Members)]
    internal static Type? ListOf(Type element)
    {
        lock (Gate)
        {
            RunRegistrations();
            return Kept(ListsByElement.GetValueOrDefault(element));
        }
    }

    /// <summary>The Dictionary from strings to that value type, when one was entered.</summary>
    [return: DynamicallyAccessedMembers(ComponentType.Members)]
    internal static Type? StringDictionaryOf(Type value)
    {
        lock (Gate)
        {
            RunRegistrations();
            return Kept(StringDictionariesByValue.GetValueOrDefault(value));
        }
    }

    /// <summary>Runs the registrations handed in since the last look-up (under the gate).</summary>
    private static void RunRegistrations()
    {
        while (Unregistered.TryDequeue(out var registration)) registration();
    }

    private static Type? Lookup(string name, out string? problem)
    {
        RunRegistrations();
        problem = null;
        if (ByFullName.TryGetValue(name, out var full)) return full;
        if (ByShortName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            problem = "ambiguous short name, use one of " + string.Join(", ", list.Select(t => t.FullName));
        }
        return null;
    }

    /// <summary>Every type handed out here came in through <see cref="Add{T}"/>, whose T keeps those members.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2068",
        Justification = "Only types entered through Add<T>, whose type parameter keeps the members reflected on, are handed out.")]
    [return: DynamicallyAccessedMembers(ComponentType.Members)]
    private static Type? Kept(Type? type) => type;

    /// <summary>
    /// With the JIT, an assembly's module initializer (which hands in its registration) runs when its code is first
    /// used, so a template may name a type of an assembly loaded but not yet used: their initializers are run, and
    /// the next look-up runs what they handed in; true when any was new. A natively compiled program runs every
    /// module initializer at start.
    /// </summary>
    private static bool RegisterUnused()
    {
        var any = false;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic || !Initialised.Add(asm)) continue;
            RuntimeHelpers.RunModuleConstructor(asm.ManifestModule.ModuleHandle);
            any = true;
        }
        return any;
    }
}
