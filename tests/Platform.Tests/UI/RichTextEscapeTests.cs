/*
 * Checks that user text passed through TextLayout.Escape comes out of TextLayout.Parse character
 * for character, even when it contains tags of its own.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public class RichTextEscapeTests
{
    /// <summary>
    /// Rebuilds the visible string from the parsed code points; tags that the parser consumed are
    /// missing from it.
    /// </summary>
    private static string Shown(string text) =>
        string.Concat(TextLayout.Parse(text, Color.White, rich: true).Select(c => char.ConvertFromUtf32(c.Codepoint)));

    [Theory]
    [InlineData("<#FF0000FF>red</color>")]
    [InlineData("a</noparse><#00FF00>b")]
    [InlineData("<noparse>x</noparse>")]
    [InlineData("<<b>>")]
    [InlineData("plain")]
    public void Escaped_user_text_shows_exactly_as_written_inside_markup(string user)
    {
        Assert.Equal(user, Shown(TextLayout.Escape(user)));
        // The "!" stands outside the coloured part and must show up right after the text, without
        // a trace of the closing tag.
        var parts = TextLayout.Parse("<#112233FF>" + TextLayout.Escape(user) + "</color>!", Color.White, rich: true);
        Assert.Equal(user + "!", string.Concat(parts.Select(c => char.ConvertFromUtf32(c.Codepoint))));
        // the markup around the escaped text still colours it, and nothing inside it changed the colour
        Assert.All(parts.Take(user.Length), c => Assert.Equal(Color.TryParseHex("#112233FF", out var k) ? k : default, c.Color));
    }
}
