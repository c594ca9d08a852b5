/*
 * Drives a PanelTween through its open and closed states and checks the position, scale and alpha
 * it writes. The constructor builds one panel with a FakeAlpha, and xUnit makes a new instance for
 * each test, so each starts from the same look. SetState and Deanimate set a look at once, while
 * Toggle flips the state at once and starts motion that only Engine.Step carries forward. Each
 * test therefore checks right after the call and again after enough frames.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Runtime;

namespace Platform.Tests.Animation;

[Collection("runtime")]
public sealed class PanelTweenTests : RuntimeTest
{
    private readonly SceneObject _panel = new("Panel", rect: true);
    private readonly FakeAlpha _alpha;
    private readonly PanelTween _tween;

    public PanelTweenTests()
    {
        _alpha = _panel.AddComponent<FakeAlpha>();
        _panel.RectTransform!.AnchoredPosition = new Vector2(10, 20);
        _tween = _panel.AddComponent<PanelTween>();
        _tween.Target = _panel.RectTransform;
        _tween.Move = true;
        // The offset is relative to the open position: (10, 20) + (0, -100) gives the closed
        // position (10, -80) that the tests expect.
        _tween.ClosedOffset = new Vector2(0, -100);
        _tween.Duration = 0.3f;
    }

    private RectTransform Rect => _panel.RectTransform!;

    [Fact]
    public void ClosedThenTogglePlaysTheOpeningFromTheFadedStartLook()
    {
        var reached = new List<PanelState>();
        _tween.Finished += reached.Add;
        _tween.SetState(PanelState.Closed);
        _tween.Toggle();
        Assert.Equal(PanelState.Opened, _tween.State);
        Assert.Equal(new Vector2(10, -80), Rect.AnchoredPosition);
        Assert.Equal(PanelTween.FadedAlpha, _alpha.Alpha);

        Engine.Step(1, 0.1f);
        Assert.True(_tween.IsAnimating);
        Assert.InRange(Rect.AnchoredPosition.Y, -80f, 20f);
        // Four frames make 0.4 s, one frame more than the 0.3 s duration, so the end does not hang
        // on rounding in the summed frame times.
        Engine.Step(3, 0.1f);
        Assert.Equal(new Vector2(10, 20), Rect.AnchoredPosition);
        Assert.Equal(1f, _alpha.Alpha);
        Assert.False(_tween.IsAnimating);
        Assert.Equal([PanelState.Opened], reached);
    }

    [Fact]
    public void OpenedThenToggleClosesFromWhereThePanelIs()
    {
        _tween.SetState(PanelState.Opened);
        _tween.Toggle();
        Assert.Equal(PanelState.Closed, _tween.State);
        // The state has already flipped, but closing starts from the current place: nothing moves
        // until a frame is stepped.
        Assert.Equal(new Vector2(10, 20), Rect.AnchoredPosition);
        Engine.Step(4, 0.1f);
        Assert.Equal(new Vector2(10, -80), Rect.AnchoredPosition);
        Assert.Equal(PanelTween.FadedAlpha, _alpha.Alpha);

        // Opening again returns to the look the panel had when first used.
        _tween.Toggle();
        Engine.Step(4, 0.1f);
        Assert.Equal(new Vector2(10, 20), Rect.AnchoredPosition);
    }

    [Fact]
    public void DeanimateStopsTheMotionAndSnapsToTheFadedStartLook()
    {
        _tween.Scale = true;
        _tween.SetState(false);
        _tween.Toggle();
        Engine.Step(1, 0.1f);
        _tween.Deanimate();
        Assert.Equal(PanelState.Closed, _tween.State);
        Assert.Equal(new Vector2(10, -80), Rect.AnchoredPosition);
        Assert.Equal(_tween.ClosedScale, Rect.LocalScale);
        Assert.Equal(0.1f, _alpha.Alpha);
        // Another 0.5 s outlasts the duration, so a tween left running would have carried the
        // panel away from the closed look.
        Engine.Step(5, 0.1f);
        Assert.Equal(new Vector2(10, -80), Rect.AnchoredPosition);
        Assert.Equal(0.1f, _alpha.Alpha);
    }

    [Fact]
    public void WithoutFadeTheOpeningMakesAFadedPanelOpaqueAndWithoutTargetOnlyTheStateFlips()
    {
        _tween.Fade = false;
        _tween.Deanimate();
        // Deanimate writes the faded alpha even with Fade off, so the opening has to undo it or
        // the panel would stay at 0.1.
        Assert.Equal(0.1f, _alpha.Alpha);
        _tween.Toggle();
        Assert.Equal(1f, _alpha.Alpha);

        var bare = new SceneObject("Bare").AddComponent<PanelTween>();
        bare.SetState(PanelState.Closed);
        bare.Toggle();
        bare.Deanimate();
        bare.Toggle();
        Assert.Equal(PanelState.Opened, bare.State);
        Assert.False(Tweener.IsTweening(bare.SceneObject));
    }
}
