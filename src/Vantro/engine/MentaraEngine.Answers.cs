/*
 * Turns one answer into changes of the question's progress record, the game's counters and the two
 * summary lists, then saves them. AnswerQuestion and AnswerQuestionAsync share one path:
 * BeginAnswer checks that answers are accepted, CaptureAnswerContext notes the topic and response
 * record, AnswerQuestionWithALE changes the record in place, and SaveResponse runs once the data
 * service reports the record saved. Counters, lists and pool belong to the singleton S, while
 * MASTERY, REVISION, DROPLEVEL and the day tables are read from the object called. LoadTopic must
 * have accepted a topic first, otherwise answers are dropped.
 */
using Vantro.ValueObject;

namespace Vantro.Service;

// Answers: the mastery and spaced-revision state machine, the game counters and summary lists, and saving the
// progress record and the answer through the data service.
public partial class MentaraEngine
{
    /// <summary>Applies the answer to the question's progress, saves it and, outside practice, saves the answer.</summary>
    public void AnswerQuestion(Question? question, bool correct, string? answer, int duration)
    {
        if (!BeginAnswer(question)) return;
        var context = CaptureAnswerContext();
        // Must run before the update below, which is handed the question whose record this call
        // changes in place.
        AnswerQuestionWithALE(question!, correct, duration);
        Data.Instance.UpdateUserQuestion(question, (success, message) =>
        {
            // A failed update stops the answer from being saved too; the changes already made to
            // the record in memory are not rolled back.
            if (!success)
            {
                Log.Info(message);
                return;
            }
            SaveResponse(context, question!, correct, answer ?? "", duration);
        });
        // Runs without waiting for the save, since a mastered question may just have left POOL and
        // opened a gap. A topic too small for the pool has loadedTopic false and skips this.
        if (S.loadedTopic) PopulatePool();
    }

    /// <summary>As <see cref="AnswerQuestion"/>, but refills the pool and reports once the progress update answered.</summary>
    public void AnswerQuestionAsync(Question? question, bool correct, GenericResponseDelegate? callback, string? answer,
        int duration)
    {
        if (!BeginAnswer(question)) return;
        var context = CaptureAnswerContext();
        AnswerQuestionWithALE(question!, correct, duration);
        Data.Instance.UpdateUserQuestionAsync(question!, (success, message) =>
        {
            if (success) SaveResponse(context, question!, correct, answer ?? "", duration);
            // Refills even when the update failed, and before the callback, so the caller finds
            // the pool already topped up.
            if (S.loadedTopic) PopulatePool();
            callback?.Invoke(success, message);
        });
    }

    /// <summary>What the answer is saved against, taken when it is given: later launches change the state.</summary>
    private readonly record struct AnswerContext(Topic? Topic, string TopicType, ActivityResponse? ActivityResponse);

    private static AnswerContext CaptureAnswerContext()
    {
        var topic = S.currentTopic;
        var response = State.Instance.GetCurrentGame()?.ActivityResponse;
        return new AnswerContext(topic, topic?.topicType ?? "", response);
    }

    private bool BeginAnswer(Question? question)
    {
        if (question == null)
        {
            Print("Question to answer is [null].", true);
            return false;
        }
        // Tests answersTopic rather than loadedTopic, so a topic too small to fill the pool still
        // has its answers recorded.
        if (!S.answersTopic)
        {
            Print("Don't have a topic loaded.");
            return false;
        }
        return true;
    }

    private static void SaveResponse(AnswerContext context, Question question, bool correct, string answer, int duration)
    {
        if (context.Topic == null)
        {
            Log.Warning("Unable to save question response because there is no current topic found.");
            return;
        }
        // Only the answer itself is skipped for practice; the question's progress record has
        // already been sent by this point.
        if (context.TopicType == TopicTypes.PRACTICE)
        {
            Log.Info("Question response NOT saved, because this is a practice topic.");
            return;
        }
        Data.Instance.SaveQuestionResponse(question, correct, answer, duration, context.ActivityResponse,
            (saved, message) =>
            {
                Log.Info((saved ? "Question response saved: " : "Question response NOT saved: ") + message);
                });
    }

