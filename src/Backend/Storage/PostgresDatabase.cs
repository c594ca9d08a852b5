using System.Data.Common;
using System.Globalization;
using System.Text.RegularExpressions;
using Npgsql;

namespace Backend.Storage;

/// <summary>
/// The engine for deployments that outgrow one machine: several backend nodes, each with a connection of its own,
/// on one PostgreSQL database. The statements are the ones SQLite runs; the few places the two speak differently
/// are all here (<see cref="Translate"/>): parameter markers, column types, SQLite's implicit row number, and a
/// case-blind collation under SQLite's name for it. Requests run in serializable transactions, side by side on
/// several connections of each node (see <see cref="Connect"/>): PostgreSQL fails a transaction whose commit would
/// break what a concurrent one read, and the commit queue tries it again, so every rule a request checks before it
/// writes (a balance, a stake, an owner, a count within a limit, a code not yet taken) holds as if the requests had
/// run one at a time, without one lock over the database. Schema steps alone hold a database-wide lock. Push
/// messages reach the other nodes as rows of push_relay, with a NOTIFY to wake their listeners (see
/// <see cref="PushListener"/>).
/// </summary>
internal sealed partial class PostgresDatabase : Database
{
    /// <summary>The channel push messages travel between nodes on.</summary>
    private const string PushChannel = "vantro_push";

    // The key of the advisory lock every schema step holds.
    private const long WriterLock = 0x56616e74726f;

    private readonly NpgsqlConnection _connection;
    private readonly string _connectionString;
    private readonly Action<string>? _log;
    private readonly TimeProvider _clock;

    /// <summary>This node (all its connections), as the origin of the push messages it publishes: it delivered
    /// them itself.</summary>
    private readonly string _node;

    /// <summary>
    /// Connects and brings the schema up to date. A server that cannot be reached, or refuses the login, throws
    /// <see cref="DatabaseUnusableException"/>.
    /// </summary>
    public PostgresDatabase(string connectionString, string tenant, Action<string>? log, TimeProvider clock)
        : this(Connection(connectionString), tenant, log, clock)
    {
    }

