using System.Globalization;
using Platform.Runtime;

namespace Platform.Storage;

/// <summary>
/// The app's key-value store: strings, ints and floats under string keys, kept in one JSON file in the data folder
/// (prefs.json). Writes are atomic (temp file and rename); a corrupt file is logged, kept aside and the store starts
/// empty. Changes are flushed by <see cref="Save"/>, at the end of every frame in which something changed, and at exit.
/// </summary>
public static class PlayerPrefs
{
    private enum Kind { String, Int, Float }

    private readonly record struct Entry(Kind Kind, string? S, int I, float F);

    private static readonly object Gate = new();
    private static Dictionary<string, Entry>? _entries;
    private static string? _loadedFrom;
    private static bool _dirty;

    static PlayerPrefs()
    {
        Engine.AddHook(FramePhase.EndFrame, () =>
        {
            if (IsDirty) SaveQuietly();
        });
        Engine.AddHook(FramePhase.Exit, SaveQuietly);
    }

    private static Dictionary<string, Entry> Entries
    {
        get
        {
            var path = DataPaths.Preferences;
            if (_entries == null || _loadedFrom != path)
            {
                _entries = Load(path);
                _loadedFrom = path;
                _dirty = false;
            }
            return _entries;
        }
    }

    public static bool IsDirty
    {
        get { lock (Gate) return _dirty; }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
        {
            return Entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.S ?? defaultValue : defaultValue;
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
        {
            return Entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.I : defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate)
        {
            return Entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.F : defaultValue;
        }
    }

    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, value ?? "", 0, 0));

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, null, value, 0));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, null, 0, value));

    public static bool HasKey(string key)
    {
        lock (Gate) return Entries.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        lock (Gate)
        {
            if (Entries.Remove(key)) _dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            Entries.Clear();
            _dirty = true;
        }
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            // Setting the value a key already has changes nothing to write.
            if (Entries.TryGetValue(key, out var stored) && stored == entry) return;
            Entries[key] = entry;
            _dirty = true;
        }
    }

    /// <summary>Writes the store to disk now, when anything changed since the last write.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            if (!_dirty || _entries == null || _loadedFrom == null) return;
            var doc = new Dictionary<string, object?>();
            foreach (var (key, e) in _entries)
            {
                doc[key] = e.Kind switch
                {
                    Kind.String => new Dictionary<string, object?> { ["s"] = e.S },
                    Kind.Int => new Dictionary<string, object?> { ["i"] = (double)e.I },
                    _ => new Dictionary<string, object?> { ["f"] = e.F },
                };
            }
            AtomicFile.WriteAllText(_loadedFrom, Json.Json.Serialize(doc, indented: true));
            _dirty = false;
        }
    }

    /// <summary>Saves for the frame loop: a disk that refuses the write is logged, not thrown into the frame.</summary>
    private static void SaveQuietly()
    {
        try
        {
            Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences could not be saved: " + e.Message);
        }
    }

    /// <summary>Forgets the in-memory copy (tests; a new data folder). Unsaved changes are dropped.</summary>
    public static void ResetForTests()
    {
        lock (Gate)
        {
            _entries = null;
            _loadedFrom = null;
            _dirty = false;
        }
    }

    private static Dictionary<string, Entry> Load(string path)
    {
        var result = new Dictionary<string, Entry>();
        if (!File.Exists(path)) return result;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: unable to read {path}: {e.Message}");
            return result;
        }
        if (Json.Json.Deserialize(text) is not Dictionary<string, object?> doc)
        {
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences: {path} could not be kept aside: {e.Message}");
            }
            Log.Error($"Preferences: {path} is corrupt; kept aside as {aside}, starting empty.");
            return result;
        }
        foreach (var (key, value) in doc)
        {
            if (value is not Dictionary<string, object?> cell) continue;
            if (cell.TryGetValue("s", out var s) && s is string str) result[key] = new Entry(Kind.String, str, 0, 0);
            else if (cell.TryGetValue("i", out var i) && i is double di) result[key] = new Entry(Kind.Int, null, (int)di, 0);
            else if (cell.TryGetValue("f", out var f) && f is double df) result[key] = new Entry(Kind.Float, null, 0, (float)df);
        }
        return result;
    }
}
