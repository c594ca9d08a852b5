namespace Platform.Rendering;

/// <summary>
/// Something drawn apart from the canvases: the world's sprites below them (negative order), a full-screen video
/// above them (positive order). Canvases are at order 0. Layers are added to <see cref="DrawLayers"/>.
/// </summary>
public interface IDrawLayer
{
    int Order { get; }

    void Draw(DrawList list);
}
