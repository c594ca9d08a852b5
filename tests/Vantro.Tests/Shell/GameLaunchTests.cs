/*
 * Launching a game from the menu is followed here from the call of Nav.LaunchGame to the game
 * scene or the message that replaces it. A learning topic first saves an activity response and
 * loads its scene after the reply, while a practice topic loads without a request. Hook drops
 * replies and counts what is sent, and Pump runs the app until a condition holds. The scenes are
 * the empty ones that MenuTest puts in place, so no real game starts.
 */
using Platform.Device;
using Platform.Runtime;
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Tests.Shell;

[Collection("app")]
public class GameLaunchTests : MenuTest
{
    private static Data D => Data.Instance;

    /// <summary>
    /// Content comes first, since the games, their topics and the scene table all depend on it. The
    /// result is the first game whose topic has the type, and First throws when there is none.
    /// </summary>
    private Game GameOfType(string topicType)
    {
        SignInWithContent();
        Go("gameLauncher");
        return D.GetGames().First(g => D.GetTopic(g.TopicId)?.topicType == topicType);
    }

    /// <summary>
    /// The empty scenes are named "game" plus their build index, such as game7, which tells them
    /// from "menu".
    /// </summary>
    private static bool InGame => SceneManager.ActiveScene.Name.StartsWith("game", StringComparison.Ordinal);

    [Fact]
    public void A_launch_saves_the_activity_response_before_it_loads_the_game_scene()
    {
        var game = GameOfType(TopicTypes.LEARNING);
        Nav.LaunchGame(game);

        Assert.Equal(SleepTimeout.NeverSleep, DeviceScreen.SleepTimeoutSetting);
        Assert.Same(game, State.Instance.CurrentGame);
        Assert.Equal(0, State.Instance.CurrentScore);
        Assert.True(Popups.IsBlockerOpen);
        Assert.Equal(Utility.Lang("LAUNCHING_GAME"), TextOf("MenuCanvas/Overlay/BlockerPopup/Text"));
        Assert.Same(D.GetTopic(game.TopicId), MentaraEngine.Instance.GetLoadedTopic());
        Assert.Contains(game.UserGame!, D.GetUserGames());
        // At this point the save is still unanswered, and a load that is already pending would
        // mean that the launch did not wait for it.
        Assert.False(SceneManager.LoadPending);

        Pump(() => InGame);
        // the reply of the save came first: its record id was taken before the scene loaded
        Assert.NotNull(game.ActivityResponse?.Id);
        Assert.Equal(D.GetStage(game.StageId)!.Index, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_failed_save_shows_its_message_and_loads_no_scene()
    {
        var game = GameOfType(TopicTypes.LEARNING);
        Hook.DropRepliesForEvent("PROGRESS_SAVE_ACTIVITY_RESPONSE");
        Nav.LaunchGame(game);
        // One second past the time-out turns the dropped reply into a failed save.
        Engine.Tick(Utility.GS_TIMEOUT + 1);
        Pump(() => Popups.IsMessageOpen);
        Engine.Step(5);

        Assert.False(InGame);
        Assert.False(SceneManager.LoadPending);
        Assert.False(Popups.IsBlockerOpen);
        Assert.Equal(Utility.Lang("SVC_SAVE_ACTIVITY_RESPONSE_FAILED"), TextOf("MenuCanvas/Overlay/MessagePopup/TextArea/Text"));
        // the record stays for the next attempt, which does not make another
        var record = game.UserGame;
        Nav.LaunchGame(game);
        Assert.Same(record, game.UserGame);
        Assert.Single(D.GetUserGames(), g => g.userGameId == game.Id);
    }

    [Fact]
    public void A_practice_topic_starts_at_once_without_a_backend_request()
    {
        var game = GameOfType(TopicTypes.PRACTICE);
        // The menu's own requests are answered first, so that the count taken next can grow
        // through the launch alone.
        Pump(() => Client.PendingCount == 0);
        var sent = Hook.SentCount;
        Nav.LaunchGame(game);
        Engine.Step(2);
        Assert.True(InGame);
        Assert.Equal(sent, Hook.SentCount);
        Assert.True(Log.Contains("ScreenService: Activity response not saved, because this is a practice topic."));
    }

    [Theory]
    [InlineData("topic")]
    [InlineData("stage")]
    [InlineData("index")]
    [InlineData("game")]
    public void A_launch_with_missing_content_loads_nothing_tells_the_learner_and_lets_the_screen_sleep(string missing)
    {
        var game = GameOfType(TopicTypes.LEARNING);
        var sent = Hook.SentCount;
        // Each case breaks one link of the chain from game to topic, stage and scene index; the
        // last uses a game that the content does not know.
        switch (missing)
        {
            case "topic": game.TopicId = "no-such-topic"; break;
            case "stage": game.StageId = "no-such-stage"; break;
            case "index": D.GetStage(game.StageId)!.Index = -3; break;
            case "game": game = new Game { Id = "no-such-game" }; break;
        }
        Nav.LaunchGame(game);
        Pump(() => Client.PendingCount == 0);
        Engine.Step(3);

        Assert.False(InGame);
        Assert.False(SceneManager.LoadPending);
        Assert.False(Popups.IsBlockerOpen);
        Assert.True(Popups.IsMessageOpen);
        Assert.Equal(Utility.Lang("GAME_LAUNCH_FAILED"), Popups.lastMessage);
        // The launch may have asked the device to stay awake, so a launch that fails has to leave
        // the system's setting in force.
        Assert.Equal(SleepTimeout.SystemSetting, DeviceScreen.SleepTimeoutSetting);
        // a game with a stage but no scene index starts its play on the backend and then stops
        Assert.Equal(missing == "index" ? sent + 1 : sent, Hook.SentCount);
        if (missing == "index") Assert.True(Log.Contains("Cannot launch activity, because the stageId supplied is -3."));
    }
}
