using System.Diagnostics;

namespace Backend.Storage;

/// <summary>
/// One piece of database work for the <see cref="CommitQueue"/>: it runs on one of the queue's lanes inside a
/// batch's transaction, under a savepoint of its own (tried again, from the start, after a conflict with a
/// concurrent transaction), and its caller waits until it has an outcome (blocking, or awaiting <see cref="Done"/>,
/// whose continuations never run on a lane's thread).
/// </summary>
/// <param name="run">The work on the lane's connection; true keeps its writes, false rolls them back. It may run
/// more than once; the last run's writes are the ones kept. It lets a database's conflict or unavailability
/// (<see cref="Database.IsConflict"/>, <see cref="Database.IsUnavailable"/>) through and throws nothing else.</param>
/// <param name="finished">Told the outcome, once.</param>
/// <param name="refusable">A full queue refuses it (<see cref="WorkOutcome.Busy"/>) rather than queueing it.</param>
/// <param name="arrived">When the work began to wait (a <see cref="Stopwatch"/> timestamp; now when null).</param>
/// <param name="ownRows">See <see cref="OwnRows"/>.</param>
internal sealed class QueuedWork(Func<Database, bool> run, Action<WorkOutcome> finished, bool refusable = false,
    long? arrived = null, bool ownRows = false)
{
    /// <summary>
    /// The work checks no rule across rows: it writes only rows of the acting player's own, each by one statement
    /// that is atomic by itself (an upsert on the row's key), so no interleaving with other work can break it.
    /// </summary>
    public bool OwnRows => ownRows;

    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes once <see cref="Finish"/> has run.</summary>
    public Task Done => _done.Task;

    public bool Refusable => refusable;

    /// <summary>When it began to wait (a <see cref="Stopwatch"/> timestamp).</summary>
    public long Arrived { get; } = arrived ?? Stopwatch.GetTimestamp();

    public bool Run(Database db) => run(db);

    /// <summary>Hands the outcome to the work and wakes the caller.</summary>
    public void Finish(WorkOutcome outcome)
    {
        try
        {
            finished(outcome);
        }
        finally
        {
            _done.SetResult();
        }
    }
}
