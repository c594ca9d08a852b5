/*
 * Shows a header that fades in as the content is pulled down and runs a callback when it is
 * released far enough. Init adds a RefresherHandler to the scroller's object, and that component
 * reports each drag phase with the content's top offset to OnChangeDrag. From there
 * UpdateRefresherVisibility turns the offset into message, arrow and opacity, and on release hands
 * over to HideRefresher. _curScroll carries the latest offset between these steps, and _fade is
 * non-null while a fade-out runs.
 */
using System.Numerics;

namespace Vantro.Controller;

/// <summary>A pull-down-to-refresh header for a scroll view.</summary>
public class Refresher : Element
{
    public delegate void RefreshDelegate();

    public enum DragState
    {
        None = 0,
        Starting = 1,
        Dragging = 2,
        Stopping = 3,
    }

    public CanvasGroup? canvasGroup;
    public Text? textTMP;
    public LocalisationGetterTMP? textLoc;
    public RectTransform? arrowPanel;
    public Image? arrowImage;
    private ScrollRect? _scroller;
    private RefresherHandler? _handler;
    private float _curScroll;
    private float _threshold = 200f;
    /// <summary>
    /// A fraction of _threshold, not a time: 0.5 of 200 means the header starts to appear at a pull
    /// of 100.
    /// </summary>
    private float _fadeStartDelay = 0.5f;
    private RefreshDelegate? _callback;
    private Tween<float>? _fade;

    public override void Initialize()
    {
        initialized = true;
        SetFont(textTMP);
    }

    public void Init(ScrollRect? scroller, RectTransform? content, RefreshDelegate? callback)
    {
        _scroller = scroller;
        if (scroller != null)
        {
            _handler = scroller.SceneObject.AddComponent<RefresherHandler>();
            _handler._onDragHandler = OnChangeDrag;
            _handler._trans = content;
        }
        _callback = callback;
        Reset();
    }

    public void Reset()
    {
        SetOpacity(0);
        FlipRefreshMessage(false);
    }

    public void FlipRefreshMessage(bool gonnaRefresh)
    {
        textLoc?.ChangeText(gonnaRefresh ? "REFRESHER_RELEASE_TO_REFRESH" : "REFRESHER_PULL_DOWN_TO_REFRESH");
        // A Y scale of -1 mirrors the arrow vertically.
        if (arrowPanel != null) arrowPanel.LocalScale = gonnaRefresh ? new Vector3(1, -1, 1) : Vector3.One;
    }

    public void ChangeColour(Color newColour)
    {
        if (textTMP != null) textTMP.Color = newColour;
        if (arrowImage != null) arrowImage.Color = newColour;
    }

    public void OnChangeDrag(DragState dragState, float position)
    {
        _curScroll = position;
        // A fade still running from the last release would keep overwriting the opacity set by
        // this drag.
        _fade?.Stop();
        _fade = null;
        switch (dragState)
        {
            case DragState.Stopping:
                UpdateRefresherVisibility(true);
                break;
            case DragState.Dragging:
                UpdateRefresherVisibility(false);
                break;
            case DragState.Starting:
                FlipRefreshMessage(false);
                UpdateRefresherVisibility(false);
                break;
        }
    }

    public void UpdateRefresherVisibility(bool endDrag)
    {
        // A pull down gives a negative offset. From -1 upwards it counts as no pull, so a release
        // here neither refreshes nor fades.
        if (_curScroll >= -1f)
        {
            Reset();
            return;
        }
        var d = Math.Abs(_curScroll);
        // Maps the pull onto opacity: 150 gives (150 - 100) / (200 - 100) = 0.5. A pull of 50
        // gives -0.5, which SetOpacity raises to 0.
        var perc = (d - _fadeStartDelay * _threshold) / (_threshold - _fadeStartDelay * _threshold);
        // The comparison is strict: a release at exactly 200 fades out without refreshing.
        if (d > _threshold)
        {
            FlipRefreshMessage(true);
            if (endDrag)
            {
                _callback?.Invoke();
                HideRefresher(perc);
            }
        }
        else
        {
            FlipRefreshMessage(false);
            if (endDrag) HideRefresher(perc);
        }
        // Skipped once HideRefresher has started a fade, which then owns the opacity.
        if (_fade == null) SetOpacity(Math.Min(perc, 1f));
    }

    public void HideRefresher(float perc)
    {
        SetOpacity(Math.Min(perc, 1f));
        _fade = Tweener.Value(SceneObject, perc, 0f, 0.25f, _HideUpdate).SetEase(Ease.Linear).OnComplete(_HideComplete);
    }

    public void _HideUpdate(float val) => SetOpacity(val);

    public void _HideComplete()
    {
        SetOpacity(0);
        _fade = null;
    }

    /// <summary>The header's opacity.</summary>
    public float Opacity => canvasGroup?.Alpha ?? 0;

    private void SetOpacity(float value)
    {
        if (canvasGroup != null) canvasGroup.Alpha = Math.Max(0, value);
    }
}
