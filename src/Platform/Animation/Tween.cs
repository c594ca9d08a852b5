using Platform.Runtime;

namespace Platform.Animation;

/// <summary>
/// One running change of a value over time: it waits <see cref="Delay"/> seconds, then moves from its start to its
/// end value over <see cref="Duration"/> seconds along <see cref="Ease"/>, calling its update callback each frame
/// and its completion callback once at the end. Tweens advance at the start of every frame, by scaled time unless
/// told otherwise; a tween made during a frame first moves on the next one.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private bool _finishing;

    internal Tween(SceneObject? owner, float duration)
    {
        Owner = owner;
        Duration = float.IsFinite(duration) && duration > 0 ? duration : 0f;
    }

    /// <summary>The object the tween belongs to; <see cref="Tweener.StopAll(SceneObject, bool)"/> stops it with
    /// the object's other tweens, and it ends quietly when the object is destroyed.</summary>
    public SceneObject? Owner { get; }

    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutExpo;

    public bool UseUnscaledTime { get; private set; }

    /// <summary>Seconds since the tween began, the delay included.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Finished or stopped; a done tween never calls back again.</summary>
    public bool IsDone { get; private set; }

    /// <summary>0..1: how far the tween is through its duration (before easing).</summary>
    public float Progress => Duration <= 0 ? (Elapsed >= Delay ? 1f : 0f) : Math.Clamp((Elapsed - Delay) / Duration, 0f, 1f);

    internal void SetDelayCore(float seconds) => Delay = float.IsFinite(seconds) && seconds > 0 ? seconds : 0f;

    internal void SetEaseCore(Ease ease) => Ease = ease;

    internal void SetUnscaledCore(bool unscaled) => UseUnscaledTime = unscaled;

    internal void AddComplete(Action action) => _onComplete += action;

    /// <summary>Ends the tween now. With <paramref name="complete"/> it first jumps to its end value and runs its
    /// completion callback; otherwise it stays where it is and calls nothing.</summary>
    public void Stop(bool complete = false)
    {
        // While the end value is being written, a callback that stops the tween (even with completion) is ignored:
        // the tween is already finishing and completes once.
        if (IsDone || _finishing) return;
        if (complete) Finish();
        else IsDone = true;
    }

    /// <summary>Moves the tween on; false when it is done.</summary>
    internal bool Advance(float scaledDelta, float unscaledDelta)
    {
        if (IsDone) return false;
        if (Owner != null && Owner.IsDestroyed)
        {
            IsDone = true;
            return false;
        }
        var dt = UseUnscaledTime ? unscaledDelta : scaledDelta;
        if (float.IsFinite(dt) && dt > 0) Elapsed += dt;
        if (Elapsed < Delay) return true;
        if (Elapsed >= Delay + Duration)
        {
            Finish();
            return false;
        }
        Apply(Easing.Evaluate(Ease, (Elapsed - Delay) / Duration));
        return !IsDone;
    }

    private void Finish()
    {
        _finishing = true;
        Elapsed = Math.Max(Elapsed, Delay + Duration);
        Apply(1f);
        // Done before the callback, so the callback may start new tweens or stop others of the same object.
        IsDone = true;
        if (_onComplete == null) return;
        try
        {
            _onComplete();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Tween completion callback failed");
        }
    }

    /// <summary>Sets the value for the eased fraction <paramref name="eased"/> and calls the update callback.</summary>
    protected abstract void Apply(float eased);

    /// <summary>Runs a user callback with its value (no closure: it runs every frame); a failing callback ends its
    /// tween and is logged.</summary>
    protected void Guard<TValue>(Action<TValue> call, TValue value)
    {
        try
        {
            call(value);
        }
        catch (Exception e)
        {
            IsDone = true;
            Log.Exception(e, "Tween update callback failed");
        }
    }
}

/// <summary>A tween of a value of type <typeparamref name="T"/> (float, vectors, colours).</summary>
public sealed class Tween<T> : Tween
{
    private readonly Func<T, T, float, T> _lerp;
    private Action<T>? _onUpdate;

    internal Tween(SceneObject? owner, T from, T to, float duration, Func<T, T, float, T> lerp) : base(owner, duration)
    {
        From = from;
        To = to;
        Value = from;
        _lerp = lerp;
    }

    public T From { get; }

    public T To { get; }

    /// <summary>The value of the last step (the start value before the first step).</summary>
    public T Value { get; private set; }

    public Tween<T> SetDelay(float seconds)
    {
        SetDelayCore(seconds);
        return this;
    }

    public Tween<T> SetEase(Ease ease)
    {
        SetEaseCore(ease);
        return this;
    }

    /// <summary>Runs on real time, untouched by the time scale.</summary>
    public Tween<T> SetUnscaledTime(bool unscaled = true)
    {
        SetUnscaledCore(unscaled);
        return this;
    }

    public Tween<T> OnUpdate(Action<T> onUpdate)
    {
        _onUpdate += onUpdate;
        return this;
    }

    public Tween<T> OnComplete(Action onComplete)
    {
        AddComplete(onComplete);
        return this;
    }

    protected override void Apply(float eased)
    {
        Value = eased >= 1f ? To : _lerp(From, To, eased);
        if (_onUpdate == null) return;
        Guard(_onUpdate, Value);
    }
}
