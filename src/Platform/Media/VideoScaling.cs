namespace Platform.Media;

/// <summary>How the picture fills the screen.</summary>
public enum VideoScaling
{
    /// <summary>At its own size, centred.</summary>
    None,

    /// <summary>The whole picture, as large as fits; bars of the background colour fill the rest.</summary>
    AspectFit,

    /// <summary>The whole screen, cropping what falls outside.</summary>
    AspectFill,

    /// <summary>Stretched to the screen.</summary>
    Fill,
}
