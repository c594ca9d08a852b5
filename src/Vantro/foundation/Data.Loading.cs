using System.Globalization;
using Platform.Runtime;
using Vantro.ValueObject;

namespace Vantro.Service;

// Content database loading: the local resource "Data/database" and the backend's content export.
public partial class Data
{
    private const string DatabaseResource = "database";

    /// <summary>Callers waiting for the load under way; empty when no load runs.</summary>
    private readonly List<GenericResponseDelegate?> pendingInit = new();

    private bool initRunning;

    public bool GetDataInitialised() => dataInitialised;

    /// <summary>
    /// Loads the content once. Callers that ask while a load runs wait for it and get its outcome; a load that
    /// failed leaves the content unloaded, so the next call tries again.
    /// </summary>
    public void InitialiseData(GenericResponseDelegate callback)
    {
        if (dataInitialised)
        {
            Answer(callback, true, Text("SVC_DTA_INIT_SUCCESS"));
            return;
        }
        pendingInit.Add(callback);
        if (initRunning) return;
        initRunning = true;

        if (VantroSDK.localDataOnly)
        {
            FinishInit(LoadLocalOnly());
            return;
        }

        SendEvent("CONTENT_EXPORT", a => a.String("tenant", VantroSDK.tenantShortCode),
            reply => FinishInit(LoadFromExport(reply)));
    }

    /// <summary>Runs a content-export reply through the load as if it had just arrived (tests).</summary>
    internal void ApplyContentReplyForTests(DataReply reply, GenericResponseDelegate callback)
    {
        pendingInit.Add(callback);
        initRunning = true;
        FinishInit(LoadFromExport(reply));
    }

    private void FinishInit(LoadOutcome outcome)
    {
        if (outcome.Content != null)
        {
            ResetVOs();
            outcome.Content.CommitTo(this);
            dataInitialised = true;
        }
        initRunning = false;
        var waiting = pendingInit.ToArray();
        pendingInit.Clear();
        foreach (var callback in waiting) Answer(callback, outcome.Success, outcome.Message);
    }

    /// <summary>Replaces every content list (and the activity progress list) by a new empty one.</summary>
    public void ResetVOs()
    {
        dGrades = new List<Grade>();
        dBrands = new List<ValueObject.Brand>();
        dStages = new List<Stage>();
        dSubjects = new List<Subject>();
        dTopics = new List<Topic>();
        dGames = new List<Game>();
        dUserGames = new List<UserGame>();
        dQuestions = new List<Question>();
        dLeveling = new List<Leveling>();
    }

    /// <summary>
    /// Reads the text resource "Data/" + filename as a JSON object. Answers once: (true, the object), (false, an
    /// empty dictionary) when the text is missing or does not parse, (false, null) when it is not an object.
    /// </summary>
    public void LoadJSON(string filename, DictionaryResponseDelegate callback)
    {
        var text = ReadDataResource(filename);
        if (text == null)
        {
            Log.Error("Failed to parse data.");
            callback(false, new Dictionary<string, object?>());
            return;
        }
        if (!Platform.Json.Json.TryDeserialize(text, out var value, out _))
        {
            Log.Error("Failed to parse data.");
            callback(false, new Dictionary<string, object?>());
            return;
        }
        if (value is not Dictionary<string, object?> dictionary)
        {
            Log.Error("Failed to parse dictionary.");
            callback(false, null);
            return;
        }
        callback(true, dictionary);
    }

    // ---- outcomes ----

    internal sealed record LoadOutcome(bool Success, string Message, ContentSet? Content)
    {
        public static LoadOutcome Fail(string message) => new(false, message, null);
    }

    /// <summary>A load's result, built aside and handed to the service only when the whole load succeeded.</summary>
    internal sealed class ContentSet
    {
        public readonly List<Grade> Grades = new();
        public readonly List<ValueObject.Brand> Brands = new();
        public readonly List<Stage> Stages = new();
        public readonly List<Subject> Subjects = new();
        public readonly List<Topic> Topics = new();
        public readonly List<Game> Games = new();
        public readonly List<Question> Questions = new();
        public readonly List<Leveling> Leveling = new();

