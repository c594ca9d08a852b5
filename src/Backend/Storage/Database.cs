using System.Data.Common;

namespace Backend.Storage;

/// <summary>
/// The service's storage: one connection with small parameterised helpers and its prepared statements, over one
/// of two engines (<see cref="SqliteDatabase"/>, the default, a file of its own; <see cref="PostgresDatabase"/>,
/// a server that several backend nodes share). Every statement is written once, in the SQL both engines speak,
/// with parameters named "$name"; what an engine needs changed is changed in its own class. Used by one thread at
/// a time (a commit lane's, after the constructor).
/// </summary>
internal abstract class Database : IDisposable
{
    private readonly DbConnection _connection;
    private DbTransaction? _transaction;

    protected Database(DbConnection connection)
    {
        _connection = connection;
    }

    /// <summary>
    /// Opens the engine the options name: PostgreSQL when a connection is configured (in a program built with it,
    /// <see cref="PostgresSupport"/>), else the SQLite file.
    /// </summary>
    public static Database Open(BackendOptions options)
    {
        if (options.PostgresConnection is not { } connection)
            return new SqliteDatabase(options.DatabasePath, options.FullSync, options.TenantCode, options.Log);
        if (!PostgresSupport.IsEnabled)
            throw new NotSupportedException(
                $"This program is built without PostgreSQL (the switch {PostgresSupport.Switch} is off): it keeps its data in SQLite only.");
        return new PostgresDatabase(connection, options.TenantCode, options.Log, options.Clock);
    }

    /// <summary>
    /// True when other backend nodes write the same database, so nothing read may be kept beyond the request that
    /// read it.
    /// </summary>
    public virtual bool Shared => false;

    /// <summary>The last schema step applied (see <see cref="Migrations"/>).</summary>
    public abstract int SchemaVersion { get; set; }

    /// <summary>
    /// Opens the transaction of a batch of requests. On SQLite it holds the one writer's place from its start; on
    /// PostgreSQL it runs beside the other connections' (serializable: a commit that would break what a concurrent
    /// one read fails, see <see cref="IsConflict"/>, and the work is tried again). Work that only writes rows of
    /// its own by single statements (<paramref name="ownRows"/>, see <see cref="QueuedWork.OwnRows"/>) needs no
    /// such check and runs at read committed there, without the serializable transactions' locks on what it reads.
    /// </summary>
    public void Begin(bool ownRows = false)
    {
        _transaction = BeginWriting(ownRows ? Isolation.OwnRows : Isolation.Serializable);
    }

    /// <summary>Opens a transaction that no other transaction of any node runs beside (schema steps).</summary>
    public void BeginExclusive()
    {
        _transaction = BeginWriting(Isolation.Exclusive);
    }

    protected enum Isolation { Serializable, OwnRows, Exclusive }

    protected abstract DbTransaction BeginWriting(Isolation isolation);

    /// <summary>
    /// Most requests one transaction takes: one commit (one flush) for many on SQLite, where one writer runs them
    /// all; one on PostgreSQL, whose statements each wait for the server (a batch's last request would wait for the
    /// round trips of the others) and whose serializable transactions conflict the more the more they read (the
    /// server groups concurrent commits into one flush itself).
    /// </summary>
    public virtual int MaxBatch => 64;

    /// <summary>
    /// True when a commit is made durable apart from the commit (by <see cref="Flush"/>); false when the commit
    /// itself is durable (or durability was not asked for).
    /// </summary>
    public virtual bool FlushesApart => false;

    /// <summary>Makes every commit made so far on this connection durable; called from a thread of its own.</summary>
    public virtual void Flush()
    {
    }

    /// <summary>
    /// Another connection to the same database, for work that runs beside this connection's; null for an engine
    /// with one writer (the work then shares this connection).
    /// </summary>
    public virtual Database? Connect() => null;

    /// <summary>
    /// The failure is a conflict with a concurrent transaction (a serialization failure or a deadlock): nothing
    /// was written, and the same work tried again may well succeed.
    /// </summary>
    public virtual bool IsConflict(Exception e) => false;

    /// <summary>The failure is the database being out of reach (down, restarting, refusing connections).</summary>
    public virtual bool IsUnavailable(Exception e) => false;

