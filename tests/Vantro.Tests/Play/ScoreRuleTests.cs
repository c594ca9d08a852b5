/*
 * Checks the pure arithmetic behind the post-game screens: score bands, percentage, level crossing
 * and count-up ticks. The rules are static and take plain values, so no app, scene or backend is
 * started.
 */
using Vantro.Controller.Main;
using Vantro.ValueObject;

namespace Vantro.Tests.Play;

public class ScoreRuleTests
{
    /// <summary>
    /// At 20 of 100 the summary still says 20, while the face and the later speeches have moved on
    /// to 50. With 0 of 0 they all end in the top band, although CorrectPercent gives 0 for the
    /// same input.
    /// </summary>
    [Theory]
    // correct, total: the summary's speech (edges included), the face and the share screen's speech (edges excluded)
    [InlineData(0, 10, "20", "20")]
    [InlineData(20, 100, "20", "50")]
    [InlineData(21, 100, "50", "50")]
    [InlineData(50, 100, "50", "65")]
    [InlineData(65, 100, "65", "75")]
    [InlineData(66, 100, "75", "75")]
    [InlineData(75, 100, "75", "90")]
    [InlineData(90, 100, "90", "100")]
    [InlineData(91, 100, "100", "100")]
    [InlineData(0, 0, "100", "100")]
    public void The_bands_compare_in_single_precision_the_summary_up_to_an_edge_the_rest_below_it(int correct, int total,
        string summary, string later)
    {
        var f = ScoreBands.Fraction(new Service.State { CurrentPointsCorrect = correct, CurrentPointsTotal = total });
        Assert.Equal("SCR_GOVER_SPEECH_" + summary + "_SUMMARY", ScoreBands.SummarySpeech(f));
        Assert.Equal("Face" + later, ScoreBands.Face(f));
        Assert.Equal("SCR_GOVER_SPEECH_" + later + "_SHARE", ScoreBands.ShareSpeech(f));
        Assert.Equal("SCR_GOVER_SPEECH_" + later + "_NEXT", ScoreBands.NextSpeech(f));
    }

    /// <summary>
    /// 29 of 100 guards the truncation: 0.29 * 100 in double precision is slightly below 29 and
    /// would be cut to 28. A total of zero or less gives 0.
    /// </summary>
    [Theory]
    [InlineData(29, 100, 29)]
    [InlineData(7, 10, 70)]
    [InlineData(1, 3, 33)]
    [InlineData(2, 3, 66)]
    [InlineData(0, 0, 0)]
    [InlineData(3, -1, 0)]
    public void Correct_percent_is_truncated_and_zero_without_points(int correct, int total, int percent) =>
        Assert.Equal(percent, GameOverSummaryScreen.CorrectPercent(correct, total));

    /// <summary>
    /// From 19 the next threshold is 20, and 60 passes it. From 20 the next is 50, which 49 does
    /// not reach.
    /// </summary>
    [Theory]
    [InlineData(0, 19, false)]
    [InlineData(0, 20, true)] // just below a threshold to exactly it
    [InlineData(19, 60, true)]
    [InlineData(20, 49, false)]
    [InlineData(5000, 6000, false)] // above every level
    public void A_level_up_is_crossing_the_next_threshold_above_the_former_xp(int former, int current, bool up)
    {
        Leveling[] levels = [new() { value = 0 }, new() { value = 20 }, new() { value = 50 }, new() { value = 100 }];
        Assert.Equal(up, GameOverSummaryScreen.LevelledUp(levels, former, current));
    }

    /// <summary>
    /// 5 * 0.5 is 2.5 and goes to 2, while 7 * 0.5 is 3.5 and goes to 4.
    /// </summary>
    [Theory]
    [InlineData(5, 0.5f, 2)] // half to even
    [InlineData(7, 0.5f, 4)]
    [InlineData(100, 0.999f, 100)]
    [InlineData(100, 0f, 0)]
    public void The_ticks_round_half_to_even(int target, float v, int shown) =>
        Assert.Equal(shown, GameOverSummaryScreen.Tick(target, v));
}
