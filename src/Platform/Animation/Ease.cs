namespace Platform.Animation;

/// <summary>Easing curves of a tween: how the fraction of elapsed time maps to the fraction of the change.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
}
