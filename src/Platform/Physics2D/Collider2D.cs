using System.Numerics;
using Platform.Input;
using Platform.Runtime;

namespace Platform.Physics2D;

/// <summary>
/// A 2D shape on an object. It catches the pointer: the pointer's press, click, drags and drops go to the topmost
/// enabled collider under it (see <see cref="WorldRaycaster"/>). It also takes part in the 2D physics
/// (<see cref="PhysicsWorld"/>): solid, it stops bodies; a trigger, it only reports what enters it. A disabled
/// collider catches nothing and touches nothing; one shrunk to nothing (a world scale of 0 on any axis, as at the end
/// of a vanishing animation) holds no point, so it catches the pointer no more.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private static readonly List<Collider2D> Live = new();
    private bool _isTrigger;

    static Collider2D() => Engine.Resetting += Live.Clear;

    /// <summary>Centre of the shape in the object's own space.</summary>
    public Vector2 Offset;

    /// <summary>A trigger lets bodies pass and reports them entering; switching it wakes the bodies.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            PhysicsWorld.WakeAll();
        }
    }

    /// <summary>The body that moves this collider: the nearest on its object or above, or null for a fixed shape.</summary>
    public Rigidbody2D? AttachedRigidbody => GetComponentInParent<Rigidbody2D>();

    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds2D Bounds { get; }

    internal static IReadOnlyList<Collider2D> All => Live;

    protected internal override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
        Raycasters.Add(WorldRaycaster.Instance);
        PhysicsWorld.WakeAll();
    }

    protected internal override void OnDisable()
    {
        Live.Remove(this);
        PhysicsWorld.WakeAll();
    }

    /// <summary>
    /// True when the world point (x, y) lies inside the shape. An inactive, disabled or destroyed collider holds no
    /// point, nor does one whose world scale is 0 on an axis: its own space has no inverse there, and a point mapped
    /// into it would land on the centre line whatever it was.
    /// </summary>
    public bool OverlapPoint(Vector2 world)
    {
        if (!IsActiveAndEnabled) return false;
        var scale = Transform.LossyScale;
        if (scale.X == 0 || scale.Y == 0 || scale.Z == 0) return false;
        var local = Transform.InverseTransformPoint(new Vector3(world, Transform.Position.Z));
        return ContainsLocal(new Vector2(local.X, local.Y) - Offset);
    }

    protected abstract bool ContainsLocal(Vector2 local);

    /// <summary>A point of the object's own space in world x and y.</summary>
    protected Vector2 ToWorld(Vector2 local)
    {
        var p = Transform.TransformPoint(new Vector3(local, 0));
        return new Vector2(p.X, p.Y);
    }
}
