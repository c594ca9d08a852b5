using Platform.Runtime;

namespace Platform.Templates;

/// <summary>
/// The scene table in the resources (Scenes/scenes.json: {"scenes": [{"name", "index", "template"}]}) and the
/// builder that makes a scene's objects from its template when the scene loads.
/// </summary>
public static class SceneTable
{
    public const string DefaultPath = "Scenes/scenes";

    /// <summary>Reads the table; null, with the reason logged, when it is missing or broken.</summary>
    public static List<SceneEntry>? Read(string path = DefaultPath)
    {
        var doc = Resources.Resources.LoadJsonObject(path);
        if (doc == null) return null;
        var file = path + ".json";
        try
        {
            if (doc.GetValueOrDefault("scenes") is not List<object?> list) throw new TemplateException($"{file}: expected \"scenes\": [...]");
            var entries = new List<SceneEntry>();
            for (var i = 0; i < list.Count; i++)
            {
                var where = $"{file}: scenes[{i}]";
                if (list[i] is not Dictionary<string, object?> row) throw new TemplateException($"{where} must be an object");
                var name = row.GetValueOrDefault("name") as string;
                if (string.IsNullOrWhiteSpace(name)) throw new TemplateException($"{where}, member 'name': expected a scene name");
                if (row.GetValueOrDefault("index") is not double d || d != Math.Floor(d) || d < 0 || d > int.MaxValue)
                    throw new TemplateException($"{where}, member 'index': expected a build index (0 or more)");
                var template = row.GetValueOrDefault("template");
                if (template != null && template is not string)
                    throw new TemplateException($"{where}, member 'template': expected a resource path");
                if (entries.Any(e => e.Name == name)) throw new TemplateException($"{where}: scene name '{name}' is used twice");
                if (entries.Any(e => e.BuildIndex == (int)d)) throw new TemplateException($"{where}: build index {d} is used twice");
                entries.Add(new SceneEntry(name, (int)d, (string?)template));
            }
            return entries;
        }
        catch (TemplateException e)
        {
            Log.Error("Scene table: " + e.Message);
            return null;
        }
    }

    /// <summary>Reads the table into the scene manager and installs the template builder; false when the table is unusable.</summary>
    public static bool Install(string path = DefaultPath)
    {
        var entries = Read(path);
        if (entries == null) return false;
        Install(entries);
        return true;
    }

    /// <summary>Puts a table read by <see cref="Read"/> into the scene manager and installs the template builder.</summary>
    public static void Install(IReadOnlyList<SceneEntry> entries)
    {
        SceneManager.SetTable(entries);
        SceneManager.Builder = Build;
    }

    /// <summary>Builds a scene from its template (the roots of a scene file, or one object).</summary>
    public static void Build(SceneEntry entry, Scene scene)
    {
        if (string.IsNullOrEmpty(entry.Template)) return;
        // The first scene's template may still be loading on a worker (see Preload).
        TemplateLibrary.WaitForPreloads();
        var template = TemplateLibrary.Load(entry.Template);
        if (template == null)
        {
            Log.Error($"Scene '{entry.Name}': its template '{entry.Template}' could not be loaded.");
            return;
        }
        try
        {
            TemplateLibrary.InstantiateRoots(template);
        }
        catch (TemplateException e)
        {
            Log.Error($"Scene '{entry.Name}': " + e.Message);
        }
    }
}
