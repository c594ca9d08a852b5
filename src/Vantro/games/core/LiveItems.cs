/// <summary>
/// The switch a board decorator keeps over its items: an item takes input only while the board is live and until
/// it is disabled by itself. <paramref name="take"/> switches one item's input handlers on or off; it may be given an
/// item destroyed meanwhile, and leaves that one alone.
/// </summary>
public sealed class LiveItems<T>(Action<T, bool> take, bool live = false) where T : class
{
    private readonly HashSet<T> disabled = new();

    public bool Live { get; private set; } = live;

    /// <summary>A new item follows the board.</summary>
    public void Added(T item) => take(item, Live);

    public void Disable(T item)
    {
        disabled.Add(item);
        take(item, false);
    }

    public void Enable(T item)
    {
        disabled.Remove(item);
        take(item, Live);
    }

    /// <summary>The board goes live or still; the disabled items stay off.</summary>
    public void SetLive(bool on, IEnumerable<T> items)
    {
        if (Live == on) return;
        Live = on;
        foreach (var item in items) take(item, on && !disabled.Contains(item));
    }

    /// <summary>A new round: no item is disabled.</summary>
    public void Clear() => disabled.Clear();
}
