namespace Platform.Runtime;

/// <summary>Something a resumable task can wait for.</summary>
public abstract class WaitInstruction
{
    /// <summary>True while the task must keep waiting.</summary>
    public abstract bool KeepWaiting { get; }
}
