using System.Collections.Concurrent;

namespace Backend.Storage;

/// <summary>
/// Runs all work on the database on one thread of its own, in arrival order, and commits it in batches: what
/// queues up while a batch runs goes into the next one (up to <see cref="MaxBatch"/>), each piece under a
/// savepoint of its own, and one commit, one flush to disk, makes the whole batch durable. A caller blocks in
/// <see cref="Run"/> (or awaits <see cref="RunAsync"/>) until its batch has committed, so nothing is acknowledged
/// before it is on disk, and a piece that fails rolls back its own writes only. When the commit itself fails, every piece of the batch is
/// told so (and its writes are gone).
/// </summary>
internal sealed class CommitQueue : IDisposable
{
    public const int MaxBatch = 64;

    private readonly Database _db;
    private readonly Action<Exception> _commitFailed;
    private readonly BlockingCollection<QueuedWork> _queue = new(new ConcurrentQueue<QueuedWork>());
    private readonly Thread _thread;

    /// <param name="commitFailed">Told (on the queue's thread) when a batch could not be committed.</param>
    public CommitQueue(Database db, Action<Exception> commitFailed)
    {
        _db = db;
        _commitFailed = commitFailed;
        _thread = new Thread(Work) { IsBackground = true, Name = "backend-commits" };
        _thread.Start();
    }

    /// <summary>Runs the work in the next batch and returns once that batch has committed or failed.</summary>
    public void Run(QueuedWork work) => RunAsync(work).GetAwaiter().GetResult();

    /// <summary>
    /// Queues the work for the next batch (before it returns, so the order of calls is the order of the work) and
    /// completes once that batch has committed or failed; the caller's thread is not held meanwhile.
    /// </summary>
    public Task RunAsync(QueuedWork work)
    {
        try
        {
            _queue.Add(work);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(CommitQueue));
        }
        return work.Done;
    }

    private void Work()
    {
        var batch = new List<QueuedWork>(MaxBatch);
        while (_queue.TryTake(out var first, Timeout.Infinite))
        {
            batch.Add(first);
            while (batch.Count < MaxBatch && _queue.TryTake(out var next)) batch.Add(next);
            var committed = RunBatch(batch);
            foreach (var work in batch) work.Finish(committed);
            batch.Clear();
        }
    }

    private bool RunBatch(List<QueuedWork> batch)
    {
        try
        {
            _db.Begin();
            foreach (var work in batch)
            {
                _db.Savepoint();
                if (work.Run(_db)) _db.ReleaseSavepoint();
                else _db.RollbackToSavepoint();
            }
            _db.Commit();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _db.Rollback();
            _commitFailed(e);
            return false;
        }
    }

    /// <summary>Finishes the queued work, then stops the thread.</summary>
    public void Dispose()
    {
        _queue.CompleteAdding();
        _thread.Join();
        _queue.Dispose();
    }
}
