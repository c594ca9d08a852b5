using Platform.Input;
using Platform.Rendering;
using Platform.Resources;
using Platform.Runtime;

namespace Platform.Media;

/// <summary>
/// Plays a video over the whole window. While it plays the app stands still: scaled time stops, and the app gets
/// no input (the video layer takes it: the back key, and a tap where the controls allow, stop the video). The
/// picture comes from ffmpeg when the program is installed (<see cref="DecoderInstalled"/>); without it, or when the
/// file cannot be decoded, the clip's poster frame (the picture of the same name beside it, else the background) is
/// shown for the clip's length. <c>onFinished</c> runs exactly once, on the main thread, when the video ends or is
/// stopped; playing a second video stops the first.
/// </summary>
public static class FullScreenVideo
{
    /// <summary>Width at most that the picture is decoded at (larger clips are scaled down by ffmpeg).</summary>
    public const int MaxDecodeWidth = 1280;

    /// <summary>How long a clip of unknown length is shown (its poster frame or background).</summary>
    public const double UnknownLength = 3;

    private static Playback? _current;

    static FullScreenVideo()
    {
        Engine.Resetting += () =>
        {
            _current?.Abandon();
            _current = null;
            DecoderInstalled = VideoDecoder.ProgramsInstalled;
        };
    }

    /// <summary>True when the ffmpeg programs are installed; false shows poster frames only.</summary>
    public static bool DecoderInstalled { get; set; } = VideoDecoder.ProgramsInstalled;

    /// <summary>True while a video is on screen.</summary>
    public static bool IsPlaying => _current != null;

    /// <summary>The clip on screen, or null.</summary>
    public static VideoClip? CurrentClip => _current?.Clip;

    /// <summary>True when the frame on screen came from the decoder (false: the poster frame or nothing).</summary>
    public static bool ShowingDecodedFrames => _current?.Decoded ?? false;

    /// <summary>Plays <paramref name="clip"/> (null: nothing to show, the callback follows in the next frame).</summary>
    public static void Play(VideoClip? clip, Color background, VideoControls controls, VideoScaling scaling,
        Action onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        Stop();
        _current = new Playback(clip, background, controls, scaling, onFinished);
        _current.Begin();
    }

    /// <summary>Stops the video on screen, if any (its callback runs).</summary>
    public static void Stop() => _current?.End();

    private sealed class Playback(VideoClip? clip, Color background, VideoControls controls, VideoScaling scaling,
        Action onFinished) : IInputCapture, IDrawLayer
    {
        private VideoDecoder? _decoder;
        private Texture? _picture;
        private double _length = UnknownLength;
        private double _elapsed;
        private float _timeScale;
        private bool _stopRequested;
        private bool _ended;

        public VideoClip? Clip { get; } = clip;

        public bool Decoded { get; private set; }

        public int Order => 1000;

        public void Begin()
        {
            _timeScale = Time.TimeScale;
            Time.TimeScale = 0;
            InputState.Capture = this;
            DrawLayers.Add(this);
            Engine.AddHook(FramePhase.BeginFrame, Step);
            if (Clip == null) return;
            if (DecoderInstalled) _decoder = VideoDecoder.Open(Clip.Path, MaxDecodeWidth);
            if (_decoder != null)
            {
                _length = _decoder.Length > 0 ? _decoder.Length : UnknownLength;
                _picture = new Texture(_decoder.Width, _decoder.Height, name: Clip.Name);
                Log.Info($"Playing video '{Clip.Name}' ({_decoder.Width}x{_decoder.Height}, {_length:F1} s).");
                return;
            }
            _length = Mp4Length.Read(Clip.Path) is { } seconds and > 0 ? seconds : UnknownLength;
            _picture = LoadPoster(Clip.Path);
            Log.Info($"Showing the poster frame of video '{Clip.Name}' for {_length:F1} s (no video decoder).");
        }

        private static Texture? LoadPoster(string videoFile)
        {
            var poster = Path.ChangeExtension(videoFile, ".png");
            if (!File.Exists(poster)) return null;
            try
            {
                return Texture.Decode(File.ReadAllBytes(poster), Path.GetFileNameWithoutExtension(poster), poster);
            }
            catch (IOException)
            {
                return null;
            }
        }

        public void TakeInput(InputFrame frame)
        {
            if (controls == VideoControls.Hidden) return;
            if (frame.Pressed.Contains(KeyCode.Escape)) _stopRequested = true;
            if (controls == VideoControls.CancelOnInput && (frame.PointerHeld || frame.PointerChanges.Contains(true)))
                _stopRequested = true;
        }

        private void Step()
        {
            if (_ended) return;
            // The clip's clock starts with its first picture (ffmpeg takes a moment to start).
            if (_decoder == null || Decoded || _decoder.Finished) _elapsed += Time.UnscaledDeltaTime;
            if (_stopRequested)
            {
                End();
                return;
            }
            if (_decoder != null)
            {
                var frame = _decoder.TakeFrameAt(_elapsed);
                if (frame != null && _picture != null)
                {
                    frame.CopyTo(_picture.Pixels, 0);
                    _picture.MarkChanged();
                    Decoded = true;
                }
                // Played out: every frame shown (or decoding failed and the clip's time is up).
                if (_decoder.Drained && (!_decoder.Failed || _elapsed >= _length)) End();
                return;
            }
            if (_elapsed >= _length) End();
        }

        public void Draw(DrawList list)
        {
            var screen = new RectF(0, 0, Display.Width, Display.Height);
            list.AddQuad(screen, background, this);
            if (_picture == null) return;
            list.AddQuad(Fit(_picture.Width, _picture.Height, screen), Color.White, this, _picture,
                new RectF(0, 0, _picture.Width, _picture.Height));
        }

        private RectF Fit(float w, float h, RectF screen)
        {
            var sx = screen.Width / w;
            var sy = screen.Height / h;
            var (fw, fh) = scaling switch
            {
                VideoScaling.None => (w, h),
                VideoScaling.AspectFit => (w * Math.Min(sx, sy), h * Math.Min(sx, sy)),
                VideoScaling.AspectFill => (w * Math.Max(sx, sy), h * Math.Max(sx, sy)),
                _ => (screen.Width, screen.Height),
            };
            return new RectF((screen.Width - fw) / 2, (screen.Height - fh) / 2, fw, fh);
        }

        /// <summary>Takes the video off the screen and gives the app back its time and input; the callback once.</summary>
        public void End()
        {
            if (_ended) return;
            Abandon();
            try
            {
                onFinished();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Video callback failed");
            }
        }

        /// <summary>Takes the video off the screen without calling back (engine reset).</summary>
        public void Abandon()
        {
            if (_ended) return;
            _ended = true;
            _decoder?.Dispose();
            Engine.RemoveHook(FramePhase.BeginFrame, Step);
            DrawLayers.Remove(this);
            if (InputState.Capture == this) InputState.Capture = null;
            Time.TimeScale = _timeScale;
            if (_current == this) _current = null;
        }
    }
}
