using System.Numerics;
using Platform.Media;
using Vantro.Controller.Overlay;

namespace Vantro.Controller;

/// <summary>Wraps the gallery picker and passes a picked picture to the avatar screens.</summary>
public class ImagePicker
{
    public delegate void EventImagePicked(Texture img, string path);

    private static ImagePicker? _me;

    public string imgPath = "";

    public event EventImagePicked? OnImagePicked;

    static ImagePicker()
    {
        Engine.Resetting += () => _me = null;
    }

    public static ImagePicker Instance()
    {
        if (_me != null) return _me;
        _me = new ImagePicker();
        _me.Subscribe();
        return _me;
    }

    public void Subscribe()
    {
        GalleryPicker.ImagePicked -= ImagePicked;
        GalleryPicker.PhotoTaken -= ImagePicked;
        GalleryPicker.ImagePicked += ImagePicked;
        GalleryPicker.PhotoTaken += ImagePicked;
    }

    public void Unsubscribe()
    {
        GalleryPicker.ImagePicked -= ImagePicked;
        GalleryPicker.PhotoTaken -= ImagePicked;
    }

    /// <summary>Opens the gallery: the desktop chooser, else the in-app list of the Pictures folder.</summary>
    public void PickImage() => PicturePickerList.Pick();

    public void TakePhoto() => GalleryPicker.TakePhoto();

    public void ImagePicked(Texture? img, string path)
    {
        imgPath = path;
        if (img != null)
        {
            OnImagePicked?.Invoke(img, path);
            // Subscribers copied what they need during the event.
            img.RendererHandle = null;
        }
        else
        {
            PopupSystem.Instance?.DismissPopup();
        }
        if (path == GalleryPicker.CANCELLED) PopupSystem.Instance?.DismissPopup();
    }
}
