using MetadataExtractor;
using MetadataExtractor.Formats.Exif;
using Platform.Resources;
using StbImageWriteSharp;

namespace Platform.Media;

/// <summary>
/// Encoding of textures as PNG and JPEG (StbImageWriteSharp) and the EXIF orientation of a picture file
/// (MetadataExtractor). Decoding is <see cref="Texture.Decode"/>.
/// </summary>
public static class ImageFiles
{
    /// <summary>The texture as a PNG file (RGBA, rows top first as the texture holds them).</summary>
    public static byte[] EncodePng(Texture texture)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(texture.Pixels, texture.Width, texture.Height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>The texture as a JPEG file of the given quality (1..100); the alpha channel is dropped.</summary>
    public static byte[] EncodeJpeg(Texture texture, int quality = 75)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(texture.Pixels, texture.Width, texture.Height, ColorComponents.RedGreenBlueAlpha, stream,
            Math.Clamp(quality, 1, 100));
        return stream.ToArray();
    }

    /// <summary>
    /// The EXIF orientation tag (1..8) of a picture file; null when the file does not exist, cannot be read as a
    /// picture, or carries no orientation.
    /// </summary>
    public static int? ExifOrientation(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        try
        {
            foreach (var directory in ImageMetadataReader.ReadMetadata(path).OfType<ExifIfd0Directory>())
                if (directory.TryGetInt32(ExifDirectoryBase.TagOrientation, out var orientation)) return orientation;
            return null;
        }
        catch (Exception e) when (e is ImageProcessingException or IOException or MetadataException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
