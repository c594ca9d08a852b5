using Platform.Resources;
using Platform.Runtime;
using Raylib_cs;

namespace Platform.Audio;

/// <summary>
/// Plays clips on its object. <see cref="Play"/> plays <see cref="Clip"/> (streamed and repeated when
/// <see cref="Loop"/> is set, for music); <see cref="PlayOneShot"/> plays a clip once on top of whatever the source
/// already plays, so effects overlap. A paused source does not count as playing.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<Voice> _oneShots = new();
    private Voice? _main;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Play <see cref="Clip"/> whenever the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0..1, times the master volume.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            _main?.SetVolume(_volume);
            foreach (var v in _oneShots) v.SetVolume(_volume);
        }
    }

    public bool IsPaused { get; private set; }

    /// <summary>True while the clip or a one-shot sounds (false while paused).</summary>
    public bool IsPlaying
    {
        get
        {
            if (IsPaused) return false;
            if (_main != null && _main.IsPlaying) return true;
            foreach (var v in _oneShots)
                if (v.IsPlaying) return true;
            return false;
        }
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning (nothing without a clip).</summary>
    public void Play()
    {
        StopMain();
        // A paused source plays again: its one-shots go on with it instead of staying paused for good.
        if (IsPaused)
            foreach (var v in _oneShots) v.Resume();
        IsPaused = false;
        if (Clip == null || IsDestroyed) return;
        _main = Voice.Start(Clip, Loop, _volume);
        if (_main != null) AudioEngine.Track(this);
    }

    /// <summary>Plays a clip once, overlapping what already plays; <paramref name="volumeScale"/> scales it.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || IsDestroyed) return;
        var v = Voice.Start(clip, loop: false, _volume, volumeScale);
        if (v == null) return;
        if (IsPaused) v.Pause();
        _oneShots.Add(v);
        AudioEngine.Track(this);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in _oneShots) v.Stop();
        _oneShots.Clear();
        IsPaused = false;
    }

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        _main?.Pause();
        foreach (var v in _oneShots) v.Pause();
    }

    public void UnPause()
    {
        if (!IsPaused) return;
        IsPaused = false;
        _main?.Resume();
        foreach (var v in _oneShots) v.Resume();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private void StopMain()
    {
        _main?.Stop();
        _main = null;
    }

    /// <summary>Per-frame upkeep; false when nothing is left to play.</summary>
    internal bool Pump()
    {
        if (_main != null && !_main.Pump())
        {
            _main.Stop();
            _main = null;
        }
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (_oneShots[i].Pump()) continue;
            _oneShots[i].Stop();
            _oneShots.RemoveAt(i);
        }
        return _main != null || _oneShots.Count > 0;
    }

    /// <summary>The device has just opened: music that was only timed until now starts again, heard.</summary>
    internal void MoveToDevice()
    {
        if (_main is not SilentVoice { IsEndless: true } || Clip == null) return;
        var paused = IsPaused;
        StopMain();
        _main = Voice.Start(Clip, loop: true, _volume);
        if (paused) _main?.Pause();
    }

    internal void ReleaseVoices()
    {
        StopMain();
        foreach (var v in _oneShots) v.Stop();
        _oneShots.Clear();
    }
}

/// <summary>One play of one clip: on the device (a sound alias or a music stream) or, silently, a timer.</summary>
internal abstract class Voice
{
    protected float VolumeScale = 1f;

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
