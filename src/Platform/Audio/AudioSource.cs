using Platform.Resources;
using Platform.Runtime;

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

    /// <summary>The names of the one-shot clips sounding now, oldest first.</summary>
    public IEnumerable<string> SoundingOneShots => _oneShots.Where(v => v.IsPlaying).Select(v => v.Clip.Name);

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
