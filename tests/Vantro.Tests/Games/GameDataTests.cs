/*
 * Checks how the game data JSON turns into palettes, asset packages and grid sizes, and how a
 * round text such as "A6;B3;C0;D2;E20;F0" picks entries from them by index. Most tests go through
 * Loaded, which fills the shared VSKDataManager, and then build a RoundDefinition on it or read
 * its lists. Because that manager is shared, a later load changes what an earlier reference sees.
 * Colour conversion and the number of rounds per game are tested as plain static calls.
 */
using System.Globalization;
using Platform;
using Platform.Runtime;
using Vantro.Service;

namespace Vantro.Tests.Games;

/// <summary>The game data file and the round descriptions that index it.</summary>
[Collection("app")]
public sealed class GameDataTests : AppTest
{
    /// <summary>
    /// Two palettes, three packages and two grid sizes, so C0 to C1, D0 to D2 and F0 to F1 are the
    /// indexes that resolve.
    /// </summary>
    private const string File3 = """
        { "C": [ { "data": "FF0000;;00FF00" }, { "data": "undefined" } ],
          "D": [ { "data": "fruit" }, { "data": "undefined" }, { "data": "fruit;animals" } ],
          "F": [ { "data": "6;5" }, { "data": "4" } ] }
        """;

    private static VSKDataManager Loaded(string json)
    {
        var data = VSKDataManager.Instance();
        data.StoreVSKData(Platform.Json.Json.DeserializeObject(json)!);
        return data;
    }

    /// <summary>
    /// Categories are read in the order C, D, F and reading stops at the first one missing or
    /// empty. In the second row C is empty, so D and F stay at 0 although the file has them.
    /// </summary>
    [Theory]
    // file, palettes, packages, grid sizes, the log line
    [InlineData("""{"C": [{"data": "FF0000"}], "D": [{"data": "fruit"}]}""", 1, 1, 0, "No category F.")]
    [InlineData("""{"C": [], "D": [{"data": "fruit"}], "F": [{"data": "6;6"}]}""", 0, 0, 0, "No category C.")]
    [InlineData("""{"C": [{"data": "FF0000"}], "F": [{"data": "6;6"}]}""", 1, 0, 0, "No category D.")]
    public void A_missing_or_empty_category_leaves_it_and_the_later_ones_empty(string json, int c, int d, int f, string line)
    {
        var data = Loaded(json);
        Assert.Equal((c, d, f), (data.colorPalettes.Count, data.themeAssetPackages.Count, data.gridSizes.Count));
        Assert.True(Log.Contains(line));
    }

    [Fact]
    public void The_shipped_file_loads_and_reports_success_once()
    {
        ResourceText.Root = ShippedResources;
        var answers = new List<(bool, string)>();
        VSKDataManager.Instance().LoadVSKData((ok, message) => answers.Add((ok, message)));
        Assert.Equal([(true, "Successfully loaded data.")], answers);
        Assert.Equal(4, VSKDataManager.Instance().gridSizes.Count);
        // The same call now fails under the other resource root; comparing the whole list also
        // proves a single callback, made before the method returns.
        ResourceText.Root = ResourceDir;
        answers.Clear();
        VSKDataManager.Instance().LoadVSKData((ok, message) => answers.Add((ok, message)));
        Assert.Equal([(false, "Failed to load data.")], answers);
    }

