/*
 * Keeps the player's news in a dictionary by id and sends the news requests, all through one
 * shared instance. GetNewsfeedList gives the base class's Read both a fetch and an answer from the
 * cache; the fetch's reply goes to OnNewsList, which parses it, merges it into the dictionary and
 * answers the waiting callers through CycleCallbacks. Posts, likes and comments bypass that queue:
 * each sends its own request, calls FlagForRefresh as soon as the reply arrives, then answers its
 * own callback. Likes and comment reloads also edit the cached item in place.
 */
using System.Globalization;
using Platform.Backend;
using Vantro.Controller.Overlay;
using Vantro.ValueObject;

namespace Vantro.Service;

/// <summary>
/// The news wall: recent news of the player's circle cached by id for <see cref="LOCKOUT_TIME"/> seconds of the
/// frame clock (a refresh adds new items and keeps cached ones as they are), posts of texts and scores, likes and
/// unlikes, like counts, comments and comment likes.
/// </summary>
public class Newsfeed : CachedList<Newsfeed.GenericResponseDelegate>
{
    public delegate void GenericResponseDelegate(bool success, string message);

    public delegate void LikedNews(string newsId, int? likes);

    public delegate void UnlikedNews(string newsId, int? likes);

    public const string NF_TYPE_DEFAULT = "DEFAULT";
    public const string NF_TYPE_CHALLENGE_ACCEPTED = "CHALLENGE_ACCEPTED";
    public const string NF_TYPE_CHALLENGE_FINISHED = "CHALLENGE_FINISHED";
    public const string NF_TYPE_POST_SCORE = "POST_SCORE";

    private static Newsfeed? _me;

    /// <summary>
    /// Keyed by NewsfeedItem.Id. The field is public and nullable, so the code here checks for null
    /// before each lookup, and NeedRefresh treats null as a reason to fetch.
    /// </summary>
    public Dictionary<string, NewsfeedItem>? newsItemDict;

    /// <summary>
    /// Raised only when the item is cached and the reply's count was readable, so handlers get a
    /// count of 0 or more and not null. The unlike event follows the same rule.
    /// </summary>
    public event LikedNews? likedNewsEvent;

    public event UnlikedNews? unlikedNewsEvent;

    /// <summary>
    /// The window sent with a list request: items to skip, most items wanted, and age limit in
    /// days. Read when the request is built, so a change takes effect with the next fetch. skipNum
    /// stays 0 unless a caller sets it.
    /// </summary>
    public int skipNum;
    public int limitNum;
    public int latestDays;

    /// <summary>
    /// The handlers are static and go through _me, so they act on whichever instance is current.
    /// The log-off handler uses _me rather than Instance, so ending a session does not build a
    /// service merely to empty it.
    /// </summary>
    static Newsfeed()
    {
        Engine.Resetting += () => _me = null;
        PlayerSession.Ended += () => _me?.Reset();
    }

    public Newsfeed() : base("newsfeed")
    {
        newsItemDict = new Dictionary<string, NewsfeedItem>();
        limitNum = 100;
        latestDays = 30;
    }

    public static Newsfeed Instance => _me ??= new Newsfeed();

    public bool NeedRefresh() => CacheOld || newsItemDict == null;

    /// <summary>The code of a failed reply turned into its text of the error table.</summary>
    private static string ErrorMessage(BackendResponse reply, string defaultCode) =>
        Utility.Lang(ErrorCode.Instance.GetError(Utility.ExtractError(reply.Errors, defaultCode), false));

    // ---- the cached news --------------------------------------------------------------------------------------------

    public void GetNewsfeedList(bool refresh, GenericResponseDelegate? callback) =>
        Read(refresh, callback, NeedRefresh(), () =>
        {
            var request = new LogEventRequest("NEWSFEED_GET_NEWS").SetEventAttribute("skipNum", (long)skipNum)
                .SetEventAttribute("limitNum", (long)limitNum).SetEventAttribute("latestDays", (long)latestDays);
            // No answer is given here: OnNewsList must end in CycleCallbacks on each of its paths,
            // or the waiting callers would hear nothing.
            BackendSend.Send(request, OnNewsList);
        }, () => CycleCallbacks(true, Utility.Lang("SVC_NWS_GETLIST_SUCCESS")));

