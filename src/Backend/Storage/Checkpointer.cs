using Microsoft.Data.Sqlite;

namespace Backend.Storage;

/// <summary>
/// Copies the write-ahead log back into the database file on a thread of its own, with a connection of its own,
/// so that no request waits for it (SQLite would otherwise do it inside the commit that fills the log). A
/// passive checkpoint runs beside the writer and never blocks it; the log restarts from its beginning once a
/// checkpoint has caught up.
/// </summary>
internal sealed class Checkpointer : IDisposable
{
    public static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(250);

    private readonly SqliteConnection _connection;
    private readonly ManualResetEventSlim _stop = new(false);
    private readonly Thread _thread;
    private readonly Action<string>? _log;

    public Checkpointer(string connectionString, Action<string>? log)
    {
        _log = log;
        _connection = new SqliteConnection(connectionString);
        _connection.Open();
        _thread = new Thread(Work) { IsBackground = true, Name = "backend-checkpoints" };
        _thread.Start();
    }

    private void Work()
    {
        while (!_stop.Wait(Interval))
        {
            try
            {
                using var cmd = _connection.CreateCommand();
                cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                cmd.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                // Busy or failing now: the next round tries again; the log only grows meanwhile.
                _log?.Invoke($"backend: checkpoint failed: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        _stop.Set();
        _thread.Join();
        _connection.Dispose();
        _stop.Dispose();
    }
}
