/*
 * Checks the clock, countdown, lives, progress bar, result message, info panel, fade and spinner
 * one at a time, each built by hand on bare scene objects rather than played in a round. A test
 * sets the component's fields, calls it directly or advances frames with Engine.Step, then reads
 * back texts, colours, active flags, animator parameters or transforms. Time passes only as frames
 * are stepped, so durations are frame counts at 60 a second. Tests that rely on shipped resources
 * set ResourceText.Root before building their objects.
 */
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.Runtime;
using Platform.UI;
using Vantro.Service;

namespace Vantro.Tests.Games;

/// <summary>The round display on the stepped frame clock.</summary>
[Collection("app")]
public sealed class RoundDisplayTests : AppTest
{
    /// <summary>
    /// The timer shares its object with the main text and is handed only the second text, so it has
    /// to reach the main one by itself. Without a separate text MilisecondsUI stays null and the
    /// hundredths must go into the main text.
    /// </summary>
    private static (RoundTimer Timer, Text Main, Text? Apart) Clock(bool hundredths, bool apart)
    {
        var obj = new SceneObject("Clock", rect: true);
        var main = obj.AddComponent<Text>();
        Text? second = null;
        if (apart) second = new SceneObject("Hundredths", rect: true).AddComponent<Text>();
        var timer = obj.AddComponent<RoundTimer>();
        timer.ShowMiliseconds = hundredths;
        timer.MilisecondsUI = second;
        return (timer, main, second);
    }

    /// <summary>
    /// Fractions are cut, never rounded up: 59.99 stays 00:59 and 7.456 gives 45 hundredths.
    /// Minutes do not roll over into hours, so 6000 s reads 100:00.
    /// </summary>
    [Theory]
    // seconds, hundredths shown, apart, main text, second text
    [InlineData(59.99f, false, false, "00:59", null)]
    [InlineData(60f, false, false, "01:00", null)]
    [InlineData(754f, false, false, "12:34", null)]
    [InlineData(6000f, false, false, "100:00", null)]
    [InlineData(125.7f, false, false, "02:05", null)]
    [InlineData(7.456f, true, true, "07.", "45")]
    [InlineData(7.456f, true, false, "07:45", null)]
    public void The_clock_shows_minutes_and_seconds_or_seconds_and_hundredths(float t, bool hundredths, bool apart,
        string main, string? second)
    {
        var (timer, text, other) = Clock(hundredths, apart);
        // The value must be shown as set: a timer that had already counted down one frame would
        // turn 60 into 00:59.
        timer.Timer = t;
        Engine.Step();
        Assert.Equal(main, text.Value);
        Assert.Equal(second, other?.Value);
    }

    [Fact]
    public void The_clock_turns_to_the_warning_colour_and_bold_below_three_seconds()
    {
        var (timer, text, _) = Clock(false, false);
        text.Color = Color.Blue;
        var warning = timer.SceneObject.AddComponent<CountDownColor>();
        warning.WarningColor = Color.Red;
        // The limit is strict: 2.99 warns, 3.0 does not. Putting 3.0 after a warning case also
        // proves that blue and the normal weight come back, which a first case could not show.
        foreach (var (t, colour, bold) in new[] { (2.99f, Color.Red, true), (3.0f, Color.Blue, false), (0f, Color.Red, true) })
        {
            timer.Timer = t;
            Engine.Step();
            Assert.Equal((colour, bold), (text.Color, text.Bold));
        }
    }

