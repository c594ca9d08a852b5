using System.Numerics;
using Platform.Runtime;

namespace Platform.World;

/// <summary>
/// A 2D shape on an object that catches the pointer: the pointer's press, click, drags and drops go to the topmost
/// enabled collider under it (see <see cref="WorldRaycaster"/>). A disabled collider catches nothing.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private static readonly List<Collider2D> Live = new();

    static Collider2D() => Engine.Resetting += Live.Clear;

    /// <summary>Centre of the shape in the object's own space.</summary>
    public Vector2 Offset;

    internal static IReadOnlyList<Collider2D> All => Live;

    protected internal override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    protected internal override void OnDisable() => Live.Remove(this);

    /// <summary>True when the world point (x, y) lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(new Vector3(world, Transform.Position.Z));
        return ContainsLocal(new Vector2(local.X, local.Y) - Offset);
    }

    protected abstract bool ContainsLocal(Vector2 local);
}
