/*
 * Builds news items by hand and checks the two texts NewsPanel.Compose returns: a rich one for the
 * panel and a plain one for sharing. The rich text is run through TextLayout, so the tests compare
 * the characters and colours a reader would see and not the markup behind them.
 */
using Platform.UI;
using Vantro.Controller.Newsfeed;
using Vantro.ValueObject;

namespace Vantro.Tests.Community;

/// <summary>The text of a news panel: as shown (markup only of the panel's own) and as shared.</summary>
[Collection("app")]
public class NewsTextTests : AppTest
{
    /// <summary>
    /// Tags the layout understands are used up and vanish, so markup from a user survives here only
    /// if Compose kept it from being read as tags.
    /// </summary>
    private static string Literal(string rich) =>
        string.Concat(TextLayout.Parse(rich, Platform.Color.White, rich: true).Select(c => char.ConvertFromUtf32(c.Codepoint)));

    /// <summary>
    /// In the fourth row the lone "{" stays as it is, where string.Format would throw. In the last,
    /// 999 finds no topic, so the name is empty: "[]" on the panel, nothing when shared.
    /// </summary>
    [Theory]
    // type, content (a text key but for "DEFAULT"; without a text table the key is its own pattern), name, data: shown, shared
    [InlineData("DEFAULT", "<#FF0000>red</color> {0", "Bob", 1, 2, "<#FF0000>red</color> {0", "<#FF0000>red</color> {0")]
    [InlineData("DEFAULT", "SCR_NEWSFEED_EVENT_SELF", "Bob", 1, 2, "SCR_NEWSFEED_EVENT_SELF", "SCR_NEWSFEED_EVENT_SELF")]
    [InlineData("LEVEL_UP", "{0} reached level {1} ({2})", "<#00FF00>Bob", 3, 4, "<#00FF00>Bob reached level 3 (4)", "<#00FF00>Bob reached level 3 (4)")]
    [InlineData("LEVEL_UP", "{0} broke {1} {", "Ann", 3, 4, "Ann broke 3 {", "Ann broke 3 {")]
    [InlineData("POST_SCORE", "{0} scored {1} in {2}!", "Ann", 80, 999, "Ann scored 80 in []!", "Ann scored 80 in !")]
    public void News_text_shows_user_strings_literally_and_fills_patterns_without_throwing(string type, string content,
        string name, int data1, int data2, string shown, string shared)
    {
        // The owner differs from "me", so the item counts as somebody else's.
        var item = new NewsfeedItem { NewsType = type, Content = content, DisplayName = name, OwnerId = "other", Data1 = data1, Data2 = data2 };
        var (rich, plain) = NewsPanel.Compose(item, "me");
        Assert.Equal(shown, Literal(rich));
        Assert.Equal(shared, plain);
    }

    [Fact]
    public void The_topic_of_a_score_post_is_the_one_coloured_part()
    {
        var item = new NewsfeedItem { NewsType = "POST_SCORE", Content = "{0} scored {1} in {2}!", DisplayName = "Ann", Data1 = 5, Data2 = -1 };
        var (rich, _) = NewsPanel.Compose(item, "me");
        var colours = TextLayout.Parse(rich, Platform.Color.White, rich: true).Select(c => c.Color).Distinct().ToList();
        // Two colours in all: the white passed in and the topic's own.
        Assert.Equal(2, colours.Count);
        Assert.Contains("<#", rich);
        // The closing bracket belongs to the coloured part; the exclamation mark after it does
        // not.
        Assert.EndsWith("]</color>!", rich);
    }
}
