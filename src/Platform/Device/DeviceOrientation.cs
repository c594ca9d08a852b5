namespace Platform.Device;

public enum DeviceOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,

    /// <summary>Turn freely among the orientations allowed by the autorotate flags.</summary>
    AutoRotation,
}
