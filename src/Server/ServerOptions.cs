using System.Globalization;
using System.Net;

namespace Backend.Server;

/// <summary>Settings of the backend server: where it listens, where its data lives, and its limits at the edge.</summary>
public sealed record ServerOptions
{
    /// <summary>Environment variable holding the password of the certificate file (never taken on the command line).</summary>
    public const string CertificatePasswordVariable = "VANTRO_CERTIFICATE_PASSWORD";

    /// <summary>
    /// Environment variable holding a PostgreSQL connection string (Npgsql's keywords, e.g.
    /// "Host=db;Database=vantro;Username=vantro;Password=..."). It may hold a password, so it is never taken on the
    /// command line nor logged; Npgsql also reads PGPASSWORD and the password file when it holds none.
    /// </summary>
    public const string PostgresVariable = "VANTRO_POSTGRES";

    /// <summary>Address to listen on; loopback unless the command line names another. Port 0 takes a free port.</summary>
    public IPEndPoint Listen { get; init; } = new(IPAddress.Loopback, 8080);

    /// <summary>Folder of the database (backend.db) and of the uploaded pictures (uploads/).</summary>
    public required string DataDir { get; init; }

    /// <summary>
    /// A PostgreSQL connection string: the data is kept there instead of in backend.db, and several servers (nodes)
    /// may share it. Null keeps SQLite.
    /// </summary>
    public string? PostgresConnection { get; init; }

    /// <summary>A PKCS#12 certificate file; when set the server speaks TLS only (wss://, https://).</summary>
    public string? CertificatePath { get; init; }

    public string? CertificatePassword { get; init; }

    /// <summary>
    /// The address clients reach the HTTP endpoints at (upload and picture addresses are handed out under it),
    /// e.g. behind a proxy; null uses the listening address.
    /// </summary>
    public Uri? PublicAddress { get; init; }

    /// <summary>
    /// Web origins whose pages may open a socket (exact "scheme://host[:port]"). A request without an Origin
    /// header (the desktop app's) is always let in; one with an origin not listed is refused.
    /// </summary>
    public IReadOnlyList<string> AllowedOrigins { get; init; } = [];

    /// <summary>Longest request message, in bytes of UTF-8; a longer one closes its connection.</summary>
    public int MaxMessageBytes { get; init; } = BackendService.MaxRequestChars;

    /// <summary>Requests one connection may make per second on average (its burst is <see cref="RequestBurst"/>).</summary>
    public int RequestsPerSecond { get; init; } = 50;

    public int RequestBurst { get; init; } = 100;

    /// <summary>New sockets one remote address may open per minute.</summary>
    public int ConnectionsPerMinute { get; init; } = 60;

    /// <summary>
    /// Requests one socket may have unanswered at once; past it the socket is read no further until one is answered.
    /// </summary>
    public int MaxRequestsInFlight { get; init; } = 16;

    /// <summary>Replies and push messages waiting for a slow client; one more closes its connection.</summary>
    public int MaxQueuedMessages { get; init; } = 1000;

    /// <summary>
    /// Bytes of replies and push messages waiting for a slow client; one more message past them closes its
    /// connection (a single message larger than this still goes out to a client that reads).
    /// </summary>
    public long MaxQueuedBytes { get; init; } = 1024 * 1024;

    /// <summary>How often the server pings each socket; a peer that does not answer within
    /// <see cref="PingTimeout"/> is closed (a client that is gone, or stalled without reading).</summary>
    public TimeSpan PingInterval { get; init; } = TimeSpan.FromSeconds(20);

    public TimeSpan PingTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>How long the rest of a request message may take to arrive once its first part has.</summary>
    public TimeSpan MessageTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Sockets open at once on this server; past them a new socket is accepted only to be closed at once with
    /// "try again later" (1013), which the client package answers by reconnecting later.
    /// </summary>
    public int MaxSockets { get; init; } = DefaultMaxSockets;

    public const int DefaultMaxSockets = 20_000;

