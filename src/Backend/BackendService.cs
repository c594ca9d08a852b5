using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Backend.Accounts;
using Backend.Content;
using Backend.Events;
using Backend.Storage;
using Backend.Wire;

namespace Backend;

/// <summary>
/// The game-backend stand-in. Speaks JSON text messages: each request gets exactly one well-formed reply;
/// push messages go to the connections of the player they are for. Thread-safe: a connection's requests run one
/// at a time, in the order it sent them, and are acknowledged once committed (see <see cref="CommitQueue"/>);
/// different connections' requests run side by side where the database allows (PostgreSQL), and their password
/// hashing runs outside the database's transactions. A node that has more waiting than it can take answers at once
/// that it is busy (error {"server":"BUSY"} with "retryAfterMs"), and one whose database is out of reach that it is
/// unavailable ({"server":"UNAVAILABLE"}): either reply means nothing of the request was written.
/// </summary>
public sealed class BackendService : IDisposable
{
    // Requests run on the commit queue's lanes, each lane with a connection of its own and the players and
    // sessions read through it; the connection list is read there (push messages) and changed from the
    // connections' threads.
    private readonly CommitQueue _queue;
    private readonly Media.ProfileUploads _uploads = new();
    private readonly object _connectionsLock = new();
    private readonly Database _db;
    private readonly Dictionary<Database, (Players Players, Sessions Sessions)> _lanes = [];
    private readonly BackendOptions _options;
    private readonly TenantSeed _seed;
    private readonly AccountRequests _accounts;
    private readonly EventDispatcher _events;
    private readonly ShopRequests _shop = new();
    private readonly List<BackendConnection> _connections = [];
    private readonly IDisposable? _otherNodes;
    private bool _disposed;

    public BackendService(BackendOptions options)
    {
        _options = options;
        // The shipped seed is read and hashed while the database is checked and migrated; neither needs the other.
        var shipped = ShippedSeed.ReadAsync(options);
        _db = Database.Open(options);
        try
        {
#pragma warning disable RS0030 // a constructor cannot await: it waits here for the seed it read beside the migration
            _seed = TenantSeed.Load(_db, options, shipped.GetAwaiter().GetResult());
#pragma warning restore RS0030
            // The content export's text (read from the database and wrapped once) is made with the open, before
            // any request, so the first content load of a large tenant does not wait for it (the app opens its
            // backend on a worker while the window opens); a seed that cannot be read fails that load as before.
            try
            {
                _ = _seed.ExportScriptData;
            }
            catch (InvalidDataException)
            {
            }
            SocialTokens = new SocialTokens(SocialSecret(), options.TenantCode, options.Clock);
            // What start-up wrote (the seed, the secret) is on disk before any request is taken.
            _db.Flush();
            _accounts = new AccountRequests(SocialTokens);
            // An engine with one writer works on the first connection; another gets lanes of their own, so the
            // first stays the seed's (its text is read on first use, from whichever lane asks).
            for (var i = 0; i < Math.Max(1, options.DatabaseConnections); i++)
            {
                if (_db.Connect() is not { } lane)
                {
                    AddLane(_db);
                    break;
                }
                AddLane(lane);
            }
            _queue = new CommitQueue(_lanes.Keys.ToList(), options.MaxWaitingRequests, options.MaxRequestWait,
                e => _options.Log?.Invoke($"backend: a commit failed: {e.GetType().Name}: {e.Message}"));
            _events = new EventDispatcher(
            [
                new ProfileEvents(), new TenantEvents(), new ContentEvents(), new ProgressEvents(), new DataEvents(),
                new AccountEvents(), new BadgeEvents(), new VoucherEvents(), new SocialLinkEvents(),
                new SocialEvents(), new TeamEvents(), new ChallengeEvents(), new NewsfeedEvents(),
            ]);
            // Other nodes' push messages for players connected here.
            _otherNodes = _db.Subscribe(Deliver);
        }
        catch
        {
            _queue?.Dispose();
            foreach (var lane in _lanes.Keys.Where(l => l != _db)) lane.Dispose();
            _db.Dispose();
            throw;
        }
    }

