using Platform.Resources;
using Raylib_cs;

namespace Platform.Audio;

/// <summary>One play of one clip: on the device (a sound alias or a music stream) or, silently, a timer.</summary>
internal abstract class Voice
{
    protected float VolumeScale = 1f;

    /// <summary>The clip it sounds.</summary>
    public AudioClip Clip { get; private set; } = null!;

    public abstract bool IsPlaying { get; }

    public abstract void Pause();

    public abstract void Resume();

    /// <summary>Stops and gives back what the voice holds; safe to call twice.</summary>
    public abstract void Stop();

    public abstract void SetVolume(float sourceVolume);

    /// <summary>Per-frame upkeep; false once the voice has ended.</summary>
    public abstract bool Pump();

    public static Voice? Start(AudioClip clip, bool loop, float sourceVolume, float volumeScale = 1f)
    {
        volumeScale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        Voice? v;
        if (AudioEngine.IsSilent) v = new SilentVoice(loop ? float.PositiveInfinity : ClipCache.Length(clip));
        else if (loop) v = MusicVoice.TryStart(clip);
        else v = SoundVoice.TryStart(clip);
        if (v == null) return null;
        v.VolumeScale = volumeScale;
        v.Clip = clip;
        v.SetVolume(sourceVolume);
        return v;
    }
}
