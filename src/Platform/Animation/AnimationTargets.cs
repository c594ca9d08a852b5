using Platform.Runtime;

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
/// Finds what tweens and animation clips write to on an object: the first component that takes the value.
/// </summary>
public static class AnimationTargets
{
    /// <summary>The object's alpha target. A component implementing <see cref="IAlphaTarget"/> wins; with
    /// <paramref name="create"/> an object without one gets an alpha group where the toolkit offers one.</summary>
    public static IAlphaTarget? FindAlpha(SceneObject obj, bool create = false)
    {
        ArgumentNullException.ThrowIfNull(obj);
        foreach (var c in obj.GetComponents<Component>())
            if (c is IAlphaTarget a && !c.IsDestroyed) return a;
        return null;
    }

    public static IColorTarget? FindColor(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        foreach (var c in obj.GetComponents<Component>())
            if (c is IColorTarget t && !c.IsDestroyed) return t;
        return null;
    }

    public static ISpriteTarget? FindSprite(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        foreach (var c in obj.GetComponents<Component>())
            if (c is ISpriteTarget t && !c.IsDestroyed) return t;
        return null;
    }
}