    private void AddLane(Database db)
    {
        var sessions = new Sessions(db, _options.Clock);
        _lanes[db] = (new Players(db, _seed, _options, sessions), sessions);
    }

    /// <summary>
    /// Whether the node takes requests: false while its database is out of reach (it is tried again on each
    /// call, so a database that is back is seen at once).
    /// </summary>
    public bool Ready
    {
        get
        {
            if (!_queue.Unavailable) return true;
            var outcome = WorkOutcome.Failed;
            _queue.Run(new QueuedWork(_ => true, o => outcome = o));
            return outcome != WorkOutcome.Unavailable;
        }
    }

    /// <summary>Issues and verifies the access tokens of the local social sign-in stand-in.</summary>
    public SocialTokens SocialTokens { get; }

    /// <summary>Largest profile picture upload taken, in bytes (a setting of the service).</summary>
    public int MaxPictureBytes => _options.MaxPictureBytes;

    /// <summary>The custom event keys this service answers.</summary>
    public IReadOnlyCollection<string> EventKeys => _events.Keys;

    /// <summary>
    /// Opens a connection whose push messages are handed to <paramref name="push"/>, on the service's commit
    /// thread once the request that sent them has committed: it hands them on and never calls into the service.
    /// <paramref name="source"/> names where its requests come from, something its client cannot change at
    /// will (a server passes the remote address); the limits on guessing and sign-ins count per source.
    /// </summary>
    public BackendConnection OpenConnection(Action<string> push, string source = LocalSource)
    {
        var connection = new BackendConnection(this, push, source, _options.LearnersBehind(source));
        lock (_connectionsLock) _connections.Add(connection);
        return connection;
    }

    internal void Close(BackendConnection connection)
    {
        lock (_connectionsLock) _connections.Remove(connection);
    }

    /// <summary>Sends a push message to every open connection signed in as the player, here and on the other nodes.</summary>
    internal void Push(string playerId, JsonObject message) => Push(_db, playerId, message);

    /// <summary>
    /// Sends a push message to every open connection signed in as the player (once its request has committed on
    /// <paramref name="db"/>, through which the other nodes are told).
    /// </summary>
    private void Push(Database db, string playerId, JsonObject message)
    {
        var text = JsonText.Of(message);
        Deliver(playerId, text);
        db.Publish(playerId, text);
    }

    /// <summary>Hands a push message to this node's connections signed in as the player (any thread).</summary>
    private void Deliver(string playerId, string text)
    {
        BackendConnection[] targets;
        lock (_connectionsLock) targets = _connections.Where(c => c.PlayerId == playerId).ToArray();
        foreach (var c in targets) c.Deliver(text);
    }

    private static readonly JsonDocumentOptions RequestParsing = new() { AllowDuplicateProperties = false };

    /// <summary>Longest request message accepted, in characters; a longer one is refused unread.</summary>
    public const int MaxRequestChars = 256 * 1024;

    /// <summary>The source of requests made without a connection, and of connections opened without one.</summary>
    public const string LocalSource = "local";

    /// <summary>Answers one request message without a connection (no push messages).</summary>
#pragma warning disable RS0030 // the synchronous form, for a caller with a thread of its own to hold (tests, tools)
    public string Handle(string requestJson) => HandleAsync(requestJson, null, Stopwatch.GetTimestamp()).GetAwaiter().GetResult();
#pragma warning restore RS0030

