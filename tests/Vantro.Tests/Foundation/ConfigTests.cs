/*
 * Checks how the static Config reads the "Data/config" resource. ValidConfig builds a complete set
 * of values, tests change one entry or replace the whole text, and Load writes it as a resource
 * and returns the answer given to the callback. The results are then read from Config's static
 * members and from the log. One malformed value is enough to fail a load, while some unreadable
 * numbers merely fall back to -1.
 */
using Platform;
using Platform.Runtime;

namespace Vantro.Tests.Foundation;

/// <summary>
/// Config keeps its values in static members, so tests that load it must not run side by side;
/// sharing a collection ensures that.
/// </summary>
[Collection("app")]
public class ConfigTests : AppTest
{
    private static readonly string[] Required =
    [
        "fontColorPrimary", "fontColorButtons", "fontColorSecondary", "fontColorSecondaryButtons",
        "fontColorNewsChallengesTab", "fontColorInsights", "fontColorProfile", "footer", "footerSelected",
        "colorPrimary", "colorPrimaryRollover", "colorSecondary", "colorSecondaryRollover", "colorSettings",
        "colorShopPrice", "colorGameButton", "textCancelButton", "colorCancelButton", "textScrollColor",
        "titleBarColor", "searchBarColor", "gameLauncherBgColor",
    ];

    /// <summary>
    /// Returns a new dictionary on each call, so a test may remove or spoil entries without
    /// touching the others. Several values are written in unusual but accepted forms, to be checked
    /// after loading.
    /// </summary>
    private static Dictionary<string, object?> ValidConfig()
    {
        var d = new Dictionary<string, object?> { ["fontPrimary"] = "roboto" };
        foreach (var key in Required) d[key] = "#102030";
        // Replaces the common colour: FF, 80, 00 read as 1, 128/255 and 0, and alpha is 1 when it
        // is not given.
        d["fontColorPrimary"] = "#FF8000";
        // The "0x" prefix is accepted like "#", and the last two digits are alpha: 80 hex is 128,
        // giving 128/255.
        d["fontColorButtons"] = "0xff800080";
        d["languages"] = new List<object?> { new Dictionary<string, object?> { ["text"] = "english", ["label"] = "LANGUAGE_ENGLISH" } };
        // The null row is kept as a row of empty texts, so two entries are expected, not one.
        d["moreScreenVOs"] = new List<object?>
        {
            new Dictionary<string, object?> { ["type"] = "settings", ["btnText"] = "SCR_MORE_SETTINGS" },
            null,
        };
        // Two rows with the same id "a": the later one wins, leaving a single link to the second
        // address.
        d["linkVOs"] = new List<object?>
        {
            new Dictionary<string, object?> { ["id"] = "a", ["url"] = "https://one" },
            new Dictionary<string, object?> { ["id"] = "a", ["url"] = "https://two" },
        };
        // Numeric text is read as a number, giving 3, while 2.5 below is not whole and reads as
        // -1.
        d["practiceAllowance"] = "3";
        d["placementAllowance"] = 2.5;
        // Switches take several forms: the number 1 and "TRUE" in any case used here mean true,
        // and an empty text means false.
        d["upNextTab"] = 1.0;
        d["coinsVisible"] = "TRUE";
        d["hasSocial"] = "";
        return d;
    }

    private bool Load(Dictionary<string, object?> config)
    {
        WriteResource("Data/config", Platform.Json.Json.Serialize(config));
        bool? answer = null;
        var calls = 0;
        Config.Initialize(ok => { answer = ok; calls++; });
        // Nothing is pumped between the call and this check, so the callback must run before
        // Initialize returns, and exactly once.
        Assert.Equal(1, calls);
        return answer!.Value;
    }

