/*
 * Follows the learner from the finished game's summary through level-up, reward, share and next
 * screens back to home. FinishAndGoOn plays a topic for real and presses Next on the summary; the
 * result and the learner's state then decide which screen comes up. The returned request count
 * marks where the game's end began, and KeysSince or EventsSince list what was sent after it. Two
 * cases skip the game and fill State directly before opening a screen. The shared backend, State
 * and loaded topics carry over between steps, so the order of clicks and Settle calls matters.
 */
using Platform.Input;
using Platform.Json;
using Platform.Runtime;
using Platform.UI;
using Vantro.Controller;
using Vantro.Controller.Main;
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Tests.Play;

[Collection("app")]
public class PostGameRoadTests : PlayTest
{
    private const string Summary = "MenuCanvas/ScreenOverlay/GameOverSummaryScreen";
    private const string LevelUp = "MenuCanvas/ScreenOverlay/LevelUpScreen";
    private const string Reward = "MenuCanvas/ScreenOverlay/RewardScreen";
    private const string Share = "MenuCanvas/ScreenOverlay/GameOverShareScreen";

    /// <summary>Plays the topic to the result, lets the summary submit, skips its animation and presses Next.</summary>
    private int FinishAndGoOn(string topicName, int correct, int total)
    {
        var topic = TopicNamed(topicName);
        Played(topic);
        Launch(GameOf(topic));
        // Taken after the launch and before the return, so the requests of launching and answering
        // are left out while the summary's own are included.
        var since = Hook.Sent.Count;
        ReturnWith(correct, total, correct * 10);
        // The summary's submissions must have finished before Next is pressed, as their outcome
        // feeds the choice of the following screen.
        Settle();
        Assert.False(Popups.IsMessageOpen);
        TestInput.Click(Summary + "/SkipButton");
        Engine.Step(2);
        TestInput.Click(Summary + "/NextButton");
        Engine.Step(3);
        return since;
    }

    /// <summary>
    /// Custom events are listed by eventKey and other requests by requestType, so a purchase and a
    /// news post can be compared in one ordered list. A message with neither key throws.
    /// </summary>
    private List<string> KeysSince(int since) => Hook.Sent.Skip(since)
        .Select(m => Json.DeserializeObject(m)!)
        .Select(m => m.GetValueOrDefault("eventKey") as string ?? (string)m["requestType"]!).ToList();

    /// <summary>
    /// Asks the backend for the account instead of reading the client's copy, so a claim that
    /// merely looked successful on screen does not pass.
    /// </summary>
    private bool Owns(string code)
    {
        var details = Call(new Platform.Backend.AccountDetailsRequest());
        return details.VirtualGoods.Any(g => g.Key == code);
    }

    [Fact]
    public void Crossing_a_level_shows_its_name_posts_the_news_and_goes_on_to_share()
    {
        var since = FinishAndGoOn("Busy Board", 10, 10);
        Assert.Equal("levelUpScreen", ShownScreen);
        // The summary is not kept in the history, so going back cannot return to a result that has
        // already been submitted.
        Assert.Equal(["levelUpScreen"], Nav.History);
        Engine.Step(2);
        Assert.Equal(Utility.Lang("LEVEL_NAME_02"), TextOf(LevelUp + "/MessagePanel/TitleText"));

        TestInput.Click(LevelUp + "/ProceedButton");
        Engine.Step(2);
        Assert.Equal("gameOverShare", ShownScreen);
        // The news post may still be under way when the share screen is up, so its request is
        // looked for after settling.
        Settle();
        var news = EventsSince(since).Single(e => e.Key == "NEWSFEED_CREATE_NEWS");
        // The text is put together from the article phrase, a space, the level title and a closing
        // quote with a full stop.
        Assert.Equal(Utility.Lang("LEVEL_UP_A") + " " + Utility.Lang("LEVEL_NAME_02") + "'.", news.Attributes["newsContent"]);
    }

    [Fact]
    public void A_level_title_beginning_with_a_takes_the_an_article()
    {
        var screen = ScreenOf<LevelUpScreen>("levelUpScreen");
        Go("levelUpScreen");
        Engine.Step(2);
        // Only the displayed title is changed, not the learner's level. The article therefore has
        // to be chosen from the title on screen.
        screen.titleText!.ChangeText("LEVEL_NAME_01");
        var since = Hook.Sent.Count;
        screen.PostToWall();
        Settle();
        Assert.StartsWith(Utility.Lang("LEVEL_UP_AN") + " ", (string)EventsSince(since).Single().Attributes["newsContent"]!);
    }

