namespace Vantro.Service;

/// <summary>The navigation service: screens by key, with history (filled in with the interface shell).</summary>
public class Screen
{
    public delegate void UpdateScreenEventHandler(string key);

    private static Screen? _me;

    private string? _screen;
    private Stack<string> history = new();

    static Screen()
    {
        Platform.Runtime.Engine.Resetting += () => _me = null;
    }

    public event UpdateScreenEventHandler? EventUpdateScreen;

    public static Screen Instance => _me ??= new Screen();

    public string? GetScreen() => _screen;

    public bool HasBack() => history.Count > 1;

    /// <summary>The recorded keys, most recent first.</summary>
    public IReadOnlyCollection<string> History => history;

    public void GoTo(string destinationScreen, bool recordHistory)
    {
        _screen = destinationScreen;
        if (recordHistory && (history.Count == 0 || history.Peek() != destinationScreen)) history.Push(destinationScreen);
        EventUpdateScreen?.Invoke(destinationScreen);
    }

    public void ClearHistory() => history = new Stack<string>();
}
