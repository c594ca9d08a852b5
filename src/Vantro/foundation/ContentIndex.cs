using Vantro.ValueObject;

namespace Vantro.Service;

/// <summary>
/// Lookups over one read of the content, built once when the read is done: records by id, and a topic's questions
/// (in content order and in question order) and activities (in content order). The content never changes after a read, so neither does
/// the index; the lists handed out are the index's own and callers copy them.
/// </summary>
internal sealed class ContentIndex
{
    public static readonly ContentIndex Empty = new([], [], [], []);

    private readonly Dictionary<string, Topic> _topics = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Game> _games = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Question> _questions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Subject> _subjects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Question[]> _questionsByTopic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Question[]> _orderedQuestionsByTopic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Game[]> _gamesByTopic = new(StringComparer.Ordinal);

    /// <summary>Builds the lookups; they are independent of each other, so they are built at once on the thread pool.</summary>
    public ContentIndex(List<Subject> subjects, List<Topic> topics, List<Game> games, List<Question> questions)
    {
        // The first record of an id wins, as a scan of the list would find it.
        Parallel.Invoke(ContentReader.Aside,
            () =>
            {
                foreach (var subject in subjects) _subjects.TryAdd(subject.Id, subject);
                foreach (var topic in topics) _topics.TryAdd(topic.Id, topic);
                foreach (var game in games) _games.TryAdd(game.Id, game);
                foreach (var group in games.GroupBy(g => g.TopicId, StringComparer.Ordinal))
                    _gamesByTopic[group.Key] = group.ToArray();
            },
            () =>
            {
                _questions.EnsureCapacity(questions.Count);
                foreach (var question in questions) _questions.TryAdd(question.Id, question);
            },
            () =>
            {
                foreach (var group in questions.GroupBy(q => q.TopicId, StringComparer.Ordinal))
                    _questionsByTopic[group.Key] = group.ToArray();
            },
            () =>
            {
                var order = Comparer<Question>.Create(CompareQuestions);
                foreach (var group in questions.GroupBy(q => q.TopicId, StringComparer.Ordinal))
                    _orderedQuestionsByTopic[group.Key] = group.OrderBy(q => q, order).ToArray();
            });
    }

    public Topic? Topic(string id) => _topics.GetValueOrDefault(id);

    public Game? Game(string id) => _games.GetValueOrDefault(id);

    public Question? Question(string id) => _questions.GetValueOrDefault(id);

    public Subject? Subject(string id) => _subjects.GetValueOrDefault(id);

    /// <summary>The topic's questions in content order; empty for a topic without any.</summary>
    public IReadOnlyList<Question> QuestionsOf(string topicId) => _questionsByTopic.GetValueOrDefault(topicId) ?? [];

    /// <summary>The topic's questions in question order (<see cref="CompareQuestions"/>, ties in content order).</summary>
    public IReadOnlyList<Question> OrderedQuestionsOf(string topicId) =>
        _orderedQuestionsByTopic.GetValueOrDefault(topicId) ?? [];

    /// <summary>The topic's activities in content order; empty for a topic without any.</summary>
    public IReadOnlyList<Game> GamesOf(string topicId) => _gamesByTopic.GetValueOrDefault(topicId) ?? [];

    /// <summary>Orders questions by their order when either has one, else by import id as text.</summary>
    public static int CompareQuestions(Question? a, Question? b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a == null) return -1;
        if (b == null) return 1;
        if (a.Order != -1 || b.Order != -1) return a.Order.CompareTo(b.Order);
        return string.CompareOrdinal(a.ImportId, b.ImportId);
    }
}
