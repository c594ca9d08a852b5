/*
 * Tests how the content export and the local database become topics, questions, games and the
 * rest, and which message each kind of fault gives. Most of it goes through ContentFixture, whose
 * in-process backend answers the export request, after which results are read from the
 * Data.Instance singleton. Other tests use ContentReader.LocalOnly, which reads content from one
 * text and returns its outcome directly, or the resource functions of Data. A failed load must
 * leave nothing behind and allow another try, while a successful one is kept and not repeated.
 */
using System.Globalization;
using Platform.Backend;
using Platform.Runtime;
using Vantro.Service;
using Vantro.ValueObject;
using static Vantro.Tests.Foundation.ContentFixture;

namespace Vantro.Tests.Foundation;

/// <summary>
/// Data.Instance, the backend client and the resource tree are shared by the whole process, so
/// these tests must not run in parallel with others that use them.
/// </summary>
[Collection("app")]
public class ContentLoadingTests : AppTest
{
    /// <summary>
    /// Turns an outcome into the text a user would see, so that LocalOnly results can be compared
    /// with Expected.
    /// </summary>
    private static string Message(ContentReader.Outcome outcome) => Data.Text(outcome.MessageKey, outcome.MessageValues);

    /// <summary>
    /// Builds the wanted message from its key. Formatting happens only when there are values, so a
    /// plain text is taken as it stands and its braces are not interpreted.
    /// </summary>
    private static string Expected(string key, params object[] values) =>
        values.Length == 0 ? Utility.Lang(key) : string.Format(CultureInfo.InvariantCulture, Utility.Lang(key), values);

    /// <summary>One broken export or database per failure of the load, with the answer it must give.</summary>
    private static readonly Dictionary<string, (Action<Dictionary<string, object?>, Dictionary<string, object?>> Break, string Key, object[] Values)> Failures = new()
    {
        ["no templates"] = ((e, _) => e.Remove("templates"), "SVC_DTA_INIT_FAILED_STAGES", []),
        ["empty templates"] = ((e, _) => e["templates"] = new List<object?>(), "SVC_DTA_INIT_FAILED_STAGES", []),
        ["template id twice"] = ((e, _) => Record(e, "templates", 1)["id"] = "tpl1", "SVC_DTA_INIT_FAILED_STAGES_STAGEID_DUPE", ["tpl1"]),
        ["no subjects"] = ((e, _) => e["subjects"] = "none", "SVC_DTA_INIT_FAILED_SUBJECTS", []),
        ["subject id twice"] = ((e, _) => Record(e, "subjects", 1)["id"] = "s1", "SVC_DTA_INIT_FAILED_SUBJECTS_SUBJECTID_DUPE", ["s1"]),
        ["no topics"] = ((e, _) => e.Remove("topics"), "SVC_DTA_INIT_FAILED_TOPICS", []),
        ["topic id twice"] = ((e, _) => Record(e, "topics", 2)["id"] = "t1", "SVC_DTA_INIT_FAILED_TOPICS_TOPICID_INVALID", ["t1"]),
        ["topic of an unknown subject"] = ((e, _) => Record(e, "topics", 1)["subjectId"] = "s9", "SVC_DTA_INIT_FAILED_TOPICS_SUBJECTID_NONEXIST", ["t2", "s9"]),
        ["no activities"] = ((e, _) => e.Remove("activities"), "SVC_DTA_INIT_FAILED_GAMES", []),
        ["activity id twice"] = ((e, _) => Record(e, "activities", 3)["id"] = "a1", "SVC_DTA_INIT_FAILED_GAMES_GAMEID_DUPE", ["a1"]),
        ["no questions"] = ((e, _) => e["questions"] = new List<object?>(), "SVC_DTA_INIT_FAILED_QUESTIONS", []),
        ["question id twice"] = ((e, _) => Record(e, "questions", 4)["id"] = "q2", "SVC_DTA_INIT_FAILED_QUESTIONS_QUESTIONID_DUPE", ["q2"]),
        ["question of an unknown topic"] = ((e, _) => Record(e, "questions", 0)["topicId"] = "t9", "SVC_DTA_INIT_FAILED_QUESTIONS_TOPICID_NONEXIST", ["q1", "t9"]),
        ["no leveling"] = ((_, d) => d.Remove("leveling"), "SVC_DTA_INIT_FAILED_LEVELING", []),
        ["empty leveling"] = ((_, d) => d["leveling"] = new List<object?>(), "SVC_DTA_INIT_FAILED_LEVELING", []),
        ["record that is not an object"] = ((e, _) => List(e, "topics").Add(5.0), "SVC_DTA_INIT_FAILED_JSON", []),
        ["brand without items"] = ((_, d) => Record(d, "brands", 0).Remove("items"), "SVC_DTA_INIT_FAILED_JSON", []),
        ["text where a number belongs"] = ((e, _) => Record(e, "topics", 0)["difficulty"] = "hard", "SVC_DTA_INIT_FAILED_JSON", []),
        ["numeric text where a number belongs"] = ((e, _) => Record(e, "questions", 2)["order"] = "5", "SVC_DTA_INIT_FAILED_JSON", []),
        ["null where a list belongs"] = ((e, _) => e["activities"] = null, "SVC_DTA_INIT_FAILED_GAMES", []),
        ["null record"] = ((e, _) => List(e, "questions").Insert(3, null), "SVC_DTA_INIT_FAILED_JSON", []),
        ["faults in two lists, the later list first"] = ((e, _) =>
        {
            // Two faults are planted, a repeated question id and a repeated subject id, and the
            // members are then reordered so that "questions" comes first in the reply.
            Record(e, "questions", 4)["id"] = "q2";
            Record(e, "subjects", 1)["id"] = "s1";
            var questions = e["questions"];
            e.Remove("questions");
            // Clearing and refilling puts "questions" ahead of the other lists. The subject fault
            // must still be the one reported, so the order of checking does not follow the order
            // of the reply.
            var rest = e.ToList();
            e.Clear();
            e["questions"] = questions;
            foreach (var (key, value) in rest) e[key] = value;
        }, "SVC_DTA_INIT_FAILED_SUBJECTS_SUBJECTID_DUPE", ["s1"]),
    };

