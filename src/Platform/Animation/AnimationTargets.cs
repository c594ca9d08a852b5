using Platform.Runtime;

namespace Platform.Animation;

/// <summary>
/// Finds what tweens and animation clips write to on an object, by the target interfaces its components implement:
/// for alpha its own <see cref="IAlphaTarget"/>, then its <see cref="IAlphaGroup"/>, then the alpha of its
/// <see cref="IColorTarget"/>; for colour and sprites the first such component. The modules that draw (the
/// interface, the world) implement the interfaces on their parts.
/// </summary>
public static class AnimationTargets
{
    /// <summary>
    /// Makes the group alpha target of an interface object that has none (the interface toolkit sets it as the
    /// platform loads: a canvas group). Null makes nothing.
    /// </summary>
    public static Func<SceneObject, IAlphaGroup>? GroupMaker { get; set; }

    /// <summary>The object's alpha target: its own <see cref="IAlphaTarget"/>, else its group; then, with
    /// <paramref name="create"/>, a group made for an interface object (so the whole subtree fades), or without it
    /// the alpha of the object's colour target.</summary>
    public static IAlphaTarget? FindAlpha(SceneObject obj, bool create = false)
    {
        if (FindGroupAlpha(obj) is { } found) return found;
        if (!create) return FindColor(obj) is { } color ? new ColorAlpha(color) : null;
        if (obj.RectTransform == null || obj.IsDestroyed) return null;
        return GroupMaker?.Invoke(obj);
    }

    /// <summary>The object's own alpha target or group, without making one or falling back to a colour.</summary>
    public static IAlphaTarget? FindGroupAlpha(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        foreach (var c in obj.GetComponents<Component>())
            if (c is IAlphaTarget a and not IAlphaGroup) return a;
        foreach (var c in obj.GetComponents<Component>())
            if (c is IAlphaGroup group) return group;
        return null;
    }

    public static IColorTarget? FindColor(SceneObject obj) => First<IColorTarget>(obj);

    public static ISpriteTarget? FindSprite(SceneObject obj) => First<ISpriteTarget>(obj);

    private static T? First<T>(SceneObject obj) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        foreach (var c in obj.GetComponents<Component>())
            if (c is T t) return t;
        return null;
    }

    /// <summary>The alpha of a colour target, kept within 0..1.</summary>
    private sealed class ColorAlpha(IColorTarget target) : IAlphaTarget
    {
        public float Alpha
        {
            get => target.Color.A;
            set => target.Color = target.Color with { A = Math.Clamp(value, 0f, 1f) };
        }
    }
}
