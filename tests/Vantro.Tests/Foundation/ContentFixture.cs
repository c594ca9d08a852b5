/*
 * Supplies the content-loading tests with a small data set and the means to load it. The JSON
 * texts are parsed anew for each caller, who may break a record through List and Record, serve the
 * database with UseDatabase and pass the export to Load. Load wraps it as a server reply and hands
 * over to LoadReply, which connects an in-process backend, starts the load in Data.Instance and
 * collects the answers. The database resource must be in place before a load starts. The fixture
 * writes into the test's resource tree and replaces the current backend client, so it is not for
 * parallel use.
 */
using Platform.Backend;
using Platform.Json;
using Platform.Runtime;
using Vantro.Service;

namespace Vantro.Tests.Foundation;

/// <summary>A small content database and content export, as parsed dictionaries that a test may change.</summary>
internal static class ContentFixture
{
    /// <summary>
    /// The second brand's null "items" is allowed and stays null; taking the member out altogether
    /// fails the load.
    /// </summary>
    public const string DatabaseJson = """
        {
          "grades": [ { "index": 1, "label": "GRADE_1" }, { "index": 2, "label": "GRADE_2" } ],
          "brands": [ { "id": 1, "name": "Halvora", "items": { "appbg": "halvora_bg" } }, { "id": 2, "name": "Pellicor", "items": null } ],
          "leveling": [ { "id": 1, "name": "LEVEL_1", "value": 0 }, { "id": 2, "name": "LEVEL_2", "value": 50 } ]
        }
        """;

    /// <summary>
    /// Holds irregular records on purpose: t2's "next" names no topic, a2 writes "topicid" and
    /// "currency", a3 has an unknown template and negative xp, and some numbers are texts. Tests
    /// reach records by position and replace pieces such as the start of t1 and q1 as exact text,
    /// so order and spacing matter.
    /// </summary>
    public const string ExportJson = """
        {
          "templates": [
            { "id": "tpl1", "name": "Match", "description": "d", "filepath": "match", "avgqlngth": "12.5", "importId": "3",
              "types": [ { "type": "text", "attributes": { "questionText": true, "optionText": true } } ] },
            { "id": "tpl2", "name": "Order", "avgqlngth": 10, "importId": 4 }
          ],
          "subjects": [
            { "id": "s1", "activityId": 7, "importId": 0, "order": 1, "name": "SUBJECT_MATHS", "filepath": "maths" },
            { "id": "s2", "importId": 1, "order": 2, "name": "SUBJECT_READING" }
          ],
          "topics": [
            { "id": "t1", "subjectId": "s1", "importId": 10, "order": 1, "name": "TOPIC_A", "topicType": "LEARNING",
              "difficulty": 3, "next": "t2", "unlock": true, "tags": ["Fractions", "Halves", "Year 3"], "virtualgoods": ["HAT"],
              "attributes": { "questionImage": true } },
            { "id": "t2", "subjectId": "s1", "importId": 11, "name": "TOPIC_B", "topicType": "PRACTICE", "difficulty": 1,
              "next": "gone", "unlock": 3, "tags": ["decimals"] },
            { "id": "t3", "subjectId": "s1", "importId": 12, "name": "TOPIC_C", "topicType": "LEARNING", "difficulty": 1,
              "unlock": 0, "tags": ["grade 4", "shapes"] },
            { "id": "t4", "subjectId": "s2", "importId": 13, "name": "TOPIC_D", "topicType": "SURVEY", "difficulty": 2 }
          ],
          "activities": [
            { "id": "a1", "importId": 7, "order": 1, "templateId": "tpl1", "topicId": "t1", "xp": 10, "gc": 5 },
            { "id": "a2", "importId": 8, "templateId": "tpl2", "topicid": "t2", "gc": -1, "currency": 5 },
            { "id": "a3", "importId": 9, "templateId": "missing", "topicId": "t3", "xp": -4, "gc": 2 },
            { "id": "a4", "importId": 10, "templateId": "tpl1", "topicId": "t1", "xp": 2 },
            { "id": "a5", "importId": 11, "templateId": "tpl1", "topicId": "t4", "xp": 2 }
          ],
          "questions": [
            { "id": "q1", "order": 2, "importId": "1", "topicId": "t1", "text": "1/2", "decoy1": "a", "decoy2": "", "decoy3": "b",
              "options": [ { "text": "x", "correct": true }, { "text": "y" } ] },
            { "id": "q2", "order": -1, "importId": "2", "topicId": "t1", "text": "1/4" },
            { "id": "q3", "order": 1, "importId": "3", "topicId": "t1", "text": "3/4" },
            { "id": "q4", "importId": "10", "topicId": "t2", "text": "0.1" },
            { "id": "q5", "importId": "9", "topicId": "t2", "text": "0.2" },
            { "id": "q6", "importId": "1", "topicId": "t3", "text": "square" },
            { "id": "q7", "importId": "1", "topicId": "t4", "text": "survey" }
          ]
        }
        """;

