/*
 * Checks which screen the menu opens when it is loaded again, after a game or without one.
 * PlayedTopic signs in and launches a real game scene, the test then adjusts the shared State, and
 * BackFromGame sets the flag and reloads the menu, which picks the screen from that state.
 */
using Platform.Backend;
using Platform.Runtime;
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Tests.Shell;

[Collection("app")]
public class ReturnFromGameTests : MenuTest
{
    private static Data D => Data.Instance;

    /// <summary>
    /// Picks the topic of the given type with the most questions and throws if there is none. On
    /// return the game scene is active, not the menu.
    /// </summary>
    private Topic PlayedTopic(string topicType)
    {
        SignInWithContent();
        var topic = D.GetTopics().Where(t => t.topicType == topicType)
            .OrderByDescending(t => D.GetQuestionsInTopic(t.Id).Length).First();
        // launched as the launcher does: the engines hold the topic, the state the selection
        Go("gameLauncher");
        Nav.LaunchGame(D.GetGamesForTopic(topic.Id)[0]);
        Pump(() => SceneManager.ActiveScene.Name.StartsWith("game", StringComparison.Ordinal));
        Assert.Same(topic, MentaraEngine.Instance.GetLoadedTopic());
        return topic;
    }

    private static void BackFromGame()
    {
        // Must be set before the reload: without it the menu just reopens the screen that was
        // current.
        State.isBackFromGame = true;
        ReloadMenu();
    }

    [Theory]
    [InlineData(5f, "gameOverSummary")]
    [InlineData(0f, "gameLauncher")]
    public void A_played_topic_is_saved_and_the_summary_opens_when_the_stage_has_questions(float averageLength, string shown)
    {
        var topic = PlayedTopic(TopicTypes.LEARNING);
        // The average length decides the screen: 5 opens the summary, 0 the launcher.
        State.Instance.CurrentStage = new Stage { AverageQuestionLength = averageLength };
        BackFromGame();

        Assert.False(State.isBackFromGame);
        Assert.Equal(shown, ShownScreen);
        Assert.Equal([shown], Nav.History);
        // Waits for outstanding requests, so the progress is saved before the list is asked for.
        Pump(() => Client.PendingCount == 0);
        Engine.Step(2);
        Assert.False(Popups.IsMessageOpen);
        var topics = Call(new LogEventRequest("PROGRESS_LIST_USER_TOPICS").SetEventAttribute("tenant", VantroSDK.tenantShortCode));
        Assert.Contains(topic.Id, topics.JSONString);
    }

    [Fact]
    public void A_practice_game_returns_to_the_launcher_with_the_first_game_of_the_remembered_topic()
    {
        PlayedTopic(TopicTypes.PRACTICE);
        // The topic needs at least one game, since the check below takes the first.
        var remembered = D.GetTopics().First(t => t.topicType == TopicTypes.LEARNING && D.GetGamesForTopic(t.Id).Length > 0);
        State.Instance.postPracticeTopic = remembered;
        BackFromGame();

        Assert.Equal("gameLauncher", ShownScreen);
        Assert.Same(D.GetGamesForTopic(remembered.Id)[0], State.Instance.CurrentGame);
        // The remembered topic is used up by one return.
        Assert.Null(State.Instance.postPracticeTopic);
    }

    [Fact]
    public void A_practice_game_without_a_remembered_topic_returns_home()
    {
        PlayedTopic(TopicTypes.PRACTICE);
        BackFromGame();
        Assert.Equal("home", ShownScreen);
        Assert.Equal(["home"], Nav.History);
    }

    [Fact]
    public void Without_the_flag_the_menu_opens_the_screen_that_was_current()
    {
        Go("moreScreen");
        ReloadMenu();
        Assert.Equal("moreScreen", ShownScreen);
        Assert.Equal(["moreScreen"], Nav.History);
        Assert.False(Nav.HasBack());
    }
}
