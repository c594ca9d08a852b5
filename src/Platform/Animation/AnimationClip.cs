namespace Platform.Animation;

/// <summary>What a clip curve writes on its object.</summary>
public enum ClipProperty
{
    /// <summary>Anchored position of an interface rectangle, local position otherwise (x, y, z).</summary>
    Position,

    /// <summary>Local scale (x, y, z).</summary>
    Scale,

    /// <summary>Rotation about Z in degrees.</summary>
    Rotation,

    /// <summary>Opacity of the object's alpha target.</summary>
    Alpha,

    /// <summary>Colour of the object's colour target (r, g, b, a).</summary>
    Color,

    /// <summary>The picture of the object's sprite target, swapped at each key.</summary>
    Sprite,
}

/// <summary>One key of a curve: a time in seconds and a value (numbers; a sprite path for sprite curves).</summary>
public sealed record ClipKey(float Time, float[] Value, string? Sprite = null);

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

/// <summary>A call made when a clip's playback passes <see cref="Time"/>: the method <see cref="Function"/> of
/// the components on the animator's object, with <see cref="Parameter"/> when the method takes one.</summary>
public sealed record AnimationEvent(float Time, string Function, object? Parameter = null);

/// <summary>Curves and events over <see cref="Length"/> seconds, played once (holding the last look) or looped.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, IReadOnlyList<ClipCurve> curves, IReadOnlyList<AnimationEvent>? events = null,
        float? length = null, bool loop = false)
    {
        Name = name;
        Curves = curves;
        Events = (events ?? []).OrderBy(e => e.Time).ToArray();
        var end = 0f;
        foreach (var c in curves) end = Math.Max(end, c.Keys[^1].Time);
        foreach (var e in Events) end = Math.Max(end, e.Time);
        Length = length is { } l && float.IsFinite(l) && l > 0 ? l : end;
        Loop = loop;
    }

    public string Name { get; }

    public IReadOnlyList<ClipCurve> Curves { get; }

    public IReadOnlyList<AnimationEvent> Events { get; }

    public float Length { get; }

    public bool Loop { get; }

    /// <summary>The clip time for a playback time (wrapped when looping, held at the end otherwise).</summary>
    public float LocalTime(float playTime)
    {
        if (Length <= 0) return 0;
        if (!Loop) return Math.Clamp(playTime, 0, Length);
        var t = playTime % Length;
        return t < 0 ? t + Length : t;
    }

    /// <summary>Adds the events passed when playback moves from <paramref name="from"/> (exclusive; a negative
    /// value takes in time 0) to <paramref name="to"/> (inclusive), in order, across loops.</summary>
    public void EventsBetween(float from, float to, List<AnimationEvent> into)
    {
        if (Events.Count == 0 || to <= from) return;
        if (!Loop || Length <= 0)
        {
            foreach (var e in Events)
                if (e.Time > from && e.Time <= to && e.Time <= Math.Max(Length, 0)) into.Add(e);
            return;
        }
        var cycle = MathF.Floor(Math.Max(from, 0) / Length);
        // At most a few cycles per frame are reported, so a stalled frame cannot flood callers.
        for (var n = 0; n < 4; n++, cycle++)
        {
            var start = cycle * Length;
            if (start > to) break;
            foreach (var e in Events)
            {
                var at = start + e.Time;
                if (at > from && at <= to && e.Time <= Length) into.Add(e);
            }
        }
    }
}