    private void OnNewsList(LogEventResponse reply)
    {
        // Cleared ahead of the branches so that a failed or malformed reply does not leave it set,
        // and so that a callback asking for the list again already finds it down.
        currentlyRefreshing = false;
        if (reply.HasErrors || reply.ScriptData == null)
        {
            CycleCallbacks(false, ErrorMessage(reply, "NF0400"));
            return;
        }
        // Parsed into a separate list first and merged only once the whole reply has been read, so
        // one malformed element leaves the cache untouched.
        var items = new List<NewsfeedItem>();
        try
        {
            // A missing "newsList", or one that is not a list, counts as empty: the callers still
            // get success and nothing is added. Elements that are not dictionaries are skipped.
            foreach (var element in reply.ScriptData.GetValueOrDefault("newsList") as List<object?> ?? [])
                if (element is Dictionary<string, object?> data) items.Add(ExtractNews(data));
        }
        catch (Exception e) when (e is FormatException or InvalidCastException)
        {
            Print("Malformed news list: " + e.Message, true);
            CycleCallbacks(false, Utility.Lang(ErrorCode.Instance.GetError("NF0400", false)));
            return;
        }
        newsItemDict ??= new Dictionary<string, NewsfeedItem>();
        // TryAdd merges rather than replaces: the item already held under an id wins, as does the
        // first of two with the same id in one reply. Items without an id are left out, and cached
        // items absent from the reply stay.
        foreach (var item in items)
            if (item.Id != null) newsItemDict.TryAdd(item.Id, item);
        CycleCallbacks(true, Utility.Lang("SVC_NWS_GETLIST_SUCCESS"));
    }

    /// <summary>One element of "newsList".</summary>
    public static NewsfeedItem ExtractNews(Dictionary<string, object?> data)
    {
        // The id is nested: {"_id": {"$oid": "abc"}} gives "abc". It is also stamped on the item's
        // comments below.
        var id = Utility.GetString(data.GetValueOrDefault("_id") as Dictionary<string, object?>, "$oid");
        // Likes and PastSeconds are taken only when the value is a double; a missing value or one
        // of another type, such as text, gives 0.
        var item = new NewsfeedItem
        {
            Id = id,
            OwnerId = Utility.GetString(data, "ownerId"),
            DisplayName = Utility.GetString(data, "displayName"),
            NewsType = Utility.GetString(data, "newsType"),
            Title = Utility.GetString(data, "title"),
            Content = Utility.GetString(data, "content"),
            Data1 = Utility.GetNumber(data, "data1"),
            Data2 = Utility.GetNumber(data, "data2"),
            Data3 = Utility.GetNumber(data, "data3"),
            CreatedTime = Utility.GetString(data, "createdTime"),
            Liked = Utility.GetBoolean(data, "liked"),
            Likes = data.GetValueOrDefault("likes") is double likes ? likes : 0,
            PastSeconds = data.GetValueOrDefault("pastSecs") is double past ? past : 0,
            Comments = ExtractComments(data, id),
        };
        return item;
    }

    /// <summary>
    /// Serves both the news list and the comment reload, which carry comments under the same
    /// "comments" key. A missing list gives an empty one. ToList makes the parsing happen here,
    /// inside the callers' try blocks; a lazy sequence would throw later, outside them.
    /// </summary>
    private static List<NewsComment> ExtractComments(Dictionary<string, object?> data, string newsId) =>
        (data.GetValueOrDefault("comments") as List<object?> ?? []).OfType<Dictionary<string, object?>>()
        .Select(c => new NewsComment
        {
            CommentId = Utility.GetString(c, "commentId"),
            OwnerId = Utility.GetString(c, "ownerId"),
            Content = Utility.GetString(c, "content"),
            Liked = Utility.GetBoolean(c, "liked"),
            NewsId = newsId,
        }).ToList();

    /// <summary>Answers every waiting caller once, in the order they asked.</summary>
    public void CycleCallbacks(bool success, string message) => Answer(callback => callback(success, message));

