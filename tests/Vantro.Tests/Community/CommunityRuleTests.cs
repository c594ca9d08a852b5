/*
 * Hands sample values straight to static methods of the news panel and the challenge, search and
 * team screens and compares the answers. No scene, backend or sign-in is started, so a row depends
 * on nothing but its own input. The rows sit mostly on the edges of a rule, one step to either
 * side of where the answer changes.
 */
using Vantro.Controller.Main;
using Vantro.Controller.Newsfeed;
using Vantro.Controller.Social;

namespace Vantro.Tests.Community;

/// <summary>The small rules of the community screens that need no screen around them.</summary>
public class CommunityRuleTests
{
    /// <summary>
    /// Units are cut down, not rounded: 3599 seconds is 59.98 minutes and reads 59, and 172799, one
    /// second short of two days, still reads 1.
    /// </summary>
    [Theory]
    [InlineData(59, "just now")]
    [InlineData(60, "1 mins ago")]
    [InlineData(3599, "59 mins ago")]
    [InlineData(3600, "1 hours ago")]
    [InlineData(86399, "23 hours ago")]
    [InlineData(86400, "1 days ago")]
    [InlineData(172799, "1 days ago")]
    [InlineData(-5, "just now")]
    [InlineData(double.NaN, "just now")]
    [InlineData(double.PositiveInfinity, "just now")]
    public void How_long_ago_a_news_item_happened(double seconds, string shown) =>
        Assert.Equal(shown, NewsPanel.CalcPastTime(seconds));

    /// <summary>
    /// The run of nines is beyond the range of int and must give 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("007", 7)]
    [InlineData("-", 0)]
    [InlineData("abc", 0)]
    [InlineData("99999999999", 0)]
    [InlineData("10", 10)]
    public void The_coin_stake_reads_a_whole_number_and_anything_else_as_nothing(string typed, int coins) =>
        Assert.Equal(coins, CreateChallengeScreen.GetInt(typed));

    /// <summary>
    /// '\0' stands for a refused character. The last row is an Arabic-Indic three, which
    /// char.IsDigit would accept, so the rule has to compare with '0' to '9'.
    /// </summary>
    [Theory]
    [InlineData('7', '7')]
    [InlineData('0', '0')]
    [InlineData('-', '\0')]
    [InlineData('a', '\0')]
    [InlineData('٣', '\0')]
    public void The_stake_field_takes_only_the_digits_0_to_9(char typed, char kept) =>
        Assert.Equal(kept, CreateChallengeScreen.RewardField_OnValidateInput(typed));

    /// <summary>
    /// Length counts after trimming: "  abc  " is seven characters typed but three left, so null,
    /// meaning no search.
    /// </summary>
    [Theory]
    [InlineData("abc", null)]
    [InlineData("  abc  ", null)]
    [InlineData(" anna ", "anna")]
    [InlineData("\tbruno kid\n", "bruno kid")]
    public void A_search_term_is_trimmed_and_must_be_longer_than_three(string typed, string? sent) =>
        Assert.Equal(sent, SearchScreen.SearchTerm(typed));

    /// <summary>
    /// These emoji are surrogate pairs in UTF-16, and both halves must go. The blanks around one
    /// stay, hence two in a row.
    /// </summary>
    [Theory]
    [InlineData("Team 🎉 one", "Team  one")]
    [InlineData("plain", "plain")]
    [InlineData("😀😀", "")]
    public void Emoji_are_taken_out_of_team_names_as_they_are_typed(string typed, string kept) =>
        Assert.Equal(kept, ViewTeamScreen.WithoutSurrogates(typed));
}
