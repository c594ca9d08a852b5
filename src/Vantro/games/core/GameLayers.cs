using Platform.Physics2D;

/// <summary>
/// The collision layers of the game scenes. "NonCollision" holds objects that the 2D physics lets everything else pass
/// through (placed pieces, shown items): they meet only one another (so a display's items still lie in its trough,
/// which is on the layer too). It is named on first use, since a reset of the runtime forgets the names.
/// </summary>
public static class GameLayers
{
    public const string NON_COLLISION = "NonCollision";

    /// <summary>The layer taken for "NonCollision" when no layer carries the name yet.</summary>
    public const int NON_COLLISION_DEFAULT = 8;

    /// <summary>The number of the "NonCollision" layer, named and cut off from every other layer when it was not yet.</summary>
    public static int NonCollision()
    {
        var layer = CollisionLayers.NameToLayer(NON_COLLISION);
        if (layer >= 0) return layer;
        CollisionLayers.Define(NON_COLLISION_DEFAULT, NON_COLLISION);
        for (var other = 0; other < CollisionLayers.Count; other++)
            if (other != NON_COLLISION_DEFAULT) CollisionLayers.IgnoreLayerCollision(NON_COLLISION_DEFAULT, other);
        return NON_COLLISION_DEFAULT;
    }
}
