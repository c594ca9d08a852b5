using System.Diagnostics;
using System.Numerics;
using Platform.Device;
using Platform.Input;
using Platform.Resources;
using Platform.Runtime;
using Platform.UI;

namespace Platform.Media;

/// <summary>
/// Full-screen playback of a video resource, during which nothing of the app below takes input. The frames come from
/// the ffmpeg program when it is installed (decoded on a worker thread, shown at the clip's pace); without it the
/// clip's poster picture (the image of the same name beside it) is shown for the given length, and the log says so.
/// A missing clip ends on the next frame. The back key ends playback early. The end callback runs exactly once, on
/// the main thread, after the screen is back in portrait.
/// </summary>
public static class FullScreenVideo
{
    /// <summary>The decoder program; null when none is installed (tests set it).</summary>
    public static string? DecoderProgram { get; set; } = Programs.Find("ffmpeg");

    private static bool _toldNoDecoder;

    static FullScreenVideo()
    {
        Engine.Resetting += () =>
        {
            DecoderProgram = Programs.Find("ffmpeg");
            _toldNoDecoder = false;
        };
    }

    /// <summary>Plays the clip at the resource path; <paramref name="onFinished"/> runs once when it ends or is closed.</summary>
    public static void Play(string path, float fallbackSeconds, bool landscape, Action onFinished)
    {
        if (landscape)
        {
            DeviceScreen.AutorotateToPortrait = false;
            DeviceScreen.AutorotateToPortraitUpsideDown = false;
            DeviceScreen.AutorotateToLandscapeLeft = true;
            DeviceScreen.AutorotateToLandscapeRight = true;
            DeviceScreen.Orientation = DeviceOrientation.AutoRotation;
        }
        var view = CreateView();
        var clip = Resources.Resources.LoadVideo(path);
        if (clip == null)
        {
            Log.Warning("FullScreenVideo: no video at " + path + "; going on.");
            view.Begin(null, 0, onFinished);
            return;
        }
        if (DecoderProgram != null)
        {
            view.Begin(null, float.PositiveInfinity, onFinished);
            view.StartDecoder(DecoderProgram, clip.Path);
            return;
        }
        if (!_toldNoDecoder) Log.Info("FullScreenVideo: ffmpeg is not installed; videos show their poster picture.");
        _toldNoDecoder = true;
        var posterPath = Path.ChangeExtension(clip.Path, ".png");
        var poster = File.Exists(posterPath) ? Texture.Decode(File.ReadAllBytes(posterPath), clip.Name, posterPath) : null;
        view.Begin(poster, fallbackSeconds, onFinished);
    }

    private static VideoView CreateView()
    {
        var root = new SceneObject("FullScreenVideo", rect: true);
        root.AddComponent<Canvas>().SortingOrder = 30000;
        var background = root.AddComponent<Image>();
        background.Color = Color.Black;
        var frame = new SceneObject("Frame", rect: true);
        frame.Transform.SetParent(root.Transform, false);
        frame.RectTransform!.StretchToParent();
        var image = frame.AddComponent<RawImage>();
        image.Enabled = false;
        var view = root.AddComponent<VideoView>();
        view.Frame = image;
        return view;
    }

    /// <summary>Back to portrait, as every video leaves the screen.</summary>
    internal static void RestorePortrait()
    {
        DeviceScreen.AutorotateToPortrait = false;
        DeviceScreen.AutorotateToPortraitUpsideDown = false;
        DeviceScreen.AutorotateToLandscapeLeft = false;
        DeviceScreen.AutorotateToLandscapeRight = false;
        DeviceScreen.Orientation = DeviceOrientation.Portrait;
    }
}

/// <summary>The playing video's object: shows frames, watches the back key and the clock, and ends once.</summary>
internal sealed class VideoView : Behaviour
{
    private const int Width = 640, Height = 360, Rate = 25;

    public RawImage? Frame;

    private Action? _onFinished;
    private double _endsAt;
    private Process? _decoder;
    private readonly object _gate = new();
    private byte[]? _latest;
    private bool _decoderDone;
    private double _startedAt;
    private int _shownFrames;
    private readonly Queue<byte[]> _frames = new();

