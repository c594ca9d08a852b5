/*
 * Handles the account requests of one backend: each public method takes the request's context and
 * JSON and answers a Reply. Expected refusals come back as error replies, while a missing or unfit
 * session is thrown as a BackendError by RequirePlayer. Registration, password sign-in and social
 * sign-in all end in SignedIn, which opens the player session; a device sign-in opens a session
 * without a player. Password work goes through ctx.Passwords, which may throw to have the whole
 * request rolled back and run again, so a handler must give the same result when it is repeated
 * from the top.
 */
using System.Text.Json.Nodes;
using Backend.Events;
using Backend.Wire;

namespace Backend.Accounts;

/// <summary>
/// The standard account requests: registration, sign-in (password, device, social), details. Guessing is slowed
/// by the request's source, which a client cannot change at will: registrations, device sign-ins and sign-ins
/// with unknown user names are counted per source. Wrong passwords count against one account from one source and
/// lock it only for that source, so a stranger cannot keep a learner locked out, and one learner mistyping does
/// not lock out the others behind the same address (a class behind one school address).
/// </summary>
internal sealed class AccountRequests(SocialTokens socialTokens)
{
    /// <summary>
    /// Stored in social_links.provider and used in each lookup here, so rows already linked are
    /// found only while this value stays the same.
    /// </summary>
    public const string SocialProvider = "FB";
    /// <summary>
    /// Counted in characters and checked where a password is set: 256 pass, 257 answer INVALID.
    /// </summary>
    private const int MaxPassword = 256;

    /// <summary>
    /// Has the length of a real salt; the hash derived with it in Authenticate is thrown away.
    /// </summary>
    private static readonly byte[] DummySalt = new byte[PasswordHasher.SaltBytes];

    public Reply Register(RequestContext ctx, JsonObject request)
    {
        var scriptData = Attr.OptObject(request, "scriptData") ?? new JsonObject();
        var userName = Attr.OptText(request, "userName") ?? "";
        var displayName = Attr.OptText(request, "displayName") ?? "";
        var password = Attr.OptText(request, "password") ?? "";

        if (Attr.OptBool(scriptData, "isPreRegistration") == true)
        {
            // A probe only: answers a free user name made from the display name; nothing is created.
            var input = Attr.OptText(scriptData, "inputDisplayName") ?? displayName;
            return Reply.Script(new JsonObject
            {
                ["isPreRegistration"] = true,
                ["genUserName"] = ctx.Players.GenerateUserName(input),
            });
        }

        // Errors are gathered rather than returned one by one, so a single reply names each bad
        // field. An empty display name passes, because it is replaced by the user name further
        // down.
        var errors = new JsonObject();
        if (userName.Trim().Length == 0) errors["USERNAME"] = "REQUIRED";
        else if (!Names.Acceptable(userName)) errors["USERNAME"] = "INVALID";
        if (!Names.Acceptable(displayName)) errors["DISPLAYNAME"] = "INVALID";
        if (password.Length == 0) errors["PASSWORD"] = "REQUIRED";
        else if (password.Length > MaxPassword) errors["PASSWORD"] = "INVALID";
        if (errors.Count > 0) return Reply.Error(errors);
        // Stands after the field checks, so a malformed request does not reach the limiter, and
        // before the name lookup, so asking whether a name is taken has to pass the limiter too.
        if (!RateLimit.Allow(ctx, "register:" + ctx.Source, ctx.PerSource(ctx.Options.RegistrationsPerSource), ctx.Options.RegistrationWindow))
            return Reply.Error("error", "RATE_LIMITED");
        if (ctx.Players.UserNameTaken(userName)) return Reply.Error("USERNAME", "TAKEN");

        var email = Attr.OptText(scriptData, "emailAddress");
        if (displayName.Length == 0) displayName = userName;
        // On the first run Hash throws before Create is called; the rerun finds the finished hash
        // and only then inserts the player. A blank e-mail is stored as null.
        var playerId = ctx.Players.Create(userName, displayName, string.IsNullOrWhiteSpace(email) ? null : email.Trim(),
            ctx.Passwords.Hash(password));
        return SignedIn(ctx, playerId, displayName, newPlayer: true);
    }

