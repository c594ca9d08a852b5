/*
 * Drives the news wall against the real backend: anna posts, bruno likes and comments, anna
 * answers with a like on his comment, and carla, who is under the age gate, is kept from
 * commenting. Signing in as another learner resets the cached news, so what a later learner sees
 * has come through the backend. Counts of sent events separate what a tap sends from what opening
 * a screen sends. A second test checks that list screens stay quiet and show a notice when
 * offline.
 */
using Platform.Input;
using Platform.Runtime;
using Platform.UI;
using Vantro.Controller.Newsfeed;
using Vantro.Service;

namespace Vantro.Tests.Community;

/// <summary>
/// Tests of one xUnit collection run one after another, which these need because the services and
/// the State they change are shared singletons.
/// </summary>
[Collection("app")]
public class NewsFlowTests : CommunityScreenTest
{
    private NewsfeedListScreen Wall => Screen<NewsfeedListScreen>("newsfeed");

    /// <summary>
    /// Looked up afresh at each use, so it still finds the right row after the wall has been
    /// rebuilt or another learner has signed in. The score 80 is the mark to find it by; a second
    /// post containing "80" would make Single throw.
    /// </summary>
    private NewsPanel ScorePanel => Rows<NewsPanel>(Wall.SceneObject).Single(p => p.ShareText.Contains("80", StringComparison.Ordinal));

    /// <summary>
    /// The sprite's name is how the tests tell a selected button from an unselected one.
    /// </summary>
    private static string SpriteOf(Button? button) => button!.SceneObject.GetComponent<Image>()!.Sprite!.Name;

    /// <summary>
    /// Goes by way of another screen, so that the wall is really left and opened again.
    /// </summary>
    private void Reopen()
    {
        Show("challenge");
        Show("newsfeed");
    }