    [Fact]
    public void A_badge_is_claimed_once_into_the_account_then_announced_and_the_topic_keeps_its_list()
    {
        var topic = TopicNamed("Pieces Everywhere");
        // An empty code at the front must be passed over: the reward shown below is the badge, not
        // a blank item.
        topic.VirtualGoods.Insert(0, "");
        // A copy, because comparing the topic's list with itself would prove nothing.
        var codes = topic.VirtualGoods.ToList();
        FinishAndGoOn("Pieces Everywhere", 7, 10);
        Assert.Equal("rewardScreen", ShownScreen);
        Assert.Equal(Utility.Lang("SCR_SHOP_ITEMNAME_VG_BADGE_QTV_VISUALPROCESSING1"), TextOf(Reward + "/MessagePanel/RewardName"));
        Assert.NotNull(TestInput.Find(Reward + "/ItemCard/ItemImage").GetComponent<Image>()!.Sprite);

        var since = Hook.Sent.Count;
        TestInput.Click(Reward + "/ButtonsPanel/ClaimButton");
        // The second click comes before any frame or reply, which is when a double purchase could
        // happen. One BuyVirtualGoodsRequest is expected for both.
        TestInput.Click(Reward + "/ButtonsPanel/ClaimButton");
        Settle();
        var keys = KeysSince(since);
        Assert.Single(keys, k => k == "BuyVirtualGoodsRequest");
        // News goes out after the purchase, so a claim that fails is never announced.
        Assert.True(keys.IndexOf("BuyVirtualGoodsRequest") < keys.IndexOf("NEWSFEED_CREATE_NEWS"));
        Assert.True(Owns("BADGE_QTV_VISUALPROCESSING1"));
        Assert.Equal("home", ShownScreen);
        Assert.Equal(codes, topic.VirtualGoods);
        // The empty code is still in the topic's list, yet nothing is left to offer: Unowned
        // leaves out blanks as well as owned goods.
        Assert.Empty(RewardCodes.Unowned(topic));
    }

    [Fact]
    public void A_failed_claim_says_so_announces_nothing_and_the_code_is_offered_again_later()
    {
        // the wallpaper costs 40 coins in the shop; a learner after one game has fewer
        var topic = TopicNamed("Perfect Places");
        FinishAndGoOn("Perfect Places", 7, 10);
        Assert.Equal("rewardScreen", ShownScreen);

        var since = Hook.Sent.Count;
        TestInput.Click(Reward + "/ButtonsPanel/ClaimButton");
        Settle();
        Assert.Equal(Utility.Lang("SCR_REWARD_CLAIM_FAILED"), TextOf("MenuCanvas/Overlay/MessagePopup/TextArea/Text"));
        Assert.DoesNotContain("NEWSFEED_CREATE_NEWS", KeysSince(since));
        Assert.False(Owns("WALLPAPER_PATTERN_SUNBURST"));

        TestInput.Click("MenuCanvas/Overlay/MessagePopup/ButtonArea/DismissButton");
        Engine.Step(2);
        Assert.Equal("home", ShownScreen);
        // The code counts as unowned after the failed purchase, so a later game can offer it
        // again.
        Assert.Equal(["WALLPAPER_PATTERN_SUNBURST"], RewardCodes.Unowned(topic));
    }

