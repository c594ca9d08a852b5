using System.Text.Json;
using SkiaSharp;

namespace ArtGen;

/// <summary>
/// The colours of the interface art: the tenant's own from Data/config.json (the brand colours, the footer, the
/// lines, the ink of the text) and the accents it shares with the game palettes and the two brands.
/// </summary>
internal sealed class Palette
{
    private readonly Dictionary<string, SKColor> config;

    private Palette(Dictionary<string, SKColor> config) => this.config = config;

    public static Palette Load(string configFile)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(configFile));
        var colours = new Dictionary<string, SKColor>();
        foreach (var property in document.RootElement.EnumerateObject())
            if (property.Value.ValueKind == JsonValueKind.String && property.Value.GetString() is { } text && text.StartsWith('#'))
                colours[property.Name] = Colours.Parse(text);
        return new Palette(colours);
    }

    /// <summary>A colour of config.json by its key; a missing key is a broken config, not a fallback.</summary>
    public SKColor this[string key] =>
        config.TryGetValue(key, out var colour) || Accents.TryGetValue(key, out colour)
            ? colour
            : throw new InvalidDataException($"config.json has no colour \"{key}\"");

    public SKColor Primary => this["colorPrimary"];
    public SKColor Secondary => this["colorSecondary"];
    public SKColor Settings => this["colorSettings"];
    public SKColor ShopPrice => this["colorShopPrice"];
    public SKColor Cancel => this["colorCancelButton"];
    public SKColor Footer => this["footer"];
    public SKColor Linebreak => this["gameResultLinebreakColor"];
    public SKColor Ink => this["fontColorPrimary"];

    public static readonly SKColor White = SKColors.White;
    public static readonly SKColor Yellow = Colours.Parse("#FFC53D");
    public static readonly SKColor Green = Colours.Parse("#58C472");
    public static readonly SKColor Blue = Colours.Parse("#3B8BEB");
    public static readonly SKColor Pink = Colours.Parse("#F78FB3");
    public static readonly SKColor Halvora = Colours.Parse("#2E9C86");
    public static readonly SKColor Pellicor = Colours.Parse("#E0743A");

    /// <summary>The accents by name, for the tables that pick a colour by key.</summary>
    private static readonly Dictionary<string, SKColor> Accents = new()
    {
        ["yellow"] = Yellow, ["green"] = Green, ["blue"] = Blue, ["pink"] = Pink, ["halvora"] = Halvora, ["pellicor"] = Pellicor,
    };
}
