/*
 * UnlockTopics stores three picks and starts a chain of saves, each step being the callback of the
 * one before: UnlockSecondTopic, SetRecommendedTopic and finally SubmitResults. A step with
 * nothing to save calls the next one directly with success. When saving an unlock fails, the next
 * step shows an error and stops, so SubmitResults is not reached. The picks are compared by
 * reference to see whether the recommended topic was already saved as an unlock.
 */
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Controller.Main;

// Topic unlocks and the recommendation after a game: the score fraction picks up to two topics to unlock and one
// to recommend among the played topic's subject (grade-suited topics in import order), saved one after the other.
public partial class GameOverSummaryScreen
{
    /// <summary>
    /// The picks are fields because the save callbacks read them after UnlockTopics has returned;
    /// each run clears all three first, so none survives from an earlier game.
    /// </summary>
    private Topic? firstTopicToUnlock;
    private Topic? secondTopicToUnlock;
    private Topic? topicToRecommend;

    /// <summary>The three picks of the last <see cref="UnlockTopics"/>.</summary>
    internal (Topic? First, Topic? Second, Topic? Recommended) Picks => (firstTopicToUnlock, secondTopicToUnlock, topicToRecommend);

    public void UnlockTopics(float perc)
    {
        Log.Info("DETERMINING WHICH TOPIC(S) TO UNLOCK AND WHICH ONE TO RECOMMEND NEXT. SCORE PERCENTAGE: " + perc);
        if (debugText != null) debugText.Value = perc.ToString("F2", System.Globalization.CultureInfo.InvariantCulture);
        firstTopicToUnlock = secondTopicToUnlock = topicToRecommend = null;
        var played = _topic!;
        // Each upper bound belongs to its band: exactly 0.2 still aims two levels down and exactly
        // 0.9 only one up. With import ids 10, 20, 30, 40 and 20 played, 0.5 recommends 10, 0.6
        // recommends 20 again, 0.9 unlocks and recommends 30, and 0.95 unlocks 30 and 40 and
        // recommends 40.
        if (perc <= 0.2f)
        {
            Log.Info("Attempt to go two levels down.");
            topicToRecommend = GetNextAvailableTopic(played.ImportId, -2);
            if (topicToRecommend == null)
            {
                Log.Info("Cannot go two levels down. Attempt to go one level down.");
                topicToRecommend = GetNextAvailableTopic(played.ImportId, -1);
            }
        }
        else if (perc <= 0.5f)
        {
            Log.Info("Attempt to go one level down.");
            topicToRecommend = GetNextAvailableTopic(played.ImportId, -1);
        }
        else if (perc <= 0.65f)
        {
            Log.Info("Recommend the same topic again.");
            topicToRecommend = played;
        }
        else if (perc <= 0.9f)
        {
            Log.Info("Attempt to go one level up. Unlocking next topic.");
            firstTopicToUnlock = GetNextAvailableTopic(played.ImportId, 1);
            topicToRecommend = firstTopicToUnlock;
        }
        else
        {
            Log.Info("Attempt to go two levels up. Unlocking the next topic, and the one after that (the stretch topic).");
            firstTopicToUnlock = GetNextAvailableTopic(played.ImportId, 1);
            secondTopicToUnlock = GetNextAvailableTopic(played.ImportId, 2);
            topicToRecommend = secondTopicToUnlock ?? firstTopicToUnlock;
        }
        // This fallback guarantees a recommendation, for example when the first topic was failed
        // or the last one passed. SetRecommendedTopic relies on it and uses the field without a
        // null check.
        if (topicToRecommend == null)
        {
            Log.Info("Still no recommended topic found (perhaps because we have run out?). Use the same topic.");
            topicToRecommend = played;
        }

        // With no first topic the chain is entered one step later, reported as a success. This is
        // the normal way for fractions up to 0.65, which unlock nothing.
        if (firstTopicToUnlock == null)
        {
            UnlockSecondTopic(true, "");
            return;
        }
        // When one topic is both unlocked and recommended, this flag puts both facts into a single
        // save.
        var recommended = ReferenceEquals(firstTopicToUnlock, topicToRecommend);
        Log.Info("Unlocking the first topic, which is: " + firstTopicToUnlock.Name +
                 ". Is it also the topic we will recommend next? " + (recommended ? "True" : "False"));
        UpdateUserTopic(firstTopicToUnlock, UnlockSecondTopic, 1, recommended);
    }

