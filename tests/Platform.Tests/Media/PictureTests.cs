/*
 * Guards the two ways a picture gets in: by download, limited to one allowed origin, and by the
 * user's choice of a file. PictureDownload.AllowedOrigin, GalleryPicker.ChooserOverride and the
 * ImagePicked event are static, so the tests set them before each use. A pick is answered through
 * the event, and the tests step a frame before they look at the result.
 */
using Platform.Media;
using Platform.Net;
using Platform.Runtime;

namespace Platform.Tests.Media;

[Collection("runtime")]
public sealed class PictureTests : RuntimeTest
{
    [Theory]
    [InlineData("http://127.0.0.1:5123/pictures/a.png", true)]
    [InlineData("http://127.0.0.1:5124/pictures/a.png", false)]
    [InlineData("http://localhost:5123/pictures/a.png", false)]
    [InlineData("https://127.0.0.1:5123/pictures/a.png", false)]
    [InlineData("http://127.0.0.1:5123/other/a.png", false)]
    [InlineData("http://user@127.0.0.1:5123/pictures/a.png", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("pictures/a.png", false)]
    [InlineData("", false)]
    public void Pictures_come_only_from_the_backends_own_address(string address, bool allowed)
    {
        PictureDownload.AllowedOrigin = new Uri("http://127.0.0.1:5123/pictures/");
        try
        {
            Assert.Equal(allowed, PictureDownload.IsAllowed(address));
        }
        finally
        {
            PictureDownload.AllowedOrigin = null;
        }
    }

    [Fact]
    public async Task A_refused_address_is_an_error_without_a_request()
    {
        // With no origin set, nothing is allowed. The error's opening words tell a refusal from a
        // failed connection to port 1.
        PictureDownload.AllowedOrigin = null;
        var result = await PictureDownload.GetAsync("http://127.0.0.1:1/pictures/a.png");
        Assert.False(result.Ok);
        Assert.StartsWith("Picture address refused", result.Error);
    }

    [Fact]
    public void A_cancelled_pick_reports_Cancelled_and_a_chosen_file_its_picture()
    {
        var results = new List<(bool HasImage, string Path)>();
        GalleryPicker.ImagePicked += (img, path) => results.Add((img != null, path));
        // Stands in for the file dialog; null means that the user closed it without choosing.
        GalleryPicker.ChooserOverride = () => null;
        GalleryPicker.PickImage();
        Engine.Step(1);

        var dir = Path.Combine(Path.GetTempPath(), "vantro-pics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var text = Path.Combine(dir, "notes.txt");
            File.WriteAllText(text, "not a picture");
            GalleryPicker.ChooserOverride = () => text;
            GalleryPicker.PickImage();
            Engine.Step(1);
            // Both results lack an image, and only the path tells them apart: the word
            // "Cancelled", or the file that could not be read as a picture.
            Assert.Equal([(false, "Cancelled"), (false, text)], results);
            File.WriteAllText(Path.Combine(dir, "b.JPG"), "x");
            File.WriteAllText(Path.Combine(dir, "a.png"), "x");
            // The folder listing goes by extension, in any case: files holding just "x" are
            // listed, and notes.txt is left out.
            Assert.Equal(["a.png", "b.JPG"], GalleryPicker.PicturesFolderFiles(dir).Select(Path.GetFileName).Order());
            Assert.Empty(GalleryPicker.PicturesFolderFiles(Path.Combine(dir, "missing")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
