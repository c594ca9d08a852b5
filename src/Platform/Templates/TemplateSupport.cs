/*
 * Works out which members of a type templates may set and clones may copy, and which component
 * type a written name stands for. SerialMembers reads a type by reflection, wraps each accepted
 * field or property in a SerialMember with its getter and setter, and caches the list; Find then
 * matches a written name against that list. ComponentTypes keeps name indexes over the scanned
 * assemblies, and Resolve looks there first and loads further referenced assemblies only on a
 * miss. The indexes are shared state under one lock, which Resolve takes and its helpers rely on.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Platform.Runtime;

namespace Platform.Templates;

/// <summary>A template that cannot be read or built; the message names the file and the member.</summary>
public sealed class TemplateException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Lets templates set (and clones copy) a non-public field or property.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TemplateFieldAttribute : Attribute;

/// <summary>Keeps a public field or property out of templates and clones.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TemplateIgnoreAttribute : Attribute;

/// <summary>A field or property that templates set and clones copy.</summary>
internal sealed class SerialMember
{
    public required string Name { get; init; }
    public required Type Type { get; init; }
    public required Func<object, object?> Get { get; init; }
    /// <summary>
    /// Writes into the object it is given, so a struct must be passed as its box and the same box
    /// used for later sets.
    /// </summary>
    public required Action<object, object?> Set { get; init; }
}

internal static class SerialMembers
{
    /// <summary>
    /// Threads racing on a new type may each build a list, but one is kept. The array is handed out
    /// uncopied, so callers must not change it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, SerialMember[]> Cache = new();

    /// <summary>
    /// DeclaredOnly because Of walks the base types itself: reflection on a derived type does not
    /// return the private fields of its bases.
    /// </summary>
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Public fields and public read-write properties, and non-public ones marked [TemplateField], from the type up
    /// to (not including) the runtime's own base classes; plus "enabled" for behaviours.
    /// </summary>
    public static SerialMember[] Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var result = new List<SerialMember>();
        // The walk starts at the most derived type, so a member that hides or overrides a base
        // member of the same name is the one kept.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var cur = t; cur != null && cur != typeof(object) && cur != typeof(Component) && cur != typeof(Behaviour);
             cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(Declared))
            {
                // Skipping compiler-generated fields leaves out the backing field of an
                // auto-property, which is then taken through its property or not at all.
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (f.IsDefined(typeof(TemplateIgnoreAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(TemplateFieldAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (!seen.Add(f.Name)) continue;
                var field = f;
                result.Add(new SerialMember
                {
                    Name = f.Name, Type = f.FieldType, Get = field.GetValue, Set = field.SetValue,
                });
            }
            foreach (var p in cur.GetProperties(Declared))
            {
                // GetMethod and SetMethod are found even when non-public, so a property with a
                // private setter gets past here and needs [TemplateField] to pass the access test
                // below.
                if (p.GetIndexParameters().Length > 0 || p.GetMethod == null || p.SetMethod == null) continue;
                if (p.IsDefined(typeof(TemplateIgnoreAttribute))) continue;
                var marked = p.IsDefined(typeof(TemplateFieldAttribute));
                if (!marked && !(p.GetMethod.IsPublic && p.SetMethod.IsPublic)) continue;
                if (p.GetMethod.IsStatic || typeof(Delegate).IsAssignableFrom(p.PropertyType)) continue;
                if (!seen.Add(p.Name)) continue;
                var prop = p;
                result.Add(new SerialMember
                {
                    Name = p.Name, Type = p.PropertyType, Get = prop.GetValue, Set = prop.SetValue,
                });
            }
        }
        // The walk stops before Behaviour, so its Enabled property has to be added by hand.
        if (typeof(Behaviour).IsAssignableFrom(t))
            result.Add(new SerialMember
            {
                Name = "enabled", Type = typeof(bool), Get = o => ((Behaviour)o).Enabled,
                Set = (o, v) => ((Behaviour)o).Enabled = (bool)v!,
            });
        return result.ToArray();
    });

    /// <summary>The member of that name: exact, else ignoring case, else ignoring a leading "_" or "m_".</summary>
    public static SerialMember? Find(Type type, string name, out string? problem)
    {
        problem = null;
        var members = Of(type);
        foreach (var m in members)
            if (m.Name == name) return m;
        // Reached without an exact match. With members "speed" and "Speed", the name "SPEED" fits
        // both and is reported as ambiguous, while "speed" was already returned above.
        var loose = members.Where(m => string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)).ToList();
        if (loose.Count == 0)
            loose = members.Where(m => string.Equals(Bare(m.Name), Bare(name), StringComparison.OrdinalIgnoreCase)).ToList();
        if (loose.Count == 1) return loose[0];
        if (loose.Count > 1) problem = "ambiguous between " + string.Join(", ", loose.Select(m => m.Name));
        return null;
    }

    /// <summary>
    /// Takes off one kind of prefix: "m_speed" and "__speed" both become "speed", but "_m_speed"
    /// becomes "m_speed".
    /// </summary>
    private static string Bare(string name) =>
        name.StartsWith("m_", StringComparison.Ordinal) ? name[2..] : name.TrimStart('_');
}

/// <summary>Component types by full name ("Game.Screens.MenuScreen") or by a short name that is unique.</summary>
internal static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> ByShortName = new(StringComparer.Ordinal);

    public static Type? Resolve(string name, out string? problem)
    {
        lock (Gate)
        {
            ScanLoaded();
            var type = Lookup(name, out problem);
            // An ambiguous name ends the search here, since loading more assemblies could not make
            // the short name unique.
            if (type != null || problem != null) return type;
            if (LoadReferenced()) type = Lookup(name, out problem);
            problem ??= type == null ? "no component type of that name" : null;
            return type;
        }
    }

    private static Type? Lookup(string name, out string? problem)
    {
        problem = null;
        // A full name wins, so a type "Menu" outside a namespace is found even when other
        // namespaces have a "Menu" too.
        if (ByFullName.TryGetValue(name, out var full)) return full;
        if (ByShortName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            problem = "ambiguous short name, use one of " + string.Join(", ", list.Select(t => t.FullName));
        }
        return null;
    }

    private static void ScanLoaded()
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!Scanned.Add(asm) || !MayHoldComponents(asm)) continue;
            Type?[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                // Types that failed to load are null in this array, which the loop below skips.
                types = e.Types;
            }
            foreach (var t in types)
            {
                if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                if (typeof(Transform).IsAssignableFrom(t) || t.FullName == null) continue;
                ByFullName[t.FullName] = t;
                // A nested type's FullName is "Outer+Inner"; this lets templates write
                // "Outer.Inner" as well.
                ByFullName[t.FullName.Replace('+', '.')] = t;
                if (!ByShortName.TryGetValue(t.Name, out var list)) ByShortName[t.Name] = list = new List<Type>();
                if (!list.Contains(t)) list.Add(t);
            }
        }
    }

    /// <summary>
    /// Only this assembly and the ones built against it can define components; the runtime's own (thousands of
    /// types) are not read. An assembly made at run time is read whatever it references.
    /// </summary>
    private static bool MayHoldComponents(Assembly asm)
    {
        var platform = typeof(Component).Assembly;
        if (asm == platform || asm.IsDynamic) return true;
        var name = platform.GetName().Name;
        return asm.GetReferencedAssemblies().Any(r => r.Name == name);
    }

    /// <summary>Loads assemblies that loaded ones reference but nothing has touched yet; true when any was new.</summary>
    private static bool LoadReferenced()
    {
        var loaded = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name).ToHashSet();
        var any = false;
        // One pass over the assemblies loaded at this moment: what a newly loaded one references
        // is left for a later miss.
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies().ToArray())
        {
            if (asm.IsDynamic) continue;
            foreach (var reference in asm.GetReferencedAssemblies())
            {
                var n = reference.Name ?? "";
                if (loaded.Contains(n) || n.StartsWith("System", StringComparison.Ordinal) ||
                    n.StartsWith("Microsoft", StringComparison.Ordinal) || n == "netstandard" || n == "mscorlib") continue;
                try
                {
                    // A reference that cannot be found or read is passed over, and its name stays
                    // out of the loaded set, so a later reference to it is tried again.
                    Assembly.Load(reference);
                    loaded.Add(n);
                    any = true;
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                }
            }
        }
        // Lookup reads only the indexes, so new assemblies must be scanned before Resolve asks
        // again.
        if (any) ScanLoaded();
        return any;
    }
}
