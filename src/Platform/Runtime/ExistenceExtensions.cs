namespace Platform.Runtime;

public static class ExistenceExtensions
{
    /// <summary>True when the reference is set and the thing was not destroyed.</summary>
    public static bool Exists(this Component? component) => component != null && !component.IsDestroyed;

    /// <summary>True when the reference is set and the object was not destroyed.</summary>
    public static bool Exists(this SceneObject? obj) => obj != null && !obj.IsDestroyed;
}
