using System.Collections;

namespace Platform.Runtime;

/// <summary>Something a resumable task can wait for.</summary>
public abstract class WaitInstruction
{
    /// <summary>True while the task must keep waiting.</summary>
    public abstract bool KeepWaiting { get; }
}

/// <summary>The waits a resumable task can yield. Yielding null waits for the next frame.</summary>
public static class Wait
{
    /// <summary>Waits for scaled seconds.</summary>
    public static WaitInstruction Seconds(float seconds) => new WaitSeconds(seconds, unscaled: false);

    /// <summary>Waits for real seconds, whatever the time scale.</summary>
    public static WaitInstruction RealSeconds(float seconds) => new WaitSeconds(seconds, unscaled: true);

    /// <summary>Resumes at the end of the current frame, after drawing.</summary>
    public static WaitInstruction EndOfFrame { get; } = new EndOfFrameWait();

    /// <summary>Resumes after the next fixed-rate step.</summary>
    public static WaitInstruction FixedStep => new WaitFixedStep();

    public static WaitInstruction Until(Func<bool> condition) => new WaitPredicate(condition, until: true);

    public static WaitInstruction While(Func<bool> condition) => new WaitPredicate(condition, until: false);

    /// <summary>Waits until an asynchronous operation has finished.</summary>
    public static WaitInstruction For(Task task) => new WaitPredicate(() => task.IsCompleted, until: true);

    /// <summary>Waits until an asynchronous operation has finished, and then holds its result.</summary>
    public static TaskResult<T> For<T>(Task<T> task) => new(task);

    private sealed class WaitSeconds(float seconds, bool unscaled) : WaitInstruction
    {
        private readonly double _until = (unscaled ? Time.UnscaledTimeSinceStart : Time.TimeSinceStart) + seconds;

        public override bool KeepWaiting =>
            (unscaled ? Time.UnscaledTimeSinceStart : Time.TimeSinceStart) + 1e-9 < _until;
    }

    internal sealed class EndOfFrameWait : WaitInstruction
    {
        public override bool KeepWaiting => false;
    }

    private sealed class WaitFixedStep : WaitInstruction
    {
        private readonly long _steps = TaskRunner.FixedSteps;

        public override bool KeepWaiting => TaskRunner.FixedSteps == _steps;
    }

    private sealed class WaitPredicate(Func<bool> condition, bool until) : WaitInstruction
    {
        public override bool KeepWaiting => until ? !condition() : condition();
    }
}

/// <summary>A running resumable task.</summary>
public sealed class TaskHandle
{
    internal static readonly TaskHandle Finished = new(null, null) { IsRunning = false };

    internal TaskHandle(Behaviour? owner, IEnumerator? routine)
    {
        Owner = owner;
        if (routine != null) Stack.Push(routine);
    }

    internal Behaviour? Owner { get; }
    internal Scene? Scene { get; init; }
    internal Stack<IEnumerator> Stack { get; } = new();
    internal object? Waiting { get; set; }
    internal long LastStepFrame { get; set; } = -1;

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

internal static class TaskRunner
{
    private static readonly List<TaskHandle> Tasks = new();

    public static long FixedSteps { get; set; }

    public static TaskHandle Start(Behaviour owner, IEnumerator routine)
    {
        var handle = new TaskHandle(owner, routine) { Scene = owner.SceneObject.Scene };
        Tasks.Add(handle);
        Step(handle, endOfFrame: false);
        return handle;
    }

    public static void StopAll(Behaviour owner)
    {
        foreach (var t in Tasks)
            if (t.Owner == owner) t.IsRunning = false;
    }

    /// <summary>Stops the tasks of a scene being unloaded; those whose object has since moved to a kept scene go on.</summary>
    public static void StopScene(Scene scene)
    {
        foreach (var t in Tasks)
        {
            var owner = t.Owner;
            var sceneNow = owner != null && owner.HasOwner && !owner.IsDestroyed ? owner.SceneObject.Scene : t.Scene;
            if (sceneNow == scene) t.IsRunning = false;
        }
    }

    public static int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var t in Tasks)
                if (t.IsRunning) n++;
            return n;
        }
    }

    /// <summary>Resumes the tasks whose wait is over (the end-of-frame ones only when <paramref name="endOfFrame"/>).</summary>
    public static void Resume(bool endOfFrame)
    {
        if (Tasks.Count == 0) return;
        foreach (var t in Tasks.ToArray())
        {
            if (!t.IsRunning) continue;
            if (t.Owner != null && (t.Owner.IsDestroyed || !t.Owner.SceneObject.ActiveInHierarchy))
            {
                t.IsRunning = false;
                continue;
            }
            var waitsForEnd = t.Waiting is Wait.EndOfFrameWait;
            if (waitsForEnd != endOfFrame) continue;
            // A task resumes at most once per frame phase; one that was just started waits for the next frame.
            if (!endOfFrame && t.LastStepFrame == Time.FrameCount) continue;
            if (!IsReady(t.Waiting)) continue;
            Step(t, endOfFrame);
        }
        Tasks.RemoveAll(static t => !t.IsRunning);
    }

    private static bool IsReady(object? waiting) => waiting switch
    {
        null => true,
        WaitInstruction w => !w.KeepWaiting,
        TaskHandle h => !h.IsRunning,
        Task task => task.IsCompleted,
        _ => true,
    };

    private static void Step(TaskHandle t, bool endOfFrame)
    {
        t.LastStepFrame = Time.FrameCount;
        t.Waiting = null;
        while (t.IsRunning && t.Stack.Count > 0)
        {
            var top = t.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{t.Owner?.ToString() ?? "Task"}: task failed");
                t.IsRunning = false;
                return;
            }
            if (!moved)
            {
                t.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    t.Stack.Push(nested);
                    continue;
                case null:
                    t.Waiting = null;
                    return;
                case WaitInstruction or TaskHandle or Task:
                    t.Waiting = top.Current;
                    if (t.Waiting is Wait.EndOfFrameWait) return; // this frame's end, or the next one's
                    if (IsReady(t.Waiting) && t.Waiting is not WaitInstruction) continue;
                    return;
                default:
                    // Any other value (a number, a text) waits for the next frame, as null does.
                    t.Waiting = null;
                    return;
            }
        }
        if (t.Stack.Count == 0) t.IsRunning = false;
    }

    public static void Reset()
    {
        Tasks.Clear();
        FixedSteps = 0;
    }
}