        public void CommitTo(Data data)
        {
            data.dGrades = Grades;
            data.dBrands = Brands;
            data.dStages = Stages;
            data.dSubjects = Subjects;
            data.dTopics = Topics;
            data.dGames = Games;
            data.dQuestions = Questions;
            data.dLeveling = Leveling;
        }
    }

    /// <summary>Ends a load with the message of a failure key.</summary>
    private sealed class LoadFailure(string message) : Exception(message);

    private static LoadFailure Fail(string key, params object?[] values) => new(Text(key, values));

    // ---- remote mode ----

    private LoadOutcome LoadFromExport(DataReply reply)
    {
        if (reply.HasErrors) return LoadOutcome.Fail(Text("SVC_DTA_INIT_FAILED_JSON"));
        try
        {
            var database = ReadDatabase();
            var set = new ContentSet();
            ReadLocalPart(database, set);

            if (reply.ScriptData == null || Utility.GetObject(reply.ScriptData, "content") is not Dictionary<string, object?> content)
            {
                Log.Error("Content export reply has no content object.");
                return LoadOutcome.Fail(Text("SVC_DTA_INIT_FAILED_JSON"));
            }
            Print("DATA STRING IS:");
            ReadExport(content, set);
            return new LoadOutcome(true, Text("SVC_DTA_INIT_SUCCESS"), set);
        }
        catch (LoadFailure failure)
        {
            return LoadOutcome.Fail(failure.Message);
        }
        catch (Exception e)
        {
            // A value of the wrong kind (text where a number belongs and the like) fails the load, never the app.
            Log.Error("Content could not be read: " + e.Message);
            return LoadOutcome.Fail(Text("SVC_DTA_INIT_FAILED_JSON"));
        }
    }

    /// <summary>Reads "Data/database" as a JSON object, or fails the load.</summary>
    private Dictionary<string, object?> ReadDatabase()
    {
        var text = ReadDataResource(DatabaseResource);
        if (text == null)
        {
            Log.Error("Data resource \"Data/" + DatabaseResource + "\" is missing.");
            throw Fail("SVC_DTA_INIT_FAILED_JSON");
        }
        if (!Platform.Json.Json.TryDeserialize(text, out var value, out _))
        {
            Log.Error("Data parse failed.");
            throw Fail("SVC_DTA_INIT_FAILED_JSON");
        }
        if (value is not Dictionary<string, object?> database)
        {
            Log.Error("Dictionary parse failed.");
            throw Fail("SVC_DTA_INIT_FAILED_JSON");
        }
        return database;
    }

    /// <summary>Grades, brands and the level table, which ship with the app.</summary>
    private static void ReadLocalPart(Dictionary<string, object?> database, ContentSet set)
    {
        ReadGradesAndBrands(database, set);
        ReadLeveling(database, set);
    }

    private static void ReadGradesAndBrands(Dictionary<string, object?> database, ContentSet set)
    {
        if (Utility.GetObject(database, "grades") is List<object?> { Count: > 0 } grades)
        {
            foreach (var record in Records(grades, "grades"))
            {
                var grade = new Grade();
                grade.Deserialize(record);
                set.Grades.Add(grade);
            }
        }
        if (Utility.GetObject(database, "brands") is List<object?> { Count: > 0 } brands)
        {
            foreach (var record in Records(brands, "brands"))
            {
                if (!record.TryGetValue("items", out var items) || (items != null && items is not Dictionary<string, object?>))
                {
                    Log.Error("A brand without an item table: " + Utility.GetString(record, "name"));
                    throw Fail("SVC_DTA_INIT_FAILED_JSON");
                }
                set.Brands.Add(new ValueObject.Brand
                {
                    Id = Utility.GetNumber(record, "id"),
                    Name = Utility.GetString(record, "name"),
                    Items = items as Dictionary<string, object?>,
                });
            }
        }
    }

