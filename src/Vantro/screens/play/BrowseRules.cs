using Vantro.ValueObject;

namespace Vantro.Controller.Main;

/// <summary>
/// The two rules the subject list and the game list share: the content order of subjects, topics and activities,
/// and which topics a learner browses.
/// </summary>
internal static class BrowseRules
{
    /// <summary>
    /// By order when either item has one (an item without order, -1, comes before every ordered item), else by
    /// import id. Items equal under the rule keep no particular order.
    /// </summary>
    internal static int Compare(float orderA, int importIdA, float orderB, int importIdB) =>
        orderA != -1 || orderB != -1 ? orderA.CompareTo(orderB) : importIdA.CompareTo(importIdB);

    /// <summary>
    /// A topic is browsed unless it is an "extension" topic (while extensions are switched off) or a practice,
    /// placement or survey topic.
    /// </summary>
    internal static bool IsBrowsable(Topic topic) =>
        (VantroSDK.showExtensions || !topic.Tags.Contains("extension")) &&
        topic.topicType is not (TopicTypes.PRACTICE or TopicTypes.PLACEMENT or TopicTypes.SURVEY);

    internal static int CompareTopics(Topic a, Topic b) => Compare(a.Order, a.ImportId, b.Order, b.ImportId);

    internal static int CompareGames(Game a, Game b) => Compare(a.Order, a.ImportId, b.Order, b.ImportId);

    /// <summary>A sorted copy (the sort is not stable).</summary>
    internal static T[] Sorted<T>(IEnumerable<T> items, Comparison<T> comparison)
    {
        var array = items.ToArray();
        Array.Sort(array, comparison);
        return array;
    }
}
