using Npgsql;

namespace Backend.Storage;

/// <summary>
/// Reads, on a connection of its own, the push messages other nodes publish (rows of push_relay, see
/// <see cref="PostgresDatabase.Publish"/>) and hands each to its players' connections on this node. A NOTIFY
/// wakes it; it also looks every few seconds. It reads from where it stopped: a lost connection is opened again
/// after a pause and the messages published meanwhile are delivered then (those kept, see
/// <see cref="PostgresDatabase.RelayKept"/>). Rows are numbered as they are written, and two nodes' writes may
/// commit out of that order, so the last seconds are read again and what was delivered is passed over. A node's
/// own messages are passed over: it delivered them itself. Runs on a thread of its own.
/// </summary>
internal sealed class PushListener : IDisposable
{
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan Retry = TimeSpan.FromSeconds(1);

    /// <summary>Every this many polls it reads even without a wake-up.</summary>
    private const int PollsPerLook = 8;

    /// <summary>How far back, in milliseconds, each read looks again for rows that committed late.</summary>
    private const long Overlap = 10_000;

    /// <summary>The name its connection shows the server (pg_stat_activity).</summary>
    public const string ApplicationName = "vantro-push-listener";

    private readonly string _connectionString;
    private readonly string _channel;
    private readonly string _node;
    private readonly Action<string, string> _deliver;
    private readonly Action<string>? _log;
    private readonly TimeProvider _clock;
    private readonly CancellationTokenSource _stop = new();
    private readonly ManualResetEventSlim _listening = new(false);
    private readonly Thread _thread;
    private readonly Dictionary<long, long> _delivered = [];
    private long _last = -1; // no row read yet

    /// <param name="node">The origin this node's own messages carry.</param>
    public PushListener(string connectionString, string channel, string node, Action<string, string> deliver, Action<string>? log, TimeProvider clock)
    {
        _connectionString = new NpgsqlConnectionStringBuilder(connectionString) { ApplicationName = ApplicationName }.ConnectionString;
        _channel = channel;
        _node = node;
        _deliver = deliver;
        _log = log;
        _clock = clock;
        _thread = new Thread(Work) { IsBackground = true, Name = "backend-push-listener" };
        _thread.Start();
        // Messages published once the node has started reach it (unless the server is away at the start).
        _listening.Wait(TimeSpan.FromSeconds(10));
    }

    private void Work()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                Listen();
            }
            catch (Exception e) when (e is NpgsqlException or InvalidOperationException or IOException)
            {
                _log?.Invoke($"backend: listening for other nodes' push messages failed: {e.Message}");
                _stop.Token.WaitHandle.WaitOne(Retry);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private void Listen()
    {
        using var connection = new NpgsqlConnection(_connectionString);
        connection.Open();
        var woken = false;
        connection.Notification += (_, _) => woken = true;
        using (var listen = new NpgsqlCommand($"LISTEN {_channel}", connection)) listen.ExecuteNonQuery();
        // The first time it starts after what is there already; after a loss, from where it stopped.
        var first = _last < 0;
        if (first)
        {
            using var newest = new NpgsqlCommand("SELECT COALESCE(MAX(id), 0) FROM push_relay", connection);
            _last = Convert.ToInt64(newest.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
        Read(connection, deliver: !first);
        _listening.Set();
        for (var polls = 0; !_stop.IsCancellationRequested; polls++)
        {
            connection.Wait(Poll);
            if (!woken && polls % PollsPerLook != 0) continue;
            woken = false;
            Read(connection, deliver: true);
        }
    }

    /// <summary>
    /// Delivers the rows after the last one read, and the late ones of the last seconds not yet delivered (or, at
    /// the first start, only notes them as read).
    /// </summary>
    private void Read(NpgsqlConnection connection, bool deliver)
    {
        var now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
        var rows = new List<(long Id, string Player, string Message, long Created, string Origin)>();
        using (var cmd = new NpgsqlCommand(
                   "SELECT id, player_id, message, created, origin FROM push_relay WHERE id > @last OR created >= @recent ORDER BY id",
                   connection))
        {
            cmd.Parameters.AddWithValue("last", _last);
            cmd.Parameters.AddWithValue("recent", now - Overlap);
            using var reader = cmd.ExecuteReader();
            while (reader.Read()) rows.Add((reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3), reader.GetString(4)));
        }
        foreach (var row in rows)
        {
            _last = Math.Max(_last, row.Id);
            if (!_delivered.TryAdd(row.Id, row.Created) || row.Origin == _node || !deliver) continue;
            Deliver(row.Player, row.Message);
        }
        foreach (var old in _delivered.Where(d => d.Value < now - 3 * Overlap).Select(d => d.Key).ToList()) _delivered.Remove(old);
    }

    private void Deliver(string player, string message)
    {
        try
        {
            _deliver(player, message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log?.Invoke($"backend: a push message from another node was not delivered: {e.Message}");
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _thread.Join();
        _stop.Dispose();
        _listening.Dispose();
    }
}