    /// <summary>Forgets the news for a log-off; a fetch still under way is dropped with its callers.</summary>
    public void Reset()
    {
        // A new dictionary, not a cleared one: whoever still holds the old one from
        // GetNewsItemDict keeps its contents but sees no later news.
        newsItemDict = new Dictionary<string, NewsfeedItem>();
        ResetCache();
    }

    public override void Print(string message, bool isError = false) => Utility.Print("[NewsfeedService]\n" + message, isError);

    /// <summary>A new list of the cached items, largest created time first (later-cached first among equals).</summary>
    public List<NewsfeedItem> GetSortedNewsByDate()
    {
        var list = (newsItemDict?.Values ?? Enumerable.Empty<NewsfeedItem>()).ToList();
        // CreatedTime is text holding a whole number. Text that does not parse, or null, ranks as
        // long.MinValue and so ends up last after the reversal.
        var sorted = list.OrderBy(n => long.TryParse(n.CreatedTime, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var t)
            ? t
            : long.MinValue).ToList();
        // The sort is stable and ascending, so reversing it also flips equal items. A, B, C with
        // times 5, 9, 5 sort to A, C, B and reverse to B, C, A; a descending sort would put A
        // before C.
        sorted.Reverse();
        return sorted;
    }

    /// <summary>
    /// False for an id that is not cached. The id itself must not be null, since the dictionary
    /// lookup throws on a null key.
    /// </summary>
    public bool IsLiked(string newsId) => newsItemDict != null && newsItemDict.TryGetValue(newsId, out var item) && item.Liked;

    /// <summary>
    /// Null means the item is not cached, while an empty list means it has no comments. The list is
    /// the item's own, not a copy made here.
    /// </summary>
    public List<NewsComment>? GetNewsComments(string newsId) =>
        newsItemDict != null && newsItemDict.TryGetValue(newsId, out var item) ? item.Comments : null;

    public Dictionary<string, NewsfeedItem>? GetNewsItemDict() => newsItemDict;

    // ---- posts ------------------------------------------------------------------------------------------------------

    public void CreateNews(string newsTitle, string newsContent, GenericResponseDelegate? callback)
    {
        var request = BackendSend.TenantEvent("NEWSFEED_CREATE_NEWS").SetEventAttribute("newsTitle", newsTitle ?? "")
            .SetEventAttribute("newsContent", newsContent ?? "");
        BackendSend.Send(request, reply =>
        {
            // Flagged before the outcome is checked, so a failed post also makes the list due for
            // a fresh fetch.
            FlagForRefresh();
            if (!reply.HasErrors && reply.ScriptData != null) callback?.Invoke(true, Utility.Lang("SVC_NWS_CREATE_SUCCESS"));
            else callback?.Invoke(false, Utility.Lang("SVC_NWS_CREATE_FAILED"));
        });
    }

    public void PostScoreToWall(int score, int topicIdToPost, GenericResponseDelegate? callback)
    {
        var request = BackendSend.TenantEvent("NEWSFEED_POST_SCORE").SetEventAttribute("scoreToPost", (long)score)
            .SetEventAttribute("topicIdToPost", (long)topicIdToPost);
        BackendSend.Send(request, reply =>
        {
            FlagForRefresh();
            if (reply.HasErrors)
            {
                Log.Error(Platform.Json.Json.Serialize(reply.Errors));
                // Failures here hand over the error code itself, "NF0300" by default, not its text
                // as ErrorMessage would; the caller has to look the text up.
                callback?.Invoke(false, Utility.ExtractError(reply.Errors, "NF0300"));
                return;
            }
            // A reply with neither errors nor script data still counts as a failed post.
            if (reply.ScriptData == null)
            {
                Log.Error("Script Data is null.");
                callback?.Invoke(false, "NF0300");
                return;
            }
            callback?.Invoke(true, Utility.Lang("SVC_NWS_CREATE_SUCCESS"));
        });
    }

    // ---- likes ------------------------------------------------------------------------------------------------------

