using Vantro.ValueObject;

namespace Vantro.Service;

/// <summary>
/// The question pool engine. This part holds the singleton, the two thresholds the progress tests read and the
/// four tests themselves, which are the one definition of those states everywhere in the app.
/// </summary>
public partial class MentaraEngine
{
    private static MentaraEngine? _me;

    /// <summary>Correct answers that master a question.</summary>
    public int MASTERY = 4;

    /// <summary>Days to the next revision, by the revision level reached after a correct answer.</summary>
    public int[] REVISION_CORRECT_DAYS = { 0, 1, 9, 20, 30 };

    static MentaraEngine()
    {
        Platform.Runtime.Engine.Resetting += () => _me = null;
    }

    public static MentaraEngine Instance => _me ??= new MentaraEngine();

    /// <summary>The question has been answered right at least once and has not left the revision cycle.</summary>
    public static bool IsQuestionInProgress(UserQuestion? record) =>
        record != null && record.MasteryCount > 0 && record.RevisionLevel < Instance.REVISION_CORRECT_DAYS.Length;

    /// <summary>The question has been answered right, but not often enough to be mastered.</summary>
    public static bool IsQuestionMasteryRequired(UserQuestion? record) =>
        record != null && record.MasteryCount > 0 && record.MasteryCount < Instance.MASTERY;

    public static bool IsQuestionMastered(UserQuestion? record) =>
        record != null && record.MasteryCount >= Instance.MASTERY && record.MasteryDate.HasValue;

    /// <summary>The question is in the revision cycle and its revision date has come (by the wall clock).</summary>
    public static bool IsQuestionRevisionNeeded(UserQuestion? record) =>
        record != null
        && record.RevisionLevel >= 1
        && record.RevisionLevel < Instance.REVISION_CORRECT_DAYS.Length
        && record.RevisionDate.HasValue
        && WallClock.Now >= record.RevisionDate.Value;
}
