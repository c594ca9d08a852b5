namespace Platform.Animation;

/// <summary>
/// A way from one state (or, with <see cref="From"/> null, from any state) to another: taken when every condition
/// holds and, with <see cref="ExitTime"/>, once the state has played that far (normalised: 1 = the clip's end).
/// <see cref="Duration"/> seconds of cross-fade; 0 switches at once.
/// </summary>
public sealed record AnimatorTransition(
    string? From,
    string To,
    IReadOnlyList<AnimatorCondition> Conditions,
    float? ExitTime = null,
    float Duration = 0f,
    bool CanTransitionToSelf = true);
