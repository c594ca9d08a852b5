using System.Numerics;
using Platform.Runtime;
using Platform.Templates;

/// <summary>The empty frames of a row (the bar, a slot row, the strip): made once, hidden until a round shows them.</summary>
public static class FrameRow
{
    /// <summary><paramref name="count"/> hidden frames under the container at local x = i + <paramref name="offset"/>.</summary>
    public static SceneObject?[] Create(Template? prefab, SceneObject? container, int count, float offset)
    {
        var frames = new SceneObject?[count];
        if (prefab == null || container == null) return frames;
        for (var i = 0; i < count; i++)
        {
            var f = prefab.Instantiate(container.Transform);
            f.Transform.LocalPosition = new Vector3(i + offset, 0, 0);
            f.SetActive(false);
            frames[i] = f;
        }
        return frames;
    }
}
