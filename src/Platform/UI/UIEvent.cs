using System.Diagnostics.CodeAnalysis;
using Platform.Runtime;

namespace Platform.UI;

/// <summary>
/// A list of callbacks. Listeners added in code accumulate (the same one twice is called twice) and can be
/// removed; calls bound in a template (a component's method by name) stay when code listeners are cleared.
/// </summary>
public class UIEvent
{
    private readonly List<Action> _listeners = new();
    private readonly List<Action> _persistent = new();

    public int ListenerCount => _listeners.Count;

    public int PersistentCount => _persistent.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes one registration of the listener (the last added).</summary>
    public void RemoveListener(Action listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Binds a method of a component by name, with no argument or one (string, number, bool, object).</summary>
    public void AddPersistentCall(Component target, string methodName, object? argument = null) =>
        _persistent.Add(PersistentCalls.Bind(target, methodName, argument));

    public void Invoke()
    {
        foreach (var a in _persistent.ToArray()) PersistentCalls.Run(a);
        foreach (var a in _listeners.ToArray()) PersistentCalls.Run(a);
    }
}

/// <summary>A list of callbacks with one argument.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private readonly List<Action> _persistent = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void AddPersistentCall(Component target, string methodName, object? argument = null) =>
        _persistent.Add(PersistentCalls.Bind(target, methodName, argument));

    public void Invoke(T value)
    {
        foreach (var a in _persistent.ToArray()) PersistentCalls.Run(a);
        foreach (var a in _listeners.ToArray())
        {
            try
            {
                a(value);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Event listener failed");
            }
        }
    }
}
