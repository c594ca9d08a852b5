using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Platform.Runtime;

/// <summary>
/// An object of a scene: a name, an active flag, a transform with ordered children, and components.
/// New objects go to the active scene as root objects.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneObject(string name = "Object") : this(name, rect: false)
    {
    }

    /// <param name="name">the object's name</param>
    /// <param name="rect">true for an interface object, whose transform is a <see cref="RectTransform"/></param>
    public SceneObject(string name, bool rect)
    {
        Name = name ?? "Object";
        Transform = rect ? new RectTransform() : new Transform();
        Transform.SceneObject = this;
        Transform.Awoken = true;
        _components.Add(Transform);
        Scene = SceneManager.ActiveScene;
        Scene.AddRoot(this);
    }

    public string Name { get; set; }

    public Transform Transform { get; private set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The scene the object belongs to (its root's scene).</summary>
    public Scene Scene { get; internal set; }

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    internal IReadOnlyList<Component> ComponentList => _components;

    /// <summary>Activates or deactivates the object; enable and disable run at once on every change of active-in-hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        var before = ActiveInHierarchy;
        _activeSelf = value;
        Transform.BumpHierarchy(); // what is shown changed: layout and drawing caches look again
        var after = ActiveInHierarchy;
        if (before != after) Lifecycle.HierarchyActivationChanged(this, after);
    }

    // ---- components ----------------------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent([DynamicallyAccessedMembers(ComponentType.Members)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("an object has exactly one transform", nameof(type));
        if (!Constructors.TryGetValue(type, out var constructor))
            constructor = Constructors.GetOrAdd(type, type.GetConstructor(
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (constructor == null) throw new MissingMethodException($"{type.FullName} has no constructor without parameters");
        return AttachComponent((Component)constructor.Invoke(null));
    }

    /// <summary>The constructor without parameters of each component type made by type, found once.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ConstructorInfo?> Constructors = new();

    private Component AttachComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{Name}'");
        component.SceneObject = this;
        _components.Add(component);
        Lifecycle.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    /// <summary>The components of the type into <paramref name="results"/> (cleared first), allocating nothing.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) results.Add(t);
    }

    /// <summary>First component of the type on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(this, includeInactive, result);
        return result.ToArray();
    }

    private static void CollectInChildren<T>(SceneObject obj, bool includeInactive, List<T> into) where T : class
    {
        if (!includeInactive && !obj.ActiveInHierarchy) return;
        foreach (var c in obj._components)
            if (!c.IsDestroyed && c is T t) into.Add(t);
        foreach (var child in obj.Transform.Children) CollectInChildren(child.SceneObject, includeInactive, into);
    }

    /// <summary>First component of the type on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (!includeInactive && !obj.ActiveInHierarchy) continue;
            var found = obj.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ---- destruction ---------------------------------------------------------------------------------------------

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Destroys a component at the end of the frame (its transform: the whole object).</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        if (component is Transform) { Destroy(component.SceneObject); return; }
        if (component.DestroyPending) return;
        component.DestroyPending = true;
        Lifecycle.QueueDestroy(component);
    }

    /// <summary>Destroys the object after a delay of scaled seconds.</summary>
    public static void Destroy(SceneObject? obj, float delay)
    {
        if (obj == null) return;
        if (delay <= 0) { Destroy(obj); return; }
        Scheduler.After(delay, () => Destroy(obj), owner: null, scene: obj.Scene);
    }

    /// <summary>Destroys the object and its descendants now.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        Lifecycle.DestroyNow(obj);
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        if (component is Transform) { DestroyImmediate(component.SceneObject); return; }
        Lifecycle.DestroyComponentNow(component);
    }

    // ---- lookups across loaded scenes ----------------------------------------------------------------------------

    /// <summary>The first active object of that name in the loaded scenes, or null.</summary>
    public static SceneObject? Find(string name, bool includeInactive = false)
    {
        foreach (var scene in SceneManager.LoadedScenes)
        foreach (var root in scene.RootObjectsSnapshot())
        {
            var found = FindIn(root, name, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name, bool includeInactive)
    {
        if (obj.IsDestroyed) return null;
        if (!includeInactive && !obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindIn(child.SceneObject, name, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first component of the type on an active object of the loaded scenes, or null.</summary>
    public static T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SceneManager.LoadedScenes)
        foreach (var root in scene.RootObjectsSnapshot())
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public static T[] FindComponents<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var scene in SceneManager.LoadedScenes)
        foreach (var root in scene.RootObjectsSnapshot())
            result.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return result.ToArray();
    }

    /// <summary>Keeps a root object (or the root of the given one) alive across scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj) => SceneManager.KeepAcrossLoads(obj);

    public override string ToString() => Name;
}
