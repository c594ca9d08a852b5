/*
 * Moves components through wake, enable, start, disable and destroy, and keeps the list of
 * behaviours the frame loop walks. Additions and activation changes run their callbacks
 * synchronously unless a suspension holds back the first wake, while starts and queued destroys
 * wait until Engine.Tick drains them. Flags on each component record its progress, so a step
 * already taken is skipped when callbacks re-enter this code. An exception from a callback is
 * logged and the pass goes on. The shared lists have no locks, so calls must stay on one thread.
 */
namespace Platform.Runtime;

/// <summary>
/// The component lifecycle. Wake runs once: when the object is active in the hierarchy at creation (at once inside
/// AddComponent), else at its first activation. Enable and disable run synchronously on every change of
/// active-in-hierarchy. Start runs once before the first Update. Destroy is deferred to the end of the frame and
/// runs disable, then the destroy hook.
/// </summary>
public static class Lifecycle
{
    /// <summary>
    /// Count of open suspension scopes; while above zero, first wakes collect in
    /// SuspendedComponents.
    /// </summary>
    private static int _suspended;
    private static readonly List<Component> SuspendedComponents = new();
    private static readonly List<object> DestroyQueue = new();
    private static readonly List<Behaviour> StartQueue = new();
    private static readonly List<Behaviour> Live = new();
    private static bool _liveDirty;
    /// <summary>
    /// Replaced as a whole, never edited, so a loop already walking the old array is not disturbed.
    /// </summary>
    private static Behaviour[] _liveSnapshot = [];

    /// <summary>
    /// Holds back wake and enable of components added until the returned scope ends; then they run in the order
    /// the components were added, for those whose objects are active in the hierarchy. Template instantiation builds
    /// whole trees this way, so references inside the tree are set before anything wakes.
    /// </summary>
    public static IDisposable Suspend()
    {
        _suspended++;
        return new ResumeScope();
    }

