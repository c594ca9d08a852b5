/*
 * Finds by reflection the fields and properties of a component type that templates may set, and
 * matches names written in a template to them. Of returns a type's list from a cache that Read
 * fills on first use. Find searches that list in three passes, from the strictest match to the
 * loosest, and reports a name that fits several members instead of picking one.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Platform.Runtime;

namespace Platform.Templates;

internal static class SerialMembers
{
    /// <summary>
    /// Threads that miss at the same time may both run Read, but GetOrAdd keeps one array and gives
    /// it to both. The cached array itself is handed out, so callers must not change it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, SerialMember[]> Cache = new();

    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Public fields and public read-write properties, and non-public ones marked [TemplateField], from the type up
    /// to (not including) the runtime's own base classes; plus "enabled" for behaviours.
    /// </summary>
    public static SerialMember[] Of([DynamicallyAccessedMembers(ComponentType.Members)] Type type) =>
        Cache.TryGetValue(type, out var members) ? members : Cache.GetOrAdd(type, Read(type));

    private static SerialMember[] Read([DynamicallyAccessedMembers(ComponentType.Members)] Type t)
    {
        var result = new List<SerialMember>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Walks from the type towards its bases and reads the declared members of one level at a
        // time, so a type's own members come before inherited ones.
        for (var cur = t; cur != null && cur != typeof(object) && cur != typeof(Component) && cur != typeof(Behaviour);
             cur = ComponentType.BaseOf(cur))
        {
            foreach (var f in cur.GetFields(Declared))
            {
                // Drops readonly fields and constants, and the backing fields of auto-properties,
                // which are reached through the property instead.
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (f.IsDefined(typeof(TemplateIgnoreAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(TemplateFieldAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                // The most derived member of a name wins. A member skipped by the filters above
                // never gets into the set, so it does not hide a base member of the same name.
                if (!seen.Add(f.Name)) continue;
                var field = f;
                result.Add(new SerialMember
                {
                    Name = f.Name, Type = f.FieldType, Get = field.GetValue, Set = field.SetValue,
                });
            }
            foreach (var p in cur.GetProperties(Declared))
            {
                if (p.GetIndexParameters().Length > 0 || p.GetMethod == null || p.SetMethod == null) continue;
                if (p.IsDefined(typeof(TemplateIgnoreAttribute))) continue;
                var marked = p.IsDefined(typeof(TemplateFieldAttribute));
                // One [TemplateField] on the property is enough when an accessor is not public;
                // without it both the getter and the setter must be public.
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
        // The walk stops before Behaviour, so its Enabled is added by hand, under the lower-case
        // name. The setter unboxes, so it needs a real bool and throws on null.
        if (typeof(Behaviour).IsAssignableFrom(t))
            result.Add(new SerialMember
            {
                Name = "enabled", Type = typeof(bool), Get = o => ((Behaviour)o).Enabled,
                Set = (o, v) => ((Behaviour)o).Enabled = (bool)v!,
            });
        return result.ToArray();
    }

    /// <summary>The member of that name: exact, else ignoring case, else ignoring a leading "_" or "m_".</summary>
    public static SerialMember? Find([DynamicallyAccessedMembers(ComponentType.Members)] Type type, string name, out string? problem)
    {
        problem = null;
        var members = Of(type);
        foreach (var m in members)
            if (m.Name == name) return m;
        // Looser passes run only when the stricter one found nothing: "Speed" finds "speed" here,
        // and "speed" finds "_speed" or "m_speed" in the next pass. A null result with a null
        // problem means that no member fits.
        var loose = members.Where(m => string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)).ToList();
        if (loose.Count == 0)
            loose = members.Where(m => string.Equals(Bare(m.Name), Bare(name), StringComparison.OrdinalIgnoreCase)).ToList();
        if (loose.Count == 1) return loose[0];
        if (loose.Count > 1) problem = "ambiguous between " + string.Join(", ", loose.Select(m => m.Name));
        return null;
    }

    /// <summary>
    /// Strips one "m_", or else all leading underscores: "m_speed" and "__speed" both give "speed".
    /// </summary>
    private static string Bare(string name) =>
        name.StartsWith("m_", StringComparison.Ordinal) ? name[2..] : name.TrimStart('_');
}