    /// <summary>
    /// Parses on every call, so changes made by one test never reach another.
    /// </summary>
    public static Dictionary<string, object?> Export() => Json.DeserializeObject(ExportJson)!;

    public static Dictionary<string, object?> Database() => Json.DeserializeObject(DatabaseJson)!;

    /// <summary>
    /// Returns the list inside the dictionary, not a copy, so adding or replacing entries changes
    /// the export itself. A missing key or another type throws.
    /// </summary>
    public static List<object?> List(Dictionary<string, object?> dictionary, string key) => (List<object?>)dictionary[key]!;

    public static Dictionary<string, object?> Record(Dictionary<string, object?> dictionary, string key, int index) =>
        (Dictionary<string, object?>)List(dictionary, key)[index]!;

    /// <summary>Serves a database text as the "Data/database" resource.</summary>
    public static void UseDatabase(string? text) => UseResource("database", text);

    /// <summary>Writes (or, for null, removes) the resource "Data/" + name of the test's resource tree.</summary>
    public static void UseResource(string name, string? text)
    {
        var path = Path.Combine(ResourceText.Root, "Data", name + ".json");
        // Needed for both branches: writing and deleting each throw if the folder is missing,
        // although deleting a missing file does not.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (text == null) File.Delete(path);
        else File.WriteAllText(path, text);
    }

    /// <summary>
    /// Loads the content through the backend client with a backend that answers the content export with this
    /// reply (its request id written last); returns every answer the load gave.
    /// </summary>
    public static List<(bool Success, string Message)> Load(Dictionary<string, object?>? content, bool hasErrors = false,
        bool withContentMember = true)
    {
        // Builds one of three replies: an error, script data without a "content" member, or script
        // data with it. Null content keeps the member with a null value, which is a different case
        // from leaving it out.
        var reply = new Dictionary<string, object?>();
        if (hasErrors) reply["error"] = new Dictionary<string, object?> { ["error"] = "x" };
        else reply["scriptData"] = withContentMember ? new Dictionary<string, object?> { ["content"] = content } : new Dictionary<string, object?>();
        return LoadReply(requestId =>
        {
            // The id is known only when the request arrives, so the reply is completed and
            // serialised inside the callback. It must repeat the id for the client to match it to
            // its request.
            reply["requestId"] = requestId;
            return Json.Serialize(reply);
        });
    }

    /// <summary>Loads the content with a backend that answers the content export with the text made for its request id.</summary>
    public static List<(bool Success, string Message)> LoadReply(Func<string, string> reply)
    {
        // Each incoming request is parsed just for its "requestId", and the reply function makes
        // the full answer text. Nothing else in the request affects the answer.
        var client = BackendClient.Initialise(new InProcessTransport(_ => new InProcessEndpoint(request =>
            reply((string)Json.DeserializeObject(request)!["requestId"]!))));
        // The load needs a connected client, so wait for that before starting it.
        AppTest.Pump(() => client.Available);
        var answers = new List<(bool, string)>();
        Data.Instance.InitialiseData((ok, message) => answers.Add((ok, message)));
        AppTest.Pump(() => answers.Count > 0);
        // Two more frames after the first answer give a wrongly repeated one the chance to show up
        // in the list.
        Engine.Step(2);
        client.Dispose();
        return answers;
    }

    /// <summary>A reply in the backend's own form: the request id first, then the script data's text as it stands.</summary>
    public static string ReplyText(string requestId, string scriptData) =>
        "{\"requestId\":" + Json.Serialize(requestId) + ",\"scriptData\":" + scriptData + "}";

    /// <summary>Loads the fixture content and fails the test if that does not succeed.</summary>
    public static void LoadValid()
    {
        UseDatabase(DatabaseJson);
        var answers = Load(Export());
        // Comparing the whole list also proves that the load answered exactly once.
        Assert.Equal([(true, Utility.Lang("SVC_DTA_INIT_SUCCESS"))], answers);
    }
}
