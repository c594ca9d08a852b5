namespace Platform.Runtime;

/// <summary>
/// Scenes by name or build index from the scene table. A load takes effect after the current frame: the old
/// scene's objects are destroyed (kept objects stay), its delayed calls and tasks end with them, the new scene is
/// built from its template, and the active-scene-changed notice is raised.
/// </summary>
public static class SceneManager
{
    private static readonly List<SceneEntry> Table = new();
    private static Scene _active = new("", -1);
    private static Scene _kept = new("KeepAcrossLoads", -1);
    private static SceneEntry? _pending;
    private static readonly List<Scene> Loaded = [_active, _kept];

    /// <summary>Builds a scene's content from its entry (installed by the template system).</summary>
    public static Action<SceneEntry, Scene>? Builder { get; set; }

    /// <summary>Raised after a load with the previous and the new active scene.</summary>
    public static event Action<Scene, Scene>? ActiveSceneChanged;

    public static Scene ActiveScene => _active;

    public static Scene KeptScene => _kept;

    /// <summary>The active scene, then the kept-objects scene.</summary>
    public static ListView<Scene> LoadedScenes => new(Loaded);

    public static IReadOnlyList<SceneEntry> Entries => Table;

    public static bool LoadPending => _pending != null;

    /// <summary>Replaces the scene table.</summary>
    public static void SetTable(IEnumerable<SceneEntry> entries)
    {
        Table.Clear();
        Table.AddRange(entries);
    }

    public static SceneEntry? EntryByName(string name) => Table.Find(e => e.Name == name);

    public static SceneEntry? EntryByIndex(int index) => Table.Find(e => e.BuildIndex == index);

    /// <summary>Loads a scene by name after the current frame; false (and a log line) for an unknown name.</summary>
    public static bool LoadScene(string name)
    {
        var entry = EntryByName(name);
        if (entry == null)
        {
            Log.Error($"Scene '{name}' is not in the scene table.");
            return false;
        }
        _pending = entry;
        return true;
    }

    /// <summary>Loads a scene by build index after the current frame; false (and a log line) for an unknown index.</summary>
    public static bool LoadScene(int buildIndex)
    {
        var entry = buildIndex < 0 ? null : EntryByIndex(buildIndex);
        if (entry == null)
        {
            Log.Error($"Scene with build index {buildIndex} is not in the scene table.");
            return false;
        }
        _pending = entry;
        return true;
    }

    /// <summary>Moves an object's root into the kept scene, which scene loads leave alone.</summary>
    public static void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == _kept) return;
        root.Scene.RemoveRoot(root);
        Transform.SetSceneRecursive(root, _kept);
        _kept.AddRoot(root);
    }

    /// <summary>Applies a pending load; the frame loop calls this at the end of a frame.</summary>
    internal static void ApplyPendingLoad()
    {
        var entry = _pending;
        if (entry == null) return;
        _pending = null;
        LoadNow(entry);
    }

    /// <summary>Loads a scene at once (the host's first scene; tests).</summary>
    public static void LoadNow(SceneEntry entry)
    {
        var old = _active;
        // Objects made by the old scene's disable and destroy hooks land in the old scene too: they go with it.
        for (var pass = 0; pass < 16 && old.RootObjects.Count > 0; pass++)
            foreach (var root in old.RootObjectsSnapshot()) Lifecycle.DestroyNow(root);
        old.IsLoaded = false;
        Scheduler.CancelScene(old);
        TaskRunner.StopScene(old);

        var scene = new Scene(entry.Name, entry.BuildIndex);
        _active = scene;
        Loaded[0] = scene;
        Log.Info($"Scene '{entry.Name}' ({entry.BuildIndex}) loading.");
        if (Builder != null)
        {
            using (Lifecycle.Suspend())
            {
                try
                {
                    Builder(entry, scene);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"Scene '{entry.Name}' failed to build");
                }
            }
        }
        Log.Info($"Scene '{entry.Name}' loaded.");
        try
        {
            ActiveSceneChanged?.Invoke(old, scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Active-scene-changed handler failed");
        }
    }

    internal static void Reset()
    {
        Table.Clear();
        _active = new Scene("", -1);
        _kept = new Scene("KeepAcrossLoads", -1);
        Loaded[0] = _active;
        Loaded[1] = _kept;
        _pending = null;
        ActiveSceneChanged = null;
        Builder = null;
    }
}
