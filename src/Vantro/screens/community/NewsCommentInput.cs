/*
 * Checks the typed comment, posts it through the news service under the id given by SetNewsId, and
 * asks the news panel to read its comments again once the post succeeds. SetNewsId has to run
 * before a send, as the id is empty until then. A pending popup covers the wait for the reply.
 */
using Vantro.Service;
using NewsService = Vantro.Service.Newsfeed;

namespace Vantro.Controller.Newsfeed;

/// <summary>The row under a news item where the learner writes a comment and sends it.</summary>
public class NewsCommentInput : Element
{
    public InputField? inputField;
    public SceneObject? newsPanel;

    private Audio? _audio;
    private string _newsId = "";

    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        _audio = Audio.Instance;
        inputField = Child<InputField>("InputField");
        SetFont(Child<Text>("Button/Text"));
        SetButtonColors(Child<Button>("Button"));
        if (newsPanel == null) Log.Warning("NewsCommentInput: Missing reference to newsPanel.");
    }

    public void SetNewsId(string newsId) => _newsId = newsId;

    /// <summary>
    /// A missing field counts as length 0, so OnClickSend can use inputField after this check; a
    /// single space counts as content.
    /// </summary>
    public bool CheckInputContent() => (inputField?.Value.Length ?? 0) > 0;

    public void OnClickSend()
    {
        if (!initialized) Initialize();
        (_audio ?? Audio.Instance)?.PlaySfx(Sfxs.CLICK_BUTTON);
        if (!CheckInputContent())
        {
            PopupMessage(Lang("SCR_NEWSFEED_COMMENT_SEND_EMPTY"));
            return;
        }
        PopupBlocker(Lang("SCR_NEWSFEED_COMMENT_SEND_PENDING"));
        NewsService.Instance.CommentOnNewsfeedItem(_newsId, inputField!.Value, (success, _) =>
        {
            if (IsDestroyed) return;
            PopupHide();
            inputField.Value = "";
            if (success) newsPanel?.GetComponent<NewsPanel>()?.UpdateCommentsFromGS();
            else PopupMessage(Lang("SCR_NEWSFEED_POST_COMMENT_FAILED"));
        });
    }
}
