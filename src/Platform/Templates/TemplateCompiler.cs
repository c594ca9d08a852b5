/*
 * Turns the parsed JSON of a template file into a Template, or throws a TemplateException at the
 * first thing wrong. Compile walks the objects with Node, which calls itself for children and
 * hands components, overrides and rects to their own readers; nested templates come in through
 * loadNested. During the walk, static collectors on TemplateValues gather reference checks, images
 * and template paths for the file being compiled. Once the whole tree exists, ShapeOf expands it
 * into names and component types, checking overrides on the way, and CheckReferences resolves the
 * gathered paths against that.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Platform.Resources;
using Platform.Runtime;

namespace Platform.Templates;

/// <summary>Reads a template file's JSON into checked nodes; every error names the file, the object and the member.</summary>
internal static class TemplateCompiler
{
    /// <summary>
    /// Node rejects a key that is not listed here, so a new object member has to be added both to
    /// this set and to the code that reads it.
    /// </summary>
    private static readonly HashSet<string> NodeKeys =
    [
        "name", "active", "rect", "position", "scale", "rotation", "layer", "tag", "components", "children", "template",
        "overrides",
    ];

    /// <summary>
    /// Must match the cases of the switch in Rect: a key added here alone would be accepted and its
    /// value dropped.
    /// </summary>
    private static readonly HashSet<string> RectKeys =
        ["anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta", "offsetMin", "offsetMax"];

    /// <summary>
    /// Takes the file's parsed JSON; loadNested gets a nested template's path and the place that
    /// names it, for messages. A file with "roots" is a scene, and anything else is read as a
    /// single root object.
    /// </summary>
    public static Template Compile(string path, string file, object? doc, Func<string, string, Template> loadNested)
    {
        if (doc is not Dictionary<string, object?> obj) throw new TemplateException($"{file}: expected a JSON object");
        var roots = new List<TemplateNode>();
        var isScene = obj.ContainsKey("roots");
        // The collectors are static, and a nested template may be compiled while this one is under
        // way. Each compile therefore installs its own and puts back the previous ones in the
        // finally block, also when it fails; otherwise the outer file would lose entries or take
        // over those of another.
        var saved = TemplateValues.RefChecks;
        var checks = new List<RefCheck>();
        TemplateValues.RefChecks = checks;
        var savedImages = TemplateValues.Images;
        var images = new HashSet<Texture>();
        TemplateValues.Images = images;
        var savedReferences = TemplateValues.References;
        var references = new HashSet<string>(StringComparer.Ordinal);
        TemplateValues.References = references;
        try
        {
            if (isScene)
            {
                if (obj.Count != 1) throw new TemplateException($"{file}: a file with \"roots\" holds nothing else");
                if (obj["roots"] is not List<object?> list) throw new TemplateException($"{file}: \"roots\" must be a list");
                for (var i = 0; i < list.Count; i++)
                    roots.Add(Node(list[i], file, $"roots[{i}]", "", loadNested));
            }
            else
            {
                roots.Add(Node(obj, file, "", "", loadNested));
            }
        }
        finally
        {
            TemplateValues.RefChecks = saved;
            TemplateValues.Images = savedImages;
            TemplateValues.References = savedReferences;
        }
        // Runs only after all objects are read, since a reference may point to an object that
        // stands later in the file.
        CheckReferences(roots.Select(ShapeOf).ToList(), checks);
        return new Template(path, file, roots, isScene, images.ToArray(), references.ToArray());
    }

    // ---- reference checks ------------------------------------------------------------------------------------------

    /// <summary>The names and component types of a node's tree, nested templates expanded.</summary>
    private sealed class Shape
    {
        public string Name = "";
        public readonly List<Type> Types = new();
        public readonly List<Shape> Children = new();

        /// <summary>
        /// Walks child names from this object; the first child of a name is taken. Empty parts are
        /// skipped, so "" gives the object itself and "A//B" equals "A/B". A "." has no special
        /// meaning here; CheckReferences handles it before calling.
        /// </summary>
        public Shape? Find(string path)
        {
            var at = this;
            foreach (var raw in path.Split('/'))
            {
                var part = raw.Trim();
                if (part.Length == 0) continue;
                var next = at.Children.Find(c => c.Name == part);
                if (next == null) return null;
                at = next;
            }
            return at;
        }

        /// <summary>
        /// A Transform type, derived or base, passes without a look at Types, because a transform
        /// is not listed among a node's components. Any other type needs a listed component of that
        /// type or one derived from it.
        /// </summary>
        public bool Has(Type type) =>
            typeof(Runtime.Transform).IsAssignableFrom(type) || type.IsAssignableFrom(typeof(Runtime.Transform)) ||
            Types.Any(type.IsAssignableFrom);
    }

    /// <summary>
    /// Builds a new Shape on each call, so the renames below never touch the nested template, which
    /// other files may share.
    /// </summary>
    private static Shape ShapeOf(TemplateNode node)
    {
        Shape shape;
        if (node.Nested != null)
        {
            // Node has made sure that a nested template has exactly one root.
            shape = ShapeOf(node.Nested.Roots[0]);
            if (node.NameOverride != null) shape.Name = node.NameOverride;
            // Overrides apply in file order, and a rename counts for those after it: once one
            // override renames "Label" to "Title", a later one must use the path "Title".
            foreach (var ov in node.Overrides)
            {
                var target = shape.Find(ov.Path)
                             ?? throw new TemplateException($"{ov.Where}: no object at path '{ov.Path}' in template '{node.Nested.Path}'");
                if (ov.Type != null && !target.Types.Any(ov.Type.IsAssignableFrom))
                    throw new TemplateException($"{ov.Where}: the object at '{ov.Path}' has no {ov.Type.Name}");
                if (ov.Name != null) target.Name = ov.Name;
            }
        }
        else
        {
            shape = new Shape { Name = node.Name };
        }
        // The node's own components and children join after the overrides were checked, so an
        // override can reach only objects and components that come from the nested template.
        shape.Types.AddRange(node.Components.Select(c => c.Type));
        shape.Children.AddRange(node.Children.Select(ShapeOf));
        return shape;
    }

    /// <summary>
    /// Follows the path rules of BuildScope.Resolve, so that a bad path fails at compile time and
    /// not when an instance is built; change the two together.
    /// </summary>
    private static void CheckReferences(List<Shape> roots, List<RefCheck> checks)
    {
        foreach (var check in checks)
        {
            var p = check.Path.Trim();
            Shape? target;
            // With one root the path starts below it: "A/B" is child A, then its child B. With
            // several roots the first name picks the root: "A/B" is root A, then its child B. The
            // number of roots decides, not whether the file is a scene.
            if (roots.Count == 1) target = p is "" or "." ? roots[0] : roots[0].Find(p);
            else
            {
                var slash = p.IndexOf('/');
                var first = (slash < 0 ? p : p[..slash]).Trim();
                var root = roots.Find(r => r.Name == first);
                target = root == null ? null : slash < 0 ? root : root.Find(p[(slash + 1)..]);
            }
            if (target == null) throw new TemplateException($"{check.Where}: no object at path '{check.Path}' in the template");
            if (check.Component != null && !target.Has(check.Component))
                throw new TemplateException($"{check.Where}: the object at '{check.Path}' has no {check.Component.Name}");
        }
    }

    /// <summary>
    /// Reads one object and, through itself, its descendants. The position says where it stands in
    /// the JSON, for errors raised before its name is known; parentPath is the name path down to
    /// its parent and is empty for a root.
    /// </summary>
    private static TemplateNode Node(object? json, string file, string position, string parentPath,
        Func<string, string, Template> loadNested)
    {
        if (json is not Dictionary<string, object?> obj)
            throw new TemplateException($"{file}: {(position.Length == 0 ? "the root" : position)} must be an object");
        var node = new TemplateNode();
        var name = obj.GetValueOrDefault("name");
        if (name != null && name is not string) throw new TemplateException($"{file}: {position} 'name' must be a string");
        // The path is made before a nested template is loaded, so an object without a name of its
        // own shows as "(root)" or "?", as in "Menu/?", even when it later takes the nested root's
        // name.
        var objPath = parentPath.Length == 0 ? (string?)name ?? "(root)" : parentPath + "/" + ((string?)name ?? "?");
        var where = $"{file}: object '{objPath}'";
        node.Where = where;

        // Unknown keys are errors, so a misspelt member is reported and not silently ignored.
        foreach (var key in obj.Keys)
            if (!NodeKeys.Contains(key)) throw new TemplateException($"{where}: unknown member '{key}'");

        if (obj.TryGetValue("template", out var nestedPath))
        {
            if (nestedPath is not string np) throw new TemplateException($"{where}: 'template' must be a resource path");
            node.Nested = loadNested(np, where);
            // The nested template's compile gathered into its own collectors, so its finished
            // lists are merged here; the Template made from this file then covers them too.
            TemplateValues.Images?.UnionWith(node.Nested.Images);
            TemplateValues.References?.UnionWith(node.Nested.References);
            if (node.Nested.IsScene || node.Nested.Roots.Count != 1)
                throw new TemplateException($"{where}: template '{np}' is a scene, not one object");
            node.Name = node.Nested.Roots[0].Name;
            // Stays null when the file gives no name, and the nested root's name then stands.
            node.NameOverride = (string?)name;
        }
        else
        {
            node.Name = (string?)name ?? "Object";
            if (obj.ContainsKey("overrides")) throw new TemplateException($"{where}: 'overrides' needs a 'template'");
        }

        // From here on a missing key keeps the node's default, while a key given as null is an
        // error. Only "name" treats null as missing.
        if (obj.TryGetValue("active", out var active))
            node.Active = active as bool? ?? throw new TemplateException($"{where}: 'active' must be true or false");
        if (obj.TryGetValue("rect", out var rect)) node.Rect = Rect(rect, $"{where}, member 'rect'");
        if (obj.TryGetValue("position", out var pos)) node.Position = Vec3(pos, $"{where}, member 'position'", 0);
        // A missing z becomes 1 for a scale but 0 for a position: the scale [2, 3] gives (2, 3,
        // 1), so a flat scale does not collapse the depth.
        if (obj.TryGetValue("scale", out var scale)) node.Scale = Vec3(scale, $"{where}, member 'scale'", 1);
        if (obj.TryGetValue("rotation", out var rot))
            node.Rotation = rot is double r ? (float)r : throw new TemplateException($"{where}, member 'rotation': expected degrees");
        // JSON numbers arrive as doubles, so a whole number is one equal to its floor: 3.0 gives
        // 3, and 2.5 is refused.
        if (obj.TryGetValue("layer", out var layer))
            node.Layer = layer is double l && l == Math.Floor(l) ? (int)l : throw new TemplateException($"{where}, member 'layer': expected a whole number");
        if (obj.TryGetValue("tag", out var tag))
            node.Tag = tag as string ?? throw new TemplateException($"{where}, member 'tag': expected a string");

        if (obj.TryGetValue("components", out var comps))
        {
            if (comps is not List<object?> list) throw new TemplateException($"{where}: 'components' must be a list");
            for (var i = 0; i < list.Count; i++) node.Components.Add(Component(list[i], where, i));
        }
        if (obj.TryGetValue("children", out var children))
        {
            if (children is not List<object?> list) throw new TemplateException($"{where}: 'children' must be a list");
            var childParent = parentPath.Length == 0 ? (string?)name ?? "(root)" : objPath;
            for (var i = 0; i < list.Count; i++)
                node.Children.Add(Node(list[i], file, $"{objPath} children[{i}]", childParent, loadNested));
        }
        if (obj.TryGetValue("overrides", out var overrides))
        {
            if (overrides is not List<object?> list) throw new TemplateException($"{where}: 'overrides' must be a list");
            for (var i = 0; i < list.Count; i++) node.Overrides.Add(Override(list[i], $"{where}, overrides[{i}]"));
        }
        return node;
    }

    /// <summary>
    /// Reads one entry of "components". Every key except "type" names a member to set, so the type
    /// has to be resolved first.
    /// </summary>
    private static ComponentSpec Component(object? json, string owner, int index)
    {
        var where = $"{owner}, components[{index}]";
        if (json is not Dictionary<string, object?> obj) throw new TemplateException($"{where}: must be an object");
        var type = ResolveType(obj.GetValueOrDefault("type"), where);
        // What a behaviour type overrides is found by reflection once per type: here, where a preload compiles the
        // template on a worker, rather than when the first instance is made.
        if (typeof(Behaviour).IsAssignableFrom(type)) BehaviourCallbacks.For(type);
        var def = new ComponentSpec { Type = type };
        foreach (var (key, value) in obj)
        {
            if (key == "type") continue;
            // Passes the owner and not the indexed place, because the MemberSite made in Assign
            // adds the component type and member itself.
            def.Values.Add(Assign(type, key, value, owner));
        }
        return def;
    }

    /// <summary>
    /// A missing, empty or non-string name gets one error, and a name that finds no component type
    /// gets another with the lookup's reason. The attribute carries the trimming guarantee on to
    /// the reflection in SerialMembers.
    /// </summary>
    [return: DynamicallyAccessedMembers(ComponentType.Members)]
    private static Type ResolveType(object? typeName, string where)
    {
        if (typeName is not string name || name.Length == 0)
            throw new TemplateException($"{where}: needs a \"type\" (a component type name)");
        var type = TemplateTypes.Component(name, out var problem);
        if (type == null) throw new TemplateException($"{where}, type '{name}': {problem}");
        return type;
    }

    /// <summary>A member's value; <paramref name="owner"/> is where the object or override stands in the file.</summary>
    private static AssignSpec Assign([DynamicallyAccessedMembers(ComponentType.Members)] Type type, string key, object? value, string owner)
    {
        // Find returns null without a problem when nothing matches, and with one when the name is
        // ambiguous; the message covers both.
        var member = SerialMembers.Find(type, key, out var problem)
                     ?? throw new TemplateException($"{owner}, component {type.Name}, member '{key}': {problem ?? $"{type.Name} has no such member"}");
        // The member's own name where the file spells it so, which every template of the type shares.
        var where = new MemberSite(owner, type, key == member.Name ? member.Name : key);
        // The member's declared type decides how the JSON value is read, so a value of the wrong
        // kind can be refused here, before any instance exists.
        return new AssignSpec(member, TemplateValues.Compile(member.Type, value, where), where);
    }

    /// <summary>
    /// Reads one entry of "overrides". Whether the path and the component exist is not known here;
    /// ShapeOf checks that against the nested template's tree.
    /// </summary>
    private static OverrideSpec Override(object? json, string where)
    {
        if (json is not Dictionary<string, object?> obj) throw new TemplateException($"{where}: must be an object");
        var def = new OverrideSpec { Where = where };
        foreach (var key in obj.Keys)
            if (key is not ("path" or "type" or "values" or "active" or "rect" or "name"))
                throw new TemplateException($"{where}: unknown member '{key}'");
        // A missing path means "", the nested root itself; a path that is present but null or not
        // a string is an error.
        def.Path = obj.GetValueOrDefault("path") as string ?? (obj.ContainsKey("path")
            ? throw new TemplateException($"{where}: 'path' must be a string") : "");
        if (obj.TryGetValue("active", out var active))
            def.Active = active as bool? ?? throw new TemplateException($"{where}: 'active' must be true or false");
        if (obj.TryGetValue("name", out var name))
            def.Name = name as string ?? throw new TemplateException($"{where}: 'name' must be a string");
        if (obj.TryGetValue("rect", out var rect)) def.Rect = Rect(rect, $"{where}, member 'rect'");
        if (obj.TryGetValue("values", out var values))
        {
            // "type" and "values" must come together, so the spec's Type is set exactly when
            // values were given, and ShapeOf looks for the component only then.
            if (!obj.ContainsKey("type")) throw new TemplateException($"{where}: 'values' needs the component's 'type'");
            def.Type = ResolveType(obj["type"], where);
            if (values is not Dictionary<string, object?> dict) throw new TemplateException($"{where}: 'values' must be an object");
            foreach (var (key, value) in dict) def.Values.Add(Assign(def.Type, key, value, where));
        }
        else if (obj.ContainsKey("type"))
        {
            throw new TemplateException($"{where}: 'type' without 'values'");
        }
        return def;
    }

    /// <summary>
    /// Keys that are not given stay null in the result, which RectSpec.ApplyTo takes as "leave
    /// alone"; an empty object is valid and changes nothing.
    /// </summary>
    private static RectSpec Rect(object? json, string where)
    {
        if (json is not Dictionary<string, object?> obj) throw new TemplateException($"{where}: must be an object");
        var def = new RectSpec();
        foreach (var (key, value) in obj)
        {
            if (!RectKeys.Contains(key)) throw new TemplateException($"{where}: unknown member '{key}'");
            var v = Vec2(value, $"{where}.{key}");
            switch (key)
            {
                case "anchorMin": def.AnchorMin = v; break;
                case "anchorMax": def.AnchorMax = v; break;
                case "pivot": def.Pivot = v; break;
                case "anchoredPosition": def.AnchoredPosition = v; break;
                case "sizeDelta": def.SizeDelta = v; break;
                case "offsetMin": def.OffsetMin = v; break;
                case "offsetMax": def.OffsetMax = v; break;
            }
        }
        return def;
    }

    /// <summary>
    /// Accepts exactly two numbers and narrows them to float.
    /// </summary>
    private static Vector2 Vec2(object? json, string where)
    {
        if (json is List<object?> { Count: 2 } l && l[0] is double x && l[1] is double y) return new Vector2((float)x, (float)y);
        throw new TemplateException($"{where}: expected [x, y]");
    }

    /// <summary>
    /// Accepts two or three numbers; with two, z is defaultZ. The count pattern is tested first, so
    /// l[0] and l[1] exist and the casts from double cannot fail.
    /// </summary>
    private static Vector3 Vec3(object? json, string where, float defaultZ)
    {
        if (json is List<object?> { Count: 2 or 3 } l && l.All(v => v is double))
            return new Vector3((float)(double)l[0]!, (float)(double)l[1]!, l.Count > 2 ? (float)(double)l[2]! : defaultZ);
        throw new TemplateException($"{where}: expected [x, y] or [x, y, z]");
    }

    /// <summary>
    /// The invariant culture keeps the decimal point: 0.5 gives "0.5" even on a system that writes
    /// a comma.
    /// </summary>
    internal static string Number(double d) => d.ToString(CultureInfo.InvariantCulture);
}
