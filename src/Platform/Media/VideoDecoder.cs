using System.Collections.Concurrent;
using FFMpegCore;
using FFMpegCore.Pipes;
using Platform.Device;
using Platform.Runtime;

namespace Platform.Media;

/// <summary>
/// Decodes a video file into RGBA frames through the ffmpeg program (FFMpegCore). The decoding runs on a worker
/// thread and keeps at most a few frames ahead in a bounded queue, so a long clip never sits in memory; the main
/// thread takes the frame that is due with <see cref="TakeFrameAt"/>. Every fault of the program or the file ends
/// the stream early (<see cref="Failed"/>); nothing is thrown to the caller.
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    private const int QueuedFrames = 4;

    private readonly BlockingCollection<byte[]> _frames = new(QueuedFrames);
    private readonly CancellationTokenSource _cancel = new();
    private long _framesTaken;

    private VideoDecoder(int width, int height, double frameRate, double length)
    {
        Width = width;
        Height = height;
        FrameRate = frameRate;
        Length = length;
    }

    public int Width { get; }

    public int Height { get; }

    public double FrameRate { get; }

    /// <summary>The clip's length in seconds.</summary>
    public double Length { get; }

    /// <summary>The worker has stopped: the last frame was queued, or decoding failed.</summary>
    public bool Finished { get; private set; }

    public bool Failed { get; private set; }

    /// <summary>True when the ffmpeg and ffprobe programs are on the PATH (or in FFMpegCore's binary folder).</summary>
    public static bool ProgramsInstalled =>
        FindProgram("ffmpeg") && FindProgram("ffprobe");

    /// <summary>Starts decoding the file, or answers null (logged) when it cannot be read as a video.</summary>
    public static VideoDecoder? Open(string file, int maxWidth)
    {
        try
        {
            var info = FFProbe.Analyse(file);
            var video = info.PrimaryVideoStream;
            if (video == null || video.Width <= 0 || video.Height <= 0)
            {
                Log.Warning($"Video '{file}' has no picture.");
                return null;
            }
            var (w, h) = (video.Width, video.Height);
            if (w > maxWidth)
            {
                h = Math.Max(2, (int)Math.Round(h * (double)maxWidth / w / 2) * 2);
                w = maxWidth;
            }
            var rate = video.FrameRate > 0 && double.IsFinite(video.FrameRate) ? video.FrameRate : 25;
            var decoder = new VideoDecoder(w, h, rate, info.Duration.TotalSeconds);
            decoder.Start(file);
            return decoder;
        }
        catch (Exception e)
        {
            Log.Warning($"Video '{file}' cannot be decoded: {e.Message}");
            return null;
        }
    }

    private void Start(string file)
    {
        var frameBytes = Width * Height * 4;
        var sink = new StreamPipeSink(async (stream, token) =>
        {
            while (!token.IsCancellationRequested)
            {
                var frame = new byte[frameBytes];
                var read = 0;
                while (read < frameBytes)
                {
                    var n = await stream.ReadAsync(frame.AsMemory(read, frameBytes - read), token);
                    if (n == 0) return;
                    read += n;
                }
                _frames.Add(frame, token);
            }
        });
        var run = FFMpegArguments.FromFileInput(file)
            .OutputToPipe(sink, o => o
                .WithCustomArgument($"-an -vf scale={Width}:{Height} -pix_fmt rgba")
                .WithVideoCodec("rawvideo")
                .ForceFormat("rawvideo"))
            .CancellableThrough(_cancel.Token);
        Task.Run(async () =>
        {
            try
            {
                await run.ProcessAsynchronously();
            }
            catch (Exception e) when (!_cancel.IsCancellationRequested)
            {
                Failed = true;
                Log.Warning($"Video '{file}' stopped: {e.Message}");
            }
            catch (Exception)
            {
                // Closed by the player: the program was told to stop.
            }
            finally
            {
                Finished = true;
                _frames.CompleteAdding();
            }
        });
    }

    /// <summary>
    /// The newest decoded frame due at <paramref name="seconds"/> into the clip, skipping older ones; null when no
    /// new frame is due (or none has been decoded yet).
    /// </summary>
    public byte[]? TakeFrameAt(double seconds)
    {
        var due = (long)Math.Floor(seconds * FrameRate) + 1;
        byte[]? latest = null;
        while (_framesTaken < due && _frames.TryTake(out var frame))
        {
            latest = frame;
            _framesTaken++;
        }
        return latest;
    }

    /// <summary>True when every decoded frame has been taken and the worker has stopped.</summary>
    public bool Drained => _frames.IsCompleted;

    public void Dispose()
    {
        _cancel.Cancel();
        while (_frames.TryTake(out _))
        {
        }
    }

    private static bool FindProgram(string name)
    {
        var folder = GlobalFFOptions.Current.BinaryFolder;
        if (!string.IsNullOrEmpty(folder) && File.Exists(Path.Combine(folder, name))) return true;
        return ProgramPath.Find(name) != null;
    }
}
