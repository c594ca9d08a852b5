using System.Text.Json.Nodes;
using Backend;

namespace Bench;

/// <summary>
/// Content of any size in the seed's format: the shipped seed's topics, activities and questions copied as often
/// as needed (each copy with ids of its own and its links pointing into the same copy), cut at the asked number of
/// questions. Templates and subjects stay those of the seed.
/// </summary>
public static class SyntheticExport
{
    public static string Content(int questions)
    {
        var seed = ShippedSeed();
        var result = new JsonObject
        {
            ["templates"] = seed["templates"]!.DeepClone(),
            ["subjects"] = seed["subjects"]!.DeepClone(),
        };
        var topics = new JsonArray();
        var activities = new JsonArray();
        var questionList = new JsonArray();
        var seedQuestions = (JsonArray)seed["questions"]!;
        for (var copy = 0; questionList.Count < questions; copy++)
        {
            string Id(JsonNode? id) => copy == 0 ? (string)id! : (string)id! + "-" + copy;
            string? Link(JsonNode? id) => id is null || (string)id! == "" ? (string?)id : Id(id);
            foreach (var node in (JsonArray)seed["topics"]!)
            {
                var topic = node!.DeepClone().AsObject();
                topic["id"] = Id(topic["id"]);
                topic["next"] = Link(topic["next"]);
                topic["importId"] = (int)topic["importId"]! + copy * 1000;
                topics.Add(topic);
            }
            foreach (var node in (JsonArray)seed["activities"]!)
            {
                var activity = node!.DeepClone().AsObject();
                activity["id"] = Id(activity["id"]);
                activity["topicId"] = Link(activity["topicId"]);
                activity["importId"] = (int)activity["importId"]! + copy * 1000;
                activities.Add(activity);
            }
            foreach (var node in seedQuestions)
            {
                if (questionList.Count == questions) break;
                var question = node!.DeepClone().AsObject();
                question["id"] = Id(question["id"]);
                question["topicId"] = Link(question["topicId"]);
                question["placementTopicId"] = Link(question["placementTopicId"]);
                question["importId"] = Id(question["importId"]);
                questionList.Add(question);
            }
        }
        result["topics"] = topics;
        result["activities"] = activities;
        result["questions"] = questionList;
        return result.ToJsonString();
    }

    /// <summary>The ids of the questions of generated content, in content order.</summary>
    public static List<string> QuestionIds(string content) =>
        ((JsonArray)JsonNode.Parse(content)!["questions"]!).Select(q => (string)q!["id"]!).ToList();

    private static JsonObject ShippedSeed()
    {
        using var stream = typeof(BackendService).Assembly.GetManifestResourceStream("Backend.Seed.content.json")
                           ?? throw new InvalidOperationException("The backend build has no seed.");
        return JsonNode.Parse(stream)!.AsObject();
    }
}
