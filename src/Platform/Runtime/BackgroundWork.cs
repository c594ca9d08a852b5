namespace Platform.Runtime;

/// <summary>
/// Work off the main thread whose outcome goes on to a continuation, without anyone waiting for it: a failure
/// becomes the caller's fallback value.
/// </summary>
public static class BackgroundWork
{
    /// <summary>
    /// Runs <paramref name="work"/> on a pool thread and hands its result, or <paramref name="fallback"/> when it
    /// throws, to <paramref name="then"/> on the same thread (which posts to the main thread when it must).
    /// </summary>
    public static void Run<T>(Func<T> work, T fallback, Action<T> then) => Task.Run(() =>
    {
        T result;
        try
        {
            result = work();
        }
        catch (Exception)
        {
            result = fallback;
        }
        then(result);
    });

    /// <summary>
    /// Once <paramref name="task"/> has ended, hands its result, or <paramref name="fallback"/> when it failed or was
    /// cancelled, to <paramref name="then"/> on the main thread.
    /// </summary>
    public static void PostOutcome<T>(Task<T> task, T fallback, Action<T> then) => _ = Continue(task, fallback, then);

    private static async Task Continue<T>(Task<T> task, T fallback, Action<T> then)
    {
        T result;
        try
        {
            result = await task.ConfigureAwait(false);
        }
        catch (Exception)
        {
            result = fallback;
        }
        MainThread.Post(() => then(result));
    }
}
