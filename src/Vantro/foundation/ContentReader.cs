using System.Globalization;
using System.Runtime.ExceptionServices;
using Platform.Json;
using Platform.Runtime;
using Vantro.ValueObject;

namespace Vantro.Service;

/// <summary>
/// Reads the app's content: the shipped database (grades, brands, the level table; in local-only mode all of the
/// content) and the backend's content export. Pure: it reads only the texts and the reply it is given and builds
/// the content aside, so the data service hands it over only when the whole read succeeded. Any record of the
/// wrong shape fails the read with its failure text, never the app.
/// </summary>
internal static class ContentReader
{
    /// <summary>
    /// A read's result: success, the text key of its message with the key's values, and the content when it
    /// succeeded. The read runs on a worker thread, so the data service looks the message up later, on the main
    /// thread, where the text table lives.
    /// </summary>
    internal sealed record Outcome(bool Success, string MessageKey, object?[] MessageValues, Content? Content)
    {
        public static Outcome Fail(string key, params object?[] values) => new(false, key, values, null);
    }

    /// <summary>The content lists of one read.</summary>
    internal sealed class Content
    {
        public readonly List<Grade> Grades = new();
        public readonly List<ValueObject.Brand> Brands = new();
        public readonly List<Stage> Stages = new();
        public readonly List<Subject> Subjects = new();
        public readonly List<Topic> Topics = new();
        public readonly List<Game> Games = new();
        public readonly List<Question> Questions = new();
        public readonly List<Leveling> Leveling = new();
    }

    /// <summary>Ends a read with a failure key and its values.</summary>
    private sealed class ReadFailure(string key, object?[] values) : Exception(key)
    {
        public string Key { get; } = key;

        public object?[] Values { get; } = values;
    }

    private static ReadFailure Fail(string key, params object?[] values) => new(key, values);

    /// <summary>
    /// The ids of one record list: each is added once (a second one fails with its duplicate key), and records of
    /// other lists that name one must name one that is there.
    /// </summary>
    private sealed class Ids<T> where T : notnull
    {
        private readonly HashSet<T> _ids = new();

        public void Add(T id, string duplicateKey)
        {
            if (!_ids.Add(id)) throw Fail(duplicateKey, id);
        }

        public void Require(T id, string missingKey, object? owner)
        {
            if (!_ids.Contains(id)) throw Fail(missingKey, owner, id);
        }

        public bool Contains(T id) => _ids.Contains(id);
    }

    /// <summary>
    /// The content of a content-export reply's script data (its JSON, checked well-formed by the backend client;
    /// null when the reply has none) together with the shipped database text.
    /// </summary>
    public static Outcome FromExport(string? databaseText, JsonOutline? scriptData) => Read(() =>
    {
        var database = ReadDatabase(databaseText);
        var set = new Content();
        ReadGradesAndBrands(database, set);
        ReadLeveling(database, set);
        if (scriptData?.Member("content") is not { HasMembers: true } content)
        {
            Log.Error("Content export reply has no content object.");
            throw Fail("SVC_DTA_INIT_FAILED_JSON");
        }
        ReadExport(new ExportRecords(content), set);
        return set;
    });

    /// <summary>All of the content from the shipped database text (the local-only mode).</summary>
    public static Outcome LocalOnly(string? databaseText) => Read(() =>
    {
        var database = ReadDatabase(databaseText);
        var set = new Content();
        ReadGradesAndBrands(database, set);
        ReadLocalContent(database, set);
        ReadLeveling(database, set);
        return set;
    });

    private static Outcome Read(Func<Content> read)
    {
        try
        {
            return new Outcome(true, "SVC_DTA_INIT_SUCCESS", [], read());
        }
        catch (ReadFailure failure)
        {
            return Outcome.Fail(failure.Key, failure.Values);
        }
        catch (Exception e)
        {
            // A value of the wrong kind (text where a number belongs and the like) fails the load, never the app.
            Log.Error("Content could not be read: " + e.Message);
            return Outcome.Fail("SVC_DTA_INIT_FAILED_JSON");
        }
    }

