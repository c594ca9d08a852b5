/*
 * Checks home's rules for counting the day's topics and choosing the ring's state, then home
 * itself in a running menu. The rule class calls static methods with fixed times and needs no app.
 * The screen class builds on PlayTest, whose constructor signs a learner in and loads content; it
 * navigates with Go, waits with Settle and reads the singletons Tile, State and Config beside the
 * shown scene objects. Values set on those singletons must be in place before home opens, because
 * the assertions look at what that opening made of them.
 */
using Platform.Input;
using Platform.Runtime;
using Vantro.Controller.Main;
using Vantro.Service;
using Vantro.ValueObject;
using Platform.UI;

namespace Vantro.Tests.Play;

public class HomeRuleTests
{
    /// <summary>
    /// A custom zone with a fixed offset and no daylight rules, so the expected days do not depend
    /// on the machine's zone or its zone data.
    /// </summary>
    private static readonly TimeZoneInfo Sydney = TimeZoneInfo.CreateCustomTimeZone("plus10", TimeSpan.FromHours(10), "plus10", "plus10");

    /// <summary>
    /// A null time yields a topic without a user record, which must count as not played.
    /// AdjustToUniversal keeps the parsed time in UTC; a plain parse would convert it to the
    /// machine's own zone.
    /// </summary>
    private static Topic Played(string type, string? utc) => new()
    {
        topicType = type,
        UserTopic = utc == null ? null : new UserTopic { lastPlayedDate = DateTime.Parse(utc, null, System.Globalization.DateTimeStyles.AdjustToUniversal) },
    };

    [Theory]
    // now (UTC) is 2026-03-10 02:00, which is 12:00 on 10 March in the +10 zone
    [InlineData("LEARNING", "2026-03-09T15:00:00Z", 1)] // 01:00 local today, yesterday in UTC
    [InlineData("LEARNING", "2026-03-09T13:30:00Z", 0)] // 23:30 local yesterday
    [InlineData("LEARNING", "2026-03-10T01:00:00Z", 1)]
    [InlineData("LEARNING", "2026-03-10T14:00:00Z", 0)] // tomorrow, local
    [InlineData("PRACTICE", "2026-03-10T01:00:00Z", 0)]
    [InlineData("PLACEMENT", "2026-03-10T01:00:00Z", 1)]
    [InlineData("SURVEY", "2026-03-10T01:00:00Z", 1)]
    [InlineData("LEARNING", null, 0)]
    public void Topics_count_when_their_last_play_falls_on_the_local_today(string type, string? lastPlayedUtc, int counted)
    {
        var now = new DateTime(2026, 3, 10, 2, 0, 0, DateTimeKind.Utc);
        Assert.Equal(counted, HomeScreen.TopicsPlayedToday([Played(type, lastPlayedUtc)], now, Sydney).Count);
    }

    [Fact]
    public void Each_topic_counts_once()
    {
        var now = new DateTime(2026, 3, 10, 2, 0, 0, DateTimeKind.Utc);
        // Two learning topics count and the practice topic does not, hence 2.
        var topics = new[] { Played("LEARNING", "2026-03-10T01:00:00Z"), Played("LEARNING", "2026-03-10T01:30:00Z"), Played("PRACTICE", "2026-03-10T01:00:00Z") };
        Assert.Equal(2, HomeScreen.TopicsPlayedToday(topics, now, Sydney).Count);
    }

    /// <summary>
    /// The counts 6, 7 and -1 share state 6. A finished game leaves gamesPlayedToday at -1, so the
    /// negative row is a value that really occurs.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(6, 6)]
    [InlineData(7, 6)]
    [InlineData(-1, 6)]
    public void The_radial_bar_shows_counts_up_to_five_and_everything_else_full(int count, int sprite) =>
        Assert.Equal(sprite, RadialBar.StateFor(count));
}

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because they share
/// the app's singletons.
/// </summary>
[Collection("app")]
public class HomeTests : PlayTest
{
    private const string Home = "MenuCanvas/ScreenOverlay/HomeScreen";

