using NewsCommentVO = Vantro.ValueObject.NewsComment;

namespace Vantro.Controller.Newsfeed;

/// <summary>The comment list under a news item: one row per comment, in the list's order.</summary>
public class NewsComments : Element
{
    public const string RowTemplate = "Prefabs/Menu/Newsfeed/NewsCommentPanel";

    public SceneObject? newsPanel;
    public SceneObject? commentsPanel;
    public readonly Dictionary<string, SceneObject> cmtDict = new();

    public override void Initialize() => initialized = true;

    public void UpdateComments(List<NewsCommentVO> comments)
    {
        ClearCommentDict();
        var template = TemplateLibrary.Load(RowTemplate);
        var parent = commentsPanel ?? SceneObject;
        if (template == null) return;
        foreach (var comment in comments)
        {
            var row = template.Instantiate(parent.Transform);
            row.GetComponent<NewsComment>()?.UpdateComment(comment);
            // Two comments of one id: the later row is the one kept (and destroyed) through the map.
            if (comment.CommentId != null && cmtDict.Remove(comment.CommentId, out var twin)) SceneObject.Destroy(twin);
            if (comment.CommentId != null) cmtDict[comment.CommentId] = row;
        }
    }

    public void ClearCommentDict()
    {
        foreach (var row in cmtDict.Values) SceneObject.Destroy(row);
        cmtDict.Clear();
        if (commentsPanel != null) ClearPanel(commentsPanel);
    }
}