    /// <summary>
    /// The topic <paramref name="increment"/> places from the one of import id <paramref name="topicId"/> in the
    /// played topic's subject (grade-suited, stable by import id): the farthest reached before the end, or none.
    /// A topic not in that order starts one past its end.
    /// </summary>
    public Topic? GetNextAvailableTopic(int topicId, int increment)
    {
        var data = _data!;
        var order = data.GetTopicsInSubject(_topic!.SubjectId).Where(data.GetIsTopicInGrade)
            .OrderBy(t => t.ImportId).ToList();
        var start = order.FindIndex(t => t.ImportId == topicId);
        // With four topics the start becomes 4: one step down reaches index 3, the last topic,
        // while a step up begins at 5 and finds none.
        if (start == -1) start = order.Count;
        Topic? reached = null;
        var steps = Math.Abs(increment);
        var direction = increment > 0 ? 1 : -1;
        // The walk ends when the steps are used up or the list ends, and keeps the last topic it
        // passed. In 10, 20, 30, 40, two steps down from 20 give 10, and one step down from 10
        // gives null.
        for (var i = start + direction; steps > 0 && i >= 0 && i < order.Count; i += direction, steps--)
            reached = order[i];
        return reached;
    }

    public void UpdateUserTopic(Topic topic, GenericResponseDelegate callback, int unlocked, bool recommended)
    {
        var data = _data!;
        // Data's own object is preferred, so that the reference comparison with the played topic
        // below compares two objects from the same source.
        var target = data.GetTopic(topic.Id) ?? topic;
        var record = data.GetOrCreateUserTopic(target);
        var now = WallClock.UtcNow;
        var played = _state!.CurrentTopic == null ? null : data.GetTopic(_state.CurrentTopic.Id);
        // The last play changes only when the saved topic is the one just played, as when it is
        // recommended again; unlocking another topic does not count as playing it.
        if (ReferenceEquals(target, played)) record.lastPlayedDate = now;
        if (recommended) record.sequenceDate = now;
        record.unlocked = unlocked;
        record.updatedDate = now;
        data.UpdateUserTopicOnGS(record, (success, message) => callback(success, message));
    }

    public void UnlockSecondTopic(bool successful, string message)
    {
        if (!successful)
        {
            Log.Warning("Failed to unlock first topic even though it exists. Please investigate. Message:\n" + message);
            PopupMessage(Lang("DATA_UPDATE_ERROR"));
            return;
        }
        // A second topic is picked only for fractions above 0.9; in the other bands the chain
        // passes straight on.
        if (secondTopicToUnlock == null)
        {
            SetRecommendedTopic(true, "");
            return;
        }
        var recommended = ReferenceEquals(secondTopicToUnlock, topicToRecommend);
        Log.Info("Unlocking the second topic, which is: " + secondTopicToUnlock.Name +
                 ". Is it also the topic we will recommend next? " + (recommended ? "True" : "False"));
        UpdateUserTopic(secondTopicToUnlock, SetRecommendedTopic, 1, recommended);
    }

    public void SetRecommendedTopic(bool successful, string message)
    {
        if (!successful)
        {
            Log.Warning("Failed to unlock second topic even though it exists. Please investigate. Message:\n" + message);
            PopupMessage(Lang("DATA_UPDATE_ERROR"));
            return;
        }
        // The recommendation was then already saved with its unlock, so the results can be
        // submitted at once. The recommendation is not null here, so an unlock field left null
        // cannot match it.
        if (ReferenceEquals(topicToRecommend, firstTopicToUnlock) || ReferenceEquals(topicToRecommend, secondTopicToUnlock))
        {
            SubmitResults(true, "");
            return;
        }
        Log.Info("Our recommended next topic is: " + topicToRecommend!.Name);
        // Reached when the recommendation is the played topic or a lower one; this save also marks
        // it unlocked, and SubmitResults receives the outcome.
        UpdateUserTopic(topicToRecommend, SubmitResults, 1, true);
    }
}
