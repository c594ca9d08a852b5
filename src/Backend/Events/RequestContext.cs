using Backend.Accounts;
using Backend.Content;
using Backend.Storage;

namespace Backend.Events;

/// <summary>What a handler sees of one request: storage, the seed and the caller's session.</summary>
internal sealed class RequestContext
{
    public required Database Db { get; init; }
    public required TenantSeed Seed { get; init; }
    public required Players Players { get; init; }
    public required Sessions Sessions { get; init; }
    public required BackendOptions Options { get; init; }
    public required DateTimeOffset Now { get; init; }
    public Session? Session { get; init; }

    /// <summary>Where the request comes from (see <see cref="BackendService.OpenConnection"/>).</summary>
    public required string Source { get; init; }

    /// <summary>Learners behind <see cref="Source"/> (see <see cref="BackendOptions.SchoolNetworks"/>).</summary>
    public int SourceLearners { get; init; } = 1;

    /// <summary>A per-source limit as it stands for this request's source.</summary>
    public int PerSource(int limit) => limit * SourceLearners;

    /// <summary>The request's password hashing, done outside the service's lock.</summary>
    public required PasswordWork Passwords { get; init; }

    /// <summary>Brands of the vouchers checked on the request's connection (see <see cref="CheckedBrand"/>).</summary>
    public IReadOnlySet<string> CheckedBrands { get; init; } = new HashSet<string>();

    /// <summary>Set by a voucher check that passed: the connection remembers the voucher's brand.</summary>
    public string? CheckedBrand { get; set; }

    /// <summary>Set by a sign-in handler: the player the connection now speaks for.</summary>
    public string? SignedInPlayer { get; set; }

    /// <summary>Set when the request ended its own session (log-off).</summary>
    public bool SessionEnded { get; set; }

    /// <summary>Push messages of the request, sent once it has committed.</summary>
    public List<(string PlayerId, System.Text.Json.Nodes.JsonObject Message)> Pushes { get; } = [];

    /// <summary>Sends a push message to the player's signed-in connections once the request has committed.</summary>
    public void Push(string playerId, System.Text.Json.Nodes.JsonObject message) => Pushes.Add((playerId, message));

    public long NowMs => Now.ToUnixTimeMilliseconds();
    public string Tenant => Options.TenantCode;

    /// <summary>The goods of the tenant of the service's setting.</summary>
    public Shop.GoodsCatalogue Catalogue => Shop.GoodsCatalogue.For(Tenant);

    /// <summary>The acting player: always the session's, never an id from the request.</summary>
    public string PlayerId => Session?.PlayerId ?? throw new BackendError("authentication", "REQUIRED");
}