    public Reply Authenticate(RequestContext ctx, JsonObject request)
    {
        var userName = Attr.OptText(request, "userName") ?? "";
        var password = Attr.OptText(request, "password") ?? "";
        var unknownBucket = "sign-in-unknown:" + ctx.Source;
        // Only asked here. The attempt is counted further down, once the name has proved unknown,
        // so a correct sign-in does not use up this budget.
        var unknownSpent = RateLimit.Full(ctx, unknownBucket, ctx.PerSource(ctx.Options.UnknownSignInsPerSource), ctx.Options.SignInWindow);
        var player = userName.Length == 0 ? null : ctx.Players.ByUserName(userName);
        // An account made by SocialConnect has no password and therefore takes the same path as a
        // name that does not exist.
        if (player?.PasswordHash is null || player.PasswordSalt is null || player.PasswordScheme is null)
        {
            // Names are not guessed in bulk from one source (past the budget no hashing is spent on them either).
            if (unknownSpent) return Reply.Error("DETAILS", "RATE_LIMITED");
            // Same work as a real check, so an unknown name is not told apart by timing.
            ctx.Passwords.Derive(password, DummySalt, ctx.Passwords.Scheme);
            // Reached only when the derivation above is at hand: on the first run Derive throws,
            // so one attempt is counted once, on the rerun.
            RateLimit.Count(ctx, unknownBucket);
            return Reply.Error("DETAILS", "UNRECOGNISED");
        }
        var lockBucket = "sign-in-failed:" + player.Id + ":" + ctx.Source;
        // Asked before Verify, so while the lock lasts no hashing is spent and even the right
        // password is refused.
        if (RateLimit.Full(ctx, lockBucket, ctx.Options.MaxFailedSignIns, ctx.Options.LockoutDuration))
            return Reply.Error("DETAILS", "LOCKED");
        if (!ctx.Passwords.Verify(password, player.PasswordHash, player.PasswordSalt, player.PasswordScheme))
        {
            RateLimit.Count(ctx, lockBucket);
            // Past the source's budget a wrong password reads as an unknown name does, so names are not told apart.
            return Reply.Error("DETAILS", unknownSpent ? "RATE_LIMITED" : "UNRECOGNISED");
        }
        // A success wipes the earlier failures; otherwise single typos spread over several
        // sign-ins would add up to a lock.
        RateLimit.Clear(ctx, lockBucket);
        // A hash made under another scheme than today's is replaced while the password is at hand.
        if (player.PasswordScheme != ctx.Passwords.Scheme) ctx.Players.Rehash(player.Id, ctx.Passwords.Hash(password));
        return SignedIn(ctx, player.Id, player.DisplayName, newPlayer: false);
    }

    /// <summary>
    /// Signs in a device, not a player: the session carries the device id and a null player id, so
    /// RequirePlayer refuses it until the client signs in to an account. "newPlayer" is true only
    /// the first time a device id is seen.
    /// </summary>
    public Reply DeviceAuthenticate(RequestContext ctx, JsonObject request)
    {
        var deviceId = Attr.OptText(request, "deviceId");
        if (string.IsNullOrWhiteSpace(deviceId) || deviceId.Length > 200) return Reply.Error("deviceId", "REQUIRED");
        if (!RateLimit.Allow(ctx, "device-sign-in:" + ctx.Source, ctx.PerSource(ctx.Options.DeviceSignInsPerSource), ctx.Options.DeviceSignInWindow))
            return Reply.Error("error", "RATE_LIMITED");
        var known = ctx.Db.Scalar("SELECT 1 FROM devices WHERE device_id = $d", ("$d", deviceId)) is not null;
        if (!known) ctx.Db.Execute("INSERT INTO devices (device_id, created) VALUES ($d, $c)", ("$d", deviceId), ("$c", ctx.NowMs));
        var token = ctx.Sessions.Create(SessionKind.Device, null, deviceId, ctx.Options.DeviceSessionLifetime);
        var reply = new Reply();
        reply.Body["authToken"] = token;
        reply.Body["newPlayer"] = !known;
        return reply;
    }

