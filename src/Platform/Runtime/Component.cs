using System.Diagnostics.CodeAnalysis;

namespace Platform.Runtime;

/// <summary>
/// A part of a scene object. Plain components only wake and die; <see cref="Behaviour"/> adds enabling, starting
/// and the per-frame callbacks.
/// </summary>
/// <remarks>
/// Templates set a component's fields and properties by name, and events, animations and delayed calls find its
/// methods by name, so every member of a component type is kept when the program is trimmed or compiled ahead of
/// time; <see cref="object.GetType"/> of a component carries that to the code that reflects over it.
/// </remarks>
[DynamicallyAccessedMembers(ComponentType.Members)]
public abstract class Component
{
    private SceneObject? _owner;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject
    {
        get => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
        internal set => _owner = value;
    }

    internal bool HasOwner => _owner != null;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The owning object's name.</summary>
    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    /// <summary>True once the component or its object was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    /// <summary>Set when <see cref="SceneObject.Destroy(Component)"/> was asked for and the end of the frame has not come.</summary>
    internal bool DestroyPending { get; set; }

    public T? GetComponent<T>() where T : class => _owner?.GetComponent<T>();

    public Component? GetComponent(Type type) => _owner?.GetComponent(type);

    public T[] GetComponents<T>() where T : class => _owner?.GetComponents<T>() ?? [];

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        _owner?.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        _owner?.GetComponentsInChildren<T>(includeInactive) ?? [];

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        _owner?.GetComponentInParent<T>(includeInactive);

    /// <summary>Runs once: when the object is first active in the hierarchy (at once inside AddComponent).</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Runs once when the component or its object is destroyed, after OnDisable.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>The transform's parent changed (also for components of descendants).</summary>
    protected internal virtual void OnTransformParentChanged()
    {
    }

    /// <summary>A child was added to, removed from or moved among the transform's children.</summary>
    protected internal virtual void OnTransformChildrenChanged()
    {
    }

    public override string ToString() => _owner == null ? GetType().Name : $"{_owner.Name} ({GetType().Name})";
}