    [Fact]
    public void Share_shows_the_board_posts_shares_and_Next_unlocks_the_next_topic_keeping_its_record()
    {
        // 7 of 10 leads past the level-up and reward screens straight to share. The score is 70,
        // and the fraction 0.7 lies below the 0.75 edge, hence the speech with 75 in its key.
        FinishAndGoOn("Busy Board", 7, 10);
        Assert.Equal("gameOverShare", ShownScreen);
        Assert.Equal("70", TextOf(Share + "/ScorePanel/Scoreboard/ScorePanel/Text"));
        Assert.Equal("SCR_GOVER_SPEECH_75_SHARE", ScreenOf<GameOverShareScreen>("gameOverShare").Speech!.SpeechKey);

        var since = Hook.Sent.Count;
        TestInput.Click(Share + "/ButtonsPanel/PostButton");
        Settle();
        Assert.Contains("NEWSFEED_POST_SCORE", KeysSince(since));
        Assert.False(Popups.IsMessageOpen || Popups.IsBlockerOpen);

        TestInput.Click(Share + "/ButtonsPanel/ShareButton");
        Engine.Step(2);
        Assert.Equal(Utility.Format(Utility.Lang("SCR_GOVER_SHARE_MESSAGE_SCORED"), 70, "Busy Board"),
            NativeAPI.Instance.lastShared!.Split("\n\n")[1]);
        TestInput.Click("MenuCanvas/Overlay/MessagePopup/ButtonArea/DismissButton");
        Engine.Step(2);

        // the summary recommended the next topic: its record has a backend id and a sequence date, which stay
        var next = D.GetTopic(TopicNamed("Busy Board").NextTopicId)!;
        // Both the object and its values are kept for comparison. The unlock must change this
        // record in place, since a new one would lose the backend id and the sequence date.
        var record = next.UserTopic!;
        var (id, sequence) = (record.Id, record.sequenceDate);
        Assert.NotEqual(next.Name, id);
        since = Hook.Sent.Count;
        TestInput.Click(Share + "/NextButton");
        Settle();
        // Saves of other topics use the same event key, so the one wanted is picked by the topic
        // id inside it.
        var save = EventsSince(since).First(e => e.Key == "PROGRESS_UPDATE_USER_TOPIC" &&
                                                  (string)((Dictionary<string, object?>)e.Attributes["userTopic"]!)["topicId"]! == next.Id);
        Assert.True(((Dictionary<string, object?>)save.Attributes["userTopic"]!).ContainsKey("sequenceDate"));
        Assert.Same(record, next.UserTopic);
        // Id and sequence date are as before and unlocked is 1: Next adds the unlock and alters
        // neither of the others.
        Assert.Equal((id, sequence, 1), (record.Id, record.sequenceDate, record.unlocked));
        Assert.Equal("home", ShownScreen);
        Assert.False(S.PostGame);
    }

    [Fact]
    public void Offline_the_share_buttons_are_off_and_a_topic_without_a_next_one_goes_home_unsaved()
    {
        var topic = TopicNamed("Eagle Eyes Champion Check");
        Assert.Equal("", topic.NextTopicId);
        // No game is played here. The topic and score in State are enough for the share screen to
        // open.
        S.CurrentTopic = topic;
        S.CurrentScore = 5;
        S.OfflineMode = true;
        Go("gameOverShare");
        foreach (var button in new[] { "PostButton", "ChallengeButton", "ShareButton" })
            Assert.False(TestInput.Find(Share + "/ButtonsPanel/" + button).GetComponent<Button>()!.Interactable);

        var since = Hook.Sent.Count;
        TestInput.Click(Share + "/NextButton");
        Settle();
        Assert.DoesNotContain(EventsSince(since), e => e.Key == "PROGRESS_UPDATE_USER_TOPIC");
        Assert.Equal("home", ShownScreen);
    }

    /// <summary>
    /// With 100 points in total the number correct is also the percentage. A low score offers
    /// replay alone, 70 adds a small next slot, 80 makes next the main slot, and 95 puts the
    /// stretch slot first.
    /// </summary>
    [Theory]
    // correct of 100: the main slot and the mini slots shown
    [InlineData(10, "MainReplay", "")]
    [InlineData(70, "MainReplay", "MiniNext")]
    [InlineData(80, "MainNext", "MiniStretch|MiniReplay")]
    [InlineData(95, "MainStretch", "MiniNext|MiniReplay")]
    public void The_next_screen_offers_slots_by_the_score(int correct, string main, string minis)
    {
        var topic = TopicNamed("Hide and Seek");
        S.SetCurrentGame(GameOf(topic));
        S.CurrentTopic = topic;
        S.CurrentScore = correct;
        S.CurrentPointsCorrect = correct;
        S.CurrentPointsTotal = 100;
        Go("gameOverNext");
        const string Next = "MenuCanvas/ScreenOverlay/GameOverNextScreen";
        // An empty string in the data means no mini slots; without RemoveEmptyEntries the split
        // would add a blank name.
        string[] shown = [main, .. minis.Split('|', StringSplitOptions.RemoveEmptyEntries)];
        // All six slots are checked against the expected ones, so a slot that should be hidden
        // fails the case just as a missing one does.
        foreach (var slot in new[] { "MainStretch", "MainNext", "MainReplay", "MiniStretch", "MiniNext", "MiniReplay" })
        {
            var panel = slot.StartsWith("Main", StringComparison.Ordinal) ? "MainPanels/" : "MiniPanels/";
            Assert.Equal(shown.Contains(slot), TestInput.Find(Next + "/" + panel + slot).ActiveSelf);
        }
    }
}
