using Vantro.ValueObject;

namespace Vantro.Service;

/// <summary>
/// Chooses the one next activity the home screen offers: the configured activity, or else alternately an activity
/// of a topic due for revision and the next activity of one subject, the subjects taken in turn.
/// </summary>
public class Tile
{
    private static Tile? _me;

    public bool isRevision = true;

    /// <summary>Position of the next subject tile in the ordered subject list; -1 until determined.</summary>
    public int subjectIndex = -1;

    public int gamesPlayedToday = -1;

    /// <summary>The names of the topics that <see cref="gamesPlayedToday"/> counted, in content order.</summary>
    public List<string> topicsPlayedToday = [];

    public Game? nextGame;
    public bool showLogs;

    public static Tile Instance => _me ??= new Tile();

    static Tile()
    {
        Platform.Runtime.Engine.Resetting += () => _me = null;
        PlayerSession.Ended += () => _me?.Reset();
    }

    public static int CompareSubjects(Subject a, Subject b) =>
        a.Order == -1 && b.Order == -1 ? a.ImportId.CompareTo(b.ImportId) : a.Order.CompareTo(b.Order);

    public static int CompareTopics(Topic a, Topic b) =>
        a.Order == -1 && b.Order == -1 ? a.ImportId.CompareTo(b.ImportId) : a.Order.CompareTo(b.Order);

    public static int CompareGames(Game a, Game b) =>
        a.Order == -1 && b.Order == -1 ? a.ImportId.CompareTo(b.ImportId) : a.Order.CompareTo(b.Order);

    /// <summary>Topics by their progress record's sequence date, newest first; no record counts as earliest.</summary>
    public static int CompareSequenceDatesDescending(Topic a, Topic b) =>
        (b.UserTopic?.sequenceDate ?? DateTime.MinValue).CompareTo(a.UserTopic?.sequenceDate ?? DateTime.MinValue);

    /// <summary>Activity records by update date, newest first; a record without a date counts as now.</summary>
    public static int CompareUserGamesDescending(UserGame a, UserGame b)
    {
        var now = WallClock.UtcNow;
        return (b.updatedDate ?? now).CompareTo(a.updatedDate ?? now);
    }

    public void Reset()
    {
        gamesPlayedToday = -1;
        topicsPlayedToday = [];
        subjectIndex = -1;
        isRevision = true;
        nextGame = null;
    }

    /// <summary>Sets <see cref="nextGame"/>.</summary>
    public void GetRecommendedActivity()
    {
        var data = Data.Instance;
        if (!string.IsNullOrEmpty(Config.recommendedActivityId))
        {
            var fixedGame = data.GetGame(Config.recommendedActivityId);
            if (fixedGame != null)
            {
                nextGame = fixedGame;
                Info("TileService: The configured activity is recommended.");
                return;
            }
        }

        DetermineSubjectIndex();
        var subjects = OrderedSubjects();
        var subjectTiles = subjects.Select(GetRecommendedActivityForSubject).ToList();

        Game? revision = null;
        foreach (var topic in data.GetNeedRevisionTopics())
        {
            if (!CheckTopicExceptions(topic) || !data.GetIsTopicInGrade(topic)) continue;
            var games = data.GetGamesForTopic(topic.Id).ToList();
            games.Sort(CompareGames);
            revision = games.FirstOrDefault(g => !subjectTiles.Any(t => ReferenceEquals(t, g)));
            if (revision != null) break;
        }

        if (isRevision && revision != null)
        {
            nextGame = revision;
            Info("TileService: A revision activity is recommended.");
        }
        else
        {
            nextGame = FindFirstRecommendedActivity(subjectTiles);
            IncrementSubjectIndex();
            Info("TileService: A subject activity is recommended.");
        }
        isRevision = !isRevision;
    }

