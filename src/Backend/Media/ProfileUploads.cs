using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Backend.Accounts;
using Backend.Events;
using Backend.Storage;
using Backend.Wire;

namespace Backend.Media;

/// <summary>
/// Upload addresses for the players' profile pictures. An address names a random ticket that is bound to the
/// player who asked for it, is good for one upload and lapses after <see cref="Lifetime"/>. An upload must be a
/// PNG file; it is stored under a generated name in the uploads folder and becomes the player's "profileImage"
/// (its address) and "profileImageId" (its name).
/// </summary>
internal sealed class ProfileUploads
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(5);

    private static readonly byte[] PngMagic = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private readonly Dictionary<string, (string PlayerId, DateTimeOffset Expires)> _tickets = new(StringComparer.Ordinal);

    /// <summary>Where uploads go (ends in "/"), where pictures are served from, and the folder they are kept in.</summary>
    public (string Upload, string Pictures, string Folder)? Addresses { get; set; }

    /// <summary>The "GetUploadUrlRequest": a fresh single-use address for the signed-in player.</summary>
    public Reply AddressFor(RequestContext ctx, JsonObject request)
    {
        if (ctx.Session is not { Kind: SessionKind.Player }) throw new BackendError("authentication", "REQUIRED");
        var data = Attr.OptObject(request, "uploadData");
        if (data is null || Attr.OptText(data, "type") != "profileImage") throw new BackendError("uploadData", "INVALID");
        if (Addresses is not { } addresses) throw new BackendError("upload", "UNAVAILABLE");
        var ticket = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        // Requests on several lanes hand out tickets at once.
        lock (_tickets)
        {
            foreach (var lapsed in _tickets.Where(t => t.Value.Expires <= ctx.Now).Select(t => t.Key).ToList()) _tickets.Remove(lapsed);
            _tickets[ticket] = (ctx.PlayerId, ctx.Now + Lifetime);
        }
        var reply = new Reply();
        reply.Body["url"] = addresses.Upload + ticket;
        return reply;
    }

    /// <summary>
    /// Takes one upload for a ticket: null when it was stored and set on the player's record, else why not. The
    /// ticket is used up either way.
    /// </summary>
    public string? Accept(string ticket, byte[] file, Database db, Players players, DateTimeOffset now)
    {
        (string PlayerId, DateTimeOffset Expires) owner;
        lock (_tickets)
            if (!_tickets.Remove(ticket, out owner) || owner.Expires <= now) return "unknown or lapsed upload address";
        if (Addresses is not { } addresses) return "uploads are not served";
        if (file.Length < PngMagic.Length || !file.AsSpan(0, PngMagic.Length).SequenceEqual(PngMagic)) return "not a PNG file";
        if (players.ById(owner.PlayerId) is null) return "no such player";
        var name = Ids.New() + ".png";
        File.WriteAllBytes(Path.Combine(addresses.Folder, name), file);
        players.SetProfileImage(owner.PlayerId, addresses.Pictures + name, name);
        return null;
    }
}
