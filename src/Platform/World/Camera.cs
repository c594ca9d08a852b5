using System.Numerics;
using Platform.Rendering;
using Platform.Runtime;

namespace Platform.World;

/// <summary>
/// An orthographic camera looking along +z from its object's position: it shows <see cref="OrthographicSize"/>
/// world units above and below its centre, as wide as the screen's aspect allows. Screen points are pixels with y
/// down (as the pointer reports them); a screen point's z is the depth in front of the camera.
/// </summary>
public class Camera : Behaviour
{
    private static readonly List<Camera> Live = new();

    static Camera() => Engine.Resetting += Live.Clear;

    /// <summary>Half of the visible height in world units.</summary>
    public float OrthographicSize = 5f;

    /// <summary>The colour the world is drawn on.</summary>
    public Color BackgroundColor = new(0.08f, 0.08f, 0.1f);

    /// <summary>The first enabled camera of the loaded scenes, or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Live)
                if (c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => 2 * OrthographicSize / Math.Max(1, Display.Height);

    protected internal override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
        WorldRenderer.Install();
    }

    protected internal override void OnDisable() => Live.Remove(this);

    /// <summary>The world point under a screen pixel, <paramref name="screen"/>.Z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var u = UnitsPerPixel;
        var centre = Transform.Position;
        return new Vector3(centre.X + (screen.X - Display.Width / 2f) * u,
            centre.Y + (Display.Height / 2f - screen.Y) * u, centre.Z + screen.Z);
    }

    /// <summary>The screen pixel (y down) of a world point; Z is its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var u = UnitsPerPixel;
        var centre = Transform.Position;
        return new Vector3(Display.Width / 2f + (world.X - centre.X) / u, Display.Height / 2f - (world.Y - centre.Y) / u,
            world.Z - centre.Z);
    }

    /// <summary>
    /// The world point of a viewport point: x and y from 0 (left, bottom) to 1 (right, top) of the view, z the depth
    /// in front of the camera.
    /// </summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * Display.Width, (1 - viewport.Y) * Display.Height, viewport.Z));
}
