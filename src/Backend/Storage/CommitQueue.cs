using System.Collections.Concurrent;
using System.Diagnostics;

namespace Backend.Storage;

/// <summary>
/// Runs the work on the database in batches, on lanes of its own: a thread and a connection each. A lane takes
/// what has queued up (up to <see cref="Database.MaxBatch"/>) and runs it in one transaction, each piece under a savepoint
/// of its own, so one commit, one flush to disk, makes the whole batch durable. A caller waits until its batch
/// has committed and is on disk, so nothing is acknowledged before that, and a piece that fails rolls back its own
/// writes only. On SQLite the flush runs on a thread of its own, beside the next batch, so the one writer does
/// not wait for the disk.
/// </summary>
/// <remarks>
/// SQLite has one lane (one writer). PostgreSQL has several, whose serializable transactions run side by side: a
/// batch that conflicts with a concurrent one is rolled back whole and its pieces are tried again one a
/// transaction, with a short random pause between tries. The queue is bounded: past <c>capacity</c> waiting
/// pieces, or once a piece has waited (or would wait, at the lanes' recent pace) longer than <c>maxWait</c>, refusable work ends
/// <see cref="WorkOutcome.Busy"/> without running, so the work admitted keeps a short wait when more comes than
/// the database can take.
/// </remarks>
internal sealed class CommitQueue : IDisposable
{
    /// <summary>Tries of one piece that keeps conflicting before it is given up as busy.</summary>
    private const int MaxTries = 10;

    private readonly Action<Exception> _commitFailed;
    private readonly int _capacity;
    private readonly TimeSpan _maxWait;
    private readonly BlockingCollection<QueuedWork> _queue = new(new ConcurrentQueue<QueuedWork>());
    private readonly Thread[] _threads;
    private readonly BlockingCollection<(Database Db, List<QueuedWork> Batch)> _flushes = new();
    private readonly Thread _flusher;
    private int _waiting;
    private volatile bool _unavailable;

    // What one piece has lately cost a lane, in Stopwatch ticks (a moving average over the batches).
    private long _pieceTicks;

    /// <param name="lanes">The connections work runs on, one thread each.</param>
    /// <param name="capacity">Refusable pieces that may wait at once.</param>
    /// <param name="maxWait">Longest wait of a refusable piece before it is refused.</param>
    /// <param name="commitFailed">Told (on a lane's thread) when a batch could not be committed.</param>
    public CommitQueue(IReadOnlyList<Database> lanes, int capacity, TimeSpan maxWait, Action<Exception> commitFailed)
    {
        _commitFailed = commitFailed;
        _capacity = capacity;
        _maxWait = maxWait;
        _threads = lanes.Select((db, i) => new Thread(() => Work(db)) { IsBackground = true, Name = "backend-commits-" + i })
            .ToArray();
        foreach (var thread in _threads) thread.Start();
        _flusher = new Thread(Flush) { IsBackground = true, Name = "backend-flushes" };
        _flusher.Start();
    }

    /// <summary>The last transaction found the database out of reach (and none has committed since).</summary>
    public bool Unavailable => _unavailable;

    /// <summary>Runs the work in a batch and returns once it has an outcome.</summary>
#pragma warning disable RS0030 // the service's synchronous calls (start-up, readiness, settings, tests) wait for their turn
    public void Run(QueuedWork work) => RunAsync(work).GetAwaiter().GetResult();
#pragma warning restore RS0030

    /// <summary>
    /// Queues the work (before it returns) and completes once it has an outcome; the caller's thread is not held
    /// meanwhile. Refusable work finds a full queue busy at once.
    /// </summary>
    public Task RunAsync(QueuedWork work)
    {
        if (work.Refusable && (Interlocked.Increment(ref _waiting) > _capacity || WouldWaitTooLong(work)))
        {
            Interlocked.Decrement(ref _waiting);
            work.Finish(WorkOutcome.Busy);
            return work.Done;
        }
        try
        {
            _queue.Add(work);
        }
        catch (InvalidOperationException)
        {
            if (work.Refusable) Interlocked.Decrement(ref _waiting);
            throw new ObjectDisposedException(nameof(CommitQueue));
        }
        return work.Done;
    }

    /// <summary>
    /// The work has waited, or would wait behind what is queued at the lanes' recent pace, past the longest wait:
    /// it is refused now rather than after that wait.
    /// </summary>
    private bool WouldWaitTooLong(QueuedWork work)
    {
        var ahead = Volatile.Read(ref _waiting) * (double)Interlocked.Read(ref _pieceTicks) / _threads.Length;
        return Stopwatch.GetElapsedTime(work.Arrived) + TimeSpan.FromSeconds(ahead / Stopwatch.Frequency) > _maxWait;
    }

