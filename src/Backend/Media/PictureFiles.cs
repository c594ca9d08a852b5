using System.Text.RegularExpressions;

namespace Backend.Media;

/// <summary>
/// The rule of which uploaded pictures can be served: a file of the uploads folder whose name is letters, digits,
/// "_" or "-" with a .png, .jpg or .jpeg ending, no larger than the size limit. No path outside the folder can be
/// named.
/// </summary>
public static partial class PictureFiles
{
    public const int DefaultMaxBytes = 2 * 1024 * 1024;

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}\\.(png|jpg|jpeg)$", RegexOptions.IgnoreCase)]
    private static partial Regex PictureName();

    /// <summary>The name may name a picture (nothing else can be named through it).</summary>
    public static bool Acceptable(string name) => PictureName().IsMatch(name);

    /// <summary>The full path of the picture <paramref name="name"/> in the folder, or null when it may not be served.</summary>
    public static string? Find(string folder, string name, int maxBytes)
    {
        if (!Acceptable(name)) return null;
        var file = Path.Combine(Path.GetFullPath(folder), name);
        return File.Exists(file) && new FileInfo(file).Length <= maxBytes ? file : null;
    }

    /// <summary>The token of an "Authorization: Bearer TOKEN" header; null for none or another scheme.</summary>
    public static string? BearerToken(string? header) =>
        header is not null && header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) && header.Length > 7
            ? header[7..].Trim()
            : null;

    public static string ContentType(string name) =>
        name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? "image/png" : "image/jpeg";
}
