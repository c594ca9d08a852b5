using System.Numerics;

namespace Platform.Physics2D;

/// <summary>A rectangle of <see cref="Size"/> in the object's own space, centred on the offset.</summary>
public class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;

    public override Bounds2D Bounds => Bounds2D.Around(Corners());

    /// <summary>The four corners in world x and y, counter-clockwise from the lower left.</summary>
    public Vector2[] Corners()
    {
        var h = Size / 2;
        return
        [
            ToWorld(Offset + new Vector2(-h.X, -h.Y)), ToWorld(Offset + new Vector2(h.X, -h.Y)),
            ToWorld(Offset + new Vector2(h.X, h.Y)), ToWorld(Offset + new Vector2(-h.X, h.Y)),
        ];
    }

    protected override bool ContainsLocal(Vector2 local) =>
        MathF.Abs(local.X) <= Size.X / 2 && MathF.Abs(local.Y) <= Size.Y / 2;
}
