/*
 * Checks that a text script becomes pointer input at the right game time, and that malformed lines
 * are refused with their line number. The timing test installs the parsed script as the input
 * source and steps the engine, while a probe object records each frame's time, pointer position
 * and button changes for the assertions.
 */
using System.Numerics;
using Platform.Input;
using Platform.Runtime;

namespace Platform.Tests.UI;

/// <summary>The host's pointer script: its steps in game time, played as pointer frames, and its refused lines.</summary>
[Collection("runtime")]
public sealed class InputScriptTests : UiTest
{
    /// <summary>Writes down, each frame, the pointer's place and what its button did.</summary>
    private sealed class PointerProbe : Behaviour
    {
        public List<(double Time, Vector2 At, string Changes)> Frames { get; } = new();

        /// <summary>
        /// Each change becomes one character, "v" for a press and "^" for a release, so a press and
        /// release within one frame read "v^".
        /// </summary>
        protected internal override void Update() => Frames.Add((Time.TimeSinceStart, InputState.PointerPosition,
            string.Concat(InputState.PointerChanges.Select(d => d ? "v" : "^"))));
    }

    [Fact]
    public void A_script_waits_for_its_scene_then_plays_taps_and_drags_in_game_time()
    {
        var script = InputScript.Parse(
        [
            "# a learner's steps",
            "scene other",
            "wait 0.5",
            "tap 10 20 0   # a quick click",
            "tap 30 40 0.25",
            "drag 0 0 100 0 0.5",
        ]);
        InputState.Source = script;
        var probe = new SceneObject("Probe").AddComponent<PointerProbe>();
        // The probe has to outlive the scene load below, or its record would stop there.
        SceneManager.KeepAcrossLoads(probe.SceneObject);
        Engine.Step(30);
        Assert.All(probe.Frames, f => Assert.Equal("", f.Changes));

        SceneManager.SetTable([new SceneEntry("other", 1, null)]);
        SceneManager.LoadScene("other");
        Engine.Step();
        // Taken once the scene is loaded, since the script's "wait 0.5" counts from there and not
        // from the 30 idle frames before.
        var start = Time.TimeSinceStart;
        Engine.Step(120);
        Assert.True(script.Finished);
        var presses = probe.Frames.Where(f => f.Changes.Length > 0).ToList();
        Assert.Equal(["v^", "v", "^", "v", "^"], presses.Select(p => p.Changes));
        Assert.InRange(presses[0].Time - start, 0.45, 0.55);
        Assert.Equal(new Vector2(10, 20), presses[0].At);
        Assert.InRange(presses[2].Time - presses[1].Time, 0.25, 0.3);
        Assert.Equal(new Vector2(100, 0), presses[4].At);
        Assert.InRange(presses[4].Time - presses[3].Time, 0.5, 0.6);
    }

    [Theory]
    [InlineData("tap 10", 1)]
    [InlineData("wait soon", 1)]
    [InlineData("wait -1", 1)]
    [InlineData("scene", 1)]
    [InlineData("wait 1\n\ndrag 0 0 1 1", 3)]
    [InlineData("jump 1 2", 1)]
    public void A_line_that_is_no_step_is_refused_with_its_number(string text, int line)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text.Split('\n'), "taps.txt"));
        Assert.StartsWith($"taps.txt, line {line}:", e.Message);
    }
}
