using StbImageSharp;
using StbImageWriteSharp;

namespace Backend.Media;

/// <summary>
/// What an uploaded profile picture must be: a PNG file that decodes whole, within the size limits. What is kept
/// is the picture encoded afresh from its decoded pixels, so nothing of the upload but its pixels is ever served
/// (text after the image data, chunks of other kinds, a file that only begins like a PNG).
/// </summary>
internal static class PictureCheck
{
    private static readonly byte[] PngMagic = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The picture to keep, or why the upload is refused.</summary>
    public static (byte[]? Png, string? Refused) Clean(byte[] file, BackendOptions options)
    {
        if (file.Length > options.MaxPictureBytes) return (null, "larger than " + options.MaxPictureBytes + " bytes");
        if (file.Length < PngMagic.Length || !file.AsSpan(0, PngMagic.Length).SequenceEqual(PngMagic)) return (null, "not a PNG file");
        // The header first: a small file may claim a picture too large to decode.
        using (var header = new MemoryStream(file, writable: false))
        {
            var info = ImageInfo.FromStream(header);
            if (info is not { } size || size.Width <= 0 || size.Height <= 0) return (null, "not a picture");
            if (size.Width > options.MaxPictureSide || size.Height > options.MaxPictureSide)
                return (null, $"larger than {options.MaxPictureSide}x{options.MaxPictureSide} pixels");
        }
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(file, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports a damaged file with exceptions of its own kinds.
            return (null, "not a picture (" + e.Message + ")");
        }
        using var png = new MemoryStream();
        new ImageWriter().WritePng(image.Data, image.Width, image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
        if (png.Length > options.MaxPictureBytes) return (null, "larger than " + options.MaxPictureBytes + " bytes once encoded");
        return (png.ToArray(), null);
    }
}
