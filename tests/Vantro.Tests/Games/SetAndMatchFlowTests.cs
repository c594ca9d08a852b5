using Platform.Animation;
using Platform.Input;
using Platform.Runtime;
using Platform.World;
using Platform.UI;

namespace Vantro.Tests.Games;

/// <summary>
/// The Set and match scene played by taps on the board through the real input path, on the embedded backend; the
/// rounds are dealt from a fixed seed.
/// </summary>
[Collection("app")]
public sealed class SetAndMatchFlowTests : GameSceneTest
{
    private const string TOPIC = "Pairs and Pals";

    private static SetandMatchGameManager M => SceneObject.FindComponent<SetandMatchGameManager>()!;

    private static SetandMatchItemManager Items => SceneObject.FindComponent<SetandMatchItemManager>()!;

    private static bool InPlay => SceneManager.ActiveScene.Name == "set_and_match" && SceneObject.FindComponent<SetandMatchGameManager>() is { BoardLive: true };

    private static int Target => Items.clueSlot == 0 ? 1 : 0;

    /// <summary>The names that answer the clue: the partners in every group whose clue slot holds the clue's name.</summary>
    private static HashSet<string> RightNames()
    {
        var im = Items;
        return im.itemGroups.Where(g => g[im.clueSlot].Name == im.clueItem!.Name).Select(g => g[Target].Name).ToHashSet();
    }

    /// <summary>The items still on the board (the slot row's are not).</summary>
    private static List<SceneObject> Board() =>
        M.GridController!.items.Where(i => i.Exists() && i.ActiveInHierarchy && i.GetComponent<SetandMatchClick>() != null).ToList();

    private static SceneObject Right() => Board().First(i => RightNames().Contains(i.Name));

    private static SceneObject? Wrong() => Board().FirstOrDefault(i => !RightNames().Contains(i.Name));

    private static int Placed => M.dropArea!.currentSequence.Count;

    private static bool Buttons => M.PauseButton!.Interactable && M.InfoButton!.Interactable;

    /// <summary>Matches every group of the round, waiting out the second between two clues.</summary>
    private void MatchAll()
    {
        for (var guard = 0; guard < 20 && M.BoardLive; guard++)
        {
            Tap(Right());
            if (Items.IsInvoking(nameof(SetandMatchItemManager.NextClue))) Until(() => InPlay, 70);
        }
    }

    private static void MissAll()
    {
        while (M.BoardLive) Tap(Wrong()!);
    }

    /// <summary>Launches the topic with every round of the description, dealt from the seed.</summary>
    private void StartDealt(string description, int seed)
    {
        Describe(TOPIC, description);
        Start(TOPIC, averageLength: 40);
        Assert.Null(SceneObject.FindComponent<SetandMatchItemManager>()?.clueItem);
        Rng.Seed(seed);
    }

    private static bool Shows(SceneObject item, string trigger) =>
        item.GetComponent<Animator>() is { } a && (a.IsTriggerSet(trigger) || a.IsInState(trigger));

    [Fact]
    public void A_learning_topic_plays_its_rounds_by_taps_and_stores_one_answer_a_round()
    {
        var sentBefore = Hook.SentCount;
        StartDealt("A3;B2;C2;D2;E5;F0", 5);
        for (var round = 1; round <= 3; round++)
        {
            Until(() => InPlay);
            Assert.Equal($"{round}/3", M.RoundCounter!.SceneObject.GetComponent<Text>()!.Value);
            Assert.False(M.gameViewController!.SceneObject.ActiveSelf);
            Engine.Step(30);
            if (round <= 2) MatchAll();
            else MissAll();
            Assert.True(M.pause);
            Assert.False(Buttons);
            Assert.Equal(round, M.progressBar!.progressMarkers!.Count(p => p.GetUsed()));
            if (round < 3) Assert.Contains(round <= 2 ? "answer_correct" : "answer_incorrect", Sounding());
        }
        AssertTheSummaryFollowsWith(sentBefore, [true, true, false]);
    }

    [Fact]
    public void A_clue_is_answered_by_the_partners_name_with_its_own_lives_and_the_next_clue_follows_a_second_later()
    {
        StartDealt("A4;B2;C2;D2;E5;F0", 11);
        Until(() => SceneManager.ActiveScene.Name == "set_and_match" && Items.clueItem != null);
        // while the panel shows the groups, the clue already stands in its slot but the board takes no guesses
        Assert.True(M.gameViewController!.SceneObject.ActiveSelf);
        Assert.Equal(1, Placed);
        Tap(Right());
        Assert.Equal(1, Placed);
        Assert.Equal(0, Items.count);

        Until(() => InPlay);
        Assert.True(Buttons);
        var clue = Items.clueItem!;
        var own = Items.currentGroup[Target];
        Tap(Wrong()!);
        Assert.Equal(2, M.LivesCounter!.Lives);
        Assert.Equal(1, Placed);

        // any item of a partner's name is right, not only the partner dealt into the clue's group
        var right = Board().FirstOrDefault(i => i != own && RightNames().Contains(i.Name)) ?? own;
        Assert.NotSame(own, right);
        Tap(right);
        Assert.Equal(1, Items.count);
        Assert.Equal(2, Placed);
        Assert.Same(M.dropArea!.Transform, right.Transform.Parent);
        Assert.Equal(Target * right.Transform.LocalScale.X, right.Transform.LocalPosition.X, 3);
        Assert.Equal(3, M.LivesCounter.Lives);
        Assert.True(Shows(right, "Correct") && Shows(clue, "Correct"));

        // the second between two clues: paused, no buttons, guesses ignored
        Assert.False(M.BoardLive);
        Assert.False(Buttons);
        var lives = M.LivesCounter.Lives;
        Tap(Board()[0]);
        Assert.Equal(lives, M.LivesCounter.Lives);
        Assert.Equal(2, Placed);
        Engine.Step(50);
        Assert.Same(clue, Items.clueItem);
        Until(() => InPlay, 15);
        Assert.NotSame(clue, Items.clueItem);
        Assert.False(clue.ActiveSelf);
        Assert.False(right.ActiveSelf);
        Assert.True(Buttons);

        // the new clue has lives of its own; the last one lost loses the round, whatever was matched before
        MissAll();
        Assert.True(Shows(Items.clueItem!, "Incorrect"));
        Assert.Equal(0, M.LivesCounter.Lives);
        Assert.False(Buttons);
        Assert.Single(StoredResponsesAfterSettle(), r => !r.Correct);
    }