    /// <summary>
    /// The verified identity leads to one of three results. Already linked: sign in to that player.
    /// Not linked, with a player signed in and linking allowed: attach it to that player.
    /// Otherwise: create a new player for it. In each case the client gets a new session token.
    /// </summary>
    public Reply SocialConnect(RequestContext ctx, JsonObject request)
    {
        var accessToken = Attr.OptText(request, "accessToken");
        if (string.IsNullOrEmpty(accessToken)) return Reply.Error("REQUIRED", "accessToken");
        var identity = socialTokens.Verify(accessToken);
        if (identity is null) return Reply.Error("accessToken", "NOTAUTHENTICATED");
        var doNotLink = Attr.OptBool(request, "doNotLinkToCurrentPlayer") ?? false;

        var linked = ctx.Db.Scalar("SELECT player_id FROM social_links WHERE provider = $p AND external_id = $e",
            ("$p", SocialProvider), ("$e", identity.Subject)) as string;
        // A device session counts as nobody signed in, so a first social sign-in from it creates a
        // player instead of linking.
        var current = ctx.Session is { Kind: SessionKind.Player } s ? s.PlayerId : null;

        if (linked is not null)
        {
            // With player A signed in and the identity linked to B, the request is refused; with
            // doNotLink it signs in to B instead.
            if (!doNotLink && current is not null && current != linked) return Reply.Error("accessToken", "ACCOUNT_ALREADY_LINKED");
            var player = ctx.Players.ById(linked)!;
            return SignedIn(ctx, player.Id, player.DisplayName, newPlayer: false);
        }

        if (!doNotLink && current is not null)
        {
            // Keeps a player to one identity per provider, which Players.ExternalIds relies on
            // when it builds a dictionary keyed by provider.
            if (ctx.Players.ExternalIds(current).ContainsKey(SocialProvider))
                return Reply.Error("accessToken", "ACCOUNT_ALREADY_LINKED");
            Link(ctx, current, identity.Subject);
            var player = ctx.Players.ById(current)!;
            return SignedIn(ctx, player.Id, player.DisplayName, newPlayer: false);
        }

        // The provider's name is cut to the name rules rather than refused. One that is blank
        // after that becomes "Player".
        var displayName = Names.Fit(identity.Name);
        if (displayName.Trim().Length == 0) displayName = "Player";
        // No user name and no password, so this account can be entered only through its social
        // link until a user name and password exist.
        var playerId = ctx.Players.Create(null, displayName, identity.Email, null);
        Link(ctx, playerId, identity.Subject);
        return SignedIn(ctx, playerId, displayName, newPlayer: true);
    }

    private static void Link(RequestContext ctx, string playerId, string subject) =>
        ctx.Db.Execute("INSERT INTO social_links (provider, external_id, player_id) VALUES ($p, $e, $id)",
            ("$p", SocialProvider), ("$e", subject), ("$id", playerId));

    /// <summary>
    /// Members without a value are left out rather than sent as null: "userName" for a player
    /// without one, "externalIds" when nothing is linked. Currency "1" carries the coins.
    /// </summary>
    public Reply AccountDetails(RequestContext ctx, JsonObject request)
    {
        var player = RequirePlayer(ctx);
        var reply = new Reply();
        reply.Body["userId"] = player.Id;
        reply.Body["displayName"] = player.DisplayName;
        if (player.UserName is not null) reply.Body["userName"] = player.UserName;
        var goods = new JsonObject();
        foreach (var (code, quantity) in ctx.Players.Goods(player.Id)) goods[code] = quantity;
        reply.Body["virtualGoods"] = goods;
        var external = ctx.Players.ExternalIds(player.Id);
        if (external.Count > 0)
        {
            var ids = new JsonObject();
            foreach (var (provider, id) in external) ids[provider] = id;
            reply.Body["externalIds"] = ids;
        }
        reply.Body["currencies"] = new JsonObject { ["1"] = player.Coins };
        return reply;
    }