    /// <summary>The database text as a JSON object, or the read fails.</summary>
    private static Dictionary<string, object?> ReadDatabase(string? text)
    {
        if (text == null)
        {
            Log.Error("Data resource \"Data/database\" is missing.");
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

    private static void ReadGradesAndBrands(Dictionary<string, object?> database, Content set)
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

    private static void ReadLeveling(Dictionary<string, object?> database, Content set)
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
    private static IEnumerable<Dictionary<string, object?>> Records(IEnumerable<object?> list, string key)
    {
        foreach (var element in list)
            yield return element as Dictionary<string, object?> ?? throw NotAnObject(key);
    }

    private static ReadFailure NotAnObject(string key)
    {
        Log.Error("The list \"" + key + "\" holds an element that is not an object.");
        return Fail("SVC_DTA_INIT_FAILED_JSON");
    }

    /// <summary>
    /// At most half the processors read at once, so that the main thread's frames keep a processor of their own
    /// while a large export is read (all of them gave frames of 20-65 ms at 50k questions on a busy machine).
    /// </summary>
    internal static readonly ParallelOptions Aside = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };

    /// <summary>
    /// The records of a required non-empty list of the export (else the load fails with the list's key), each made
    /// into its item by <paramref name="convert"/>: the list's slices at once on the thread pool, the items handed
    /// out in list order. A record that cannot be made into its item (not an object, a value of the wrong kind)
    /// fails the read when the items before it have been handed out, so the checks made on them fail first, as
    /// when the list is read one record after another.
    /// </summary>
    private static IEnumerable<T> ExportList<TMember, T>(ExportRecords export, string key, string failureKey,
        Func<ExportRecord<TMember>, T> convert) where TMember : struct, Enum
    {
        if (!export.HasRecords(key)) throw Fail(failureKey);
        var slices = export.Slices<TMember>(key);
        var parts = new (List<T> Items, ExceptionDispatchInfo? Failure)[slices.Count];
        Parallel.For(0, slices.Count, Aside, i =>
        {
            var items = new List<T>(JsonOutline.ElementsPerMark);
            try
            {
                foreach (var record in slices[i]) items.Add(convert(record ?? throw NotAnObject(key)));
                parts[i] = (items, null);
            }
            catch (Exception e)
            {
                parts[i] = (items, ExceptionDispatchInfo.Capture(e));
            }
        });
        foreach (var (items, failure) in parts)
        {
            foreach (var item in items) yield return item;
            failure?.Throw();
        }
    }

    /// <summary>A required non-empty record list, or the load fails with the list's key.</summary>
    private static List<object?> RequiredList(Dictionary<string, object?> content, string key, string failureKey) =>
        Utility.GetObject(content, key) is List<object?> { Count: > 0 } list ? list : throw Fail(failureKey);

    // The members of each export list that the reader uses, by their names in the export (see ExportRecord).
    private enum TemplateMember { id, name, description, filepath, avgqlngth, importId, types }

    private enum SubjectMember { id, activityId, importId, order, name, description, filepath }

    private enum TopicMember
    {
        id, subjectId, importId, order, name, description, focus, topicType, difficulty, next, unlock, virtualgoods,
        tags, attributes,
    }

    private enum ActivityMember { id, importId, order, templateId, topicId, topicid, xp, gc, currency }

    private enum QuestionMember
    {
        id, order, importId, topicId, placementTopicId, category, sequence, audio, type, label, text, text1, text2,
        image, sound, definition, options,
        decoy1, decoy2, decoy3, decoy4, decoy5, decoy6, decoy7, decoy8, decoy9, decoy10,
        decoy11, decoy12, decoy13, decoy14, decoy15, decoy16, decoy17, decoy18, decoy19, decoy20,
    }

    private static void ReadExport(ExportRecords export, Content set)
    {
        var stageIds = new Ids<string>();
        foreach (var stage in ExportList<TemplateMember, Stage>(export, "templates", "SVC_DTA_INIT_FAILED_STAGES", ToStage))
        {
            stageIds.Add(stage.Id, "SVC_DTA_INIT_FAILED_STAGES_STAGEID_DUPE");
            set.Stages.Add(stage);
        }

        var subjectIds = new Ids<string>();
        foreach (var subject in ExportList<SubjectMember, Subject>(export, "subjects", "SVC_DTA_INIT_FAILED_SUBJECTS", ToSubject))
        {
            subjectIds.Add(subject.Id, "SVC_DTA_INIT_FAILED_SUBJECTS_SUBJECTID_DUPE");
            set.Subjects.Add(subject);
        }

        var topicIds = new Ids<string>();
        foreach (var topic in ExportList<TopicMember, Topic>(export, "topics", "SVC_DTA_INIT_FAILED_TOPICS", ToTopic))
        {
            topicIds.Add(topic.Id, "SVC_DTA_INIT_FAILED_TOPICS_TOPICID_INVALID");
            subjectIds.Require(topic.SubjectId, "SVC_DTA_INIT_FAILED_TOPICS_SUBJECTID_NONEXIST", topic.Id);
            set.Topics.Add(topic);
        }

        foreach (var topic in set.Topics)
        {
            if (topic.NextTopicId.Length > 0 && !topicIds.Contains(topic.NextTopicId)) topic.NextTopicId = "";
        }

        var gameIds = new Ids<string>();
        foreach (var game in ExportList<ActivityMember, Game>(export, "activities", "SVC_DTA_INIT_FAILED_GAMES", ToGame))
        {
            if (!stageIds.Contains(game.StageId)) Log.Warning("There is an activity with a missing template id.");
            gameIds.Add(game.Id, "SVC_DTA_INIT_FAILED_GAMES_GAMEID_DUPE");
            set.Games.Add(game);
        }

        var questionIds = new Ids<string>();
        foreach (var question in ExportList<QuestionMember, Question>(export, "questions", "SVC_DTA_INIT_FAILED_QUESTIONS", ToQuestion))
        {
            questionIds.Add(question.Id, "SVC_DTA_INIT_FAILED_QUESTIONS_QUESTIONID_DUPE");
            topicIds.Require(question.TopicId, "SVC_DTA_INIT_FAILED_QUESTIONS_TOPICID_NONEXIST", question.Id);
            set.Questions.Add(question);
        }
    }

    private static Stage ToStage(ExportRecord<TemplateMember> r)
    {
        var stage = new Stage
        {
            Id = Utility.StringValue(r[TemplateMember.id]),
            Name = Utility.StringValue(r[TemplateMember.name]),
            Description = Utility.StringValue(r[TemplateMember.description]),
            Filepath = Utility.StringValue(r[TemplateMember.filepath]),
            AverageQuestionLength = FloatValue(r[TemplateMember.avgqlngth], "avgqlngth"),
            Index = Utility.IntValue(r[TemplateMember.importId]),
        };
        if (r[TemplateMember.types] is List<object?> types)
        {
            foreach (var typeRecord in Records(types, "types"))
            {
                var type = new Vantro.ValueObject.Type();
                type.Deserialize(typeRecord);
                stage.Types.Add(type);
            }
        }
        return stage;
    }

    private static Subject ToSubject(ExportRecord<SubjectMember> r) => new()
    {
        Id = Utility.StringValue(r[SubjectMember.id]),
        GameId = Utility.NumberValue(r[SubjectMember.activityId], "activityId"),
        ImportId = Utility.NumberValue(r[SubjectMember.importId], "importId"),
        Order = Utility.NumberValue(r[SubjectMember.order], "order"),
        Name = Utility.StringValue(r[SubjectMember.name]),
        Description = Utility.StringValue(r[SubjectMember.description]),
        Filepath = Utility.StringValue(r[SubjectMember.filepath]),
    };

    private static Topic ToTopic(ExportRecord<TopicMember> r)
    {
        var topic = new Topic
        {
            Id = Utility.StringValue(r[TopicMember.id]),
            SubjectId = Utility.StringValue(r[TopicMember.subjectId]),
            ImportId = Utility.NumberValue(r[TopicMember.importId], "importId"),
            Order = Utility.NumberValue(r[TopicMember.order], "order"),
            Name = Utility.StringValue(r[TopicMember.name]),
            Description = Utility.StringValue(r[TopicMember.description]),
            Focus = Utility.StringValue(r[TopicMember.focus]),
            topicType = Utility.StringValue(r[TopicMember.topicType]),
            Difficulty = Utility.NumberValue(r[TopicMember.difficulty], "difficulty"),
            NextTopicId = Utility.StringValue(r[TopicMember.next]),
            Unlocked = UnlockValue(r[TopicMember.unlock]),
            VirtualGoods = Utility.ListValue(r[TopicMember.virtualgoods], "virtualgoods"),
            Tags = LowerCase(Utility.ListValue(r[TopicMember.tags], "tags")),
        };
        if (r[TopicMember.attributes] is Dictionary<string, object?> attributes)
        {
            topic.Attributes = new Attributes();
            topic.Attributes.Deserialize(attributes);
        }
        return topic;
    }

    private static Game ToGame(ExportRecord<ActivityMember> r)
    {
        var topicId = Utility.StringValue(r[ActivityMember.topicId]);
        if (topicId.Length == 0) topicId = Utility.StringValue(r[ActivityMember.topicid]);
        var coins = Utility.NumberValue(r[ActivityMember.gc], "gc");
        if (coins == -1) coins = Utility.NumberValue(r[ActivityMember.currency], "currency");
        return new Game
        {
            Id = Utility.StringValue(r[ActivityMember.id]),
            ImportId = Utility.NumberValue(r[ActivityMember.importId], "importId"),
            Order = Utility.NumberValue(r[ActivityMember.order], "order"),
            StageId = Utility.StringValue(r[ActivityMember.templateId]),
            TopicId = topicId,
            Experience = Math.Max(0, Utility.NumberValue(r[ActivityMember.xp], "xp")),
            Coins = Math.Max(0, coins),
        };
    }

    private static Question ToQuestion(ExportRecord<QuestionMember> r)
    {
        var question = new Question
        {
            Id = Utility.StringValue(r[QuestionMember.id]),
            Order = Utility.NumberValue(r[QuestionMember.order], "order"),
            ImportId = Utility.StringValue(r[QuestionMember.importId]),
            TopicId = Utility.StringValue(r[QuestionMember.topicId]),
            placementTopicId = Utility.StringValue(r[QuestionMember.placementTopicId]),
            Category = Utility.StringValue(r[QuestionMember.category]),
            Sequence = Utility.NumberValue(r[QuestionMember.sequence], "sequence"),
            Audio = Utility.StringValue(r[QuestionMember.audio]),
            Type = Utility.StringValue(r[QuestionMember.type]),
            Label = Utility.StringValue(r[QuestionMember.label]),
            Text = Utility.StringValue(r[QuestionMember.text]),
            Text1 = Utility.StringValue(r[QuestionMember.text1]),
            Text2 = Utility.StringValue(r[QuestionMember.text2]),
            ImageFile = Utility.StringValue(r[QuestionMember.image]),
            SoundFile = Utility.StringValue(r[QuestionMember.sound]),
            Definition = Utility.StringValue(r[QuestionMember.definition]),
            Decoys = Decoys(r.Run(QuestionMember.decoy1, DecoyKeys.Length)),
        };
        if (r[QuestionMember.options] is List<object?> options)
        {
            foreach (var optionRecord in Records(options, "options"))
            {
                var option = new Option();
                option.Deserialize(optionRecord);
                question.Options.Add(option);
            }
        }
        return question;
    }

    /// <summary>A number or numeric text as a float; 0 when missing.</summary>
    private static float FloatValue(object? value, string key) => value switch
    {
        null => 0f,
        double d => (float)d,
        string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => f,
        _ => throw new FormatException("\"" + key + "\" is not a number."),
    };

    /// <summary>"unlock": a number other than -1 as it stands, otherwise read as a boolean.</summary>
    private static int UnlockValue(object? value)
    {
        var number = Utility.NumberValue(value, "unlock");
        if (number != -1) return number;
        return Utility.BooleanValue(value, "unlock") ? 1 : 0;
    }

    private static List<string> LowerCase(List<string> tags)
    {
        for (var i = 0; i < tags.Count; i++) tags[i] = tags[i].ToLowerInvariant();
        return tags;
    }

    private static readonly string[] DecoyKeys =
        Enumerable.Range(1, 20).Select(i => "decoy" + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The decoys of a question: the texts of "decoy1" to "decoy20" in order, the empty ones left out.</summary>
    private static List<string> Decoys(ReadOnlySpan<object?> values)
    {
        var decoys = new List<string>();
        foreach (var value in values)
        {
            var decoy = Utility.StringValue(value);
            if (decoy.Length > 0) decoys.Add(decoy);
        }
        return decoys;
    }

    private static List<string> Decoys(Dictionary<string, object?> record) =>
        Decoys(DecoyKeys.Select(key => Utility.GetObject(record, key)).ToArray());

    private static string IdText(int id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The records of a required list of the local database with their places in it, from 1.</summary>
    private static IEnumerable<(Dictionary<string, object?> Record, int Position)> Numbered(Dictionary<string, object?> database,
        string key, string failureKey) =>
        Records(RequiredList(database, key, failureKey), key).Select((record, i) => (record, i + 1));

    /// <summary>A required number of a local record; a missing one fails the read, naming <paramref name="where"/>.</summary>
    private static int Number(Dictionary<string, object?> record, string key, string invalidKey, int where)
    {
        var number = Utility.GetNumber(record, key);
        return number == -1 ? throw Fail(invalidKey, where) : number;
    }

    private static void ReadLocalContent(Dictionary<string, object?> database, Content set)
    {
        var stageIds = new Ids<int>();
        foreach (var (record, position) in Numbered(database, "stages", "SVC_DTA_INIT_FAILED_STAGES"))
        {
            var id = Number(record, "id", "SVC_DTA_INIT_FAILED_STAGES_STAGEID_INVALID", position);
            stageIds.Add(id, "SVC_DTA_INIT_FAILED_STAGES_STAGEID_DUPE");
            set.Stages.Add(new Stage
            {
                Id = IdText(id),
                Name = Utility.GetString(record, "name"),
                Description = Utility.GetString(record, "description"),
                Filepath = Utility.GetString(record, "filepath"),
                AverageQuestionLength = FloatValue(Utility.GetObject(record, "avgqlngth"), "avgqlngth"),
            });
        }

        var subjectIds = new Ids<int>();
        foreach (var (record, position) in Numbered(database, "subjects", "SVC_DTA_INIT_FAILED_SUBJECTS"))
        {
            var id = Number(record, "id", "SVC_DTA_INIT_FAILED_SUBJECTS_SUBJECTID_INVALID", position);
            subjectIds.Add(id, "SVC_DTA_INIT_FAILED_SUBJECTS_SUBJECTID_DUPE");
            set.Subjects.Add(new Subject
            {
                Id = IdText(id),
                GameId = Utility.GetNumber(record, "gameid"),
                Name = Utility.GetString(record, "name"),
                Description = Utility.GetString(record, "description"),
                Filepath = Utility.GetString(record, "filepath"),
            });
        }

        var topicIds = new Ids<int>();
        foreach (var (record, position) in Numbered(database, "topics", "SVC_DTA_INIT_FAILED_TOPICS"))
        {
            var id = Number(record, "id", "SVC_DTA_INIT_FAILED_TOPICS_TOPICID_INVALID", position);
            var subjectId = Number(record, "subjectid", "SVC_DTA_INIT_FAILED_TOPICS_SUBJECTID_INVALID", id);
            topicIds.Add(id, "SVC_DTA_INIT_FAILED_TOPICS_TOPICID_INVALID");
            subjectIds.Require(subjectId, "SVC_DTA_INIT_FAILED_TOPICS_SUBJECTID_NONEXIST", id);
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

        var gameIds = new Ids<int>();
        foreach (var (record, position) in Numbered(database, "games", "SVC_DTA_INIT_FAILED_GAMES"))
        {
            var id = Number(record, "id", "SVC_DTA_INIT_FAILED_GAMES_GAMEID_INVALID", position);
            var stageId = Number(record, "stageid", "SVC_DTA_INIT_FAILED_GAMES_STAGEID_INVALID", id);
            gameIds.Add(id, "SVC_DTA_INIT_FAILED_GAMES_GAMEID_DUPE");
            stageIds.Require(stageId, "SVC_DTA_INIT_FAILED_GAMES_STAGEID_NONEXIST", id);
            set.Games.Add(new Game
            {
                Id = IdText(id),
                StageId = IdText(stageId),
                TopicId = IdText(Utility.GetNumber(record, "topicid")),
                Experience = Math.Max(0, Utility.GetNumber(record, "xp")),
                Coins = Math.Max(0, Utility.GetNumber(record, "gc")),
            });
        }

        var questionIds = new Ids<int>();
        foreach (var (record, position) in Numbered(database, "questions", "SVC_DTA_INIT_FAILED_QUESTIONS"))
        {
            var id = Number(record, "id", "SVC_DTA_INIT_FAILED_QUESTIONS_QUESTIONID_INVALID", position);
            var topicId = Number(record, "topicid", "SVC_DTA_INIT_FAILED_QUESTIONS_TOPICID_INVALID", id);
            var sequence = Number(record, "sequence", "SVC_DTA_INIT_FAILED_QUESTIONS_SEQUENCE_INVALID", id);
            questionIds.Add(id, "SVC_DTA_INIT_FAILED_QUESTIONS_QUESTIONID_DUPE");
            topicIds.Require(topicId, "SVC_DTA_INIT_FAILED_QUESTIONS_TOPICID_NONEXIST", id);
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
                Decoys = Decoys(record),
            });
        }
    }
}
