using System.Numerics;

namespace Platform.World;

/// <summary>A rectangle of <see cref="Size"/> in the object's own space, centred on the offset.</summary>
public class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;

    protected override bool ContainsLocal(Vector2 local) =>
        MathF.Abs(local.X) <= Size.X / 2 && MathF.Abs(local.Y) <= Size.Y / 2;
}
