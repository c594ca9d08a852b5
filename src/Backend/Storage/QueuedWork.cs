namespace Backend.Storage;

/// <summary>
/// One piece of database work for the <see cref="CommitQueue"/>: it runs on the queue's thread inside a batch's
/// transaction, under a savepoint of its own, and its caller waits until the batch has committed or failed (blocking,
/// or awaiting <see cref="Done"/>, whose continuations never run on the queue's thread).
/// </summary>
internal sealed class QueuedWork(Func<Database, bool> run, Action<bool> finished)
{
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes once <see cref="Finish"/> has run.</summary>
    public Task Done => _done.Task;

    /// <summary>Runs the work; true keeps its writes, false rolls them back. Never throws.</summary>
    public bool Run(Database db) => run(db);

    /// <summary>The batch committed (true) or failed as a whole (false); wakes the caller.</summary>
    public void Finish(bool committed)
    {
        try
        {
            finished(committed);
        }
        finally
        {
            _done.SetResult();
        }
    }
}
