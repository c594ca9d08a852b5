using Platform.Runtime;

namespace Platform.Audio;

/// <summary>Marks the object that hears the scene (one per app); the master volume is <see cref="AudioEngine"/>'s.</summary>
public sealed class AudioListener : Component
{
    /// <summary>The master volume (the same as <see cref="AudioEngine.MasterVolume"/>).</summary>
    public static float Volume
    {
        get => AudioEngine.MasterVolume;
        set => AudioEngine.MasterVolume = value;
    }
}
