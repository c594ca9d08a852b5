
namespace Platform.Physics2D;

/// <summary>A behaviour on a collider's object told once when it and a trigger (or another collider, when it is the
/// trigger) begin to overlap.</summary>
public interface ITriggerEnter2DHandler
{
    void OnTriggerEnter2D(Collider2D other);
}
