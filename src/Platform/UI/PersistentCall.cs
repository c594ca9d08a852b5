using Platform.Runtime;

namespace Platform.UI;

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
