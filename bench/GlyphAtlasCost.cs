using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Platform.Rendering;

namespace Bench;

/// <summary>
/// The cost of new glyphs in the CJK face's atlas: every Chinese text of the app's text table, in table order, is
/// laid out once on a fresh face, and the atlas is fetched after each text that brought new glyphs (what the
/// renderer does on the next frame). Times the fetch (the rasterising is the same either way and left out).
/// Needs no window.
/// </summary>
public static class GlyphAtlasCost
{
    public sealed record Figures(int Texts, int Glyphs, int AtlasSide, double Median, double Max, double Total);

    public static Figures Run(string resources)
    {
        var texts = ChineseTexts(Path.Combine(resources, "Data", "languages.json"));
        var face = new FontFace(Fonts.CjkName, File.ReadAllBytes(Path.Combine(resources, "Fonts", Fonts.CjkName + ".ttf")));
        var times = new List<double>();
        var clock = new Stopwatch();
        foreach (var text in texts)
        {
            var before = face.GlyphCount;
            face.EnsureGlyphs(text);
            if (face.GlyphCount == before) continue;
            clock.Restart();
            _ = face.Atlas;
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        var total = times.Sum();
        times.Sort();
        return new Figures(times.Count, face.GlyphCount, face.Atlas.Width, times[times.Count / 2], times[^1], total);
    }

    private static List<string> ChineseTexts(string table)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(table));
        var texts = new List<string>();
        foreach (var group in doc.RootElement.EnumerateObject())
            if (group.Value.ValueKind == JsonValueKind.Array)
                foreach (var entry in group.Value.EnumerateArray())
                    if (entry.TryGetProperty("chinese", out var text) && text.GetString() is { Length: > 0 } s)
                        texts.Add(s);
        return texts;
    }

    public static string Table(string label, Figures f) => string.Create(CultureInfo.InvariantCulture, $"""
        new glyphs in the CJK atlas, {label}: {f.Texts} texts bringing new glyphs, {f.Glyphs} glyphs, atlas {f.AtlasSide} px (ms)

        | median per text | longest | all texts |
        |---:|---:|---:|
        | {f.Median:F2} | {f.Max:F2} | {f.Total:F0} |

        """);
}