    [Fact]
    public void Home_counts_todays_topics_recommends_a_tile_and_its_panel_opens_the_launcher()
    {
        var played = TopicNamed("Hide and Seek");
        // The save is awaited, so the play is stored before home opens and counts. The present
        // instant falls on today in whatever zone the machine uses.
        Assert.True(Await(cb => D.UpdateUserTopicOnGS(new UserTopic { topicId = played.Id, unlocked = 1, lastPlayedDate = DateTime.UtcNow, updatedDate = DateTime.UtcNow }, cb)).Success);

        Go("home");
        Settle();
        var tile = Tile.Instance;
        Assert.Equal(1, tile.gamesPlayedToday);
        Assert.NotNull(tile.nextGame);
        Assert.False(Popups.IsBlockerOpen || Popups.IsMessageOpen);
        Assert.Equal(D.GetTopic(tile.nextGame!.TopicId)!.Name, TextOf(Home + "/PlayPanel/GameButton/GameTitleText"));
        Assert.Equal("radial1", TestInput.Find(Home + "/RadialBar").GetComponent<Platform.UI.Image>()!.Sprite!.Name);

        // a second opening counts and recommends from the cache: only the avatar check reads the player record
        Go("subjects");
        // Marked after leaving for the subjects screen, so that requests of the first opening stay
        // out of the comparison.
        var sent = Hook.Sent.Count;
        Go("home");
        Settle();
        Assert.All(EventsSince(sent), e => Assert.Equal("PROFILE_GET_PLAYER_DETAILS", e.Key));

        // With a progress record its template counts as met. Otherwise the launcher could swap in
        // a practice activity and the CurrentGame check below would fail.
        Played(D.GetTopic(tile.nextGame!.TopicId)!);
        TestInput.Click(Home + "/PlayPanel");
        Engine.Step(2);
        Assert.Equal("gameLauncher", ShownScreen);
        Assert.Same(tile.nextGame, S.CurrentGame);
    }

    [Fact]
    public void A_failed_count_leaves_zero_and_still_recommends()
    {
        Hook.DropRepliesForEvent("PROGRESS_LIST_USER_TOPICS");
        Go("home");
        // The dropped reply leaves its request outstanding until the timeout passes. Settle waits
        // for outstanding requests, so the clock has to move first.
        Engine.Tick(Utility.GS_TIMEOUT + 1);
        Settle();
        Assert.Equal(0, Tile.Instance.gamesPlayedToday);
        Assert.NotNull(Tile.Instance.nextGame);
        Assert.False(Popups.IsBlockerOpen || Popups.IsMessageOpen);
    }

    [Fact]
    public void The_highlight_panel_shows_only_for_a_scene_and_starts_it_on_a_clean_selection()
    {
        Go("home");
        Settle();
        Assert.False(TestInput.Find(Home + "/HighlightPanel").ActiveInHierarchy);

        Config.highlightScene = D.GetStages()[0].Index;
        // A game, a score of 12 and a loaded topic are left behind on purpose; starting the
        // highlighted scene has to turn them into null, -1 and null.
        S.SetCurrentGame(GameOf(TopicNamed("Busy Board")));
        S.CurrentScore = 12;
        MentaraEngine.Instance.LoadTopic(TopicNamed("Busy Board"));
        // Leaving and coming back opens home again, now with highlightScene set.
        Go("subjects");
        Go("home");
        Settle();
        TestInput.Click(Home + "/HighlightPanel");
        Engine.Step(2);
        Assert.Equal(Config.highlightScene, SceneManager.ActiveScene.BuildIndex);
        Assert.Null(S.CurrentGame);
        Assert.Equal(-1, S.CurrentScore);
        Assert.Null(MentaraEngine.Instance.GetLoadedTopic());
    }
}
