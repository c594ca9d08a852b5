/*
 * Turns the last question of a placement test into saved topic unlocks. UnlockPlacementTopics
 * resolves that question's topic, collects the subject's topics in order up to it, and hands each
 * to UpdateUserTopic, which changes the learner's record and sends it off to be saved. The save
 * replies come back through a closure that counts them down, and the last one answers the caller.
 * State must hold lastPlacementQuestion before the call; without it the answer is an immediate
 * success.
 */
using Vantro.ValueObject;

namespace Vantro.Service;

/// <summary>
/// After a placement test: unlocks the topic named by the last placement question and every topic before it in its
/// subject, and makes that topic the recommended one.
/// </summary>
public class Placement
{
    public delegate void GenericResponseDelegate(bool successful, string message);

    /// <summary>
    /// Dropped when the engine resets, so the next Instance access builds a new object that looks
    /// up Data and State again.
    /// </summary>
    private static Placement? _me;

    public bool showLogs = true;
    private Data? _data;
    private State? _state;
    public List<Topic>? placementTopicsToUnlock;
    /// <summary>
    /// Shared by overlapping calls and reset by each one, so it only reports progress; the decision
    /// to answer rests on the local count.
    /// </summary>
    public int noOfPlacementTopicsToUnlock;

    public static Placement Instance => _me ??= new Placement();

    static Placement()
    {
        Platform.Runtime.Engine.Resetting += () => _me = null;
    }

    private Data DataService => _data ??= Data.Instance;

    private State StateService => _state ??= State.Instance;

    /// <summary>
    /// Unlocks the placement topics and answers once: at once when there is nothing to unlock, else when every topic
    /// save has answered, with whether all of them succeeded.
    /// </summary>
    public void UnlockPlacementTopics(GenericResponseDelegate? callback)
    {
        Info("PlacementService: Commence unlock placement topics.");
        var question = StateService.lastPlacementQuestion;
        if (question == null)
        {
            Log.Warning("PlacementService: No last placement question found from the placement activity we have just " +
                        "completed. Please investigate.");
            // Success here means that nothing stands in the way of submitting the results, not
            // that a topic was unlocked.
            Answer(callback, true, "No last placement question found so there are no topics to unlock. Proceed to submit results.");
            return;
        }

        var placementTopic = DataService.GetTopic(question.placementTopicId);
        if (placementTopic == null)
        {
            Log.Warning("PlacementService: The last placement question does not include a placement topic reference. " +
                        "Please investigate. The question's id is: " + question.Id + ". Its placementTopicId is: " +
                        question.placementTopicId + ".");
            Answer(callback, true, "No placement topic reference found for our last placement question. Proceed to submit results.");
            return;
        }

        Info("PlacementService: Last placement topic is: " + placementTopic.Name +
             ". Now to find all the topics that precedes this one within the same subject.");
        var toUnlock = new List<Topic>();
        foreach (var topic in GetTopicsInSubject(placementTopic.SubjectId))
        {
            if (topic == null) continue;
            toUnlock.Add(topic);
            Info("PlacementService: Topic (" + topic.Name + ") added to our unlocks list.");
            // Stops after adding the placement topic, so it is included: with topics A, B, C, D in
            // order and C as placement topic, the list is A, B, C.
            if (topic.Id == placementTopic.Id) break;
        }
        placementTopicsToUnlock = toUnlock;
        noOfPlacementTopicsToUnlock = toUnlock.Count;
        Info("PlacementService: In total, we have " + toUnlock.Count + " placement topics to unlock.");

        if (toUnlock.Count == 0)
        {
            Log.Warning("PlacementService: The subject of the placement topic has no topics to unlock.");
            Answer(callback, true, "No topics to unlock. Proceed to submit results.");
            return;
        }

        // Each call keeps its own count, so a second call cannot answer for the first.
        var awaited = toUnlock.Count;
        // The count is complete before the first save is sent, so even a reply that came during
        // the loop could not bring it to zero early.
        var failed = 0;
        var lastFailure = "";
        foreach (var topic in toUnlock)
        {
            UpdateUserTopic(topic, true, topic.Id == placementTopic.Id, (success, message) =>
            {
                awaited--;
                // Floored at zero because replies of an earlier call also lower a count that a
                // later call has reset: set to 2 with three older replies pending, five replies
                // would otherwise take it to -3.
                noOfPlacementTopicsToUnlock = Math.Max(0, noOfPlacementTopicsToUnlock - 1);
                if (!success)
                {
                    failed++;
                    lastFailure = message;
                    Log.Warning("PlacementService: Unable to unlock one of our placement topics. The message returned is: " + message);
                }
                else
                {
                    Info("PlacementService: Successfully unlocked topic. There are " + awaited + " topics left to unlock.");
                }
                // Failures don't stop the rest. With three topics and the second reply failing,
                // the count goes 2, 1, 0 and the answer is "Unable to unlock 1 of 3", with the
                // last failure's message.
                if (awaited != 0) return;
                if (failed == 0)
                {
                    Info("PlacementService: All placement topics unlocked.");
                    Answer(callback, true, "All placement topics unlocked. Now to submit results.");
                }
                else
                {
                    Answer(callback, false, "Unable to unlock " + failed + " of " + toUnlock.Count +
                                            " placement topics. The message returned is: " + lastFailure);
                }
            });
        }
    }

    /// <summary>The subject's topics by import id when any has no order, else by order (ties keep content order).</summary>
    public List<Topic> GetTopicsInSubject(string? subjectId)
    {
        Topic[] topics = subjectId == null ? Array.Empty<Topic>() : DataService.GetTopicsInSubject(subjectId);
        // One topic with order -1 switches the whole list to import ids, so the two numberings are
        // never mixed in one sort. Null entries sort last.
        if (topics.Any(t => t != null && t.Order == -1))
            return topics.OrderBy(t => t?.ImportId ?? int.MaxValue).ToList();
        return topics.OrderBy(t => t?.Order ?? float.MaxValue).ToList();
    }

    /// <summary>Unlocks (or locks) one topic for the learner, optionally marks it recommended, and saves it.</summary>
    public void UpdateUserTopic(Topic topic, bool unlocked, bool recommended, GenericResponseDelegate? callback)
    {
        // Prefers the instance Data holds, so the record is attached there and the reference check
        // against the current topic can match.
        var stored = DataService.GetTopic(topic.Id) ?? topic;
        var record = stored.UserTopic;
        if (record == null)
        {
            record = new UserTopic { Id = stored.Name, topicId = stored.Id };
            stored.UserTopic = record;
        }
        var now = WallClock.UtcNow;
        if (ReferenceEquals(StateService.CurrentTopic, stored)) record.lastPlayedDate = now;
        // Tile tries the unlocked topic with the newest sequence date first, so stamping the
        // current time puts this topic ahead in its subject.
        if (recommended) record.sequenceDate = now;
        record.unlocked = unlocked ? 1 : 0;
        record.updatedDate = now;
        Info("");
        // The record is already changed in memory when the save goes out; the reply only passes on
        // the outcome.
        DataService.UpdateUserTopicOnGS(record, (success, message) => callback?.Invoke(success, message));
    }

    private void Info(string line)
    {
        if (showLogs) Log.Info(line);
    }

    private static void Answer(GenericResponseDelegate? callback, bool success, string message)
    {
        if (callback == null) return;
        // An exception from the caller's callback is logged and goes no further, so it cannot
        // break out into the code delivering the save reply.
        try
        {
            callback(success, message);
        }
        catch (Exception e)
        {
            Log.Exception(e, "PlacementService: the unlock callback failed");
        }
    }
}
