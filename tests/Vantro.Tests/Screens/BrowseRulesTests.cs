/*
 * Checks the comparison, sorting and topic filter of BrowseRules on objects made in the test, with
 * no scene, sign-in or content.
 */
using Vantro.Controller.Main;
using Vantro.ValueObject;

namespace Vantro.Tests.Screens;

/// <summary>The content order and the browsable-topic test that the subject list and the game list share.</summary>
public class BrowseRulesTests
{
    /// <summary>
    /// In the first case 7 and 3 both have order -1, meaning none, so the import ids decide and 3
    /// leads; against order 2 the orders decide, and -1 puts both ahead of import id 1.
    /// </summary>
    [Theory]
    // (order, import id) of each item as given -> the import ids in list order
    [InlineData("-1:7 -1:3 2:1", "3 7 1")]
    [InlineData("2:1 -1:9 0:5", "9 5 1")]
    [InlineData("1.5:4 1.25:8 -1:2", "2 8 4")]
    [InlineData("-1:30 -1:4 -1:12", "4 12 30")]
    public void Items_go_by_order_when_either_has_one_else_by_import_id(string items, string expected)
    {
        // The invariant culture keeps "1.5" readable on machines that write decimals with a comma.
        var subjects = items.Split(' ').Select(i => i.Split(':'))
            .Select(p => new Subject { Order = float.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), ImportId = int.Parse(p[1]) });
        var sorted = BrowseRules.Sorted(subjects, (a, b) => BrowseRules.Compare(a.Order, a.ImportId, b.Order, b.ImportId));
        Assert.Equal(expected, string.Join(" ", sorted.Select(s => s.ImportId)));
    }

    [Fact]
    public void Equal_orders_do_not_consult_the_import_ids()
    {
        // Zero in both directions: two items sharing an order are a tie, even with import ids 1
        // and 9.
        Assert.Equal(0, BrowseRules.Compare(2, 1, 2, 9));
        Assert.Equal(0, BrowseRules.Compare(2, 9, 2, 1));
    }

    /// <summary>
    /// The tag must match as a whole, so "extensions" does not exclude a topic.
    /// </summary>
    [Theory]
    [InlineData("LEARNING", "", true)]
    [InlineData("ASSESSMENT", "", true)]
    [InlineData("", "", true)]
    [InlineData("PRACTICE", "", false)]
    [InlineData("PLACEMENT", "", false)]
    [InlineData("SURVEY", "", false)]
    [InlineData("LEARNING", "extension", false)]
    [InlineData("LEARNING", "extensions", true)]
    public void Practice_placement_survey_and_extension_topics_are_not_browsed(string type, string tag, bool browsed)
    {
        var topic = new Topic { topicType = type, Tags = tag.Length > 0 ? ["year 1", tag] : ["year 1"] };
        Assert.Equal(browsed, BrowseRules.IsBrowsable(topic));
    }
}
