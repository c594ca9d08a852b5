namespace Platform.Runtime;

/// <summary>
/// Delayed and repeating calls, by delegate or by method name. Calls owned by a component end with it; calls
/// without an owner end with the scene that was active when they were made.
/// </summary>
public static class Scheduler
{
    private static readonly List<DelayedCall> Calls = new();

    // the calls as a frame runs them, made again only after the list changed
    private static DelayedCall[]? _batch;

    /// <summary>Runs an action after <paramref name="seconds"/> of scaled time (unscaled on request).</summary>
    public static DelayedCall After(float seconds, Action action, Behaviour? owner = null, Scene? scene = null,
        bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var now = unscaled ? Time.UnscaledTimeSinceStart : Time.TimeSinceStart;
        var call = new DelayedCall(owner, owner == null ? scene ?? SceneManager.ActiveScene : null, null, action,
            now + Math.Max(0, seconds), 0f, unscaled);
        Calls.Add(call);
        _batch = null;
        return call;
    }

    /// <summary>Runs an action after a delay and then every <paramref name="interval"/> seconds until cancelled.</summary>
    public static DelayedCall Every(float delay, float interval, Action action, Behaviour? owner = null,
        Scene? scene = null, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var now = unscaled ? Time.UnscaledTimeSinceStart : Time.TimeSinceStart;
        var call = new DelayedCall(owner, owner == null ? scene ?? SceneManager.ActiveScene : null, null, action,
            now + Math.Max(0, delay), Math.Max(interval, 0.0001f), unscaled);
        Calls.Add(call);
        _batch = null;
        return call;
    }

    internal static void Schedule(Behaviour owner, string name, Action action, float delay, float repeat)
    {
        if (owner.IsDestroyed) return;
        _batch = null;
        Calls.Add(new DelayedCall(owner, null, name, action, Time.TimeSinceStart + Math.Max(0, delay),
            repeat > 0 ? repeat : 0f, false));
    }

    internal static void Cancel(Behaviour owner, string name)
    {
        foreach (var c in Calls)
            if (c.Owner == owner && c.Name == name) c.Cancel();
    }

    internal static void CancelAll(Behaviour owner)
    {
        foreach (var c in Calls)
            if (c.Owner == owner) c.Cancel();
    }

    internal static bool IsPending(Behaviour owner, string? name)
    {
        foreach (var c in Calls)
            if (c.Owner == owner && !c.IsCancelled && !c.IsDone && (name == null || c.Name == name)) return true;
        return false;
    }

    internal static void CancelScene(Scene scene)
    {
        foreach (var c in Calls)
            if (c.Scene == scene) c.Cancel();
    }

    public static int PendingCount
    {
        get
        {
            var n = 0;
            foreach (var c in Calls)
                if (!c.IsCancelled && !c.IsDone) n++;
            return n;
        }
    }

    /// <summary>Runs the calls that are due; the frame loop calls this once per frame.</summary>
    internal static void RunDue()
    {
        if (Calls.Count == 0) return;
        var batch = _batch ??= Calls.ToArray();
        foreach (var call in batch)
        {
            if (call.IsCancelled || call.IsDone) continue;
            if (call.Owner != null && call.Owner.IsDestroyed)
            {
                call.Cancel();
                continue;
            }
            var now = call.Unscaled ? Time.UnscaledTimeSinceStart : Time.TimeSinceStart;
            if (now + 1e-9 < call.Due) continue;
            if (call.Repeat > 0) call.Due += call.Repeat;
            else call.IsDone = true;
            try
            {
                call.Action();
            }
            catch (Exception e)
            {
                var what = call.Name ?? "delayed call";
                Log.Exception(e, $"{call.Owner?.ToString() ?? "Scheduler"}: {what} failed");
            }
        }
        if (Calls.RemoveAll(static c => c.IsCancelled || c.IsDone) > 0) _batch = null;
    }

    internal static void Reset()
    {
        Calls.Clear();
        _batch = null;
    }
}
