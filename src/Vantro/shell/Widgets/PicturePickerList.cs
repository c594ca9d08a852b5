using Platform.Media;

namespace Vantro.Controller;

/// <summary>
/// The in-app picture list used when the desktop has no file chooser: the PNG and JPEG files of the Pictures
/// folder, one row each, and a cancel button. A row reports its file to the gallery picker; cancel reports
/// "Cancelled".
/// </summary>
public class PicturePickerList : Element
{
    public const string TEMPLATE = "Prefabs/Menu/Common/PicturePickerList";

    public SceneObject? content;
    public Template? rowTemplate;
    public Button? cancelButton;

    /// <summary>Opens the gallery: the desktop chooser, else this list of the Pictures folder.</summary>
    public static void Pick()
    {
        if (GalleryPicker.HasChooser || !Show()) GalleryPicker.PickImage();
    }

    /// <summary>Shows the list over the menu canvas; false when there is no canvas or no template.</summary>
    public static bool Show()
    {
        var canvas = SceneObject.FindComponent<Canvas>();
        if (canvas == null) return false;
        var list = TemplateLibrary.Instantiate(TEMPLATE, canvas.Transform)?.GetComponent<PicturePickerList>();
        if (list == null) return false;
        list.Fill(GalleryPicker.PicturesFolderFiles());
        return true;
    }

    public void Fill(IReadOnlyList<string> files)
    {
        cancelButton?.OnClick.AddListener(() => Choose(null));
        if (content == null || rowTemplate == null) return;
        foreach (var file in files)
        {
            var row = rowTemplate.Instantiate(content.Transform);
            var label = row.GetComponentInChildren<Text>();
            if (label != null)
            {
                label.RichText = false;
                label.Value = Path.GetFileName(file);
            }
            var path = file;
            row.GetComponent<Button>()?.OnClick.AddListener(() => Choose(path));
        }
    }

    private void Choose(string? path)
    {
        SceneObject.Destroy(SceneObject);
        GalleryPicker.ReportPicked(path);
    }
}
