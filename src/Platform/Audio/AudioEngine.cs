using Platform.Runtime;
using Raylib_cs;

namespace Platform.Audio;

/// <summary>
/// The sound output: master volume, mute, and the device. The device opens once a window exists (at the first sound
/// or the first frame after the window opened, or when <see cref="Open"/> is called; the app may start opening it
/// on a worker while the window opens, <see cref="OpenInBackground"/>); until then, and for good when
/// it cannot open (headless runs, CI, no sound card), everything is silent: sources still report playing for the
/// length of their clips, so callers behave the same, and the log says so once. Music that started silently before
/// the window opened is started again on the device.
/// </summary>
public static class AudioEngine
{
    private static readonly List<AudioSource> Playing = new();

    // the frame's copy of Playing (a source may start or stop others while it is pumped), reused every frame
    private static readonly List<AudioSource> Pumped = new();
    private static bool _decided;
    private static bool _deviceOpen;
    private static bool _silentNoted;
    private static float _masterVolume = 1f;
    private static bool _muted;
    private static bool _nativeMissing;
    private static bool _closed;
    private static Task<bool>? _opening;

    /// <summary>Whether a window is open (tests replace it).</summary>
    internal static Func<bool> WindowCheck { get; set; } = WindowExists;

    /// <summary>Opens the device and says whether it is ready (tests replace it).</summary>
    internal static Func<bool> DeviceOpener { get; set; } = OpenRaylibDevice;

    static AudioEngine()
    {
        Engine.AddHook(FramePhase.EndFrame, Update);
        Engine.Resetting += ResetForTests;
        Engine.Quitting += Close;
    }

    /// <summary>True while sounds really reach a device.</summary>
    public static bool DeviceReady => _deviceOpen;

    /// <summary>True when no device is used and sounds are only timed, not heard.</summary>
    public static bool IsSilent
    {
        get
        {
            Decide();
            return !_deviceOpen;
        }
    }

    /// <summary>0..1, applied on top of every source's volume.</summary>
    public static float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            ApplyMaster();
        }
    }

    /// <summary>Silences everything (what plays and what starts) without forgetting the master volume.</summary>
    public static bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            ApplyMaster();
        }
    }

    /// <summary>The volume that really reaches the device.</summary>
    public static float EffectiveMasterVolume => _muted ? 0f : _masterVolume;

    /// <summary>
    /// Starts opening the device on a worker thread (an app calls this while its window opens: the device needs no
    /// window, and opening both at once spares the wait for one of them). The device is still used only once the
    /// window exists; the next <see cref="Open"/> takes the outcome instead of opening it again.
    /// </summary>
    public static void OpenInBackground()
    {
        if (_deviceOpen || _opening != null) return;
        _opening = Task.Run(DeviceOpener);
    }

    /// <summary>Opens the audio device now (a window host calls this after its window opened). True when open.</summary>
    public static bool Open()
    {
        if (_deviceOpen) return true;
        _decided = true;
        _closed = false;
        var opening = _opening;
        _opening = null;
#pragma warning disable RS0030 // the host asks once, after the window opened: the sounds that follow need the answer
        _deviceOpen = opening?.GetAwaiter().GetResult() ?? DeviceOpener();
#pragma warning restore RS0030
        if (!_deviceOpen)
        {
            NoteSilent("Audio: the audio device could not be opened; sounds are silent.");
            return false;
        }
        ApplyMaster();
        // What started silently before the device was there: music goes on, now heard.
        foreach (var s in Playing.ToArray())
            if (!s.IsDestroyed) s.MoveToDevice();
        return true;
    }

    private static bool OpenRaylibDevice()
    {
        try
        {
            AlsaErrorOutput.Silence();
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    /// <summary>Stops every sound and closes the device.</summary>
    public static void Close()
    {
        foreach (var s in Playing.ToArray()) s.Stop();
        Playing.Clear();
        _closed = true;
        if (!_deviceOpen) return;
        ClipCache.UnloadAll();
        try
        {
            Raylib.CloseAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        _deviceOpen = false;
        _decided = false;
    }

    /// <summary>Opens the device once a window exists; without a window sounds stay silent and the question is
    /// asked again later (the app may play its first sounds before its window opens).</summary>
    internal static void Decide()
    {
        if (_decided) return;
        if (WindowCheck()) Open();
        else NoteSilent("Audio: no audio device (no window yet); sounds are silent until a window opens.");
    }

    private static bool WindowExists()
    {
        if (_nativeMissing) return false;
        try
        {
            return Raylib.IsWindowReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _nativeMissing = true;
            return false;
        }
    }

    private static void NoteSilent(string line)
    {
        if (_silentNoted) return;
        _silentNoted = true;
        Log.Info(line);
    }

    private static void ApplyMaster()
    {
        if (_deviceOpen) Raylib.SetMasterVolume(EffectiveMasterVolume);
    }

    internal static void Track(AudioSource source)
    {
        if (!Playing.Contains(source)) Playing.Add(source);
    }

    /// <summary>Feeds streamed music and recycles finished voices, once per frame.</summary>
    private static void Update()
    {
        if (!_closed) Decide();
        if (Playing.Count == 0) return;
        Pumped.Clear();
        Pumped.AddRange(Playing);
        foreach (var s in Pumped)
        {
            if (s.IsDestroyed)
            {
                s.ReleaseVoices();
                Playing.Remove(s);
                continue;
            }
            if (!s.Pump()) Playing.Remove(s);
        }
        Pumped.Clear();
    }

    private static void ResetForTests()
    {
        foreach (var s in Playing.ToArray()) s.ReleaseVoices();
        Playing.Clear();
        _masterVolume = 1f;
        _muted = false;
        _closed = false;
        ApplyMaster();
        if (_deviceOpen) return;
        _decided = false;
        _silentNoted = false;
        _opening = null;
        WindowCheck = WindowExists;
        DeviceOpener = OpenRaylibDevice;
    }
}
