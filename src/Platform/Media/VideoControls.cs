namespace Platform.Media;

/// <summary>What the viewer may do while a full-screen video plays.</summary>
public enum VideoControls
{
    /// <summary>The back key stops the video.</summary>
    Full,

    /// <summary>The back key stops the video.</summary>
    Minimal,

    /// <summary>The back key or a tap stops the video.</summary>
    CancelOnInput,

    /// <summary>Nothing stops the video; it plays to its end.</summary>
    Hidden,
}
