namespace Platform.Runtime;

/// <summary>
/// A task's outcome for a resumable task: yielding it waits until the task has ended (<see cref="Wait.For{T}"/>),
/// and then <see cref="Value"/> reads the result without waiting.
/// </summary>
public sealed class TaskResult<T>(Task<T> task) : WaitInstruction
{
    public override bool KeepWaiting => !task.IsCompleted;

    /// <summary>The task ended with a result (not failed, not cancelled).</summary>
    public bool Succeeded => task.IsCompletedSuccessfully;

    /// <summary>What the task failed with, if it failed.</summary>
    public Exception? Error => task.Exception?.GetBaseException();

    /// <summary>The result; only once the task has ended with one.</summary>
    public T Value => task.IsCompletedSuccessfully
#pragma warning disable RS0030 // the task has ended (checked just before): its value, no wait
        ? task.Result
#pragma warning restore RS0030
        : throw new InvalidOperationException(task.IsCompleted ? "The task ended without a result." : "The task has not ended yet.");
}
