using Vantro.ValueObject;

namespace Vantro.Service;

// Content queries. They read the lists as they stand and never change them; results are new arrays.
public partial class Data
{
    public Game? GetGame(string id) => index.Game(id);

    public Topic? GetTopic(string id) => index.Topic(id);

    public Stage? GetStage(string id) => dStages.Find(s => s.Id == id);

    public Subject? GetSubject(string id) => index.Subject(id);

    public Question? GetQuestion(string id) => index.Question(id);

    public Subject? GetSubjectFromImportId(int importId) => dSubjects.Find(s => s.ImportId == importId);

    public Topic? GetTopicFromImportId(int importId) => dTopics.Find(t => t.ImportId == importId);

    public Game? GetGameFromImportId(int importId) => dGames.Find(g => g.ImportId == importId);

    public Grade[] GetGrades() => dGrades.ToArray();

    public Stage[] GetStages() => dStages.ToArray();

    public Subject[] GetSubjects() => dSubjects.ToArray();

    public Topic[] GetTopics() => dTopics.ToArray();

    public Game[] GetGames() => dGames.ToArray();

    public Question[] GetQuestions() => dQuestions.ToArray();

    public Leveling[] GetLeveling() => dLeveling.ToArray();

    /// <summary>Copies of the brands (their item tables are the content's own).</summary>
    public ValueObject.Brand[] GetBrands() => dBrands.Select(b => b.Clone()).ToArray();

    public Game[] GetGamesForTopic(string topicId)
    {
        var topic = GetTopic(topicId);
        if (topic == null) return [];
        return index.GamesOf(topic.Id).ToArray();
    }

    public Question[] GetQuestionsInTopic(string topicId)
    {
        var topic = GetTopic(topicId);
        if (topic == null) return [];
        return index.OrderedQuestionsOf(topic.Id).ToArray();
    }

    /// <summary>The subject's topics by difficulty, equal difficulties in content order.</summary>
    public Topic[] GetTopicsInSubject(string subjectId)
    {
        var subject = GetSubject(subjectId);
        if (subject == null) return [];
        return dTopics.Where(t => t.SubjectId == subject.Id).OrderBy(t => t.Difficulty).ToArray();
    }

    public Game[] GetGamesForSubject(string subjectId) => GamesOfTopics(GetTopicsInSubject(subjectId));

    public Game[] GetGamesWithTags(string? search) => GamesOfTopics(GetTopicsWithTags(search));

    private Game[] GamesOfTopics(IEnumerable<Topic> topics)
    {
        var seen = new HashSet<Game>(ReferenceEqualityComparer.Instance);
        var result = new List<Game>();
        foreach (var topic in topics)
        {
            foreach (var game in GetGamesForTopic(topic.Id))
            {
                if (seen.Add(game)) result.Add(game);
            }
        }
        return result.ToArray();
    }

    /// <summary>
    /// Tag search: topics whose tags hold the whole phrase first, then those matched by at least half of their
    /// tags' count in words (rounded up), then those matched by fewer words; each group in content order.
    /// </summary>
    public Topic[] GetTopicsWithTags(string? search)
    {
        if (search == null) return [];
        var phrase = search.Trim().ToLowerInvariant();
        var words = search.Split(' ').Select(w => w.ToLowerInvariant()).ToArray();
        var whole = new List<Topic>();
        var most = new List<Topic>();
        var some = new List<Topic>();
        foreach (var topic in dTopics)
        {
            if (topic.Tags.Contains(phrase))
            {
                whole.Add(topic);
                continue;
            }
            var count = words.Count(w => topic.Tags.Contains(w));
            if (count == 0) continue;
            var needed = (topic.Tags.Count + 1) / 2;
            (count >= needed ? most : some).Add(topic);
        }
        return whole.Concat(most).Concat(some).ToArray();
    }

    /// <summary>Whether the topic is meant for the learner's grade (always, with grades off or no grade set).</summary>
    public bool GetIsTopicInGrade(Topic topic)
    {
        if (!VantroSDK.useGrade) return true;
        return IsTopicForGrade(topic, Profile.Instance.GetGrade());
    }

    /// <summary>A grade of 0 or below lets every topic pass; otherwise the topic needs a "year g" or "grade g" tag.</summary>
    internal static bool IsTopicForGrade(Topic topic, int grade)
    {
        if (grade <= 0) return true;
        var number = grade.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return topic.Tags.Contains("year " + number) || topic.Tags.Contains("grade " + number);
    }

    /// <summary>Orders questions by their order when either has one, else by import id as text.</summary>
    public int CompareQuestions(Question? a, Question? b) => ContentIndex.CompareQuestions(a, b);

    public Topic[] GetInProgressTopics()
    {
        var topicIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var question in dQuestions)
        {
            if (MentaraEngine.IsQuestionInProgress(question.UserQuestion)) topicIds.Add(question.TopicId);
        }
        return dTopics.Where(t => topicIds.Contains(t.Id)).ToArray();
    }

    public Question[] GetInProgressQuestionsForTopic(string topicId) =>
        QuestionsOfTopicWhere(topicId, MentaraEngine.IsQuestionInProgress);

    public Question[] GetNonMasteredQuestionsForTopic(string topicId) =>
        QuestionsOfTopicWhere(topicId, MentaraEngine.IsQuestionMasteryRequired);

    public Question[] GetMasteredQuestionsForTopic(string topicId) =>
        QuestionsOfTopicWhere(topicId, MentaraEngine.IsQuestionMastered);

    public Question[] GetNeedRevisionQuestionsForTopic(string topicId) =>
        QuestionsOfTopicWhere(topicId, MentaraEngine.IsQuestionRevisionNeeded);

    private Question[] QuestionsOfTopicWhere(string topicId, Func<UserQuestion?, bool> test)
    {
        var topic = GetTopic(topicId);
        if (topic == null) return [];
        return index.QuestionsOf(topic.Id).Where(q => q.UserQuestion != null && test(q.UserQuestion)).ToArray();
    }

    /// <summary>
    /// Copies of the topics with questions due for revision, each carrying the earliest due date of its questions
    /// in <see cref="Topic.LatestRevision"/>, earliest first.
    /// </summary>
    public Topic[] GetNeedRevisionTopics()
    {
        var copies = new List<Topic>();
        var byId = new Dictionary<string, Topic>(StringComparer.Ordinal);
        foreach (var question in dQuestions)
        {
            var record = question.UserQuestion;
            if (record == null || !MentaraEngine.IsQuestionRevisionNeeded(record)) continue;
            var due = record.RevisionDate!.Value;
            if (byId.TryGetValue(question.TopicId, out var copy))
            {
                if (due < copy.LatestRevision) copy.LatestRevision = due;
                continue;
            }
            var topic = GetTopic(question.TopicId);
            if (topic == null) continue;
            copy = topic.Clone();
            copy.LatestRevision = due;
            byId[question.TopicId] = copy;
            copies.Add(copy);
        }
        return copies.OrderBy(t => t.LatestRevision!.Value).ToArray();
    }

    /// <summary>Asks the backend for its version information (no flow of the app calls it).</summary>
    public void CheckVersionNumber(GenericResponseDelegate callback)
    {
        SendEvent("API_GET_INFO", a => a.Tenant(), reply =>
        {
            if (reply.HasErrors)
            {
                Log.Error("Couldn't Get Version Number");
                Answer(callback, false, "");
                return;
            }
            var text = Platform.Json.Json.Serialize(reply.ScriptData);
            Log.Info("GS Version Num " + text);
            Answer(callback, true, text);
        });
    }
}
