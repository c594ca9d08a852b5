namespace Vantro.Service;

/// <summary>The news wall (filled in with the community services).</summary>
public class Newsfeed
{
    private static Newsfeed? _me;

    static Newsfeed()
    {
        Platform.Runtime.Engine.Resetting += () => _me = null;
    }

    public static Newsfeed Instance => _me ??= new Newsfeed();

    /// <summary>Empties the cached lists for a log-off.</summary>
    public void Reset()
    {
    }
}
