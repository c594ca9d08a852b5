/*
 * Tests the shortcut that lets a developer start straight in the game scene. CreateDebugInstance
 * acts only when debugging is allowed and the scene is not the menu; it then creates the root
 * object, signs in with the data from debug-login.json, selects the game and sets isReady. The
 * work goes on after the call returns, so the tests pump until a condition holds. Account, login
 * file, debugging switch and scene must be in place before the call.
 */
using Platform.Runtime;
using Vantro.Service;

namespace Vantro.Tests.Foundation;

[Collection("app")]
public class VantroDebugTests : BackendAppTest
{
    private static string FirstActivityId()
    {
        // The id comes from the backend's own seed content, so the test does not depend on a fixed
        // id.
        var content = Platform.Json.Json.DeserializeObject(File.ReadAllText(Path.Combine(SeedFolder(), "content.json")))!;
        var first = (Dictionary<string, object?>)((List<object?>)content["activities"]!)[0]!;
        return (string)first["id"]!;
    }

    private static string SeedFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vantro.sln"))) return Path.Combine(dir.FullName, "src", "Backend", "Seed");
        throw new InvalidOperationException("source tree not found");
    }

    private static void EnterGameScene()
    {
        SceneManager.LoadScene("game");
        Engine.Step(1);
    }

    [Fact]
    public void Without_debugging_or_in_the_menu_nothing_is_created()
    {
        // Debugging has not been allowed yet, so the game scene alone must not be enough. The
        // second half reverses the two conditions.
        EnterGameScene();
        VantroDebug.Instance.CreateDebugInstance();
        Assert.Null(SceneObject.Find("VantroAppBase"));

        VantroSDK.allowDebugging = true;
        SceneManager.LoadScene("menu");
        Engine.Step(1);
        VantroDebug.Instance.CreateDebugInstance();
        Assert.Null(SceneObject.Find("VantroAppBase"));
        Assert.False(VantroDebug.isReady);
    }

    [Fact]
    public void An_existing_root_object_only_sets_ready()
    {
        VantroSDK.allowDebugging = true;
        EnterGameScene();
        // A bare object with the right name is enough to stop the set-up. The SDK instance stays
        // null, which shows that nothing was added to it.
        new SceneObject("VantroAppBase");
        VantroDebug.Instance.CreateDebugInstance();
        Assert.True(VantroDebug.isReady);
        Assert.Null(VantroSDK.Instance);
    }

    [Fact]
    public void The_debug_login_signs_in_selects_the_game_and_records_its_start()
    {
        RegisterLearner("debugkid");
        var gameId = FirstActivityId();
        File.WriteAllText(Path.Combine(DataDir, "debug-login.json"),
            Platform.Json.Json.Serialize(new Dictionary<string, object?> { ["username"] = "debugkid", ["password"] = Password, ["gameId"] = gameId }));
        VantroSDK.allowDebugging = true;
        EnterGameScene();

        VantroDebug.Instance.CreateDebugInstance();
        Assert.NotNull(SceneObject.Find("VantroAppBase"));
        Assert.NotNull(VantroSDK.Instance);
        Pump(() => VantroDebug.isReady);

        Assert.True(VantroSDK.IsPlayerAvailable);
        var game = State.Instance.GetCurrentGame();
        Assert.Equal(gameId, game?.Id);
        Assert.Equal(game!.TopicId, State.Instance.CurrentTopic?.Id);
        Assert.Equal(0, State.Instance.CurrentScore);
        // the topic is loaded into both engines, so the game scene can ask either for questions
        Assert.Same(State.Instance.CurrentTopic, MentaraEngine.Instance.GetLoadedTopic());
        Assert.Same(State.Instance.CurrentTopic, AssessmentEngine.Instance.currentTopic);
        Assert.True(AssessmentEngine.Instance.assessmentMode);
        Assert.NotNull(game.UserGame);
        // The started game must also be in the list held by Data, not only on the selected game.
        Assert.Contains(game.UserGame, Data.Instance.GetUserGames());
        Assert.NotNull(game.ActivityResponse);
    }

    [Fact]
    public void Sign_in_answers_go_on_and_an_unknown_game_stops_the_chain_with_a_logged_error()
    {
        RegisterLearner("debugkid2");
        // Both the password and the game are wrong. The refused sign-in does not end the chain;
        // the unknown game does.
        File.WriteAllText(Path.Combine(DataDir, "debug-login.json"), """{"username": "debugkid2", "password": "wrong999", "gameId": "nope"}""");
        VantroSDK.allowDebugging = true;
        EnterGameScene();
        VantroDebug.Instance.CreateDebugInstance();
        // Waits for the log entry because isReady stays false on this path, and waiting for that
        // flag would not end in success.
        Pump(() => Log.Contains("VantroDebug: the content has no game nope.", LogLevel.Error));
        Assert.False(VantroDebug.isReady);
    }
}
