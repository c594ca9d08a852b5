namespace Backend;

/// <summary>
/// A lock that admits its waiters in arrival order. The monitor behind C#'s lock lets a thread that has just
/// left take it again at once, so under steady load a few threads can pass the others by for seconds; here
/// the leaving thread hands the gate to the longest waiter instead. Not re-entrant.
/// </summary>
internal sealed class FairGate
{
    private readonly object _sync = new();
    private readonly Queue<ManualResetEventSlim> _waiters = new();
    private bool _held;

    /// <summary>Waits for the gate; dispose the answer to leave it.</summary>
    public Holder Enter()
    {
        ManualResetEventSlim turn;
        lock (_sync)
        {
            if (!_held)
            {
                _held = true;
                return new Holder(this);
            }
            turn = new ManualResetEventSlim(false);
            _waiters.Enqueue(turn);
        }
        // The gate is handed over: when the wait ends, this thread holds it.
        turn.Wait();
        turn.Dispose();
        return new Holder(this);
    }

    private void Leave()
    {
        lock (_sync)
        {
            if (_waiters.TryDequeue(out var next)) next.Set();
            else _held = false;
        }
    }

    /// <summary>Holding the gate until disposed.</summary>
    public readonly struct Holder(FairGate gate) : IDisposable
    {
        public void Dispose() => gate.Leave();
    }
}
