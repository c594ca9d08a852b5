using System.Buffers.Binary;

namespace Platform.Media;

/// <summary>
/// Reads a clip's length from the movie header of an MP4/QuickTime file ("moov" / "mvhd"), so that the poster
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
            return FindMovieHeader(stream, stream.Length);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static double? FindMovieHeader(Stream stream, long end)
    {
        Span<byte> header = stackalloc byte[16];
        while (stream.Position + 8 <= end)
        {
            var start = stream.Position;
            if (stream.Read(header[..8]) < 8) return null;
            long size = BinaryPrimitives.ReadUInt32BigEndian(header);
            var type = System.Text.Encoding.ASCII.GetString(header[4..8]);
            var bodyStart = start + 8;
            if (size == 1)
            {
                if (stream.Read(header[8..16]) < 8) return null;
                size = (long)BinaryPrimitives.ReadUInt64BigEndian(header[8..16]);
                bodyStart = start + 16;
            }
            else if (size == 0)
            {
                size = end - start;
            }
            if (size < bodyStart - start || start + size > end) return null;
            if (type == "moov") return FindMovieHeader(stream, start + size);
            if (type == "mvhd") return ReadMovieHeader(stream);
            stream.Position = start + size;
        }
        return null;
    }

    private static double? ReadMovieHeader(Stream stream)
    {
        Span<byte> b = stackalloc byte[32];
        if (stream.Read(b[..4]) < 4) return null;
        var version = b[0];
        uint scale;
        ulong duration;
        if (version == 1)
        {
            if (stream.Read(b[..28]) < 28) return null;
            scale = BinaryPrimitives.ReadUInt32BigEndian(b[16..20]);
            duration = BinaryPrimitives.ReadUInt64BigEndian(b[20..28]);
        }
        else
        {
            if (stream.Read(b[..16]) < 16) return null;
            scale = BinaryPrimitives.ReadUInt32BigEndian(b[8..12]);
            duration = BinaryPrimitives.ReadUInt32BigEndian(b[12..16]);
        }
        return scale == 0 ? null : duration / (double)scale;
    }
}
