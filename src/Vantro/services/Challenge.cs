namespace Vantro.Service;

/// <summary>Challenges (filled in with the community services).</summary>
public class Challenge
{
    private static Challenge? _me;

    static Challenge()
    {
        Platform.Runtime.Engine.Resetting += () => _me = null;
    }

    public static Challenge Instance => _me ??= new Challenge();

    /// <summary>Empties the cached lists for a log-off.</summary>
    public void Reset()
    {
    }
}
