namespace Platform.Runtime;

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
