using Platform.Runtime;

namespace Platform.Rendering;

/// <summary>
/// The draw layers of the frame, by order (equal orders in the order they were added): whoever builds the frame's
/// draw list draws those below 0 before the canvases and the others after them.
/// </summary>
public static class DrawLayers
{
    private static readonly List<IDrawLayer> Layers = new();

    static DrawLayers() => Engine.Resetting += Layers.Clear;

    /// <summary>The layers by order; a layer may add or remove layers while it draws, so walk a copy.</summary>
    public static IReadOnlyList<IDrawLayer> All => Layers;

    /// <summary>Adds a layer (once).</summary>
    public static void Add(IDrawLayer layer)
    {
        if (Layers.Contains(layer)) return;
        // after every layer of the same order or below, so that equal orders keep the order they were added in
        var at = Layers.FindLastIndex(l => l.Order <= layer.Order) + 1;
        Layers.Insert(at, layer);
    }

    public static void Remove(IDrawLayer layer) => Layers.Remove(layer);
}
