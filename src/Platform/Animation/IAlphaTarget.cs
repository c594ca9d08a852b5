namespace Platform.Animation;

/// <summary>Something whose opacity an animation may set (0 transparent .. 1 opaque).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
