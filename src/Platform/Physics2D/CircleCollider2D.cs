using System.Numerics;

namespace Platform.Physics2D;

/// <summary>A disc of <see cref="Radius"/> in the object's own space, centred on the offset; the larger of the
/// object's x and y scale scales it, so it stays round.</summary>
public class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;

    public Vector2 WorldCenter => ToWorld(Offset);

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override Bounds2D Bounds
    {
        get
        {
            var r = new Vector2(WorldRadius);
            return new Bounds2D(WorldCenter - r, WorldCenter + r);
        }
    }

    protected override bool ContainsLocal(Vector2 local)
    {
        var s = Transform.LossyScale;
        var world = local * new Vector2(s.X, s.Y);
        return world.LengthSquared() <= WorldRadius * WorldRadius;
    }
}
