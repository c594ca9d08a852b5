namespace Vantro.Service;

/// <summary>Friends and teams (filled in with the community services).</summary>
public class Social
{
    private static Social? _me;

    static Social()
    {
        Platform.Runtime.Engine.Resetting += () => _me = null;
    }

    public static Social Instance => _me ??= new Social();

    /// <summary>Empties the cached lists for a log-off.</summary>
    public void Reset()
    {
    }
}
