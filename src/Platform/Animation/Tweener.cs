using System.Numerics;
using Platform.Runtime;

namespace Platform.Animation;

/// <summary>
/// Starts and runs tweens. Every tween advances in the engine's begin-frame hook, before Update, by the frame's
/// scaled time (so a time scale of 0 holds them) unless it asked for real time.
/// </summary>
public static class Tweener
{
    private static readonly List<Tween> Active = new();

    static Tweener()
    {
        Engine.AddHook(FramePhase.BeginFrame, Step);
        Engine.Resetting += () => Active.Clear();
    }

    /// <summary>Tweens that are still running or waiting for their delay.</summary>
    public static int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in Active)
                if (!t.IsDone) n++;
            return n;
        }
    }

    // ---- values --------------------------------------------------------------------------------------------------

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>; exponential ease-out unless set.</summary>
    public static Tween<float> Value(SceneObject? owner, float from, float to, float duration,
        Action<float>? onUpdate = null) =>
        Add(new Tween<float>(owner, from, to, duration, static (a, b, t) => a + (b - a) * t), onUpdate);

    public static Tween<Vector2> Value(SceneObject? owner, Vector2 from, Vector2 to, float duration,
        Action<Vector2>? onUpdate = null) =>
        Add(new Tween<Vector2>(owner, from, to, duration, static (a, b, t) => a + (b - a) * t), onUpdate);

    public static Tween<Vector3> Value(SceneObject? owner, Vector3 from, Vector3 to, float duration,
        Action<Vector3>? onUpdate = null) =>
        Add(new Tween<Vector3>(owner, from, to, duration, static (a, b, t) => a + (b - a) * t), onUpdate);

    public static Tween<Color> Value(SceneObject? owner, Color from, Color to, float duration,
        Action<Color>? onUpdate = null) =>
        Add(new Tween<Color>(owner, from, to, duration, LerpColor), onUpdate);

    // ---- properties of objects -------------------------------------------------------------------------------------

    /// <summary>Moves an interface rectangle's anchored position, or another transform's local position.</summary>
    public static Tween<Vector3> Move(Transform target, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target is RectTransform rect)
        {
            var from = new Vector3(rect.AnchoredPosition, rect.LocalPosition.Z);
            return Value(target.SceneObject, from, to, duration, v => rect.AnchoredPosition = new Vector2(v.X, v.Y));
        }
        return Value(target.SceneObject, target.LocalPosition, to, duration, v => target.LocalPosition = v);
    }

    public static Tween<Vector3> Scale(Transform target, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Value(target.SceneObject, target.LocalScale, to, duration, v => target.LocalScale = v);
    }

    /// <summary>Rotation about Z, in degrees.</summary>
    public static Tween<float> Rotate(Transform target, float toDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Value(target.SceneObject, target.LocalRotation, toDegrees, duration, v => target.LocalRotation = v);
    }

    /// <summary>Fades the object's alpha target (a canvas group, an image, or any <see cref="IAlphaTarget"/>);
    /// null when the object has none.</summary>
    public static Tween<float>? Alpha(SceneObject target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var alpha = AnimationTargets.FindAlpha(target) ?? AnimationTargets.FindAlpha(target, create: true);
        if (alpha == null) return null;
        return Value(target, alpha.Alpha, to, duration, v => alpha.Alpha = v);
    }

    /// <summary>Tints the object's colour target; null when the object has none.</summary>
    public static Tween<Color>? Tint(SceneObject target, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var color = AnimationTargets.FindColor(target);
        if (color == null) return null;
        return Value(target, color.Color, to, duration, v => color.Color = v);
    }

    // ---- control -------------------------------------------------------------------------------------------------

    /// <summary>Stops every tween of the object; with <paramref name="complete"/> each first jumps to its end and
    /// calls its completion. Returns how many were stopped.</summary>
    public static int StopAll(SceneObject? owner, bool complete = false)
    {
        if (owner == null) return 0;
        var n = 0;
        foreach (var t in Active.ToArray())
        {
            if (t.IsDone || !ReferenceEquals(t.Owner, owner)) continue;
            t.Stop(complete);
            n++;
        }
        return n;
    }

    public static int StopAll(Component? owner, bool complete = false) =>
        owner == null || owner.IsDestroyed ? 0 : StopAll(owner.SceneObject, complete);

    public static bool IsTweening(SceneObject? owner)
    {
        if (owner == null) return false;
        foreach (var t in Active)
            if (!t.IsDone && ReferenceEquals(t.Owner, owner)) return true;
        return false;
    }

    /// <summary>Advances every tween by one frame of the engine clock (the begin-frame hook).</summary>
    private static void Step() => Advance(Time.DeltaTime, Time.UnscaledDeltaTime);

    /// <summary>Advances every tween by the given times. Tweens started by callbacks during this call wait for the
    /// next one.</summary>
    internal static void Advance(float scaledDelta, float unscaledDelta)
    {
        var count = Active.Count;
        for (var i = 0; i < count && i < Active.Count; i++)
            Active[i].Advance(scaledDelta, unscaledDelta);
        Active.RemoveAll(static t => t.IsDone);
    }

    private static Tween<T> Add<T>(Tween<T> tween, Action<T>? onUpdate)
    {
        if (onUpdate != null) tween.OnUpdate(onUpdate);
        Active.Add(tween);
        return tween;
    }

    private static Color LerpColor(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
