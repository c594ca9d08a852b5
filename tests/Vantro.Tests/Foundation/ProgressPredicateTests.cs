/*
 * Checks the four yes-or-no questions that MentaraEngine answers about a player's record of one
 * question. They are static and read just the record and the clock, so no content or texts are
 * loaded. The table of cases pins the borders between the states, and the last test the border in
 * time.
 */
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Tests.Foundation;

[Collection("app")]
public class ProgressPredicateTests
{
    /// <summary>
    /// Dates are set relative to now because the revision check compares with the clock. A full
    /// minute either way leaves room for a slow run.
    /// </summary>
    private static UserQuestion Record(int count, int level, bool masteryDate = false, double? revisionInMinutes = null) => new()
    {
        MasteryCount = count,
        RevisionLevel = level,
        MasteryDate = masteryDate ? DateTime.Now.AddDays(-3) : null,
        RevisionDate = revisionInMinutes.HasValue ? DateTime.Now.AddMinutes(revisionInMinutes.Value) : null,
    };

    [Fact]
    public void A_null_record_is_in_no_state()
    {
        Assert.False(MentaraEngine.IsQuestionInProgress(null));
        Assert.False(MentaraEngine.IsQuestionMasteryRequired(null));
        Assert.False(MentaraEngine.IsQuestionMastered(null));
        Assert.False(MentaraEngine.IsQuestionRevisionNeeded(null));
    }

    /// <summary>
    /// In progress needs a count of at least 1 and a level below 5. Mastery is required at counts 1
    /// to 3, but mastered follows the mastery date, so count 4 without one is in progress and
    /// nothing else. A revision is needed only for a mastered record inside the cycle whose date
    /// has come.
    /// </summary>
    [Theory]
    // count, level, mastery date, revision due in minutes, in progress, mastery required, mastered, revision needed
    [InlineData(0, 0, false, null, false, false, false, false)]
    [InlineData(1, 0, false, null, true, true, false, false)]
    [InlineData(3, 0, false, null, true, true, false, false)]
    [InlineData(4, 0, false, null, true, false, false, false)]     // count 4 without a mastery date: neither
    [InlineData(4, 1, true, -1.0, true, false, true, true)]
    [InlineData(4, 1, true, 1.0, true, false, true, false)]        // due in a minute
    [InlineData(4, 0, true, -1.0, true, false, true, false)]       // level 0 is never due
    [InlineData(4, 5, true, -1.0, false, false, true, false)]      // level 5 left the cycle
    [InlineData(4, 4, true, null, true, false, true, false)]       // no revision date
    public void States_follow_the_record(int count, int level, bool masteryDate, double? dueInMinutes,
        bool inProgress, bool masteryRequired, bool mastered, bool revisionNeeded)
    {
        var record = Record(count, level, masteryDate, dueInMinutes);
        Assert.Equal(inProgress, MentaraEngine.IsQuestionInProgress(record));
        Assert.Equal(masteryRequired, MentaraEngine.IsQuestionMasteryRequired(record));
        Assert.Equal(mastered, MentaraEngine.IsQuestionMastered(record));
        Assert.Equal(revisionNeeded, MentaraEngine.IsQuestionRevisionNeeded(record));
    }

    [Fact]
    public void Revision_is_due_at_the_very_instant_of_its_date()
    {
        var record = Record(4, 2, masteryDate: true);
        // The predicate reads the clock after this line, so it sees the same instant or a later
        // one. A strict "later than" comparison would fail whenever both reads return the same
        // tick.
        record.RevisionDate = DateTime.Now;
        Assert.True(MentaraEngine.IsQuestionRevisionNeeded(record));
    }
}
