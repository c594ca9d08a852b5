/*
 * Finds component methods by name through reflection and turns them into actions for events.
 * HasMethod answers whether a match exists, Bind builds the action, and Run executes an action and
 * logs what it throws.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Platform.Runtime;

namespace Platform.UI;

internal static class PersistentCalls
{
    public static bool HasMethod([DynamicallyAccessedMembers(ComponentType.Members)] Type type, string name, bool withArgument)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Walks from the type to its bases, since GetMethods on a derived type leaves out private
        // methods of its bases.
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
        // The most derived match wins; null asks for a method without parameters, anything else
        // for one with a single parameter.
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
            // Converted once, when binding: the text "5" becomes 5 for an int parameter. A failed
            // conversion throws here, not when the event fires.
            var type = method.GetParameters()[0].ParameterType;
            args = [type.IsInstanceOfType(argument) ? argument : Convert.ChangeType(argument, type, System.Globalization.CultureInfo.InvariantCulture)];
        }
        return () =>
        {
            // Checked on each call because the target may be destroyed after binding.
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
            // Invoke wraps the listener's exception, so the inner one is logged.
            Log.Exception(e.InnerException ?? e, "Event listener failed");
        }
        catch (Exception e)
        {
            Log.Exception(e, "Event listener failed");
        }
    }
}
