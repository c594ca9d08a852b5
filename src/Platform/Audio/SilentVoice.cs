/*
 * Times a play on the unscaled clock without touching the device, adding up the stretches between
 * pauses.
 */
using Platform.Runtime;
using Raylib_cs;

namespace Platform.Audio;

internal sealed class SilentVoice(float length) : Voice
{
    /// <summary>Music: it plays until stopped.</summary>
    public bool IsEndless => float.IsPositiveInfinity(length);

    private double _played;
    private double _resumedAt = Time.UnscaledTimeSinceStart;
    private bool _paused;
    private bool _stopped;

    /// <summary>
    /// Paused after 2 s and resumed at clock 10, it gives 2 + (13 - 10) = 5 at clock 13.
    /// </summary>
    private double Played => _paused ? _played : _played + (Time.UnscaledTimeSinceStart - _resumedAt);

    public override bool IsPlaying => !_stopped && !_paused && Played < length;

    public override void Pause()
    {
        if (_paused) return;
        // Must come before _paused is set: Played would then return the old _played and lose the
        // stretch just run.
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