    /// <summary>The reply's "likes" when it is a whole number of 0 or more; null otherwise.</summary>
    private static int? LikesOf(BackendResponse reply)
    {
        var likes = Utility.GetInt(reply.ScriptData, "likes");
        return likes >= 0 ? likes : null;
    }

    /// <summary>
    /// Likes a news item. A reply whose like count cannot be read leaves the item as it was and answers failure
    /// with the text of "SCR_NEWSFEED_LIKE_NEWS_FAILED", which the caller shows.
    /// </summary>
    public void LikeNewsfeed(string newsId, GenericResponseDelegate? callback) =>
        BackendSend.Send(new LogEventRequest("NEWSFEED_LIKE_NEWS").SetEventAttribute("newsId", newsId ?? ""),
            reply => OnLikeReply(newsId, reply, callback));

    /// <summary>
    /// The shared handler calls the last argument only after finding newsId in the cache, which is
    /// why newsId! holds inside it.
    /// </summary>
    internal void OnLikeReply(string? newsId, BackendResponse reply, GenericResponseDelegate? callback) =>
        OnLikesReply(newsId, reply, callback, liked: true, "NF0200", "SCR_NEWSFEED_LIKE_NEWS_FAILED", "SVC_NWS_LIKE_SUCCESS",
            likes => likedNewsEvent?.Invoke(newsId!, likes));

    public void UnlikeNewsfeed(string newsId, GenericResponseDelegate? callback) =>
        BackendSend.Send(new LogEventRequest("NEWSFEED_UNLIKE_NEWS").SetEventAttribute("newsId", newsId ?? ""),
            reply => OnUnlikeReply(newsId, reply, callback));

    internal void OnUnlikeReply(string? newsId, BackendResponse reply, GenericResponseDelegate? callback) =>
        OnLikesReply(newsId, reply, callback, liked: false, "NF0201", "SVC_NWS_UNLIKE_FAILED", "SVC_NWS_UNLIKE_SUCCESS",
            likes => unlikedNewsEvent?.Invoke(newsId!, likes));

    /// <summary>
    /// A like's or an unlike's reply: the cache is old; a cached item takes the state and the new count (then
    /// <paramref name="raise"/>), or the answer fails with <paramref name="unreadableKey"/> when the count cannot be read.
    /// </summary>
    private void OnLikesReply(string? newsId, BackendResponse reply, GenericResponseDelegate? callback, bool liked,
        string errorCode, string unreadableKey, string successKey, Action<int> raise)
    {
        FlagForRefresh();
        if (reply.HasErrors || reply.ScriptData == null)
        {
            callback?.Invoke(false, ErrorMessage(reply, errorCode));
            return;
        }
        // For an item that is not cached the count is not read and no event is raised, yet the
        // answer is success, because the backend accepted the request.
        if (newsItemDict != null && newsId != null && newsItemDict.TryGetValue(newsId, out var item))
        {
            // Read before anything is written, so an unreadable count changes neither the liked
            // state nor the number.
            if (LikesOf(reply) is not { } likes)
            {
                callback?.Invoke(false, Utility.Lang(unreadableKey));
                return;
            }
            item.Liked = liked;
            item.Likes = likes;
            // Raised after the item is updated and before the callback, so handlers that look the
            // item up see the new state.
            raise(likes);
        }
        callback?.Invoke(true, Utility.Lang(successKey));
    }

    /// <summary>Reads the like count by sending the like again.</summary>
    public void GetLikesNumberNewsfeed(string newsId, GenericResponseDelegate? callback) =>
        LikesNumber("NEWSFEED_LIKE_NEWS", newsId, callback);

    /// <summary>Reads the like count by sending the unlike again.</summary>
    public void GetLikesNumberNewsfeed2(string newsId, GenericResponseDelegate? callback) =>
        LikesNumber("NEWSFEED_UNLIKE_NEWS", newsId, callback);

