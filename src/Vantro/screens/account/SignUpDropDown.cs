using System.Globalization;
using Vantro.Service;
using JsonCodec = Platform.Json.Json;

namespace Vantro.Controller.Main;

/// <summary>
/// A drop-down of the account forms (day, month, year, country): its options come from a JSON list under "Data/"
/// or are made by the kind itself; a caption shows while nothing is chosen. The forms read it only through
/// <see cref="GetText"/> and <see cref="SetCode"/>.
/// </summary>
public class SignUpDropDown : Element
{
    public delegate void ResponseDelegate(bool successful, List<object?>? list);

    public Dropdown? dropDown;
    public List<object?>? list;
    public string key = "";
    public string value = "";
    public string defaultText = "";
    public string fileName = "";

    public override void Initialize()
    {
        initialized = true;
        dropDown = GetComponent<Dropdown>();
        if (fileName.Length == 0) return;
        LoadJSON((ok, loaded) =>
        {
            if (!ok) return;
            list = loaded;
            SetOptions();
        });
    }

    public void LoadJSON(ResponseDelegate callback)
    {
        var parsed = JsonCodec.TryDeserialize(ResourceText.Load("Data/" + fileName), out var result, out _) ? result : null;
        if (parsed == null)
        {
            Log.Warning("SignUpDropDown: Failed to load JSON file.");
            callback(false, new List<object?>());
            return;
        }
        if (parsed is not List<object?> entries)
        {
            Log.Warning("SignUpDropDown: Failed to parse list for JSON file.");
            callback(false, null);
            return;
        }
        callback(true, entries);
    }

    public void SetOptions() =>
        AddOptions((list ?? []).Select(entry => Member(entry, key)).ToList());

    public void AddOptions(List<string> texts)
    {
        ClearOptions();
        dropDown?.AddOptions(texts);
        AddDefaultOption();
    }

    public void ClearOptions() => dropDown?.ClearOptions();

    /// <summary>The caption shows until an option is chosen.</summary>
    public void AddDefaultOption()
    {
        if (dropDown == null) return;
        if (dropDown.Placeholder?.SceneObject.GetComponent<Text>() is { } caption) caption.Value = defaultText;
        dropDown.SetValueWithoutNotify(-1);
    }

    /// <summary>The value of the chosen option; empty while the caption shows.</summary>
    public string GetText()
    {
        if (!initialized) Initialize();
        if (dropDown == null || dropDown.Value < 0 || dropDown.Value >= dropDown.Options.Count) return "";
        var shown = dropDown.Options[dropDown.Value].Text;
        if (list == null) return shown;
        var entry = list.FirstOrDefault(e => Member(e, "name") == shown);
        return entry == null ? "" : Member(entry, value);
    }

    /// <summary>Chooses the option whose value is the code; no match changes nothing.</summary>
    public void SetCode(string code)
    {
        if (!initialized) Initialize();
        if (dropDown == null) return;
        var index = list != null
            ? list.FindIndex(e => Member(e, value) == code)
            : dropDown.Options.FindIndex(o => o.Text == code);
        if (index >= 0) dropDown.Value = index;
    }

    /// <summary>The text of an entry's member; empty when the member is missing or null.</summary>
    private static string Member(object? entry, string name) =>
        (entry as Dictionary<string, object?>)?.GetValueOrDefault(name) switch
        {
            null => "",
            string s => s,
            double d => d.ToString(CultureInfo.InvariantCulture),
            var other => JsonCodec.Serialize(other),
        };
}
