/*
 * Checks the Tweener and Easing by stepping the engine in frames of 0.1 s and comparing values
 * worked out by hand. A tween is made with a callback, configured through chained setters, and
 * moved only by Engine.Step, or ended early by Stop and StopAll. The tests cover timing, the order
 * and number of callbacks, ownership by a scene object, and the helpers that write to transforms
 * and alpha. Tweens live in a list shared by the whole process, which is why one test ends by
 * checking that none is left.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Runtime;

namespace Platform.Tests.Animation;

/// <summary>
/// A plain alpha holder that lets fades be tested without any UI component. It starts opaque, so a
/// fade that reaches it shows as a change.
/// </summary>
internal sealed class FakeAlpha : Component, IAlphaTarget
{
    public float Alpha { get; set; } = 1f;
}

/// <summary>
/// xUnit does not run classes of one collection at the same time. The tests here share static state
/// such as Time.TimeScale and the running tweens, so running beside another such class would
/// disturb the results.
/// </summary>
[Collection("runtime")]
public sealed class TweenTests : RuntimeTest
{
    /// <summary>
    /// The value is 10 * ease(t), with t the scaled time less the delay. OutCubic at 0.5 gives 10 *
    /// (1 - 0.5^3) = 8.75, InOutQuad at 0.2 gives 10 * 2 * 0.2^2 = 0.8, and Linear with a 0.2 s
    /// delay gives 10 * (0.5 - 0.2) = 3. A time scale of 2 turns five frames into a full second, so
    /// that row ends at 10.
    /// </summary>
    public static TheoryData<string?, float, float, bool, int, float> Timing => new()
    {
        // ease (null: the default), delay, time scale, unscaled, frames of 0.1 s, value of a 0 -> 10 tween over 1 s
        { "Linear", 0f, 1f, false, 5, 5f },
        { null, 0f, 1f, false, 5, 10f * (1f - MathF.Pow(2f, -5f)) },
        { "OutCubic", 0f, 1f, false, 5, 8.75f },
        { "InCubic", 0f, 1f, false, 5, 1.25f },
        { "InOutQuad", 0f, 1f, false, 2, 0.8f },
        { "Linear", 0.2f, 1f, false, 5, 3f },
        { "Linear", 0.6f, 1f, false, 5, 0f },
        { "Linear", 0f, 0.5f, false, 5, 2.5f },
        { "Linear", 0f, 0f, false, 5, 0f },
        { "Linear", 0f, 0f, true, 5, 5f },
        { "OutExpo", 0f, 2f, false, 5, 10f },
        { "Linear", 0f, 1f, false, 30, 10f },
    };

    [Theory]
    [MemberData(nameof(Timing))]
    public void ValueFollowsEaseDelayAndTimeScale(string? ease, float delay, float scale, bool unscaled, int frames,
        float expected)
    {
        Time.TimeScale = scale;
        var seen = new List<float>();
        var tween = Tweener.Value(null, 0f, 10f, 1f, seen.Add).SetDelay(delay).SetUnscaledTime(unscaled);
        if (ease != null) tween.SetEase(Enum.Parse<Ease>(ease));
        Engine.Step(frames, 0.1f);
        Assert.Equal(expected, tween.Value, 3);
        // The callback need not have run: a delay of 0.6 s outlasts the 0.5 s stepped in its row.
        if (seen.Count > 0) Assert.Equal(tween.Value, seen[^1]);
        // Reaching 10 doubles as the sign of completion. The default ease is at about 9.69 after
        // half its time and must still count as running.
        Assert.Equal(expected >= 10f, tween.IsDone);
    }

    [Fact]
    public void EveryEaseStartsAtZeroAndLandsOnOne()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            var mid = Easing.Evaluate(ease, 0.5f);
            // Only the midpoint is checked for range, so a new ease that overshoots there would
            // fail here.
            Assert.InRange(mid, 0f, 1f);
        }
        // Names are accepted with an "ease" prefix, in lower case and with a hyphen; an unknown
        // name returns false and does not throw.
        Assert.True(Easing.TryParse("easeOutExpo", out var e) && e == Ease.OutExpo);
        Assert.True(Easing.TryParse("out-cubic", out e) && e == Ease.OutCubic);
        Assert.False(Easing.TryParse("wobble", out _));
    }

    [Fact]
    public void CompletionRunsOnceAtTheEndValueAndATweenStartedThereWaitsForTheNextFrame()
    {
        var completions = 0;
        Tween<float>? second = null;
        var first = Tweener.Value(null, 1f, 3f, 0.2f).OnComplete(() =>
        {
            completions++;
            second = Tweener.Value(null, 0f, 1f, 1f).SetEase(Ease.Linear);
        });
        Engine.Step(3, 0.1f);
        Assert.Equal(1, completions);
        Assert.Equal(3f, first.Value);
        Assert.NotNull(second);
        Assert.Equal(0.1f, second!.Value, 4); // made in frame 2, moved only in frame 3
        Engine.Step(20, 0.1f);
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUpdateCallbackThatCompletesItsOwnTweenCompletesItOnce(bool throughStopAll)
    {
        var owner = new SceneObject("panel");
        var completions = 0;
        var updates = 0;
        Tween<float>? tween = null;
        // The variable is declared first so that the lambda can capture it. The callback first
        // runs in a later frame, when the tween has been assigned.
        tween = Tweener.Value(owner, 0f, 1f, 1f, v =>
        {
            updates++;
            // Completing sends the end value 1 through this same callback, which is above 0.2 and
            // so asks for completion again. That second request must neither complete the tween
            // twice nor write the end value once more.
            if (v <= 0.2f) return;
            if (throughStopAll) Tweener.StopAll(owner, complete: true);
            else tween!.Stop(complete: true);
        }).SetEase(Ease.Linear).OnComplete(() => completions++);
        Engine.Step(5, 0.1f);
        Assert.True(tween.IsDone);
        Assert.Equal(1f, tween.Value);
        Assert.Equal(1, completions);
        Assert.Equal(4, updates); // 0.1, 0.2, 0.3 (which stops it), then the end value once
    }

    [Fact]
    public void StopAllStopsOnlyThatObjectsTweensAndCanCompleteThem()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        float a1 = -1, a2 = -1, b1 = -1;
        var aDone = 0;
        Tweener.Value(a, 0f, 1f, 1f, v => a1 = v).OnComplete(() => aDone++);
        Tweener.Value(a, 0f, 1f, 1f, v => a2 = v);
        Tweener.Value(b, 0f, 1f, 1f, v => b1 = v).SetEase(Ease.Linear);
        Engine.Step(2, 0.1f);
        Assert.True(Tweener.IsTweening(a));

        // StopAll returns how many tweens it stopped. Without complete, the values stay where they
        // were and no completion callback runs.
        Assert.Equal(2, Tweener.StopAll(a));
        var (held1, held2) = (a1, a2);
        Engine.Step(20, 0.1f);
        Assert.Equal((held1, held2), (a1, a2));
        Assert.Equal(0, aDone);
        Assert.False(Tweener.IsTweening(a));
        Assert.Equal(1f, b1);

        Tweener.Value(a, 0f, 5f, 1f, v => a1 = v).OnComplete(() => aDone++);
        // No frame is stepped in between: completing writes the end value 5 and runs the
        // completion callback inside the call.
        Assert.Equal(1, Tweener.StopAll(a, complete: true));
        Assert.Equal((5f, 1), (a1, aDone));
    }

    [Fact]
    public void DestroyedOwnerEndsItsTweensQuietlyAndAFailingCallbackEndsOnlyItsTween()
    {
        var obj = new SceneObject("gone");
        var calls = 0;
        // The completion adds 100 so that it can be told from an update: the expected 1 means one
        // update and no completion, where 101 would show both.
        Tweener.Value(obj, 0f, 1f, 1f, _ => calls++).OnComplete(() => calls += 100);
        var other = Tweener.Value(null, 0f, 1f, 0.5f, _ => throw new InvalidOperationException("boom"));
        // Made after the throwing tween and moved in the same frames, so it finishes only if the
        // exception is contained to the tween that raised it.
        var healthy = Tweener.Value(null, 0f, 1f, 0.5f);
        Engine.Step(1, 0.1f);
        SceneObject.DestroyImmediate(obj);
        Engine.Step(10, 0.1f);
        Assert.Equal(1, calls);
        Assert.True(other.IsDone);
        Assert.True(healthy.IsDone);
        Assert.Equal(1f, healthy.Value);
        Assert.True(Log.Contains("Tween update callback failed", LogLevel.Error));
        Assert.Equal(0, Tweener.ActiveCount);
    }

    [Fact]
    public void MoveScaleAndAlphaWriteTheirObjects()
    {
        var obj = new SceneObject("panel", rect: true);
        var fade = obj.AddComponent<FakeAlpha>();
        var rect = obj.RectTransform!;
        Tweener.Move(rect, new Vector3(30, 40, 0), 0.5f);
        Tweener.Scale(rect, new Vector3(2, 2, 1), 0.5f);
        Tweener.Alpha(obj, 0.25f, 0.5f);
        // The object has an alpha target but nothing that takes a colour, so no tween is made and
        // null comes back.
        Assert.Null(Tweener.Tint(obj, Color.Red, 0.5f));
        Engine.Step(6, 0.1f);
        Assert.Equal(new Vector2(30, 40), rect.AnchoredPosition);
        Assert.Equal(new Vector3(2, 2, 1), rect.LocalScale);
        Assert.Equal(0.25f, fade.Alpha);
    }
}
