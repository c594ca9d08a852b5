using System.Collections;
using Platform.Storage;

namespace Vantro.Service;

/// <summary>
/// The text table: one table per language, loaded from "Data/languages" when the component wakes, with the chosen
/// language kept in the preference store under "localisation". A key without a text in the current language shows
/// as the key itself; there is no fallback to English.
/// </summary>
public class Localisation : Component
{
    public delegate void LocalisationUpdateEventHandler();

    public const string _ENGLISH = "english";
    public const string _CHINESE = "chinese";
    public const string _ITALIAN = "italian";
    public const string _GERMAN = "german";
    public const string _INDONESIAN = "indonesian";
    public const string _FRENCH = "french";

    private const string PrefsKey = "localisation";
    private static readonly string[] Languages = [_ENGLISH, _CHINESE, _ITALIAN, _GERMAN, _INDONESIAN, _FRENCH];

    private static Localisation? _me;
    private static Task<Table>? _preloaded;

    /// <summary>
    /// The six tables as <see cref="InitialiseData"/> builds them from the text resource: whether it could be read,
    /// whether it parsed, and whether every group was added (the build stops at the first that
    /// is not a list, and at an object without groups).
    /// </summary>
    private sealed record Table(bool Read, bool Parsed, bool Complete, Dictionary<string, Dictionary<string, string>> Texts);

    private bool initialised;
    private readonly Dictionary<string, Dictionary<string, string>> texts = new();
    private string language = "";

    /// <summary>Raised after every successful language switch.</summary>
    public event LocalisationUpdateEventHandler? EventLocalisationUpdate;

    static Localisation()
    {
        Engine.Resetting += () => _me = null;
    }

    public static Localisation? Instance
    {
        get
        {
            if (!_me.Exists()) _me = SceneObject.FindComponent<Localisation>(includeInactive: true);
            return _me;
        }
    }

    /// <summary>True once the table was built.</summary>
    public bool IsInitialised => initialised;

    protected override void Awake()
    {
        var me = Instance ?? this;
        me.InitialiseData();
        if (!me.initialised) return;
        if (PlayerPrefs.HasKey(PrefsKey)) me.SwitchLanguage(PlayerPrefs.GetString(PrefsKey));
        else me.FindSystemLanguage();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_me, this)) _me = null;
    }

    public string GetText(string key)
    {
        if (!texts.TryGetValue(language, out var table)) return key;
        if (!table.TryGetValue(key, out var text) || text.Length == 0) return key;
        return text.Replace("\\n", "\n", StringComparison.Ordinal);
    }

    /// <summary>The text of the key in the current language; "" when it has none.</summary>
    public string ExtractText(string key)
    {
        if (!texts.TryGetValue(language, out var table)) return "";
        return table.TryGetValue(key, out var text) ? text : "";
    }

    public bool SwitchLanguage(string name)
    {
        if (name == null || !texts.ContainsKey(name)) return false;
        language = name;
        PlayerPrefs.SetString(PrefsKey, name);
        PlayerPrefs.Save();
        EventLocalisationUpdate?.Invoke();
        return true;
    }

    public string GetLanguage() => language;

    public bool CheckLanguageExists(string name) => name != null && texts.ContainsKey(name);

    public bool HasText(string key) => texts.TryGetValue(language, out var table) && table.ContainsKey(key);

    public void CycleLanguages() => SwitchLanguage(language == _ENGLISH ? _CHINESE : _ENGLISH);

    /// <summary>
    /// Starts reading, parsing and building the text table on a worker (at start, while the window opens); the next
    /// <see cref="InitialiseData"/> takes those tables instead of building them itself. Every later one reads afresh.
    /// </summary>
    public static void PreloadTable() => _preloaded = Task.Run(ReadTable);

    private static Table ReadTable()
    {
        var parsed = ResourceText.LoadJson("Data/languages", out var text);
        var tables = new Dictionary<string, Dictionary<string, string>>();
        foreach (var name in Languages) tables[name] = new Dictionary<string, string>();
        if (parsed == null) return new Table(text, false, false, tables);
        if (parsed is Dictionary<string, object?> groups)
        {
            if (groups.Count == 0) return new Table(text, true, false, tables);
            foreach (var (_, group) in groups)
                if (group is not IList entries || !AddEntries(tables, entries)) return new Table(text, true, false, tables);
        }
        return new Table(text, true, true, tables);
    }

    /// <summary>Builds the six tables from "Data/languages".</summary>
    public void InitialiseData()
    {
#pragma warning disable RS0030 // the texts are built now, in this call: a preload still building is waited for
        var table = Interlocked.Exchange(ref _preloaded, null)?.Result ?? ReadTable();
#pragma warning restore RS0030
        texts.Clear();
        foreach (var (name, entries) in table.Texts) texts[name] = entries;
        if (!table.Parsed)
        {
            if (!table.Read) Log.Warning("Unable to load the text table.");
            else Log.Warning("Unable to parse the text table.");
            return;
        }
        if (!table.Complete) return;
        var stored = PlayerPrefs.GetString(PrefsKey, "");
        language = Array.IndexOf(Languages, stored) >= 0 ? stored : _ENGLISH;
        initialised = true;
    }

    /// <summary>Adds one group of entries; false when an entry is neither an object nor null.</summary>
    public bool AddDataFromParsedList(IList entries) => AddEntries(texts, entries);

    private static bool AddEntries(Dictionary<string, Dictionary<string, string>> texts, IList entries)
    {
        var english = texts[_ENGLISH];
        foreach (var item in entries)
        {
            if (item != null && item is not IDictionary<string, object?>) return false;
            var entry = item as IDictionary<string, object?>;
            var id = Utility.GetString(entry, "id");
            if (english.ContainsKey(id))
            {
                Utility.Print("Key duplicate: " + id + "\n\n");
                continue;
            }
            english[id] = Utility.GetString(entry, _ENGLISH);
            for (var i = 1; i < Languages.Length; i++)
            {
                var t = Utility.GetString(entry, Languages[i]);
                if (t.Length > 0) texts[Languages[i]][id] = t;
            }
        }
        return true;
    }

    /// <summary>Switches to the device language, or English for any language outside the six.</summary>
    public void FindSystemLanguage()
    {
        var name = DeviceSettings.SystemLanguage() switch
        {
            "English" => _ENGLISH,
            "Chinese" => _CHINESE,
            "French" => _FRENCH,
            "German" => _GERMAN,
            "Indonesian" => _INDONESIAN,
            "Italian" => _ITALIAN,
            _ => _ENGLISH,
        };
        SwitchLanguage(name);
    }

    public void PrintTextTable()
    {
        if (!texts.TryGetValue(language, out var table)) return;
        var dump = string.Join("\n", table.Select(kv => kv.Key + " = " + kv.Value));
        Utility.Print("[LocalisationService] Text dump for: " + language + "\nClick to view.\n\n" + dump);
    }

    public void Print(string message, bool isError = false) => Utility.Print("[LOCALE]\n" + message, isError);
}
