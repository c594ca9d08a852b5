/*
 * Checks full-screen video playback from start to the completion callback, with ffmpeg decoding
 * and without it. The constructor points the resource loader at a fresh folder, a test puts a clip
 * there, loads it by path without extension, starts it and steps the engine until playback ends. A
 * counter captured by the callback shows how often playback reported its end. Player, engine,
 * input and resource root are static, so the class joins the "runtime" collection and relies on
 * the base class to reset the engine between tests.
 */
using System.Diagnostics;
using Platform.Input;
using Platform.Media;
using Platform.Resources;
using Platform.Runtime;
using Platform.UI;

namespace Platform.Tests.Media;

[Collection("runtime")]
public sealed class VideoTests : RuntimeTest
{
    private readonly string _root;

    public VideoTests()
    {
        // The base constructor has already run, so the data folder exists and the engine is reset
        // before the root and the UI are set.
        _root = Path.Combine(DataDir, "res");
        Directory.CreateDirectory(Path.Combine(_root, "Videos"));
        Resources.Resources.SetRoot(_root);
        UISystem.EnsureInstalled();
    }

    /// <summary>Why the tests that decode cannot run here; null when they can.</summary>
    private static string? DecoderMissing => FullScreenVideo.DecoderInstalled
        ? null
        : "ffmpeg and ffprobe are not installed here, so nothing decodes; .ci/run installs Debian's ffmpeg package.";

    /// <summary>A 64x32 red clip at 10 frames per second, made by ffmpeg (the test is skipped without it).</summary>
    private VideoClip MakeClip(string name, double seconds = 1)
    {
        // Skipping works by throwing, so tests that call this need SkippableFact; under a plain
        // Fact the skip would count as a failure.
        Skip.If(DecoderMissing is not null, DecoderMissing);
        var file = Path.Combine(_root, "Videos", name + ".mp4");
        // The invariant culture keeps the decimal point in the duration; a comma would break the
        // filter text.
        var ffmpeg = Process.Start(new ProcessStartInfo("ffmpeg",
            ["-v", "error", "-y", "-f", "lavfi", "-i", $"color=c=red:s=64x32:r=10:d={seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
             "-pix_fmt", "yuv420p", file]) { RedirectStandardError = true })!;
        ffmpeg.WaitForExit();
        Assert.Equal(0, ffmpeg.ExitCode);
        return Resources.Resources.LoadVideo("Videos/" + name)!;
    }

    /// <summary>
    /// Returns the number of callbacks made before Play returned. A later callback raises the
    /// captured counter but not the value already handed back.
    /// </summary>
    private static int Play(VideoClip? clip, VideoControls controls = VideoControls.Minimal)
    {
        var calls = 0;
        FullScreenVideo.Play(clip, Color.Black, controls, VideoScaling.AspectFit, () => calls++);
        return calls;
    }

    [SkippableFact]
    public void A_decoded_clip_plays_to_its_end_with_the_app_standing_still_and_calls_back_once()
    {
        var clip = MakeClip("red");
        var calls = 0;
        var scaledBefore = Time.TimeSinceStart;
        FullScreenVideo.Play(clip, Color.Black, VideoControls.Minimal, VideoScaling.AspectFit, () => calls++);
        Assert.True(FullScreenVideo.IsPlaying);
        // Sent while the video plays, so the assertion further down can show that the app does not
        // see the key.
        TestInput.Source.Key(KeyCode.A);
        Assert.True(StepUntil(() => FullScreenVideo.ShowingDecodedFrames));
        // The last item of the frame is drawn on top, which is the video. Thresholds replace an
        // exact colour because yuv420p compression shifts red slightly.
        var red = UISystem.LastFrame.Items.ToArray().Last().Texture!.GetPixel(10, 10);
        Assert.True(red.R > 0.8f && red.G < 0.2f, $"decoded pixel {red}");
        Assert.False(InputState.GetKeyDown(KeyCode.A));
        Assert.True(StepUntil(() => !FullScreenVideo.IsPlaying));
        Assert.Equal(1, calls);
        Assert.Equal(scaledBefore, Time.TimeSinceStart, 3);
        Assert.Equal(1f, Time.TimeScale);
        // Extra frames after the end would expose a second callback.
        Engine.Step(5);
        Assert.Equal(1, calls);
    }

    [SkippableFact]
    public void The_back_key_stops_a_video_and_its_callback_runs_once()
    {
        var clip = MakeClip("long", seconds: 5);
        var calls = 0;
        FullScreenVideo.Play(clip, Color.Black, VideoControls.Minimal, VideoScaling.AspectFit, () => calls++);
        Engine.Step(3);
        TestInput.PressBack();
        Assert.False(FullScreenVideo.IsPlaying);
        Assert.Equal(1, calls);
        // The player uses up the back press, so the app does not react to it as well.
        Assert.False(InputState.BackPressed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_decoder_the_poster_frame_shows_for_the_clips_length(bool withPoster)
    {
        // A two-second clip whose length is read from its movie header, as no decoder would.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "two-seconds.mp4"), Path.Combine(_root, "Videos", "poster.mp4"));
        var clip = Resources.Resources.LoadVideo("Videos/poster")!;
        // Written after the clip is loaded, so the poster has to be looked up later than
        // LoadVideo.
        if (withPoster) TestFiles.WritePng(_root, "Videos/poster.png", 8, 4);
        FullScreenVideo.DecoderInstalled = false;
        var calls = 0;
        FullScreenVideo.Play(clip, Color.Black, VideoControls.Hidden, VideoScaling.AspectFit, () => calls++);
        // At 60 frames per second this is one second, half the clip. The 62 frames further down
        // take the total past the 120 that two seconds need.
        Engine.Step(60);
        Assert.True(FullScreenVideo.IsPlaying);
        var top = UISystem.LastFrame.Items.ToArray().Last();
        Assert.Equal(withPoster ? 8 : 0, top.Texture?.Width ?? 0);
        // With hidden controls the back key does not stop playback, unlike with the minimal
        // controls used above.
        TestInput.PressBack();
        Assert.True(FullScreenVideo.IsPlaying);
        Engine.Step(62);
        Assert.False(FullScreenVideo.IsPlaying);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_missing_or_broken_clip_still_calls_back_once()
    {
        File.WriteAllText(Path.Combine(_root, "Videos", "broken.mp4"), "not a video");
        var broken = Resources.Resources.LoadVideo("Videos/broken");
        Assert.Equal(0, Play(broken));
        // A clip of unknown length stays up for UnknownLength seconds; two spare frames cover
        // rounding.
        Engine.Step((int)(FullScreenVideo.UnknownLength * 60) + 2);
        Assert.False(FullScreenVideo.IsPlaying);
        var calls = 0;
        FullScreenVideo.Play(null, Color.Black, VideoControls.Minimal, VideoScaling.AspectFit, () => calls++);
        // Starting a second video ends the first, whose callback runs at once and gives 1. The
        // second adds 10 when its time is up, so 11 proves that both ran once.
        FullScreenVideo.Play(null, Color.Black, VideoControls.Minimal, VideoScaling.AspectFit, () => calls += 10);
        Assert.Equal(1, calls);
        Engine.Step((int)(FullScreenVideo.UnknownLength * 60) + 2);
        Assert.Equal(11, calls);
    }
}
