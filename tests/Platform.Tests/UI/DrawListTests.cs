/*
 * Checks the draw commands that the UI system makes from a tree of interface objects, and how
 * glyphs are found when a font is unusable. The drawing tests place objects under CanvasObject,
 * call Frame to refresh the UI and compare the resulting kinds, rectangles and colours. Expected
 * positions follow from objects being centred on a 1080x1920 screen.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Resources;
using Platform.Runtime;
using Platform.UI;

namespace Platform.Tests.UI;

[Collection("runtime")]
public sealed class DrawListTests : UiTest
{
    /// <summary>
    /// Refresh has to come first, since LastFrame holds the result of the latest one.
    /// </summary>
    private List<DrawCommand> Frame()
    {
        UISystem.Refresh();
        return UISystem.LastFrame.Items.ToArray().ToList();
    }

    [Fact]
    public void Hierarchy_order_masks_and_canvas_group_alpha()
    {
        var back = Rect("Back", CanvasObject, size: new Vector2(100, 100));
        back.AddComponent<Image>().Color = Color.Red;
        var panel = Rect("Panel", CanvasObject, size: new Vector2(200, 200));
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        panel.AddComponent<RectMask>();
        var inner = Rect("Inner", panel, size: new Vector2(50, 50));
        inner.AddComponent<Image>().Color = Color.Blue;
        var hidden = Rect("Hidden", CanvasObject, size: new Vector2(10, 10));
        hidden.AddComponent<Image>();
        hidden.SetActive(false);

        var frame = Frame();
        // Panel has no image, so it adds just the clip pair around Inner, and the inactive Hidden
        // adds nothing.
        Assert.Equal([DrawKind.Quad, DrawKind.PushClip, DrawKind.Quad, DrawKind.PopClip], frame.Select(c => c.Kind));
        Assert.Equal(back.GetComponent<Image>(), frame[0].Owner);
        Assert.Equal(0.5f, frame[2].Color.A, 3);
        // screen space: y down, the 200x200 panel centred on a 1080x1920 screen
        Assert.Equal(new RectF(440, 860, 200, 200), frame[1].Dest);
        // Centred: (1080 - 50) / 2 = 515 and (1920 - 50) / 2 = 935.
        Assert.Equal(new RectF(515, 935, 50, 50), frame[2].Dest);
    }

    [Fact]
    public void A_broken_font_file_is_reported_and_its_characters_come_from_the_fallback()
    {
        // The bytes follow a fixed pattern that is no font, so each run fails in the same way.
        var junk = new FontFace("junk", Enumerable.Range(0, 64).Select(i => (byte)(i * 37)).ToArray())
        {
            Fallbacks = [Fonts.Get("openSans")!],
        };
        Assert.False(junk.IsUsable);
        Assert.Equal("openSans", junk.GetGlyph('A').Face.Name);
        // When the fallback has no glyph for the character either, the answer comes from the first
        // face itself.
        var tofu = junk.GetGlyph(0x1F600);
        Assert.Equal(junk, tofu.Face);
        Assert.True(Log.Contains("junk", LogLevel.Error));
    }

    [Fact]
    public void Sliced_image_keeps_its_corners()
    {
        var texture = new Texture(30, 30);
        var sprite = new Sprite(texture, new PixelRect(0, 0, 30, 30), "frame", border: new Vector4(10, 10, 10, 10));
        var o = Rect("Frame", CanvasObject, size: new Vector2(200, 100));
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.ImageType = ImageType.Sliced;

        var quads = Frame().Where(c => c.Kind == DrawKind.Quad).ToList();
        // The borders cut the sprite into three by three pieces, listed row by row, so index 4 is
        // the middle.
        Assert.Equal(9, quads.Count);
        Assert.Equal(new RectF(440, 910, 10, 10), quads[0].Dest);
        Assert.Equal(new RectF(0, 0, 10, 10), quads[0].Source);
        // The borders take 10 from each side, leaving 200 - 20 = 180 by 100 - 20 = 80, onto which
        // the 10x10 middle of the texture is stretched.
        Assert.Equal(new RectF(450, 920, 180, 80), quads[4].Dest);
        Assert.Equal(new RectF(10, 10, 10, 10), quads[4].Source);
    }

    [Fact]
    public void Filled_and_aspect_preserving_images()
    {
        var texture = new Texture(40, 20);
        var o = Rect("Bar", CanvasObject, size: new Vector2(200, 200));
        var image = o.AddComponent<Image>();
        image.Sprite = new Sprite(texture);
        image.PreserveAspect = true;
        // The sprite is twice as wide as high, so it fills the width of 200 at height 100 and is
        // centred: 860 + 50 = 910.
        Assert.Equal(new RectF(440, 910, 200, 100), Frame().Single().Dest);

        image.PreserveAspect = false;
        image.ImageType = ImageType.Filled;
        image.FillAmount = 0.25f;
        var q = Frame().Single();
        // A quarter of the width is drawn from the left, 200 * 0.25 = 50, and the source is cut
        // likewise, 40 * 0.25 = 10, so the picture is cropped and not squeezed.
        Assert.Equal(new RectF(440, 860, 50, 200), q.Dest);
        Assert.Equal(new RectF(0, 0, 10, 20), q.Source);
    }
}