    /// <summary>The mastery and revision state machine; returns the question with its progress record updated.</summary>
    public Question AnswerQuestionWithALE(Question question, bool correct, int duration)
    {
        // Moves to FILL happen here, but refilling POOL is left to the callers.
        var s = S;
        // Counts wrong answers in a row; the practice and placement threshold checks read it.
        s.incorrectCount = correct ? 0 : s.incorrectCount + 1;

        State.Instance.lastPlacementQuestion = null;
        if (s.currentTopic?.topicType == TopicTypes.PLACEMENT) State.Instance.lastPlacementQuestion = question;

        // Taken before the record is created or changed, so the trace can show both states; a
        // first answer shows [null] here.
        var before = _GetQuestionString(question);
        question.UserQuestion ??= new UserQuestion();
        var record = question.UserQuestion;
        s.pointsTotal++;

        string branch;
        if (correct)
        {
            s.score += SCORE;
            s.pointsCorrect++;
            var mastered = IsMastered(record);
            // A mastered question that is not due earns points but leaves its record untouched, so
            // extra practice cannot hasten a revision level.
            if (mastered && !IsDue(record))
            {
                MoveQuestionFromPool(question);
                branch = "Answered CORRECT\nFiller Question\n\n";
            }
            else if (mastered)
            {
                // With REVISION at 2, a count of 0 needs two correct answers to rise a level;
                // after one wrong answer has taken it to -1, it needs three.
                record.RevisionCount++;
                if (record.RevisionCount >= REVISION)
                {
                    record.RevisionLevel++;
                    record.RevisionCount = 0;
                    AddUpgradedQuestion(question);
                    // The level just reached picks the interval. Past the end of the table there
                    // is no date, and IsDue stays false at that level.
                    record.RevisionDate = record.RevisionLevel >= REVISION_CORRECT_DAYS.Length
                        ? null
                        : Later(REVISION_CORRECT_DAYS[record.RevisionLevel]);
                    MoveQuestionFromPool(question);
                }
                else
                {
                    AddInProgressQuestion(question);
                }
                branch = "Answered CORRECT\nReview-required Question\n\n";
            }
            else
            {
                var topic = s.currentTopic;
                if (topic == null)
                {
                    // Without a raise the count keeps its value and the question normally stays in
                    // POOL as in progress.
                    Log.Warning("Unable to raise masteryCount because there is no currentTopic found?");
                }
                else if (topic.topicType is TopicTypes.PRACTICE or TopicTypes.PLACEMENT or TopicTypes.ASSESSMENT
                         or TopicTypes.SURVEY)
                {
                    Log.Info("Mastery count will remain as 0, because this is a " + topic.topicType + " topic.");
                }
                else
                {
                    record.MasteryCount++;
                }
                // Also reached when the count was not raised, so a record already at MASTERY but
                // lacking a date is mastered here. At the default of 4 this takes four correct
                // answers without a wrong one between, as a miss zeroes the count.
                if (record.MasteryCount >= MASTERY)
                {
                    record.MasteryDate = WallClock.Now;
                    record.RevisionLevel = 1;
                    AddUpgradedQuestion(question);
                    record.RevisionDate = Later(REVISION_CORRECT_DAYS[1]);
                    // FILL is drawn from at random once NEED is empty, so the refill can bring
                    // this same question back.
                    MoveQuestionFromPool(question);
                }
                else
                {
                    AddInProgressQuestion(question);
                }
                branch = "Answered CORRECT\nUnmastered Question\n\n";
            }
        }
        else
        {
            AddInProgressQuestion(question);
            if (IsMastered(record))
            {
                // A wrong answer first cancels revision progress and only then counts downwards.
                // With DROPLEVEL at -2, a count of 1 goes to 0, -1, then -2, so the third miss
                // drops the level; from 0 the second does.
                if (record.RevisionCount >= 1)
                {
                    record.RevisionCount = 0;
                }
                else
                {
                    record.RevisionCount--;
                    if (record.RevisionCount <= DROPLEVEL)
                    {
                        record.RevisionLevel = Math.Max(0, record.RevisionLevel - 1);
                        record.RevisionCount = 0;
                        // Level 0 means mastery is lost: clearing date and count makes the
                        // question unmastered, to be learnt again from zero.
                        if (record.RevisionLevel == 0)
                        {
                            record.MasteryDate = null;
                            record.MasteryCount = 0;
                            record.RevisionDate = null;
                        }
                        else
                        {
                            // The new level less one is the index: falling from 3 to 2 gives 1
                            // day, and from 2 to 1 gives 0 days, due at once. A level beyond the
                            // table gets no date.
                            record.RevisionDate = record.RevisionLevel - 1 < REVISION_INCORRECT_DAYS.Length
                                ? Later(REVISION_INCORRECT_DAYS[record.RevisionLevel - 1])
                                : null;
                        }
                    }
                }
                branch = "Answered INCORRECT\nRevision-required OR Filler Question\n\n";
            }
            else
            {
                // One miss discards all progress towards mastery.
                record.MasteryCount = 0;
                branch = "Answered INCORRECT\nUnmastered Question\n\n";
            }
        }

        Print(branch + GetUQString(record));
        Print("Answered a question\nCLICK TO VIEW" + "\n\n----------------" + before + "\n----------------" +
              "\nAfter answering:" + _GetUserQuestionString(record));
        return question;
    }