    /// <summary>
    /// The count travels in the message of a successful answer, as text such as "12". It is not
    /// written to the cached item, and no like event is raised.
    /// </summary>
    private void LikesNumber(string eventKey, string newsId, GenericResponseDelegate? callback)
    {
        BackendSend.Send(new LogEventRequest(eventKey).SetEventAttribute("newsId", newsId ?? ""), reply =>
        {
            FlagForRefresh();
            if (reply.HasErrors || reply.ScriptData == null)
            {
                callback?.Invoke(false, ErrorMessage(reply, "NF0200"));
                return;
            }
            // An id that is not cached answers "0" whatever count the reply holds.
            if (newsItemDict == null || newsId == null || !newsItemDict.ContainsKey(newsId))
            {
                callback?.Invoke(true, "0");
                return;
            }
            // An empty text tells the caller that the reply held no count, as distinct from a
            // count of 0.
            callback?.Invoke(true, reply.ScriptData.ContainsKey("likes")
                ? Utility.GetInt(reply.ScriptData, "likes").ToString(CultureInfo.InvariantCulture)
                : "");
        });
    }

    // ---- comments ---------------------------------------------------------------------------------------------------

    public void CommentOnNewsfeedItem(string newsId, string comment, GenericResponseDelegate? callback)
    {
        var request = new LogEventRequest("NEWSFEED_COMMENT_NEWS").SetEventAttribute("newsId", newsId ?? "")
            .SetEventAttribute("comment", comment ?? "");
        BackendSend.Send(request, reply =>
        {
            FlagForRefresh();
            if (!reply.HasErrors)
            {
                callback?.Invoke(true, "");
                return;
            }
            // With a callback the caller is left to show the error; without one the popup is shown
            // here, so that the failure does not pass unnoticed.
            if (callback != null) callback(false, ErrorMessage(reply, "NF0500"));
            else PopupSystem.Instance?.PopupMessageBox(Utility.Lang("SCR_NEWSFEED_COMMENT_NEWS_FAILED"), Utility.Lang("POPUP_DISMISS"), null);
        });
    }

    public void LikeComment(string newsId, string commentId, GenericResponseDelegate? callback)
    {
        var request = new LogEventRequest("NEWSFEED_LIKE_COMMENT").SetEventAttribute("newsId", newsId ?? "")
            .SetEventAttribute("commentId", commentId ?? "");
        BackendSend.Send(request, reply =>
        {
            FlagForRefresh();
            if (reply.HasErrors) callback?.Invoke(false, ErrorMessage(reply, "NF0600"));
            else callback?.Invoke(true, "");
        });
    }

    /// <summary>Reloads the comments of a cached item; for an id not cached it shows a message and never answers.</summary>
    public void UpdateNewsComments(string newsId, GenericResponseDelegate? callback)
    {
        // This check also rules out a null id, so the request and the lookups below can use newsId
        // as it is.
        if (newsItemDict == null || newsId == null || !newsItemDict.ContainsKey(newsId))
        {
            PopupSystem.Instance?.PopupMessageBox(Utility.Lang("SCR_NEWSFEED_NEWS_ID_INVALID"), Utility.Lang("POPUP_DISMISS"), null);
            return;
        }
        BackendSend.Send(new LogEventRequest("NEWSFEED_GET_NEWS_COMMENTS").SetEventAttribute("newsId", newsId), reply =>
        {
            FlagForRefresh();
            if (reply.HasErrors || reply.ScriptData == null)
            {
                callback?.Invoke(false, ErrorMessage(reply, "NF0403"));
                return;
            }
            // Parsed into a local first, so a malformed reply leaves the item's present comments
            // in place.
            List<NewsComment> comments;
            try
            {
                comments = ExtractComments(reply.ScriptData, newsId);
            }
            catch (FormatException e)
            {
                Print("Malformed comments: " + e.Message, true);
                callback?.Invoke(false, Utility.Lang(ErrorCode.Instance.GetError("NF0403", false)));
                return;
            }
            // The item may have left the cache (a log-off) while the request was out.
            if (newsItemDict != null && newsItemDict.TryGetValue(newsId, out var item)) item.Comments = comments;
            // Success carries no text and is answered even when the item has left the cache; the
            // caller fetches the comments with GetNewsComments, which then gives null.
            callback?.Invoke(true, "");
        });
    }
}
