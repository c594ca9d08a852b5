using System.Numerics;
using Platform.Runtime;

namespace Platform.Animation;

/// <summary>
/// The open/close motion of a panel. The target rectangle's look when first used is its opened look; its closed
/// look is that look shifted by <see cref="ClosedOffset"/> (with <see cref="Move"/>), scaled to
/// <see cref="ClosedScale"/> (with <see cref="Scale"/>) and faded to <see cref="FadedAlpha"/> (with
/// <see cref="Fade"/>). <see cref="SetState"/> only records which look the panel is in; <see cref="Toggle"/> plays
/// the motion to the other one: closed to opened starts from the closed look, opened to closed starts from wherever
/// the panel is. <see cref="Deanimate"/> drops the panel to the faded closed look at once.
/// </summary>
public sealed class PanelTween : Component
{
    /// <summary>The alpha of the faded start look.</summary>
    public const float FadedAlpha = 0.1f;

    // Settings, also set from templates.
    public RectTransform? Target;
    public float Duration = 0.35f;
    public float Delay;
    public Ease OpenEase = Ease.OutExpo;
    public Ease CloseEase = Ease.OutExpo;
    public bool Move;
    public Vector2 ClosedOffset;
    public bool Scale;
    public Vector3 ClosedScale = new(0.8f, 0.8f, 1f);
    public bool Fade = true;
    public bool UseUnscaledTime;

    private readonly List<Tween> _running = new();
    private bool _restKnown;
    private Vector2 _restPosition;
    private Vector3 _restScale;

    public PanelState State { get; private set; } = PanelState.Opened;

    public bool IsOpened => State == PanelState.Opened;

    /// <summary>True while an open or close motion plays.</summary>
    public bool IsAnimating
    {
        get
        {
            foreach (var t in _running)
                if (!t.IsDone) return true;
            return false;
        }
    }

    /// <summary>Raised when a motion has finished, with the state it reached.</summary>
    public event Action<PanelState>? Finished;

    public void SetState(PanelState state) => State = state;

    public void SetState(bool opened) => State = opened ? PanelState.Opened : PanelState.Closed;

    /// <summary>Plays the opening motion when closed, the closing motion when opened, and flips the state.</summary>
    public void Toggle()
    {
        if (State == PanelState.Closed)
        {
            State = PanelState.Opened;
            if (!UsableTarget(out var target)) return;
            StopMotion();
            ApplyClosedLook(target);
            Play(target, opening: true);
        }
        else
        {
            State = PanelState.Closed;
            if (!UsableTarget(out var target)) return;
            StopMotion();
            Play(target, opening: false);
        }
    }

    /// <summary>Stops any motion and shows the faded closed look at once (alpha <see cref="FadedAlpha"/>).</summary>
    public void Deanimate()
    {
        State = PanelState.Closed;
        if (!UsableTarget(out var target)) return;
        StopMotion();
        ApplyClosedLook(target);
        SetAlpha(target, FadedAlpha);
    }

    /// <summary>Takes the target's current look as its opened look (after a layout change, say).</summary>
    public void CaptureOpenedLook()
    {
        if (Target == null || Target.IsDestroyed) return;
        _restPosition = Target.AnchoredPosition;
        _restScale = Target.LocalScale;
        _restKnown = true;
    }

    protected internal override void OnDestroy() => StopMotion();

    private bool UsableTarget(out RectTransform target)
    {
        target = Target!;
        if (Target == null || Target.IsDestroyed) return false;
        if (!_restKnown) CaptureOpenedLook();
        return true;
    }

    private void ApplyClosedLook(RectTransform target)
    {
        if (Move) target.AnchoredPosition = _restPosition + ClosedOffset;
        if (Scale) target.LocalScale = ClosedScale;
        if (Fade) SetAlpha(target, FadedAlpha);
    }

    private static void SetAlpha(RectTransform target, float alpha)
    {
        var a = AnimationTargets.FindAlpha(target.SceneObject, create: true);
        if (a != null) a.Alpha = alpha;
    }

    private void Play(RectTransform target, bool opening)
    {
        var owner = target.SceneObject;
        var ease = opening ? OpenEase : CloseEase;
        var reached = opening ? PanelState.Opened : PanelState.Closed;
        Tween? last = null;
        if (Move)
        {
            var to = opening ? _restPosition : _restPosition + ClosedOffset;
            last = Track(Tweener.Value(owner, target.AnchoredPosition, to, Duration, v => target.AnchoredPosition = v)
                .SetDelay(Delay).SetEase(ease).SetUnscaledTime(UseUnscaledTime));
        }
        if (Scale)
        {
            var to = opening ? _restScale : ClosedScale;
            last = Track(Tweener.Value(owner, target.LocalScale, to, Duration, v => target.LocalScale = v)
                .SetDelay(Delay).SetEase(ease).SetUnscaledTime(UseUnscaledTime));
        }
        if (Fade)
        {
            var alpha = AnimationTargets.FindAlpha(owner, create: true);
            if (alpha != null)
            {
                var to = opening ? 1f : FadedAlpha;
                last = Track(Tweener.Value(owner, alpha.Alpha, to, Duration, v => alpha.Alpha = v)
                    .SetDelay(Delay).SetEase(ease).SetUnscaledTime(UseUnscaledTime));
            }
        }
        else if (opening && AnimationTargets.FindGroupAlpha(owner) is { } group)
        {
            // An earlier Deanimate faded the panel; without a fade the opened look is simply opaque.
            group.Alpha = 1f;
        }
        if (last == null)
        {
            Finished?.Invoke(reached);
            return;
        }
        // The tweens share duration and delay, so the last one ends the motion.
        last.AddComplete(() => Finished?.Invoke(reached));
    }

    private Tween Track(Tween tween)
    {
        _running.Add(tween);
        return tween;
    }

    private void StopMotion()
    {
        foreach (var t in _running) t.Stop();
        _running.Clear();
    }
}
