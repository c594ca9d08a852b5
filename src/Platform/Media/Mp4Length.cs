using MetadataExtractor;
using MetadataExtractor.Formats.QuickTime;

namespace Platform.Media;

/// <summary>
/// Reads a clip's length from the movie header of an MP4/QuickTime file (MetadataExtractor), so that the poster
/// frame of a clip can be shown for as long as the clip lasts where no decoder is installed.
/// </summary>
internal static class Mp4Length
{
    /// <summary>The length in seconds, or null when the file has no readable movie header.</summary>
    public static double? Read(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            foreach (var directory in QuickTimeMetadataReader.ReadMetadata(stream))
            {
                if (directory is QuickTimeMovieHeaderDirectory header
                    && header.GetObject(QuickTimeMovieHeaderDirectory.TagDuration) is TimeSpan length)
                    return length.TotalSeconds;
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ImageProcessingException)
        {
            return null;
        }
    }
}
