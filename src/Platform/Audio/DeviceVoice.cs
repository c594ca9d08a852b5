namespace Platform.Audio;

/// <summary>
/// A voice on the device (a sound alias or a music stream): the pause and stop states the two share, each with its
/// own device calls. A stopped voice answers nothing more to the device; what it holds there is given back once,
/// while the device is open.
/// </summary>
internal abstract class DeviceVoice : Voice
{
    protected bool Paused { get; private set; }

    protected bool Stopped { get; private set; }

    /// <summary>Whether the device still plays it.</summary>
    protected abstract bool DevicePlaying { get; }

    protected abstract void DevicePause();

    protected abstract void DeviceResume();

    /// <summary>Gives back what the voice holds on the device.</summary>
    protected abstract void DeviceRelease();

    protected abstract void DeviceVolume(float volume);

    public sealed override bool IsPlaying => !Stopped && !Paused && DevicePlaying;

    public sealed override void Pause()
    {
        if (Stopped || Paused) return;
        Paused = true;
        DevicePause();
    }

    public sealed override void Resume()
    {
        if (Stopped || !Paused) return;
        Paused = false;
        DeviceResume();
    }

    public sealed override void Stop()
    {
        if (Stopped) return;
        Stopped = true;
        if (AudioEngine.DeviceReady) DeviceRelease();
    }

    public sealed override void SetVolume(float sourceVolume)
    {
        if (!Stopped) DeviceVolume(sourceVolume * VolumeScale);
    }
}
