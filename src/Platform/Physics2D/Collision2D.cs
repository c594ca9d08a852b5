using System.Numerics;

namespace Platform.Physics2D;

/// <summary>What one side of a new contact learns: its own collider, the other one and the contact's direction.</summary>
public sealed record Collision2D(Collider2D Collider, Collider2D OtherCollider, Vector2 Normal, Vector2 Point)
{
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;
}
