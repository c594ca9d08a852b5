using System.Numerics;

namespace Platform.Runtime;

/// <summary>
/// Place of an object in the hierarchy: parent, ordered children, and a 2D-oriented local position, scale and
/// rotation (degrees about Z).
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;

    /// <summary>
    /// Bumped on every change of any object's place in any hierarchy, its position or its scale (layout caches watch
    /// it); a rotation alone does not move any rectangle and leaves it as it is.
    /// </summary>
    public static long HierarchyVersion { get; private set; }

    internal static void BumpHierarchy() => HierarchyVersion++;

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public ListView<Transform> Children => new(_children);

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    /// <summary>Bumped when this transform's own position, scale or rotation changes.</summary>
    public long Version { get; protected set; }

    protected void Touch()
    {
        Version++;
        BumpHierarchy();
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value) return;
            _localPosition = value;
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value) return;
            _localScale = value;
            Touch();
        }
    }

    /// <summary>Rotation about the Z axis in degrees.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            if (_localRotation.Equals(value)) return;
            _localRotation = value;
            // no rectangle depends on a turn (layout places unturned rects), so a spinner costs no layout pass
            Version++;
        }
    }

    /// <summary>World rotation about Z, degrees.</summary>
    public float Rotation
    {
        get => Parent == null ? _localRotation : Parent.Rotation + _localRotation;
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    /// <summary>World scale (component-wise product of the chain; rotation ignored).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>Maps a point from this transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = local * _localScale;
        p = RotateZ(p, _localRotation);
        p += _localPosition;
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    /// <summary>Maps a world point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        p -= _localPosition;
        p = RotateZ(p, -_localRotation);
        return new Vector3(
            _localScale.X == 0 ? 0 : p.X / _localScale.X,
            _localScale.Y == 0 ? 0 : p.Y / _localScale.Y,
            _localScale.Z == 0 ? 0 : p.Z / _localScale.Z);
    }

    private static Vector3 RotateZ(Vector3 p, float degrees)
    {
        if (degrees == 0) return p;
        var r = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        return new Vector3(p.X * c - p.Y * s, p.X * s + p.Y * c, p.Z);
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: a root of its scene), as the last child. With
    /// <paramref name="keepWorld"/> the world position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (IsDestroyed) return;
        if (parent == Parent) return;
        if (parent != null)
        {
            if (parent.IsDestroyed) throw new InvalidOperationException("cannot parent under a destroyed object");
            for (var t = parent; t != null; t = t.Parent)
                if (t == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
        }

        var obj = SceneObject;
        var wasActive = obj.ActiveInHierarchy;
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        var oldParent = Parent;
        if (oldParent != null) oldParent._children.Remove(this);
        else obj.Scene.RemoveRoot(obj);

        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            if (parent.SceneObject.Scene != obj.Scene) SetSceneRecursive(obj, parent.SceneObject.Scene);
        }
        else
        {
            obj.Scene.AddRoot(obj);
        }

        if (keepWorld)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
            _localRotation = parent == null ? worldRot : worldRot - parent.Rotation;
            _localPosition = parent == null ? worldPos : parent.InverseTransformPoint(worldPos);
        }
        OnReparented(keepWorld);
        Touch();

        NotifyParentChanged(this);
        oldParent?.NotifyChildrenChanged();
        parent?.NotifyChildrenChanged();

        var nowActive = obj.ActiveInHierarchy;
        if (wasActive != nowActive) Lifecycle.HierarchyActivationChanged(obj, nowActive);
    }

    /// <summary>Hook for subclasses that keep more placement state (interface rectangles).</summary>
    protected virtual void OnReparented(bool keepWorld)
    {
    }

    internal static void SetSceneRecursive(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        foreach (var child in obj.Transform._children) SetSceneRecursive(child.SceneObject, scene);
    }

    internal void DetachForDestroy()
    {
        var obj = SceneObject;
        if (Parent != null)
        {
            var p = Parent;
            p._children.Remove(this);
            Parent = null;
            BumpHierarchy();
            p.NotifyChildrenChanged();
        }
        else
        {
            obj.Scene.RemoveRoot(obj);
        }
    }

    private static void NotifyParentChanged(Transform t)
    {
        foreach (var c in t.SceneObject.ComponentList.ToArray())
            if (!c.IsDestroyed) c.OnTransformParentChanged();
        foreach (var child in t._children.ToArray()) NotifyParentChanged(child);
    }

    private void NotifyChildrenChanged()
    {
        if (IsDestroyed) return;
        foreach (var c in SceneObject.ComponentList.ToArray())
            if (!c.IsDestroyed) c.OnTransformChildrenChanged();
    }

    // ---- siblings ------------------------------------------------------------------------------------------------

    public int GetSiblingIndex()
    {
        if (Parent != null) return Parent._children.IndexOf(this);
        return SceneObject.Scene.RootIndexOf(SceneObject);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            SceneObject.Scene.MoveRoot(SceneObject, index);
            BumpHierarchy();
            return;
        }
        var list = Parent._children;
        list.Remove(this);
        index = Math.Clamp(index, 0, list.Count);
        list.Insert(index, this);
        BumpHierarchy();
        Parent.NotifyChildrenChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    // ---- lookups -------------------------------------------------------------------------------------------------

    /// <summary>
    /// The descendant at a path of child names, "A/B" or "A / B" (first child of that name at each step, inactive
    /// ones included); null when any step is missing.
    /// </summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var t = this;
        foreach (var rawPart in path.Split('/'))
        {
            var part = rawPart.Trim();
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var child in t._children)
            {
                if (child.SceneObject.Name == part) { next = child; break; }
            }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>The path of names from the root to this transform, "Root/A/B".</summary>
    public string PathFromRoot
    {
        get
        {
            var names = new List<string>();
            for (var t = this; t != null; t = t.Parent) names.Add(t.SceneObject.Name);
            names.Reverse();
            return string.Join("/", names);
        }
    }
}
