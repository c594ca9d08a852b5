using PlatformResources = Platform.Resources.Resources;

namespace Vantro.Service;

/// <summary>
/// Reads text resources of the app's read-only resource tree by path without extension ("Data/config"), through
/// the platform's resource loader (paths stay under the resource root). The text is read afresh on every call:
/// each load of the configuration and the text table starts from the file.
/// </summary>
internal static class ResourceText
{
    /// <summary>The resource root; tests may point it elsewhere.</summary>
    internal static string Root
    {
        get => PlatformResources.Root;
        set => PlatformResources.SetRoot(value);
    }

    /// <summary>The text of the resource, or null when it is missing, unreadable or the path leaves the root.</summary>
    internal static string? Load(string path)
    {
        var file = PlatformResources.ResolveFile(path, PlatformResources.TextExtensions, "text");
        if (file == null) return null;
        try
        {
            var text = File.ReadAllText(file);
            return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Resource {path} could not be read: {e.Message}");
            return null;
        }
    }
}
