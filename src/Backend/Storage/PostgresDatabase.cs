using System.Data.Common;
using System.Globalization;
using System.Text.RegularExpressions;
using Npgsql;

namespace Backend.Storage;

/// <summary>
/// The engine for deployments that outgrow one machine: several backend nodes, each with a connection of its own,
/// on one PostgreSQL database. The statements are the ones SQLite runs; the few places the two speak differently
/// are all here (<see cref="Translate"/>): parameter markers, column types, SQLite's implicit row number, and a
/// case-blind collation under SQLite's name for it. A batch holds a database-wide lock from its start, so the
/// nodes' batches run one at a time, as SQLite's do. Push messages reach the other nodes as rows of push_relay,
/// with a NOTIFY to wake their listeners (see <see cref="PushListener"/>).
/// </summary>
internal sealed partial class PostgresDatabase : Database
{
    /// <summary>The channel push messages travel between nodes on.</summary>
    private const string PushChannel = "vantro_push";

    // The key of the advisory lock every batch (and every schema step) holds.
    private const long WriterLock = 0x56616e74726f;

    private readonly NpgsqlConnection _connection;
    private readonly string _connectionString;
    private readonly Action<string>? _log;

    /// <summary>
    /// Connects and brings the schema up to date. A server that cannot be reached, or refuses the login, throws
    /// <see cref="DatabaseUnusableException"/>.
    /// </summary>
    public PostgresDatabase(string connectionString, string tenant, Action<string>? log)
        : this(Connection(connectionString), tenant, log)
    {
    }

    private PostgresDatabase(NpgsqlConnection connection, string tenant, Action<string>? log) : base(connection)
    {
        _connection = connection;
        _connectionString = connection.ConnectionString;
        _log = log;
        try
        {
            _connection.Open();
            Begin();
            // What the engine itself keeps: the schema version (SQLite's user_version), SQLite's case-blind
            // comparison, and the push messages too long for a notification.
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

    private static NpgsqlConnection Connection(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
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

    public override int SchemaVersion
    {
        get => Convert.ToInt32(Scalar("SELECT version FROM schema_version"), CultureInfo.InvariantCulture);
        set => Execute("UPDATE schema_version SET version = $v", ("$v", value));
    }

    protected override DbTransaction BeginWriting()
    {
        // A connection the server dropped is opened again, so one restart of the server does not stop the node.
        if (_connection.State != System.Data.ConnectionState.Open)
        {
            _connection.Close();
            _connection.Open();
        }
        var transaction = _connection.BeginTransaction();
        using var cmd = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({WriterLock})", _connection, transaction);
        cmd.ExecuteNonQuery();
        return transaction;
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
            var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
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

    /// <summary>This node, as the origin of the push messages it publishes (it delivered them itself).</summary>
    private readonly string _node = Guid.NewGuid().ToString("N");

    private long _lastPrune;

    public override IDisposable Subscribe(Action<string, string> deliver) =>
        new PushListener(_connectionString, PushChannel, _node, deliver, _log);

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
