/*
 * The gallery template is built once for each test and then examined through the last drawn frame,
 * its component tree and simulated pointer input. The constructor prepares the resources, fonts,
 * UI system and display size before it instantiates the template, and steps two frames so that the
 * tests start from a drawn page.
 */
using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Templates;
using Platform.UI;
using Vantro.Service;

namespace Vantro.Tests.Shell;

/// <summary>Drives the widget gallery scene of the app's resources headless.</summary>
[Collection("app")]
public sealed class GalleryTests : AppTest
{
    private readonly SceneObject _gallery;

    public GalleryTests()
    {
        // The root is set before Template.Load, which finds the template by a path relative to the
        // resources.
        ResourceText.Root = ShippedResources;
        Fonts.Names = Program.FontNames;
        UISystem.EnsureInstalled();
        Display.SetSize(1080, 1920);
        var template = Template.Load("Prefabs/Dev/Gallery") ?? throw new InvalidOperationException("gallery template missing");
        _gallery = template.Instantiate();
        Engine.Step(2);
    }

    [Fact]
    public void Gallery_shows_text_in_all_four_fonts_and_chinese()
    {
        var texts = UISystem.LastFrame.Texts().ToList();
        // A font counts as shown when a label that uses it has drawn at least one character.
        foreach (var font in Fonts.Names)
            Assert.Contains(texts, t => t.Owner is Text label && label.Font == font && t.Text.Length > 0);
        Assert.Contains(texts, t => t.Text.Contains("你好"));
        // only the glyphs in use were rasterised
        Assert.InRange(Fonts.Get("yuanti")!.GlyphCount, 10, 200);
    }

    [Fact]
    public void Gallery_holds_every_widget()
    {
        Assert.NotEmpty(_gallery.GetComponentsInChildren<Image>());
        Assert.NotEmpty(_gallery.GetComponentsInChildren<RawImage>());
        Assert.NotEmpty(_gallery.GetComponentsInChildren<Button>());
        Assert.Equal(2, _gallery.GetComponentsInChildren<InputField>().Length);
        Assert.Single(_gallery.GetComponentsInChildren<Dropdown>());
        Assert.Single(_gallery.GetComponentsInChildren<ScrollRect>());
        Assert.Single(_gallery.GetComponentsInChildren<RectMask>());
        Assert.Single(_gallery.GetComponentsInChildren<CanvasGroup>());
    }

    [Fact]
    public void Gallery_button_input_and_drop_down_work_through_the_pointer()
    {
        TestInput.Click("Gallery/Page/Buttons/Button");
        Assert.Equal("Clicked 1 time", _gallery.Transform.Find("Page/Buttons/Clicks")!.SceneObject.GetComponent<Text>()!.Value);

        // The click gives the field the focus, so the text typed next goes into it.
        TestInput.Click("Gallery/Page/Name");
        TestInput.Type("Mei 梅");
        TestInput.Click("Gallery/Page/Choice");
        // The open list hangs directly below Gallery, not below Page, and its items can be clicked
        // once the click on Choice has opened it.
        TestInput.Click("Gallery/Dropdown List/Content/Item 3");
        var echo = _gallery.Transform.Find("Page/Echo")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal("Name: Mei 梅, choice: 红色 (yuanti)", echo.Value);
    }

    [Fact]
    public void Gallery_list_is_long_and_scrolls_by_wheel()
    {
        var content = _gallery.Transform.Find("Page/List/Content")!.SceneObject.RectTransform!;
        Assert.Equal(41, content.ChildCount);
        var before = content.AnchoredPosition.Y;
        // A negative wheel step scrolls down the list, which moves the content up and so raises
        // its Y.
        TestInput.Wheel("Gallery/Page/List", new Vector2(0, -2));
        Assert.True(content.AnchoredPosition.Y > before);
    }

    [Fact]
    public void Idle_frames_do_no_layout_work()
    {
        // the bar tween only changes a fill amount, which moves no rectangle
        Engine.Step(3);
        // The count is that of the last layout pass, so the frames before it give the page time to
        // settle.
        Assert.Equal(0, LayoutSystem.LastPassRects);
    }
}
