namespace Backend.Server;

/// <summary>The sockets open at once, up to a cap: a place is taken for each and given back when it closes.</summary>
internal sealed class SocketCount(int max)
{
    private int _open;

    /// <summary>A place for one more socket, given back on dispose; null when all are taken.</summary>
    public IDisposable? Take()
    {
        if (Interlocked.Increment(ref _open) <= max) return new Place(this);
        Interlocked.Decrement(ref _open);
        return null;
    }

    private sealed class Place(SocketCount count) : IDisposable
    {
        private int _given;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _given, 1) == 0) Interlocked.Decrement(ref count._open);
        }
    }
}