    private void Work(Database db)
    {
        var batch = new List<QueuedWork>(db.MaxBatch);
        while (_queue.TryTake(out var first, Timeout.Infinite))
        {
            Take(first, batch);
            while (batch.Count < db.MaxBatch && _queue.TryTake(out var next)) Take(next, batch);
            if (batch.Count == 0) continue;
            var started = Stopwatch.GetTimestamp();
            var outcome = RunBatch(db, batch);
            var perPiece = (Stopwatch.GetTimestamp() - started) / batch.Count;
            var last = Interlocked.Read(ref _pieceTicks);
            Interlocked.Exchange(ref _pieceTicks, last == 0 ? perPiece : (last * 7 + perPiece) / 8);
            if (outcome == Conflict)
                foreach (var work in batch) RunAlone(db, work);
            else
                Finish(db, batch, outcome);
            batch = new List<QueuedWork>(db.MaxBatch);
        }
    }

    /// <summary>
    /// Tells the batch its outcome: at once, or for a commit the engine makes durable apart
    /// (<see cref="Database.FlushesApart"/>), once the flusher has made it so, while the lane runs the next batch.
    /// </summary>
    private void Finish(Database db, List<QueuedWork> batch, WorkOutcome outcome)
    {
        if (outcome == WorkOutcome.Committed && db.FlushesApart) _flushes.Add((db, batch));
        else foreach (var work in batch) work.Finish(outcome);
    }

    /// <summary>
    /// The flusher's thread: makes what the lanes committed durable, everything committed so far in one flush, and
    /// only then acknowledges it (a group commit: one flush covers the batches committed while the last one ran).
    /// </summary>
    private void Flush()
    {
        var flushes = new List<(Database Db, List<QueuedWork> Batch)>();
        while (_flushes.TryTake(out var first, Timeout.Infinite))
        {
            flushes.Add(first);
            while (_flushes.TryTake(out var next)) flushes.Add(next);
            foreach (var db in flushes.Select(f => f.Db).Distinct())
            {
                var outcome = WorkOutcome.Committed;
                try
                {
                    db.Flush();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Committed, but perhaps not on disk: not acknowledged as written.
                    _commitFailed(e);
                    outcome = WorkOutcome.Failed;
                }
                foreach (var (_, batch) in flushes.Where(f => f.Db == db))
                foreach (var work in batch)
                    work.Finish(outcome);
            }
            flushes.Clear();
        }
    }

    /// <summary>Takes a piece off the queue into the batch, unless it has waited too long to be worth running.</summary>
    private void Take(QueuedWork work, List<QueuedWork> batch)
    {
        if (!work.Refusable)
        {
            batch.Add(work);
            return;
        }
        Interlocked.Decrement(ref _waiting);
        if (Stopwatch.GetElapsedTime(work.Arrived) > _maxWait) work.Finish(WorkOutcome.Busy);
        else batch.Add(work);
    }

    /// <summary>A piece of a batch that conflicted, in transactions of its own until one commits.</summary>
    private void RunAlone(Database db, QueuedWork work)
    {
        List<QueuedWork> alone = [work];
        for (var attempt = 1; attempt <= MaxTries; attempt++)
        {
            var outcome = RunBatch(db, alone);
            if (outcome != Conflict)
            {
                Finish(db, alone, outcome);
                return;
            }
            // Apart in time, the two that conflicted seldom meet again.
            Thread.Sleep(Random.Shared.Next(1, 1 << Math.Min(attempt, 6)));
        }
        work.Finish(WorkOutcome.Busy);
    }

    // Not an outcome a piece is told: the batch is run again.
    private const WorkOutcome Conflict = (WorkOutcome)(-1);

    private WorkOutcome RunBatch(Database db, List<QueuedWork> batch)
    {
        var committing = false;
        try
        {
            db.Begin(ownRows: batch.TrueForAll(w => w.OwnRows));
            if (batch.Count == 1)
            {
                // A piece alone needs no savepoint (on PostgreSQL each is a round trip): its transaction is its own.
                if (!batch[0].Run(db))
                {
                    db.Rollback();
                    return WorkOutcome.Committed;
                }
            }
            else
            {
                foreach (var work in batch)
                {
                    db.Savepoint();
                    if (work.Run(db)) db.ReleaseSavepoint();
                    else db.RollbackToSavepoint();
                }
            }
            committing = true;
            db.Commit();
            _unavailable = false;
            return WorkOutcome.Committed;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            db.Rollback();
            if (db.IsConflict(e)) return Conflict;
            if (db.IsUnavailable(e))
            {
                _unavailable = true;
                // A commit cut off on its way may have been made: that is not told as nothing written.
                if (!committing) return WorkOutcome.Unavailable;
            }
            _commitFailed(e);
            return WorkOutcome.Failed;
        }
    }

    /// <summary>Finishes the queued work, then stops the lanes.</summary>
    public void Dispose()
    {
        _queue.CompleteAdding();
        foreach (var thread in _threads) thread.Join();
        _flushes.CompleteAdding();
        _flusher.Join();
        _queue.Dispose();
        _flushes.Dispose();
    }
}