    /// <summary>
    /// Starts the subject turn after the subject of the newest activity played, once per reset. The index is the
    /// subject's position in the ordered subject list, so it always lies inside the list.
    /// </summary>
    public void DetermineSubjectIndex()
    {
        if (subjectIndex != -1) return;
        subjectIndex = 0;
        var data = Data.Instance;
        var records = data.GetGames().Where(g => g.UserGame != null).Select(g => g.UserGame!).ToList();
        if (records.Count == 0) return;
        records.Sort(CompareUserGamesDescending);
        var newest = records[0];
        var game = newest.userGameId == null ? null : data.GetGame(newest.userGameId);
        var topic = game == null ? null : data.GetTopic(game.TopicId);
        var subject = topic == null ? null : data.GetSubject(topic.SubjectId);
        if (subject == null) return;
        var position = OrderedSubjects().FindIndex(s => ReferenceEquals(s, subject));
        if (position == -1) return;
        subjectIndex = position;
        IncrementSubjectIndex();
    }

    /// <summary>The next subject position, wrapping over the subject list (0 when there are no subjects).</summary>
    public void IncrementSubjectIndex()
    {
        var count = Data.Instance.GetSubjects().Length;
        subjectIndex = count <= 0 ? 0 : (Math.Max(subjectIndex, -1) + 1) % count;
    }

    /// <summary>The subject's next activity: the newest recommended unlocked topic's, else the first unlocked one's.</summary>
    public Game? GetRecommendedActivityForSubject(Subject subject)
    {
        var data = Data.Instance;
        var topics = data.GetTopicsInSubject(subject.Id);
        var candidates = new List<Topic>();
        foreach (var topic in topics)
        {
            if (!CheckTopicExceptions(topic) || !data.GetIsTopicInGrade(topic)) continue;
            if (topic.UserTopic != null && topic.UserTopic.unlocked >= 1) candidates.Add(topic);
            if (topic.Unlocked >= 1) candidates.Add(topic);
        }

        candidates = topics.Any(t => t.Order != -1)
            ? candidates.OrderBy(t => t.Order).ToList()
            : candidates.OrderBy(t => t.ImportId).ToList();

        var dated = candidates.Where(t => t.UserTopic != null && t.UserTopic.sequenceDate > DateTime.MinValue).ToList();
        dated.Sort(CompareSequenceDatesDescending);
        if (dated.Count > 0)
        {
            var game = GetActivityForTopic(dated[0]);
            if (game != null) return game;
        }
        foreach (var topic in candidates)
        {
            var game = GetActivityForTopic(topic);
            if (game != null) return game;
        }
        return null;
    }

    /// <summary>
    /// From position <see cref="subjectIndex"/> of the per-subject list, the first activity that is there, stepping
    /// the index past subjects without one; at most one pass, then null.
    /// </summary>
    public Game? FindFirstRecommendedActivity(List<Game?>? games)
    {
        if (games == null || games.Count == 0) return null;
        if (subjectIndex < 0 || subjectIndex >= games.Count) subjectIndex = ((subjectIndex % games.Count) + games.Count) % games.Count;
        for (var step = 0; step < games.Count; step++)
        {
            var game = games[subjectIndex];
            if (game != null) return game;
            IncrementSubjectIndex();
            if (subjectIndex >= games.Count) subjectIndex = 0;
        }
        return null;
    }

    public Game? GetActivityForTopic(Topic topic)
    {
        var games = Data.Instance.GetGamesForTopic(topic.Id).ToList();
        games.Sort(CompareGames);
        return games.FirstOrDefault();
    }

    /// <summary>Whether the topic may be recommended: not an extension (unless shown), not practice or survey.</summary>
    public bool CheckTopicExceptions(Topic topic)
    {
        if (topic.Tags.Contains("extension") && !VantroSDK.showExtensions) return false;
        return topic.topicType != TopicTypes.PRACTICE && topic.topicType != TopicTypes.SURVEY;
    }

    private static List<Subject> OrderedSubjects()
    {
        var subjects = Data.Instance.GetSubjects().ToList();
        subjects.Sort(CompareSubjects);
        return subjects;
    }

    private void Info(string line)
    {
        if (showLogs) Log.Info(line);
    }
}
