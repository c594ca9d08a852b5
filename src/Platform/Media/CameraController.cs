using Platform.Resources;
using Platform.Runtime;
using Platform.UI;

namespace Platform.Media;

/// <summary>
/// The device camera on a desktop. There is no live feed here: while it plays, the camera stands for the picture
/// the learner picks on <see cref="PickPicture"/> (the gallery's file chooser, or the app's own list when a chooser
/// is given to <see cref="Play"/>), and that picture is its one frame. The frame is shown in <see cref="view"/> (cut to the view's
/// shape, as a camera preview fills its frame; the view is off while there is no picture) and handed to
/// <see cref="FrameReady"/>; a cancelled pick hands over nothing and leaves the camera playing without a frame.
/// Everything runs on the main thread; the gallery's answer arrives there.
/// </summary>
public class CameraController : Behaviour
{
    /// <summary>The raw image that shows the camera picture; may be unset.</summary>
    public RawImage? view;

    private Action? _chooser;

    /// <summary>A picked picture: the camera's frame.</summary>
    public event Action<Texture>? FrameReady;

    /// <summary>Whether the desktop can stand in for a camera: there is always a picture to pick.</summary>
    public static bool HasCamera => true;

    public bool IsPlaying { get; private set; }

    /// <summary>The picture last taken in, until <see cref="Clear"/>.</summary>
    public Texture? Frame { get; private set; }

    /// <summary>
    /// Starts the camera. <paramref name="chooser"/> opens the app's own picture chooser (it reports through the
    /// gallery); without one the gallery's is used. No picture is asked for until <see cref="PickPicture"/>.
    /// </summary>
    public void Play(Action? chooser = null)
    {
        _chooser = chooser ?? _chooser;
        if (!IsPlaying) GalleryPicker.ImagePicked += Picked;
        IsPlaying = true;
    }

    /// <summary>Asks for a picture while the camera plays: it becomes the next frame.</summary>
    public void PickPicture()
    {
        if (!IsPlaying) return;
        if (_chooser != null) _chooser();
        else GalleryPicker.PickImage();
    }

    /// <summary>Stops taking pictures in; a pick still open is ignored when it answers.</summary>
    public void Stop()
    {
        if (IsPlaying) GalleryPicker.ImagePicked -= Picked;
        IsPlaying = false;
    }

    /// <summary>Forgets the picture and blanks the view.</summary>
    public void Clear()
    {
        Frame = null;
        if (view == null) return;
        view.Texture = null;
        view.Enabled = false;
    }

    protected internal override void OnDisable() => Stop();

    private void Picked(Texture? image, string path)
    {
        if (!IsPlaying || image == null) return;
        Frame = image;
        if (view != null)
        {
            view.Texture = image;
            var shape = view.SceneObject.RectTransform?.Rect ?? default;
            view.UvRect = Fill(image.Width, image.Height, shape.Width, shape.Height);
            view.Enabled = true;
        }
        FrameReady?.Invoke(image);
    }

    /// <summary>The middle part of a picture that has the shape of the view (the whole picture for an unsized view).</summary>
    internal static RectF Fill(float pictureWidth, float pictureHeight, float viewWidth, float viewHeight)
    {
        if (viewWidth <= 0 || viewHeight <= 0) return new RectF(0, 0, 1, 1);
        var picture = pictureWidth / pictureHeight;
        var shape = viewWidth / viewHeight;
        if (picture > shape)
        {
            var w = shape / picture;
            return new RectF((1 - w) / 2, 0, w, 1);
        }
        var h = picture / shape;
        return new RectF(0, (1 - h) / 2, 1, h);
    }
}
