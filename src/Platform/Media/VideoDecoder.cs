using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Platform.Device;
using Platform.Runtime;

namespace Platform.Media;

/// <summary>
/// Decodes a video file into RGBA frames through the ffmpeg program (ffprobe reads its size, rate and length; ffmpeg
/// writes raw frames to its output, which is read as they come). The decoding runs on a worker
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

    /// <summary>True when the ffmpeg and ffprobe programs are on the PATH.</summary>
    public static bool ProgramsInstalled =>
        ProgramPath.Find("ffmpeg") != null && ProgramPath.Find("ffprobe") != null;

    /// <summary>Starts decoding the file, or answers null (logged) when it cannot be read as a video.</summary>
    public static VideoDecoder? Open(string file, int maxWidth)
    {
        try
        {
            var probe = Probe(file);
            if (probe == null)
            {
                Log.Warning($"Video '{file}' has no picture.");
                return null;
            }
            var (w, h, rate, length) = probe.Value;
            if (w > maxWidth)
            {
                h = Math.Max(2, (int)Math.Round(h * (double)maxWidth / w / 2) * 2);
                w = maxWidth;
            }
            var decoder = new VideoDecoder(w, h, rate, length);
            decoder.Start(file);
            return decoder;
        }
        catch (Exception e)
        {
            Log.Warning($"Video '{file}' cannot be decoded: {e.Message}");
            return null;
        }
    }

    /// <summary>The first video stream's size and frame rate (25 when unknown) and the clip's length; null without one.</summary>
    private static (int Width, int Height, double Rate, double Length)? Probe(string file)
    {
        var lastError = new StrongBox<string?>();
        using var process = Run("ffprobe", lastError, "-v", "error", "-select_streams", "v:0", "-show_entries",
            "stream=width,height,r_frame_rate,duration:format=duration", "-of", "json", "-i", file);
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidDataException(lastError.Value ?? "ffprobe failed");
        using var json = JsonDocument.Parse(output);
        if (!json.RootElement.TryGetProperty("streams", out var streams) || streams.ValueKind != JsonValueKind.Array ||
            streams.GetArrayLength() == 0) return null;
        var video = streams[0];
        var w = video.TryGetProperty("width", out var width) && width.TryGetInt32(out var wv) ? wv : 0;
        var h = video.TryGetProperty("height", out var height) && height.TryGetInt32(out var hv) ? hv : 0;
        if (w <= 0 || h <= 0) return null;
        var rate = Ratio(video, "r_frame_rate");
        var length = Number(json.RootElement.TryGetProperty("format", out var format) ? format : default, "duration");
        if (length <= 0) length = Number(video, "duration");
        return (w, h, rate > 0 && double.IsFinite(rate) ? rate : 25, Math.Max(0, length));
    }

    private void Start(string file)
    {
        var frameBytes = Width * Height * 4;
        Task.Run(async () =>
        {
            Process? process = null;
            var lastError = new StrongBox<string?>();
            try
            {
                process = Run("ffmpeg", lastError, "-v", "error", "-nostdin", "-i", file, "-an", "-vf",
                    $"scale={Width}:{Height}", "-pix_fmt", "rgba", "-c:v", "rawvideo", "-f", "rawvideo", "pipe:1");
                var stream = process.StandardOutput.BaseStream;
                var token = _cancel.Token;
                while (!token.IsCancellationRequested)
                {
                    var frame = new byte[frameBytes];
                    var read = 0;
                    while (read < frameBytes)
                    {
                        var n = await stream.ReadAsync(frame.AsMemory(read, frameBytes - read), token);
                        if (n == 0) break;
                        read += n;
                    }
                    if (read < frameBytes) break;
                    _frames.Add(frame, token);
                }
                await process.WaitForExitAsync(token);
                if (process.ExitCode != 0) throw new InvalidDataException(lastError.Value ?? "ffmpeg failed");
            }
            catch (Exception e) when (!_cancel.IsCancellationRequested)
            {
                Failed = true;
                Log.Warning($"Video '{file}' stopped: {e.Message}");
            }
            catch (Exception)
            {
                // Closed by the player: the program is told to stop below.
            }
            finally
            {
                if (process is { HasExited: false })
                {
                    try
                    {
                        process.Kill();
                    }
                    catch (InvalidOperationException)
                    {
                        // it ended meanwhile
                    }
                }
                process?.Dispose();
                Finished = true;
                _frames.CompleteAdding();
            }
        });
    }

    /// <summary>Starts the program (no shell) with its output piped; its last line of errors goes to lastError.</summary>
    private static Process Run(string name, StrongBox<string?> lastError, params string[] arguments)
    {
        var start = new ProcessStartInfo(ProgramPath.Find(name) ?? name)
        {
            UseShellExecute = false, CreateNoWindow = true, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        var process = new Process { StartInfo = start };
        process.ErrorDataReceived += (_, line) =>
        {
            if (!string.IsNullOrWhiteSpace(line.Data)) lastError.Value = line.Data.Trim();
        };
        if (!process.Start()) throw new InvalidOperationException(name + " did not start");
        process.BeginErrorReadLine();
        return process;
    }

    private static double Number(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String &&
        double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;

    /// <summary>A rate written as a ratio ("30000/1001") or a number; 0 when it is neither.</summary>
    private static double Ratio(JsonElement e, string key)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String || v.GetString() is not { } text) return 0;
        var parts = text.Split('/');
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var top)) return 0;
        if (parts.Length == 1) return top;
        return double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var bottom) && bottom != 0
            ? top / bottom : 0;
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
}
