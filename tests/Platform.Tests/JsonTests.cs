/*
 * Pins down what the JSON reader and writer promise: how numbers, names and structure come out,
 * and that bad input is answered with null or false and an error instead of an exception.
 * Deserialize and TryDeserialize build a tree of dictionaries, lists, strings, doubles, booleans
 * and nulls, and Serialize writes such a tree back. JsonValueReader.Outline walks the same text
 * with a Utf8JsonReader and only notes where members lie. The tests hold these ways of reading
 * against each other, so a change to one that the others do not share shows up here.
 */
using Platform.Json;
using JsonText = Platform.Json.Json;

namespace Platform.Tests;

public sealed class JsonTests
{
    [Theory]
    [InlineData("1", 1.0)]
    [InlineData("-0", 0.0)]
    [InlineData("2.5", 2.5)]
    [InlineData("1e3", 1000.0)]
    [InlineData("1700000000123", 1700000000123.0)]
    [InlineData("255", 255.0)]
    [InlineData("256", 256.0)]
    [InlineData("7.25", 7.25)]
    [InlineData("-1", -1.0)]
    public void EveryNumberIsADouble(string text, double expected)
    {
        var value = JsonText.Deserialize(text);
        Assert.IsType<double>(value);
        Assert.Equal(expected, (double)value!);
        // The equality check above takes 0.0 and -0.0 as the same number, so the sign bit has to
        // be asked for separately.
        Assert.Equal(text.StartsWith('-'), double.IsNegative((double)value!)); // "-0" keeps its sign
    }

    [Fact]
    public void NamesAreReadWithTheirEscapesAtAnyLength()
    {
        // A name of over a hundred characters ending in a non-ASCII one, next to the short "ab"
        // that occurs in both objects: length, encoding and repetition must not change the keys or
        // their order.
        var longName = new string('k', 100) + "\u00e9";
        var list = (List<object?>)JsonText.Deserialize($$"""[{"ab":1,"{{longName}}":2},{"ab":3,"中":4}]""")!;
        var (first, second) = ((Dictionary<string, object?>)list[0]!, (Dictionary<string, object?>)list[1]!);
        Assert.Equal(["ab", new string('k', 100) + "\u00e9"], first.Keys);
        Assert.Equal(["ab", "\u4e2d"], second.Keys);
    }

