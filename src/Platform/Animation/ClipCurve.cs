namespace Platform.Animation;

/// <summary>The keys of one property of one object below the animator ("" is the animator's own object; child
/// paths are names joined by '/').</summary>
public sealed class ClipCurve
{
    public ClipCurve(string path, ClipProperty property, IReadOnlyList<ClipKey> keys, Ease ease = Ease.Linear)
    {
        if (keys.Count == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        Path = path;
        Property = property;
        Keys = keys.OrderBy(k => k.Time).ToArray();
        Ease = ease;
    }

    public string Path { get; }

    public ClipProperty Property { get; }

    public IReadOnlyList<ClipKey> Keys { get; }

    /// <summary>How values move between two keys.</summary>
    public Ease Ease { get; }

    public static int Width(ClipProperty p) => p switch
    {
        ClipProperty.Position or ClipProperty.Scale => 3,
        ClipProperty.Color => 4,
        ClipProperty.Sprite => 0,
        _ => 1,
    };

    /// <summary>Writes the value at <paramref name="time"/> into <paramref name="into"/>.</summary>
    public void Sample(float time, float[] into)
    {
        var keys = Keys;
        if (time <= keys[0].Time || keys.Count == 1)
        {
            Copy(keys[0].Value, into);
            return;
        }
        var last = keys[^1];
        if (time >= last.Time)
        {
            Copy(last.Value, into);
            return;
        }
        var i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var span = b.Time - a.Time;
        var t = span <= 0 ? 1f : Easing.Evaluate(Ease, (time - a.Time) / span);
        for (var c = 0; c < into.Length; c++) into[c] = a.Value[c] + (b.Value[c] - a.Value[c]) * t;
    }

    /// <summary>The sprite shown at <paramref name="time"/>: that of the last key at or before it.</summary>
    public string? SpriteAt(float time)
    {
        string? sprite = Keys[0].Sprite;
        foreach (var k in Keys)
        {
            if (k.Time > time) break;
            sprite = k.Sprite;
        }
        return sprite;
    }

    private static void Copy(float[] from, float[] into) => Array.Copy(from, into, Math.Min(from.Length, into.Length));
}