    private static void ReadLeveling(Dictionary<string, object?> database, ContentSet set)
    {
        if (Utility.GetObject(database, "leveling") is not List<object?> { Count: > 0 } leveling)
            throw Fail("SVC_DTA_INIT_FAILED_LEVELING");
        foreach (var record in Records(leveling, "leveling"))
        {
            set.Leveling.Add(new Leveling
            {
                id = Utility.GetNumber(record, "id"),
                name = Utility.GetString(record, "name"),
                value = Utility.GetNumber(record, "value"),
            });
        }
    }

    /// <summary>The elements of a record list, each of which must be a JSON object.</summary>
    private static IEnumerable<Dictionary<string, object?>> Records(List<object?> list, string key)
    {
        foreach (var element in list)
        {
            if (element is not Dictionary<string, object?> record)
            {
                Log.Error("The list \"" + key + "\" holds an element that is not an object.");
                throw Fail("SVC_DTA_INIT_FAILED_JSON");
            }
            yield return record;
        }
    }

    /// <summary>A required non-empty record list, or the load fails with the list's key.</summary>
    private static List<object?> RequiredList(Dictionary<string, object?> content, string key, string failureKey) =>
        Utility.GetObject(content, key) is List<object?> { Count: > 0 } list ? list : throw Fail(failureKey);

    private static void ReadExport(Dictionary<string, object?> content, ContentSet set)
    {
        var stageIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var record in Records(RequiredList(content, "templates", "SVC_DTA_INIT_FAILED_STAGES"), "templates"))
        {
            var stage = new Stage
            {
                Id = Utility.GetString(record, "id"),
                Name = Utility.GetString(record, "name"),
                Description = Utility.GetString(record, "description"),
                Filepath = Utility.GetString(record, "filepath"),
                AverageQuestionLength = ReadFloat(record, "avgqlngth"),
                Index = Utility.GetInt(record, "importId"),
            };
            if (Utility.GetObject(record, "types") is List<object?> types)
            {
                foreach (var typeRecord in Records(types, "types"))
                {
                    var type = new Vantro.ValueObject.Type();
                    type.Deserialize(typeRecord);
                    stage.Types.Add(type);
                }
            }
            if (!stageIds.Add(stage.Id)) throw Fail("SVC_DTA_INIT_FAILED_STAGES_STAGEID_DUPE", stage.Id);
            set.Stages.Add(stage);
        }