    /// <summary>
    /// Answers one request: it is queued before this returns (so requests keep the order of the calls), and the
    /// caller's thread is free while it waits for its commit, which a server with many sockets needs. Its wait
    /// counts from <paramref name="arrived"/> (a <see cref="Stopwatch"/> timestamp: when its connection took it).
    /// </summary>
    internal async Task<string> HandleAsync(string requestJson, BackendConnection? connection, long arrived)
    {
        if (requestJson.Length > MaxRequestChars) return Reply.Error("request", "TOO_LARGE").Serialise(null);
        JsonObject? request;
        try
        {
            // A member named twice is malformed (rather than a failure when the member is first read).
            request = JsonNode.Parse(requestJson, null, RequestParsing) as JsonObject;
        }
        catch (JsonException)
        {
            request = null;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A lone surrogate: in the text itself, or escaped in a member name (read to find names given twice).
            // The reply still names the request, so its sender is answered rather than left to time out.
            return Reply.Error("request", "INVALID").Serialise(WellFormed.RequestIdOf(requestJson));
        }
        if (request is null) return Reply.Error("request", "MALFORMED").Serialise(null);
        var requestId = WellFormed.RequestId(request);
        if (WellFormed.FirstBadMember(request) is { } bad) return Reply.Error(bad, "INVALID").Serialise(requestId);

        var ownRows = Text(request["requestType"]) == "LogEventRequest" &&
                      Text(request["eventKey"]) is { } key && ProgressEvents.OwnRowUpdates.Contains(key);
        // Password hashing is slow; it runs between tries, outside the queue, so other requests are not held up.
        var passwords = new PasswordWork(PasswordHasher.Argon2idScheme(_options.PasswordMemoryKiB, _options.PasswordPasses));
        while (true)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            Reply? reply = null;
            RequestContext? context = null;
            await _queue.RunAsync(new QueuedWork(
                db =>
                {
                    (reply, context, var keep) = Run(db, request, connection, passwords);
                    return keep;
                },
                outcome =>
                {
                    if (outcome != WorkOutcome.Committed)
                    {
                        if (context is not null) context.Sessions.ClearCache();
                        if (outcome is WorkOutcome.Busy or WorkOutcome.Unavailable)
                            connection?.Refused(outcome == WorkOutcome.Busy ? BusyRetryMs : UnavailableRetryMs);
                        reply = outcome switch
                        {
                            WorkOutcome.Busy => Refusal("BUSY", BusyRetryMs),
                            WorkOutcome.Unavailable => Refusal("UNAVAILABLE", UnavailableRetryMs),
                            // Tried again once its password hashing is done.
                            _ => reply is null ? null : Reply.Error("error", "INTERNAL"),
                        };
                        return;
                    }
                    if (reply is null || context is null) return;
                    foreach (var (playerId, message) in context.Pushes) Push(context.Db, playerId, message);
                    if (connection is not null)
                    {
                        if (!reply.HasErrors && context.CheckedBrand is { } brand) connection.CheckedBrands.Add(brand);
                        // The connection speaks for the player of its latest request: one who just signed in, else
                        // the player of a live session; after a log-off, a device session or a request without a
                        // session it speaks for nobody and gets nobody's push messages.
                        var signedIn = reply.HasErrors ? null : context.SignedInPlayer;
                        connection.PlayerId = signedIn ??
                                              (context.Session is { Kind: SessionKind.Player } session && !context.SessionEnded
                                                  ? session.PlayerId
                                                  : null);
                    }
                }, refusable: true, arrived, ownRows)).ConfigureAwait(false);
            if (reply is not null) return reply.Serialise(requestId);
            passwords.ComputePending();
            // Tried again at once: its wait starts afresh.
            arrived = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>How long a client is asked to wait before it tries a refused request again, in milliseconds.</summary>
    private const int BusyRetryMs = 200, UnavailableRetryMs = 1000;

    /// <summary>The busy refusal of a request message, unread but for its "requestId".</summary>
    internal static string RefusedAsBusy(string requestJson) =>
        Refusal("BUSY", BusyRetryMs).Serialise(WellFormed.RequestIdOf(requestJson));

    /// <summary>The reply to a request that was not run, or rolled back whole: it may be sent again as it is.</summary>
    private static Reply Refusal(string why, int retryMs)
    {
        var reply = Reply.Error("server", why);
        reply.Body["retryAfterMs"] = retryMs;
        return reply;
    }

    /// <summary>
    /// One try of a request, on a lane of the commit queue: its reply (null when it waits for password hashing),
    /// its context, and whether its writes are kept (refusals thrown as errors roll them back). A conflict with a
    /// concurrent transaction, or the database out of reach, goes to the queue, which tries the request again or
    /// refuses it whole.
    /// </summary>
    private (Reply? Reply, RequestContext? Context, bool Keep) Run(Database db, JsonObject request,
        BackendConnection? connection, PasswordWork passwords)
    {
        var sessions = _lanes[db].Sessions;
        RequestContext? context = null;
        try
        {
            var token = Text(request["authToken"]);
            context = Context(db, sessions.Find(token), connection, passwords);
            return (Route(context, request), context, true);
        }
        catch (PasswordWorkPending)
        {
            sessions.ClearCache();
            return (null, context, false);
        }
        catch (BackendError e)
        {
            sessions.ClearCache();
            return (Reply.Error(e.Errors), context, false);
        }
        catch (Exception e) when (e is not OutOfMemoryException && !db.IsConflict(e) && !db.IsUnavailable(e))
        {
            sessions.ClearCache();
            _options.Log?.Invoke($"backend: request {Describe(request)} failed: {e.GetType().Name}: {e.Message}");
            return (Reply.Error("error", "INTERNAL"), context, false);
        }
    }

    private static readonly HashSet<string> NoBrands = [];

    /// <summary>What a handler sees of a request (or of an upload) on a lane of the commit queue.</summary>
    private RequestContext Context(Database db, Session? session, BackendConnection? connection, PasswordWork passwords) => new()
    {
        Db = db, Seed = _seed, Players = _lanes[db].Players, Sessions = _lanes[db].Sessions, Options = _options,
        Now = _options.Clock.GetUtcNow(), Session = session, Passwords = passwords,
        Source = connection?.Source ?? LocalSource,
        SourceLearners = connection?.SourceLearners ?? 1,
        CheckedBrands = connection?.CheckedBrands ?? NoBrands,
    };

    private static string Describe(JsonObject request)
    {
        var type = Text(request["requestType"]) ?? "?";
        if (type == "LogEventRequest" && Text(request["eventKey"]) is { } key) type += " " + key;
        return type;
    }

    /// <summary>The text of a member, or null when it is missing or not a text (never throws).</summary>
    private static string? Text(JsonNode? member) =>
        member is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    private Reply Route(RequestContext context, JsonObject request)
    {
        var type = Attr.OptText(request, "requestType") ?? throw new BackendError("requestType", "REQUIRED");
        switch (type)
        {
            case "LogEventRequest":
                var key = Attr.Text(request, "eventKey");
                return _events.Dispatch(context, key, Attr.OptObject(request, "attributes") ?? new JsonObject());
            case "LogChallengeEventRequest":
                return _events.DispatchChallenge(context, Attr.Text(request, "challengeInstanceId"), Attr.Text(request, "eventKey"),
                    Attr.OptObject(request, "attributes") ?? new JsonObject());
            case "RegistrationRequest": return _accounts.Register(context, request);
            case "AuthenticationRequest": return _accounts.Authenticate(context, request);
            case "DeviceAuthenticationRequest": return _accounts.DeviceAuthenticate(context, request);
            case "SocialConnectRequest": return _accounts.SocialConnect(context, request);
            case "AccountDetailsRequest": return _accounts.AccountDetails(context, request);
            case "ChangeUserDetailsRequest": return _accounts.ChangeUserDetails(context, request);
            case "EndSessionRequest": return _accounts.EndSession(context, request);
            case "ListVirtualGoodsRequest": return _shop.ListVirtualGoods(context, request);
            case "BuyVirtualGoodsRequest": return _shop.BuyVirtualGoods(context, request);
            case "ListAchievementsRequest": return _shop.ListAchievements(context, request);
            case "GetUploadUrlRequest": return _uploads.AddressFor(context, request);
            default:
                // Standard requests whose features are not served by this service yet.
                if (context.Session is null) throw new BackendError("authentication", "REQUIRED");
                throw new BackendError("requestType", "UNSUPPORTED");
        }
    }

    private byte[] SocialSecret()
    {
        if (_options.SocialTokenSecret is { } configured) return Convert.FromBase64String(configured);
        const string stored = "SELECT value FROM settings WHERE key = 'social_token_secret'";
        // Made on the database's first open only (32 random bytes from SecureRandom, stored in base64).
        // Nodes starting together on one database keep the first secret stored.
        if (_db.Scalar(stored) is string kept) return Convert.FromBase64String(kept);
        _db.Execute("INSERT INTO settings (key, value) VALUES ('social_token_secret', $v) ON CONFLICT (key) DO NOTHING",
            ("$v", Convert.ToBase64String(SecureRandom.Bytes(32))));
        return Convert.FromBase64String((string)_db.Scalar(stored)!);
    }

    /// <summary>
    /// Serves profile-picture uploads: addresses handed out start with <paramref name="uploadAddress"/> (the picture
    /// server's upload address), stored pictures go into <paramref name="folder"/> and are served under
    /// <paramref name="pictureAddress"/>. Runs in turn with the requests.
    /// </summary>
    public void UseUploads(string uploadAddress, string pictureAddress, string folder) =>
        _queue.Run(new QueuedWork(_ =>
        {
            _uploads.Addresses = (uploadAddress, pictureAddress, folder);
            return true;
        }, _ => { }));

    /// <summary>
    /// Takes an upload for an address this service (or another node on its database) handed out, presented with
    /// the token of the session the address was made for: null when it was stored and set on the player's record,
    /// else why not. The picture is checked and encoded afresh first, outside the requests' turn.
    /// </summary>
    public string? AcceptProfileImage(string ticket, string? sessionToken, byte[] file)
    {
        var (png, refused) = Media.PictureCheck.Clean(file, _options);
        if (png is null) return refused;
        string? replaced = null;
        var committed = false;
        _queue.Run(new QueuedWork(db =>
        {
            try
            {
                refused = _uploads.Accept(Context(db, null, null, new PasswordWork("")), ticket, sessionToken, png, out replaced);
            }
            catch (Exception e) when (e is System.Data.Common.DbException && !db.IsConflict(e) && !db.IsUnavailable(e))
            {
                refused = "not stored: " + e.Message;
            }
            return refused is null;
        }, outcome => committed = outcome == WorkOutcome.Committed));
        if (refused is not null) return refused;
        if (!committed) return "not stored";
        // A picture kept as a file by an earlier version goes with the record's move to the new one.
        if (replaced is { Length: > 0 } && _uploads.Addresses is { } addresses &&
            Media.PictureFiles.Find(addresses.Folder, replaced, int.MaxValue) is { } old)
        {
            try { File.Delete(old); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>
    /// A picture by its name, for serving: one stored in the database (the bytes of a PNG), else a file an
    /// earlier version kept in the uploads folder; null when there is none. Throws
    /// <see cref="TimeoutException"/> when the database cannot be read just now (busy, or out of reach).
    /// </summary>
    public byte[]? Picture(string name)
    {
        if (!Media.PictureFiles.Acceptable(name)) return null;
        byte[]? stored = null;
        var outcome = WorkOutcome.Failed;
        _queue.Run(new QueuedWork(db =>
        {
            try
            {
                stored = Media.ProfileUploads.Picture(db, name);
                return true;
            }
            catch (Exception e) when (e is System.Data.Common.DbException && !db.IsConflict(e) && !db.IsUnavailable(e))
            {
                _options.Log?.Invoke($"backend: the picture {name} could not be read: {e.Message}");
                return false;
            }
        }, o => outcome = o, refusable: true));
        if (outcome != WorkOutcome.Committed) throw new TimeoutException("The pictures cannot be read just now: " + outcome);
        if (stored is not null || _uploads.Addresses is not { } addresses) return stored;
        var file = Media.PictureFiles.Find(addresses.Folder, name, _options.MaxPictureBytes);
        try
        {
            return file is null ? null : File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Test and tool access to the open database, in turn with the requests (and committed with them).</summary>
    internal T WithDatabase<T>(Func<Database, T> read)
    {
        T result = default!;
        Exception? failure = null;
        _queue.Run(new QueuedWork(db =>
        {
            try
            {
                result = read(db);
                return true;
            }
            catch (Exception e) when (!db.IsConflict(e) && !db.IsUnavailable(e))
            {
                failure = e;
                return false;
            }
        }, outcome =>
        {
            if (outcome != WorkOutcome.Committed) failure ??= new InvalidOperationException("Not committed: " + outcome);
        }));
        if (failure is not null) throw failure;
        return result;
    }

    public void Dispose()
    {
        lock (_connectionsLock)
        {
            if (_disposed) return;
            _disposed = true;
            _connections.Clear();
        }
        _otherNodes?.Dispose();
        _queue.Dispose();
        foreach (var lane in _lanes.Keys.Where(l => l != _db)) lane.Dispose();
        _db.Dispose();
    }
}

/// <summary>One client's connection: its requests, and the push messages for the player it speaks for.</summary>
public sealed class BackendConnection
{
    private readonly BackendService _service;
    private readonly Action<string> _push;

    internal BackendConnection(BackendService service, Action<string> push, string source, int sourceLearners)
    {
        _service = service;
        _push = push;
        Source = source;
        SourceLearners = sourceLearners;
    }

    internal string Source { get; }

    internal int SourceLearners { get; }

    internal string? PlayerId { get; set; }

    /// <summary>Brands of the vouchers checked on this connection (changed on the service's commit thread).</summary>
    internal HashSet<string> CheckedBrands { get; } = new(StringComparer.Ordinal);

    /// <summary>Answers one request message with its reply message.</summary>
#pragma warning disable RS0030 // the synchronous form: the in-process transport's worker answers one message at a time, in order
    public string Handle(string requestJson) => HandleAsync(requestJson).GetAwaiter().GetResult();
#pragma warning restore RS0030

    /// <summary>
    /// The same without holding the caller's thread while the request waits for its commit. Requests sent before
    /// the last one's reply run after it, in the order of the calls; the time one waits behind them counts towards
    /// its wait (<see cref="BackendOptions.MaxRequestWait"/>).
    /// </summary>
    public Task<string> HandleAsync(string requestJson)
    {
        var arrived = Stopwatch.GetTimestamp();
        lock (_order)
        {
            var task = After(_last, requestJson, arrived, ++_taken);
            _last = task;
            return task;
        }
    }

    private readonly object _order = new();
    private Task _last = Task.CompletedTask;
    private long _taken;
    private long _refusedThrough;
    private long _refusedUntil;

    /// <summary>
    /// One of the connection's requests was refused unrun, its client asked to wait <paramref name="retryMs"/>: so
    /// are those it took before that refusal and has not run yet, and those that come within less than the
    /// shortest wait the client makes (the ones it sent before the refusal reached it), so that none of them runs
    /// ahead of the refused one, which the client sends again with them, in order.
    /// </summary>
    internal void Refused(int retryMs)
    {
        lock (_order)
        {
            _refusedThrough = _taken;
            _refusedUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency * retryMs * 4 / 10_000;
        }
    }

    private async Task<string> After(Task previous, string requestJson, long arrived, long number)
    {
        await previous.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        bool refused;
        lock (_order) refused = number <= _refusedThrough || Stopwatch.GetTimestamp() < _refusedUntil;
        if (refused) return BackendService.RefusedAsBusy(requestJson);
        return await _service.HandleAsync(requestJson, this, arrived).ConfigureAwait(false);
    }

    internal void Deliver(string message) => _push(message);

    public void Close() => _service.Close(this);
}
