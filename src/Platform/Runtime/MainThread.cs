using System.Collections.Concurrent;

namespace Platform.Runtime;

/// <summary>
/// The queue through which every asynchronous completion re-enters the frame loop. Any thread may post; the frame
/// loop runs the actions in posting order at the start of each frame, on the main thread.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue(action);
    }

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public static int Pending => Queue.Count;

    /// <summary>Marks the calling thread as the main thread (the host calls this before the first frame).</summary>
    public static void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Runs what was posted so far (not what these actions post in turn, which waits for the next drain).</summary>
    public static int Drain()
    {
        var count = Queue.Count;
        var ran = 0;
        for (var i = 0; i < count && Queue.TryDequeue(out var action); i++)
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Main-thread callback failed");
            }
        }
        return ran;
    }

    internal static void Clear()
    {
        while (Queue.TryDequeue(out _)) { }
    }
}
