using Platform.Animation;
using Platform.Runtime;
using Platform.UI;
using Res = Platform.Resources.Resources;

namespace Platform.Tests.Animation;

[Collection("runtime")]
public sealed class UiTargetTests : RuntimeTest
{
    private readonly SceneObject _canvas = new("Canvas", rect: true);

    public UiTargetTests() => _canvas.AddComponent<Canvas>();

    private SceneObject Child(string name)
    {
        var o = new SceneObject(name, rect: true);
        o.Transform.SetParent(_canvas.Transform, false);
        return o;
    }

    [Fact]
    public void PanelFadeGoesThroughACanvasGroupAddedWhenMissing()
    {
        var panel = Child("Panel");
        panel.AddComponent<Image>();
        var tween = panel.AddComponent<PanelTween>();
        tween.Target = panel.RectTransform;
        tween.Deanimate();
        var group = panel.GetComponent<CanvasGroup>();
        Assert.NotNull(group);
        Assert.Equal(0.1f, group!.Alpha);
        // The fade is held by the group alone; the image keeps its own alpha, so opening has
        // nothing to restore on it.
        Assert.Equal(1f, panel.GetComponent<Image>()!.Color.A);
        tween.Toggle();
        Engine.Step(30, 0.05f);
        Assert.Equal(1f, group.Alpha);
        // The opening has to reuse the group that Deanimate added, not add a second one.
        Assert.Single(panel.GetComponents<CanvasGroup>());
    }

    [Fact]
    public void APanelWithoutFadeLeavesItsGraphicsAlphaAlone()
    {
        var panel = Child("Bar");
        var image = panel.AddComponent<Image>();
        // Half alpha differs from both the faded 0.1 and the opaque 1, so a write of either by the
        // tween would show.
        image.Color = Color.White.WithAlpha(0.5f);
        var tween = panel.AddComponent<PanelTween>();
        tween.Target = panel.RectTransform;
        tween.Fade = false;
        tween.Move = true;
        tween.SetState(PanelState.Closed);
        tween.Toggle();
        Engine.Step(30, 0.05f);
        Assert.Equal(0.5f, image.Color.A);
        Assert.Null(panel.GetComponent<CanvasGroup>());
    }

    [Fact]
    public void ImageAlphaTintAndSpriteFollowTweensAndClips()
    {
        var root = Path.Combine(DataDir, "resources");
        // The root has to be set before the clip asks for its sprite, which it names relative to
        // this folder and without the extension.
        Res.SetRoot(root);
        TestFiles.WritePng(root, "Images/Star.png", 4, 4);
        var badge = Child("Badge");
        var image = badge.AddComponent<Image>();
        Tweener.Alpha(badge, 0.5f, 0.1f);
        Engine.Step(2, 0.1f);
        Assert.Equal(0.5f, image.Color.A);
        Assert.Null(badge.GetComponent<CanvasGroup>());

        var animator = badge.AddComponent<Animator>();
        animator.Controller = AnimatorController.Parse("""
            { "states": [ { "name": "Glow", "clip": { "curves": [
                { "property": "color", "keys": [ { "time": 0, "value": "#00FF00" } ] },
                { "property": "sprite", "keys": [ { "time": 0, "value": "Images/Star" } ] } ] } } ] }
            """);
        // No frame is stepped after the controller is set: assigning it already applies the keys
        // at time 0. The alpha tween ended earlier, so it no longer writes to the colour.
        Assert.Equal(Color.Green, image.Color);
        Assert.Equal("Star", image.Sprite?.Name);
    }
}
