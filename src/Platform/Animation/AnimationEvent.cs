namespace Platform.Animation;

/// <summary>A call made when a clip's playback passes <see cref="Time"/>: the method <see cref="Function"/> of
/// the components on the animator's object, with <see cref="Parameter"/> when the method takes one.</summary>
public sealed record AnimationEvent(float Time, string Function, object? Parameter = null);
