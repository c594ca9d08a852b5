using System.Numerics;
using Platform.Rendering;
using Platform.Runtime;

namespace Platform.UI;

/// <summary>
/// Root of interface drawing: the rectangles below it are laid out over the screen and drawn in hierarchy order.
/// Root canvases are drawn by <see cref="SortingOrder"/>, then in scene order. A canvas below another canvas only
/// groups its children.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortingOrder;

    public int SortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; LayoutSystem.SetDirty(); }
    }

    /// <summary>Canvas units to screen pixels, as set by the canvas scaler at the last layout pass.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The root canvas above (or this one).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null && c.Enabled) root = c;
            }
            return root;
        }
    }

    public bool IsRootCanvas => RootCanvas == this;

    protected internal override void Awake()
    {
        UISystem.EnsureInstalled();
        if (SceneObject.RectTransform == null)
            Log.Warning($"Canvas on '{Name}' needs an interface object (rect transform); it draws nothing.");
    }

    protected internal override void OnEnable() => LayoutSystem.SetDirty();

    protected internal override void OnDisable() => LayoutSystem.SetDirty();

    /// <summary>Screen pixels (y down) to this root canvas's space (y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) =>
        new(screen.X / ScaleFactor, (Display.Height - screen.Y) / ScaleFactor);

    public Vector2 CanvasToScreen(Vector2 canvas) =>
        new(canvas.X * ScaleFactor, Display.Height - canvas.Y * ScaleFactor);
}
