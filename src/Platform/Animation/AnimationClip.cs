namespace Platform.Animation;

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
