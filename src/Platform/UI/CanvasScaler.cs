using System.Numerics;
using Platform.Runtime;

namespace Platform.UI;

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