    /// <summary>
    /// Applies only the members that were sent; null or empty names and passwords change nothing.
    /// The name rules and the old password are checked before the first write, so those refusals
    /// leave the account untouched.
    /// </summary>
    public Reply ChangeUserDetails(RequestContext ctx, JsonObject request)
    {
        var player = RequirePlayer(ctx);
        var displayName = Attr.OptText(request, "displayName");
        var userName = Attr.OptText(request, "userName");
        var oldPassword = Attr.OptText(request, "oldPassword");
        var newPassword = Attr.OptText(request, "newPassword");
        var scriptData = Attr.OptObject(request, "scriptData");

        if (displayName is not null && !Names.Acceptable(displayName)) return Reply.Error("DISPLAYNAME", "INVALID");
        if (!string.IsNullOrEmpty(newPassword))
        {
            if (newPassword.Length > MaxPassword) return Reply.Error("PASSWORD", "INVALID");
            // A player without a stored password never matches, so a first password cannot be set
            // through this request.
            var matches = player.PasswordHash is not null && player.PasswordSalt is not null && player.PasswordScheme is not null &&
                          oldPassword is not null &&
                          ctx.Passwords.Verify(oldPassword, player.PasswordHash, player.PasswordSalt, player.PasswordScheme);
            if (!matches) return Reply.Error("DETAILS", "UNRECOGNISED");
        }
        if (!string.IsNullOrEmpty(userName))
        {
            if (!Names.Acceptable(userName)) return Reply.Error("USERNAME", "INVALID");
            // The player's own row is excepted, so changing "anna" to "Anna" is not refused as
            // taken, though both have the same key.
            if (ctx.Players.UserNameTaken(userName, player.Id)) return Reply.Error("USERNAME", "TAKEN");
            ctx.Players.SetUserName(player.Id, userName);
        }
        if (!string.IsNullOrEmpty(newPassword))
        {
            // The session making the change is kept; the player's other sessions end.
            ctx.Players.ChangePassword(player.Id, ctx.Passwords.Hash(newPassword), ctx.Session);
        }
        if (!string.IsNullOrEmpty(displayName)) ctx.Players.SetDisplayName(player.Id, displayName);
        // An absent address leaves the stored one alone, a blank one clears it.
        if (scriptData is not null && Attr.OptText(scriptData, "emailAddress") is { } email)
            ctx.Players.SetAccountEmail(player.Id, string.IsNullOrWhiteSpace(email) ? null : email.Trim());
        var reply = new Reply();
        reply.Body["userId"] = player.Id;
        // The row was read before the update, so the new name has to come from the request.
        reply.Body["displayName"] = displayName is { Length: > 0 } ? displayName : player.DisplayName;
        return reply;
    }

    /// <summary>
    /// Succeeds without a session too, so a client may repeat it. SessionEnded marks on the context
    /// that the session it came with is gone.
    /// </summary>
    public Reply EndSession(RequestContext ctx, JsonObject request)
    {
        if (ctx.Session is not null)
        {
            ctx.Sessions.Revoke(ctx.Session);
            ctx.SessionEnded = true;
        }
        return new Reply();
    }

    /// <summary>
    /// No session, or a session whose player row no longer exists, gives REQUIRED; a session of
    /// another kind, such as a device's, gives NOT_PERMITTED.
    /// </summary>
    private static PlayerRow RequirePlayer(RequestContext ctx)
    {
        var session = ctx.Session ?? throw new BackendError("authentication", "REQUIRED");
        if (session.Kind != SessionKind.Player) throw new BackendError("authentication", "NOT_PERMITTED");
        return ctx.Players.ById(session.PlayerId!) ?? throw new BackendError("authentication", "REQUIRED");
    }

    /// <summary>
    /// The common end of each player sign-in. It notes the player on the context as well as in the
    /// reply, because ctx.Session is not changed here.
    /// </summary>
    private static Reply SignedIn(RequestContext ctx, string playerId, string displayName, bool newPlayer)
    {
        var token = ctx.Sessions.Create(SessionKind.Player, playerId, null, ctx.Options.PlayerSessionLifetime);
        ctx.SignedInPlayer = playerId;
        var reply = new Reply();
        reply.Body["authToken"] = token;
        reply.Body["userId"] = playerId;
        reply.Body["displayName"] = displayName;
        reply.Body["newPlayer"] = newPlayer;
        return reply;
    }
}
