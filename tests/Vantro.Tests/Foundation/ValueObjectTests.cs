/*
 * Fixes the copy rules, starting values and JSON reading of the value objects. A clone does not
 * copy everything: lists are new but their items are shared, and nested records are copied in some
 * types and shared in others, so each test changes the copy and then looks at the source. The
 * later tests cover the marker values for absent data, the conversion of question progress into
 * its cached form, and what Deserialize leaves when members are missing or of the wrong type. The
 * tests keep no state between them.
 */
using Platform.Json;
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Tests.Foundation;

public class ValueObjectTests
{
    /// <summary>
    /// The cases must be JSON objects, since a null result is not expected here.
    /// </summary>
    private static Dictionary<string, object?> Obj(string json) => Json.DeserializeObject(json)!;

    [Fact]
    public void Topic_clone_has_its_own_lists_but_shares_progress_and_attributes()
    {
        var source = new Topic { Id = "t1", Tags = ["fractions"], VirtualGoods = ["HAT"], UserTopic = new UserTopic(), Attributes = new Attributes() };
        var copy = source.Clone();

        copy.Tags.Add("halves");
        copy.VirtualGoods.Clear();
        // Progress and attributes are the same objects in both topics, so these two writes also
        // reach the source. Code that wants separate progress has to clone it itself.
        copy.UserTopic!.unlocked = 1;
        copy.Attributes!.optionImage = true;

        Assert.Equal(["fractions"], source.Tags);
        Assert.Equal(["HAT"], source.VirtualGoods);
        Assert.Equal(1, source.UserTopic!.unlocked);
        Assert.True(source.Attributes!.optionImage);
    }

    [Fact]
    public void Question_clone_has_its_own_decoys_options_list_and_progress_copy()
    {
        var option = new Option { text = "a" };
        var source = new Question { Id = "q1", Decoys = ["x"], Options = [option], UserQuestion = new UserQuestion { MasteryCount = 1 } };
        var copy = source.Clone();

        copy.Decoys.Add("y");
        copy.Options.Add(new Option());
        // Unlike a topic's progress, a question's progress record is copied, so the source keeps
        // its count of 1.
        copy.UserQuestion!.MasteryCount = 3;
        // The options list is new but holds the same Option objects, so this edit also changes the
        // source's option.
        copy.Options[0].text = "changed";

        Assert.Equal(["x"], source.Decoys);
        Assert.Single(source.Options);
        Assert.Equal(1, source.UserQuestion!.MasteryCount);
        Assert.Same(option, copy.Options[0]);
        Assert.Equal("changed", option.text);
    }

    [Fact]
    public void Game_clone_copies_its_records_and_other_clones_follow_their_share_rules()
    {
        var game = new Game { UserGame = new UserGame { timesPlayed = 1 }, ActivityResponse = new ActivityResponse { Score = 5 } };
        var copy = game.Clone();
        copy.UserGame!.timesPlayed = 9;
        copy.ActivityResponse!.Score = 9;
        Assert.Equal(1, game.UserGame!.timesPlayed);
        Assert.Equal(5, game.ActivityResponse!.Score);
        // A game without a progress record must clone without failing and stay without one.
        Assert.Null(new Game().Clone().UserGame);

        var type = new Vantro.ValueObject.Type { type = "text" };
        var stage = new Stage { Types = [type] };
        var stageCopy = stage.Clone();
        stageCopy.Types.Add(new Vantro.ValueObject.Type());
        Assert.Single(stage.Types);
        Assert.Same(type, stageCopy.Types[0]);
        // Cloning a Type shares its attributes, so a switch changed on the copy changes on the
        // original as well.
        Assert.Same(type.attributes, type.Clone().attributes);

        var items = new Dictionary<string, object?> { ["appbg"] = "bg" };
        var brand = new Vantro.ValueObject.Brand { Id = 2, Name = "Halvora", Items = items };
        var brandCopy = brand.Clone();
        brandCopy.Name = "Other";
        Assert.Equal("Halvora", brand.Name);
        // The name is the copy's own, but the Items dictionary is shared, and adding a key through
        // one brand would show in the other.
        Assert.Same(items, brandCopy.Items);
    }

    [Fact]
    public void Progress_record_clones_are_independent_both_ways()
    {
        var question = new UserQuestion { MasteryCount = 2 };
        var questionCopy = question.Clone();
        questionCopy.MasteryCount = 3;
        // This write goes to the original after cloning, so the test covers changes in both
        // directions.
        question.RevisionLevel = 4;
        Assert.Equal(2, question.MasteryCount);
        Assert.Equal(0, questionCopy.RevisionLevel);

        var topic = new UserTopic { unlocked = 1 };
        var topicCopy = topic.Clone();
        topicCopy.unlocked = 0;
        Assert.Equal(1, topic.unlocked);

        var response = new ActivityResponse { Id = "r" };
        var responseCopy = response.Clone();
        responseCopy.Complete = true;
        Assert.False(response.Complete);
    }

