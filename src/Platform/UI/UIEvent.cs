using System.Diagnostics.CodeAnalysis;
using System.Reflection;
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

/// <summary>
/// A call bound in a template: a method of a component on the target object, with at most one argument
/// ({"target": {"ref": "Path"}, "component": "Footer", "method": "ChangeScreen", "argument": "home"}). Without a
/// component name the first component of the target that has the method is used.
/// </summary>
public sealed class PersistentCall
{
    public SceneObject? Target { get; set; }
    public string? Component { get; set; }
    public string Method { get; set; } = "";
    public object? Argument { get; set; }

    internal Component? Resolve()
    {
        if (Target == null || Target.IsDestroyed || string.IsNullOrEmpty(Method)) return null;
        foreach (var c in Target.GetComponents<Component>())
        {
            var type = ComponentType.Of(c);
            if (Component != null && type.Name != Component && type.FullName != Component) continue;
            if (PersistentCalls.HasMethod(type, Method, Argument != null)) return c;
        }
        return null;
    }

    /// <summary>Adds the calls to an event (a broken call logs and does nothing).</summary>
    internal static void BindAll(IEnumerable<PersistentCall>? calls, Action<Component, string, object?> add, string owner)
    {
        if (calls == null) return;
        foreach (var call in calls)
        {
            var target = call.Resolve();
            if (target == null)
            {
                Log.Error($"{owner}: no component with a method '{call.Method}' on '{call.Target?.Name ?? "(none)"}' to bind.");
                continue;
            }
            add(target, call.Method, call.Argument);
        }
    }
}

internal static class PersistentCalls
{
    public static bool HasMethod([DynamicallyAccessedMembers(ComponentType.Members)] Type type, string name, bool withArgument)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null; t = ComponentType.BaseOf(t))
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length == (withArgument ? 1 : 0)) return true;
        return false;
    }

    public static Action Bind(Component target, string methodName, object? argument)
    {
        ArgumentNullException.ThrowIfNull(target);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? method = null;
        for (var t = ComponentType.Of(target); t != null && method == null; t = ComponentType.BaseOf(t))
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != methodName) continue;
                var ps = m.GetParameters();
                if (argument == null && ps.Length == 0) { method = m; break; }
                if (argument != null && ps.Length == 1) { method = m; break; }
            }
        }
        if (method == null)
        {
            Log.Error($"{target}: no method '{methodName}' to bind to an event.");
            return static () => { };
        }
        object?[]? args = null;
        if (argument != null)
        {
            var type = method.GetParameters()[0].ParameterType;
            args = [type.IsInstanceOfType(argument) ? argument : Convert.ChangeType(argument, type, System.Globalization.CultureInfo.InvariantCulture)];
        }
        return () =>
        {
            if (!target.IsDestroyed) method.Invoke(target, args);
        };
    }

    public static void Run(Action a)
    {
        try
        {
            a();
        }
        catch (TargetInvocationException e)
        {
            Log.Exception(e.InnerException ?? e, "Event listener failed");
        }
        catch (Exception e)
        {
            Log.Exception(e, "Event listener failed");
        }
    }
}