    [Fact]
    public void A_score_post_shows_on_a_friends_wall_and_likes_and_comments_travel_both_ways()
    {
        // The order matters: anna registers last and is therefore the one signed in when the posts
        // are made below.
        Register("carla", young: true);
        Register("bruno");
        Register("anna");
        MakeFriends("anna", "bruno");
        MakeFriends("anna", "carla");
        var topic = Data.Instance.GetTopics().First(t => t.ImportId >= 0);
        var posted = new List<bool>();
        Newsfeed.Instance.PostScoreToWall(80, topic.ImportId, (ok, _) => posted.Add(ok));
        Newsfeed.Instance.CreateNews("", "<#FF0000>not red</color>", (ok, _) => posted.Add(ok));
        // The two posts answer on their own, so both callbacks are awaited before the results are
        // compared.
        Pump(() => posted.Count == 2);
        Assert.Equal([true, true], posted);

        SignInAs("bruno");
        Show("newsfeed");
        Assert.Equal(2, Rows<NewsPanel>(Wall.SceneObject).Count);
        // There are just two posts, so the one that is not the score is the plain one.
        var plain = Rows<NewsPanel>(Wall.SceneObject).Single(p => p != ScorePanel);
        // Parsing the text as rich and joining the visible characters must give back what anna
        // typed: her colour tag is shown as characters and colours nothing.
        Assert.Equal("<#FF0000>not red</color>", string.Concat(TextLayout.Parse(plain.newsContent!.Value, Platform.Color.White, true)
            .Select(c => char.ConvertFromUtf32(c.Codepoint))));
        Assert.Equal(Utility.Format(Utility.Lang("SCR_NEWSFEED_POST_SCORE"), "anna", 80, topic.Name), ScorePanel.ShareText);
        // No likes yet shows as an empty label, not as "0".
        Assert.Equal(("", "anna"), (ScorePanel.likedNumbers!.Value, ScorePanel.userName!.Value));

        var sent = SentEvents.Count;
        Tap(ScorePanel.likeBtn!.SceneObject);
        Settle();
        // Only the news events are compared, so other requests sent meanwhile do not disturb the
        // check.
        Assert.Equal(["NEWSFEED_LIKE_NEWS"], SentEvents.Skip(sent).Where(e => e.StartsWith("NEWSFEED_", StringComparison.Ordinal)));
        Assert.Equal(("1", "newsfeed_like_selected"), (ScorePanel.likedNumbers!.Value, SpriteOf(ScorePanel.likeBtn)));

        // opening the wall again reads the likes; it sends no like or unlike
        sent = SentEvents.Count;
        Reopen();
        // Looking for "LIKE" anywhere in the key also catches an unlike.
        Assert.DoesNotContain(SentEvents.Skip(sent), e => e.Contains("LIKE", StringComparison.Ordinal));
        Assert.Equal(("1", "newsfeed_like_selected"), (ScorePanel.likedNumbers!.Value, SpriteOf(ScorePanel.likeBtn)));

        // no comments yet: the first tap shows only the input row
        Tap(ScorePanel.commentBtn!.SceneObject);
        Assert.True(ScorePanel.inputPanel!.SceneObject.ActiveSelf);
        Assert.False(ScorePanel.commentsPanel!.SceneObject.ActiveSelf);
        Tap(ScorePanel.inputPanel.SceneObject.Transform.Find("Button")!.SceneObject);
        Assert.Equal(Utility.Lang("SCR_NEWSFEED_COMMENT_SEND_EMPTY"), Message);
        CloseMessage();
        TypeInto(ScorePanel.inputPanel.inputField!, "Great <b>job</b>!", end: false);
        Tap(ScorePanel.inputPanel.SceneObject.Transform.Find("Button")!.SceneObject);
        Settle();
        Assert.Equal("", ScorePanel.inputPanel.inputField!.Value);
        var row = Assert.Single(Rows<NewsComment>(ScorePanel.commentsPanel.SceneObject));
        // Rich text is off on the comment's label, so the tags bruno typed stay visible as typed.
        Assert.Equal(("Great <b>job</b>!", false, "bruno"), (row.contentText!.Value, row.contentText.RichText, row.playerName!.Value));
        Assert.Equal(("1", "newsfeed_comment_selected"), (ScorePanel.commentNumbers!.Value, SpriteOf(ScorePanel.commentBtn)));

        SignInAs("anna");
        Show("newsfeed");
        Assert.Equal(("1", "1"), (ScorePanel.likedNumbers!.Value, ScorePanel.commentNumbers!.Value));
        // The number counts everyone's likes, but the sprite tells only whether the signed-in
        // learner likes the post: anna sees 1 beside an unselected button.
        Assert.Equal("newsfeed_like", SpriteOf(ScorePanel.likeBtn));
        Tap(ScorePanel.commentBtn!.SceneObject);
        var comment = Assert.Single(Rows<NewsComment>(ScorePanel.commentsPanel!.SceneObject));
        Tap(comment.likeBtn!.SceneObject);
        Settle();
        Assert.Equal("newsfeed_like_selected", SpriteOf(comment.likeBtn));
        // the like is kept in the cached comment: rows built again from the cache show it
        Tap(ScorePanel.commentBtn.SceneObject);
        // Two taps, so that the comments end up open again, as they were.
        Tap(ScorePanel.commentBtn.SceneObject);
        Assert.Equal("newsfeed_like_selected", SpriteOf(Assert.Single(Rows<NewsComment>(ScorePanel.commentsPanel.SceneObject)).likeBtn));
        var newsId = ScorePanel.NewsId;
        // Asked from bruno's device, past the app's own cache, so it proves that the like reached
        // the backend. JSON numbers arrive here as double, hence 1.0.
        var seen = On(Device("bruno"), "NEWSFEED_GET_NEWS_COMMENTS", ("newsId", newsId));
        Assert.Equal(1.0, ((Dictionary<string, object?>)((List<object?>)seen.ScriptData!["comments"]!)[0]!)["likes"]);

        // a learner under the age gate sees no comment button, and the backend takes no comment from her
        SignInAs("carla");
        Show("newsfeed");
        Assert.All(Rows<NewsPanel>(Wall.SceneObject), p => Assert.Null(p.SceneObject.Transform.Find("SocialPanel/CommentBtn")));
        var answers = new List<bool>();
        // Calls the service directly, since the screen offers carla no way to comment; the refusal
        // then comes back through the callback as false.
        Newsfeed.Instance.CommentOnNewsfeedItem(newsId, "hi", (ok, _) => answers.Add(ok));
        Pump(() => answers.Count > 0);
        Assert.Equal([false], answers);
    }

    [Theory]
    [InlineData("newsfeed")]
    [InlineData("socialList")]
    [InlineData("challenge")]
    [InlineData("teamList")]
    public void Offline_the_lists_show_the_offline_notice_and_send_nothing(string key)
    {
        // Registering needs the backend, so offline mode is switched on only afterwards.
        Register("anna");
        State.Instance.OfflineMode = true;
        var sent = SentEvents.Count;
        Show(key);
        Assert.DoesNotContain(SentEvents.Skip(sent), e => e.StartsWith("SOCIAL_", StringComparison.Ordinal) ||
                                                          e.StartsWith("NEWSFEED_", StringComparison.Ordinal) ||
                                                          e.StartsWith("CHALLENGE_", StringComparison.Ordinal));
        var messages = Assert.Single(Rows<Vantro.Controller.InlineMessagePanel>(Driver.Screens[key]));
        Assert.True(messages.emptyPanel!.ActiveSelf);
        Assert.Equal(Utility.Lang("SCR_OFFLINE_NOTICE"), messages.emptyText!.Value);
    }
}