    /// <summary>
    /// Passes on only the names of the cases; the test looks up the action that breaks the data,
    /// which keeps delegates out of the theory data.
    /// </summary>
    public static TheoryData<string> FailureNames => new(Failures.Keys);

    [Theory]
    [MemberData(nameof(FailureNames))]
    public void A_broken_load_answers_its_failure_once_and_a_later_load_retries(string name)
    {
        var (breakIt, key, values) = Failures[name];
        // Both trees are new for this case, so breakIt may change them freely. It has to run
        // before the database is serialised, or its change would not reach the file.
        var export = Export();
        var database = Database();
        breakIt(export, database);
        UseDatabase(Platform.Json.Json.Serialize(database));

        var answers = Load(export);

        Assert.Equal([(false, Expected(key, values))], answers);
        Assert.False(Data.Instance.GetDataInitialised());
        // Records read before the fault was met must not remain visible.
        Assert.Empty(Data.Instance.GetTopics());

        // The failure must not be remembered: the same singleton then loads the intact fixture,
        // with its four topics.
        LoadValid();
        Assert.True(Data.Instance.GetDataInitialised());
        Assert.Equal(4, Data.Instance.GetTopics().Length);
    }

    [Theory]
    [InlineData("reply with errors")]
    [InlineData("no content member")]
    [InlineData("content not an object")]
    [InlineData("database missing")]
    [InlineData("database not json")]
    [InlineData("database a list")]
    public void Whole_load_failures_answer_once_with_the_json_key(string name)
    {
        // Null removes the file. The other two bad texts differ in kind: one is cut off and cannot
        // be parsed, the other is valid JSON but not an object.
        UseDatabase(name switch
        {
            "database missing" => null,
            "database not json" => "{ \"grades\": [",
            "database a list" => "[1, 2]",
            _ => DatabaseJson,
        });
        // Load(null) sends a "content" member holding null, while withContentMember: false sends
        // script data without that member. Both end in the same message.
        var answers = name switch
        {
            "reply with errors" => Load(Export(), hasErrors: true),
            "no content member" => Load(null, withContentMember: false),
            "content not an object" => Load(null),
            _ => Load(Export()),
        };
        Assert.Equal([(false, Expected("SVC_DTA_INIT_FAILED_JSON"))], answers);
        Assert.False(Data.Instance.GetDataInitialised());
        // The answer is the same for both bad databases, so the log is what tells a parse failure
        // from a wrong top-level type.
        if (name == "database not json") Assert.True(Log.Contains("Data parse failed."));
        if (name == "database a list") Assert.True(Log.Contains("Dictionary parse failed."));
    }