    private PostgresDatabase(NpgsqlConnection connection, string tenant, Action<string>? log, TimeProvider clock) : base(connection)
    {
        _connection = connection;
        _connectionString = connection.ConnectionString;
        _log = log;
        _clock = clock;
        _node = Guid.NewGuid().ToString("N");
        try
        {
            Open();
            BeginExclusive();
            // What the engine itself keeps: the schema version (SQLite's user_version), SQLite's case-blind
            // comparison, and the push messages on their way to the other nodes.
            Run("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
            Run("INSERT INTO schema_version (version) SELECT 0 WHERE NOT EXISTS (SELECT 1 FROM schema_version)");
            Run("CREATE COLLATION IF NOT EXISTS nocase (provider = icu, locale = 'und-u-ks-level2', deterministic = false)");
            Run("""
                CREATE TABLE IF NOT EXISTS push_relay (
                    id        BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                    player_id TEXT NOT NULL,
                    message   TEXT NOT NULL,
                    created   BIGINT NOT NULL
                )
                """);
            // Every message is a row (a node reads what it missed while its listener was away) naming its node.
            Run("ALTER TABLE push_relay ADD COLUMN IF NOT EXISTS origin TEXT NOT NULL DEFAULT ''");
            Run("CREATE INDEX IF NOT EXISTS push_relay_created ON push_relay (created)");
            Commit();
            Migrations.Apply(this, tenant);
        }
        catch (NpgsqlException e)
        {
            var where = Describe(connection);
            _connection.Dispose();
            throw DatabaseUnusableException.Unreachable(where, e.Message);
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    /// <summary>A further connection of the node to a database the first has brought up to date.</summary>
    private PostgresDatabase(PostgresDatabase first) : this(first, new NpgsqlConnection(first._connectionString))
    {
    }

    private PostgresDatabase(PostgresDatabase first, NpgsqlConnection connection) : base(connection)
    {
        _connection = connection;
        _connectionString = first._connectionString;
        _log = first._log;
        _clock = first._clock;
        _node = first._node;
        try
        {
            Open();
        }
        catch (NpgsqlException e)
        {
            _connection.Dispose();
            throw DatabaseUnusableException.Unreachable(Describe(_connection), e.Message);
        }
    }

    public override Database Connect() => new PostgresDatabase(this);

    private void Open() => _connection.Open();

    private static NpgsqlConnection Connection(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString)
        {
            // Each connection is held for the life of the node; one the server dropped is opened afresh.
            Pooling = false,
        };
        // The same few hundred statements run over and over: the server keeps their plans.
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 256;
        return new NpgsqlConnection(builder.ConnectionString);
    }

    /// <summary>Where the database is, for messages (never the password).</summary>
    private static string Describe(NpgsqlConnection connection)
    {
        var settings = new NpgsqlConnectionStringBuilder(connection.ConnectionString);
        return $"{settings.Host}:{settings.Port}/{settings.Database}";
    }

    public override bool Shared => true;

    public override int MaxBatch => 1;

    public override int SchemaVersion
    {
        get => Convert.ToInt32(Scalar("SELECT version FROM schema_version"), CultureInfo.InvariantCulture);
        set => Execute("UPDATE schema_version SET version = $v", ("$v", value));
    }

    protected override DbTransaction BeginWriting(Isolation isolation)
    {
        // A connection the server dropped is opened again, so one restart of the server does not stop the node.
        if (_connection.State != System.Data.ConnectionState.Open)
        {
            _connection.Close();
            Open();
        }
        if (isolation == Isolation.Serializable) return _connection.BeginTransaction(System.Data.IsolationLevel.Serializable);
        if (isolation == Isolation.OwnRows) return _connection.BeginTransaction(System.Data.IsolationLevel.ReadCommitted);
        var transaction = _connection.BeginTransaction();
        using var cmd = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({WriterLock})", _connection, transaction);
        cmd.ExecuteNonQuery();
        return transaction;
    }

    public override bool IsConflict(Exception e) =>
        Find<PostgresException>(e) is { SqlState: PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected };

    public override bool IsUnavailable(Exception e)
    {
        if (Find<PostgresException>(e) is { } refused)
            // Connection failures (class 08), the server shutting down or starting, too many connections.
            return refused.SqlState.StartsWith("08", StringComparison.Ordinal) || refused.SqlState is
                PostgresErrorCodes.AdminShutdown or PostgresErrorCodes.CrashShutdown or PostgresErrorCodes.CannotConnectNow
                or PostgresErrorCodes.TooManyConnections;
        // No answer from the server at all: its socket is closed, refused or timed out.
        return Find<NpgsqlException>(e) is not null ||
               (e is InvalidOperationException && _connection.State != System.Data.ConnectionState.Open);
    }

    private static T? Find<T>(Exception? e) where T : Exception
    {
        for (; e is not null; e = e.InnerException)
            if (e is T found) return found;
        return null;
    }

    protected override string Translate(string sql)
    {
        // Quoted text is passed over, so a literal keeps its dollar signs.
        var text = Marker().Replace(sql, m => m.Groups[1].Success ? "@" + m.Groups[1].Value : m.Value);
        if (!Ddl().IsMatch(text)) return text;
        text = AutoIncrement().Replace(text, "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY");
        text = Integer().Replace(text, "BIGINT");
        text = Real().Replace(text, "DOUBLE PRECISION");
        text = Blob().Replace(text, "BYTEA");
        // SQLite numbers every row (rowid) and some queries keep insertion order by it.
        return CreateTable().Replace(text, "$0\n    rowid BIGINT GENERATED ALWAYS AS IDENTITY,");
    }

    protected override (string Name, object Value) Parameter(string name, object? value) =>
        (name.TrimStart('$'), value switch
        {
            null => DBNull.Value,
            bool b => b ? 1L : 0L,
            _ => value,
        });

    protected override object? ScalarValue(object value) => value switch
    {
        int i => (long)i,
        short s => (long)s,
        bool b => b ? 1L : 0L,
        decimal d when d == decimal.Truncate(d) => (long)d,
        decimal d => (double)d,
        _ => value,
    };

    public override void Publish(string playerId, string message)
    {
        try
        {
            var now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
            if (now - _lastPrune > RelayKept / 10)
            {
                Execute("DELETE FROM push_relay WHERE created < $old", ("$old", now - RelayKept));
                _lastPrune = now;
            }
            Execute("INSERT INTO push_relay (player_id, message, created, origin) VALUES ($p, $m, $c, $o)",
                ("$p", playerId), ("$m", message), ("$c", now), ("$o", _node));
            Execute("SELECT pg_notify($channel, '')", ("$channel", PushChannel));
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException)
        {
            // The players on this node have it already; the others miss this one message.
            _log?.Invoke($"backend: a push message did not reach the other nodes: {e.Message}");
        }
    }

    /// <summary>How long a push message waits in push_relay for the other nodes to read it, in milliseconds: a
    /// listener away for longer misses what is older.</summary>
    public const long RelayKept = 5 * 60 * 1000;

    private long _lastPrune;

    public override IDisposable Subscribe(Action<string, string> deliver) =>
        new PushListener(_connectionString, PushChannel, _node, deliver, _log, _clock);

    [GeneratedRegex(@"'(?:[^']|'')*'|\$([A-Za-z_][A-Za-z0-9_]*)")]
    private static partial Regex Marker();

    [GeneratedRegex(@"^\s*(CREATE|ALTER)\s+(TABLE|INDEX|UNIQUE\s+INDEX)\b", RegexOptions.IgnoreCase)]
    private static partial Regex Ddl();

    [GeneratedRegex(@"\bINTEGER\s+PRIMARY\s+KEY\s+AUTOINCREMENT\b", RegexOptions.IgnoreCase)]
    private static partial Regex AutoIncrement();

    [GeneratedRegex(@"\bINTEGER\b", RegexOptions.IgnoreCase)]
    private static partial Regex Integer();

    [GeneratedRegex(@"\bREAL\b", RegexOptions.IgnoreCase)]
    private static partial Regex Real();

    [GeneratedRegex(@"\bBLOB\b", RegexOptions.IgnoreCase)]
    private static partial Regex Blob();

    [GeneratedRegex(@"^\s*CREATE\s+TABLE\s+\w+\s*\(", RegexOptions.IgnoreCase)]
    private static partial Regex CreateTable();
}