    public void Begin(Texture? poster, float seconds, Action onFinished)
    {
        _onFinished = onFinished;
        _startedAt = Time.UnscaledTimeSinceStart;
        _endsAt = _startedAt + seconds;
        if (poster != null && Frame != null)
        {
            Frame.Texture = poster;
            Frame.Enabled = true;
        }
    }

    public void StartDecoder(string program, string file)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-v", "error", "-i", file, "-f", "rawvideo", "-pix_fmt", "rgba", "-vf",
                     $"scale={Width}:{Height}:force_original_aspect_ratio=decrease,pad={Width}:{Height}:(ow-iw)/2:(oh-ih)/2",
                     "-r", Rate.ToString(System.Globalization.CultureInfo.InvariantCulture), "pipe:1" })
            info.ArgumentList.Add(arg);
        try
        {
            _decoder = Process.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("FullScreenVideo: the decoder did not start: " + e.Message);
        }
        if (_decoder == null)
        {
            _endsAt = Time.UnscaledTimeSinceStart;
            return;
        }
        var decoder = _decoder;
        decoder.ErrorDataReceived += (_, _) => { };
        decoder.BeginErrorReadLine();
        new Thread(() => ReadFrames(decoder)) { IsBackground = true, Name = "video decoder" }.Start();
    }

    private void ReadFrames(Process decoder)
    {
        var size = Width * Height * 4;
        try
        {
            var stream = decoder.StandardOutput.BaseStream;
            while (true)
            {
                var frame = new byte[size];
                var read = 0;
                while (read < size)
                {
                    var n = stream.Read(frame, read, size - read);
                    if (n <= 0) return;
                    read += n;
                }
                lock (_gate)
                {
                    // a small look-ahead is enough; the decoder waits on the pipe meanwhile
                    while (_frames.Count >= 8 && !_decoderDone) Monitor.Wait(_gate, 100);
                    if (_decoderDone) return;
                    _frames.Enqueue(frame);
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
        }
        finally
        {
            lock (_gate)
            {
                _decoderDone = true;
                Monitor.PulseAll(_gate);
            }
        }
    }

    protected internal override void Update()
    {
        if (_onFinished == null) return;
        if (InputState.BackPressed)
        {
            Finish();
            return;
        }
        if (_decoder != null)
        {
            ShowDueFrames();
            return;
        }
        if (Time.UnscaledTimeSinceStart >= _endsAt) Finish();
    }

    private void ShowDueFrames()
    {
        var due = (int)((Time.UnscaledTimeSinceStart - _startedAt) * Rate);
        bool ended;
        lock (_gate)
        {
            while (_shownFrames < due && _frames.Count > 0)
            {
                _latest = _frames.Dequeue();
                _shownFrames++;
            }
            Monitor.PulseAll(_gate);
            ended = _decoderDone && _frames.Count == 0;
        }
        if (_latest != null && Frame != null)
        {
            if (Frame.Texture is not { Width: Width, Height: Height } texture || texture.SourcePath != null)
                Frame.Texture = texture = new Texture(Width, Height, name: "video");
            Buffer.BlockCopy(_latest, 0, texture.Pixels, 0, _latest.Length);
            texture.MarkChanged();
            Frame.Enabled = true;
            _latest = null;
        }
        if (ended) Finish();
    }

    private void Finish()
    {
        var done = _onFinished;
        _onFinished = null;
        StopDecoder();
        FullScreenVideo.RestorePortrait();
        SceneObject.Destroy(SceneObject);
        done?.Invoke();
    }

    private void StopDecoder()
    {
        lock (_gate)
        {
            _decoderDone = true;
            Monitor.PulseAll(_gate);
        }
        if (_decoder == null) return;
        try
        {
            if (!_decoder.HasExited) _decoder.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        _decoder.Dispose();
        _decoder = null;
    }

    protected internal override void OnDestroy()
    {
        StopDecoder();
    }
}
