/*
 * Checks what the game launcher shows for a chosen game and what pressing Play leaves in the
 * shared state. Show stores the game in State and then opens the screen, in that order, since the
 * screen works from the current game. Whether a template has been met decides if the chosen game
 * stays or gives way to a practice activity, so cases that want the chosen game itself call Played
 * first. Config, State and the loaded topics are altered directly to set up a case, and that has
 * to happen before Show.
 */
using Platform.Analytics;
using Platform.Input;
using Platform.Runtime;
using Platform.UI;
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Tests.Play;

[Collection("app")]
public class LauncherTests : PlayTest
{
    private const string Launcher = "MenuCanvas/ScreenOverlay/GameLauncherScreen";

    private static void Show(Game game)
    {
        S.SetCurrentGame(game);
        Go("gameLauncher");
    }

    /// <summary>
    /// Looks at the whole parent chain, so a child under a hidden panel counts as not shown.
    /// </summary>
    private static bool Shown(string child) => TestInput.Find(Launcher + "/" + child).ActiveInHierarchy;

    /// <summary>
    /// A chosen practice topic is its own first practice activity: the game stays the same, yet the
    /// topic is still remembered.
    /// </summary>
    [Theory]
    // chosen topic, what is true of its template beforehand, the game shown, the topic remembered
    [InlineData("Hide and Seek", "never played", "Spotting Warm-Up", "Hide and Seek")]
    [InlineData("Busy Board", "played through another topic", "Busy Board", null)]
    [InlineData("Busy Board", "never played, no practice", "Busy Board", null)]
    [InlineData("Spotting Warm-Up", "never played", "Spotting Warm-Up", "Spotting Warm-Up")]
    [InlineData("Pairs and Pals", "never played, two practice topics", "Matching Warm-Up", "Pairs and Pals")]
    public void The_first_meeting_with_a_template_swaps_in_its_first_practice_activity(string chosen, string before,
        string shown, string? remembered)
    {
        var topic = TopicNamed(chosen);
        // The record goes to Quick Look, not to the chosen Busy Board. Meeting a template through
        // one topic is enough for the others that use it.
        if (before == "played through another topic") Played(TopicNamed("Quick Look"));
        // Retyping the warm-up leaves the template without a practice topic, so there is nothing
        // to swap in.
        if (before.EndsWith("no practice", StringComparison.Ordinal)) TopicNamed("Spotting Warm-Up").topicType = TopicTypes.LEARNING;
        // Moving the ordering warm-up's game to the same stage gives the template two practice
        // candidates; the expected one is Matching Warm-Up.
        if (before.EndsWith("two practice topics", StringComparison.Ordinal))
            GameOf(TopicNamed("Ordering Warm-Up")).StageId = GameOf(topic).StageId;
        // A marker object: where no swap is due, postPracticeTopic must still be this very
        // instance, which tells "left alone" apart from "set to null".
        var earlier = new Topic { Name = "earlier" };
        S.postPracticeTopic = earlier;

        Show(GameOf(topic));

        Assert.Same(GameOf(TopicNamed(shown)), S.CurrentGame);
        Assert.Same(remembered == null ? earlier : TopicNamed(remembered), S.postPracticeTopic);
        // The button text and the challenge button follow the game finally shown, not the one
        // chosen. Hide and Seek is a learning topic, but its row expects the tutorial text because
        // the warm-up took its place.
        var practice = TopicNamed(shown).topicType == TopicTypes.PRACTICE;
        Assert.Equal(Utility.Lang(practice ? "BEGIN_TUTORIAL" : "SCR_GLCHR_PLAY_BUTTON"), TextOf(Launcher + "/PlayButton/Text"));
        Assert.Equal(!practice, Shown("ChallengeButton"));
        Assert.Equal(shown, TextOf(Launcher + "/GamePanel/GameButton/GameTitleText"));
        Assert.Equal(0, S.CurrentScore);
    }