    [Fact]
    public void New_objects_carry_their_defaults()
    {
        var game = new Game();
        Assert.Equal((2, 0, -1, -1f), (game.Experience, game.Coins, game.ImportId, game.Order));
        var topic = new Topic();
        Assert.Equal(0, topic.Unlocked);
        Assert.Null(topic.Attributes);
        Assert.Equal(-1f, new Stage().AverageQuestionLength);
        Assert.Equal(-1, new Subject().GameId);

        // The constructor takes the current time, so the value is held between a reading before
        // and one after it.
        var before = DateTime.UtcNow;
        var userQuestion = new UserQuestion();
        Assert.InRange(userQuestion.Updated, before, DateTime.UtcNow);
        Assert.Null(userQuestion.MasteryDate);
        var userTopic = new UserTopic();
        // Year 1 is the default DateTime: this field starts unset without being nullable, unlike
        // lastPlayedDate, which starts as null.
        Assert.Equal(1, userTopic.sequenceDate.Year);
        Assert.NotNull(userTopic.updatedDate);
        Assert.Null(userTopic.lastPlayedDate);
        var userGame = new UserGame();
        Assert.Equal((null, null, 0, 0, null), (userGame.Id, userGame.userGameId, userGame.xpPercentage, userGame.timesPlayed, userGame.updatedDate));
        var response = new ActivityResponse();
        Assert.Equal(("", false, -1, 0), (response.Id, response.Complete, response.Score, response.CorrectPercent));
        var cached = new CachedQuestion();
        // The two dates start at -1 for no date, while the update stamp starts at 0.
        Assert.Equal((-1L, -1L, 0L), (cached.MD, cached.RD, cached.Up));
    }

    [Fact]
    public void GetCachedQuestion_gives_null_without_progress_and_minus_one_for_missing_dates()
    {
        Assert.Null(new Question { Id = "q" }.GetCachedQuestion());

        var updated = new DateTime(2024, 3, 5, 7, 8, 9, 5, DateTimeKind.Utc);
        var question = new Question { Id = "q", UserQuestion = new UserQuestion { MasteryCount = 2, RevisionLevel = 1, RevisionCount = 1, Updated = updated } };
        var cached = question.GetCachedQuestion()!;
        Assert.Equal(("q", 2, -1L, 1, 1, -1L), (cached.Id, cached.MC, cached.MD, cached.RL, cached.RC, cached.RD));
        // Dates are cached as Unix milliseconds: 5 March 2024, 07:08:09.005 UTC is 1709622489
        // seconds and 5 milliseconds.
        Assert.Equal(1709622489005L, cached.Up);

        // The same moment is used again, so MD must change from -1 to the number already seen in
        // Up.
        question.UserQuestion.MasteryDate = updated;
        Assert.Equal(1709622489005L, question.GetCachedQuestion()!.MD);
    }

    [Theory]
    [InlineData("""{"type":"text","attributes":[true]}""")]
    [InlineData("""{"type":"text","attributes":"questionText"}""")]
    [InlineData("""{"type":"text","attributes":null}""")]
    [InlineData("""{"type":"text"}""")]
    public void Type_without_an_attributes_object_has_all_switches_off(string json)
    {
        var type = new Vantro.ValueObject.Type();
        // A switch is turned on first, so the test passes only if Deserialize clears old values
        // and does not merely leave the defaults.
        type.attributes.questionText = true;
        type.Deserialize(Obj(json));
        Assert.Equal("text", type.type);
        var a = type.attributes;
        Assert.False(a.questionText || a.questionAudio || a.questionImage || a.optionText || a.optionAudio || a.optionImage);
    }

    [Fact]
    public void Deserializers_read_their_keys()
    {
        var type = new Vantro.ValueObject.Type();
        // The number 1 turns a switch on just as true does.
        type.Deserialize(Obj("""{"type":"img","attributes":{"questionImage":true,"optionAudio":1}}"""));
        Assert.True(type.attributes.questionImage);
        Assert.True(type.attributes.optionAudio);
        Assert.False(type.attributes.optionText);

        var grade = new Grade();
        grade.Deserialize(Obj("""{"index":3.5,"label":"Year 3"}"""));
        // 3.5 is not a whole number, so the index becomes -1 and is not cut to 3.
        Assert.Equal((-1, "Year 3"), (grade.index, grade.label));
        // The same object is read again without a label. The old "Year 3" must give way to empty
        // text, so a reused object keeps nothing from the earlier read.
        grade.Deserialize(Obj("""{"index":4}"""));
        Assert.Equal((4, ""), (grade.index, grade.label));

        var option = new Option();
        option.Deserialize(Obj("""{"text":"cat","image":"cat_png","correct":true}"""));
        Assert.Equal(("cat", "", "cat_png", true), (option.text, option.label, option.image, option.correct));

        var attributes = new Attributes();
        // Null is accepted in place of an object and leaves the switches off.
        attributes.Deserialize(null);
        Assert.False(attributes.questionText);
    }
}
