/*
 * Checks the seed the backend ships with by asking a running service for it, so what is judged is
 * the served reply and not only the file. Each test registers a player, sends one tenant event and
 * walks the script data of the reply. One test compares the export with the JSON file copied
 * beside the tests, one checks the rules between templates, subjects, topics, activities and
 * questions, and one looks at the default inventory.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Backend.Tests;

/// <summary>The seed shipped under src/Backend/Seed, as the content export and the tenant details serve it.</summary>
public sealed class ShippedSeedTests : BackendTest
{
    protected override bool UseFixtureContent => false;

    [Fact]
    public void ContentExportServesTheShippedSeedUnchanged()
    {
        Register("Learner");
        var reply = TenantEvent("CONTENT_EXPORT");
        Assert.False(reply.HasErrors, reply.JSONString);
        var served = JsonNode.Parse(reply.JSONString)!["scriptData"]!["content"]!;
        var shipped = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "shipped-content.json")))!;
        // DeepEquals ignores the order of properties within an object but not the order of items
        // in an array.
        Assert.True(JsonNode.DeepEquals(shipped, served));
    }

    [Fact]
    public void TheShippedSeedIsValid()
    {
        Register("Learner");
        var content = Member(TenantEvent("CONTENT_EXPORT").ScriptData, "content");
        var templates = List(content, "templates");
        var subjects = List(content, "subjects");
        var topics = List(content, "topics");
        var activities = List(content, "activities");
        var questions = List(content, "questions");
        Assert.All(templates, t =>
        {
            Assert.True(Convert.ToDouble(t["importId"]) >= 1, "template importId is a game-scene build index");
            Assert.True(Convert.ToDouble(t["avgqlngth"]) > 0);
        });
        // Subject importIds must run from 0 without a gap or a repeat: three subjects need exactly
        // 0, 1 and 2, in whatever order they are listed. The numbers arrive as doubles, hence the
        // cast of the range.
        Assert.Equal(Enumerable.Range(0, subjects.Count).Select(i => (double)i), subjects.Select(s => (double)s["importId"]!).Order());
        Assert.Equal(["ASSESSMENT", "LEARNING", "PLACEMENT", "PRACTICE", "SURVEY"],
            topics.Select(t => (string)t["topicType"]!).Distinct().Order());
        var subjectIds = subjects.Select(s => (string)s["id"]!).ToHashSet();
        var topicIds = topics.Select(t => (string)t["id"]!).ToHashSet();
        Assert.All(topics, t => Assert.Contains((string)t["subjectId"]!, subjectIds));
        Assert.All(questions, q => Assert.Contains((string)q["topicId"]!, topicIds));
        foreach (var type in new[] { "PRACTICE", "PLACEMENT" })
        {
            // One topic of the type with five or more questions is enough; the others may have
            // fewer.
            Assert.Contains(topics.Where(t => (string)t["topicType"]! == type),
                topic => questions.Count(q => (string)q["topicId"]! == (string)topic["id"]!) >= 5);
        }
        // Every question reads as one to a learner (the post-game summary lists them), with an answer and wrong
        // answers that differ from it.
        Assert.All(questions, q =>
        {
            var text = (string)q["text1"]!;
            Assert.True(text.Length > 8 && !text.StartsWith('#'), text);
            Assert.False(string.IsNullOrWhiteSpace((string)q["text2"]!), text);
            // Decoys are found by key prefix, so a question may carry a varying number of them.
            var decoys = q.Where(p => p.Key.StartsWith("decoy", StringComparison.Ordinal)).Select(p => (string)p.Value!).ToList();
            Assert.DoesNotContain((string)q["text2"]!, decoys);
            Assert.Equal(decoys.Count, decoys.Distinct().Count());
        });
        Assert.All(questions.Where(q => (string)q["type"]! == "round"), q => Assert.EndsWith("?", (string)q["text1"]!));
        // Ids must be unique within their own list; the same id in two different lists passes.
        foreach (var list in new[] { templates, subjects, topics, activities, questions })
            Assert.Equal(list.Count, list.Select(x => x["id"]).Distinct().Count());
    }

    [Fact]
    public void TenantDetailsOfferTheDefaultPieces()
    {
        Register("Learner");
        var tenant = Member(TenantEvent("TENANT_GET_DETAILS").ScriptData, "tenant");
        var inventory = Assert.IsType<List<object?>>(tenant["defaultInventory"]).Cast<string>().ToList();
        foreach (var piece in new[] { "CHARACTER", "COSTUME", "WALLPAPER" })
            Assert.Contains(inventory, code => code.Contains(piece));
    }

    private static List<Dictionary<string, object?>> List(Dictionary<string, object?> source, string key)
    {
        // The empty check matters to the callers: Assert.All passes on an empty list, so a seed
        // without questions would otherwise look valid.
        var list = Assert.IsType<List<object?>>(source[key]);
        Assert.NotEmpty(list);
        return list.Cast<Dictionary<string, object?>>().ToList();
    }
}
