/*
 * Shows one news item and keeps its likes and comments in step with the news service. UpdateNews
 * fills the panel, running Initialize first if needed, and Compose builds both the displayed and
 * the shared text. A like tap only sends a request; the picture and number follow from the
 * service's liked and unliked events, which reach every subscribed panel and are matched by news
 * id. Comments are read from the service when the area opens and again after NewsCommentInput has
 * posted one. OnDestroy takes the event handlers off again.
 */
using System.Globalization;
using Vantro.Service;
using Vantro.ValueObject;
using NewsService = Vantro.Service.Newsfeed;
using NewsCommentVO = Vantro.ValueObject.NewsComment;

namespace Vantro.Controller.Newsfeed;

/// <summary>
/// One item of the news wall: who it is about, its text composed from a text key and the item's numbers, how long
/// ago it happened, likes, comments and sharing. The text is rich text only for the colour this panel adds itself:
/// every user string in it (names, a plain post) is escaped first.
/// </summary>
public class NewsPanel : Element
{
    public const string Sheet = "Images/Menu/Newsfeed/Newsfeed";

    public Text? userName;
    public PlayerIcon? playerIcon;
    public Text? newsContent;
    public Text? timeArea;
    public Button? likeBtn;
    public Text? likedNumbers;
    public Button? commentBtn;
    public Text? commentNumbers;
    public NewsComments? commentsPanel;
    public NewsCommentInput? inputPanel;
    public string likes = "";

    private string _newsId = "";
    private string _newsText = "";
    private NewsService? _newsfeed;
    private bool _subscribed;

    public string NewsId => _newsId;

    /// <summary>The text the share button passes on: the composed text with plain names.</summary>
    public string ShareText => _newsText;

    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        sprites = LoadSheet(Sheet);
        _newsfeed = NewsService.Instance;
        userName = Child<Text>("ContentPanel/IconPanel/Title");
        playerIcon = Child<PlayerIcon>("ContentPanel/IconPanel/PlayerIcon");
        newsContent = Child<Text>("ContentPanel/TextPanel/Content");
        timeArea = Child<Text>("SocialPanel/TimeArea");
        likeBtn = Child<Button>("SocialPanel/LikeBtn");
        likedNumbers = Child<Text>("SocialPanel/LikeBtn/LikeNumbers");
        commentBtn = Child<Button>("SocialPanel/CommentBtn");
        commentNumbers = Child<Text>("SocialPanel/CommentBtn/CommentNumbers");
        commentsPanel = Child<NewsComments>("CommentsPanel");
        inputPanel = Child<NewsCommentInput>("InputPanel");
        foreach (var label in new[] { userName, timeArea, likedNumbers, newsContent, Child<Text>("InputPanel/Button/Text") })
            SetFont(label);
        foreach (var label in new[] { userName, newsContent, timeArea, likedNumbers, commentNumbers })
            if (label != null) label.Color = Config.fontColorPrimary;
        // Names are shown as typed; newsContent stays rich text because Compose puts a colour tag
        // in it.
        if (userName != null) userName.RichText = false;

        var linebreak = ChildObject("Linebreak");
        if (linebreak != null)
        {
            var line = linebreak.GetComponent<Image>();
            if (line != null) line.Color = Config.colorPrimary;
            linebreak.SetActive(Config.buttonLinebreaks);
        }
        var background = GetComponent<Image>();
        if (Config.buttonLinebreaks)
        {
            // Only the alpha goes to 0, so the background turns invisible while its colour values
            // stay.
            if (background != null) background.Color = background.Color with { A = 0 };
        }
        else
        {
            foreach (var path in new[] { "SocialPanel/LikeBtn", "SocialPanel/CommentBtn", "SocialPanel/ShareBtn" })
                SetButtonColors(Child<Button>(path));
        }

        _newsfeed.likedNewsEvent += HandleLikedNewsEvent;
        _newsfeed.unlikedNewsEvent += HandleUnlikedNewsEvent;
        _subscribed = true;

