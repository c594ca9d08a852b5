/*
 * Serves a news wall stored in four tables: posts, their comments, and the likes of each. Each
 * handler resolves the acting player through Community.Me before it reads or writes a row, and
 * refusals go out as coded replies before anything is written. Handlers that name an existing post
 * load it through Visible, which hides posts from outside the player's circle; GetNews puts the
 * same circle into its query instead. Both ways of posting end in Insert, and reading goes through
 * Describe, which adds the counts, the player's own likes and the comments to a row. NewsColumns,
 * Map and Insert share one column order and must change together.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Backend.Wire;

namespace Backend.Events;

/// <summary>
/// The news wall: posts of the player, the friends and the team mates, their likes and comments. A player may
/// like or comment only on news of that circle. Likes are idempotent (liking twice counts once). Commenting needs
/// a birth date at least <see cref="BackendOptions.CommentMinimumAge"/> years back, the app's own age gate.
/// Codes: "NF0100" an empty or too long post, "NF0200"/"NF0201" no such news, "NF0300" a bad score post,
/// "NF0400" bad list arguments, "NF0403" no such news, "NF0500" no such news, a bad comment or too young,
/// "NF0600"/"NF0601" no such comment.
/// </summary>
internal sealed class NewsfeedEvents : IEventFamily
{
    public const string TypeDefault = "DEFAULT";
    public const string TypePostScore = "POST_SCORE";

    /// <summary>
    /// The content of a score post: a key of the app's text table, whose pattern the news wall fills with the
    /// poster's name, the score and the topic's name.
    /// </summary>
    public const string ScoreContentKey = "SCR_NEWSFEED_POST_SCORE";
    public const int MaxTitle = 200;
    public const int MaxContent = 2000;
    public const int MaxComment = 500;

    /// <summary>
    /// Like and unlike share one method each; the lambda fixes the flag that picks insert or delete
    /// and the refusal code.
    /// </summary>
    public IEnumerable<KeyValuePair<string, EventHandler>> Events =>
    [
        new("NEWSFEED_GET_NEWS", GetNews),
        new("NEWSFEED_CREATE_NEWS", CreateNews),
        new("NEWSFEED_POST_SCORE", PostScore),
        new("NEWSFEED_LIKE_NEWS", (c, a) => Like(c, a, true)),
        new("NEWSFEED_UNLIKE_NEWS", (c, a) => Like(c, a, false)),
        new("NEWSFEED_COMMENT_NEWS", Comment),
        new("NEWSFEED_GET_NEWS_COMMENTS", GetComments),
        new("NEWSFEED_LIKE_COMMENT", (c, a) => LikeComment(c, a, true)),
        new("NEWSFEED_UNLIKE_COMMENT", (c, a) => LikeComment(c, a, false)),
    ];

    /// <summary>
    /// D1 and D2 hold the score and the topic id of a score post and are null for a default post.
    /// Insert writes NULL for D3.
    /// </summary>
    private sealed record NewsRow(string Id, string Owner, string Type, string Title, string Content, long? D1, long? D2,
        long? D3, long Created);

    /// <summary>
    /// Reads by position, so the ordinals follow the order of NewsColumns. Only the three data
    /// columns are checked for NULL; a NULL in another column would fail in its getter.
    /// </summary>
    private static NewsRow Map(System.Data.Common.DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4),
            r.IsDBNull(5) ? null : r.GetInt64(5), r.IsDBNull(6) ? null : r.GetInt64(6), r.IsDBNull(7) ? null : r.GetInt64(7),
            r.GetInt64(8));

    /// <summary>
    /// Used for both the SELECT lists and the INSERT. A column added or moved here also needs its
    /// ordinal in Map and its value at the same place in Insert.
    /// </summary>
    private const string NewsColumns = "id, owner_id, news_type, title, content, data1, data2, data3, created";

    /// <summary>A news item the acting player may see, or null.</summary>
    private static NewsRow? Visible(RequestContext ctx, string me, string? newsId)
    {
        // A missing id, an unknown id and a post from outside the circle all give null, so callers
        // answer with the same code and do not reveal that a hidden post exists.
        if (string.IsNullOrEmpty(newsId)) return null;
        var row = ctx.Db.Single($"SELECT {NewsColumns} FROM news WHERE id = $id", Map, ("$id", newsId));
        if (row is null) return null;
        // The owner test comes first, so the circle is looked up only for posts of others.
        return row.Owner == me || Community.Circle(ctx.Db, me).Contains(row.Owner) ? row : null;
    }

    /// <summary>
    /// COUNT(*) yields one row even when nothing matches, so the result is 0 rather than null.
    /// </summary>
    private static long Likes(RequestContext ctx, string newsId) =>
        (long)ctx.Db.Scalar("SELECT COUNT(*) FROM news_likes WHERE news_id = $n", ("$n", newsId))!;

    private static JsonArray Comments(RequestContext ctx, string me, string newsId)
    {
        var list = new JsonArray();
        // Comments come in the order of seq, the per-post number given by Comment, not by their
        // creation time. The name, the like flag and the like count are looked up anew for each
        // comment, so the cost grows with the length of the thread.
        foreach (var (id, owner, content) in ctx.Db.Query(
                     "SELECT id, owner_id, content FROM news_comments WHERE news_id = $n ORDER BY seq",
                     r => (r.GetString(0), r.GetString(1), r.GetString(2)), ("$n", newsId)))
        {
            list.Add((JsonNode?)new JsonObject
            {
                ["commentId"] = id,
                ["ownerId"] = owner,
                ["displayName"] = Community.DisplayName(ctx, owner),
                ["content"] = content,
                ["liked"] = ctx.Db.Scalar("SELECT 1 FROM comment_likes WHERE comment_id = $c AND player_id = $p",
                    ("$c", id), ("$p", me)) is not null,
                ["likes"] = (long)ctx.Db.Scalar("SELECT COUNT(*) FROM comment_likes WHERE comment_id = $c", ("$c", id))!,
            });
        }
        return list;
    }

    private static JsonObject Describe(RequestContext ctx, string me, NewsRow row)
    {
        var item = new JsonObject
        {
            ["_id"] = new JsonObject { ["$oid"] = row.Id },
            ["ownerId"] = row.Owner,
            ["displayName"] = Community.DisplayName(ctx, row.Owner),
            ["newsType"] = row.Type,
            ["title"] = row.Title,
            ["content"] = row.Content,
        };
        // Absent data values leave their key out of the item instead of sending null, so a default
        // post carries no data1 or data2.
        if (row.D1 is { } d1) item["data1"] = d1;
        if (row.D2 is { } d2) item["data2"] = d2;
        if (row.D3 is { } d3) item["data3"] = d3;
        item["createdTime"] = row.Created;
        item["liked"] = ctx.Db.Scalar("SELECT 1 FROM news_likes WHERE news_id = $n AND player_id = $p",
            ("$n", row.Id), ("$p", me)) is not null;
        item["likes"] = Likes(ctx, row.Id);
        // Seconds with a fraction: 1500 ms gives 1.5. The floor of 0 matters because Insert can
        // store a creation time ahead of the clock.
        item["pastSecs"] = Math.Max(0, (ctx.NowMs - row.Created) / 1000.0);
        item["comments"] = Comments(ctx, me, row.Id);
        return item;
    }

    private static Reply GetNews(RequestContext ctx, JsonObject attributes)
    {
        var me = Community.Me(ctx).Id;
        var skip = Attr.OptLong(attributes, "skipNum") ?? 0;
        var limit = Attr.OptLong(attributes, "limitNum") ?? 100;
        var days = Attr.OptLong(attributes, "latestDays") ?? 30;
        // Missing arguments take the defaults 0, 100 and 30. Values out of range are refused, not
        // clamped: a limit of 101 returns NF0400, not 100 posts.
        if (skip < 0 || limit is < 1 or > 100 || days is < 1 or > 3650) return Community.Refuse("NF0400");
        var since = (ctx.Now - TimeSpan.FromDays(days)).ToUnixTimeMilliseconds();
        var circle = Community.Circle(ctx.Db, me);
        var rows = new List<NewsRow>();
        // The circle is small and its ids are our own; each is still bound as a parameter.
        var args = circle.Select((id, i) => ("$c" + i.ToString(CultureInfo.InvariantCulture), (object?)id)).ToList();
        // Builds "$c0, $c1, ..." from the generated names only. This has to happen before the next
        // three arguments are added, or their names would land in the IN list too.
        var inList = string.Join(", ", args.Select(a => a.Item1));
        args.Add(("$since", since));
        args.Add(("$n", limit));
        args.Add(("$o", skip));
        // Newest first; the id breaks ties between equal creation times, so that pages cut by
        // LIMIT and OFFSET follow one fixed order.
        rows.AddRange(ctx.Db.Query(
            $"SELECT {NewsColumns} FROM news WHERE owner_id IN ({inList}) AND created >= $since ORDER BY created DESC, id LIMIT $n OFFSET $o",
            Map, args.ToArray()));
        var list = new JsonArray();
        foreach (var row in rows) list.Add((JsonNode?)Describe(ctx, me, row));
        return Reply.Script(new JsonObject { ["newsList"] = list });
    }

    private static string Insert(RequestContext ctx, string owner, string type, string title, string content, long? d1, long? d2)
    {
        var id = Ids.New();
        // Posts of one request time keep their order: a later post never sorts before an earlier one.
        var last = ctx.Db.Scalar("SELECT MAX(created) FROM news WHERE owner_id = $o", ("$o", owner)) as long? ?? 0;
        // Takes the later of the clock and the owner's newest post. With a newest post at 5000 and
        // a clock at 4990, the new row gets 5000; an owner without posts has 0 as the newest and
        // gets the clock.
        var created = Math.Max(ctx.NowMs, last);
        ctx.Db.Execute(
            $"INSERT INTO news ({NewsColumns}) VALUES ($id, $o, $t, $ti, $c, $d1, $d2, NULL, $at)",
            ("$id", id), ("$o", owner), ("$t", type), ("$ti", title), ("$c", content), ("$d1", d1), ("$d2", d2),
            ("$at", created));
        return id;
    }

    private static Reply CreateNews(RequestContext ctx, JsonObject attributes)
    {
        Attr.Tenant(attributes, ctx.Tenant, required: true);
        var me = Community.Me(ctx).Id;
        var title = Community.Text(attributes, "newsTitle", MaxTitle, "NF0100");
        var content = Community.Text(attributes, "newsContent", MaxContent, "NF0100");
        // Either part may be empty on its own; only a post without both is refused.
        if (title.Length == 0 && content.Length == 0) return Community.Refuse("NF0100");
        return Reply.Script(new JsonObject { ["newsId"] = Insert(ctx, me, TypeDefault, title, content, null, null) });
    }

    private static Reply PostScore(RequestContext ctx, JsonObject attributes)
    {
        Attr.Tenant(attributes, ctx.Tenant, required: true);
        var me = Community.Me(ctx).Id;
        // The type check has to precede the reads below, which take the value without a null
        // check. It also turns a missing or non-numeric argument into NF0300.
        if (!Attr.IsNumber(attributes["scoreToPost"]) || !Attr.IsNumber(attributes["topicIdToPost"])) return Community.Refuse("NF0300");
        var score = Attr.OptLong(attributes, "scoreToPost")!.Value;
        var topic = Attr.OptLong(attributes, "topicIdToPost")!.Value;
        if (score < 0 || score > int.MaxValue || topic < 0 || topic > int.MaxValue) return Community.Refuse("NF0300");
        // The score goes to data1 and the topic id to data2, while the content holds only the text
        // key and the title stays empty.
        return Reply.Script(new JsonObject { ["newsId"] = Insert(ctx, me, TypePostScore, "", ScoreContentKey, score, topic) });
    }

    private static Reply Like(RequestContext ctx, JsonObject attributes, bool like)
    {
        var me = Community.Me(ctx).Id;
        var row = Visible(ctx, me, Attr.OptText(attributes, "newsId"));
        if (row is null) return Community.Refuse(like ? "NF0200" : "NF0201");
        // Repeating either action changes nothing: a second like hits the conflict clause and an
        // unlike without a like deletes no row. The count in the reply is read after the change,
        // so it includes it.
        if (like)
            ctx.Db.Execute("INSERT INTO news_likes (news_id, player_id) VALUES ($n, $p) ON CONFLICT DO NOTHING", ("$n", row.Id), ("$p", me));
        else
            ctx.Db.Execute("DELETE FROM news_likes WHERE news_id = $n AND player_id = $p", ("$n", row.Id), ("$p", me));
        return Reply.Script(new JsonObject { ["newsId"] = row.Id, ["likes"] = Likes(ctx, row.Id), ["liked"] = like });
    }

    private static Reply Comment(RequestContext ctx, JsonObject attributes)
    {
        var me = Community.Me(ctx);
        var row = Visible(ctx, me.Id, Attr.OptText(attributes, "newsId"));
        if (row is null) return Community.Refuse("NF0500");
        // Age is checked before the text is read, so a player who is too young gets AGE_RESTRICTED
        // even for an empty or overlong comment.
        if (!OldEnough(ctx, me.Record, ctx.Options.CommentMinimumAge))
            return Reply.Error(new JsonObject { ["QD_ERROR"] = "NF0500", ["comment"] = "AGE_RESTRICTED" });
        var text = Community.Text(attributes, "comment", MaxComment, "NF0500");
        if (text.Length == 0) return Community.Refuse("NF0500");
        var id = Ids.New();
        // Numbers start at 0 for each post: without comments the maximum falls back to -1, and -1
        // + 1 is 0; after 0, 1 and 2 comes 3.
        var seq = (long)ctx.Db.Scalar("SELECT COALESCE(MAX(seq), -1) + 1 FROM news_comments WHERE news_id = $n", ("$n", row.Id))!;
        ctx.Db.Execute("INSERT INTO news_comments (id, news_id, owner_id, content, created, seq) VALUES ($id, $n, $o, $c, $at, $s)",
            ("$id", id), ("$n", row.Id), ("$o", me.Id), ("$c", text), ("$at", ctx.NowMs), ("$s", seq));
        return Reply.Script(new JsonObject { ["commentId"] = id });
    }

    /// <summary>
    /// Whether the record's birth date lies at least <paramref name="years"/> years back. The record keeps it as
    /// "yyyy-MM-ddT00:00:00.000Z", "d-M-yyyy" or milliseconds since 1970; a record without one does not pass.
    /// </summary>
    internal static bool OldEnough(RequestContext ctx, string recordJson, int years)
    {
        // Stays null when the record is not valid JSON, is not an object, or has a "dob" of
        // another type or format; each of these ends in a refusal below.
        DateTime? birth = null;
        try
        {
            var dob = (JsonNode.Parse(recordJson) as JsonObject)?["dob"];
            if (dob is JsonValue v && v.GetValueKind() == JsonValueKind.String)
            {
                var text = v.GetValue<string>();
                // Text without an offset is read as UTC, to match the UTC clock it is compared
                // with. In the second format the day comes first, so 5-3 is 5 March.
                const DateTimeStyles utc = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal;
                if (Iso.TryParse(text, out var iso)) birth = iso;
                else if (DateTime.TryParseExact(text, "d-M-yyyy", CultureInfo.InvariantCulture, utc, out var dmy)) birth = dmy;
            }
            else if (dob is JsonValue n && n.GetValueKind() == JsonValueKind.Number)
            {
                var ms = n.GetValue<double>();
                if (double.IsFinite(ms) && Math.Abs(ms) < 2.5e14) birth = DateTime.UnixEpoch.AddMilliseconds(ms);
            }
        }
        catch (JsonException)
        {
        }
        if (birth is null) return false;
        var now = ctx.Now.UtcDateTime;
        // The bound is inclusive: with a limit of 13, a birth date at midnight UTC passes from the
        // start of the 13th birthday in UTC.
        return birth.Value <= now.AddYears(-years);
    }

    private static Reply GetComments(RequestContext ctx, JsonObject attributes)
    {
        var me = Community.Me(ctx).Id;
        var row = Visible(ctx, me, Attr.OptText(attributes, "newsId"));
        if (row is null) return Community.Refuse("NF0403");
        return Reply.Script(new JsonObject { ["newsId"] = row.Id, ["comments"] = Comments(ctx, me, row.Id) });
    }

    private static Reply LikeComment(RequestContext ctx, JsonObject attributes, bool like)
    {
        var me = Community.Me(ctx).Id;
        var code = like ? "NF0600" : "NF0601";
        var row = Visible(ctx, me, Attr.OptText(attributes, "newsId"));
        var commentId = Attr.OptText(attributes, "commentId") ?? "";
        // The comment must belong to the post named with it. Otherwise a visible post's id could
        // be paired with a comment under a hidden post, since only the post is checked against the
        // circle.
        if (row is null || ctx.Db.Scalar("SELECT 1 FROM news_comments WHERE id = $c AND news_id = $n",
                ("$c", commentId), ("$n", row.Id)) is null)
            return Community.Refuse(code);
        if (like)
            ctx.Db.Execute("INSERT INTO comment_likes (comment_id, player_id) VALUES ($c, $p) ON CONFLICT DO NOTHING", ("$c", commentId), ("$p", me));
        else
            ctx.Db.Execute("DELETE FROM comment_likes WHERE comment_id = $c AND player_id = $p", ("$c", commentId), ("$p", me));
        var likes = (long)ctx.Db.Scalar("SELECT COUNT(*) FROM comment_likes WHERE comment_id = $c", ("$c", commentId))!;
        return Reply.Script(new JsonObject { ["commentId"] = commentId, ["likes"] = likes, ["liked"] = like });
    }
}