    [Fact]
    public void The_countdown_beeps_three_times_a_second_apart_however_long_it_is_shown()
    {
        ResourceText.Root = ShippedResources;
        var root = new SceneObject("Root");
        root.AddComponent<Audio>().AddAudioFolder(VSKGameManager.AUDIO_FOLDER);
        var counter = new SceneObject("Counter");
        // Kept inactive while the component is added, so the countdown begins only at
        // SetActive(true), once the audio folder is in place.
        counter.SetActive(false);
        var start = counter.AddComponent<RoundStartCounter>();
        var beeps = new List<double>();
        counter.SetActive(true);
        var before = 0;
        for (var frame = 0; frame < 6 * 60; frame++)
        {
            // A beep sounds over several frames, so only a rise in the number of sounding copies
            // counts as a new one. Sampling before the step also catches a beep started by the
            // activation itself.
            var sounding = root.GetComponentsInChildren<AudioSource>(includeInactive: true)
                .Sum(s => s.SoundingOneShots.Count(n => n == "countdown"));
            if (sounding > before) beeps.Add(Platform.Runtime.Time.TimeSinceStart);
            before = sounding;
            Engine.Step();
        }
        Assert.Equal(3, beeps.Count);
        // Compared to one decimal place, which leaves room for a beep landing a frame early or
        // late.
        Assert.Equal(1.0, beeps[1] - beeps[0], 1);
        Assert.Equal(1.0, beeps[2] - beeps[1], 1);
        var finished = 0;
        // Attached after the six seconds of frames, so the count covers only the direct call
        // below.
        start.OnAnimationFinished = () => finished++;
        start.AnimationFinished();
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Losing_a_life_marks_the_indicator_at_the_new_count_and_reset_clears_them()
    {
        ResourceText.Root = ShippedResources;
        var lives = new SceneObject("Lives").AddComponent<LivesCounter>();
        lives.LivesIndicators = Enumerable.Range(0, 3).Select(i =>
        {
            var animator = new SceneObject("L" + i).AddComponent<Animator>();
            animator.ControllerPath = "Animators/vsk/Life";
            return animator;
        }).ToArray();
        Engine.Step();
        Assert.Equal(3, lives.Lives);
        lives.Lives = 2;
        // The indicator marked is the one whose index equals the new count: going from 3 to 2
        // marks index 2, the last of three.
        Assert.Equal([false, false, true], lives.LivesIndicators.Select(a => a!.GetBool("Lost")));
        lives.Lives = 0;
        Assert.True(lives.LivesIndicators[0]!.GetBool("Lost"));
        // A count above the number of indicators, so the reset has to bring it down to 3 as well
        // as clear the marks.
        lives.Lives = 5;
        lives.Reset();
        Assert.Equal(3, lives.Lives);
        Assert.All(lives.LivesIndicators, a => Assert.False(a!.GetBool("Lost")));
    }

    [Fact]
    public void The_progress_bar_marks_the_first_unused_marker_and_nothing_once_all_are_used()
    {
        ResourceText.Root = ShippedResources;
        var bar = new SceneObject("Bar", rect: true).AddComponent<ProgressBar>();
        // With no markers yet this call must pass without effect; the first marker added later is
        // still unused.
        bar.SetCorrect(true);
        bar.AddProgressMarkers(2);
        bar.SetCorrect(true);
        bar.SetCorrect(false);
        // A third result for two markers. Had it overwritten the last one, marker 1 would show
        // Correct instead of Incorrect.
        bar.SetCorrect(true);
        Assert.Equal([true, true], bar.progressMarkers!.Select(m => m.GetUsed()));
        Assert.True(bar.progressMarkers![0].Transform.Find("Correct")!.SceneObject.ActiveSelf);
        Assert.True(bar.progressMarkers![1].Transform.Find("Incorrect")!.SceneObject.ActiveSelf);
        Assert.False(bar.progressMarkers![1].Transform.Find("Correct")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_result_without_pictures_switches_the_views_and_shows_no_message()
    {
        ResourceText.Root = ShippedResources;
        var view = new SceneObject("Message").AddComponent<MessageViewController>();
        var animator = view.SceneObject.AddComponent<Animator>();
        animator.ControllerPath = "Animators/vsk/Message";
        view.CorrectView = new SceneObject("Correct");
        view.IncorrectView = new SceneObject("Incorrect");
        Engine.Step();
        view.ShowResult(false);
        Assert.False(animator.IsTriggerSet("ShowMessage"));
        Assert.Equal((false, true), (view.CorrectView.ActiveSelf, view.IncorrectView.ActiveSelf));
        // A single picture leaves no choice, so the sprite shown can be compared by identity.
        view.CorrectAnswers = [new Platform.Resources.Sprite(new Platform.Resources.Texture(1, 1))];
        view.messageImage = new SceneObject("Picture", rect: true).AddComponent<Image>();
        view.ShowResult(true);
        Assert.True(animator.IsTriggerSet("ShowMessage"));
        Assert.Same(view.CorrectAnswers[0], view.messageImage.Sprite);
    }

    [Fact]
    public void The_info_panel_and_the_fade_call_back_once()
    {
        var info = new SceneObject("Info").AddComponent<InfoView>();
        var closed = 0;
        info.Show(() => closed++);
        info.Close();
        // The second close finds the callback already spent, so the count stays at 1.
        info.Close();
        Assert.Equal(1, closed);
        // A null callback is allowed, and closing still hides the panel.
        info.Show(null);
        info.Close();
        Assert.False(info.SceneObject.ActiveSelf);

        var fade = new SceneObject("Fade").AddComponent<Fade>();
        var done = 0;
        fade.FadeOut(() => done++);
        // Called by hand to stand for the end of the fade; the repeat must not run the callback
        // again.
        fade.OnFadeOut();
        fade.OnFadeOut();
        Assert.Equal(1, done);
    }

    [Fact]
    public void Rotate_spins_about_the_vertical_axis_edge_on_at_ninety_degrees_and_leaves_the_screen_plane_turn()
    {
        var obj = new SceneObject("Spinner");
        obj.Transform.LocalScale = new System.Numerics.Vector3(2, 1, 1);
        obj.Transform.LocalRotation = 30;
        var spin = obj.AddComponent<Rotate>();
        Engine.Step();
        // 0.9 s at 100 degrees a second: a quarter turn, seen edge-on
        Engine.Step(53);
        // The earlier single step counts too: 1 + 53 = 54 frames, 54/60 s × 100 = 90 degrees. The
        // width follows the cosine, 2 × cos 90° = 0, and another 54 frames give 2 × cos 180° = -2.
        Assert.Equal(90, spin.angle.Y, 0);
        Assert.Equal(0, obj.Transform.LocalScale.X, 1);
        Assert.Equal(1, obj.Transform.LocalScale.Y);
        Assert.Equal(30, obj.Transform.LocalRotation);
        // half a turn: mirrored at full width
        Engine.Step(54);
        Assert.Equal(-2, obj.Transform.LocalScale.X, 1);
    }
}
