namespace Platform.Rendering;

/// <summary>Whether the window draws with 4x multisampling: chosen for the graphics driver, or forced.</summary>
public enum Multisampling
{
    /// <summary>On where the driver multisamples in hardware, off on a software renderer.</summary>
    Auto,
    On,
    Off,
}
