using System.Collections;

namespace Platform.Runtime;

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
