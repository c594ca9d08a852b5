/*
 * Scrolls by writing the content's AnchoredPosition, from the drag handlers, the wheel handler,
 * the normalised setters and LateUpdate. These routes end in SetContentPosition, which holds a
 * disabled axis still and raises OnValueChanged. CalculateOffset, built on Bounds, measures how
 * far the content has left a gap in the view, and each movement type uses that offset in its own
 * way. OnBeginDrag must run before OnDrag has any effect; during the drag LateUpdate samples the
 * velocity that inertia spends after OnEndDrag.
 */
using System.Numerics;
using Platform.Input;
using Platform.Runtime;

namespace Platform.UI;

/// <summary>
/// A scroll view: content moved inside a viewport by dragging (with inertia) and by the wheel, vertically and/or
/// horizontally. The drag handlers are virtual so that a subclass can hand drags to the scroll views around it.
/// Positions: normalised 0..1, vertical 1 = top, horizontal 0 = start.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IScrollHandler
{
    /// <summary>
    /// Pointer at the start of the drag, in the viewport's own space; OnDrag measures from here.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// Units of AnchoredPosition per second.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Content position at the end of the last LateUpdate, from which the drag speed is derived.
    /// </summary>
    private Vector2 _prevPosition;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area (by default this object's rectangle).</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Spring time when pulled past an end (seconds, about).</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 120f;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>
    /// Without a Viewport, the object itself must have a RectTransform.
    /// </summary>
    protected RectTransform ViewRect => Viewport ?? SceneObject.RectTransform!;

    /// <summary>Content and view bounds in the viewport's own space.</summary>
    private (RectF View, RectF Content) Bounds()
    {
        // Callers check Content for null first.
        var view = ViewRect.Rect;
        var content = Content!;
        // WorldRect holds the last computed placement, so it is recomputed here to take in a move
        // made since then.
        LayoutSystem.ComputeRect(content);
        var wr = content.WorldRect;
        var a = ViewRect.CanvasToLocal(wr.Min);
        var b = ViewRect.CanvasToLocal(wr.Max);
        var c = RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        // content smaller than the view counts as the view's size, aligned by the content's pivot
        var size = c.Size;
        var min = c.Min;
        // With a view 100 high, content 40 high and pivot Y 1, the excess is 60: the lower edge
        // drops by 60 and the height becomes 100, so the top edge stays put. After this the
        // content is at least as large as the view.
        var excess = view.Size - size;
        if (excess.X > 0)
        {
            min.X -= excess.X * content.Pivot.X;
            size.X = view.Width;
        }
        if (excess.Y > 0)
        {
            min.Y -= excess.Y * content.Pivot.Y;
            size.Y = view.Height;
        }
        return (view, new RectF(min.X, min.Y, size.X, size.Y));
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to be back inside.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content == null) return Vector2.Zero;
        var (view, content) = Bounds();
        var offset = Vector2.Zero;
        var min = content.Min + delta;
        var max = content.Max + delta;
        if (Horizontal)
        {
            var minOffset = view.X - min.X;
            var maxOffset = view.XMax - max.X;
            // Negative means a gap at the left. With a view of 0..100 and content of 10..210 the
            // offset is -10. The 0.001 tolerance keeps rounding noise from counting as a gap.
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            var maxOffset = view.YMax - max.Y;
            var minOffset = view.Y - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    private Vector2 LocalPointer(PointerEventData e)
    {
        // Measured against the viewport rather than the content, so moving the content does not
        // alter the reading. Without a canvas each reading is zero and the drag moves nothing.
        var canvas = GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas == null) return Vector2.Zero;
        return ViewRect.CanvasToLocal(canvas.ScreenToCanvas(e.Position));
    }

    /// <summary>
    /// Runs before a drag begins, so pressing on gliding content stops it.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData e)
    {
        // When refused, _dragging stays as it was, and OnDrag ignores moves while it is false.
        if (!IsActiveAndEnabled || Content == null) return;
        _pointerStart = LocalPointer(e);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!_dragging || !IsActiveAndEnabled || Content == null) return;
        var delta = LocalPointer(e) - _pointerStart;
        // Worked out from the start of the drag, not added up per event, so rubber-band
        // corrections do not accumulate.
        var position = _contentStart + delta;
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        // The offset has just put the content back at its edge; Elastic then gives back part of
        // the pull. For a pull of 10 in a view of 100, the content shows about 5.2 past the edge.
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewRect.Rect.Size;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// The velocity is kept, for LateUpdate to continue as inertia.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData e) => _dragging = false;

    public virtual void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        var delta = e.ScrollDelta;
        // Flipped because a positive wheel Y must lower the content to reveal what lies above.
        delta.Y *= -1;
        if (Vertical && !Horizontal)
        {
            // A view with one axis takes the stronger wheel direction, so a sideways wheel also
            // scrolls vertically.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            // The minus undoes the flip above: a wheel of (0, 1) gives X = 1, which moves the
            // content right, towards its start.
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = -delta.Y;
            delta.Y = 0;
        }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // The full offset is applied, so the wheel stops at the ends in Elastic mode too.
        if (MovementType != MovementType.Unrestricted) position += CalculateOffset(position - Content.AnchoredPosition);
        _velocity = Vector2.Zero;
        SetContentPosition(position);
    }

    /// <summary>
    /// Grows ever more slowly with the pull and stays below the view size, keeping the sign of the
    /// pull. Max(1, ...) avoids division by zero for an empty view.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    protected virtual void SetContentPosition(Vector2 position)
    {
        if (Content == null) return;
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        // No event is raised when nothing moves; otherwise the position is stored first, so
        // listeners see the new place.
        if (position == Content.AnchoredPosition) return;
        Content.AnchoredPosition = position;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        var dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var offset = CalculateOffset(Vector2.Zero);
        // While dragging, the pointer alone places the content, so spring and inertia wait.
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                // The spring works even with Inertia off, and takes the place of inertia on an
                // axis that is out of bounds.
                if (MovementType == MovementType.Elastic && offset[axis] != 0)
                {
                    var speed = _velocity[axis];
                    var target = position[axis] + offset[axis];
                    position[axis] = SmoothDamp(position[axis], target, ref speed, Elasticity, dt);
                    // The spring only creeps towards its target, so the last half unit is snapped.
                    if (MathF.Abs(position[axis] - target) < 0.5f) { position[axis] = target; speed = 0; }
                    _velocity[axis] = speed;
                }
                else if (Inertia)
                {
                    // The power makes the decay independent of frame rate: at 0.135, a speed of
                    // 1000 falls to about 967 after 1/60 s and to 135 after one second. Speeds
                    // below 1 become zero so that motion ends.
                    var v = _velocity[axis] * MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    _velocity[axis] = v;
                    position[axis] += v * dt;
                }
                else
                {
                    _velocity[axis] = 0;
                }
            }
            if (MovementType == MovementType.Clamped)
                position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (_dragging && Inertia)
        {
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            // Blends in about a sixth of the new speed per frame at 60 frames a second, so one
            // jerky frame does not decide the throw.
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        // Stored when not dragging too, so the first frame of a drag does not measure from an old
        // position.
        _prevPosition = Content.AnchoredPosition;
    }

    /// <summary>
    /// Steps a critically damped spring, with exp approximating e^-x, and updates the velocity
    /// through the ref. From rest, a gap of 10 with smoothTime 0.1 and dt 1/60 shrinks to about
    /// 9.56.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }

    /// <summary>0..1 on both axes (x: 0 start, y: 0 bottom, 1 top).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            // Each axis is set separately, so one assignment can raise OnValueChanged twice.
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    public float VerticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    public float HorizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    private float Normalized(int axis)
    {
        if (Content == null) return 0;
        var (view, content) = Bounds();
        var hidden = content.Size[axis] - view.Size[axis];
        // Nothing is hidden, so there is no range to divide by and the answer is one of the two
        // ends.
        if (hidden <= 0) return content.Min[axis] > view.Min[axis] ? 1 : 0;
        // With a view of 0..100 and content of -150..250, 300 units are hidden and the result is
        // 0.5. Not clamped: content pulled past an end reads outside 0..1.
        return (view.Min[axis] - content.Min[axis]) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null) return;
        value = Math.Clamp(value, 0, 1);
        var (view, content) = Bounds();
        var hidden = content.Size[axis] - view.Size[axis];
        // Inverse of Normalized: 0.25 with 300 hidden and the view starting at 0 wants the
        // content's edge at -75.
        var wantedMin = view.Min[axis] - value * hidden;
        var delta = wantedMin - content.Min[axis];
        if (MathF.Abs(delta) < 0.001f) return;
        var scale = axis == 0 ? Content.WorldScale.X / ViewRect.WorldScale.X : Content.WorldScale.Y / ViewRect.WorldScale.Y;
        var local = Content.LocalScale[axis];
        var pos = Content.AnchoredPosition;
        // The delta is in viewport units, while AnchoredPosition is in those of the content's
        // parent. Dividing by the relative scale and multiplying by the local scale converts it; a
        // zero scale counts as 1.
        pos[axis] += delta / (scale == 0 ? 1 : scale) * (local == 0 ? 1 : local);
        _velocity = Vector2.Zero;
        SetContentPosition(pos);
    }

    /// <summary>Shows the top of the content (vertical) and stops any motion.</summary>
    public void ScrollToTop() => VerticalNormalizedPosition = 1;

    /// <summary>Shows the start (left) of the content and stops any motion.</summary>
    public void ScrollToStart() => HorizontalNormalizedPosition = 0;

    /// <summary>
    /// Content past an end in Elastic mode is still pulled back by the spring.
    /// </summary>
    public void StopMovement() => _velocity = Vector2.Zero;
}
