namespace Platform.Resources;

/// <summary>A sound file. The audio module decodes it on first play and keeps what it needs in <see cref="Data"/>.</summary>
public sealed class AudioClip(string name, string path)
{
    public string Name { get; } = name;

    /// <summary>Full path of the file.</summary>
    public string Path { get; } = path;

    /// <summary>Slot for the audio module's decoded form.</summary>
    public object? Data { get; set; }

    public override string ToString() => Name;
}
