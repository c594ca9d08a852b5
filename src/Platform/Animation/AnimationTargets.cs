using Platform.Runtime;
using Platform.UI;
using Res = Platform.Resources.Resources;

namespace Platform.Animation;

/// <summary>Something whose opacity an animation may set (0 transparent .. 1 opaque).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>Something whose colour an animation may set.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>Something whose picture an animation may swap; the sprite is named by its resource path.</summary>
public interface ISpriteTarget
{
    void ShowSprite(string spritePath);
}

/// <summary>
/// Finds what tweens and animation clips write to on an object. A component implementing the interface wins; then
/// the interface toolkit's parts: a canvas group or a graphic for alpha, a graphic for colour, an image for sprites.
/// </summary>
public static class AnimationTargets
{
    /// <summary>The object's alpha target: its own <see cref="IAlphaTarget"/>, else its canvas group; then, with
    /// <paramref name="create"/>, a canvas group added to an interface object (so the whole subtree fades), or
    /// without it the object's graphic.</summary>
    public static IAlphaTarget? FindAlpha(SceneObject obj, bool create = false)
    {
        ArgumentNullException.ThrowIfNull(obj);
        foreach (var c in obj.GetComponents<Component>())
            if (c is IAlphaTarget a && !c.IsDestroyed) return a;
        if (obj.GetComponent<CanvasGroup>() is { } group) return new GroupAlpha(group);
        if (!create) return obj.GetComponent<Graphic>() is { } g ? new GraphicAlpha(g) : null;
        if (obj.RectTransform == null || obj.IsDestroyed) return null;
        return new GroupAlpha(obj.AddComponent<CanvasGroup>());
    }

    /// <summary>The object's own alpha target or canvas group, without adding one or falling back to a graphic.</summary>
    public static IAlphaTarget? FindGroupAlpha(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        foreach (var c in obj.GetComponents<Component>())
            if (c is IAlphaTarget a && !c.IsDestroyed) return a;
        return obj.GetComponent<CanvasGroup>() is { } group ? new GroupAlpha(group) : null;
    }

    public static IColorTarget? FindColor(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        foreach (var c in obj.GetComponents<Component>())
            if (c is IColorTarget t && !c.IsDestroyed) return t;
        return obj.GetComponent<Graphic>() is { } g ? new GraphicColor(g) : null;
    }

    public static ISpriteTarget? FindSprite(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        foreach (var c in obj.GetComponents<Component>())
            if (c is ISpriteTarget t && !c.IsDestroyed) return t;
        return obj.GetComponent<Image>() is { } image ? new ImageSprite(image) : null;
    }

    private sealed class GroupAlpha(CanvasGroup group) : IAlphaTarget
    {
        public float Alpha
        {
            get => group.Alpha;
            set
            {
                if (!group.IsDestroyed) group.Alpha = value;
            }
        }
    }

    private sealed class GraphicAlpha(Graphic graphic) : IAlphaTarget
    {
        public float Alpha
        {
            get => graphic.Color.A;
            set
            {
                if (!graphic.IsDestroyed) graphic.Color = graphic.Color with { A = Math.Clamp(value, 0f, 1f) };
            }
        }
    }

    private sealed class GraphicColor(Graphic graphic) : IColorTarget
    {
        public Color Color
        {
            get => graphic.Color;
            set
            {
                if (!graphic.IsDestroyed) graphic.Color = value;
            }
        }
    }

    private sealed class ImageSprite(Image image) : ISpriteTarget
    {
        public void ShowSprite(string spritePath)
        {
            if (image.IsDestroyed) return;
            var sprite = Res.LoadSprite(spritePath);
            if (sprite == null) Log.Warning($"Animation: sprite '{spritePath}' for '{image.Name}' was not found.");
            else image.Sprite = sprite;
        }
    }
}