    /// <summary>Mastered, by this object's mastery constant.</summary>
    private bool IsMastered(UserQuestion record) =>
        record.MasteryCount >= MASTERY && record.MasteryDate.HasValue;

    /// <summary>Due for revision, by the length of this object's day table and the wall clock.</summary>
    private bool IsDue(UserQuestion record) =>
        record.RevisionLevel >= 1 && record.RevisionLevel < REVISION_CORRECT_DAYS.Length &&
        record.RevisionDate.HasValue && WallClock.Now >= record.RevisionDate.Value;

    /// <summary>Now plus the given number of revision units (days, or minutes while the singleton says so).</summary>
    private static DateTime Later(int units) =>
        S.REVISION_IN_MINUTES ? WallClock.Now.AddMinutes(units) : WallClock.Now.AddDays(units);

    /// <summary>
    /// Removing from one list before adding to the other keeps a question, matched by id, in a
    /// single list, so the summary shows its latest outcome once.
    /// </summary>
    public void AddUpgradedQuestion(Question? question)
    {
        var s = S;
        if (question == null || s.sumUpgraded == null || s.sumProgress == null) return;
        s.sumProgress.RemoveAll(q => q.Id == question.Id);
        if (!s.sumUpgraded.Exists(q => q.Id == question.Id)) s.sumUpgraded.Add(question);
    }

    /// <summary>
    /// The mirror of AddUpgradedQuestion: a question upgraded earlier in the game moves back here
    /// after a later miss.
    /// </summary>
    public void AddInProgressQuestion(Question? question)
    {
        var s = S;
        if (question == null || s.sumUpgraded == null || s.sumProgress == null) return;
        s.sumUpgraded.RemoveAll(q => q.Id == question.Id);
        if (!s.sumProgress.Exists(q => q.Id == question.Id)) s.sumProgress.Add(question);
    }

    public string GetUQString(UserQuestion? record)
    {
        var text = "  POOL == " + POOL + "\n" + "  MASTERY == " + MASTERY + "\n" + "  REVISION == " + REVISION + "\n" +
                   "  DROPLEVEL == " + DROPLEVEL + "\n" + "\n  UserQuestion:\n";
        if (record == null) return text + "  [null]\n";
        return text + "  MasteryCount == " + record.MasteryCount + "\n" +
               (record.MasteryDate.HasValue ? "  MasteryDate == " + record.MasteryDate.Value + "\n" : "  MasteryDate == [null]\n") +
               "  RevisionLevel == " + record.RevisionLevel + "\n" + "  RevisionCount == " + record.RevisionCount + "\n" +
               (record.RevisionDate.HasValue ? "  RevisionDate == " + record.RevisionDate.Value + "\n" : "  RevisionDate == [null]\n");
    }
}
