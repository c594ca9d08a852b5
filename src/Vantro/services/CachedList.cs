namespace Vantro.Service;

/// <summary>
/// The list cache of a community service: a list fetched from the backend is kept for <see cref="LOCKOUT_TIME"/>
/// seconds of <see cref="CommunityClock"/>; callers who ask while a fetch is under way wait for its reply, and
/// every change marks the list old so the next read fetches again.
/// </summary>
/// <remarks>
/// Main thread only. The waiting list is taken before anyone is answered, so a caller that reads again from
/// inside its answer joins the next list and is answered in turn. Until the first fetch after creation or
/// <see cref="Reset"/> the (empty) list counts as absent, so a read in that very frame fetches instead of
/// answering empty lists. A reply of an earlier player never reaches the cache: the fetch is sent through
/// <see cref="BackendSend"/>, bound to the player session, and the services reset their cache when it ends.
/// </remarks>
public abstract class CachedList<TCallback> where TCallback : Delegate
{
    public const float LOCKOUT_TIME = 60.0f;

    private readonly string _what;
    private bool _asked;

    /// <summary>Frame-clock time of the last fetch, in seconds.</summary>
    public double lastLoadTime;

    /// <summary>A fetch has been sent and its reply has not arrived.</summary>
    public bool currentlyRefreshing;

    /// <summary>Callers waiting for the list, in the order they asked.</summary>
    public List<TCallback> callbackList = [];

    /// <param name="what">What the list holds, for the trace lines ("contacts", "challenges", "newsfeed").</param>
    protected CachedList(string what)
    {
        _what = what;
        lastLoadTime = Now - LOCKOUT_TIME;
    }

    private static double Now => CommunityClock.Now();

    /// <summary>Nothing fetched since creation or reset, or the last fetch is older than the lockout.</summary>
    protected bool CacheOld => !_asked || Now > lastLoadTime + LOCKOUT_TIME;

    public void FlagForRefresh() => lastLoadTime = Now - LOCKOUT_TIME;

    /// <summary>The service's trace.</summary>
    public abstract void Print(string message, bool isError = false);

    /// <summary>
    /// A read: the caller waits for the fetch under way, or one is sent through <paramref name="fetch"/> (when
    /// asked to or when <paramref name="needRefresh"/>), or the cached list answers through
    /// <paramref name="answerCached"/>.
    /// </summary>
    protected void Read(bool refresh, TCallback? callback, bool needRefresh, Action fetch, Action answerCached)
    {
        if (callback != null) callbackList.Add(callback);
        if (currentlyRefreshing)
        {
            Print("Refresh in progress...");
            return;
        }
        if (refresh || needRefresh)
        {
            Print("Refreshing cached " + _what + ".");
            lastLoadTime = Now;
            currentlyRefreshing = true;
            _asked = true;
            fetch();
            return;
        }
        Print("Returning cached " + _what + ".");
        answerCached();
    }

    /// <summary>Answers every waiting caller once, in the order they asked; a failing caller is logged.</summary>
    protected void Answer(Action<TCallback> call)
    {
        if (callbackList.Count == 0) return;
        var waiting = callbackList;
        callbackList = [];
        foreach (var callback in waiting)
        {
            try
            {
                call(callback);
            }
            catch (Exception e)
            {
                Log.Exception(e, "A " + _what + " list callback failed");
            }
        }
    }

    /// <summary>Forgets the fetch under way with its callers; the next read fetches.</summary>
    protected void ResetCache()
    {
        lastLoadTime = Now - LOCKOUT_TIME;
        _asked = false;
        currentlyRefreshing = false;
        callbackList = [];
    }
}
