using Platform.Physics2D;

/// <summary>
/// The game scenes' physics layers: "NonCollision" (layer 8) holds pieces that must not touch the ordinary ones
/// ("Default"), only one another and their own walls. Defined on first use, as the runtime forgets names on a reset.
/// </summary>
public static class GameLayers
{
    public const string NON_COLLISION = "NonCollision";
    public const int NON_COLLISION_LAYER = 8;

    /// <summary>The number of the layer "NonCollision", defining it and its matrix when no layer has that name.</summary>
    public static int NonCollision()
    {
        var layer = CollisionLayers.NameToLayer(NON_COLLISION);
        if (layer >= 0) return layer;
        CollisionLayers.Define(NON_COLLISION_LAYER, NON_COLLISION);
        CollisionLayers.IgnoreLayerCollision(NON_COLLISION_LAYER, 0);
        return NON_COLLISION_LAYER;
    }
}
