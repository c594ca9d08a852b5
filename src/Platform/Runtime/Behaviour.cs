using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Platform.Runtime;

/// <summary>
/// A component with an enabled flag and the frame callbacks: OnEnable, Start (once, before the first Update),
/// Update, FixedUpdate (0.02 s steps), LateUpdate, OnDisable; plus delayed calls and resumable tasks.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool EnableCalled { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal BehaviourCallbacks Callbacks { get; }

    protected Behaviour()
    {
        Callbacks = BehaviourCallbacks.For(GetType());
    }

    /// <summary>Enabled components get the frame callbacks while their object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!HasOwner || IsDestroyed || !Awoken) return;
            if (value && SceneObject.ActiveInHierarchy) Lifecycle.Enable(this);
            else if (!value) Lifecycle.Disable(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && HasOwner && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    // ---- delayed calls -------------------------------------------------------------------------------------------

    /// <summary>Calls the named method (no arguments, any visibility) after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) =>
        Scheduler.Schedule(this, methodName, ResolveMethod(methodName), delay, 0f);

    /// <summary>Calls the named method after <paramref name="delay"/> seconds and then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) =>
        Scheduler.Schedule(this, methodName, ResolveMethod(methodName), delay, rate);

    /// <summary>Calls an action after a delay; cancelled with this component.</summary>
    public DelayedCall InvokeAfter(float delay, Action action) => Scheduler.After(delay, action, this);

    public void CancelInvoke() => Scheduler.CancelAll(this);

    public void CancelInvoke(string methodName) => Scheduler.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Scheduler.IsPending(this, methodName);

    public bool IsInvoking() => Scheduler.IsPending(this, null);

    private Action ResolveMethod(string methodName)
    {
        var method = BehaviourCallbacks.FindMethod(GetType(), methodName);
        if (method == null)
        {
            Log.Error($"{GetType().Name}: no method named '{methodName}' to invoke.");
            return static () => { };
        }
        return () => method.Invoke(this, null);
    }

    // ---- resumable tasks ------------------------------------------------------------------------------------------

    /// <summary>
    /// Starts a resumable task: it runs at once up to its first yield, then resumes each frame when what it waits
    /// for is done. It stops when this component is destroyed or its object is deactivated.
    /// </summary>
    public TaskHandle StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !HasOwner || !SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"{GetType().Name}: a task cannot start while its object is inactive or destroyed.");
            return TaskHandle.Finished;
        }
        return TaskRunner.Start(this, routine);
    }

    /// <summary>Starts a task by the name of an IEnumerator method without arguments.</summary>
    public TaskHandle StartTask(string methodName)
    {
        var method = BehaviourCallbacks.FindMethod(GetType(), methodName);
        if (method?.Invoke(this, null) is IEnumerator routine) return StartTask(routine);
        Log.Error($"{GetType().Name}: no task method named '{methodName}'.");
        return TaskHandle.Finished;
    }

    public void StopTask(TaskHandle? handle) => handle?.Stop();

    public void StopAllTasks() => TaskRunner.StopAll(this);
}