    [Fact]
    public void The_board_takes_no_guesses_while_paused_or_while_the_info_panel_is_open()
    {
        StartDealt("A4;B2;C2;D2;E5;F0", 3);
        Until(() => InPlay);
        TestInput.Click("GameCanvas/gamepanel/TopBar/PauseButton");
        Tap(Wrong()!);
        Assert.Equal(3, M.LivesCounter!.Lives);
        TestInput.Click("GameCanvas/PauseView/Card/ResumeButton");
        TestInput.Click("GameCanvas/gamepanel/TopBar/InfoButton");
        Tap(Right());
        Assert.Equal(0, Items.count);
        TestInput.Click("GameCanvas/InfoView/Card/CloseButton");
        Tap(Wrong()!);
        Assert.Equal(2, M.LivesCounter.Lives);
    }

    [Theory]
    // description: board items, slots, groups of the size, the board raised by
    [InlineData("A1;B0;C2;D2;E5;F0", 2, 2, 1, 2, 0f)]         // one kind of item: a 2 x 1 board, one pair
    [InlineData("A3;B1;C2;D2;E5;F0", 6, 2, 3, 2, 0f)]         // a sequence of one plays as two
    [InlineData("A3;B3;C2;D2;E5;F0", 9, 3, 3, 3, 0f)]
    [InlineData("A3;B4;C2;D2;E5;F0", 12, 4, 3, 3, 4f / 7)]    // four rows: raised 4/7; three kinds make groups of three
    public void The_board_slots_and_groups_follow_the_description(string description, int items, int slots, int groups, int size, float raise)
    {
        StartDealt(description, 1);
        Until(() => SceneManager.ActiveScene.Name == "set_and_match" && Items.clueItem != null);
        Assert.Equal(items, M.GridController!.items.Count);
        Assert.Equal(slots, M.dropArea!.frame.Count(f => f!.ActiveSelf));
        Assert.Equal(groups, Items.numOfGroups);
        Assert.All(Items.itemGroups, g => Assert.Equal(size, g.Count));
        Assert.Equal(raise, M.GridController.Transform.Position.Y - M.defaultGridPos.Y, 3);
        Assert.Equal(groups, M.gameViewController!.items.Count);
    }

    [Theory]
    // groups, items a group: the panel's scale
    [InlineData("A3;B2;C2;D2;E5;F0", 1f)]
    [InlineData("A6;B3;C2;D2;E8;F0", 5.5f / 6)]
    [InlineData("A8;B6;C2;D2;E8;F0", 5.5f / 8)]
    public void Each_line_of_the_group_panel_sits_under_its_own_row_clear_of_the_next_from_the_first_round(string description, float scale)
    {
        StartDealt(description, 2);
        Until(() => SceneManager.ActiveScene.Name == "set_and_match" && Items.clueItem != null);
        var rows = M.gameViewController!.items;
        Assert.Equal(Items.numOfGroups, rows.Count);
        // the drawn top and bottom of an object in the world
        static (float Top, float Bottom) Extent(SceneObject o)
        {
            var half = o.GetComponent<SpriteRenderer>()!.DrawnSize.Y * o.Transform.LossyScale.Y / 2;
            return (o.Transform.Position.Y + half, o.Transform.Position.Y - half);
        }
        for (var r = 0; r < rows.Count; r++)
        {
            var first = rows[r][0];
            var line = rows[r].Single(o => o.Tag == SetandMatchSequenceViewController.UNDERLINE_TAG);
            Assert.Equal(scale, first.Transform.LossyScale.Y / SetandMatchSequenceViewController.COPY_SCALE, 3);
            Assert.Equal(0.1f, line.Transform.Position.X, 3);
            Assert.True(Extent(line).Top < Extent(first).Bottom, $"the line of row {r} touches its row");
            if (r + 1 < rows.Count)
                Assert.True(Extent(line).Bottom > Extent(rows[r + 1][0]).Top, $"the line of row {r} runs through the next row");
        }
    }

    [Theory]
    [InlineData("A0;B2;C2;D2;E5;F0")]
    [InlineData("A13;B2;C2;D2;E5;F0")]
    [InlineData("A3;B2;C2;D9;E5;F0")]
    public void A_round_that_cannot_be_built_ends_the_game_cleanly_without_an_answer(string description) =>
        AssertTheGameEndsWithoutAnAnswer(TOPIC, description);
}
