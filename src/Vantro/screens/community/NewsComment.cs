/*
 * Shows one news comment and sends the learner's like or unlike of it to the backend.
 * UpdateComment fills the row from a comment object and remembers that object; the name arrives
 * through UpdatePlayerName. OnClickLikeBtn flips the liked flag before sending, and the reply
 * either changes the button picture and the remembered comment or flips the flag back. Replies can
 * come after the row is destroyed, so each callback checks IsDestroyed before touching the row.
 */
using Platform.Backend;
using Vantro.Service;
using NewsCommentVO = Vantro.ValueObject.NewsComment;

namespace Vantro.Controller.Newsfeed;

/// <summary>
/// One comment row: the commenter's icon and name, the comment as typed, and a like button whose like or unlike the
/// row sends itself. A like the backend took is kept in the cached comment, so the rows rebuilt from the cache show it.
/// </summary>
public class NewsComment : Element
{
    public PlayerIcon? playerIcon;
    public Text? playerName;
    public Text? contentText;
    public Button? likeBtn;
    /// <summary>
    /// The state the next tap reverses; it runs ahead of the picture while a request is under way.
    /// </summary>
    public bool liked;
    public NewsCommentVO? thisComment;

    private Audio? _audio;

    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        _audio = Audio.Instance;
        sprites = LoadSheet(NewsPanel.Sheet);
        playerIcon = Child<PlayerIcon>("PlayerIcon");
        playerName = Child<Text>("PlayerName");
        contentText = Child<Text>("ContentText");
        likeBtn = Child<Button>("LikePanel/Button");
        SetFont(playerName);
        SetFont(contentText);
        // What players typed is shown as typed.
        if (playerName != null) playerName.RichText = false;
        if (contentText != null) contentText.RichText = false;
        SetButtonColors(likeBtn);
    }

    public void UpdateComment(NewsCommentVO value)
    {
        if (!initialized) Initialize();
        thisComment = value;
        playerIcon?.SetData(value.OwnerId, null);
        // The name is looked up by the owner's id, so the text keeps its former value until
        // UpdatePlayerName runs with success.
        Service.Profile.Instance.GetPlayerDetails(value.OwnerId, UpdatePlayerName, false);
        if (contentText != null) contentText.Value = value.Content ?? "";
        liked = value.Liked;
        SetLikeSprite(liked);
    }

    public void UpdatePlayerName(bool success, Dictionary<string, object?>? details)
    {
        if (IsDestroyed || !success || playerName == null) return;
        playerName.Value = details?.GetValueOrDefault("displayName") as string ?? "";
    }

    private void SetLikeSprite(bool isLiked)
    {
        var image = likeBtn?.SceneObject.GetComponent<Image>();
        var sprite = GetSprite(isLiked ? "newsfeed_like_selected" : "newsfeed_like");
        if (image != null && sprite != null) image.Sprite = sprite;
    }

    public void OnClickLikeBtn()
    {
        if (!initialized) Initialize();
        if (thisComment == null) return;
        (_audio ?? Audio.Instance)?.PlaySfx(Sfxs.CLICK_BUTTON);
        liked = !liked;
        // Copies for the reply: liked and thisComment may have changed by then through another tap
        // or UpdateComment.
        var like = liked;
        var comment = thisComment;
        var request = new LogEventRequest(like ? "NEWSFEED_LIKE_COMMENT" : "NEWSFEED_UNLIKE_COMMENT")
            .SetEventAttribute("newsId", comment.NewsId ?? "")
            .SetEventAttribute("commentId", comment.CommentId ?? "");
        BackendSend.Send(request, reply =>
        {
            if (reply.HasErrors)
            {
                if (!IsDestroyed)
                {
                    PopupMessage(Lang(like ? "SCR_NEWSFEED_LIKE_COMMENT_FAILED" : "SCR_NEWSFEED_UNLIKE_COMMENT_FAILED"));
                    liked = !like;
                }
                return;
            }
            // Set even when the row is gone, since the comment object outlives it and a later row
            // reads Liked from it.
            comment.Liked = like;
            if (!IsDestroyed) SetLikeSprite(like);
        });
    }
}