    /// <summary>
    /// Proxies (addresses or networks, e.g. "10.0.0.0/8") whose X-Forwarded-For header is believed: behind them a
    /// client's source is the address they forwarded for it. From anyone else the header is ignored.
    /// </summary>
    public IReadOnlyList<IPNetwork> TrustedProxies { get; init; } = [];

    /// <summary>How long shutdown waits for requests in flight.</summary>
    public TimeSpan ShutdownTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Options of the backend service on the server's database.</summary>
    public Func<BackendOptions, BackendOptions>? Backend { get; init; }

    /// <summary>Receives diagnostic lines (never secrets).</summary>
    public Action<string>? Log { get; init; }

    public string DatabasePath => Path.Combine(DataDir, "backend.db");

    public string UploadsDir => Path.Combine(DataDir, "uploads");

    /// <summary>Reads the command line: --listen HOST:PORT, --data-dir DIR, --certificate FILE, --public-address URL,
    /// --allow-origin ORIGIN, --trusted-proxy ADDRESS[/BITS], --max-sockets N.</summary>
    public static ServerOptions Parse(IReadOnlyList<string> args)
    {
        IPEndPoint? listen = null;
        string? dataDir = null;
        string? certificate = null;
        Uri? publicAddress = null;
        var origins = new List<string>();
        var proxies = new List<IPNetwork>();
        int? maxSockets = null;
        for (var i = 0; i < args.Count; i++)
        {
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--listen":
                    listen = ParseEndPoint(Next());
                    break;
                case "--data-dir":
                    dataDir = Next();
                    break;
                case "--certificate":
                    certificate = Next();
                    break;
                case "--public-address":
                    var text = Next();
                    publicAddress = Uri.TryCreate(text.EndsWith('/') ? text : text + "/", UriKind.Absolute, out var uri) &&
                                    uri.Scheme is "http" or "https"
                        ? uri
                        : throw new ArgumentException($"'{text}' is not an http(s) address");
                    break;
                case "--allow-origin":
                    origins.Add(Next().TrimEnd('/'));
                    break;
                case "--trusted-proxy":
                    proxies.Add(ParseNetwork(Next()));
                    break;
                case "--max-sockets":
                    var count = Next();
                    maxSockets = int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                        ? n
                        : throw new ArgumentException($"'{count}' is not a positive number of sockets");
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{args[i]}'.");
            }
        }
        return new ServerOptions
        {
            Listen = listen ?? new IPEndPoint(IPAddress.Loopback, 8080),
            DataDir = dataDir ?? throw new ArgumentException("--data-dir DIR is required"),
            CertificatePath = certificate,
            PublicAddress = publicAddress,
            CertificatePassword = certificate is null ? null : Environment.GetEnvironmentVariable(CertificatePasswordVariable),
            PostgresConnection = Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } postgres ? postgres : null,
            AllowedOrigins = origins,
            TrustedProxies = proxies,
            MaxSockets = maxSockets ?? DefaultMaxSockets,
            Log = Console.Error.WriteLine,
        };
    }

    /// <summary>"ADDRESS" (one host) or "ADDRESS/BITS" (a network).</summary>
    public static IPNetwork ParseNetwork(string text)
    {
        if (IPNetwork.TryParse(text, out var network)) return network;
        if (IPAddress.TryParse(text, out var address)) return new IPNetwork(address, address.GetAddressBytes().Length * 8);
        throw new ArgumentException($"'{text}' is not an IP address or network (ADDRESS/BITS)");
    }

    /// <summary>"HOST:PORT" with an IP address or "localhost" (loopback) as the host; "[::1]:PORT" for IPv6.</summary>
    public static IPEndPoint ParseEndPoint(string text)
    {
        var colon = text.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) ||
            port > IPEndPoint.MaxPort)
            throw new ArgumentException($"'{text}' is not HOST:PORT");
        var host = text[..colon].Trim('[', ']');
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return new IPEndPoint(IPAddress.Loopback, port);
        if (!IPAddress.TryParse(host, out var address)) throw new ArgumentException($"'{host}' is not an IP address or localhost");
        return new IPEndPoint(address, port);
    }
}
