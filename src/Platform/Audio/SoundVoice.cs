using Platform.Resources;
using Raylib_cs;

namespace Platform.Audio;

internal sealed class SoundVoice : Voice
{
    private readonly AudioClip _clip;
    private Sound _sound;
    private bool _paused;
    private bool _stopped;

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

    public override bool IsPlaying => !_stopped && !_paused && Raylib.IsSoundPlaying(_sound);

    public override void Pause()
    {
        if (_stopped || _paused) return;
        _paused = true;
        Raylib.PauseSound(_sound);
    }

    public override void Resume()
    {
        if (_stopped || !_paused) return;
        _paused = false;
        Raylib.ResumeSound(_sound);
    }

    public override void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        if (AudioEngine.DeviceReady) ClipCache.ReturnVoice(_clip, _sound);
    }

    public override void SetVolume(float sourceVolume)
    {
        if (!_stopped) Raylib.SetSoundVolume(_sound, sourceVolume * VolumeScale);
    }

    public override bool Pump() => !_stopped && (_paused || Raylib.IsSoundPlaying(_sound));
}
