using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Backend.Storage;

/// <summary>
/// The default engine: one SQLite file (WAL, foreign keys) that this process alone writes. Commits do not wait for
/// the disk (synchronous NORMAL); with full synchronous asked for, <see cref="Flush"/> syncs the log file to disk
/// after them, on the commit queue's flusher, before they are acknowledged: the same durability as SQLite's own
/// FULL, without the writer waiting for each sync.
/// </summary>
internal sealed class SqliteDatabase : Database
{
    private readonly SqliteConnection _connection;
    private readonly Checkpointer _checkpointer;
    private readonly bool _fullSync;
    private readonly string _logPath;
    private FileStream? _log;

    /// <summary>
    /// Opens (or creates) the database. An existing file is checked first, through a read-only connection, and
    /// a damaged one is refused untouched; a file that opens but cannot be written is refused too. Both throw
    /// <see cref="DatabaseUnusableException"/>.
    /// </summary>
    public SqliteDatabase(string path, bool fullSync, string tenant, Action<string>? log = null)
        : this(Connection(path), path, fullSync, tenant, log)
    {
    }

    private SqliteDatabase(SqliteConnection connection, string path, bool fullSync, string tenant, Action<string>? log)
        : base(connection)
    {
        _connection = connection;
        _fullSync = fullSync;
        _logPath = path + "-wal";
        try
        {
            _connection.Open();
            // SQLite opens a file it may not write read-only, without a word; every write would then fail.
            if (SQLitePCL.raw.sqlite3_db_readonly(_connection.Handle, "main") == 1)
                throw DatabaseUnusableException.ReadOnlyFile(path, "opened read-only");
            Execute("PRAGMA journal_mode=WAL;");
            // Schema steps are synced by SQLite itself; every later commit by Flush (when full synchronous is asked).
            Execute(fullSync ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
            Execute("PRAGMA foreign_keys=ON;");
            Execute("PRAGMA busy_timeout=5000;");
            Execute(MapReads);
            // Checkpoints run beside the requests (see Checkpointer), not inside a commit.
            Execute("PRAGMA wal_autocheckpoint=0;");
            Migrations.Apply(this, tenant);
            Execute("PRAGMA synchronous=NORMAL;");
        }
        catch (SqliteException e) when (e.SqliteErrorCode is ReadOnly or CantOpen or Permission)
        {
            _connection.Dispose();
            throw DatabaseUnusableException.ReadOnlyFile(path, e.Message);
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
        _checkpointer = new Checkpointer(_connection.ConnectionString, log);
    }

    private static SqliteConnection Connection(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) DataFolder.EnsureWritable(directory);
        if (File.Exists(path)) CheckIntact(path);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            ForeignKeys = true,
            DefaultTimeout = 30,
        };
        return new SqliteConnection(builder.ToString());
    }

    // Reads go through a memory map of the file (up to 256 MiB): the check at open and a read past a long row
    // (the stored seed) touch every page, which costs far less mapped than read a page at a time.
    private const string MapReads = "PRAGMA mmap_size=268435456;";

    // SQLite's result codes.
    private const int Permission = 3;
    private const int ReadOnly = 8;
    private const int Corrupt = 11;
    private const int CantOpen = 14;
    private const int NotADatabase = 26;

    /// <summary>Checks the structure of every page, reading only; throws when the file is damaged.</summary>
    private static void CheckIntact(string path)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        string verdict;
        try
        {
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = MapReads;
            cmd.ExecuteNonQuery();
            cmd.CommandText = "PRAGMA quick_check(1);";
            verdict = Convert.ToString(cmd.ExecuteScalar()) ?? "no answer";
        }
        catch (SqliteException e) when (e.SqliteErrorCode is Corrupt or NotADatabase)
        {
            verdict = e.Message;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is ReadOnly or CantOpen or Permission)
        {
            // Even a reader of a WAL file makes its shared-memory file beside it: a read-only folder stops it.
            throw DatabaseUnusableException.ReadOnlyFile(path, e.Message);
        }
        if (verdict == "ok") return;
        var finding = verdict.Replace("*** in database main ***", "").Trim().ReplaceLineEndings("; ");
        throw DatabaseUnusableException.DamagedFile(path, finding.Length > 0 ? finding : verdict);
    }

    public override int SchemaVersion
    {
        get => Convert.ToInt32(Scalar("PRAGMA user_version;"));
        // PRAGMA takes no parameters; the value is an int we produce ourselves.
        set => Run($"PRAGMA user_version = {value.ToString(System.Globalization.CultureInfo.InvariantCulture)};");
    }

    // IMMEDIATE: the write lock is taken at the start, so a batch never fails half-way for want of it.
    protected override DbTransaction BeginWriting(Isolation isolation) => _connection.BeginTransaction(deferred: false);

    public override bool FlushesApart => _fullSync;

    public override void Flush()
    {
        if (!_fullSync) return;
        // Kept open for the life of the connection: closing a descriptor of a file would drop this process's
        // POSIX locks on it. The log exists once something was written; before that there is nothing to sync.
        if (_log is null)
        {
            if (!File.Exists(_logPath)) return;
            _log = new FileStream(_logPath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        }
        _log.Flush(flushToDisk: true);
    }

    public override void Dispose()
    {
        _checkpointer.Dispose();
        base.Dispose();
        _log?.Dispose();
    }
}
