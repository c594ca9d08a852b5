using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Runtime;

namespace Platform.Resources;

/// <summary>
/// Assets by path without extension under the resource root ("Images/Logo" finds Images/Logo.png). Paths use '/',
/// stay under the root (no "..", no rooted paths, no backslashes) and match case-insensitively when the exact
/// spelling is missing. What is missing or rejected gives null and a log line. Loaded assets are cached;
/// <see cref="UnloadUnused"/> lets go of the ones nothing holds any more.
/// </summary>
public static class Resources
{
    public static readonly string[] TextExtensions =
        [".txt", ".json", ".csv", ".xml", ".md", ".bytes", ".html", ".htm", ".yaml", ".yml"];

    public static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];

    public static readonly string[] AudioExtensions = [".wav", ".ogg", ".mp3", ".flac"];

    public static readonly string[] VideoExtensions = [".mp4", ".webm", ".mkv", ".mov", ".ogv", ".avi"];

    public static readonly string[] FontExtensions = [".ttf", ".otf"];

    /// <summary>Side file next to an image that cuts it into named sprites ("Icons.png" + "Icons.sheet.json").</summary>
    public const string SheetSuffix = ".sheet.json";

    private static readonly object Gate = new();
    private static string? _rootOverride;
    private static readonly Dictionary<string, object> Cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, WeakReference<object>> Released = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, Func<string, object?>> Loaders = new();

    /// <summary>Raised after the root moved, so modules that cache assets of their own (templates) forget them.</summary>
    public static event Action? RootChanged;

    static Resources()
    {
        Engine.Resetting += () =>
        {
            SetRoot(null);
        };
    }

    /// <summary>The resource root: the "resources" folder next to the app, unless <see cref="SetRoot"/> moved it.</summary>
    public static string Root
    {
        get
        {
            lock (Gate) return _rootOverride ?? Path.Combine(AppContext.BaseDirectory, "resources");
        }
    }

    /// <summary>Moves the resource root (tests); null goes back to the default. Forgets every cached asset.</summary>
    public static void SetRoot(string? root)
    {
        lock (Gate)
        {
            _rootOverride = root == null ? null : Path.GetFullPath(root);
            Cache.Clear();
            Released.Clear();
        }
        RootChanged?.Invoke();
    }

    /// <summary>Forgets the cache; assets still referenced elsewhere are found again by later loads.</summary>
    public static void UnloadUnused()
    {
        lock (Gate)
        {
            foreach (var (key, value) in Cache) Released[key] = new WeakReference<object>(value);
            Cache.Clear();
            var dead = new List<string>();
            foreach (var (key, weak) in Released)
                if (!weak.TryGetTarget(out _)) dead.Add(key);
            foreach (var key in dead) Released.Remove(key);
        }
    }

    // ---- paths ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// Checks a resource path; null (and an error line) when it is empty, rooted, holds a backslash, a drive colon,
    /// a NUL or a "." / ".." segment. A trailing '/' is dropped. <paramref name="allowEmpty"/> accepts "" (the root).
    /// </summary>
    public static string? CheckPath(string? path, bool allowEmpty = false)
    {
        string? why = null;
        if (path == null) why = "no path";
        else if (path.Length == 0 && !allowEmpty) why = "empty path";
        else if (path.Contains('\\')) why = "backslash in path";
        else if (path.Contains('\0') || path.Contains(':')) why = "invalid character in path";
        else if (path.StartsWith('/') || Path.IsPathRooted(path)) why = "rooted path";
        else
        {
            var p = path.TrimEnd('/');
            if (p.Length == 0 && !allowEmpty) why = "empty path";
            else if (p.Length > 0)
                foreach (var segment in p.Split('/'))
                {
                    if (segment.Length == 0) { why = "empty segment in path"; break; }
                    if (segment is "." or "..") { why = "'" + segment + "' in path"; break; }
                }
            if (why == null) return p;
        }
        Log.Error($"Resources: rejected path '{path}': {why}.");
        return null;
    }

    /// <summary>The full file name for a checked path, or null. The result is always inside the root.</summary>
    private static string? Locate(string relative, IReadOnlyList<string> extensions)
    {
        var root = Root;
        foreach (var ext in extensions)
        {
            var found = FindFile(root, relative + ext);
            if (found != null) return found;
        }
        // The path may already carry its extension.
        var given = Path.GetExtension(relative);
        if (given.Length > 0 && extensions.Contains(given, StringComparer.OrdinalIgnoreCase))
            return FindFile(root, relative);
        return null;
    }

    private static string? FindFile(string root, string relative)
    {
        var exact = Inside(root, Path.Combine(root, relative));
        if (exact != null && File.Exists(exact)) return exact;
        var loose = FindIgnoringCase(root, relative, directory: false);
        return loose;
    }

    private static string? FindFolder(string relative)
    {
        var root = Root;
        if (relative.Length == 0) return Directory.Exists(root) ? root : null;
        var exact = Inside(root, Path.Combine(root, relative));
        if (exact != null && Directory.Exists(exact)) return exact;
        return FindIgnoringCase(root, relative, directory: true);
    }

    private static string? FindIgnoringCase(string root, string relative, bool directory)
    {
        if (!Directory.Exists(root)) return null;
        var current = root;
        var parts = relative.Split('/');
        for (var i = 0; i < parts.Length; i++)
        {
            var last = i == parts.Length - 1;
            string? next = null;
            try
            {
                var candidates = last && !directory ? Directory.EnumerateFiles(current) : Directory.EnumerateDirectories(current);
                foreach (var c in candidates)
                {
                    if (string.Equals(Path.GetFileName(c), parts[i], StringComparison.OrdinalIgnoreCase))
                    {
                        next = c;
                        break;
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            if (next == null) return null;
            current = next;
        }
        return Inside(root, current);
    }

    private static string? Inside(string root, string candidate)
    {
        var full = Path.GetFullPath(candidate);
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) || full == root ? full : null;
    }

    /// <summary>The full file name of a resource with one of the extensions, or null (and a log line).</summary>
    public static string? ResolveFile(string path, IReadOnlyList<string> extensions, string kind = "file")
    {
        var relative = CheckPath(path);
        if (relative == null) return null;
        var file = Locate(relative, extensions);
        if (file == null) Missing(kind, path);
        return file;
    }

    /// <summary>True when a resource of that kind exists (no log line when it does not).</summary>
    public static bool Exists(string path, IReadOnlyList<string> extensions)
    {
        var relative = CheckPath(path);
        return relative != null && Locate(relative, extensions) != null;
    }

    /// <summary>The full file name of a checked path with one of the extensions, or null (no log line).</summary>
    internal static string? Find(string checkedPath, IReadOnlyList<string> extensions) => Locate(checkedPath, extensions);

    /// <summary>
    /// The bytes of a located file, read afresh and not kept: its reader (the template library) keeps what it made
    /// of them, so a cached copy would never be read again. Null (and a log line) when unreadable.
    /// </summary>
    public static FileBytes? ReadFile(string file)
    {
        try
        {
            return FileBytes.Read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resources: cannot read '{file}': {e.Message}");
            return null;
        }
    }

    private static void Missing(string kind, string path) => Log.Warning($"Resources: no {kind} at '{path}'.");

    private static T? Cached<T>(string key, Func<T?> load) where T : class
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var hit)) return hit as T;
            if (Released.TryGetValue(key, out var weak))
            {
                Released.Remove(key);
                if (weak.TryGetTarget(out var alive))
                {
                    Cache[key] = alive;
                    return alive as T;
                }
            }
        }
        var value = load();
        if (value == null) return null;
        lock (Gate)
        {
            // Another thread (a template preload) may have stored it meanwhile: everybody gets the first one stored,
            // so an image is one texture however many threads asked for it.
            if (Cache.TryGetValue(key, out var first)) return first as T;
            Cache[key] = value;
        }
        return value;
    }

    // ---- text and JSON -------------------------------------------------------------------------------------------

    public static TextAsset? LoadText(string path)
    {
        var file = ResolveFile(path, TextExtensions, "text");
        if (file == null) return null;
        return Cached("text:" + file, () =>
        {
            var bytes = ReadBytes(file);
            return bytes == null ? null : new TextAsset(Path.GetFileNameWithoutExtension(file), bytes);
        });
    }

    /// <summary>A JSON resource read by <see cref="Json.Json"/> (a fresh copy each call); null when missing or malformed.</summary>
    public static object? LoadJson(string path)
    {
        var file = ResolveFile(path, [".json"], "JSON");
        if (file == null) return null;
        var asset = Cached("text:" + file, () =>
        {
            var bytes = ReadBytes(file);
            return bytes == null ? null : new TextAsset(Path.GetFileNameWithoutExtension(file), bytes);
        });
        if (asset == null) return null;
        if (Json.Json.TryDeserialize(asset.Text, out var value, out var error)) return value;
        Log.Error($"Resources: '{path}' is not valid JSON: {error}");
        return null;
    }

    public static Dictionary<string, object?>? LoadJsonObject(string path)
    {
        var value = LoadJson(path);
        if (value is Dictionary<string, object?> obj) return obj;
        if (value != null) Log.Error($"Resources: '{path}' is not a JSON object.");
        return null;
    }

    private static byte[]? ReadBytes(string file)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resources: cannot read '{file}': {e.Message}");
            return null;
        }
    }

    // ---- images --------------------------------------------------------------------------------------------------

    public static Texture? LoadTexture(string path)
    {
        var file = ResolveFile(path, ImageExtensions, "image");
        return file == null ? null : TextureAt(file);
    }

    private static Texture? TextureAt(string file) =>
        Cached("texture:" + file, () =>
        {
            var bytes = ReadBytes(file);
            return bytes == null ? null : Texture.FromEncoded(bytes, Path.GetFileNameWithoutExtension(file), file);
        });

    /// <summary>
    /// A sprite: "Images/Logo" is the whole image (or the first sprite when the image has a sheet file);
    /// "Images/Icons#star" is the sprite named "star" of that sheet.
    /// </summary>
    public static Sprite? LoadSprite(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var hash = path.IndexOf('#');
        var imagePath = hash < 0 ? path : path[..hash];
        var spriteName = hash < 0 ? null : path[(hash + 1)..];
        var sheet = LoadSpriteSheet(imagePath);
        if (sheet == null) return null;
        if (spriteName == null) return sheet.Count > 0 ? sheet[0] : null;
        var sprite = sheet.Get(spriteName);
        if (sprite == null) Missing("sprite", path);
        return sprite;
    }

    /// <summary>The sprites of an image: as its sheet file lists them, else one sprite over the whole image.</summary>
    public static SpriteSheet? LoadSpriteSheet(string path)
    {
        var file = ResolveFile(path, ImageExtensions, "image");
        return file == null ? null : SheetAt(file);
    }

    private static SpriteSheet? SheetAt(string file) =>
        Cached("sheet:" + file, () =>
        {
            var texture = TextureAt(file);
            if (texture == null) return null;
            var name = Path.GetFileNameWithoutExtension(file);
            var sideFile = Path.Combine(Path.GetDirectoryName(file)!, name + SheetSuffix);
            if (!File.Exists(sideFile)) return new SpriteSheet(name, texture, [new Sprite(texture, name)]);
            try
            {
                return SpriteSheetFile.Read(name, texture, File.ReadAllText(sideFile));
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"Resources: sprite sheet '{sideFile}': {e.Message}");
                return null;
            }
        });

    /// <summary>Every sprite of the images in a folder and its subfolders, by file path, each sheet in its order.</summary>
    public static Sprite[] LoadAllSprites(string folder)
    {
        var result = new List<Sprite>();
        foreach (var file in FilesUnder(folder, ImageExtensions))
        {
            var sheet = SheetAt(file);
            if (sheet != null) result.AddRange(sheet.Sprites);
        }
        return result.ToArray();
    }

    /// <summary>True when the resources have that folder (no log line when they do not).</summary>
    public static bool FolderExists(string folder) =>
        CheckPath(folder, allowEmpty: true) is { } relative && FindFolder(relative) != null;

    private static List<string> FilesUnder(string folder, IReadOnlyList<string> extensions)
    {
        var relative = CheckPath(folder, allowEmpty: true);
        if (relative == null) return [];
        var dir = FindFolder(relative);
        if (dir == null)
        {
            Missing("folder", folder);
            return [];
        }
        var files = new List<string>();
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
                if (extensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase) && Inside(Root, f) != null)
                    files.Add(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resources: cannot list '{folder}': {e.Message}");
        }
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    // ---- sound, video, fonts -------------------------------------------------------------------------------------

    public static AudioClip? LoadAudioClip(string path)
    {
        var file = ResolveFile(path, AudioExtensions, "audio clip");
        return file == null ? null : ClipAt(file);
    }

    private static AudioClip ClipAt(string file) =>
        Cached("audio:" + file, () => new AudioClip(Path.GetFileNameWithoutExtension(file), file))!;

    /// <summary>Every sound file in a folder and its subfolders, ordered by path.</summary>
    public static AudioClip[] LoadAllAudioClips(string folder) =>
        FilesUnder(folder, AudioExtensions).Select(ClipAt).ToArray();

    public static VideoClip? LoadVideo(string path)
    {
        var file = ResolveFile(path, VideoExtensions, "video");
        return file == null ? null : Cached("video:" + file, () => new VideoClip(Path.GetFileNameWithoutExtension(file), file));
    }

    /// <summary>The full file name of a font resource (".ttf", ".otf"), or null.</summary>
    public static string? FontPath(string path) => ResolveFile(path, FontExtensions, "font");

    // ---- asset types of other modules ------------------------------------------------------------------------------

    /// <summary>
    /// Registers the loader of an asset type that another module reads (templates), for <see cref="Load{T}"/>.
    /// The type registers it in its static constructor, which <see cref="Load{T}"/> runs before looking.
    /// </summary>
    public static void RegisterLoader<T>(Func<string, T?> load) where T : class
    {
        lock (Gate) Loaders[typeof(T)] = load;
    }

    private static object? LoadRegistered([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicConstructors)] Type type, string path)
    {
        RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        Func<string, object?>? load;
        lock (Gate) Loaders.TryGetValue(type, out load);
        if (load == null) throw new NotSupportedException($"Resources cannot load {type.Name}");
        return load(path);
    }

    // ---- generic ----------------------------------------------------------------------------------------------------

    /// <summary>Loads by asset type: TextAsset, Texture, Sprite, SpriteSheet, AudioClip, VideoClip, or a registered one.</summary>
    public static T? Load<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicConstructors)] T>(string path) where T : class
    {
        object? value = typeof(T) switch
        {
            var t when t == typeof(TextAsset) => LoadText(path),
            var t when t == typeof(Texture) => LoadTexture(path),
            var t when t == typeof(Sprite) => LoadSprite(path),
            var t when t == typeof(SpriteSheet) => LoadSpriteSheet(path),
            var t when t == typeof(AudioClip) => LoadAudioClip(path),
            var t when t == typeof(VideoClip) => LoadVideo(path),
            var t => LoadRegistered(t, path),
        };
        return value as T;
    }

    /// <summary>
    /// The resource paths (without extension, '/' between folders) of the files with that extension in a folder and
    /// its subfolders, by file path; a missing or rejected folder gives none and a log line.
    /// </summary>
    public static string[] PathsUnder(string folder, string extension) =>
        FilesUnder(folder, [extension])
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(Root, f), null).Replace(Path.DirectorySeparatorChar, '/'))
            .ToArray();

    /// <summary>Every asset of the type in a folder and its subfolders: Sprite, AudioClip, TextAsset, Texture, VideoClip.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        IEnumerable<object?> items = typeof(T) switch
        {
            var t when t == typeof(Sprite) => LoadAllSprites(folder),
            var t when t == typeof(AudioClip) => LoadAllAudioClips(folder),
            var t when t == typeof(Texture) => FilesUnder(folder, ImageExtensions).Select(TextureAt),
            var t when t == typeof(VideoClip) => FilesUnder(folder, VideoExtensions)
                .Select(f => Cached("video:" + f, () => new VideoClip(Path.GetFileNameWithoutExtension(f), f))),
            var t when t == typeof(TextAsset) => FilesUnder(folder, TextExtensions)
                .Select(f => Cached("text:" + f, () => ReadBytes(f) is { } b ? new TextAsset(Path.GetFileNameWithoutExtension(f), b) : null)),
            _ => throw new NotSupportedException($"Resources cannot load all {typeof(T).Name}"),
        };
        return items.OfType<T>().ToArray();
    }
}
