/*
 * Pairs a state's name with its optional clip and speed.
 */
namespace Platform.Animation;

public sealed record AnimatorState(string Name, AnimationClip? Clip, float Speed = 1f);
