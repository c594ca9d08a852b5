/*
 * Turns pointer events into two flags, derives CurrentState from them and from interactability,
 * and writes the matching colour to the target graphic's StateTint. LateUpdate reapplies the tint,
 * so a change to Interactable, Colors or a canvas group shows without any notification. Disabling
 * clears the flags and resets the tint to white.
 */
using Platform.Input;
using Platform.Runtime;

namespace Platform.UI;

/// <summary>Base of the widgets that react to the pointer: interactable flag, state colours, hover and press.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler
{
    private bool _interactable = true;
    private Graphic? _target;
    /// <summary>
    /// Remembers a fruitless search too, so GetComponent is not repeated each frame.
    /// </summary>
    private bool _targetSearched;

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by state; by default the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (_target == null && !_targetSearched)
            {
                _targetSearched = true;
                _target = GetComponent<Graphic>();
            }
            return _target;
        }
        set
        {
            // The old graphic would otherwise keep its last state colour.
            if (_target != null && _target != value) _target.StateTint = Color.White;
            _target = value;
            // Makes an assigned null stick instead of starting the default search.
            _targetSearched = true;
        }
    }

    protected bool IsPointerInside { get; private set; }

    protected bool IsPointerDown { get; private set; }

    /// <summary>Interactable and not inside a canvas group that forbids interaction.</summary>
    public bool IsInteractable() => _interactable && HasOwner && CanvasGroup.AllowsInteraction(SceneObject);

    public SelectionState CurrentState
    {
        get
        {
            // Order is priority: disabled hides a press, and a press hides hovering. A press
            // dragged off the widget stays Pressed until the pointer is released.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown) return SelectionState.Pressed;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected internal override void LateUpdate() => ApplyState();

    protected internal override void OnEnable() => ApplyState();

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        // Reads the field, not the property, so disabling never starts a search.
        if (_target.Exists()) _target!.StateTint = Color.White;
    }

    private void ApplyState()
    {
        var g = TargetGraphic;
        if (g == null || g.IsDestroyed) return;
        var c = Colors;
        g.StateTint = CurrentState switch
        {
            SelectionState.Disabled => c.DisabledColor,
            SelectionState.Pressed => c.PressedColor,
            SelectionState.Highlighted => c.HighlightedColor,
            _ => c.NormalColor,
        };
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        // Only the press is refused; hovering is tracked regardless, so the highlight appears as
        // soon as interaction is allowed again.
        if (!IsInteractable()) return;
        IsPointerDown = true;
    }

    /// <summary>
    /// Unconditional, so a widget made non-interactable during a press does not stay pressed.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData e) => IsPointerDown = false;

    public virtual void OnPointerEnter(PointerEventData e) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData e) => IsPointerInside = false;
}
