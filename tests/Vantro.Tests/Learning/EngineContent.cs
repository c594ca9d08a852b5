/*
 * Collects subjects, topics, activities and questions as plain records and loads them as one
 * content export. The adding methods return the builder, so a test chains them and ends with Load.
 * Records refer to each other by id, so a topic names its subject and a question its topic. Load
 * also stops the clock and seeds both engines, after which the static helpers can attach progress
 * records dated from the same fixed time.
 */
using Vantro.Service;
using Vantro.Tests.Foundation;
using Vantro.ValueObject;

namespace Vantro.Tests.Learning;

/// <summary>
/// Builds a small content export for the engine tests (subjects, topics, activities, questions), loads it into the
/// data service, and fixes the engine's clock and random source.
/// </summary>
internal sealed class EngineContent
{
    private readonly List<object?> _subjects = new();
    private readonly List<object?> _topics = new();
    private readonly List<object?> _activities = new();
    private readonly List<object?> _questions = new();

    /// <summary>The fixed local time the engine reads in these tests (close to the real clock, whole seconds).</summary>
    public static readonly DateTime Now = TrimToSeconds(DateTime.Now);

    /// <summary>
    /// Cuts the ticks below a whole second and keeps the kind: 10:15:30.75 becomes 10:15:30, still
    /// local time.
    /// </summary>
    private static DateTime TrimToSeconds(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, t.Kind);

    public EngineContent Subject(string id, int importId, float order = -1)
    {
        // Numbers are stored as doubles because that is how the JSON reader returns them, so the
        // records look like parsed content.
        _subjects.Add(new Dictionary<string, object?>
        {
            ["id"] = id, ["importId"] = (double)importId, ["order"] = (double)order, ["name"] = "SUBJECT_" + id,
        });
        return this;
    }

    public EngineContent Topic(string id, string subjectId, string type, int importId, float order = -1,
        bool unlocked = false, int difficulty = 1, params string[] tags)
    {
        // The tags are copied into a list of objects, the shape a parsed JSON array has; with none
        // given the list is empty, not null.
        _topics.Add(new Dictionary<string, object?>
        {
            ["id"] = id, ["subjectId"] = subjectId, ["importId"] = (double)importId, ["order"] = (double)order,
            ["name"] = "TOPIC_" + id, ["topicType"] = type, ["difficulty"] = (double)difficulty, ["unlock"] = unlocked,
            ["tags"] = tags.Cast<object?>().ToList(),
        });
        return this;
    }

    public EngineContent Activity(string id, string topicId, int importId, float order = -1)
    {
        // The template id must match the one template that Load puts into the export.
        _activities.Add(new Dictionary<string, object?>
        {
            ["id"] = id, ["topicId"] = topicId, ["importId"] = (double)importId, ["order"] = (double)order,
            ["templateId"] = "tpl1", ["xp"] = 10.0, ["gc"] = 5.0,
        });
        return this;
    }

    /// <summary>Questions id prefix+"0" .. in topic order, each with its own answer text and the given sequences.</summary>
    public EngineContent Questions(string topicId, string prefix, int count, Func<int, int>? sequence = null,
        Func<int, string>? category = null, string? placementTopicId = null)
    {
        for (var i = 0; i < count; i++)
        {
            // For prefix "p" and i = 2 this gives id p2, import id p002 and the text "answer p2".
            // Without the two functions the sequence equals the position and the category is "cat"
            // throughout.
            var record = new Dictionary<string, object?>
            {
                ["id"] = prefix + i, ["importId"] = prefix + i.ToString("D3"), ["order"] = (double)i,
                ["topicId"] = topicId, ["text"] = "round " + prefix + i, ["text1"] = "question " + prefix + i,
                ["text2"] = "answer " + prefix + i, ["sequence"] = (double)(sequence?.Invoke(i) ?? i),
                ["category"] = category?.Invoke(i) ?? "cat",
            };
            // The key is left out altogether when no placement topic is given, rather than stored
            // as null.
            if (placementTopicId != null) record["placementTopicId"] = placementTopicId;
            _questions.Add(record);
        }
        return this;
    }

    /// <summary>A question with fixed options (survey activities).</summary>
    public EngineContent Question(string id, string topicId, params string[] options)
    {
        // Each option becomes a record with just its text, in the order given; survey answers are
        // picked by that position.
        _questions.Add(new Dictionary<string, object?>
        {
            ["id"] = id, ["importId"] = id, ["topicId"] = topicId, ["text"] = "survey " + id,
            ["options"] = options.Select(o => (object?)new Dictionary<string, object?> { ["text"] = o }).ToList(),
        });
        return this;
    }

    /// <summary>Loads the content, fixes the clock at <see cref="Now"/> and seeds the engines' random sources.</summary>
    public void Load(int seed = 1)
    {
        // The content needs at least one activity.
        if (_activities.Count == 0 && _topics.Count > 0)
            Activity("a_" + ((Dictionary<string, object?>)_topics[0]!)["id"], (string)((Dictionary<string, object?>)_topics[0]!)["id"]!, 900);
        // The four lists go in as they are, along with one fixed template. If the test added
        // topics but no activity, the first topic has just been given one.
        var export = new Dictionary<string, object?>
        {
            ["templates"] = new List<object?>
            {
                new Dictionary<string, object?> { ["id"] = "tpl1", ["name"] = "Match", ["avgqlngth"] = 12.0, ["importId"] = 1.0 },
            },
            ["subjects"] = _subjects,
            ["topics"] = _topics,
            ["activities"] = _activities,
            ["questions"] = _questions,
        };
        ContentFixture.UseDatabase(ContentFixture.DatabaseJson);
        var answers = ContentFixture.Load(export);
        // Stops the test here, with the loader's answers in the message, so bad content does not
        // show up as an odd engine failure later.
        Assert.True(answers.Count == 1 && answers[0].Success, "content did not load: " + string.Join(", ", answers));
        TestClock.StopAt(Now);
        // Different seeds keep the two engines from drawing the same numbers, while each run of a
        // test repeats exactly.
        MentaraEngine.Instance._random = new Random(seed);
        AssessmentEngine.Instance._random = new Random(seed + 1);
    }

    /// <summary>Hangs a progress record on the content's question.</summary>
    public static UserQuestion Progress(string questionId, int masteryCount, int? masteredDaysAgo, int level, int count,
        int? revisionInDays)
    {
        // An unknown id throws with that id as the message, so a typing error in a test is easy to
        // find.
        var question = Data.Instance.GetQuestion(questionId) ?? throw new InvalidOperationException(questionId);
        // Days count from the fixed time: mastered 2 days ago lies two days before it, and a
        // negative revision value gives a date already past. Null leaves the date unset.
        var record = new UserQuestion
        {
            MasteryCount = masteryCount,
            MasteryDate = masteredDaysAgo.HasValue ? Now.AddDays(-masteredDaysAgo.Value) : null,
            RevisionLevel = level,
            RevisionCount = count,
            RevisionDate = revisionInDays.HasValue ? Now.AddDays(revisionInDays.Value) : null,
        };
        // Replaces any record the question had, so a second call for the same id starts over.
        question.UserQuestion = record;
        return record;
    }

    /// <summary>
    /// Null gives an empty array, so a test can compare the ids without a check of its own.
    /// </summary>
    public static string[] Ids(IEnumerable<Question>? questions) => questions?.Select(q => q.Id).ToArray() ?? [];
}