    [Theory]
    [InlineData(1.0, "1")]
    [InlineData(-3.0, "-3")]
    [InlineData(0.5, "0.5")]
    [InlineData(0.1, "0.1")]
    [InlineData(1700000000123.0, "1700000000123")]
    [InlineData(1e20, "1E+20")]
    [InlineData(double.NaN, "null")]
    public void NumbersAreWrittenInvariantWithoutNeedlessFraction(double value, string expected)
    {
        var saved = Thread.CurrentThread.CurrentCulture;
        // German writes a decimal comma, so a writer that followed the thread's culture would give
        // "0,5" for 0.5, which is not JSON.
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal(expected, JsonText.Serialize(value));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// A float must be formatted as a float: widened to double first, 0.1f would be written as
    /// 0.10000000149011612.
    /// </summary>
    [Fact]
    public void FloatsAreWrittenAtTheirOwnPrecision() => Assert.Equal("[0.1,2]", JsonText.Serialize(new object[] { 0.1f, 2f }));

    [Fact]
    public void RoundTripKeepsStructure()
    {
        // The text is already in the writer's compact form, with no spaces, the ü and the angle
        // brackets unescaped and only the quotes escaped, so it can be compared as a whole string.
        const string text = """{"a":[1,2.25,"x",true,false,null],"b":{"c":"ü \"q\" <tag>"},"t":1700000000123}""";
        var value = JsonText.Deserialize(text);
        var dict = Assert.IsType<Dictionary<string, object?>>(value);
        Assert.IsType<List<object?>>(dict["a"]);
        Assert.Equal(text, JsonText.Serialize(value));
        // Indentation may change only the white space: reading the indented text and writing it
        // compactly must lead back to the same string.
        Assert.Equal(text, JsonText.Serialize(JsonText.Deserialize(JsonText.Serialize(value, indented: true))));
    }

    /// <summary>
    /// "[1,]x" fails because of the x, since a trailing comma is allowed. Likewise "{"a":1} 2"
    /// holds a complete value and fails for what follows it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1,]x")]
    [InlineData("{\"a\":1} 2")]
    [InlineData("nul")]
    public void MalformedTextGivesNullWithoutThrowing(string text)
    {
        Assert.Null(JsonText.Deserialize(text));
        Assert.False(JsonText.TryDeserialize(text, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>A file's bytes read as JSON give what their decoded text gives: its mark dropped, a broken sequence a U+FFFD.</summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'"', (byte)'a', (byte)'"' }, "a")]
    [InlineData(new byte[] { (byte)'"', 0xC3, 0xA9, (byte)'"' }, "\u00e9")]
    [InlineData(new byte[] { (byte)'"', 0xC3, (byte)'x', (byte)'"' }, "\ufffdx")]
    [InlineData(new byte[] { (byte)' ', (byte)'\n' }, null)]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, null)]
    [InlineData(new byte[] { (byte)'"', (byte)'a', (byte)'"', (byte)'x' }, null)]
    public void BytesReadAsTheirText(byte[] bytes, string? expected)
    {
        // GetString would keep a byte order mark as the character U+FEFF, so it is cut off by hand
        // to get the text that the byte overload should have seen.
        var text = System.Text.Encoding.UTF8.GetString(bytes.AsSpan(bytes.AsSpan().StartsWith((byte[])[0xEF, 0xBB, 0xBF]) ? 3 : 0));
        Assert.Equal(expected != null, JsonText.TryDeserialize(bytes, out var value, out var error));
        Assert.Equal(expected, value);
        // Both overloads must agree on the error too: the same message when the text fails, null
        // when it reads.
        Assert.Equal(JsonText.TryDeserialize(text, out _, out var textError) ? null : textError, error);
    }

    /// <summary>Checking a text builds nothing, and fails exactly where reading it into a tree does.</summary>
    [Theory]
    [InlineData("""{"a":[1,{"b":"x"}],"c":null}""", true)]
    [InlineData("""{"a":1e400,"b":-0,}""", true)]                  // a huge number is infinity; a trailing comma is allowed
    [InlineData("""{"a": /* note */ "\ud83d\ude00"}""", true)]    // comments are skipped; an escaped pair is one character
    [InlineData("""{"a":[{"b":"\ud800"}]}""", false)]              // an escaped half of a pair, deep inside
    [InlineData("""{"\udc00":1}""", false)]                        // the same in a name
    [InlineData("""{"a":[1,2}""", false)]
    [InlineData("{\"a\":\"", false)]
    public void CheckingFailsWhereReadingATreeFails(string text, bool readable)
    {
        Assert.Equal(readable, JsonText.TryDeserialize(text, out _, out _));
        var outlined = true;
        try
        {
            var utf8 = System.Text.Encoding.UTF8.GetBytes(text);
            var reader = new System.Text.Json.Utf8JsonReader(utf8, JsonValueReader.Options);
            // Outline expects the reader to stand on the value's first token, hence this first
            // Read. For an unfinished text such as {"a":" it still succeeds, on the opening brace,
            // and the failure comes inside Outline.
            reader.Read();
            // Malformed text surfaces as a JsonException, half a surrogate pair as an
            // InvalidOperationException from the reader's string decoding. Either counts as a
            // failed check, and any other exception fails the test.
            new JsonValueReader().Outline(ref reader, utf8);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
        {
            outlined = false;
        }
        Assert.Equal(readable, outlined);
    }

    [Fact]
    public void AnOutlineNotesMembersTwoLevelsDeepAndTheLastOfANameCounts()
    {
        var utf8 = System.Text.Encoding.UTF8.GetBytes(
            """ {"x":1, "c":{"a":[1,2], "b":{"z":1}, "a":"last"}, "l":[{"q":1}], "c2":{"in":2}, "c2":{"out":3}} """);
        var reader = new System.Text.Json.Utf8JsonReader(utf8, JsonValueReader.Options);
        reader.Read();
        var outline = new JsonValueReader().Outline(ref reader, utf8);
        // An outline's Text is the raw UTF-8 of the value, which is why the expected strings below
        // keep their quotes and braces.
        string Text(JsonOutline? o) => System.Text.Encoding.UTF8.GetString(o!.Text.Span);

        Assert.True(outline.HasMembers);
        Assert.Equal("1", Text(outline.Member("x")));
        Assert.Equal("\"last\"", Text(outline.Member("c")!.Member("a")));
        Assert.Equal("""{"z":1}""", Text(outline.Member("c")!.Member("b")));
        Assert.False(outline.Member("c")!.Member("b")!.HasMembers);        // not noted below two levels
        Assert.Equal("""[{"q":1}]""", Text(outline.Member("l")));
        Assert.False(outline.Member("l")!.HasMembers);
        // Replacing is not merging: the first "c2" had "in", the second has only "out", so "in"
        // must be gone.
        Assert.Null(outline.Member("c2")!.Member("in"));                  // the later "c2" replaced the first
        Assert.Equal("3", Text(outline.Member("c2")!.Member("out")));
        Assert.Null(outline.Member("none"));
        Assert.False(reader.Read());                                       // left on the value's last token
    }
}
