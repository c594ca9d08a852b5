/*
 * Carries one task's state between frames: TaskRunner steps the enumerator on top of the stack and
 * stores its wait here.
 */
using System.Collections;

namespace Platform.Runtime;

/// <summary>A running resumable task.</summary>
public sealed class TaskHandle
{
    /// <summary>
    /// Already ended, so a task that yields it continues in the same step.
    /// </summary>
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

    /// <summary>
    /// Only clears the flag; a routine in mid-step still runs to its next yield.
    /// </summary>
    public void Stop() => IsRunning = false;
}
