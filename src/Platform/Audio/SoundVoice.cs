/*
 * Plays a clip once on a sound borrowed from ClipCache, which TryStart takes and DeviceRelease
 * hands back.
 */
using Platform.Resources;
using Raylib_cs;

namespace Platform.Audio;

internal sealed class SoundVoice : DeviceVoice
{
    private readonly AudioClip _clip;
    private Sound _sound;

    private SoundVoice(AudioClip clip, Sound sound)
    {
        _clip = clip;
        _sound = sound;
    }

    public static SoundVoice? TryStart(AudioClip clip)
    {
        if (!ClipCache.TakeVoice(clip, out var sound)) return null;
        var v = new SoundVoice(clip, sound);
        Raylib.PlaySound(sound);
        return v;
    }

    protected override bool DevicePlaying => Raylib.IsSoundPlaying(_sound);

    protected override void DevicePause() => Raylib.PauseSound(_sound);

    protected override void DeviceResume() => Raylib.ResumeSound(_sound);

    protected override void DeviceRelease() => ClipCache.ReturnVoice(_clip, _sound);

    protected override void DeviceVolume(float volume) => Raylib.SetSoundVolume(_sound, volume);

    /// <summary>
    /// Paused is tested because the device reports a paused sound as not playing, which would end
    /// the voice early. A sound that runs out gives false here, but goes back to the cache only
    /// through Stop.
    /// </summary>
    public override bool Pump() => !Stopped && (Paused || DevicePlaying);
}