    [Fact]
    public void A_loaded_export_fills_the_value_objects_field_by_field()
    {
        LoadValid();
        var data = Data.Instance;

        var stage = data.GetStage("tpl1")!;
        // The export writes this length as the text "12.5" and the import id as "3"; both are read
        // as numbers. The second template gives its length as the plain number 10.
        Assert.Equal((12.5f, 3, "match"), (stage.AverageQuestionLength, stage.Index, stage.Filepath));
        Assert.True(Assert.Single(stage.Types).attributes.questionText);
        Assert.Equal(10f, data.GetStage("tpl2")!.AverageQuestionLength);

        var subject = data.GetSubject("s1")!;
        // GameId comes from the subject's "activityId", and an import id of 0 is kept as a valid
        // value.
        Assert.Equal((7, 0, 1f), (subject.GameId, subject.ImportId, subject.Order));

        var t1 = data.GetTopic("t1")!;
        // Tags are lowercased on loading: "Year 3" becomes "year 3".
        Assert.Equal(["fractions", "halves", "year 3"], t1.Tags);
        // An "unlock" of true is read as 1, while a number such as t2's 3 is kept.
        Assert.Equal((1, "t2", 3), (t1.Unlocked, t1.NextTopicId, t1.Difficulty));
        Assert.True(t1.Attributes!.questionImage);
        Assert.Equal(["HAT"], t1.VirtualGoods);
        var t2 = data.GetTopic("t2")!;
        Assert.Equal((3, ""), (t2.Unlocked, t2.NextTopicId));   // "next" named no topic of the export
        Assert.Null(t2.Attributes);
        Assert.Equal(0, data.GetTopic("t3")!.Unlocked);
        Assert.Equal(0, data.GetTopic("t4")!.Unlocked);           // no "unlock" at all

        Assert.Equal((10, 5), (data.GetGame("a1")!.Experience, data.GetGame("a1")!.Coins));
        var a2 = data.GetGame("a2")!;
        Assert.Equal(("t2", 0, 5), (a2.TopicId, a2.Experience, a2.Coins));  // "topicid", no xp, "currency"
        // The negative xp of -4 is raised to 0. The unknown template of this activity is only
        // logged, and the game is loaded all the same.
        Assert.Equal((0, 2), (data.GetGame("a3")!.Experience, data.GetGame("a3")!.Coins));
        Assert.True(Log.Contains("There is an activity with a missing template id."));

        var q1 = data.GetQuestion("q1")!;
        // The empty decoy2 is left out, so the list closes up to "a" and "b".
        Assert.Equal(["a", "b"], q1.Decoys);
        Assert.Equal(2, q1.Options.Count);
        Assert.True(q1.Options[0].correct);
        Assert.Null(q1.UserQuestion);

        Assert.Equal(["GRADE_1", "GRADE_2"], data.GetGrades().Select(g => g.label));
        Assert.Equal([1, 2], data.GetLeveling().Select(l => l.id));
        Assert.Equal("halvora_bg", data.GetBrands()[0].Items!["appbg"]);
        Assert.Null(data.GetBrands()[1].Items);
    }

