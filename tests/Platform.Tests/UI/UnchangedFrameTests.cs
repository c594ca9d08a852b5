using System.Numerics;
using Platform.Animation;
using Platform.Input;
using Platform.Rendering;
using Platform.Resources;
using Platform.Runtime;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>
/// The window leaves a frame undrawn when its list would draw the picture on screen: nothing may slip by that
/// changes the picture, and nothing that leaves it alone may make it draw.
/// </summary>
[Collection("runtime")]
public sealed class UnchangedFrameTests : UiTest
{
    private readonly ShownFrame _shown = new();
    private readonly Texture _picture = new(4, 4, name: "video");

    public UnchangedFrameTests()
    {
        Rect("Button", CanvasObject, size: new Vector2(300, 120), pos: new Vector2(0, 400)).AddComponent<Image>();
        TestInput.Find("Canvas/Button").AddComponent<Button>();
        Rect("Ball", CanvasObject, size: new Vector2(100, 100)).AddComponent<Image>();
        var field = Rect("Field", CanvasObject, size: new Vector2(600, 120), pos: new Vector2(0, -400));
        field.AddComponent<Image>();
        Stretch("Text", field).AddComponent<Text>().Value = "Ada";
        field.AddComponent<InputField>();
        Rect("Video", CanvasObject, size: new Vector2(200, 200), pos: new Vector2(0, 700)).AddComponent<RawImage>()
            .Texture = _picture;
        TestInput.Find("Canvas/Field").GetComponent<InputField>()!.Value = "Ada";
    }

    /// <summary>Draws frames until the picture settles and remembers it as the one on screen.</summary>
    private void Settle()
    {
        Engine.Step(30);
        _shown.Remember(UISystem.LastFrame);
    }

    /// <summary>The first of the next frames whose picture differs from the one on screen; 0 when none does.</summary>
    private int FirstChangedFrame(int frames)
    {
        for (var i = 1; i <= frames; i++)
        {
            Engine.Tick(1f / 60);
            if (_shown.Differs(UISystem.LastFrame)) return i;
        }
        return 0;
    }

    public static TheoryData<string> Changes => ["press", "tween", "video frame", "resize", "text"];

    [Fact]
    public void Two_seconds_with_nothing_changed_draw_nothing()
    {
        Settle();
        Assert.Equal(0, FirstChangedFrame(120));
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_draws_the_next_frame_and_the_settled_picture_is_left_alone_again(string change)
    {
        Settle();
        var button = TestInput.Find("Canvas/Button");
        switch (change)
        {
            case "press":
                TestInput.Source.Press(TestInput.ScreenPointOf(button));
                break;
            case "tween":
                Tweener.Move(TestInput.Find("Canvas/Ball").Transform, new Vector3(200, 0, 0), 0.3f);
                break;
            case "video frame":
                _picture.Pixels[0] = 255;
                _picture.MarkChanged();
                break;
            case "resize":
                Display.SetSize(1080, 1600);
                break;
            case "text":
                TestInput.Find("Canvas/Field/Text").GetComponent<Text>()!.Value = "Ade";
                break;
        }
        Assert.Equal(1, FirstChangedFrame(1));
        Settle();
        Assert.Equal(0, FirstChangedFrame(60));
    }

    [Fact]
    public void A_focused_field_draws_again_as_its_caret_blinks()
    {
        TestInput.Click("Canvas/Field");
        Settle();
        // the caret shows for half a second and hides for half a second
        Assert.InRange(FirstChangedFrame(60), 1, 31);
        _shown.Remember(UISystem.LastFrame);
        Assert.InRange(FirstChangedFrame(60), 25, 31);
    }

    [Fact]
    public void A_forgotten_picture_is_drawn_again_though_nothing_changed()
    {
        Settle();
        _shown.Forget();
        Assert.Equal(1, FirstChangedFrame(1));
    }
}
