using Platform.Resources;
using Platform.Runtime;

namespace Platform.Rendering;

/// <summary>
/// The named fonts of the app (<see cref="Names"/>, as the host gives them), read from the resource folder
/// Fonts/NAME.ttf on first use. An unknown name falls back to the default font with one warning.
/// </summary>
public static class Fonts
{
    public const string DefaultName = "openSans";

    /// <summary>The face with Chinese characters; the fallback of the others.</summary>
    public const string CjkName = "yuanti";

    private static readonly Dictionary<string, FontFace?> Loaded = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    private static string? _folder;

    /// <summary>The folder holding the font files; by default Fonts under the resource root.</summary>
    public static string Folder
    {
        get => _folder ?? Path.Combine(Platform.Resources.Resources.Root, "Fonts");
        set => _folder = value;
    }

    /// <summary>The app's font names (set by the host; the default and the CJK face among them).</summary>
    public static IReadOnlyList<string> Names { get; set; } = [DefaultName, CjkName];

    /// <summary>The face of that name, or the default face; null only when no font file can be read at all.</summary>
    public static FontFace? Get(string? name)
    {
        name = string.IsNullOrWhiteSpace(name) ? DefaultName : name;
        var face = TryLoad(name);
        if (face != null) return face;
        if (Warned.Add(name)) Log.Warning($"Font '{name}' not found; using '{DefaultName}'.");
        return name == DefaultName ? null : TryLoad(DefaultName);
    }

    private static FontFace? TryLoad(string name)
    {
        if (Loaded.TryGetValue(name, out var face)) return face;
        face = null;
        if (name.IndexOfAny(['/', '\\']) < 0 && !name.Contains(".."))
        {
            var path = Path.Combine(Folder, name + ".ttf");
            try
            {
                // mapped, not read: a face's rasteriser reads its tables in place, a few glyphs at a time
                if (File.Exists(path)) face = new FontFace(name, MappedFile.Map(path));
            }
            catch (IOException e)
            {
                Log.Error($"Font '{name}' could not be read: {e.Message}");
            }
        }
        Loaded[name] = face;
        if (face != null)
        {
            // characters a face lacks come from the default face, then from the CJK face
            var fallbacks = new List<FontFace>();
            foreach (var n in new[] { DefaultName, CjkName })
            {
                if (n == name) continue;
                var f = TryLoad(n);
                if (f != null) fallbacks.Add(f);
            }
            face.Fallbacks = fallbacks;
        }
        return face;
    }

    /// <summary>Registers a face under a name (tests, fonts loaded from elsewhere).</summary>
    public static void Register(FontFace face) => Loaded[face.Name] = face;

    internal static IEnumerable<FontFace> LoadedFaces => Loaded.Values.Where(f => f != null)!;
}
