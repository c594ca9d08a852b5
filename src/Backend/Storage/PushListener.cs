using System.Globalization;
using Npgsql;

namespace Backend.Storage;

/// <summary>
/// Listens on a connection of its own for the push messages other nodes publish, and hands each to its players'
/// connections on this node. Runs on a thread of its own; a lost connection is opened again after a pause (the
/// messages published meanwhile are missed, as a client that was offline misses them). A node's own messages
/// are passed over: it delivered them itself.
/// </summary>
internal sealed class PushListener : IDisposable
{
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan Retry = TimeSpan.FromSeconds(1);

    private readonly string _connectionString;
    private readonly string _channel;
    private readonly Func<int, bool> _ownProcess;
    private readonly Action<string, string> _deliver;
    private readonly Action<string>? _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly ManualResetEventSlim _listening = new(false);
    private readonly Thread _thread;

    /// <param name="ownProcess">Whether a server process is one of the node's own connections, whose notifications are its own.</param>
    public PushListener(string connectionString, string channel, Func<int, bool> ownProcess, Action<string, string> deliver,
        Action<string>? log)
    {
        _connectionString = connectionString;
        _channel = channel;
        _ownProcess = ownProcess;
        _deliver = deliver;
        _log = log;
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
        var arrived = new List<(int Process, string Payload)>();
        connection.Notification += (_, e) => arrived.Add((e.PID, e.Payload));
        using (var listen = new NpgsqlCommand($"LISTEN {_channel}", connection)) listen.ExecuteNonQuery();
        _listening.Set();
        while (!_stop.IsCancellationRequested)
        {
            connection.Wait(Poll);
            foreach (var (process, payload) in arrived)
                if (!_ownProcess(process) && Read(connection, payload) is var (player, message))
                    Deliver(player, message);
            arrived.Clear();
        }
    }

    /// <summary>"player\nmessage", or "#id" of a long message kept in push_relay.</summary>
    private static (string Player, string Message)? Read(NpgsqlConnection connection, string payload)
    {
        if (payload.StartsWith('#') && long.TryParse(payload.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            using var cmd = new NpgsqlCommand("SELECT player_id, message FROM push_relay WHERE id = @id", connection);
            cmd.Parameters.AddWithValue("id", id);
            using var reader = cmd.ExecuteReader();
            return reader.Read() ? (reader.GetString(0), reader.GetString(1)) : null;
        }
        var newline = payload.IndexOf('\n');
        return newline > 0 ? (payload[..newline], payload[(newline + 1)..]) : null;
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
