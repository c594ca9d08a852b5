using Platform.Resources;
using Platform.Runtime;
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

internal sealed class SilentVoice(float length) : Voice
{
    /// <summary>Music: it plays until stopped.</summary>
    public bool IsEndless => float.IsPositiveInfinity(length);

    private double _played;
    private double _resumedAt = Time.UnscaledTimeSinceStart;
    private bool _paused;
    private bool _stopped;

    private double Played => _paused ? _played : _played + (Time.UnscaledTimeSinceStart - _resumedAt);

    public override bool IsPlaying => !_stopped && !_paused && Played < length;

    public override void Pause()
    {
        if (_paused) return;
        _played = Played;
        _paused = true;
    }

    public override void Resume()
    {
        if (!_paused) return;
        _paused = false;
        _resumedAt = Time.UnscaledTimeSinceStart;
    }

    public override void Stop() => _stopped = true;

    public override void SetVolume(float sourceVolume)
    {
    }

    public override bool Pump() => !_stopped && (_paused || Played < length);
}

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

internal sealed class MusicVoice : Voice
{
    private Music _music;
    private bool _paused;
    private bool _stopped;

    private MusicVoice(Music music) => _music = music;

    public static MusicVoice? TryStart(AudioClip clip)
    {
        if (!File.Exists(clip.Path))
        {
            Log.Warning($"Audio: music '{clip.Name}' ({clip.Path}) cannot be played: file not found.");
            return null;
        }
        var music = Raylib.LoadMusicStream(clip.Path);
        if (!Raylib.IsMusicValid(music))
        {
            Log.Warning($"Audio: music '{clip.Name}' ({clip.Path}) cannot be played: not a readable WAV, OGG or MP3 file.");
            return null;
        }
        music.Looping = true;
        Raylib.PlayMusicStream(music);
        return new MusicVoice(music);
    }

    public override bool IsPlaying => !_stopped && !_paused && Raylib.IsMusicStreamPlaying(_music);

    public override void Pause()
    {
        if (_stopped || _paused) return;
        _paused = true;
        Raylib.PauseMusicStream(_music);
    }

    public override void Resume()
    {
        if (_stopped || !_paused) return;
        _paused = false;
        Raylib.ResumeMusicStream(_music);
    }

    public override void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        if (!AudioEngine.DeviceReady) return;
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
    }

    public override void SetVolume(float sourceVolume)
    {
        if (!_stopped) Raylib.SetMusicVolume(_music, sourceVolume * VolumeScale);
    }

    public override bool Pump()
    {
        if (_stopped) return false;
        if (!_paused) Raylib.UpdateMusicStream(_music);
        return true;
    }
}