    [Fact]
    public void A_placement_topic_has_neither_back_nor_challenge_and_without_the_switch_no_topic_has_a_challenge()
    {
        Show(Played(TopicNamed("Eagle Eyes Starter Quiz")));
        Assert.False(Shown("BackButton"));
        Assert.False(Shown("ChallengeButton"));

        // Quick Look's record keeps Busy Board from being swapped for practice, so a missing
        // challenge button can only come from the switch.
        Played(TopicNamed("Quick Look"));
        Config.hasChallenges = false;
        Show(GameOf(TopicNamed("Busy Board")));
        Assert.True(Shown("BackButton"));
        Assert.False(Shown("ChallengeButton"));
    }

    [Fact]
    public void The_description_and_tags_show_once_however_often_the_screen_opens()
    {
        var topic = TopicNamed("Busy Board");
        Played(topic);
        Show(GameOf(topic));
        // The screen object is reused, so a second opening that added tags without removing the
        // former ones would show them twice.
        Go("home");
        Show(GameOf(topic));

        Assert.Equal(Utility.Lang(D.GetStage(GameOf(topic).StageId)!.Description), TextOf(Launcher + "/DescriptionPanel/Text"));
        var chips = TestInput.Find(Launcher + "/ScrollingTagPanel/ViewportPanel/ContentPanel").Transform.Children
            .Select(c => c.SceneObject.GetComponentInChildren<Text>()!.Value);
        // Compares order as well as content: the chips stand in the order of the topic's tags.
        Assert.Equal(topic.Tags, chips);

        // An empty tag list must both hide the panel and remove the chips of the previous opening.
        topic.Tags.Clear();
        Show(GameOf(topic));
        Assert.False(Shown("ScrollingTagPanel"));
        Assert.Empty(TestInput.Find(Launcher + "/ScrollingTagPanel/ViewportPanel/ContentPanel").Transform.Children);
    }

    [Fact]
    public void Play_hands_over_a_created_challenge_once_and_logs_the_launch()
    {
        var topic = TopicNamed("Busy Board");
        Played(topic);
        var created = new Vantro.ValueObject.Challenge { Id = "c1" };
        S.CreatedChallenge = created;
        // An older challenge is already current, so the check below proves that Play replaces it
        // with the created one.
        S.CurrentChallenge = new Vantro.ValueObject.Challenge { Id = "old" };
        Show(GameOf(topic));

        TestInput.Click(Launcher + "/PlayButton");
        Engine.Step(1);
        Assert.Same(created, S.CurrentChallenge);
        // Handing over empties CreatedChallenge. That is why the second launch further down ends
        // with a null CurrentChallenge instead of playing for "c1" again.
        Assert.Null(S.CreatedChallenge);
        Assert.Contains(Analytics.Events, e => e.Name == "ActivityLaunch" && Equals(e.Value, "Busy Board"));
        // Waits until the game scene is active, so that loading the menu next does not overlap
        // with the launch.
        Pump(() => SceneManager.ActiveScene.Name.StartsWith("game", StringComparison.Ordinal));

        // a second launch without a new challenge plays for none
        SceneManager.LoadNow(SceneManager.EntryByName("menu")!);
        Engine.Step(2);
        Show(GameOf(topic));
        TestInput.Click(Launcher + "/PlayButton");
        Engine.Step(1);
        Assert.Null(S.CurrentChallenge);
    }

    [Fact]
    public void Offline_the_challenge_button_is_not_interactable_and_its_handler_refuses()
    {
        var topic = TopicNamed("Busy Board");
        Played(topic);
        // Set after the progress record and before Show, because the button's state is read from
        // the opened screen.
        S.OfflineMode = true;
        Show(GameOf(topic));
        Assert.False(TestInput.Find(Launcher + "/ChallengeButton").GetComponent<Button>()!.Interactable);

        // The handler is called directly, since a button that is not interactable cannot be used
        // to reach it. It has to refuse by itself, with the notice and without leaving the
        // launcher.
        ScreenOf<Controller.Main.GameLauncherScreen>("gameLauncher").OnClickChallengeFriend();
        Engine.Step(2);
        Assert.Equal(Utility.Lang("SCR_OFFLINE_NOTICE"), TextOf("MenuCanvas/Overlay/MessagePopup/TextArea/Text"));
        Assert.Equal("gameLauncher", ShownScreen);
    }
}
