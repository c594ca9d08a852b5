/*
 * Pins down how Utility reads loosely typed dictionary members and converts stamps, dates,
 * colours, error codes and patterns. The tests separate inputs that fall back to a default, such
 * as -1, an empty text or null, from those that throw FormatException, a difference callers can
 * depend on. The typed readers are fed through D, which puts one value under the key "k". Two
 * tests change the thread's culture and put it back, to show that results do not follow the user's
 * locale.
 */
using System.Globalization;
using Platform;
using Vantro.Service;

namespace Vantro.Tests.Foundation;

[Collection("app")]
public class UtilityTests : AppTest
{
    private static Dictionary<string, object?> D(object? value) => new() { ["k"] = value };

    /// <summary>
    /// A number counts only if it is whole and fits an int: 7.0 gives 7, while 7.5 and 1e12, which
    /// is above 2147483647, give -1. Unlike GetNumber, digits in a text are accepted.
    /// </summary>
    public static TheoryData<object?, int> IntCases => new()
    {
        { 7.0, 7 }, { 7.5, -1 }, { "7", 7 }, { "-3", -3 }, { "2.5", -1 }, { "", -1 }, { null, -1 }, { true, -1 },
        { 1e12, -1 },
    };

    [Theory, MemberData(nameof(IntCases))]
    public void GetInt_reads_decimal_integer_text(object? value, int expected)
    {
        Assert.Equal(expected, Utility.GetInt(D(value), "k"));
    }

    /// <summary>
    /// The fraction is dropped, not rounded, so 7.9 gives 7 and -7.9 gives -7. Booleans, the texts
    /// "TRUE" and "false", empty text and null give -1; other texts throw, as the next test shows.
    /// </summary>
    public static TheoryData<object?, int> NumberCases => new()
    {
        { 7.9, 7 }, { -7.9, -7 }, { 3.0, 3 }, { "TRUE", -1 }, { "false", -1 }, { true, -1 }, { "", -1 }, { null, -1 },
    };

    [Theory, MemberData(nameof(NumberCases))]
    public void GetNumber_truncates_toward_zero(object? value, int expected)
    {
        Assert.Equal(expected, Utility.GetNumber(D(value), "k"));
    }

    [Theory]
    [InlineData("seven")]
    [InlineData("7")]
    public void GetNumber_of_a_non_number_is_a_format_error(string value)
    {
        Assert.Throws<FormatException>(() => Utility.GetNumber(D(value), "k"));
    }

    /// <summary>
    /// Any number other than zero in these cases is true, even -2.0. Text is matched without regard
    /// to case, and empty text or null reads as false.
    /// </summary>
    public static TheoryData<object?, bool> BooleanCases => new()
    {
        { 0.0, false }, { 1.0, true }, { -2.0, true }, { "false", false }, { "TRUE", true }, { "", false },
        { null, false }, { true, true },
    };

    [Theory, MemberData(nameof(BooleanCases))]
    public void GetBoolean_converts(object? value, bool expected)
    {
        Assert.Equal(expected, Utility.GetBoolean(D(value), "k"));
    }

    [Fact]
    public void GetBoolean_refuses_other_texts_and_containers()
    {
        Assert.Throws<FormatException>(() => Utility.GetBoolean(D("yes"), "k"));
        Assert.Throws<FormatException>(() => Utility.GetBoolean(D(new List<object?>()), "k"));
    }

    [Fact]
    public void Missing_members_read_as_the_fixed_defaults()
    {
        var empty = new Dictionary<string, object?>();
        Assert.Equal("", Utility.GetString(null, "k"));
        Assert.Equal("", Utility.GetString(empty, "k"));
        Assert.Equal("", Utility.GetString(D(null), "k"));
        Assert.Null(Utility.GetObject(empty, "k"));
        Assert.Equal(-1, Utility.GetInt(null, "k"));
        Assert.Equal(-1, Utility.GetNumber(empty, "k"));
        Assert.False(Utility.GetBoolean(empty, "k"));
        Assert.Empty(Utility.GetList(empty, "k"));
        // A member of the wrong type reads as an empty list, but a null item inside a real list
        // throws.
        Assert.Empty(Utility.GetList(D("not a list"), "k"));
        Assert.Null(Utility.GetDate(empty, "k"));
        Assert.Null(Utility.GetDateTime(D(null), "k"));
    }

