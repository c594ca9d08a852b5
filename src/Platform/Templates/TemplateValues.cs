/*
 * Turns parsed JSON into ValueSpecs, each either a constant worked out while compiling or a
 * producer run later with a scope. Compile chooses by the member's declared type and calls itself
 * for list items, dictionary entries and the members of data objects, passing on a MemberSite that
 * error messages start with. Types, member names and asset paths are looked up while compiling,
 * whereas references are resolved and referenced templates loaded at production. Along the way it
 * adds to three thread-static collections, which must be set on the compiling thread beforehand; a
 * null one is skipped.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Platform.Resources;
using Platform.Runtime;

namespace Platform.Templates;

/// <summary>Turns the JSON value of a member into a producer of the member's value, checking it against the member's type.</summary>
internal static class TemplateValues
{
    /// <summary>
    /// Each access locks the dictionary itself, so converters can be registered while another
    /// thread compiles.
    /// </summary>
    private static readonly Dictionary<Type, Func<object?, object?>> Converters = new();

    /// <summary>References met while one file compiles, checked against its tree once the whole file is read.</summary>
    [ThreadStatic] internal static List<RefCheck>? RefChecks;

    /// <summary>The images named while one file compiles (its nested templates' included), each once.</summary>
    [ThreadStatic] internal static HashSet<Texture>? Images;

    /// <summary>The templates named as member values while one file compiles (its nested templates' included), each once.</summary>
    [ThreadStatic] internal static HashSet<string>? References;

    /// <summary>
    /// A second registration for a type replaces the first. Registering also makes IsAsset true for
    /// the type, so its values are shared by instances and clones.
    /// </summary>
    public static void Register(Type type, Func<object?, object?> convert)
    {
        lock (Converters) Converters[type] = convert;
    }

    public static bool IsRegistered(Type type)
    {
        lock (Converters) return Converters.ContainsKey(type);
    }

    /// <summary>
    /// The lock covers only the look-up; the converter itself runs outside it.
    /// </summary>
    private static Func<object?, object?>? ConverterFor(Type type)
    {
        lock (Converters) return Converters.GetValueOrDefault(type);
    }

    /// <summary>Asset types: shared by every instance and clone, never copied.</summary>
    public static bool IsAsset(Type type) =>
        type == typeof(Sprite) || type == typeof(Texture) || type == typeof(SpriteSheet) || type == typeof(AudioClip) ||
        type == typeof(VideoClip) || type == typeof(TextAsset) || type == typeof(Template) || IsRegistered(type);

    private static readonly object True = true, False = false;

    /// <summary>
    /// Used for values that instances may share, such as strings, boxed numbers and assets. Lists,
    /// dictionaries and data objects go through Produced, so that each instance gets its own.
    /// </summary>
    private static ValueSpec Constant(object? value) => ValueSpec.Constant(value);

    private static TemplateException Fail(MemberSite where, string message) => new($"{where}: {message}");

    public static ValueSpec Compile(Type type, object? json, MemberSite where)
    {
        // A converter comes before the built-in rules, even the one for null: it is called with
        // null json and decides itself what that means.
        var converter = ConverterFor(type);
        if (converter != null)
        {
            try
            {
                return Constant(converter(json));
            }
            catch (Exception e) when (e is not TemplateException)
            {
                throw Fail(where, e.Message);
            }
        }

        var nullable = Nullable.GetUnderlyingType(type);
        if (json == null)
        {
            if (type.IsValueType && nullable == null) throw Fail(where, $"null is not a {Describe(type)}");
            return Constant(null);
        }
        // For an int?, null has already given a constant null, and 5 is compiled as a plain int,
        // whose box a nullable member accepts.
        if (nullable != null) return Compile(nullable, json, where);

        // Tested ahead of the type rules below, so an object with a "ref" key is read as a
        // reference whatever the member's type, a string dictionary or data class included.
        if (json is Dictionary<string, object?> refObj && refObj.TryGetValue("ref", out var refPath))
            return CompileRef(type, refPath, refObj, where);

        if (type == typeof(string))
            return json is string s ? Constant(s) : throw Fail(where, $"expected a string, got {Kind(json)}");
        if (type == typeof(bool))
            return json is bool b ? Constant(b ? True : False) : throw Fail(where, $"expected true or false, got {Kind(json)}");
        if (type.IsEnum) return Constant(ToEnum(type, json, where));
        if (IsNumber(type)) return Constant(ToNumber(type, json, where));
        if (type == typeof(Vector2))
        {
            var v = Floats(json, 2, 2, where);
            return Constant(new Vector2(v[0], v[1]));
        }
        if (type == typeof(Vector3))
        {
            var v = Floats(json, 2, 3, where);
            // The list [1, 2] gives (1, 2, 0), as z may be left out.
            return Constant(new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0));
        }
        if (type == typeof(Vector4))
        {
            var v = Floats(json, 4, 4, where);
            return Constant(new Vector4(v[0], v[1], v[2], v[3]));
        }
        if (type == typeof(Color)) return Constant(ToColor(json, where));

        // Assets are loaded during compiling, and the loaded object itself becomes the constant.
        if (type == typeof(Sprite)) return Constant(LoadAsset(json, where, "sprite", Resources.Resources.LoadSprite));
        if (type == typeof(Texture)) return Constant(LoadAsset(json, where, "image", Resources.Resources.LoadTexture));
        if (type == typeof(SpriteSheet)) return Constant(LoadAsset(json, where, "sprite sheet", Resources.Resources.LoadSpriteSheet));
        if (type == typeof(AudioClip)) return Constant(LoadAsset(json, where, "audio clip", Resources.Resources.LoadAudioClip));
        if (type == typeof(VideoClip)) return Constant(LoadAsset(json, where, "video", Resources.Resources.LoadVideo));
        if (type == typeof(TextAsset)) return Constant(LoadAsset(json, where, "text", Resources.Resources.LoadText));
        if (type == typeof(Template)) return CompileTemplateRef(json, where);

        if (type == typeof(object) || type == typeof(Dictionary<string, object?>) || type == typeof(List<object?>))
        {
            if (type != typeof(object) && !type.IsInstanceOfType(json)) throw Fail(where, $"expected {Describe(type)}, got {Kind(json)}");
            // Untyped members keep the JSON as parsed. It is copied at each production, because
            // its lists and dictionaries can be changed and would otherwise be shared between
            // instances.
            return ValueSpec.Produced(_ => CopyJson(json));
        }

        if (type.IsArray || IsListType(type, out _))
            return CompileList(type, json, where);
        if (IsStringDictionary(type, out var valueType))
            return CompileDictionary(type, valueType, json, where);

        // References have already left through CompileRef, so other JSON for these types fails
        // with a hint instead of being tried as a data object.
        if (typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type))
            throw Fail(where, "an object or component is set with {\"ref\": \"path/in/template\"}");

        if ((type.IsClass || (type.IsValueType && !type.IsPrimitive)) && !type.IsAbstract && json is Dictionary<string, object?> data)
            return CompileData(type, data, where);

        throw Fail(where, $"cannot set a {Describe(type)} from {Kind(json)}");
    }

    /// <summary>
    /// The target is looked up at production, since the same path leads to a different object in
    /// each scope. Here only the form of the reference and the member's type can be judged.
    /// </summary>
    private static ValueSpec CompileRef(Type type, object? refPath, Dictionary<string, object?> refObj, MemberSite where)
    {
        if (refPath is not string path) throw Fail(where, "\"ref\" must be a path string");
        if (refObj.Count != 1) throw Fail(where, "a reference holds only \"ref\"");
        // True for SceneObject and for whatever it derives from or implements, so a member of type
        // object receives the scene object itself, not a component.
        var wantsObject = type.IsAssignableFrom(typeof(SceneObject));
        var wantsComponent = typeof(Component).IsAssignableFrom(type) || type.IsInterface;
        if (!wantsObject && !wantsComponent) throw Fail(where, $"a {Describe(type)} cannot hold a reference");
        // The type is null when any object at the path will do, and otherwise names the component
        // that must be found on it.
        RefChecks?.Add(new RefCheck(path, wantsObject ? null : type, where));
        return ValueSpec.Produced(scope =>
        {
            var target = scope.Resolve(path) ?? throw Fail(where, $"no object at path '{path}' in the template");
            if (wantsObject) return target;
            return target.GetComponent(type) ?? throw Fail(where, $"the object at '{path}' has no {type.Name}");
        });
    }

    private static ValueSpec CompileTemplateRef(object json, MemberSite where)
    {
        // Accepts "Screens/Menu" or {"template": "Screens/Menu"}, the latter with no other key.
        var path = json switch
        {
            string s => s,
            Dictionary<string, object?> d when d.Count == 1 && d.GetValueOrDefault("template") is string s2 => s2,
            _ => throw Fail(where, $"a template is given by its resource path, got {Kind(json)}"),
        };
        if (Resources.Resources.CheckPath(path) == null) throw Fail(where, $"invalid template path '{path}'");
        // Existence is tested without loading, so a mistyped path fails at compile time, yet two
        // templates that name each other do not recurse.
        if (!Resources.Resources.Exists(path, [".json"])) throw Fail(where, $"no template at '{path}'");
        References?.Add(path);
        // Loaded when first needed, so templates may name each other.
        return ValueSpec.Produced(_ => TemplateLibrary.Load(path));
    }

    private static object? LoadAsset(object json, MemberSite where, string kind, Func<string, object?> load)
    {
        if (json is not string path) throw Fail(where, $"a {kind} is given by its resource path, got {Kind(json)}");
        var value = load(path);
        // A path that yields nothing is only warned about and leaves null, whereas JSON of the
        // wrong kind stops the compile.
        if (value == null) Log.Warning($"{where}: {kind} '{path}' not found; left empty.");
        // A sprite or sheet is recorded by its texture, so several sprites on one image add it
        // once.
        if (value switch { Sprite sprite => sprite.Texture, Texture texture => texture, SpriteSheet sheet => sheet.Texture, _ => null }
            is { } image)
            Images?.Add(image);
        return value;
    }

    private static ValueSpec CompileList(Type type, object json, MemberSite where)
    {
        if (json is not List<object?> list) throw Fail(where, $"expected a list, got {Kind(json)}");
        var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        // Items are compiled once, ahead of any instance, so a bad one is reported with its index
        // even if the list is never produced.
        var items = list.Select((item, i) => Compile(element, item, where.Item(i))).ToArray();
        // Null stands for an array from here on. Otherwise a List is created even when the member
        // is declared as an interface such as IReadOnlyList<int>, which a List<int> satisfies.
        var concrete = type.IsArray ? null : TemplateTypes.ListOf(element)
            ?? throw Fail(where, $"no list of {Describe(element)} is known to the templates");
        return ValueSpec.Produced(scope =>
        {
            if (concrete == null)
            {
                // Takes the array type itself, so no array type has to be built from the element
                // type at run time.
                var array = Array.CreateInstanceFromArrayType(type, items.Length);
                for (var i = 0; i < items.Length; i++) array.SetValue(items[i].Of(scope), i);
                return array;
            }
            var result = (IList)Activator.CreateInstance(concrete)!;
            foreach (var item in items) result.Add(item.Of(scope));
            return result;
        });
    }

    private static ValueSpec CompileDictionary(Type type, Type valueType, object json, MemberSite where)
    {
        if (json is not Dictionary<string, object?> dict) throw Fail(where, $"expected an object, got {Kind(json)}");
        var items = dict.Select(kv => (kv.Key, Compile(valueType, kv.Value, where.Key(kv.Key)))).ToArray();
        // A member declared as IReadOnlyDictionary<string, int> is likewise given a
        // Dictionary<string, int>, provided that type was entered in TemplateTypes.
        var concrete = TemplateTypes.StringDictionaryOf(valueType)
            ?? throw Fail(where, $"no dictionary of {Describe(valueType)} is known to the templates");
        return ValueSpec.Produced(scope =>
        {
            var result = (IDictionary)Activator.CreateInstance(concrete)!;
            foreach (var (key, def) in items) result[key] = def.Of(scope);
            return result;
        });
    }

    private static ValueSpec CompileData(Type declared, Dictionary<string, object?> data, MemberSite where)
    {
        var type = TemplateTypes.Creatable(declared)
                   ?? throw Fail(where, $"{Describe(declared)} is not a type the templates know (the types of components' members are)");
        // A struct can be created without a declared constructor. For a class, GetConstructor
        // finds only a public one.
        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) == null)
            throw Fail(where, $"{Describe(type)} has no constructor without arguments");
        var sets = new List<(SerialMember, ValueSpec)>();
        foreach (var (key, value) in data)
        {
            // Names are matched once, with Find's loose rules. A null problem means that nothing
            // matched, so the message is supplied here.
            var member = SerialMembers.Find(type, key, out var problem)
                         ?? throw Fail(where.Key(key), problem ?? $"{type.Name} has no such member");
            sets.Add((member, Compile(member.Type, value, where.Key(key))));
        }
        return ValueSpec.Produced(scope =>
        {
            // A struct is boxed here and each Set writes into that same box, so earlier members
            // are not lost. Members the JSON does not name keep what creation gave them.
            var instance = Activator.CreateInstance(type)!;
            foreach (var (member, def) in sets) member.Set(instance, def.Of(scope));
            return instance;
        });
    }

    internal static bool IsListType(Type type, out Type? element)
    {
        element = null;
        if (!type.IsGenericType) return false;
        var def = type.GetGenericTypeDefinition();
        // The interfaces accepted are ones that List<T> implements. The definition must match
        // exactly, so a HashSet<T> or a class derived from List<T> is not taken as a list.
        if (def != typeof(List<>) && def != typeof(IList<>) && def != typeof(IReadOnlyList<>) &&
            def != typeof(IEnumerable<>) && def != typeof(ICollection<>) && def != typeof(IReadOnlyCollection<>)) return false;
        element = type.GetGenericArguments()[0];
        return true;
    }

    private static bool IsStringDictionary(Type type, out Type valueType)
    {
        valueType = typeof(object);
        if (!type.IsGenericType) return false;
        var def = type.GetGenericTypeDefinition();
        if (def != typeof(Dictionary<,>) && def != typeof(IDictionary<,>) && def != typeof(IReadOnlyDictionary<,>)) return false;
        var args = type.GetGenericArguments();
        // JSON object keys are strings, so a Dictionary<int, T> is turned down. The valueType
        // result has meaning only when the method returns true.
        if (args[0] != typeof(string)) return false;
        valueType = args[1];
        return true;
    }

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) ||
        t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte) ||
        t == typeof(decimal);

    private static object ToNumber(Type type, object json, MemberSite where)
    {
        if (json is not double d) throw Fail(where, $"expected a number, got {Kind(json)}");
        if (type == typeof(double)) return d;
        if (type == typeof(float)) return (float)d;
        // For an int, 2.0 is accepted and 2.5 refused. NaN is refused here too, since it does not
        // equal itself.
        if (type != typeof(decimal) && d != Math.Floor(d))
            throw Fail(where, $"expected a whole number, got {d.ToString(CultureInfo.InvariantCulture)}");
        try
        {
            if (type == typeof(decimal)) return (decimal)d;
            // Goes through decimal, whose range covers the integer types, so that ChangeType
            // checks the target's range: 300 for a byte or -1 for a uint overflows and becomes the
            // message below.
            return Convert.ChangeType(checked((decimal)d), type, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is OverflowException or InvalidCastException)
        {
            throw Fail(where, $"{d.ToString(CultureInfo.InvariantCulture)} does not fit a {Describe(type)}");
        }
    }

    private static object ToEnum(Type type, object json, MemberSite where)
    {
        if (json is string s)
        {
            // TryParse also accepts digits, so IsDefined refuses "7" when no name has that value.
            // A comma marks combined flags such as "A, B", whose joint value often has no name of
            // its own, and skips that test.
            if (Enum.TryParse(type, s, ignoreCase: true, out var value) && (s.Contains(',') || Enum.IsDefined(type, value!)))
                return value!;
            throw Fail(where, $"'{s}' is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        // A whole number is taken as the underlying value without comparing it to the names, so 3
        // gives the flags 1 and 2 together.
        if (json is double d && d == Math.Floor(d)) return Enum.ToObject(type, (long)d);
        throw Fail(where, $"expected a name of {type.Name}, got {Kind(json)}");
    }

    /// <summary>
    /// The result holds at least min and at most max numbers, so callers need to check the length
    /// only for optional components.
    /// </summary>
    private static float[] Floats(object json, int min, int max, MemberSite where)
    {
        if (json is List<object?> list && list.Count >= min && list.Count <= max && list.All(v => v is double))
            return list.Select(v => (float)(double)v!).ToArray();
        if (json is Dictionary<string, object?> obj)
        {
            string[] keys = ["x", "y", "z", "w"];
            var result = new List<float>();
            for (var i = 0; i < max; i++)
            {
                // The first min keys are required. A later one, such as z of a Vector3, may be
                // absent, but if present it must be a number.
                if (obj.TryGetValue(keys[i], out var v) && v is double d) result.Add((float)d);
                else if (i < min) throw Fail(where, $"missing '{keys[i]}'");
                else if (obj.ContainsKey(keys[i])) throw Fail(where, $"'{keys[i]}' must be a number");
            }
            // For a Vector3, {"x": 1, "y": 2} returns two numbers; with "w": 3 added it fails, as
            // "w" is not among the first two keys.
            if (result.Count == max || obj.Keys.All(k => keys.AsSpan(0, result.Count).Contains(k))) return result.ToArray();
            throw Fail(where, "unexpected keys in a vector");
        }
        throw Fail(where, min == max ? $"expected a list of {min} numbers" : $"expected a list of {min} to {max} numbers");
    }

    private static Color ToColor(object json, MemberSite where)
    {
        if (json is string s)
            return Color.TryParseHex(s, out var c) ? c : throw Fail(where, $"'{s}' is not a colour (#RRGGBB or #RRGGBBAA)");
        // Components are passed on unscaled, and a missing alpha becomes 1, so [1, 0, 0] has the
        // same alpha as [1, 0, 0, 1].
        if (json is List<object?> { Count: 3 or 4 } list && list.All(v => v is double))
        {
            var f = list.Select(v => (float)(double)v!).ToArray();
            return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
        }
        if (json is Dictionary<string, object?> obj && obj.GetValueOrDefault("r") is double r &&
            obj.GetValueOrDefault("g") is double g && obj.GetValueOrDefault("b") is double b)
            return new Color((float)r, (float)g, (float)b, obj.GetValueOrDefault("a") is double a ? (float)a : 1f);
        throw Fail(where, $"expected a colour, got {Kind(json)}");
    }

    /// <summary>
    /// Lists and dictionaries are copied in depth; strings, numbers and booleans cannot be changed,
    /// so they are reused.
    /// </summary>
    internal static object? CopyJson(object? value) => value switch
    {
        Dictionary<string, object?> d => d.ToDictionary(kv => kv.Key, kv => CopyJson(kv.Value)),
        List<object?> l => l.Select(CopyJson).ToList(),
        _ => value,
    };

    /// <summary>
    /// Wording for error messages. Numbers are expected as double, so another numeric type would
    /// show its .NET name.
    /// </summary>
    internal static string Kind(object? json) => json switch
    {
        null => "null",
        string => "a string",
        double => "a number",
        bool => "true/false",
        List<object?> => "a list",
        Dictionary<string, object?> => "an object",
        _ => json.GetType().Name,
    };

    /// <summary>
    /// A generic type's Name ends in a backtick and a count, which is cut off here:
    /// Dictionary&lt;string, int&gt; is shown as "Dictionary&lt;String, Int32&gt;".
    /// </summary>
    internal static string Describe(Type t) => t.IsGenericType
        ? t.Name[..t.Name.IndexOf('`')] + "<" + string.Join(", ", t.GetGenericArguments().Select(Describe)) + ">"
        : t.Name;
}
