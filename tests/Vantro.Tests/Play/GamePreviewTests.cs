using Platform.Input;
using Platform.Runtime;
using Platform.UI;
using Vantro.Dev;
using Vantro.Service;
using Vantro.Tests.Shell;

namespace Vantro.Tests.Play;

/// <summary>"--play TOPIC": a game looked at without an account, from the menu to its summary.</summary>
[Collection("app")]
public sealed class GamePreviewTests : MenuTest
{
    [Fact]
    public void A_previewed_game_ends_on_its_summary_offline_and_sends_no_progress()
    {
        // every stage's build index has an empty game scene
        SceneManager.SetTable(SceneManager.Entries.Where(e => e.BuildIndex == 0)
            .Concat(Enumerable.Range(1, 9).Select(i => new SceneEntry("game" + i, i, null))).ToList());
        GamePreview.Topic = "Step by Step";
        GamePreview.StartIfAsked();
        Pump(() => SceneManager.ActiveScene.Name.StartsWith("game", StringComparison.Ordinal));
        Assert.True(State.Instance.OfflineMode);
        var sentBefore = Hook.SentCount;

        ReturnWith(3, 4, 30);
        Pump(() => Nav.GetScreen() == "gameOverSummary");
        Engine.Tick(10);
        Engine.Step(5);

        Assert.Equal("gameOverSummary", ShownScreen);
        Assert.False(Popups.IsMessageOpen || Popups.IsBlockerOpen, Popups.lastMessage);
        // there is no learner to save for: nothing of the game went out
        Assert.DoesNotContain(Hook.Sent.Skip(sentBefore), m => m.Contains("PROGRESS_", StringComparison.Ordinal));

        // on through the share screen (its wall post is off offline) to home, with nothing failing on the way
        TestInput.Click("MenuCanvas/ScreenOverlay/GameOverSummaryScreen/SkipButton");
        TestInput.Click("MenuCanvas/ScreenOverlay/GameOverSummaryScreen/NextButton");
        Assert.Equal("gameOverShare", ShownScreen);
        Assert.False(TestInput.Find("MenuCanvas/ScreenOverlay/GameOverShareScreen/ButtonsPanel/PostButton").GetComponent<Button>()!.Interactable);
        TestInput.Click("MenuCanvas/ScreenOverlay/GameOverShareScreen/NextButton");
        Pump(() => Nav.GetScreen() == "home" && !Popups.IsBlockerOpen);
        Engine.Step(5);
        Assert.False(Popups.IsMessageOpen, Popups.lastMessage);
    }
}
