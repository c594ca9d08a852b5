namespace Platform.Runtime;

/// <summary>
/// The frame loop. One <see cref="Tick"/> is one frame: time advances, input is read, queued completions run,
/// fixed-rate steps, Start, Update, delayed calls and tasks, LateUpdate, layout, drawing, end-of-frame tasks, then
/// deferred destruction and a pending scene load.
/// </summary>
public static class Engine
{
    // Each phase's hooks as an array replaced on every change, so a frame runs the hooks as they stood when the
    // phase began (a hook may add or remove hooks) without copying them each frame.
    private static readonly Dictionary<FramePhase, Action[]> Hooks = new();
    private static double _fixedAccumulator;

    /// <summary>At most this many fixed steps run in one frame (a long stall does not snowball).</summary>
    public const int MaxFixedStepsPerFrame = 8;

    /// <summary>Raised by <see cref="ResetForTests"/> so other static modules forget their state too.</summary>
    public static event Action? Resetting;

    /// <summary>Raised once when the app is about to quit.</summary>
    public static event Action? Quitting;

    public static bool QuitRequested { get; private set; }

    public static bool InFrame { get; private set; }

    public static void AddHook(FramePhase phase, Action hook)
    {
        Hooks[phase] = Hooks.TryGetValue(phase, out var hooks) ? [.. hooks, hook] : [hook];
    }

    public static void RemoveHook(FramePhase phase, Action hook)
    {
        if (!Hooks.TryGetValue(phase, out var hooks)) return;
        var at = Array.IndexOf(hooks, hook);
        if (at >= 0) Hooks[phase] = [.. hooks[..at], .. hooks[(at + 1)..]];
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public static void Tick(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        InFrame = true;
        try
        {
            Time.FrameCount++;
            Time.UnscaledDeltaTime = unscaledDelta;
            Time.DeltaTime = unscaledDelta * Time.TimeScale;
            Time.UnscaledTimeSinceStart += unscaledDelta;
            Time.TimeSinceStart += Time.DeltaTime;

            RunHooks(FramePhase.BeginFrame);
            MainThread.Drain();

            _fixedAccumulator += Time.DeltaTime;
            var steps = 0;
            while (_fixedAccumulator + 1e-9 >= Time.FixedDeltaTime && steps < MaxFixedStepsPerFrame)
            {
                _fixedAccumulator -= Time.FixedDeltaTime;
                steps++;
                FixedStep();
            }
            if (steps == MaxFixedStepsPerFrame && _fixedAccumulator > Time.FixedDeltaTime) _fixedAccumulator = 0;

            Lifecycle.RunStarts();
            foreach (var b in Lifecycle.LiveBehaviours())
            {
                if (!b.Callbacks.Update || !b.Started || !b.IsActiveAndEnabled) continue;
                try
                {
                    b.Update();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{b}: Update failed");
                }
            }

            Scheduler.RunDue();
            TaskRunner.Resume(endOfFrame: false);

            foreach (var b in Lifecycle.LiveBehaviours())
            {
                if (!b.Callbacks.LateUpdate || !b.Started || !b.IsActiveAndEnabled) continue;
                try
                {
                    b.LateUpdate();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{b}: LateUpdate failed");
                }
            }

            RunHooks(FramePhase.Layout);
            RunHooks(FramePhase.Render);
            TaskRunner.Resume(endOfFrame: true);

            Lifecycle.ProcessDestroyQueue();
            SceneManager.ApplyPendingLoad();
            Lifecycle.ProcessDestroyQueue();
            RunHooks(FramePhase.EndFrame);
        }
        finally
        {
            InFrame = false;
        }
    }

    private static void FixedStep()
    {
        Time.InFixedStep = true;
        try
        {
            Lifecycle.RunStarts();
            foreach (var b in Lifecycle.LiveBehaviours())
            {
                if (!b.Callbacks.FixedUpdate || !b.Started || !b.IsActiveAndEnabled) continue;
                try
                {
                    b.FixedUpdate();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{b}: FixedUpdate failed");
                }
            }
            RunHooks(FramePhase.FixedStep);
            TaskRunner.FixedSteps++;
        }
        finally
        {
            Time.InFixedStep = false;
        }
    }

    private static void RunHooks(FramePhase phase)
    {
        if (!Hooks.TryGetValue(phase, out var hooks)) return;
        foreach (var hook in hooks)
        {
            try
            {
                hook();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Frame hook ({phase}) failed");
            }
        }
    }

    /// <summary>Runs frames of a fixed length (headless runs and tests).</summary>
    public static void Step(int frames = 1, float delta = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Tick(delta);
    }

    /// <summary>Runs frames until the condition holds or the frame budget is used; true when it held.</summary>
    public static bool StepUntil(Func<bool> condition, int maxFrames = 600, float delta = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Tick(delta);
        }
        return condition();
    }

    /// <summary>Tells listeners that the app quits, then runs the exit hooks (the stores flush there).</summary>
    public static void Shutdown()
    {
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Quit handler failed");
        }
        RunHooks(FramePhase.Exit);
    }

    /// <summary>Forgets every scene, object, call, task and queued completion, and resets the clock.</summary>
    public static void ResetForTests()
    {
        Resetting?.Invoke();
        Lifecycle.Reset();
        Scheduler.Reset();
        TaskRunner.Reset();
        SceneManager.Reset();
        MainThread.Clear();
        MainThread.BindToCurrentThread();
        Time.Reset();
        _fixedAccumulator = 0;
        QuitRequested = false;
        Quitting = null;
    }
}
