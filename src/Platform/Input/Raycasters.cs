using System.Numerics;
using Platform.Runtime;

namespace Platform.Input;

/// <summary>
/// The raycasters asked for the object under the pointer after the interface's own graphics (the world's colliders
/// add theirs when one is enabled): the first that finds one wins, in the order they were added.
/// </summary>
public static class Raycasters
{
    private static readonly List<IRaycaster> All = new();

    static Raycasters() => Engine.Resetting += All.Clear;

    /// <summary>Adds a raycaster (once).</summary>
    public static void Add(IRaycaster raycaster)
    {
        if (!All.Contains(raycaster)) All.Add(raycaster);
    }

    public static void Remove(IRaycaster raycaster) => All.Remove(raycaster);

    /// <summary>The object the first raycaster finds under the screen pixel (y down), or null.</summary>
    public static SceneObject? RaycastTop(Vector2 screen)
    {
        foreach (var r in All)
            if (r.RaycastTop(screen) is { } hit) return hit;
        return null;
    }
}
