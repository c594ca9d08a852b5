/*
 * Keeps the list of enabled sprite renderers and turns it into quads once per draw list. Sprite
 * renderers add and remove themselves as they are enabled and disabled, and a camera being enabled
 * also installs the layer. The negative order makes UISystem draw it before the canvases. Without
 * an active camera nothing is drawn, not even the background.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Runtime;

namespace Platform.World;

/// <summary>
/// Draws the world's sprites through the main camera, below every canvas (a draw layer of order -100): first the
/// camera's background, then the sprites by sorting order, depth and enable order.
/// </summary>
internal sealed class WorldRenderer : IDrawLayer
{
    private static readonly WorldRenderer Layer = new();
    private static readonly List<SpriteRenderer> Sprites = new();
    /// <summary>
    /// Reused between calls, so a list returned by InDrawingOrder is overwritten by the next call.
    /// </summary>
    private static readonly List<SpriteRenderer> Sorted = new();

    static WorldRenderer() => Engine.Resetting += Sprites.Clear;

    public int Order => -100;

    public static void Install() => DrawLayers.Add(Layer);

    public static void Add(SpriteRenderer sprite)
    {
        if (!Sprites.Contains(sprite)) Sprites.Add(sprite);
        Install();
    }

    public static void Remove(SpriteRenderer sprite) => Sprites.Remove(sprite);

    /// <summary>The enabled sprites in drawing order (the last is on top).</summary>
    public static IReadOnlyList<SpriteRenderer> InDrawingOrder()
    {
        Sorted.Clear();
        foreach (var s in Sprites)
            if (s.IsActiveAndEnabled) Sorted.Add(s);
        // List.Sort is not stable; the unique enable number settles ties so equal sprites do not
        // swap between frames.
        Sorted.Sort(static (a, b) =>
        {
            var c = a.SortingOrder.CompareTo(b.SortingOrder);
            if (c != 0) return c;
            c = b.Transform.Position.Z.CompareTo(a.Transform.Position.Z);
            return c != 0 ? c : a.EnableOrder.CompareTo(b.EnableOrder);
        });
        return Sorted;
    }

    public void Draw(DrawList list)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        list.AddQuad(new RectF(0, 0, Display.Width, Display.Height), camera.BackgroundColor, camera);
        // Pixels per world unit: a half height of 5 on a 1000 pixel screen gives 100.
        var pixels = 1 / camera.UnitsPerPixel;
        foreach (var s in InDrawingOrder())
        {
            if (s.Sprite == null || s.Color.A <= 0) continue;
            var scale = s.Transform.LossyScale;
            var size = s.DrawnSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * pixels;
            var pivot = s.Sprite.Pivot;
            var centre = camera.WorldToScreenPoint(s.Transform.Position);
            // Screen y runs down, hence 1 - pivot.Y: a pivot y of 0 puts the sprite's bottom edge
            // on the object.
            var dest = new RectF(centre.X - size.X * pivot.X, centre.Y - size.Y * (1 - pivot.Y), size.X, size.Y);
            var r = s.Sprite.Rect;
            // Size took the absolute scale, so the sign travels here as a negative source extent.
            var source = new RectF(r.X, r.Y, scale.X < 0 ? -r.Width : r.Width, scale.Y < 0 ? -r.Height : r.Height);
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Quad, Dest = dest, Source = source, Color = s.Color, Texture = s.Sprite.Texture,
                Rotation = s.Transform.Rotation, Owner = s,
            });
        }
    }
}
