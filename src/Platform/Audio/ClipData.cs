using Raylib_cs;

namespace Platform.Audio;

/// <summary>What the audio module keeps on a clip: its decoded sound, spare aliases for overlapping plays, its length.</summary>
internal sealed class ClipData
{
    public Sound Sound;
    public bool SoundLoaded;
    public bool Failed;
    public float Length = -1f;
    public readonly Stack<Sound> SpareAliases = new();
}
