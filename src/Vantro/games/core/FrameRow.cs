using System.Numerics;

/// <summary>
/// A row of items in frames (the hidden objects' bar, a slot row, the result strip): the empty frames are made once
/// and hidden until a round shows them; a round's sequence is put in them, tinted, centred on x = 0 and shrunk to
/// span 5 units from 6 items on.
/// </summary>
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

    /// <summary>The sequence's items in the row's frames (each at x = i + 0.5, in front of its frame), coloured from the map.</summary>
    public static List<SceneObject> Fill(List<Template> sequence, Dictionary<Template, Color> colorMap, SceneObject container,
        SceneObject?[] frames)
    {
        var items = new List<SceneObject>();
        for (var i = 0; i < sequence.Count; i++)
        {
            var item = sequence[i].Instantiate(container.Transform);
            item.Transform.LocalPosition = new Vector3(i + 0.5f, 0, -2);
            if (item.GetComponent<Colorize>() is { } colorize && colorMap.TryGetValue(sequence[i], out var colour))
                colorize.SetColor(colour);
            items.Add(item);
            if (i < frames.Length) frames[i]?.SetActive(true);
        }
        var n = sequence.Count;
        var a = n >= 6 ? 5f / n : 1f;
        container.Transform.LocalScale = new Vector3(a, a, 1);
        var p = container.Transform.Position;
        container.Transform.Position = new Vector3(-a * n / 2, p.Y, p.Z);
        return items;
    }
}