    private sealed class ResumeScope : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            // A second Dispose must not lower the count again, or it would end another scope's
            // suspension.
            if (_done) return;
            _done = true;
            // Only the outermost scope resumes: with two open, the first Dispose leaves 1 and
            // returns, the second reaches 0 and wakes the components.
            if (--_suspended > 0) return;
            var pending = SuspendedComponents.ToArray();
            SuspendedComponents.Clear();
            foreach (var c in pending)
            {
                if (c.IsDestroyed || c.Awoken || !c.HasOwner) continue;
                // Stays unawoken here; a later activation of its object wakes it.
                if (!c.SceneObject.ActiveInHierarchy) continue;
                WakeAndEnable(c);
            }
        }
    }

    internal static void ComponentAdded(Component c)
    {
        if (_suspended > 0)
        {
            SuspendedComponents.Add(c);
            return;
        }
        if (c.SceneObject.ActiveInHierarchy) WakeAndEnable(c);
    }

    private static void WakeAndEnable(Component c)
    {
        Wake(c);
        // Checked after Awake, which may have disabled the behaviour, destroyed it or deactivated
        // its object.
        if (c is Behaviour b && b.Enabled && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy) Enable(b);
    }

    private static void Wake(Component c)
    {
        if (c.Awoken) return;
        // Set before the callback, so an Awake that toggles its own object cannot run twice. It
        // also stays set when Awake throws.
        c.Awoken = true;
        if (c is Behaviour b) Register(b);
        try
        {
            c.Awake();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{c}: Awake failed");
        }
    }

    internal static void Enable(Behaviour b)
    {
        // EnableCalled pairs the callbacks: OnEnable cannot repeat until Disable has cleared it.
        if (b.EnableCalled || b.IsDestroyed) return;
        b.EnableCalled = true;
        // StartQueued keeps a behaviour that is switched off and on before its start from being
        // queued twice.
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            StartQueue.Add(b);
        }
        try
        {
            b.OnEnable();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{b}: OnEnable failed");
        }
    }

    internal static void Disable(Behaviour b)
    {
        if (!b.EnableCalled) return;
        b.EnableCalled = false;
        try
        {
            b.OnDisable();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{b}: OnDisable failed");
        }
    }

    internal static void HierarchyActivationChanged(SceneObject obj, bool active)
    {
        if (active) Activate(obj);
        else Deactivate(obj);
    }

    private static void Activate(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        // Iterates over a copy, since Awake and OnEnable may add or remove components.
        foreach (var c in obj.ComponentList.ToArray())
        {
            if (c.IsDestroyed) continue;
            // An earlier component's callback may have deactivated the object; the rest then wait
            // for the next activation.
            if (!obj.ActiveInHierarchy) return;
            if (_suspended > 0 && !c.Awoken)
            {
                // woken when the suspension ends
                if (!SuspendedComponents.Contains(c)) SuspendedComponents.Add(c);
                continue;
            }
            Wake(c);
            if (c is Behaviour b && b.Enabled && obj.ActiveInHierarchy) Enable(b);
        }
        // Children switched off themselves stay inactive whatever the parent does, so their
        // subtrees are skipped.
        foreach (var child in obj.Transform.Children.ToArray())
            if (child.SceneObject.ActiveSelf) Activate(child.SceneObject);
    }

    private static void Deactivate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var c in obj.ComponentList.ToArray())
        {
            if (c is Behaviour b && !b.IsDestroyed)
            {
                Disable(b);
                // Deactivating the object stops the behaviour's tasks too; Disable alone leaves
                // them running.
                TaskRunner.StopAll(b);
            }
        }
        foreach (var child in obj.Transform.Children.ToArray())
            if (child.SceneObject.ActiveSelf) Deactivate(child.SceneObject);
    }

    // ---- registry of behaviours for the frame loop ----------------------------------------------------------------

    private static void Register(Behaviour b)
    {
        Live.Add(b);
        _liveDirty = true;
    }

    private static void Unregister(Behaviour b)
    {
        // Only marks the snapshot stale. The next LiveBehaviours call drops entries by
        // IsDestroyed, so that flag must be set by then.
        _liveDirty = true;
    }

    /// <summary>
    /// Rebuilds the array only after a change. Behaviours woken during a walk join the next one,
    /// and those destroyed meanwhile remain in the current array, so callers check state before
    /// each callback.
    /// </summary>
    internal static Behaviour[] LiveBehaviours()
    {
        if (_liveDirty)
        {
            Live.RemoveAll(static b => b.IsDestroyed);
            _liveSnapshot = Live.ToArray();
            _liveDirty = false;
        }
        return _liveSnapshot;
    }

    internal static void RunStarts()
    {
        if (StartQueue.Count == 0) return;
        // The batch is fixed here: a behaviour enabled by another's Start waits for the next
        // RunStarts call.
        var batch = StartQueue.ToArray();
        StartQueue.Clear();
        foreach (var b in batch)
        {
            // Cleared before the checks, so a behaviour skipped for being inactive can be queued
            // again.
            b.StartQueued = false;
            if (b.Started || b.IsDestroyed) continue;
            if (!b.IsActiveAndEnabled || !b.EnableCalled) continue; // queued again at its next enable
            b.Started = true;
            try
            {
                b.Start();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{b}: Start failed");
            }
        }
    }

    // ---- destruction ---------------------------------------------------------------------------------------------

    internal static void QueueDestroy(object target) => DestroyQueue.Add(target);

    internal static bool HasPendingDestroys => DestroyQueue.Count > 0;

    internal static void ProcessDestroyQueue()
    {
        // Repeats until the queue is empty, because destroy hooks may queue more targets; a target
        // queued twice is skipped the second time.
        while (DestroyQueue.Count > 0)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var target in batch)
            {
                switch (target)
                {
                    case SceneObject obj:
                        if (!obj.IsDestroyed) DestroyNow(obj);
                        break;
                    case Component c:
                        if (!c.IsDestroyed) DestroyComponentNow(c);
                        break;
                }
            }
        }
    }

    /// <summary>
    /// The order matters: disable and destroy hooks run while the tree is still attached and not
    /// yet marked destroyed, then it is detached and marked.
    /// </summary>
    internal static void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.ActiveInHierarchy) DisableTree(obj);
        DestroyHooksTree(obj);
        obj.Transform.DetachForDestroy();
        MarkDestroyedTree(obj);
    }

    private static void DisableTree(SceneObject obj)
    {
        foreach (var c in obj.ComponentList.ToArray())
            if (c is Behaviour b && !b.IsDestroyed) Disable(b);
        foreach (var child in obj.Transform.Children.ToArray())
            if (child.SceneObject.ActiveSelf && !child.IsDestroyed) DisableTree(child.SceneObject);
    }

    /// <summary>
    /// Children go before their parent's own components, the reverse of DisableTree.
    /// </summary>
    private static void DestroyHooksTree(SceneObject obj)
    {
        foreach (var child in obj.Transform.Children.ToArray())
            if (!child.IsDestroyed) DestroyHooksTree(child.SceneObject);
        foreach (var c in obj.ComponentList.ToArray())
        {
            if (c.IsDestroyed) continue;
            RunDestroyHook(c);
        }
    }

    private static void RunDestroyHook(Component c)
    {
        if (c is Behaviour b)
        {
            TaskRunner.StopAll(b);
            Scheduler.CancelAll(b);
        }
        // A component that never woke gets no OnDestroy, though its tasks and delayed calls are
        // cancelled above.
        if (!c.Awoken) return;
        try
        {
            c.OnDestroy();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{c}: OnDestroy failed");
        }
    }

    private static void MarkDestroyedTree(SceneObject obj)
    {
        obj.IsDestroyed = true;
        // No copy is needed here, as marking runs no component callbacks.
        foreach (var c in obj.ComponentList)
        {
            c.IsDestroyed = true;
            if (c is Behaviour b) Unregister(b);
        }
        foreach (var child in obj.Transform.Children) MarkDestroyedTree(child.SceneObject);
    }

    internal static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b) Disable(b);
        RunDestroyHook(c);
        // Set after the hooks, so they still see a live component, and before Unregister, whose
        // cleanup relies on it.
        c.IsDestroyed = true;
        if (c is Behaviour b2) Unregister(b2);
        if (c.HasOwner) c.SceneObject.RemoveComponent(c);
    }

    /// <summary>
    /// Drops all state without running disable or destroy callbacks.
    /// </summary>
    internal static void Reset()
    {
        _suspended = 0;
        SuspendedComponents.Clear();
        DestroyQueue.Clear();
        StartQueue.Clear();
        Live.Clear();
        _liveSnapshot = [];
        _liveDirty = false;
    }
}
