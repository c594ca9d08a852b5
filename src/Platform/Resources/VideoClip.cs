namespace Platform.Resources;

/// <summary>A video file, played by the media module.</summary>
public sealed class VideoClip(string name, string path)
{
    public string Name { get; } = name;

    /// <summary>Full path of the file.</summary>
    public string Path { get; } = path;

    public override string ToString() => Name;
}