        var subjectIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var record in Records(RequiredList(content, "subjects", "SVC_DTA_INIT_FAILED_SUBJECTS"), "subjects"))
        {
            var subject = new Subject
            {
                Id = Utility.GetString(record, "id"),
                GameId = Utility.GetNumber(record, "activityId"),
                ImportId = Utility.GetNumber(record, "importId"),
                Order = Utility.GetNumber(record, "order"),
                Name = Utility.GetString(record, "name"),
                Description = Utility.GetString(record, "description"),
                Filepath = Utility.GetString(record, "filepath"),
            };
            if (!subjectIds.Add(subject.Id)) throw Fail("SVC_DTA_INIT_FAILED_SUBJECTS_SUBJECTID_DUPE", subject.Id);
            set.Subjects.Add(subject);
        }

        var topicIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var record in Records(RequiredList(content, "topics", "SVC_DTA_INIT_FAILED_TOPICS"), "topics"))
        {
            var topic = new Topic
            {
                Id = Utility.GetString(record, "id"),
                SubjectId = Utility.GetString(record, "subjectId"),
                ImportId = Utility.GetNumber(record, "importId"),
                Order = Utility.GetNumber(record, "order"),
                Name = Utility.GetString(record, "name"),
                Description = Utility.GetString(record, "description"),
                Focus = Utility.GetString(record, "focus"),
                topicType = Utility.GetString(record, "topicType"),
                Difficulty = Utility.GetNumber(record, "difficulty"),
                NextTopicId = Utility.GetString(record, "next"),
                Unlocked = ReadUnlock(record),
                VirtualGoods = Utility.GetList(record, "virtualgoods"),
                Tags = LowerCase(Utility.GetList(record, "tags")),
            };
            if (Utility.GetObject(record, "attributes") is Dictionary<string, object?> attributes)
            {
                topic.Attributes = new Attributes();
                topic.Attributes.Deserialize(attributes);
            }
            if (!topicIds.Add(topic.Id)) throw Fail("SVC_DTA_INIT_FAILED_TOPICS_TOPICID_INVALID", topic.Id);
            if (!subjectIds.Contains(topic.SubjectId))
                throw Fail("SVC_DTA_INIT_FAILED_TOPICS_SUBJECTID_NONEXIST", topic.Id, topic.SubjectId);
            set.Topics.Add(topic);
        }

        foreach (var topic in set.Topics)
        {
            if (topic.NextTopicId.Length > 0 && !topicIds.Contains(topic.NextTopicId)) topic.NextTopicId = "";
        }

        var gameIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var record in Records(RequiredList(content, "activities", "SVC_DTA_INIT_FAILED_GAMES"), "activities"))
        {
            var topicId = Utility.GetString(record, "topicId");
            if (topicId.Length == 0) topicId = Utility.GetString(record, "topicid");
            var coins = Utility.GetNumber(record, "gc");
            if (coins == -1) coins = Utility.GetNumber(record, "currency");
            var game = new Game
            {
                Id = Utility.GetString(record, "id"),
                ImportId = Utility.GetNumber(record, "importId"),
                Order = Utility.GetNumber(record, "order"),
                StageId = Utility.GetString(record, "templateId"),
                TopicId = topicId,
                Experience = Math.Max(0, Utility.GetNumber(record, "xp")),
                Coins = Math.Max(0, coins),
            };
            if (!stageIds.Contains(game.StageId)) Log.Warning("There is an activity with a missing template id.");
            if (!gameIds.Add(game.Id)) throw Fail("SVC_DTA_INIT_FAILED_GAMES_GAMEID_DUPE", game.Id);
            set.Games.Add(game);
        }

        var questionIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var record in Records(RequiredList(content, "questions", "SVC_DTA_INIT_FAILED_QUESTIONS"), "questions"))
        {
            var question = new Question
            {
                Id = Utility.GetString(record, "id"),
                Order = Utility.GetNumber(record, "order"),
                ImportId = Utility.GetString(record, "importId"),
                TopicId = Utility.GetString(record, "topicId"),
                placementTopicId = Utility.GetString(record, "placementTopicId"),
                Category = Utility.GetString(record, "category"),
                Sequence = Utility.GetNumber(record, "sequence"),
                Audio = Utility.GetString(record, "audio"),
                Type = Utility.GetString(record, "type"),
                Label = Utility.GetString(record, "label"),
                Text = Utility.GetString(record, "text"),
                Text1 = Utility.GetString(record, "text1"),
                Text2 = Utility.GetString(record, "text2"),
                ImageFile = Utility.GetString(record, "image"),
                SoundFile = Utility.GetString(record, "sound"),
                Definition = Utility.GetString(record, "definition"),
                Decoys = ReadDecoys(record),
            };
            if (Utility.GetObject(record, "options") is List<object?> options)
            {
                foreach (var optionRecord in Records(options, "options"))
                {
                    var option = new Option();
                    option.Deserialize(optionRecord);
                    question.Options.Add(option);
                }
            }
            if (!questionIds.Add(question.Id)) throw Fail("SVC_DTA_INIT_FAILED_QUESTIONS_QUESTIONID_DUPE", question.Id);
            if (!topicIds.Contains(question.TopicId))
                throw Fail("SVC_DTA_INIT_FAILED_QUESTIONS_TOPICID_NONEXIST", question.Id, question.TopicId);
            set.Questions.Add(question);
        }
    }

    /// <summary>A number or numeric text as a float; 0 when missing.</summary>
    private static float ReadFloat(Dictionary<string, object?> record, string key)
    {
        var value = Utility.GetObject(record, key);
        return value switch
        {
            null => 0f,
            double d => (float)d,
            string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => f,
            _ => throw new FormatException("\"" + key + "\" is not a number."),
        };
    }

    /// <summary>"unlock": a number other than -1 as it stands, otherwise read as a boolean.</summary>
    private static int ReadUnlock(Dictionary<string, object?> record)
    {
        var number = Utility.GetNumber(record, "unlock");
        if (number != -1) return number;
        return Utility.GetBoolean(record, "unlock") ? 1 : 0;
    }

    private static List<string> LowerCase(List<string> tags)
    {
        for (var i = 0; i < tags.Count; i++) tags[i] = tags[i].ToLowerInvariant();
        return tags;
    }

    private static List<string> ReadDecoys(Dictionary<string, object?> record)
    {
        var decoys = new List<string>();
        for (var i = 1; i <= 20; i++)
        {
            var decoy = Utility.GetString(record, "decoy" + i.ToString(CultureInfo.InvariantCulture));
            if (decoy.Length > 0) decoys.Add(decoy);
        }
        return decoys;
    }

    // ---- local-only mode ----

    /// <summary>Reads the local-only content without touching the service (tests; the switch is off in this build).</summary>
    internal LoadOutcome LoadLocalOnlyForTests() => LoadLocalOnly();

    private LoadOutcome LoadLocalOnly()
    {
        try
        {
            var database = ReadDatabase();
            var set = new ContentSet();
            ReadGradesAndBrands(database, set);
            ReadLocalContent(database, set);
            ReadLeveling(database, set);
            return new LoadOutcome(true, Text("SVC_DTA_INIT_SUCCESS"), set);
        }
        catch (LoadFailure failure)
        {
            return LoadOutcome.Fail(failure.Message);
        }
        catch (Exception e)
        {
            // A value of the wrong kind (text where a number belongs and the like) fails the load, never the app.
            Log.Error("Content could not be read: " + e.Message);
            return LoadOutcome.Fail(Text("SVC_DTA_INIT_FAILED_JSON"));
        }
    }

    private static string IdText(int id) => id.ToString(CultureInfo.InvariantCulture);

    private static void ReadLocalContent(Dictionary<string, object?> database, ContentSet set)
    {
        var stageIds = new HashSet<int>();
        var position = 0;
        foreach (var record in Records(RequiredList(database, "stages", "SVC_DTA_INIT_FAILED_STAGES"), "stages"))
        {
            position++;
            var id = Utility.GetNumber(record, "id");
            if (id == -1) throw Fail("SVC_DTA_INIT_FAILED_STAGES_STAGEID_INVALID", position);
            if (!stageIds.Add(id)) throw Fail("SVC_DTA_INIT_FAILED_STAGES_STAGEID_DUPE", id);
            set.Stages.Add(new Stage
            {
                Id = IdText(id),
                Name = Utility.GetString(record, "name"),
                Description = Utility.GetString(record, "description"),
                Filepath = Utility.GetString(record, "filepath"),
                AverageQuestionLength = ReadFloat(record, "avgqlngth"),
            });
        }

        var subjectIds = new HashSet<int>();
        position = 0;
        foreach (var record in Records(RequiredList(database, "subjects", "SVC_DTA_INIT_FAILED_SUBJECTS"), "subjects"))
        {
            position++;
            var id = Utility.GetNumber(record, "id");
            if (id == -1) throw Fail("SVC_DTA_INIT_FAILED_SUBJECTS_SUBJECTID_INVALID", position);
            if (!subjectIds.Add(id)) throw Fail("SVC_DTA_INIT_FAILED_SUBJECTS_SUBJECTID_DUPE", id);
            set.Subjects.Add(new Subject
            {
                Id = IdText(id),
                GameId = Utility.GetNumber(record, "gameid"),
                Name = Utility.GetString(record, "name"),
                Description = Utility.GetString(record, "description"),
                Filepath = Utility.GetString(record, "filepath"),
            });
        }

        var topicIds = new HashSet<int>();
        position = 0;
        foreach (var record in Records(RequiredList(database, "topics", "SVC_DTA_INIT_FAILED_TOPICS"), "topics"))
        {
            position++;
            var id = Utility.GetNumber(record, "id");
            var subjectId = Utility.GetNumber(record, "subjectid");
            if (id == -1) throw Fail("SVC_DTA_INIT_FAILED_TOPICS_TOPICID_INVALID", position);
            if (subjectId == -1) throw Fail("SVC_DTA_INIT_FAILED_TOPICS_SUBJECTID_INVALID", id);
            if (!topicIds.Add(id)) throw Fail("SVC_DTA_INIT_FAILED_TOPICS_TOPICID_INVALID", id);
            if (!subjectIds.Contains(subjectId))
                throw Fail("SVC_DTA_INIT_FAILED_TOPICS_SUBJECTID_NONEXIST", id, subjectId);
            var next = Utility.GetNumber(record, "next");
            set.Topics.Add(new Topic
            {
                Id = IdText(id),
                SubjectId = IdText(subjectId),
                Name = Utility.GetString(record, "name"),
                Description = Utility.GetString(record, "description"),
                Focus = Utility.GetString(record, "focus"),
                topicType = Utility.GetString(record, "topicType"),
                Difficulty = Utility.GetNumber(record, "difficulty"),
                NextTopicId = next > 0 ? IdText(next) : "0",
                Unlocked = Utility.GetNumber(record, "unlock"),
                Tags = LowerCase(Utility.GetList(record, "tags")),
                VirtualGoods = Utility.GetList(record, "virtualgoods"),
            });
        }

        var gameIds = new HashSet<int>();
        position = 0;
        foreach (var record in Records(RequiredList(database, "games", "SVC_DTA_INIT_FAILED_GAMES"), "games"))
        {
            position++;
            var id = Utility.GetNumber(record, "id");
            var stageId = Utility.GetNumber(record, "stageid");
            if (id == -1) throw Fail("SVC_DTA_INIT_FAILED_GAMES_GAMEID_INVALID", position);
            if (stageId == -1) throw Fail("SVC_DTA_INIT_FAILED_GAMES_STAGEID_INVALID", id);
            if (!gameIds.Add(id)) throw Fail("SVC_DTA_INIT_FAILED_GAMES_GAMEID_DUPE", id);
            if (!stageIds.Contains(stageId)) throw Fail("SVC_DTA_INIT_FAILED_GAMES_STAGEID_NONEXIST", id, stageId);
            set.Games.Add(new Game
            {
                Id = IdText(id),
                StageId = IdText(stageId),
                TopicId = IdText(Utility.GetNumber(record, "topicid")),
                Experience = Math.Max(0, Utility.GetNumber(record, "xp")),
                Coins = Math.Max(0, Utility.GetNumber(record, "gc")),
            });
        }

        var questionIds = new HashSet<int>();
        position = 0;
        foreach (var record in Records(RequiredList(database, "questions", "SVC_DTA_INIT_FAILED_QUESTIONS"), "questions"))
        {
            position++;
            var id = Utility.GetNumber(record, "id");
            var topicId = Utility.GetNumber(record, "topicid");
            var sequence = Utility.GetNumber(record, "sequence");
            if (id == -1) throw Fail("SVC_DTA_INIT_FAILED_QUESTIONS_QUESTIONID_INVALID", position);
            if (topicId == -1) throw Fail("SVC_DTA_INIT_FAILED_QUESTIONS_TOPICID_INVALID", id);
            if (sequence == -1) throw Fail("SVC_DTA_INIT_FAILED_QUESTIONS_SEQUENCE_INVALID", id);
            if (!questionIds.Add(id)) throw Fail("SVC_DTA_INIT_FAILED_QUESTIONS_QUESTIONID_DUPE", id);
            if (!topicIds.Contains(topicId)) throw Fail("SVC_DTA_INIT_FAILED_QUESTIONS_TOPICID_NONEXIST", id, topicId);
            set.Questions.Add(new Question
            {
                Id = IdText(id),
                TopicId = IdText(topicId),
                placementTopicId = Utility.GetString(record, "placementTopicId"),
                Category = Utility.GetString(record, "category"),
                Sequence = sequence,
                Text1 = Utility.GetString(record, "text1"),
                Text2 = Utility.GetString(record, "text2"),
                ImageFile = Utility.GetString(record, "image"),
                SoundFile = Utility.GetString(record, "sound"),
                Definition = Utility.GetString(record, "definition"),
                Decoys = ReadDecoys(record),
            });
        }
    }
}