        // When CheckAgeGate returns true the comment button goes, and both fields are set to null
        // so that the later null checks in UpdateNews and UpdateCommentsFromGS skip it.
        if (Validation.Instance.CheckAgeGate() && commentBtn != null)
        {
            SceneObject.DestroyImmediate(commentBtn.SceneObject);
            commentBtn = null;
            commentNumbers = null;
        }
        // A path with no object is passed over, as happens after the comment button was destroyed
        // above.
        foreach (var path in new[] { "SocialPanel/LikeBtn", "SocialPanel/CommentBtn", "SocialPanel/ShareBtn" })
            ChildObject(path)?.SetActive(Config.hasSocial);
    }

    protected override void OnDestroy()
    {
        // The service would otherwise keep calling handlers of a destroyed panel. The flag is
        // false when Initialize never ran, so there is nothing to take off.
        if (_subscribed && _newsfeed != null)
        {
            _newsfeed.likedNewsEvent -= HandleLikedNewsEvent;
            _newsfeed.unlikedNewsEvent -= HandleUnlikedNewsEvent;
        }
        _subscribed = false;
        base.OnDestroy();
    }

    public void UpdateNews(NewsfeedItem item)
    {
        if (!initialized) Initialize();
        _newsId = item.Id ?? "";
        // The input row posts under this id, so it must change together with the panel's own.
        inputPanel?.SetNewsId(_newsId);
        if (userName != null) userName.Value = item.DisplayName ?? "";
        var (shown, shared) = Compose(item, SignedIn.PlayerId);
        _newsText = shared;
        if (newsContent != null) newsContent.Value = shown;

        if (item.Liked) SetLikeSprite(true);
        // The item's own count: opening the wall reads likes, it never sends a like or unlike.
        likes = item.Likes > 0 ? ((long)item.Likes).ToString(CultureInfo.InvariantCulture) : "";
        if (likedNumbers != null) likedNumbers.Value = likes;
        if (timeArea != null) timeArea.Value = CalcPastTime(item.PastSeconds);
        playerIcon?.SetData(item.OwnerId, null);
        if (commentBtn != null && item.Comments is { Count: > 0 } comments) ShowCommentCount(comments);
    }

    /// <summary>
    /// The item's text as shown (rich text: user strings escaped, the topic of a score post coloured) and as shared
    /// (plain). A "DEFAULT" item is its content as posted; any other type fills the pattern its content names.
    /// </summary>
    public static (string Shown, string Shared) Compose(NewsfeedItem item, string myId)
    {
        if (item.NewsType == NewsService.NF_TYPE_DEFAULT)
            return (Platform.UI.TextLayout.Escape(item.Content), item.Content ?? "");
        var pattern = Utility.Lang(item.Content);
        // An item with no owner id is never taken for the player's own, even when myId is empty
        // too.
        var name = !string.IsNullOrEmpty(item.OwnerId) && item.OwnerId == myId ? Utility.Lang("SCR_NEWSFEED_EVENT_SELF") : item.DisplayName ?? "";
        var one = item.Data1.ToString(CultureInfo.InvariantCulture);
        string two;
        string twoShown;
        if (item.NewsType == NewsService.NF_TYPE_POST_SCORE)
        {
            // For a score post Data2 is a topic's import id, and an id with no topic gives an
            // empty name.
            two = Data.Instance.GetTopicFromImportId(item.Data2)?.Name ?? "";
            twoShown = GetStrWithColour(Platform.UI.TextLayout.Escape(two), Hex(Config.fontColorPrimary));
        }
        else
        {
            two = twoShown = item.Data2.ToString(CultureInfo.InvariantCulture);
        }
        // Pattern and name are escaped before the values go in, and twoShown is passed as it is:
        // escaping the finished text would turn the colour tag into visible characters.
        var shown = Utility.Format(Platform.UI.TextLayout.Escape(pattern), Platform.UI.TextLayout.Escape(name), one, twoShown);
        var shared = Utility.Format(pattern, name, one, two);
        return (shown, shared);
    }

    private static string Hex(Color colour)
    {
        // Two hex digits per channel, alpha last: bytes 255, 128, 0, 255 give FF8000FF.
        var (r, g, b, a) = colour.ToBytes();
        return $"{r:X2}{g:X2}{b:X2}{a:X2}";
    }

    /// <summary>
    /// The square brackets are visible text, so a topic named Algebra appears as [Algebra] on the
    /// panel; the shared text has the bare name.
    /// </summary>
    public static string GetStrWithColour(string text, string colour) => "<#" + colour + ">[" + text + "]</color>";

    /// <summary>How long ago, in whole minutes, hours or days; "just now" under a minute and for no number.</summary>
    public static string CalcPastTime(double seconds)
    {
        // Fractions are cut, not rounded: 3599 seconds is 59.98 minutes and gives 59 mins, 7200
        // gives 2 hours, 129600 gives 1 days. NaN fails each comparison and negative values are
        // below 1, so both reach the last line.
        var m = seconds / 60.0;
        string Whole(double v) => ((long)Math.Truncate(v)).ToString(CultureInfo.InvariantCulture);
        if (m >= 1 && m < 60) return Whole(m) + " mins ago";
        if (m >= 60 && m < 1440) return Whole(m / 60) + " hours ago";
        if (m >= 1440 && !double.IsInfinity(m)) return Whole(m / 1440) + " days ago";
        return "just now";
    }

    private void SetLikeSprite(bool liked)
    {
        var image = likeBtn?.SceneObject.GetComponent<Image>();
        var sprite = GetSprite(liked ? "newsfeed_like_selected" : "newsfeed_like");
        if (image != null && sprite != null) image.Sprite = sprite;
    }

    /// <summary>The comment count, and the button marked when one of the comments is the player's.</summary>
    private void ShowCommentCount(List<NewsCommentVO> comments)
    {
        var me = SignedIn.PlayerId;
        // Without the length check, a player with an empty id would match comments whose owner id
        // is empty.
        if (me.Length > 0 && comments.Any(c => c.OwnerId == me))
        {
            var image = commentBtn?.SceneObject.GetComponent<Image>();
            var sprite = GetSprite("newsfeed_comment_selected");
            if (image != null && sprite != null) image.Sprite = sprite;
        }
        if (commentNumbers != null) commentNumbers.Value = comments.Count.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickLikeBtn()
    {
        var service = _newsfeed ?? NewsService.Instance;
        // The service's record decides, not the button picture, so the request is the opposite of
        // what the service holds.
        if (service.IsLiked(_newsId)) service.UnlikeNewsfeed(_newsId, LikeCallback);
        else service.LikeNewsfeed(_newsId, LikeCallback);
    }

    private void LikeCallback(bool success, string message)
    {
        if (!success && !IsDestroyed) PopupMessage(message);
    }

    public void HandleLikedNewsEvent(string newsId, int? count)
    {
        if (newsId != _newsId) return;
        SetLikeSprite(true);
        // A missing count blanks the number rather than keeping the old one.
        likes = count?.ToString(CultureInfo.InvariantCulture) ?? "";
        if (likedNumbers != null) likedNumbers.Value = likes;
    }

    public void HandleUnlikedNewsEvent(string newsId, int? count)
    {
        if (newsId != _newsId) return;
        SetLikeSprite(false);
        // Zero is blanked as well, matching UpdateNews: a count of 1 shows 1, a count of 0 shows
        // nothing.
        likes = count is > 0 ? count.Value.ToString(CultureInfo.InvariantCulture) : "";
        if (likedNumbers != null) likedNumbers.Value = likes;
    }

    public void OnClickShareBtn() => NativeAPI.Instance.PostText(Lang("SCR_NEWSFEED_SHARE_TITLE"), _newsText);

    /// <summary>Opens or closes the comment area; the list only when the item has comments.</summary>
    public void OnClickCommentBtn()
    {
        // The input row opens even for an item without comments, so that a first one can be
        // written.
        if (inputPanel != null) inputPanel.SceneObject.SetActive(!inputPanel.SceneObject.ActiveSelf);
        var comments = (_newsfeed ?? NewsService.Instance).GetNewsComments(_newsId);
        if (comments == null || comments.Count == 0 || commentsPanel == null) return;
        // The list goes by its own active state, not the input row's: UpdateCommentsFromGS can
        // have turned it on by itself.
        var show = !commentsPanel.SceneObject.ActiveSelf;
        commentsPanel.SceneObject.SetActive(show);
        if (show) commentsPanel.UpdateComments(comments);
    }

    /// <summary>Reads the item's comments again after a post and shows them.</summary>
    public void UpdateCommentsFromGS()
    {
        (_newsfeed ?? NewsService.Instance).UpdateNewsComments(_newsId, (success, message) =>
        {
            if (IsDestroyed) return;
            if (!success)
            {
                PopupMessage(message);
                return;
            }
            // The callback brings only success and a message, so the list is fetched from the
            // service once the update is done.
            var comments = (_newsfeed ?? NewsService.Instance).GetNewsComments(_newsId);
            if (commentBtn == null || comments == null || comments.Count == 0) return;
            ShowCommentCount(comments);
            if (commentsPanel == null) return;
            // Turned on rather than toggled, so the comments appear after a post even if the list
            // was closed before.
            commentsPanel.SceneObject.SetActive(true);
            commentsPanel.UpdateComments(comments);
        });
    }
}
