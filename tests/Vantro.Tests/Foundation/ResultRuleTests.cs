using Vantro.Service;

namespace Vantro.Tests.Foundation;

/// <summary>What a finished play earns: the 32-bit XP bands and the coin factors.</summary>
public class ResultRuleTests
{
    [Theory]
    // correct, total, XP percentage before, after, share given
    [InlineData(74, 100, 0, 0, 0f)]      // exactly 0.74 is not above the lower band
    [InlineData(75, 100, 0, 30, 0.3f)]
    [InlineData(89, 100, 30, 30, 0f)]    // lower band already given
    [InlineData(9, 10, 0, 100, 1.0f)]    // exactly 0.9 is the upper band
    [InlineData(9, 10, 30, 100, 0.7f)]
    [InlineData(10, 10, 100, 100, 0f)]
    [InlineData(0, 0, 0, 0, 0f)]         // no points at all: in neither band
    [InlineData(3, 4, 0, 30, 0.3f)]
    public void Xp_bands(int correct, int total, int before, int after, float give)
    {
        var award = Data.XpAward(correct, total, before);
        Assert.Equal((after, give), (award.XpPercentage, award.Give));
    }

    [Theory]
    [InlineData(2, 0.3f, 0)]
    [InlineData(2, 0.7f, 1)]
    [InlineData(2, 1.0f, 2)]
    [InlineData(10, 0.3f, 3)]
    [InlineData(10, 0.7f, 7)]
    [InlineData(10, 1.0f, 10)]
    public void Xp_sent_is_cut_towards_zero(int xp, float give, int sent) => Assert.Equal(sent, Data.XpFor(xp, give));

    [Theory]
    [InlineData(1, 50)]
    [InlineData(2, 35)]
    [InlineData(3, 20)]
    [InlineData(4, 5)]
    public void Coins_of_the_first_three_plays_are_multiplied(int timesPlayed, int sent) =>
        Assert.Equal(sent, Data.CoinsFor(5, timesPlayed));
}
