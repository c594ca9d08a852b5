using System.Globalization;
using Vantro.Service;

/// <summary>
/// The game data file "Data/vsk_data": the colour palettes ("C"), item packages ("D") and grid sizes ("F") that
/// round descriptions index. One instance for the run; every game start reads the file again and replaces the lists.
/// </summary>
public class VSKDataManager
{
    public delegate void GenericResponseDelegate(bool successful, string message);

    public const string FILE_NAME = "vsk_data";

    private static VSKDataManager? _instance;

    public List<List<Color>> colorPalettes = new();
    public List<List<string>> themeAssetPackages = new();
    public List<List<int>> gridSizes = new();

    static VSKDataManager() => Engine.Resetting += () => _instance = null;

    public static VSKDataManager Instance() => _instance ??= new VSKDataManager();

    /// <summary>Reads and stores the file; answers once with (successful, message).</summary>
    public void LoadVSKData(GenericResponseDelegate callback)
    {
        Data.Instance.LoadJSON(FILE_NAME, (success, parsed) =>
        {
            if (!success || parsed == null)
            {
                callback(false, "Failed to load data.");
                return;
            }
            StoreVSKData(parsed);
            callback(true, "Successfully loaded data.");
        });
    }

    /// <summary>Fills the lists; a missing or empty category is logged and leaves it and the ones after it empty.</summary>
    public void StoreVSKData(Dictionary<string, object?> parsedDictionary)
    {
        colorPalettes = new List<List<Color>>();
        themeAssetPackages = new List<List<string>>();
        gridSizes = new List<List<int>>();
        if (Entries(parsedDictionary, "C") is not { } palettes) return;
        foreach (var items in palettes) colorPalettes.Add(items.Select(ConvertHexToColor).ToList());
        if (Entries(parsedDictionary, "D") is not { } packages) return;
        foreach (var items in packages) themeAssetPackages.Add(items.ToList());
        if (Entries(parsedDictionary, "F") is not { } grids) return;
        foreach (var items in grids) gridSizes.Add(items.Select(GridNumber).ToList());
    }

    /// <summary>The "data" texts of a category split into items, or null (logged) when it is missing or empty.</summary>
    private static List<string[]>? Entries(Dictionary<string, object?> file, string category)
    {
        if (file.GetValueOrDefault(category) is not List<object?> { Count: > 0 } list)
        {
            Log.Info("No category " + category + ".");
            return null;
        }
        var result = new List<string[]>();
        foreach (var entry in list)
        {
            var text = entry is Dictionary<string, object?> obj ? Utility.GetString(obj, "data") : "";
            result.Add(ListSplit(text ?? "", [";"]));
        }
        return result;
    }

    private static int GridNumber(string item)
    {
        if (item == "undefined") return -1;
        if (int.TryParse(item, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        Log.Warning($"vsk_data: the grid number '{item}' is not a whole number.");
        return -1;
    }

    /// <summary>The pieces of <paramref name="source"/> at any of the delimiters, empty pieces included.</summary>
    public static string[] ListSplit(string source, string[] delimiters) => source.Split(delimiters, StringSplitOptions.None);

    /// <summary>RRGGBB or RRGGBBAA (with "0x" or "#" allowed) to a colour; "undefined" or "" is transparent black.</summary>
    public static Color ConvertHexToColor(string hex)
    {
        if (hex == "undefined" || hex.Length == 0) return Color.Clear;
        return Colorize.hexToColor(hex);
    }
}
