/*
 * Carries the action, due time and state of one scheduled call. It runs nothing itself: cancelling
 * only raises a flag, which the code that runs the calls has to check.
 */
namespace Platform.Runtime;

/// <summary>A delayed or repeating call; cancel it with <see cref="Cancel"/>.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(Behaviour? owner, Scene? scene, string? name, Action action, double due, float repeat, bool unscaled)
    {
        Owner = owner;
        Scene = scene;
        Name = name;
        Action = action;
        Due = due;
        Repeat = repeat;
        Unscaled = unscaled;
    }

    internal Behaviour? Owner { get; }
    internal Scene? Scene { get; }
    internal string? Name { get; }
    internal Action Action { get; }
    internal double Due { get; set; }
    internal float Repeat { get; }
    internal bool Unscaled { get; }

    public bool IsCancelled { get; private set; }

    public bool IsDone { get; internal set; }

    /// <summary>
    /// Repeating it changes nothing, and no member clears the flag again.
    /// </summary>
    public void Cancel() => IsCancelled = true;
}
