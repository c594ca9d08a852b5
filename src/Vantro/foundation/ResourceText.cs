namespace Vantro.Service;

/// <summary>
/// Reads text resources of the app's read-only resource tree by path without extension ("Data/config").
/// Paths stay under the resource root: rooted paths and ".." are refused.
/// </summary>
internal static class ResourceText
{
    private static readonly string[] Extensions = [".json", ".txt", ".bytes", ""];

    /// <summary>The resource root; tests may point it elsewhere.</summary>
    internal static string Root { get; set; } = DefaultRoot;

    internal static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "resources");

    static ResourceText()
    {
        Platform.Runtime.Engine.Resetting += () => Root = DefaultRoot;
    }

    /// <summary>The text of the resource, or null when it is missing, unreadable or the path leaves the root.</summary>
    internal static string? Load(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path)) return null;
        var parts = path.Replace('\\', '/').Split('/');
        if (parts.Any(p => p is ".." or "." || p.Length == 0)) return null;
        var root = Path.GetFullPath(Root);
        foreach (var ext in Extensions)
        {
            var full = Path.GetFullPath(Path.Combine(root, path + ext));
            if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            if (!File.Exists(full)) continue;
            try
            {
                return File.ReadAllText(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Platform.Runtime.Log.Warning($"Resource {path} could not be read: {e.Message}");
                return null;
            }
        }
        return null;
    }
}
