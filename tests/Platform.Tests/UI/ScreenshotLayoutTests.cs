/*
 * Checks the description of a drawn frame that ScreenshotLayout writes as JSON: where texts lie,
 * how large they are drawn, what clips or covers them, and whether icons have a single colour. The
 * test builds one scene holding all the cases, has the frame refreshed, parses the JSON into
 * dictionaries and looks entries up by kind and object path.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Resources;
using Platform.Runtime;
using Platform.UI;

namespace Platform.Tests.UI;

[Collection("runtime")]
public sealed class ScreenshotLayoutTests : UiTest
{
    /// <summary>
    /// Refresh has to come first, so that LastFrame shows the objects just built. The size passed
    /// is that of the test canvas.
    /// </summary>
    private Dictionary<string, object?> Describe()
    {
        UISystem.Refresh();
        return Platform.Json.Json.DeserializeObject(ScreenshotLayout.Describe(UISystem.LastFrame, 1080, 1920))!;
    }

    private static List<object?> Entries(Dictionary<string, object?> layout, string kind) => (List<object?>)layout[kind]!;

    /// <summary>
    /// Single makes the lookup strict: a path that is missing or listed twice throws.
    /// </summary>
    private static Dictionary<string, object?> Entry(Dictionary<string, object?> layout, string kind, string path) =>
        Entries(layout, kind).Cast<Dictionary<string, object?>>().Single(e => (string)e["path"]! == path);

    private static double[] Box(Dictionary<string, object?> entry, string key) =>
        ((List<object?>)entry[key]!).Select(v => (double)v!).ToArray();

    private static SceneObject Label(string name, SceneObject parent, string value, float size, Vector2 box)
    {
        var o = Rect(name, parent, size: box);
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        // Without wrapping, a text too long for its box runs on in one line, which the clipping
        // case relies on.
        text.WordWrap = false;
        text.Color = Color.White;
        return o;
    }

    [Fact]
    public void Texts_are_listed_with_their_drawn_size_clip_and_what_covers_them_and_icons_by_their_colours()
    {
        // a 200-wide card that clips a label too long for it, a small label beside it, a shade over a third one
        var card = Rect("Card", CanvasObject, size: new Vector2(200, 100), pos: new Vector2(-300, 0));
        card.AddComponent<RectMask>();
        Label("Long", card, "Eagle Eyes Champion Check", 36, new Vector2(200, 60));
        Label("Small", CanvasObject, "tiny", 10, new Vector2(200, 60));
        Label("Shaded", CanvasObject, "under", 36, new Vector2(200, 60)).RectTransform!.AnchoredPosition = new Vector2(0, 400);
        // Created after the label and centred on the same point, so it is drawn over it; at
        // 400x200 it is larger than the label's 200x60 box.
        var shade = Rect("Shade", CanvasObject, size: new Vector2(400, 200), pos: new Vector2(0, 400));
        shade.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);

        var white = new Texture(8, 8, Enumerable.Repeat((byte)255, 8 * 8 * 4).ToArray(), "white");
        // Opaque throughout. The first 128 bytes are 255, which at 32 bytes a row makes four white
        // rows; the other four are black.
        var two = new Texture(8, 8, Enumerable.Range(0, 8 * 8 * 4).Select(i => (byte)(i % 4 == 3 || i < 128 ? 255 : 0)).ToArray(), "two");
        var plain = Rect("Plain", CanvasObject, size: new Vector2(40, 40), pos: new Vector2(300, 0));
        plain.AddComponent<Image>().Sprite = new Sprite(white, new PixelRect(0, 0, 8, 8), "plain");
        var mixed = Rect("Mixed", CanvasObject, size: new Vector2(40, 40), pos: new Vector2(300, 100));
        mixed.AddComponent<Image>().Sprite = new Sprite(two, new PixelRect(0, 0, 8, 8), "mixed");

        var layout = Describe();
        var longText = Entry(layout, "texts", "Canvas/Card/Long");
        Assert.Equal("Eagle Eyes Champion Check", longText["text"]);
        // The card's own rectangle: its centre is at x = 540 - 300 = 240, so it spans 140 to 340,
        // and it starts 50 below the middle, at 910.
        Assert.Equal(new double[] { 140, 910, 200, 100 }, Box(longText, "clip"));
        var ink = Box(longText, "ink");
        Assert.True(ink[0] + ink[2] > 340, "the ink runs past the card that clips it");
        Assert.Equal(36, (double)longText["fontSize"]!, 1);
        Assert.InRange((double)longText["xHeight"]!, 13, 16); // the x of openSans, two fifths of the size
        Assert.Equal(["#FFFFFFFF"], ((List<object?>)longText["colors"]!).Cast<string>());
        Assert.Equal(0, (double)longText["covered"]!);

        Assert.InRange((double)Entry(layout, "texts", "Canvas/Small")["xHeight"]!, 4, 6);
        Assert.True((double)Entry(layout, "texts", "Canvas/Shaded")["covered"]! > 0.9);

        Assert.True((bool)Entry(layout, "icons", "Canvas/Plain")["oneColour"]!);
        Assert.False((bool)Entry(layout, "icons", "Canvas/Mixed")["oneColour"]!);
    }
}
