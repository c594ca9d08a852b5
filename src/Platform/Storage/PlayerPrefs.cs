using System.Globalization;
using Platform.Runtime;

namespace Platform.Storage;

/// <summary>
/// The app's key-value store: strings, ints and floats under string keys, kept in one JSON file in the data folder
/// (prefs.json). Writes are atomic (temp file and rename); a corrupt file is logged, kept aside and the store starts
/// empty. Changes are flushed by <see cref="Save"/>, at the end of every frame in which something changed, and at exit.
/// The end of a frame takes a copy of the store and a worker writes it, so a large store never holds a frame up; the
/// writes go one at a time, and a copy never replaces a newer one on disk.
/// </summary>
public static class PlayerPrefs
{
    private enum Kind { String, Int, Float }

    private readonly record struct Entry(Kind Kind, string? S, int I, float F);

    /// <summary>A copy of the store taken for writing: the n-th copy taken, and where it goes.</summary>
    private sealed record Copy(long Number, string Path, Dictionary<string, Entry> Entries);

    private static readonly object Gate = new();
    // Held while the file is written.
    private static readonly object WriteGate = new();
    private static Dictionary<string, Entry>? _entries;
    private static string? _loadedFrom;
    private static bool _dirty;
    // Copies taken (under Gate), the number of the newest one on disk (under WriteGate), and the end-of-frame writes
    // still queued or running.
    private static long _taken;
    private static long _written;
    private static int _writing;

    static PlayerPrefs()
    {
        Engine.AddHook(FramePhase.EndFrame, () =>
        {
            if (IsDirty) SaveAside();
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

    /// <summary>
    /// Writes the store to disk now, when anything changed since the last write or an end-of-frame write is not on
    /// disk yet: when it returns, the file holds everything set before the call.
    /// </summary>
    public static void Save()
    {
        Copy? copy;
        lock (Gate) copy = Take(Volatile.Read(ref _written) < _taken);
        if (copy != null) Write(copy);
    }

    /// <summary>Saves at exit.</summary>
    private static void SaveQuietly() => Quietly(Save);

    /// <summary>Runs a write for the frame loop or the exit: a disk that refuses it is logged, not thrown.</summary>
    private static void Quietly(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences could not be saved: " + e.Message);
        }
    }

    /// <summary>Saves at the end of a frame: the copy is taken here and written by a worker.</summary>
    private static void SaveAside()
    {
        Copy? copy;
        lock (Gate) copy = Take(false);
        if (copy == null) return;
        Interlocked.Increment(ref _writing);
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try
            {
                Quietly(() => Write(copy));
            }
            finally
            {
                Interlocked.Decrement(ref _writing);
            }
        }, null);
    }

    /// <summary>A copy of the store to write (under <see cref="Gate"/>), when it changed or when asked to; else null.</summary>
    private static Copy? Take(bool evenIfClean)
    {
        if (!(_dirty || evenIfClean) || _entries == null || _loadedFrom == null) return null;
        _dirty = false;
        return new Copy(++_taken, _loadedFrom, new Dictionary<string, Entry>(_entries));
    }

    /// <summary>Writes a copy, unless a newer one is on disk already. A write that fails leaves the store to write again.</summary>
    private static void Write(Copy copy)
    {
        lock (WriteGate)
        {
            if (copy.Number <= _written) return;
            var doc = new Dictionary<string, object?>();
            foreach (var (key, e) in copy.Entries)
            {
                doc[key] = e.Kind switch
                {
                    Kind.String => new Dictionary<string, object?> { ["s"] = e.S },
                    Kind.Int => new Dictionary<string, object?> { ["i"] = (double)e.I },
                    _ => new Dictionary<string, object?> { ["f"] = e.F },
                };
            }
            try
            {
                AtomicFile.WriteAllText(copy.Path, Json.Json.Serialize(doc, indented: true));
            }
            catch
            {
                lock (Gate) _dirty = true;
                throw;
            }
            Volatile.Write(ref _written, copy.Number);
        }
    }

    /// <summary>
    /// Forgets the in-memory copy (tests; a new data folder) once the end-of-frame writes under way are on disk.
    /// Unsaved changes are dropped.
    /// </summary>
    public static void ResetForTests()
    {
        SpinWait.SpinUntil(() => Volatile.Read(ref _writing) == 0);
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
            var aside = path + ".corrupt-" + WallClock.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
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
