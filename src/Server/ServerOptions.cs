using System.CommandLine;
using System.Globalization;
using System.Net;
using Cli;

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

    /// <summary>
    /// The district's school networks, where one address stands for a class of
    /// <see cref="LearnersPerSchoolAddress"/> (see <see cref="BackendOptions.SchoolNetworks"/>).
    /// </summary>
    public IReadOnlyList<IPNetwork> SchoolNetworks { get; init; } = [];

    public int LearnersPerSchoolAddress { get; init; } = DefaultLearnersPerSchoolAddress;

    public const int DefaultLearnersPerSchoolAddress = 40;

    /// <summary>Takes the demonstration vouchers (see <see cref="BackendOptions.DemonstrationVouchers"/>); off by default.</summary>
    public bool DemonstrationVouchers { get; init; }

    /// <summary>How long shutdown waits for requests in flight.</summary>
    public TimeSpan ShutdownTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Options of the backend service on the server's database.</summary>
    public Func<BackendOptions, BackendOptions>? Backend { get; init; }

    /// <summary>Receives diagnostic lines (never secrets).</summary>
    public Action<string>? Log { get; init; }

    public string DatabasePath => Path.Combine(DataDir, "backend.db");

    public string UploadsDir => Path.Combine(DataDir, "uploads");

    /// <summary>
    /// Adds the server's options to its command line (--data-dir DIR, --listen HOST:PORT, --certificate FILE,
    /// --public-address URL, --allow-origin ORIGIN..., --trusted-proxy ADDRESS[/BITS]..., --max-sockets N, --school-network ADDRESS[/BITS]...,
    /// --learners-per-school-address N, --demonstration-vouchers); the
    /// function returned reads them from a parse of it. The secrets come from the environment only.
    /// </summary>
    public static Func<ParseResult, ServerOptions> AddTo(Command command)
    {
        var dataDir = Declare.Text("--data-dir", "DIR", "folder of the database and the uploaded pictures");
        dataDir.Required = true;
        var listen = Declare.Value("--listen", "HOST:PORT", "address to listen on (loopback:8080 by default)", ParseEndPoint);
        var certificate = Declare.Text("--certificate", "FILE.pfx", $"speaks TLS only, with this certificate (its password in {CertificatePasswordVariable})");
        var publicAddress = Declare.Value("--public-address", "URL", "the address clients reach the HTTP endpoints at", ParsePublicAddress);
        var origins = Declare.Many("--allow-origin", "ORIGIN", "lets web pages of that origin open a socket", text => text.TrimEnd('/'));
        var proxies = Declare.Many("--trusted-proxy", "ADDRESS[/BITS]", "a proxy (or network of them) whose X-Forwarded-For is believed", ParseNetwork);
        var maxSockets = Declare.Value<int?>("--max-sockets", "N", $"sockets open at once ({DefaultMaxSockets} by default)", text => Values.Positive(text));
        var schools = Declare.Many("--school-network", "ADDRESS[/BITS]", "a school's address (or network): its per-address limits are for a class", ParseNetwork);
        var learners = Declare.Value<int?>("--learners-per-school-address", "N",
            $"learners one school address counts for ({DefaultLearnersPerSchoolAddress} by default)", text => Values.Positive(text));
        var demonstration = Declare.Flag("--demonstration-vouchers", "takes the seeded demonstration vouchers (for trying the brands out)");
        foreach (var option in new Option[]
                 { dataDir, listen, certificate, publicAddress, origins, proxies, maxSockets, schools, learners, demonstration })
            command.Add(option);
        return result =>
        {
            var certificatePath = result.GetValue(certificate);
            return new ServerOptions
            {
                Listen = result.GetValue(listen) ?? new IPEndPoint(IPAddress.Loopback, 8080),
                DataDir = result.GetRequiredValue(dataDir)!,
                CertificatePath = certificatePath,
                PublicAddress = result.GetValue(publicAddress),
                CertificatePassword = certificatePath is null ? null : Environment.GetEnvironmentVariable(CertificatePasswordVariable),
                PostgresConnection = Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } postgres ? postgres : null,
                AllowedOrigins = result.GetValue(origins) ?? [],
                TrustedProxies = result.GetValue(proxies) ?? [],
                MaxSockets = result.GetValue(maxSockets) ?? DefaultMaxSockets,
                SchoolNetworks = result.GetValue(schools) ?? [],
                LearnersPerSchoolAddress = result.GetValue(learners) ?? DefaultLearnersPerSchoolAddress,
                DemonstrationVouchers = result.GetValue(demonstration),
                Log = Console.Error.WriteLine,
            };
        };
    }

    /// <summary>The server's options of a command line; a wrong one throws <see cref="ArgumentException"/>.</summary>
    public static ServerOptions Parse(IReadOnlyList<string> args)
    {
        var command = new RootCommand();
        var read = AddTo(command);
        return read(CommandLines.Check(command, args));
    }

    private static Uri ParsePublicAddress(string text) =>
        Uri.TryCreate(text.EndsWith('/') ? text : text + "/", UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"
            ? uri
            : throw new ArgumentException($"'{text}' is not an http(s) address");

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