    /// <summary>
    /// Digits are read in pairs and a missing alpha means 255: "#00FF0080" ends in 80, which is
    /// 128, while the lone seventh digit of "FF00007" is dropped. Unreadable pairs count as 0, so
    /// "zz" is opaque black, but "undefined" and empty text are fully transparent.
    /// </summary>
    [Theory]
    [InlineData("FF0000", 255, 0, 0, 255)]
    [InlineData("#00FF0080", 0, 255, 0, 128)]
    [InlineData("0x0000FF", 0, 0, 255, 255)]
    [InlineData("0x#0000FF", 0, 0, 255, 255)]
    [InlineData("#0x0000FF", 0, 0, 255, 255)]
    [InlineData("FF00007", 255, 0, 0, 255)]
    [InlineData("undefined", 0, 0, 0, 0)]
    [InlineData("", 0, 0, 0, 0)]
    [InlineData("zz", 0, 0, 0, 255)]
    public void Colours_convert_from_hex_with_or_without_prefixes(string hex, int r, int g, int b, int a) =>
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), VSKDataManager.ConvertHexToColor(hex));

    [Fact]
    public void A_palette_keeps_its_empty_items_as_transparent_colours()
    {
        var data = Loaded(File3);
        Assert.Equal([Color.Red, Color.Clear, Color.Green], data.colorPalettes[0]);
        // The second load replaces the grids of the first, so entry 0 is now the undefined one,
        // read as a single -1.
        Assert.Equal([-1], Loaded("""{"C": [{"data": "FF0000"}], "D": [{"data": "x"}], "F": [{"data": "undefined"}]}""").gridSizes[0]);
    }

    /// <summary>
    /// A repeated letter takes its last value (A6;A4 gives 4), a trailing semicolon is ignored and
    /// an unreadable G leaves 0 without an error. A missing or non-numeric part leaves every number
    /// at 0, whereas an index out of range is reported after the numbers have been set.
    /// </summary>
    [Theory]
    // description, error expected (null: builds), unique, sequence, speed, columns, alt speed
    [InlineData("A6;B3;C0;D2;E20;F0", null, 6, 3, 20, 6, 0f)]
    [InlineData("A6;B3;C0;D2;E20;F0;G2.5", null, 6, 3, 20, 6, 2.5f)]
    [InlineData("A6;A4;B1;C0;D0;E5;F0", null, 4, 1, 5, 6, 0f)]
    [InlineData("A6;B3;C0;D2;E20;F0;", null, 6, 3, 20, 6, 0f)]
    [InlineData("A6;B3;C0;D2;E20;F1", null, 6, 3, 20, 4, 0f)]
    [InlineData("A6;B3;C0;D2;E20;F0;Gx", null, 6, 3, 20, 6, 0f)]
    [InlineData("A6;B3;C0;D2;F0", "missing E", 0, 0, 0, 0, 0f)]
    [InlineData("", "missing A, B, C, D, E, F", 0, 0, 0, 0, 0f)]
    [InlineData("A6;B3;C5;D2;E20;F0", "C5 is outside the 2 entries of the game data", 6, 3, 20, 6, 0f)]
    [InlineData("A6;B3;C0;D-1;E20;F0", "D-1 is outside the 3 entries of the game data", 6, 3, 20, 6, 0f)]
    [InlineData("A6;B3;C0;D2;E20;F7", "F7 is outside the 2 entries of the game data", 6, 3, 20, 0, 0f)]
    [InlineData("Ax;B3;C0;D2;E20;F0", "Ax is not a whole number", 0, 0, 0, 0, 0f)]
    public void A_round_description_resolves_against_the_game_data(string text, string? error, int unique, int sequence,
        int speed, int columns, float alt)
    {
        var round = new RoundDefinition(text, Loaded(File3));
        Assert.Equal(error, round.Error);
        Assert.Equal((unique, sequence, speed, alt), (round.UniqueItems, round.SequenceLength, round.Speed, round.AltSpeed));
        // A round without a grid counts as 0 columns, which is what the F7 row expects; a bad C or
        // D still gets its grid.
        Assert.Equal(columns, round.GridSize?[0] ?? 0);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    public void G_reads_a_decimal_point_in_any_culture(string culture)
    {
        // German and French write a decimal comma, so parsing by the current culture would misread
        // 2.5, in German as 25. The old culture is restored even when the assertion fails, so
        // later tests don't inherit it.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            Assert.Equal(2.5f, new RoundDefinition("A6;B3;C0;D0;E20;F0;G2.5", Loaded(File3)).AltSpeed);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void The_debug_text_names_what_the_round_holds()
    {
        var round = new RoundDefinition("A6;B3;C0;D2;E20;F0", Loaded(File3));
        // The palette figure is the number of colours, not the index: C0 holds three, counting the
        // empty one.
        Assert.Equal("UniqueItems 6\nSequenceLength 3\nColourPalette 3\nAssetPackage 2\nSpeed 20\nGridSize 6x5\n", round.ToString());
    }

    /// <summary>
    /// The rows fit a length of 120 rounded half to even: 120/25 = 4.8 gives 5, 120/48 = 2.5 gives
    /// 2, 120/80 = 1.5 gives 2 and 120/240 = 0.5 gives 0. Zero, negative, NaN and infinite averages
    /// give one round.
    /// </summary>
    [Theory]
    // stage average length, rounds
    [InlineData(25f, 5)]
    [InlineData(48f, 2)]
    [InlineData(80f, 2)]
    [InlineData(240f, 0)]
    [InlineData(0f, 1)]
    [InlineData(-1f, 1)]
    [InlineData(float.NaN, 1)]
    [InlineData(float.PositiveInfinity, 1)]
    public void The_round_count_is_the_game_length_over_the_stage_length_and_one_when_that_is_no_length(float average, int rounds) =>
        Assert.Equal(rounds, VSKGameManager.RoundsFor(new Vantro.ValueObject.Stage { AverageQuestionLength = average }));
}
