using System.Globalization;

/// <summary>
/// One round's description (a question's text such as "A6;B3;C0;D2;E20;F1"), resolved against the game data file.
/// A description lacking one of "A" to "F", or pointing outside the file's lists, leaves <see cref="Error"/> set:
/// such a round cannot be built. Numbers are read in the invariant culture.
/// </summary>
public class RoundDefinition
{
    public int UniqueItems;
    public int SequenceLength;
    public List<Color>? ColourPalette;
    public List<string>? AssetPackage;
    public int Speed;
    public List<int>? GridSize;
    public float AltSpeed;

    /// <summary>Why the round cannot be built, or null when it can.</summary>
    public string? Error;

    public RoundDefinition(string? roundDescription, VSKDataManager descriptions)
    {
        var values = new Dictionary<char, string>();
        foreach (var item in VSKDataManager.ListSplit(roundDescription ?? "", [";"]))
        {
            var trimmed = item.Trim();
            if (trimmed.Length == 0) continue;
            values[trimmed[0]] = trimmed[1..];
        }
        var missing = "ABCDEF".Where(k => !values.ContainsKey(k)).ToArray();
        if (missing.Length > 0)
        {
            Error = "missing " + string.Join(", ", missing);
            return;
        }
        if (!Whole(values, 'A', out UniqueItems) || !Whole(values, 'B', out SequenceLength) ||
            !Whole(values, 'E', out Speed) || !Whole(values, 'C', out var c) || !Whole(values, 'D', out var d) ||
            !Whole(values, 'F', out var f))
            return;
        ColourPalette = At(descriptions.colorPalettes, c, 'C');
        AssetPackage = At(descriptions.themeAssetPackages, d, 'D');
        GridSize = At(descriptions.gridSizes, f, 'F');
        if (values.TryGetValue('G', out var g))
        {
            if (float.TryParse(g, NumberStyles.Float, CultureInfo.InvariantCulture, out var alt) && float.IsFinite(alt))
                AltSpeed = alt;
            else Log.Warning($"Round description '{roundDescription}': G{g} is not a number; 0 is used.");
        }
    }

    private bool Whole(Dictionary<char, string> values, char key, out int number)
    {
        if (int.TryParse(values[key], NumberStyles.Integer, CultureInfo.InvariantCulture, out number)) return true;
        Error = $"{key}{values[key]} is not a whole number";
        return false;
    }

    private List<T>? At<T>(List<List<T>> list, int index, char key)
    {
        if (index >= 0 && index < list.Count) return list[index];
        Error ??= $"{key}{index} is outside the {list.Count} entries of the game data";
        return null;
    }

    public override string ToString()
    {
        var text = "UniqueItems " + UniqueItems + "\nSequenceLength " + SequenceLength + "\n";
        if (ColourPalette != null) text += "ColourPalette " + ColourPalette.Count + "\n";
        if (AssetPackage != null) text += "AssetPackage " + AssetPackage.Count + "\n";
        text += "Speed " + Speed + "\n";
        if (GridSize is { Count: >= 2 }) text += "GridSize " + GridSize[0] + "x" + GridSize[1] + "\n";
        return text;
    }
}
