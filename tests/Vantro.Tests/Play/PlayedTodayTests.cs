using Platform.Input;
using Platform.Runtime;
using Platform.Templates;
using Platform.UI;
using Vantro.Service;

namespace Vantro.Tests.Play;

/// <summary>Home's ring and the card beside it after games of the day, and again after the app starts anew.</summary>
[Collection("app")]
public class PlayedTodayTests : PlayTest
{
    private const string Home = "MenuCanvas/ScreenOverlay/HomeScreen";

    /// <summary>A learner with every detail a returning player needs, and the content and game scenes loaded.</summary>
    private void RegisterLearnerWithContent()
    {
        RegisterCompleteLearner();
        LoadContentAndGameScenes();
    }

    /// <summary>Plays the topic to a result and taps on through the post-game screens until home shows.</summary>
    private void PlayAndGoHome(string topicName, int correct, int total)
    {
        var topic = TopicNamed(topicName);
        Played(topic);
        Launch(GameOf(topic));
        ReturnWith(correct, total, correct * 10);
        Settle();
        Engine.Step(7 * 60);
        var taps = new Dictionary<string, string>
        {
            ["gameOverSummary"] = "GameOverSummaryScreen/NextButton", ["levelUpScreen"] = "LevelUpScreen/ProceedButton",
            ["gameOverShare"] = "GameOverShareScreen/NextButton",
        };
        for (var step = 0; step < 6 && ShownScreen != "home"; step++)
        {
            Assert.True(taps.TryGetValue(ShownScreen, out var button), "no way on from " + ShownScreen);
            TestInput.Click(ScreenPath(button));
            Engine.Step(30);
            Settle();
        }
        Assert.Equal("home", ShownScreen);
    }

    private static (string Ring, string Card) Shown() =>
        (TestInput.Find(Home + "/RadialBar").GetComponent<Image>()!.Sprite!.Name,
         TestInput.Find(Home + "/TodayCard/TopicsText").GetComponent<Text>()!.Value);

    [Fact]
    public void The_topics_played_today_fill_the_ring_and_are_named_beside_it_also_after_a_restart()
    {
        RegisterLearnerWithContent();
        Go("home");
        Settle();
        Assert.Equal(("radial0", Utility.Lang("SCR_HOME_TOPICS_TODAY_NONE")), Shown());

        PlayAndGoHome("Hide and Seek", 0, 4);
        Assert.Equal(("radial1", "Hide and Seek"), Shown());
        PlayAndGoHome("Busy Board", 4, 4);
        Assert.Equal(("radial2", "Hide and Seek, Busy Board"), Shown());

        RestartApp();
        Assert.True(SceneTable.Install());
        SceneManager.LoadNow(SceneManager.EntryByName("menu")!);
        Pump(() => Nav.GetScreen() == "home" && !Popups.IsBlockerOpen, 20_000);
        Settle();
        Assert.Equal(("radial2", "Hide and Seek, Busy Board"), Shown());
    }
}