    /// <summary>
    /// A long list is read in slices on several threads: its records come out in list order, and of two faults in
    /// different slices the earlier one fails the load, whichever kind each is. (Question i is "q" + i; the fixture
    /// has q1 to q7, so q8 onwards are added, well over two slices' worth.)
    /// </summary>
    [Theory]
    [InlineData("none", "SVC_DTA_INIT_SUCCESS")]
    [InlineData("numeric text at 300, id twice at 700", "SVC_DTA_INIT_FAILED_JSON")]
    [InlineData("id twice at 300, numeric text at 700", "SVC_DTA_INIT_FAILED_QUESTIONS_QUESTIONID_DUPE")]
    [InlineData("not an object at 600, unknown topic at 650", "SVC_DTA_INIT_FAILED_JSON")]
    [InlineData("unknown topic at 600, not an object at 650", "SVC_DTA_INIT_FAILED_QUESTIONS_TOPICID_NONEXIST")]
    public void A_long_list_reads_in_order_and_its_first_fault_fails_the_load(string faults, string key)
    {
        UseDatabase(DatabaseJson);
        var export = Export();
        var questions = List(export, "questions");
        // The fixture's seven questions come first, so after this loop question "q" + i stands at
        // index i - 1, up to 900.
        for (var i = 8; i <= 900; i++)
        {
            // Copies the first question and changes id and order. The order is a double, as
            // numbers of a parsed JSON tree are. The copy is shallow, so "options" is shared, and
            // only top-level members may be changed for a single question.
            var copy = new Dictionary<string, object?>(Record(export, "questions", 0)) { ["id"] = "q" + i, ["order"] = (double)i };
            questions.Add(copy);
        }
        Dictionary<string, object?> At(int i) => (Dictionary<string, object?>)questions[i - 1]!;
        foreach (var fault in faults.Split(", "))
        {
            // Reads the number after the last space, so "id twice at 700" gives 700. "none" gives
            // 0.
            var at = fault == "none" ? 0 : int.Parse(fault[(fault.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
            // Cuts off " at " (four characters) and the digits: "numeric text at 300" has 19
            // characters, less 3 + 4 leaves the 12 of "numeric text". "none" is left whole and
            // matches no case, so nothing is broken.
            switch (fault[..(fault.Length - (at == 0 ? 0 : at.ToString(CultureInfo.InvariantCulture).Length + 4))])
            {
                case "numeric text": At(at)["order"] = "5"; break;
                // "q2" is already the id of the second question, so the duplicate shows at the
                // later position.
                case "id twice": At(at)["id"] = "q2"; break;
                case "unknown topic": At(at)["topicId"] = "t9"; break;
                case "not an object": questions[at - 1] = 5.0; break;
            }
        }

        var answers = Load(export);

        // The duplicate message names the repeated id; the unknown-topic message names the
        // question and the topic, which is q600 in the one row that expects it.
        var values = key switch
        {
            "SVC_DTA_INIT_FAILED_QUESTIONS_QUESTIONID_DUPE" => new object[] { "q2" },
            "SVC_DTA_INIT_FAILED_QUESTIONS_TOPICID_NONEXIST" => ["q600", "t9"],
            _ => [],
        };
        Assert.Equal([(key == "SVC_DTA_INIT_SUCCESS", Expected(key, values))], answers);
        if (key != "SVC_DTA_INIT_SUCCESS") return;
        // Comparing the ids in sequence checks both that no slice was lost and that the slices
        // were joined in list order.
        Assert.Equal(Enumerable.Range(1, 900).Select(i => "q" + i), Data.Instance.GetQuestions().Select(q => q.Id));
        Assert.Equal(900, Data.Instance.GetQuestion("q900")!.Order);
    }

    /// <summary>
    /// Reply texts that a tree of the reply reads in a set way: the last member of a name counts, members beside
    /// the content are passed over, and a text the tree reader refuses is no reply at all ("malformed": the load
    /// fails at once). <c>{C}</c> is the export's content object; <c>{C_open}</c> is it without its opening brace and
    /// <c>{C_close}</c> without its closing one. Topic t1 names its difficulty twice in every case: first as a text,
    /// which would fail the load, then as a number.
    /// </summary>
    public static TheoryData<string, string, string> ReplyTexts => new()
    {
        { "the content as it stands", """{"content":{C}}""", "SVC_DTA_INIT_SUCCESS" },
        { "an empty list, then the list", """{"content":{"questions":[],{C_open}}""", "SVC_DTA_INIT_SUCCESS" },
        { "the list, then an empty one", """{"content":{C_close},"questions":[]}}""", "SVC_DTA_INIT_FAILED_QUESTIONS" },
        { "content without lists, then the content", """{"content":{},"content":{C}}""", "SVC_DTA_INIT_SUCCESS" },
        { "the content, then null", """{"content":{C},"content":null}""", "SVC_DTA_INIT_FAILED_JSON" },
        { "members beside the content", """{"version":[1,{"a":"b"}],"content":{C},"tail":"\u00e9"}""", "SVC_DTA_INIT_SUCCESS" },
        { "script data that is a list", """[{"content":{C}}]""", "SVC_DTA_INIT_FAILED_JSON" },
        { "an escaped half of a pair in an unread member", """{"content":{C},"note":"\ud800"}""", "malformed" },
        { "trailing text", """{"content":{C}}}""", "malformed" },
        { "cut short", """{"content":{C}""", "malformed" },
    };

    [Theory]
    [MemberData(nameof(ReplyTexts))]
    public void A_reply_is_read_as_a_tree_of_it_would_be(string name, string scriptData, string key)
    {
        // The name only labels the case in the test results; using it here avoids a warning about
        // an unused parameter.
        _ = name;
        UseDatabase(DatabaseJson);
        // Puts a textual difficulty in front of t1's numeric one. Trim makes the braces the first
        // and last characters, which the cuts in the next step depend on.
        var content = ExportJson.Replace("{ \"id\": \"t1\",", "{ \"id\": \"t1\", \"difficulty\": \"hard\",").Trim();
        // Each placeholder takes the place of a piece of the content. {C_open} still ends with the
        // content's closing brace and {C_close} still starts with its opening one, so a row writes
        // only the brace that was cut away.
        var text = scriptData.Replace("{C_open}", content[1..]).Replace("{C_close}", content[..^1]).Replace("{C}", content);

        // The reply is put together as text because a dictionary cannot hold the same name twice,
        // nor text that is not well formed.
        var answers = LoadReply(id => ReplyText(id, text));

        var success = key == "SVC_DTA_INIT_SUCCESS";
        Assert.Equal([(success, Expected(key == "malformed" ? "SVC_DTA_INIT_FAILED_JSON" : key))], answers);
        // A malformed reply and a missing content give the same answer; this log line tells them
        // apart, so it must be absent in the other cases.
        Assert.Equal(key == "malformed", Log.Contains("Backend: a reply that is not well-formed JSON failed its request."));
        if (!success) return;
        Assert.Equal(7, Data.Instance.GetQuestions().Length);
        // The last difficulty, the number 3, counts. Had the text "hard" been used, the load would
        // have failed.
        Assert.Equal(3, Data.Instance.GetTopic("t1")!.Difficulty);
    }

    [Fact]
    public void Member_names_are_read_as_texts_whatever_their_spelling_in_the_reply()
    {
        UseDatabase(DatabaseJson);
        // an escaped name is its text, a member the reader does not use is passed over however long its name, and a
        // name that only differs in case is another member
        var longName = new string('x', 5000);
        // Adds three members to q1: one the reader knows, an unread one with a 5000-character name
        // and an object as its value, and "Text1", which differs from the known name in case.
        var content = ExportJson.Trim().Replace("""{ "id": "q1", "order": 2,""",
            $$"""{ "id": "q1", "order": 2, "text2": "escaped", "{{longName}}": {"a": [1]}, "Text1": "other case",""");
        // Replace does nothing if the fixture's spacing has changed; this makes sure that the
        // members were really put in.
        Assert.Contains("escaped", content);

        var answers = LoadReply(id => ReplyText(id, $$"""{"content":{{content}}}"""));

        Assert.Equal([(true, Expected("SVC_DTA_INIT_SUCCESS"))], answers);
        var q1 = Data.Instance.GetQuestion("q1")!;
        // "Text1" was not taken for Text1's own member, so that field stays empty, and the plain
        // text is not affected by the additions.
        Assert.Equal(("escaped", "", "1/2"), (q1.Text2, q1.Text1, q1.Text));
    }

    [Fact]
    public void A_reply_that_is_no_json_is_ignored_and_the_load_fails_at_its_time_out()
    {
        UseDatabase(DatabaseJson);
        // Each request is answered with HTML, so no reply carries a request id that could be
        // matched to the waiting load.
        var client = BackendClient.Initialise(new InProcessTransport(_ => new InProcessEndpoint(_ => "<html>busy</html>")));
        Pump(() => client.Available);
        var answers = new List<(bool, string)>();
        Data.Instance.InitialiseData((ok, message) => answers.Add((ok, message)));
        // Waits until the client has seen and dropped the message. The empty list after it shows
        // that dropping it does not end the load.
        Pump(() => Log.Contains("Backend: a message that is not a JSON object was ignored."));
        Assert.Empty(answers);
        // Moves the engine's clock just past the time-out instead of really waiting; that alone
        // brings the failure answer.
        Engine.Tick(Utility.GS_TIMEOUT + 1);
        Assert.Equal([(false, Expected("SVC_DTA_INIT_FAILED_JSON"))], answers);
        client.Dispose();
    }

    [Fact]
    public void Null_values_read_as_missing_ones()
    {
        var export = Export();
        // Sets members to null rather than removing them. The defaults expected below are those of
        // absent members, and they differ by field: -1 for a question's order, "" for its text and
        // no options.
        foreach (var key in new[] { "order", "text", "options", "decoy1" }) Record(export, "questions", 0)[key] = null;
        foreach (var key in new[] { "tags", "unlock", "attributes", "next" }) Record(export, "topics", 0)[key] = null;
        Record(export, "activities", 0)["xp"] = null;
        Record(export, "templates", 0)["avgqlngth"] = null;
        UseDatabase(DatabaseJson);
        Assert.Equal([(true, Expected("SVC_DTA_INIT_SUCCESS"))], Load(export));

        var q1 = Data.Instance.GetQuestion("q1")!;
        Assert.Equal((-1f, "", 0), (q1.Order, q1.Text, q1.Options.Count));
        // decoy1 is now null and decoy2 was empty already, so only decoy3 remains.
        Assert.Equal(["b"], q1.Decoys);
        var t1 = Data.Instance.GetTopic("t1")!;
        Assert.Equal((0, 0, "", true), (t1.Tags.Count, t1.Unlocked, t1.NextTopicId, t1.Attributes == null));
        Assert.Equal(0, Data.Instance.GetGame("a1")!.Experience);
        Assert.Equal(0f, Data.Instance.GetStage("tpl1")!.AverageQuestionLength);
    }

    [Fact]
    public void A_second_load_after_success_answers_at_once()
    {
        LoadValid();
        var topic = Data.Instance.GetTopic("t1");
        var answers = new List<bool>();
        // The fixture's backend client has been disposed by now and nothing is pumped, so the
        // answer must come at once from what is already loaded.
        Data.Instance.InitialiseData((ok, _) => answers.Add(ok));
        Assert.Equal([true], answers);
        // The same object, not an equal one, shows that the content was not read a second time.
        Assert.Same(topic, Data.Instance.GetTopic("t1"));
    }

    [Fact]
    public void Local_only_content_reads_number_ids_and_checks_each_record()
    {
        // Local content has its own member names, such as "stages", "games", "stageid" and
        // "sequence", and numeric ids. Topic 6 leads on to topic 5, while 0 means no next topic.
        // The checks below each cut or change one exact piece of this text, so its spacing must
        // match theirs.
        const string local = """
            { "leveling": [ { "id": 1, "name": "L1", "value": 0 } ],
              "stages": [ { "id": 1, "name": "Match" } ],
              "subjects": [ { "id": 1, "gameid": 3, "name": "S" } ],
              "topics": [ { "id": 5, "subjectid": 1, "next": 0, "tags": ["A"] }, { "id": 6, "subjectid": 1, "next": 5, "unlock": 1 } ],
              "games": [ { "id": 3, "stageid": 1, "topicid": 5, "xp": -1 } ],
              "questions": [ { "id": 9, "topicid": 5, "sequence": 1, "decoy2": "d" } ] }
            """;
        var outcome = ContentReader.LocalOnly(local);
        // The unchanged text must load; otherwise the failures below could have another cause than
        // the piece they change. The message key is shown if it does not.
        Assert.True(outcome.Success, outcome.MessageKey);

        // Without its sequence number, question 9 is refused and named in the message.
        Assert.Equal(Expected("SVC_DTA_INIT_FAILED_QUESTIONS_SEQUENCE_INVALID", 9),
            Message(ContentReader.LocalOnly(local.Replace("\"sequence\": 1, ", ""))));
        // A topic without an id has none to report; the value expected here is 2, and the record
        // is the second topic in the list.
        Assert.Equal(Expected("SVC_DTA_INIT_FAILED_TOPICS_TOPICID_INVALID", 2),
            Message(ContentReader.LocalOnly(local.Replace("{ \"id\": 6, \"subjectid\": 1,", "{ \"subjectid\": 1,"))));
        // The message names the game first and then the unknown stage: game 3 points to stage 4,
        // but only stage 1 exists.
        Assert.Equal(Expected("SVC_DTA_INIT_FAILED_GAMES_STAGEID_NONEXIST", 3, 4),
            Message(ContentReader.LocalOnly(local.Replace("\"stageid\": 1", "\"stageid\": 4"))));
        Assert.Equal(Expected("SVC_DTA_INIT_FAILED_LEVELING"),
            Message(ContentReader.LocalOnly(local.Replace("\"leveling\": [ { \"id\": 1, \"name\": \"L1\", \"value\": 0 } ],", ""))));
    }

    [Fact]
    public void Local_only_topics_keep_zero_for_no_next_topic()
    {
        var content = ContentReader.LocalOnly("""
            { "leveling": [ { "id": 1, "name": "L1", "value": 0 } ], "stages": [ { "id": 1 } ], "subjects": [ { "id": 1 } ],
              "topics": [ { "id": 5, "subjectid": 1, "next": 0 }, { "id": 6, "subjectid": 1, "next": 5 }, { "id": 7, "subjectid": 1 } ],
              "games": [ { "id": 3, "stageid": 1, "topicid": 5 } ], "questions": [ { "id": 9, "topicid": 5, "sequence": 1 } ] }
            """).Content!;
        // Ids become texts, and both an explicit 0 and a missing "next" give "0". In the export,
        // by contrast, a missing next topic is an empty text.
        Assert.Equal(["0", "5", "0"], content.Topics.Select(t => t.NextTopicId));
        // A missing "unlock" reads as -1 here, whereas the export reader gives 0.
        Assert.Equal([-1, -1, -1], content.Topics.Select(t => t.Unlocked));
    }

    [Fact]
    public void LoadJSON_answers_once_for_each_kind_of_text()
    {
        UseResource("object", "{\"a\": 1}");
        UseResource("list", "[1]");
        UseResource("broken", "{");
        var answers = new List<(bool, Dictionary<string, object?>?)>();
        // The callbacks only collect. Nothing is pumped afterwards, so each answer must arrive
        // during its call, in the order of the names.
        foreach (var name in new[] { "object", "list", "broken", "missing", "../secrets" })
            Data.Instance.LoadJSON(name, (ok, d) => answers.Add((ok, d)));

        Assert.Equal(5, answers.Count);
        Assert.True(answers[0].Item1);
        Assert.Equal(1.0, answers[0].Item2!["a"]);
        // Failures differ in what they pass on: valid JSON that is not an object gives null, while
        // text that cannot be parsed gives an empty dictionary.
        Assert.Equal((false, null), answers[1]);
        Assert.False(answers[2].Item1);
        Assert.Empty(answers[2].Item2!);
        Assert.False(answers[3].Item1);
        Assert.False(answers[4].Item1);
    }

    /// <summary>
    /// Subfolders are allowed, so "games/vsk_data" passes. Names with "..", a leading slash, a
    /// backslash or no characters are refused.
    /// </summary>
    [Theory]
    [InlineData("vsk_data", true)]
    [InlineData("games/vsk_data", true)]
    [InlineData("../config", false)]
    [InlineData("a/../../b", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("a\\b", false)]
    [InlineData("", false)]
    public void Resource_names_stay_inside_the_data_folder(string name, bool safe) =>
        Assert.Equal(safe, Data.IsSafeResourceName(name));
}
