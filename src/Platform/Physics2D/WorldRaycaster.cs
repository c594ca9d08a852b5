using System.Numerics;
using Platform.Input;
using Platform.Runtime;
using Platform.World;

namespace Platform.Physics2D;

/// <summary>
/// Finds the collider under a screen point through the main camera: among the colliders that hold the point
/// (<see cref="Collider2D.OverlapPoint"/>: enabled, active and not shrunk to nothing), the one whose sprite is
/// drawn on top (the object's sprite renderer's sorting order, then the nearer depth, then the later enabled).
/// </summary>
public sealed class WorldRaycaster : IRaycaster
{
    /// <summary>The one raycaster of the colliders, added to <see cref="Raycasters"/> when a collider is enabled.</summary>
    public static readonly WorldRaycaster Instance = new();

    private WorldRaycaster()
    {
    }

    /// <summary>The object of the topmost collider under the screen pixel (y down), or null.</summary>
    public SceneObject? RaycastTop(Vector2 screen)
    {
        var camera = Camera.Main;
        if (camera == null) return null;
        var world = camera.ScreenToWorldPoint(new Vector3(screen, 0));
        var point = new Vector2(world.X, world.Y);
        Collider2D? best = null;
        foreach (var c in Collider2D.All)
        {
            if (!c.OverlapPoint(point)) continue;
            if (best == null || Above(c, best)) best = c;
        }
        return best?.SceneObject;
    }

    private static bool Above(Collider2D a, Collider2D b)
    {
        var sa = a.GetComponent<SpriteRenderer>();
        var sb = b.GetComponent<SpriteRenderer>();
        var oa = sa?.SortingOrder ?? int.MinValue;
        var ob = sb?.SortingOrder ?? int.MinValue;
        if (oa != ob) return oa > ob;
        var za = a.Transform.Position.Z;
        var zb = b.Transform.Position.Z;
        if (za != zb) return za < zb;
        return true;
    }
}
