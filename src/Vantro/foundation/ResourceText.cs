using System.Text;
using System.Text.Unicode;
using Platform.Resources;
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

    /// <summary>
    /// The JSON value of the resource, read from its bytes as <see cref="Load"/> and the JSON reader would read its
    /// text (without making that text: the text table is a quarter of a megabyte); null when it is not valid JSON.
    /// <paramref name="read"/> is false, as <see cref="Load"/> gives null, when it is missing, unreadable or the path
    /// leaves the root.
    /// </summary>
    internal static object? LoadJson(string path, out bool read)
    {
        read = false;
        var file = PlatformResources.ResolveFile(path, PlatformResources.TextExtensions, "text");
        if (file == null) return null;
        object? value;
        try
        {
            using var bytes = FileBytes.Read(file);
            read = true;
            var utf8 = bytes.Span;
            // The JSON reader drops a UTF-8 byte-order mark itself; a text in another encoding is read as text is,
            // its encoding taken from its mark.
            if (!utf8.StartsWith(Encoding.UTF8.Preamble) && !Utf8.IsValid(utf8)) return Platform.Json.Json.Deserialize(Load(path));
            Platform.Json.Json.TryDeserialize(utf8, out value, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Resource {path} could not be read: {e.Message}");
            return null;
        }
        return value;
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