    /// <summary>Runs a statement of the engine's own outside the statement cache.</summary>
    protected void Run(string sql)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = _transaction;
        cmd.ExecuteNonQuery();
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
        try { _transaction.Rollback(); } catch (DbException) { } catch (InvalidOperationException) { }
        _transaction.Dispose();
        _transaction = null;
    }

    // Savepoints run as prepared statements of their own (the transaction's Save would parse the text anew each
    // time, twice for every request of a batch on the one writer).

    /// <summary>Marks the open transaction, for <see cref="RollbackToSavepoint"/>; one at a time.</summary>
    public void Savepoint() => InTransaction("SAVEPOINT work");

    /// <summary>Keeps what was written since <see cref="Savepoint"/>.</summary>
    public void ReleaseSavepoint() => InTransaction("RELEASE SAVEPOINT work");

    /// <summary>Undoes what was written since <see cref="Savepoint"/>; the transaction stays open.</summary>
    public void RollbackToSavepoint()
    {
        InTransaction("ROLLBACK TO SAVEPOINT work");
        InTransaction("RELEASE SAVEPOINT work");
    }

    private void InTransaction(string sql)
    {
        if (_transaction is null) throw new InvalidOperationException("No transaction is open.");
        Execute(sql);
    }

    /// <summary>
    /// Hands a push message for a player to the other nodes on this database (on the commit thread, after the
    /// commit of the request that sent it). Nothing to do for a database no other node shares.
    /// </summary>
    public virtual void Publish(string playerId, string message)
    {
    }

    /// <summary>
    /// Starts handing the push messages other nodes publish to <paramref name="deliver"/> (player, message), on a
    /// thread of its own; null for a database no other node shares.
    /// </summary>
    public virtual IDisposable? Subscribe(Action<string, string> deliver) => null;

    /// <summary>The statement as this engine runs it (run once per statement text).</summary>
    protected virtual string Translate(string sql) => sql;

    /// <summary>A parameter's name and value as this engine takes them.</summary>
    protected virtual (string Name, object Value) Parameter(string name, object? value) => (name, value ?? DBNull.Value);

    /// <summary>A value read by <see cref="Scalar"/>, in the type the other engine would give.</summary>
    protected virtual object? ScalarValue(object value) => value;

    // Prepared statements, kept per SQL text: the service runs the same few hundred statements over and over
    // (texts that vary, such as IN lists, are bounded by starting afresh past MaxPrepared).
    private const int MaxPrepared = 1024;
    private readonly Dictionary<string, DbCommand> _prepared = new(StringComparer.Ordinal);

    private DbCommand Command(string sql, (string Name, object? Value)[] args)
    {
        var named = new string[args.Length];
        var values = new object[args.Length];
        for (var i = 0; i < args.Length; i++) (named[i], values[i]) = Parameter(args[i].Name, args[i].Value);
        // A statement keeps its parameter objects, which take each call's values: replacing the parameters of a
        // command the engine has prepared is not safe (Npgsql then ran a prepared statement with an old value).
        // One that comes with other parameter names gets a fresh command.
        if (!_prepared.TryGetValue(sql, out var cmd) || !SameNames(cmd, named))
        {
            if (cmd is not null)
            {
                cmd.Dispose();
                _prepared.Remove(sql);
            }
            if (_prepared.Count >= MaxPrepared)
            {
                foreach (var old in _prepared.Values) old.Dispose();
                _prepared.Clear();
            }
            cmd = _connection.CreateCommand();
            cmd.CommandText = Translate(sql);
            foreach (var name in named)
            {
                var parameter = cmd.CreateParameter();
                parameter.ParameterName = name;
                cmd.Parameters.Add(parameter);
            }
            _prepared[sql] = cmd;
        }
        cmd.Transaction = _transaction;
        for (var i = 0; i < values.Length; i++) cmd.Parameters[i].Value = values[i];
        return cmd;
    }

    private static bool SameNames(DbCommand cmd, string[] names)
    {
        if (cmd.Parameters.Count != names.Length) return false;
        for (var i = 0; i < names.Length; i++)
            if (cmd.Parameters[i].ParameterName != names[i]) return false;
        return true;
    }

    /// <summary>
    /// Runs a statement with the call's values and then lets go of them: a kept statement would otherwise hold the
    /// last values it was given (a tenant's whole content, a player's data) for as long as the database is open.
    /// </summary>
    private T Run<T>(string sql, (string Name, object? Value)[] args, Func<DbCommand, T> use)
    {
        var cmd = Command(sql, args);
        try
        {
            return use(cmd);
        }
        finally
        {
            for (var i = 0; i < cmd.Parameters.Count; i++) cmd.Parameters[i].Value = DBNull.Value;
        }
    }

    public int Execute(string sql, params (string Name, object? Value)[] args) =>
        Run(sql, args, cmd => cmd.ExecuteNonQuery());

    public object? Scalar(string sql, params (string Name, object? Value)[] args) =>
        Run(sql, args, cmd => cmd.ExecuteScalar() is { } value and not DBNull ? ScalarValue(value) : null);

    public List<T> Query<T>(string sql, Func<DbDataReader, T> map, params (string Name, object? Value)[] args) =>
        Run(sql, args, cmd =>
        {
            using var reader = cmd.ExecuteReader();
            var list = new List<T>();
            while (reader.Read()) list.Add(map(reader));
            return list;
        });

    public T? Single<T>(string sql, Func<DbDataReader, T> map, params (string Name, object? Value)[] args) where T : class =>
        Run(sql, args, cmd =>
        {
            using var reader = cmd.ExecuteReader();
            return reader.Read() ? map(reader) : null;
        });

    public virtual void Dispose()
    {
        Rollback();
        foreach (var cmd in _prepared.Values) cmd.Dispose();
        _prepared.Clear();
        _connection.Dispose();
    }
}

internal static class ReaderExtensions
{
    public static string? StringOrNull(this DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);
    public static long? LongOrNull(this DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetInt64(i);
}
