namespace Platform.Physics2D;

/// <summary>A behaviour on a collider's object told once when a solid contact with another collider begins.</summary>
public interface ICollisionEnter2DHandler
{
    void OnCollisionEnter2D(Collision2D collision);
}
