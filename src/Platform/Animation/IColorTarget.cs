namespace Platform.Animation;

/// <summary>Something whose colour an animation may set.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
