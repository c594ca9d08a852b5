using Platform.Animation;
using Platform.Runtime;

namespace Platform.UI;

/// <summary>Base of everything drawn in a canvas: a colour, an optional material, and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>An animation's colour; it stops once the graphic is destroyed.</summary>
    Color IColorTarget.Color
    {
        get => Color;
        set
        {
            if (!IsDestroyed) Color = value;
        }
    }

    /// <summary>An extra tint shared through a material; null for none.</summary>
    public Material? Material { get; set; }

    /// <summary>True: the pointer stops at this graphic (and its handlers and their ancestors get the events).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => SceneObject.RectTransform
                                          ?? throw new InvalidOperationException($"{Name} is not an interface object");

    /// <summary>Colour after the material and the canvas groups.</summary>
    protected Color FinalColor(in DrawContext ctx)
    {
        var c = Material == null ? _color : _color * Material.Color;
        return c with { A = c.A * ctx.Alpha };
    }

    /// <summary>Colour changes by state (buttons) multiply into the drawn colour.</summary>
    internal Color StateTint { get; set; } = Color.White;

    /// <summary>Adds this graphic's drawing steps.</summary>
    protected internal abstract void Populate(in DrawContext ctx);

    protected internal override void Awake() => UISystem.EnsureInstalled();

    protected internal override void OnEnable() => LayoutSystem.SetDirty();

    protected internal override void OnDisable() => LayoutSystem.SetDirty();

    /// <summary>Requests a layout pass (content that changes preferred sizes).</summary>
    protected static void SetLayoutDirty() => LayoutSystem.SetDirty();
}
