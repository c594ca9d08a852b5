using Platform.Runtime;

namespace Platform.Physics2D;

/// <summary>
/// Names for the 32 object layers (<see cref="SceneObject.Layer"/>) and the matrix of which layers collide. Every pair
/// collides until told otherwise; layer 0 is "Default". A reset of the runtime forgets names and matrix.
/// </summary>
public static class CollisionLayers
{
    public const int Count = 32;
    private static readonly string?[] Names = new string?[Count];
    private static readonly uint[] Ignored = new uint[Count];

    static CollisionLayers()
    {
        Reset();
        Engine.Resetting += Reset;
    }

    /// <summary>Gives a layer a name.</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer));
        Names[layer] = name;
    }

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string? LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : null;

    /// <summary>Stops (or restarts) collisions and trigger reports between two layers, both ways.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (a is < 0 or >= Count || b is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(a));
        if (ignore)
        {
            Ignored[a] |= 1u << b;
            Ignored[b] |= 1u << a;
        }
        else
        {
            Ignored[a] &= ~(1u << b);
            Ignored[b] &= ~(1u << a);
        }
        PhysicsWorld.WakeAll();
    }

    /// <summary>True when objects on the two layers collide; a layer out of range collides like layer 0.</summary>
    public static bool Collide(int a, int b)
    {
        a = a is >= 0 and < Count ? a : 0;
        b = b is >= 0 and < Count ? b : 0;
        return (Ignored[a] & (1u << b)) == 0;
    }

    private static void Reset()
    {
        Array.Clear(Names);
        Array.Clear(Ignored);
        Names[0] = "Default";
    }
}
