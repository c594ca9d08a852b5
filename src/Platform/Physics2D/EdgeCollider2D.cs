using System.Numerics;

namespace Platform.Physics2D;

/// <summary>
/// A chain of line segments through <see cref="Points"/> (the object's own space, shifted by the offset): a floor,
/// walls, a ramp or a gate. It has no inside, so it never holds a point and never catches the pointer.
/// </summary>
public class EdgeCollider2D : Collider2D
{
    public Vector2[] Points = [new(-0.5f, 0), new(0.5f, 0)];

    /// <summary>The chain's points in world x and y.</summary>
    public Vector2[] WorldPoints()
    {
        var result = new Vector2[Points.Length];
        for (var i = 0; i < Points.Length; i++) result[i] = ToWorld(Points[i] + Offset);
        return result;
    }

    public override Bounds2D Bounds =>
        Points.Length == 0 ? new Bounds2D(ToWorld(Offset), ToWorld(Offset)) : Bounds2D.Around(WorldPoints());

    protected override bool ContainsLocal(Vector2 local) => false;
}
