using Platform.Animation;
using Platform.Runtime;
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

    private static bool InPlay => SceneManager.ActiveScene.Name == "set_and_match" && SceneObject.FindComponent<SetandMatchGameManager>() is { AcceptsGuesses: true };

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
        for (var guard = 0; guard < 20 && M.AcceptsGuesses; guard++)
        {
            Tap(Right());
            if (Items.IsInvoking(nameof(SetandMatchItemManager.NextClue))) Until(() => InPlay, 70);
        }
    }

    private static void MissAll()
    {
        while (M.AcceptsGuesses) Tap(Wrong()!);
    }

    [Fact]
    public void A_learning_topic_plays_its_rounds_by_taps_and_stores_one_answer_a_round()
    {
        Rng.Seed(5);
        var sentBefore = Hook.SentCount;
        Start(TOPIC, averageLength: 40);
        for (var round = 1; round <= 3; round++)
        {
            Until(() => InPlay);
            Assert.Equal($"{round}/3", M.RoundCounter!.SceneObject.GetComponent<Text>()!.Value);
            Assert.False(M.gameViewController!.SceneObject.ActiveSelf);
            if (round <= 2) MatchAll();
            else MissAll();
            Assert.True(M.pause);
            Assert.False(Buttons);
            Assert.Equal(round, M.progressBar!.progressMarkers!.Count(p => p.GetUsed()));
            if (round < 3) Assert.Contains(round <= 2 ? "answer_correct" : "answer_incorrect", Sounding());
        }
        Until(() => InMenu);
        Settle();
        Assert.Equal("gameOverSummary", Nav.GetScreen());
        var sent = EventsSince(sentBefore);
        Assert.Equal(3, sent.Count(e => e.Key == "PROGRESS_UPDATE_USER_QUESTION"));
        Assert.Equal(3, sent.Count(e => e.Key == "PROGRESS_SAVE_QUESTION_RESPONSE"));
        var stored = StoredResponses();
        Assert.Equal([true, true, false], stored.Select(r => r.Correct));
        Assert.True(StoredQuestionRecords() >= 1);
    }
}
