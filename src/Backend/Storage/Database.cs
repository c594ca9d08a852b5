using Microsoft.Data.Sqlite;

namespace Backend.Storage;

/// <summary>
/// One SQLite connection (WAL, foreign keys) with small parameterised helpers and its prepared statements. Used
/// by one thread at a time (the commit queue's, after the constructor).
/// </summary>
internal sealed class Database : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly Checkpointer _checkpointer;
    private SqliteTransaction? _transaction;

    /// <summary>
    /// Opens (or creates) the database. An existing file is checked first, through a read-only connection, and
    /// a damaged one is refused untouched; a file that opens but cannot be written is refused too. Both throw
    /// <see cref="DatabaseUnusableException"/>.
    /// </summary>
    public Database(string path, bool fullSync, string tenant, Action<string>? log = null)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        if (File.Exists(path)) CheckIntact(path);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            ForeignKeys = true,
            DefaultTimeout = 30,
        };
        _connection = new SqliteConnection(builder.ToString());
        try
        {
            _connection.Open();
            // SQLite opens a file it may not write read-only, without a word; every write would then fail.
            if (SQLitePCL.raw.sqlite3_db_readonly(_connection.Handle, "main") == 1)
                throw DatabaseUnusableException.ReadOnlyFile(path, "opened read-only");
            Execute("PRAGMA journal_mode=WAL;");
            Execute(fullSync ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
            Execute("PRAGMA foreign_keys=ON;");
            Execute("PRAGMA busy_timeout=5000;");
            // Checkpoints run beside the requests (see Checkpointer), not inside a commit.
            Execute("PRAGMA wal_autocheckpoint=0;");
            Migrations.Apply(this, tenant);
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
        _checkpointer = new Checkpointer(builder.ToString(), log);
    }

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
            cmd.CommandText = "PRAGMA quick_check(1);";
            verdict = Convert.ToString(cmd.ExecuteScalar()) ?? "no answer";
        }
        catch (SqliteException e) when (e.SqliteErrorCode is Corrupt or NotADatabase)
        {
            verdict = e.Message;
        }
        if (verdict == "ok") return;
        var finding = verdict.Replace("*** in database main ***", "").Trim().ReplaceLineEndings("; ");
        throw DatabaseUnusableException.DamagedFile(path, finding.Length > 0 ? finding : verdict);
    }

    public int UserVersion
    {
        get => Convert.ToInt32(Scalar("PRAGMA user_version;"));
        // PRAGMA takes no parameters; the value is an int we produce ourselves.
        set => Execute($"PRAGMA user_version = {value.ToString(System.Globalization.CultureInfo.InvariantCulture)};");
    }

    public void Begin()
    {
        _transaction = _connection.BeginTransaction(deferred: false);
    }

    public void Commit()
    {
        _transaction?.Commit();
        _transaction?.Dispose();
        _transaction = null;
    }

    public void Rollback()
    {
        if (_transaction is null) return;
        try { _transaction.Rollback(); } catch (SqliteException) { }
        _transaction.Dispose();
        _transaction = null;
    }

    private const string SavepointName = "work";

    /// <summary>Marks the open transaction, for <see cref="RollbackToSavepoint"/>; one at a time.</summary>
    public void Savepoint() => Current.Save(SavepointName);

    /// <summary>Keeps what was written since <see cref="Savepoint"/>.</summary>
    public void ReleaseSavepoint() => Current.Release(SavepointName);

    /// <summary>Undoes what was written since <see cref="Savepoint"/>; the transaction stays open.</summary>
    public void RollbackToSavepoint()
    {
        Current.Rollback(SavepointName);
        Current.Release(SavepointName);
    }

    private SqliteTransaction Current => _transaction ?? throw new InvalidOperationException("No transaction is open.");

    // Prepared statements, kept per SQL text: the service runs the same few hundred statements over and over
    // (texts that vary, such as IN lists, are bounded by starting afresh past MaxPrepared).
    private const int MaxPrepared = 1024;
    private readonly Dictionary<string, SqliteCommand> _prepared = new(StringComparer.Ordinal);

    private SqliteCommand Command(string sql, (string Name, object? Value)[] args)
    {
        if (!_prepared.TryGetValue(sql, out var cmd))
        {
            if (_prepared.Count >= MaxPrepared)
            {
                foreach (var old in _prepared.Values) old.Dispose();
                _prepared.Clear();
            }
            cmd = _connection.CreateCommand();
            cmd.CommandText = sql;
            _prepared[sql] = cmd;
        }
        cmd.Transaction = _transaction;
        cmd.Parameters.Clear();
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    public int Execute(string sql, params (string Name, object? Value)[] args)
    {
        var cmd = Command(sql, args);
        return cmd.ExecuteNonQuery();
    }

    public object? Scalar(string sql, params (string Name, object? Value)[] args)
    {
        var cmd = Command(sql, args);
        var value = cmd.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> map, params (string Name, object? Value)[] args)
    {
        var cmd = Command(sql, args);
        using var reader = cmd.ExecuteReader();
        var list = new List<T>();
        while (reader.Read()) list.Add(map(reader));
        return list;
    }

    public T? Single<T>(string sql, Func<SqliteDataReader, T> map, params (string Name, object? Value)[] args) where T : class
    {
        var cmd = Command(sql, args);
        using var reader = cmd.ExecuteReader();
        return reader.Read() ? map(reader) : null;
    }

    public void Dispose()
    {
        _checkpointer.Dispose();
        Rollback();
        foreach (var cmd in _prepared.Values) cmd.Dispose();
        _connection.Dispose();
    }
}

internal static class ReaderExtensions
{
    public static string? StringOrNull(this SqliteDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);
    public static long? LongOrNull(this SqliteDataReader r, int i) => r.IsDBNull(i) ? null : r.GetInt64(i);
}
