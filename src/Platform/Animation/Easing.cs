/*
 * Shapes the progress between two values and reads easing names from content. ClipCurve.Sample
 * calls Evaluate between keys, and AnimatorController calls TryParse while parsing; neither keeps
 * any state.
 */
namespace Platform.Animation;

public static class Easing
{
    /// <summary>
    /// The eased fraction for <paramref name="t"/> in 0..1 (clamped). Every curve gives exactly 0 at 0 and 1 at 1,
    /// so a finished tween lands on its end value.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // NaN fails every comparison, so it needs its own test. The early returns also give the
        // exponential curves exact ends: at 0 the InExpo formula would give 2^-10, about 0.001.
        if (float.IsNaN(t) || t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // Both halves give 0.5 at t = 0.5, so the curve has no jump.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
            {
                var u = 1f - t;
                return 1f - u * u * u;
            }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            default: return t;
        }
    }

    /// <summary>Reads an easing by name ("OutExpo", "easeOutExpo", "out-expo", case-insensitive).</summary>
    public static bool TryParse(string? name, out Ease ease)
    {
        // Callers see this value only for a blank name; otherwise Enum.TryParse overwrites it.
        ease = Ease.OutExpo;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var s = name.Trim().Replace("-", "").Replace("_", "").Replace(" ", "");
        // The length test keeps a bare "ease" from becoming an empty string.
        if (s.StartsWith("ease", StringComparison.OrdinalIgnoreCase) && s.Length > 4) s = s[4..];
        // IsDefined turns away numeric text such as "99", which Enum.TryParse accepts.
        return Enum.TryParse(s, ignoreCase: true, out ease) && Enum.IsDefined(ease);
    }
}
