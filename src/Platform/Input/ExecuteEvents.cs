using Platform.Runtime;

namespace Platform.Input;

/// <summary>Sends events to components: to one object, or to the first object up the hierarchy that handles them.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls the handler on every enabled component of the object that implements it; true when any did.</summary>
    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class, IEventHandler
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        var any = false;
        foreach (var h in target.GetComponents<T>())
        {
            if (h is Behaviour b && !b.IsActiveAndEnabled) continue;
            any = true;
            try
            {
                call(h);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{h}: event handler failed");
            }
        }
        return any;
    }

    /// <summary>The first object from <paramref name="start"/> upward with an enabled handler of the kind.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class, IEventHandler
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            foreach (var h in t.SceneObject.GetComponents<T>())
                if (h is not Behaviour b || b.IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Sends to the first handler up the hierarchy; returns the object that handled it, or null.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, Action<T> call) where T : class, IEventHandler
    {
        var target = GetEventHandler<T>(start);
        if (target == null) return null;
        Execute(target, call);
        return target;
    }
}
