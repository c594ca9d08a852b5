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

public enum ScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}

/// <summary>
/// Scales a root canvas from a reference resolution: the canvas is as wide (match 0) or as tall (match 1) as the
/// reference, or a blend in between (logarithmic, so both sides count evenly).
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private ScaleMode _mode = ScaleMode.ScaleWithScreenSize;
    private Vector2 _reference = new(1080, 1920);
    private float _match;
    private float _scaleFactor = 1;

    public ScaleMode UiScaleMode
    {
        get => _mode;
        set { _mode = value; LayoutSystem.SetDirty(); }
    }

    public Vector2 ReferenceResolution
    {
        get => _reference;
        set { _reference = value; LayoutSystem.SetDirty(); }
    }

    /// <summary>0: match the reference width, 1: match the height.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set { _match = Math.Clamp(value, 0, 1); LayoutSystem.SetDirty(); }
    }

    /// <summary>Scale used in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set { _scaleFactor = value; LayoutSystem.SetDirty(); }
    }

    protected internal override void OnEnable() => LayoutSystem.SetDirty();

    protected internal override void OnDisable() => LayoutSystem.SetDirty();

    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (_mode == ScaleMode.ConstantPixelSize || _reference.X <= 0 || _reference.Y <= 0)
            return _scaleFactor > 0 ? _scaleFactor : 1;
        var w = MathF.Log2(screenWidth / _reference.X);
        var h = MathF.Log2(screenHeight / _reference.Y);
        var s = MathF.Pow(2, w + (h - w) * _match);
        return s > 0 && float.IsFinite(s) ? s : 1;
    }
}

/// <summary>Fades a subtree and controls whether it reacts to and catches the pointer.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0, 1);
    }

    /// <summary>False: the widgets below ignore the pointer (they still catch it, so nothing behind reacts).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: the pointer passes through the subtree.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True: groups above this one do not count.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether every enabled group from the object up allows interaction.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            foreach (var g in t.SceneObject.GetComponents<CanvasGroup>())
            {
                if (!g.Enabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}

/// <summary>A tint shared by graphics that use it (a badge can pulse its material's colour).</summary>
public sealed class Material
{
    public Color Color { get; set; } = Color.White;
}
