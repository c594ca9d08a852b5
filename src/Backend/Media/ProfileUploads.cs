using System.Text.Json.Nodes;
using Backend.Accounts;
using Backend.Events;
using Backend.Wire;

namespace Backend.Media;

/// <summary>
/// Upload addresses for the players' profile pictures, and the pictures. An address names a random ticket, kept
/// (as its hash) in the database, so an upload may reach any node: it is bound to the session that asked for it
/// (the upload must present that session's token, and the session must still hold), good for one upload and
/// lapses after <see cref="BackendOptions.UploadAddressLifetime"/>; a session has a few at a time. A
/// picture is kept in the database too, under a generated name, and becomes the player's "profileImage" (its
/// address) and "profileImageId" (its name); the picture it replaces is deleted. Uploads per player are limited
/// in rate (<see cref="BackendOptions.UploadsPerPlayer"/>), so a player keeps one picture of bounded size.
/// </summary>
internal sealed class ProfileUploads
{
    /// <summary>Addresses a session holds at once; a new one past them replaces the oldest.</summary>
    public const int AddressesPerSession = 3;

    /// <summary>Where uploads go (ends in "/"), where pictures are served from, and the folder of earlier versions'
    /// pictures (files named as the pictures are).</summary>
    public (string Upload, string Pictures, string Folder)? Addresses { get; set; }

    /// <summary>The "GetUploadUrlRequest": a fresh single-use address for the signed-in player's session.</summary>
    public Reply AddressFor(RequestContext ctx, JsonObject request)
    {
        if (ctx.Session is not { Kind: SessionKind.Player } session) throw new BackendError("authentication", "REQUIRED");
        var data = Attr.OptObject(request, "uploadData");
        if (data is null || Attr.OptText(data, "type") != "profileImage") throw new BackendError("uploadData", "INVALID");
        if (Addresses is not { } addresses) throw new BackendError("upload", "UNAVAILABLE");
        ctx.Db.Execute("DELETE FROM upload_tickets WHERE expires <= $now", ("$now", ctx.NowMs));
        ctx.Db.Execute(
            """
            DELETE FROM upload_tickets WHERE session_hash = $s AND ticket_hash NOT IN
                (SELECT ticket_hash FROM upload_tickets WHERE session_hash = $s ORDER BY expires DESC LIMIT $keep)
            """, ("$s", session.TokenHash), ("$keep", AddressesPerSession - 1));
        var ticket = Convert.ToHexStringLower(SecureRandom.Bytes(24));
        ctx.Db.Execute("INSERT INTO upload_tickets (ticket_hash, player_id, session_hash, expires) VALUES ($t, $p, $s, $e)",
            ("$t", Sessions.HashToken(ticket)), ("$p", ctx.PlayerId), ("$s", session.TokenHash),
            ("$e", (ctx.Now + ctx.Options.UploadAddressLifetime).ToUnixTimeMilliseconds()));
        var reply = new Reply();
        reply.Body["url"] = addresses.Upload + ticket;
        return reply;
    }

    /// <summary>
    /// Takes one upload (a picture already made clean, see <see cref="PictureCheck"/>) for a ticket, presented with
    /// the token of the session it was made for: null when it was stored and set on the player's record, else why
    /// not. A ticket presented by anyone else stays as it was; the owner's upload uses it up. The replaced
    /// picture's name is set in <paramref name="replaced"/>, for its file of an earlier version to be deleted.
    /// </summary>
    public string? Accept(RequestContext ctx, string ticket, string? sessionToken, byte[] png, out string? replaced)
    {
        replaced = null;
        if (Addresses is not { } addresses) return "uploads are not served";
        var ticketHash = Sessions.HashToken(ticket);
        var owner = ctx.Db.Single("SELECT player_id, session_hash, expires FROM upload_tickets WHERE ticket_hash = $t",
            r => new { Player = r.GetString(0), Session = (byte[])r.GetValue(1), Expires = r.GetInt64(2) }, ("$t", ticketHash));
        if (owner is null || owner.Expires <= ctx.NowMs) return "unknown or lapsed upload address";
        var session = ctx.Sessions.Find(sessionToken);
        if (session is null || !session.TokenHash.AsSpan().SequenceEqual(owner.Session) || session.PlayerId != owner.Player)
            return "the upload address was made for another session";
        if (ctx.Players.ById(owner.Player) is null) return "no such player";
        if (!RateLimit.Allow(ctx, "upload:" + owner.Player, ctx.Options.UploadsPerPlayer, ctx.Options.UploadWindow))
            return "too many uploads";
        ctx.Db.Execute("DELETE FROM upload_tickets WHERE ticket_hash = $t", ("$t", ticketHash));
        replaced = ctx.Db.Scalar("SELECT profile_image_id FROM players WHERE id = $p", ("$p", owner.Player)) as string;
        ctx.Db.Execute("DELETE FROM pictures WHERE player_id = $p", ("$p", owner.Player));
        var name = Ids.New() + ".png";
        ctx.Db.Execute("INSERT INTO pictures (name, player_id, content, created) VALUES ($n, $p, $c, $at)",
            ("$n", name), ("$p", owner.Player), ("$c", png), ("$at", ctx.NowMs));
        ctx.Players.SetProfileImage(owner.Player, addresses.Pictures + name, name);
        return null;
    }

    /// <summary>A stored picture by its name; null when there is none.</summary>
    public static byte[]? Picture(Storage.Database db, string name) =>
        db.Scalar("SELECT content FROM pictures WHERE name = $n", ("$n", name)) as byte[];
}