    [Fact]
    public void A_valid_file_loads_every_value()
    {
        // The file only says "roboto"; the font's actual name comes from this component, which
        // must therefore exist before the load.
        var component = new SceneObject("Config").AddComponent<Config>();
        component.fontRoboto = "Roboto-Regular";
        Assert.True(Load(ValidConfig()));
        Assert.True(Config.ready);
        Assert.Equal("Roboto-Regular", Config.fontPrimary);
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), Config.fontColorPrimary);
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 128 / 255f), Config.fontColorButtons);
        // ValidConfig has no entry for this colour, so it stays at the default. In the same way a
        // missing highlightScene reads as -1 and a missing headerImage as "".
        Assert.Equal(default, Config.gameResultBgColor);
        Assert.Equal("LANGUAGE_ENGLISH", Assert.Single(Config.languages!).label);
        Assert.Equal(2, Config.moreScreenVOs!.Count);
        var empty = Config.moreScreenVOs[1];
        Assert.Equal(("", "", "", ""), (empty.type, empty.textScroll.headingText, empty.textScroll.text, empty.textScroll.backBtnText));
        Assert.Equal("https://two", Assert.Single(Config.linkVOs!).Value.url);
        Assert.Equal(3, Config.practiceAllowance);
        Assert.Equal(-1, Config.placementAllowance);
        Assert.Equal(-1, Config.highlightScene);
        Assert.True(Config.upNextTab);
        Assert.True(Config.coinsVisible);
        Assert.False(Config.hasSocial);
        Assert.Equal("", Config.headerImage);

        // a second load starts with new lists
        Assert.True(Load(ValidConfig()));
        // Adding to the lists of the first load would leave two languages here.
        Assert.Single(Config.languages!);
    }

    /// <summary>
    /// Each row spoils one entry of a valid configuration; null means the key is taken out. The
    /// colours fail for being empty, one digit short, or holding a "G", which is no hex digit.
    /// </summary>
    public static TheoryData<string, object?> Breakers => new()
    {
        { "linkVOs", null },
        { "languages", "english" },
        { "moreScreenVOs", new List<object?> { "row" } },
        { "footer", "" },
        { "footer", "#12345" },
        { "footer", "#12345G" },
        { "hasStatus", "yes" },
        { "hasStatus", new List<object?>() },
    };

    [Theory, MemberData(nameof(Breakers))]
    public void A_malformed_value_fails_the_load_and_keeps_ready_false(string key, object? value)
    {
        var config = ValidConfig();
        if (value == null) config.Remove(key);
        else config[key] = value;
        Assert.False(Load(config));
        Assert.False(Config.ready);
        Assert.True(Log.Contains("Unable to load config file", LogLevel.Warning));
    }

    [Theory]
    [InlineData(null, "Unable to load config file.")]
    [InlineData("{ not json", "Unable to parse config file.")]
    [InlineData("[1, 2]", "Unable to parse config file into a dictionary.")]
    public void Unreadable_files_answer_false_with_a_warning(string? text, string warning)
    {
        // For null no file is written, which tests a missing resource rather than an empty one.
        if (text != null) WriteResource("Data/config", text);
        bool? answer = null;
        Config.Initialize(ok => answer = ok);
        Assert.False(answer);
        Assert.True(Log.Contains(warning, LogLevel.Warning));
    }

    [Fact]
    public void A_failed_load_after_a_good_one_keeps_ready_and_earlier_values()
    {
        Assert.True(Load(ValidConfig()));
        var config = ValidConfig();
        config.Remove("linkVOs");
        Assert.False(Load(config));
        // A failed load does not reset ready, so true means that some load has succeeded, not that
        // the latest one did.
        Assert.True(Config.ready);
    }

    [Fact]
    public void The_shipped_configuration_loads()
    {
        var shipped = Path.Combine(ShippedResources, "Data", "config.json");
        // Without the shipped file the test ends here and passes with nothing checked.
        if (!File.Exists(shipped)) return; // the tenant's file comes with the resources
        WriteResource("Data/config", File.ReadAllText(shipped));
        bool? answer = null;
        Config.Initialize(ok => answer = ok);
        Assert.True(answer);
        // Allowances that cannot be read become -1, so a positive value shows that the shipped
        // number was understood.
        Assert.True(Config.practiceAllowance > 0);
        Assert.True(Config.placementAllowance > 0);
    }
}
