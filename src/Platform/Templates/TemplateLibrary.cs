using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using Platform.Runtime;

namespace Platform.Templates;

/// <summary>
/// Loads templates from the resources (see docs/templates.md) and builds instances: deep copies with the references
/// inside the tree pointing at the new objects, built with the lifecycle held back so that wake and enable run once
/// the whole tree and its values are in place. Also clones live objects the same way.
/// </summary>
public static class TemplateLibrary
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Template> Cache = new(StringComparer.Ordinal);
    // The same templates by the path they were asked for, so that loading a cached one looks at no file.
    private static readonly Dictionary<string, Template> Asked = new(StringComparer.Ordinal);
    // The files being compiled by this thread's current load (a file met again inside itself is a loop).
    [ThreadStatic] private static List<string>? _loading;
    private static Task _preloading = Task.CompletedTask;

    static TemplateLibrary()
    {
        Resources.Resources.RootChanged += ClearCache;
    }

    /// <summary>Lets templates set members of a type of another module (fonts...); instances and clones share its values.</summary>
    public static void RegisterConverter<T>(Func<object?, T?> convert) where T : class =>
        TemplateValues.Register(typeof(T), json => convert(json));

    /// <summary>Forgets the parsed templates (the resource root moved).</summary>
    public static void ClearCache()
    {
        Task preloading;
        lock (Gate) preloading = _preloading;
        // A preload still running would store templates of the old root after the clear.
#pragma warning disable RS0030 // the clear must not return before the old root's preloads are over
        preloading.Wait();
#pragma warning restore RS0030
        lock (Gate)
        {
            Cache.Clear();
            Asked.Clear();
        }
    }

    /// <summary>A preload reads this many templates at once (the files are independent; shared nested ones are stored once).</summary>
    private static readonly int PreloadThreads = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>
    /// Starts loading templates on workers, several at once and beside any other preload still running, so that a
    /// later <see cref="Load"/> of them finds them ready; the templates their members name (rows, items), which the
    /// first instance would load, are loaded with them. A template that cannot be loaded is left for that later
    /// load, which reports it. With <paramref name="decodeImages"/> the images each one asked for names are then
    /// decoded on a worker of their own (<see cref="Resources.Texture.DecodeAhead"/>), so that the frame that first
    /// draws them only uploads them; <see cref="WaitForPreloads"/> does not wait for those (an upload waits for its
    /// own).
    /// </summary>
    public static void Preload(IReadOnlyList<string> paths, bool decodeImages = false)
    {
        var seen = new ConcurrentDictionary<string, bool>(StringComparer.Ordinal);
        var preload = Task.Factory.StartNew(() => Parallel.ForEach(paths,
            new ParallelOptions { MaxDegreeOfParallelism = PreloadThreads }, path =>
            {
                if (TryPreload(path) is not { } template) return;
                if (decodeImages && template.Images.Count > 0)
                    Task.Factory.StartNew(() => Resources.Texture.DecodeAhead(template.Images), CancellationToken.None,
                        TaskCreationOptions.LongRunning, TaskScheduler.Default);
                PreloadReferences(template, seen);
            }), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        lock (Gate) _preloading = Task.WhenAll(_preloading, preload);
    }

    private static Template? TryPreload(string path)
    {
        try
        {
            return LoadOrThrow(path);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>Loads the templates a template names, and theirs, each path once in one preload.</summary>
    private static void PreloadReferences(Template template, ConcurrentDictionary<string, bool> seen)
    {
        foreach (var path in template.References)
            if (seen.TryAdd(path, true) && TryPreload(path) is { } named)
                PreloadReferences(named, seen);
    }

    /// <summary>Waits until the templates of every <see cref="Preload"/> so far are loaded.</summary>
    public static void WaitForPreloads()
    {
        Task preloading;
        lock (Gate) preloading = _preloading;
#pragma warning disable RS0030 // a scene is built in one frame: its templates must be there before it starts
        preloading.Wait();
#pragma warning restore RS0030
    }

    /// <summary>Every template (".json") in a folder and its subfolders, by file path; broken ones are logged and left out.</summary>
    public static Template[] LoadAllTemplates(string folder) =>
        Resources.Resources.PathsUnder(folder, ".json").Select(Load).OfType<Template>().ToArray();

    /// <summary>The template at a resource path; null, with the reason (file and member) logged, when missing or broken.</summary>
    public static Template? Load(string path)
    {
        try
        {
            return LoadOrThrow(path);
        }
        catch (TemplateException e)
        {
            Log.Error("Template: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// As <see cref="Load"/>, but null without a log line when there is no file at the path (for a caller that
    /// reports that itself); a template loaded before is returned without looking at its file.
    /// </summary>
    public static Template? LoadIfPresent(string path)
    {
        var relative = Resources.Resources.CheckPath(path);
        if (relative == null) return null;
        lock (Gate)
            if (Asked.TryGetValue(relative, out var known)) return known;
        return Resources.Resources.Find(relative, [".json"]) == null ? null : Load(path);
    }

    /// <summary>As <see cref="Load"/>, but a missing or broken template throws a <see cref="TemplateException"/>.</summary>
    public static Template LoadOrThrow(string path) => LoadInternal(path, null);

    private static Template LoadInternal(string path, string? from)
    {
        var prefix = from == null ? "" : from + ": ";
        var relative = Resources.Resources.CheckPath(path) ?? throw new TemplateException($"{prefix}invalid template path '{path}'");
        lock (Gate)
            if (Asked.TryGetValue(relative, out var known)) return known;
        var full = Resources.Resources.Find(relative, [".json"]) ?? throw new TemplateException($"{prefix}no template at '{relative}'");
        lock (Gate)
            if (Cache.TryGetValue(full, out var hit)) return Asked[relative] = hit;
        var loading = _loading ??= [];
        if (loading.Contains(full)) throw new TemplateException($"{prefix}template '{relative}' contains itself");
        var file = relative + ".json";
        object? doc;
        string? error;
        using (var bytes = Resources.Resources.ReadFile(full)
                           ?? throw new TemplateException($"{prefix}template '{relative}' cannot be read"))
            if (!Json.Json.TryDeserialize(bytes.Span, out doc, out error))
                throw new TemplateException($"{file}: not valid JSON: {error}");
        Template template;
        loading.Add(full);
        try
        {
            template = TemplateCompiler.Compile(relative, file, doc, (nested, where) => LoadInternal(nested, where));
        }
        catch (Exception e) when (e is not (TemplateException or OutOfMemoryException))
        {
            // A fault the checks did not foresee is still a broken file, never a crash.
            throw new TemplateException($"{file}: {e.Message}", e);
        }
        finally
        {
            loading.Remove(full);
        }
        lock (Gate)
        {
            // Another thread (a preload) may have stored the file meanwhile: everybody gets the first one stored.
            if (Cache.TryGetValue(full, out var first)) return Asked[relative] = first;
            Cache[full] = template;
            Asked[relative] = template;
        }
        return template;
    }

    /// <summary>Parses a template from JSON text (tools, tests); <paramref name="file"/> names it in messages.</summary>
    public static Template Parse(string json, string file = "(text)")
    {
        if (!Json.Json.TryDeserialize(json, out var doc, out var error))
            throw new TemplateException($"{file}: not valid JSON: {error}");
        return TemplateCompiler.Compile(file, file, doc, (nested, where) => LoadInternal(nested, where));
    }

    // ---- instances -----------------------------------------------------------------------------------------------

    /// <summary>Builds an instance of a one-object template under <paramref name="parent"/> (local placement kept) or as a root.</summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsScene || template.Roots.Count != 1)
            throw new TemplateException($"{template.File}: a scene file is built with InstantiateRoots");
        return Build(template, parent)[0];
    }

    /// <summary>Loads and instantiates; null (and a log line) when the template is missing or broken, or building fails.</summary>
    public static SceneObject? Instantiate(string path, Transform? parent = null)
    {
        var template = Load(path);
        if (template == null) return null;
        try
        {
            return Instantiate(template, parent);
        }
        catch (TemplateException e)
        {
            Log.Error("Template: " + e.Message);
            return null;
        }
    }

    /// <summary>Builds every root of a template (a scene file) as roots of the active scene.</summary>
    public static IReadOnlyList<SceneObject> InstantiateRoots(Template template) => Build(template, null);

    private static List<SceneObject> Build(Template template, Transform? parent)
    {
        var scope = new BuildScope(template.File);
        var pending = new List<(Component, AssignSpec, BuildScope)>();
        // Every top object as soon as it exists, so that a failure half-way through a tree removes that tree too.
        var made = new List<SceneObject>();
        using (Lifecycle.Suspend())
        {
            try
            {
                foreach (var root in template.Roots)
                    scope.Roots.Add(BuildNode(root, parent, scope, pending, parentIsRect: parent is RectTransform, made));
                foreach (var (component, assign, s) in pending) Apply(component, assign, s);
            }
            catch (Exception e)
            {
                foreach (var root in made) SceneObject.DestroyImmediate(root);
                if (e is TemplateException) throw;
                throw new TemplateException($"{template.File}: building failed: {e.Message}", e);
            }
        }
        return scope.Roots;
    }

    private static void Apply(Component component, AssignSpec assign, BuildScope scope)
    {
        object? value;
        value = assign.Value.Of(scope);
        try
        {
            assign.Member.Set(component, value);
        }
        catch (Exception e) when (e is ArgumentException or System.Reflection.TargetInvocationException or InvalidCastException)
        {
            var inner = (e as System.Reflection.TargetInvocationException)?.InnerException ?? e;
            throw new TemplateException($"{assign.Where}: {inner.Message}", inner);
        }
    }

    private static SceneObject BuildNode(TemplateNode node, Transform? parent, BuildScope scope,
        List<(Component, AssignSpec, BuildScope)> pending, bool parentIsRect, List<SceneObject>? made = null)
    {
        SceneObject obj;
        if (node.Nested != null)
        {
            var innerNode = node.Nested.Roots[0];
            var inner = new BuildScope(node.Nested.File);
            obj = BuildNode(innerNode, parent, inner, pending, parentIsRect || node.Rect != null, made);
            inner.Roots.Add(obj);
            if (node.NameOverride != null) obj.Name = node.NameOverride;
            Place(obj, node);
            foreach (var ov in node.Overrides)
            {
                var target = inner.Resolve(ov.Path)
                             ?? throw new TemplateException($"{ov.Where}: no object at path '{ov.Path}' in template '{node.Nested.Path}'");
                if (ov.Name != null) target.Name = ov.Name;
                if (ov.Rect != null)
                {
                    if (target.RectTransform == null) throw new TemplateException($"{ov.Where}: '{ov.Path}' has no rect");
                    ov.Rect.ApplyTo(target.RectTransform);
                }
                if (ov.Active is { } a) target.SetActive(a);
                if (ov.Type != null)
                {
                    var component = target.GetComponent(ov.Type)
                                    ?? throw new TemplateException($"{ov.Where}: the object at '{ov.Path}' has no {ov.Type.Name}");
                    foreach (var assign in ov.Values) pending.Add((component, assign, scope));
                }
            }
        }
        else
        {
            var isRect = node.Rect != null || parentIsRect;
            obj = new SceneObject(node.Name, isRect);
            made?.Add(obj);
            if (parent != null) obj.Transform.SetParent(parent, keepWorld: false);
            Place(obj, node);
        }
        foreach (var def in node.Components)
        {
            if (def.Type.IsAbstract) throw new TemplateException($"{node.Where}: {def.Type.Name} is abstract");
            Component component;
            try
            {
                component = obj.AddComponent(def.Type);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or MissingMethodException
                                          or System.Reflection.TargetInvocationException)
            {
                var inner = (e as System.Reflection.TargetInvocationException)?.InnerException ?? e;
                throw new TemplateException($"{node.Where}, component {def.Type.Name}: cannot be added: {inner.Message}", inner);
            }
            foreach (var assign in def.Values) pending.Add((component, assign, scope));
        }
        var rect = obj.RectTransform != null;
        foreach (var child in node.Children) BuildNode(child, obj.Transform, scope, pending, rect);
        return obj;
    }

    private static void Place(SceneObject obj, TemplateNode node)
    {
        var t = obj.Transform;
        if (node.Rect != null)
        {
            if (t is not RectTransform rt) throw new TemplateException($"{node.Where}: 'rect' on an object without a rect");
            node.Rect.ApplyTo(rt);
        }
        if (node.Position is { } p) t.LocalPosition = p;
        if (node.Scale is { } s) t.LocalScale = s;
        if (node.Rotation is { } r) t.LocalRotation = r;
        if (node.Layer is { } l) obj.Layer = l;
        if (node.Tag != null) obj.Tag = node.Tag;
        if (node.Active is { } a) obj.SetActive(a);
    }

    // ---- clones --------------------------------------------------------------------------------------------------

    /// <summary>
    /// Clones a live object and its descendants: names, active flags, placement, components and their members
    /// (the members templates can set); references into the cloned tree point at the copies, others stay.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"cannot clone destroyed object '{original.Name}'");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        SceneObject copy;
        using (Lifecycle.Suspend())
        {
            copy = CopyTree(original, parent, map, pairs, isRoot: true);
            foreach (var (from, to) in pairs) CopyMembers(from, to, from.GetType(), map);
        }
        return copy;
    }

    /// <summary>Clones the component's object; returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var root = original.SceneObject;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        using (Lifecycle.Suspend())
        {
            CopyTree(root, parent, map, pairs, isRoot: true);
            foreach (var (from, to) in pairs) CopyMembers(from, to, from.GetType(), map);
        }
        return (T)map[original];
    }

    private static SceneObject CopyTree(SceneObject from, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs, bool isRoot)
    {
        var to = new SceneObject(from.Name, from.Transform is RectTransform);
        map[from] = to;
        map[from.Transform] = to.Transform;
        var ft = from.Transform;
        var tt = to.Transform;
        if (parent != null) tt.SetParent(parent, keepWorld: false);
        if (isRoot && parent == null)
        {
            tt.LocalPosition = ft.Position;
            tt.LocalRotation = ft.Rotation;
        }
        else
        {
            tt.LocalPosition = ft.LocalPosition;
            tt.LocalRotation = ft.LocalRotation;
        }
        tt.LocalScale = ft.LocalScale;
        if (ft is RectTransform fr && tt is RectTransform tr)
        {
            tr.AnchorMin = fr.AnchorMin;
            tr.AnchorMax = fr.AnchorMax;
            tr.Pivot = fr.Pivot;
            tr.SizeDelta = fr.SizeDelta;
            tr.AnchoredPosition = fr.AnchoredPosition;
        }
        to.Layer = from.Layer;
        to.Tag = from.Tag;
        to.SetActive(from.ActiveSelf);
        foreach (var c in from.ComponentList.ToArray())
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = to.AddComponent(ComponentType.Of(c));
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in from.Transform.Children.ToArray())
            if (!child.IsDestroyed) CopyTree(child.SceneObject, tt, map, pairs, isRoot: false);
        return to;
    }

    private static void CopyMembers(object from, object to, [DynamicallyAccessedMembers(ComponentType.Members)] Type type,
                                    Dictionary<object, object> map)
    {
        foreach (var member in SerialMembers.Of(type))
        {
            object? value;
            try
            {
                value = member.Get(from);
            }
            catch (Exception e) when (e is System.Reflection.TargetInvocationException or InvalidOperationException)
            {
                continue;
            }
            if (!CloneValue(value, map, out var copied)) continue;
            try
            {
                member.Set(to, copied);
            }
            catch (Exception e) when (e is System.Reflection.TargetInvocationException or ArgumentException or InvalidOperationException)
            {
                Log.Warning($"Clone of {from}: member '{member.Name}' not copied: {(e.InnerException ?? e).Message}");
            }
        }
    }

    /// <summary>
    /// The copy of a member value: objects and components of the cloned tree map to their copies (others stay),
    /// assets are shared, lists and dictionaries are copied, plain data objects are copied member by member,
    /// delegates are not copied. False: leave the new component's own value.
    /// </summary>
    private static bool CloneValue(object? value, Dictionary<object, object> map, out object? result)
    {
        result = value;
        switch (value)
        {
            case null:
            case string:
                return true;
            case SceneObject or Component:
                result = map.GetValueOrDefault(value, value);
                return true;
            case Delegate:
                return false;
        }
        var type = value.GetType();
        if (type.IsValueType || TemplateValues.IsAsset(type)) return true;
        if (map.TryGetValue(value, out var seen))
        {
            result = seen;
            return true;
        }
        if (value is Array array)
        {
            var copy = Array.CreateInstanceFromArrayType(type, array.Length);
            map[value] = copy;
            for (var i = 0; i < array.Length; i++)
                copy.SetValue(CloneValue(array.GetValue(i), map, out var item) ? item : null, i);
            result = copy;
            return true;
        }
        // Only types entered in the registry can be made here (every type of a component's member is).
        var creatable = TemplateTypes.Creatable(type);
        if (creatable == null) return true;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(creatable)!;
            map[value] = copy;
            foreach (var element in (IList)value) copy.Add(CloneValue(element, map, out var item) ? item : null);
            result = copy;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var copy = (IDictionary)Activator.CreateInstance(creatable)!;
            map[value] = copy;
            foreach (DictionaryEntry entry in (IDictionary)value)
                copy[entry.Key] = CloneValue(entry.Value, map, out var item) ? item : null;
            result = copy;
            return true;
        }
        if (creatable.IsClass && !creatable.IsAbstract && creatable.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = Activator.CreateInstance(creatable)!;
            map[value] = copy;
            CopyMembers(value, copy, creatable, map);
            result = copy;
            return true;
        }
        return true; // no way to copy it: share it
    }
}
