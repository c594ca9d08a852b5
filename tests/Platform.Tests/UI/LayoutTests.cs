/*
 * Checks where the layout system puts rectangles: anchors, pivots and offsets, nesting and scale,
 * the canvas scaler, layout groups, the grid and the fitters. Each test builds objects under a
 * canvas of 1080x1920 units with y pointing up, sets the properties under test and compares world
 * rectangles with values worked out by hand. Tests that read layout results straight from static
 * state run a layout pass or an engine step first, because changing a property alone does not
 * update them.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.UI;

namespace Platform.Tests.UI;

[Collection("runtime")]
public sealed class LayoutTests : UiTest
{
    /// <summary>
    /// Size is the anchor span plus sizeDelta, and the pivot sits at the anchor point plus
    /// anchoredPosition. Third row: the anchors span the canvas, so the size is 1080 - 40 by 1920 -
    /// 100, centred at (20, 50). Last row: the anchors span 270 to 810 and 480 to 1440, and the
    /// offset of 5 moves the lower left corner to (275, 485).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectF> AnchorCases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect in a 1080x1920 canvas (y up)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new(490, 935, 100, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(0, 0, 1080, 1920) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -100), new(20, 50, 1040, 1820) },
        { new(0, 1), new(0, 1), new(0, 1), new(10, -20), new(200, 100), new(10, 1800, 200, 100) },
        { new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(50, 50), new(1020, 10, 50, 50) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 0), new(0, 150), new(0, 0, 1080, 150) },
        { new(0.25f, 0.25f), new(0.75f, 0.75f), new(0, 0), new(5, 5), Vector2.Zero, new(275, 485, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_pivot_offsets_and_size_place_the_rect(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos,
        Vector2 size, RectF expected)
    {
        var o = Rect("R", CanvasObject, aMin, aMax, size, pos, pivot);
        AssertRect(expected, WorldRect(o));
    }

    [Fact]
    public void Offsets_and_nesting_and_scale_compose()
    {
        var panel = Rect("Panel", CanvasObject, Vector2.Zero, Vector2.One);
        // OffsetMin is measured from the lower left anchor corner and OffsetMax from the upper
        // right one: the panel runs from (100, 200) to (980, 1720), which is 880 by 1520. The
        // child hangs from the middle of its top edge, so its x is 540 - 100 and its y 1720 - 100.
        panel.RectTransform!.OffsetMin = new Vector2(100, 200);
        panel.RectTransform.OffsetMax = new Vector2(-100, -200);
        var child = Rect("Child", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(200, 100), Vector2.Zero,
            new Vector2(0.5f, 1));
        AssertRect(new RectF(100, 200, 880, 1520), WorldRect(panel));
        AssertRect(new RectF(440, 1620, 200, 100), WorldRect(child));

        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // scaled about the panel's pivot (its centre, 540, 960)
        AssertRect(new RectF(320, 580, 440, 760), WorldRect(panel));
        // The child shrinks about the panel's pivot, not its own: x is 540 + (440 - 540) / 2 = 490
        // and y is 960 + (1620 - 960) / 2 = 1290.
        AssertRect(new RectF(490, 1290, 100, 50), WorldRect(child));
    }

    [Fact]
    public void Reparenting_keeps_the_drawn_place_unless_told_otherwise()
    {
        var a = Rect("A", CanvasObject, Vector2.Zero, Vector2.Zero, new Vector2(200, 200), new Vector2(100, 100), Vector2.Zero);
        var b = Rect("B", CanvasObject, Vector2.One, Vector2.One, new Vector2(300, 300), new Vector2(-50, -50), Vector2.One);
        var item = Rect("Item", a, size: new Vector2(40, 40));
        var before = WorldRect(item);
        item.Transform.SetParent(b.Transform);
        AssertRect(before, WorldRect(item));
        // Keeping the drawn place meant rewriting the anchored position relative to B: B's centre
        // is (880, 1720) and the item's is (200, 200), which gives (-680, -1520). Going back to A
        // with false keeps these numbers and lets the item move on screen instead.
        var placed = item.RectTransform!.AnchoredPosition;
        item.Transform.SetParent(a.Transform, false);
        Assert.Equal(placed, item.RectTransform.AnchoredPosition);
        item.RectTransform.AnchoredPosition = Vector2.Zero;
        AssertRect(new RectF(100 + 80, 100 + 80, 40, 40), WorldRect(item));
    }

    [Fact]
    public void Canvas_scaler_matches_width_or_height_of_the_reference()
    {
        Display.SetSize(450, 800);
        var scaler = CanvasObject.GetComponent<CanvasScaler>()!;
        scaler.MatchWidthOrHeight = 0;
        LayoutSystem.Run();
        Assert.Equal(450f / 1080, Canvas.ScaleFactor, 4);
        // Canvas units are pixels divided by the scale, so matching the width makes the canvas
        // 1080 units wide whatever the screen, and the height follows from the pixels.
        AssertRect(new RectF(0, 0, 1080, 800 * 1080f / 450), CanvasObject.RectTransform!.WorldRect);

        scaler.MatchWidthOrHeight = 1;
        LayoutSystem.Run();
        Assert.Equal(800f / 1920, Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void A_scene_asking_for_landscape_turns_the_screen_and_the_layout_follows()
    {
        Display.SetSize(450, 800);
        var bar = Rect("Bar", CanvasObject, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 100), Vector2.Zero, Vector2.Zero);
        Assert.Equal(1080, WorldRect(bar).Width, 2);
        Display.RequestOrientation(ScreenOrientation.Landscape);
        // Width and height swap as soon as the request is made, but the rectangles follow only
        // with the next step.
        Assert.Equal((800, 450), (Display.Width, Display.Height));
        Engine.Step();
        // the canvas matches the reference width: 1080 units across the wider screen
        Assert.Equal(1080, WorldRect(bar).Width, 2);
        Assert.Equal(450 * 1080f / 800, WorldRect(CanvasObject).Height, 2);
        Display.RequestOrientation(ScreenOrientation.Portrait);
        Assert.Equal((450, 800), (Display.Width, Display.Height));
    }

    [Fact]
    public void Layout_runs_only_when_something_changed()
    {
        var o = Rect("R", CanvasObject, size: new Vector2(10, 10));
        // The first step lays out the new rect; the second finds nothing changed and must leave
        // the count of rects at 0. The changes below repeat this pair of steps.
        Engine.Step();
        Engine.Step();
        Assert.Equal(0, LayoutSystem.LastPassRects);

        o.RectTransform!.AnchoredPosition = new Vector2(5, 5);
        Engine.Step();
        Assert.True(LayoutSystem.LastPassRects > 0);
        Engine.Step();
        Assert.Equal(0, LayoutSystem.LastPassRects);

        // switching an object off changes what groups place, without moving any transform
        o.SetActive(false);
        Engine.Step();
        Assert.True(LayoutSystem.LastPassRects > 0);
        Engine.Step();
        Assert.Equal(0, LayoutSystem.LastPassRects);
    }

    /// <summary>
    /// Makes a child whose wishes a layout group can read from its LayoutElement. The 30x30 size of
    /// its own shows up only if the group fails to control it. Callers that do not care about
    /// sharing surplus width leave flexW at -1.
    /// </summary>
    private SceneObject Item(SceneObject parent, string name, float prefW, float prefH, float flexW = -1)
    {
        var o = Rect(name, parent, size: new Vector2(30, 30));
        var le = o.AddComponent<LayoutElement>();
        le.PreferredWidth = prefW;
        le.PreferredHeight = prefH;
        le.FlexibleWidth = flexW;
        return o;
    }

    [Fact]
    public void Vertical_group_stacks_children_with_padding_spacing_and_control()
    {
        var box = Rect("Box", CanvasObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(400, 1000), Vector2.Zero, new Vector2(0, 1));
        var g = box.AddComponent<VerticalLayoutGroup>();
        g.Padding = new RectOffset(10, 20, 30, 40);
        g.Spacing = 5;
        // Without this the children would share the spare height of the box. Width is still
        // expanded, so both become 400 - 10 - 20 = 370 wide despite preferring 100 and 200.
        g.ChildForceExpandHeight = false;
        var a = Item(box, "A", 100, 50);
        var b = Item(box, "B", 200, 80);
        // box top-left is (0, 1920)
        AssertRect(new RectF(10, 1920 - 30 - 50, 370, 50), WorldRect(a));
        AssertRect(new RectF(10, 1920 - 30 - 50 - 5 - 80, 370, 80), WorldRect(b));
        // Heights add up along the stacking axis, with spacing and padding: 205. Across it only
        // the widest child counts: 200 + 30 = 230.
        Assert.Equal(30 + 50 + 5 + 80 + 40, g.PreferredHeight);
        Assert.Equal(10 + 200 + 20, g.PreferredWidth);
    }

    [Fact]
    public void Horizontal_group_shares_surplus_by_flexible_size_and_aligns_without_control()
    {
        var box = Rect("Box", CanvasObject, new Vector2(0, 0), new Vector2(0, 0), new Vector2(600, 100), Vector2.Zero, Vector2.Zero);
        var g = box.AddComponent<HorizontalLayoutGroup>();
        g.ChildForceExpandWidth = false;
        g.ChildForceExpandHeight = false;
        g.Spacing = 10;
        // The weights 1 and 3 split the surplus into quarters, added on top of the preferred 100
        // each. The height stays at the preferred 40 and the row sits at the top of the box, hence
        // y = 100 - 40.
        var a = Item(box, "A", 100, 40, flexW: 1);
        var b = Item(box, "B", 100, 40, flexW: 3);
        // surplus 600 - 210 = 390: a gets 97.5, b 292.5
        AssertRect(new RectF(0, 60, 197.5f, 40), WorldRect(a));
        AssertRect(new RectF(207.5f, 60, 392.5f, 40), WorldRect(b));

        // From here on the group only positions its children. Their sizes come from SizeDelta, set
        // explicitly below, and the flexible weights no longer widen them. The row of 210 starts
        // at 300 - 105 = 195, and y is (100 - 40) / 2.
        g.ChildControlWidth = false;
        g.ChildControlHeight = false;
        g.ChildAlignment = TextAnchor.MiddleCenter;
        a.RectTransform!.SizeDelta = new Vector2(100, 40);
        b.RectTransform!.SizeDelta = new Vector2(100, 40);
        // children keep their own size and the row is centred
        var ra = WorldRect(a);
        Assert.Equal(600f / 2 - (100 + 10 + 100) / 2f, ra.X, 2);
        Assert.Equal(30, ra.Y, 2);
    }

    [Fact]
    public void Grid_places_cells_in_rows_and_content_size_fitter_grows_to_fit()
    {
        // The height of 10 is only a start for the fitter to replace. Anchor and pivot are at the
        // top left, so the box grows downwards while its top edge stays at 1920.
        var box = Rect("Box", CanvasObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(330, 10), Vector2.Zero, new Vector2(0, 1));
        var grid = box.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 10);
        var fitter = box.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 7).Select(i => Rect("C" + i, box)).ToArray();
        LayoutSystem.Run();
        // 3 columns fit in 330; 7 cells -> 3 rows -> 170 high
        AssertRect(new RectF(0, 1920 - 170, 330, 170), WorldRect(box));
        // Cells fill a row from the left before starting the next. Three need 3 * 100 + 2 * 10 =
        // 320 and a fourth would need 430, so index 2 ends the first row, 3 starts the second and
        // 6 stands alone in the third.
        AssertRect(new RectF(220, 1920 - 50, 100, 50), WorldRect(cells[2]));
        AssertRect(new RectF(0, 1920 - 110, 100, 50), WorldRect(cells[3]));
        AssertRect(new RectF(0, 1920 - 170, 100, 50), WorldRect(cells[6]));
    }

    /// <summary>
    /// At ratio 1 the child is a square, centred in the parent. Fitting takes the parent's shorter
    /// side: 200, so x = (400 - 200) / 2 = 100. Enveloping takes the longer one: 400, so y = (200 -
    /// 400) / 2 = -100, outside the parent on both sides.
    /// </summary>
    public static TheoryData<AspectMode, Vector2, RectF> AspectCases => new()
    {
        // parent 400x200 at the canvas origin, ratio 1
        { AspectMode.FitInParent, new(400, 200), new(100, 0, 200, 200) },
        { AspectMode.EnvelopeParent, new(400, 200), new(0, -100, 400, 400) },
        { AspectMode.FitInParent, new(100, 300), new(0, 100, 100, 100) },
        { AspectMode.EnvelopeParent, new(100, 300), new(-100, 0, 300, 300) },
    };

    [Theory]
    [MemberData(nameof(AspectCases))]
    public void Aspect_fitter_fits_inside_or_envelopes_the_parent(AspectMode mode, Vector2 parentSize, RectF expected)
    {
        var parent = Rect("P", CanvasObject, Vector2.Zero, Vector2.Zero, parentSize, Vector2.Zero, Vector2.Zero);
        var child = Rect("C", parent);
        var f = child.AddComponent<AspectRatioFitter>();
        f.AspectMode = mode;
        f.AspectRatio = 1;
        AssertRect(expected, WorldRect(child));
    }

    [Fact]
    public void Aspect_fitter_width_controls_height()
    {
        var child = Rect("C", CanvasObject, size: new Vector2(300, 10));
        var f = child.AddComponent<AspectRatioFitter>();
        // The ratio is width over height, so a width of 300 at ratio 2 gives 150 and replaces the
        // height of 10 set above.
        f.AspectMode = AspectMode.WidthControlsHeight;
        f.AspectRatio = 2;
        Assert.Equal(150, WorldRect(child).Height, 2);
    }
}
