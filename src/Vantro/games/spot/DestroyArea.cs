using Platform.Physics2D;
using Platform.World;

/// <summary>The exit of the sequence surface: whatever enters its trigger area is reported by name and destroyed.</summary>
public class DestroyArea : Behaviour, ITriggerEnter2DHandler
{
    public Action<string>? OnObjectDestoyed;

    public void OnTriggerEnter2D(Collider2D other)
    {
        var leaving = other.SceneObject;
        if (leaving.IsDestroyed) return;
        OnObjectDestoyed?.Invoke(leaving.Name);
        SceneObject.Destroy(leaving);
    }
}
