namespace Platform.Animation;

/// <summary>One key of a curve: a time in seconds and a value (numbers; a sprite path for sprite curves).</summary>
public sealed record ClipKey(float Time, float[] Value, string? Sprite = null);
