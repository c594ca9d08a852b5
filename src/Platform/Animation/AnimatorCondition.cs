namespace Platform.Animation;

/// <summary>A trigger that must be set, or a boolean that must have <see cref="Value"/>.</summary>
public sealed record AnimatorCondition(string Parameter, bool Value = true);