    [Fact]
    public void Typed_readers_ignore_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so a reader that followed the culture would give
            // "2,5" for 2.5.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("2.5", Utility.GetString(D(2.5), "k"));
            Assert.Equal(["1.5", "x", "True"], Utility.GetList(D(new List<object?> { 1.5, "x", true }), "k"));
            Assert.Equal(-1, Utility.GetInt(D("2,5"), "k"));
            // The month comes first, as in the invariant culture: 03/01 is 1 March, not 3 January.
            Assert.Equal(new DateTime(2024, 3, 1, 10, 0, 0), Utility.GetDateTime(D("03/01/2024 10:00:00"), "k"));
        }
        finally
        {
            // The culture belongs to the thread, so leaving it changed could alter later tests.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void GetList_with_a_null_item_is_a_format_error()
    {
        Assert.Throws<FormatException>(() => Utility.GetList(D(new List<object?> { "a", null }), "k"));
    }

    /// <summary>
    /// The number of digits decides the unit. 1700000000000 has 13 digits and is divided by 1000,
    /// giving the same moment as 1700000000 seconds. 170000000000 has 12, so it stays in seconds
    /// and lands thousands of years ahead. 1.5 loses its fraction, and zero or less gives null.
    /// </summary>
    public static TheoryData<object?, DateTime?> DateCases => new()
    {
        { 1700000000000.0, new DateTime(2023, 11, 14, 22, 13, 20, DateTimeKind.Utc) },
        { 1700000000.0, new DateTime(2023, 11, 14, 22, 13, 20, DateTimeKind.Utc) },
        { 170000000000.0, new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(170000000000) },
        { 1.5, new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc) },
        { 0.0, null },
        { -1.0, null },
    };

    [Theory, MemberData(nameof(DateCases))]
    public void GetDate_reads_13_digits_as_milliseconds_else_seconds(object? value, DateTime? expected)
    {
        var date = Utility.GetDate(D(value), "k");
        Assert.Equal(expected, date);
        // DateTime equality compares ticks and ignores Kind, so the kind needs its own check.
        if (date != null) Assert.Equal(DateTimeKind.Utc, date.Value.Kind);
    }

    [Fact]
    public void GetDate_of_a_non_number_or_an_absurd_stamp_is_a_format_error()
    {
        Assert.Throws<FormatException>(() => Utility.GetDate(D("1700000000"), "k"));
        // A member that is present but null throws here, while a missing member gives null.
        Assert.Throws<FormatException>(() => Utility.GetDate(D(null), "k"));
        Assert.Throws<FormatException>(() => Utility.GetDate(D(1e300), "k"));
        // 9e17 has 18 digits and so counts as seconds, far beyond the year 9999 where DateTime
        // ends.
        Assert.Throws<FormatException>(() => Utility.GetDate(D(9e17), "k"));
    }

    [Fact]
    public void Stamps_round_trip_and_count_from_the_epoch()
    {
        Assert.Equal(0, Utility.GetStampFromDate(Utility.GetEpochDate()));
        var d = new DateTime(2024, 5, 6, 7, 8, 9, 123, DateTimeKind.Utc);
        // The date has whole milliseconds, the unit of the stamp, so nothing is lost on the way
        // back.
        Assert.Equal(d, Utility.GetDateFromStamp(Utility.GetStampFromDate(d)));
        // the clock value counts as UTC whatever the kind
        Assert.Equal(Utility.GetStampFromDate(d), Utility.GetStampFromDate(DateTime.SpecifyKind(d, DateTimeKind.Local)));
        var now = Utility.GetCurrentStamp();
        Assert.Equal(13, now.ToString(CultureInfo.InvariantCulture).Length);
    }

    [Theory]
    [InlineData("2024-02-29T13:45:10.250Z", true)]
    [InlineData("2024-02-29", false)]
    [InlineData("2024-02-29T13:45:10Z", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ParseDate_is_exact(string? text, bool parses)
    {
        var date = Utility.ParseDate(text);
        if (parses)
        {
            Assert.Equal(new DateTime(2024, 2, 29, 13, 45, 10, 250, DateTimeKind.Utc), date);
            Assert.Equal(DateTimeKind.Utc, date.Kind);
            Assert.Equal(text, Utility.FormatDate(date));
        }
        else
        {
            // Text that does not fit the exact form, milliseconds and Z included, gives
            // DateTime.MinValue and no exception, so callers have to test for that value.
            Assert.Equal(DateTime.MinValue, date);
        }
    }

    [Fact]
    public void ParseDate_ignores_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // This culture uses a Hijri calendar by default, so formatting or parsing by culture
            // would change the year.
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            Assert.Equal(new DateTime(2024, 1, 2, 3, 4, 5, 6, DateTimeKind.Utc), Utility.ParseDate("2024-01-02T03:04:05.006Z"));
            Assert.Equal("2024-01-02T03:04:05.006Z", Utility.FormatDate(new DateTime(2024, 1, 2, 3, 4, 5, 6, DateTimeKind.Utc)));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Without an eighth digit the alpha is 255. "#ff80001" has seven digits: the first six give
    /// the colour and the odd one is ignored.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("0xff8000", 255, 128, 0, 255)]
    [InlineData("ff800080", 255, 128, 0, 128)]
    [InlineData("#ff80001", 255, 128, 0, 255)]
    public void HexToColor_reads_six_or_eight_digits(string text, int r, int g, int b, int a)
    {
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), Utility.HexToColor(text));
    }

    /// <summary>
    /// " F0000" is six characters long, but its blank must not pass as a hex digit, although .NET's
    /// usual hex number style allows leading blanks.
    /// </summary>
    [Theory]
    [InlineData("#FFF")]
    [InlineData("GG0000")]
    [InlineData("")]
    [InlineData(" F0000")]
    public void HexToColor_refuses_malformed_text(string text)
    {
        Assert.Throws<FormatException>(() => Utility.HexToColor(text));
    }

    [Fact]
    public void ExtractError_prefers_the_backend_code()
    {
        Assert.Equal("DEF", Utility.ExtractError(null, "DEF"));
        // QD_ERROR wins over "error" when both are present. Alone, "error" is translated only for
        // "timeout"; another value gives the caller's default.
        Assert.Equal("ST0401", Utility.ExtractError(new Dictionary<string, object?> { ["QD_ERROR"] = "ST0401", ["error"] = "timeout" }, "DEF"));
        Assert.Equal("QD0001", Utility.ExtractError(new Dictionary<string, object?> { ["error"] = "timeout" }, "DEF"));
        Assert.Equal("DEF", Utility.ExtractError(new Dictionary<string, object?> { ["error"] = "other" }, "DEF"));
        Assert.Equal("DEF", Utility.ExtractError(new Dictionary<string, object?> { ["x"] = 1.0 }, "DEF"));
    }

    /// <summary>
    /// Only placeholders with a matching argument are replaced, so {1} stays as text when one
    /// argument is given. Doubled braces become single ones: "{{0}} {0}" gives "{0} X".
    /// </summary>
    [Theory]
    [InlineData("Error {0}", "Error X")]
    [InlineData("{0} and {", "X and {")]
    [InlineData("} {0} {1}", "} X {1}")]
    [InlineData("No code", "No code")]
    [InlineData("{{0}} {0}", "{0} X")]
    public void Format_never_throws_on_stray_braces(string pattern, string expected)
    {
        Assert.Equal(expected, Utility.Format(pattern, "X"));
    }

    [Fact]
    public void Misc_helpers()
    {
        Assert.Equal("abc", Utility.RemoveWhitespace(" a\tb\nc "));
        Assert.Equal(60, Utility.GS_TIMEOUT);
        Assert.Equal("", Utility.Lang(null));
        Assert.Equal("SOME_KEY", Utility.Lang("SOME_KEY"));
    }
}
