/*
 * Tests world sprites, camera conversions, pointer events on 2D colliders and seeded random draws.
 * The constructor sets up a 400x800 screen and an orthographic camera, and Item adds a sprite with
 * a collider and an event log. Pointer tests aim by passing a world position through Screen, send
 * a simulated click, tap or drag there, and then read the logs. The logs keep events in order of
 * arrival, so the checks cover order as well as presence.
 */
using System.Numerics;
using Platform.Input;
using Platform.Resources;
using Platform.Runtime;
using Platform.UI;
using Platform.World;
using Platform.Rendering;
using Platform.Physics2D;

namespace Platform.Tests.World;

/// <summary>World sprites under an orthographic camera, and pointer events on 2D colliders.</summary>
[Collection("runtime")]
public sealed class WorldTests : RuntimeTest
{
    private readonly Camera _camera;
    private static readonly Sprite Pixel = new(new Texture(2, 2), "pixel");

    public WorldTests()
    {
        UISystem.EnsureInstalled();
        Display.SetSize(400, 800);
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        _camera = cam.AddComponent<Camera>();
        // The orthographic size is half the visible height, so 8 shows 16 units.
        _camera.OrthographicSize = 8;
    }

    /// <summary>Records the pointer events an object gets, in order.</summary>
    private sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler,
        IEndDragHandler, IDropHandler
    {
        /// <summary>
        /// The list can be replaced, which lets two objects write to one log when a test needs the
        /// order between them.
        /// </summary>
        public List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add(SceneObject.Name + ":down");
        public void OnPointerClick(PointerEventData e) => Events.Add(SceneObject.Name + ":click");
        public void OnBeginDrag(PointerEventData e) => Events.Add(SceneObject.Name + ":begin");
        public void OnDrag(PointerEventData e) => Events.Add(SceneObject.Name + ":drag");
        public void OnEndDrag(PointerEventData e) => Events.Add(SceneObject.Name + ":end");
        public void OnDrop(PointerEventData e) => Events.Add(SceneObject.Name + ":drop");
    }

    /// <summary>
    /// The sorting order decides both which sprite is drawn later and which collider a tap reaches
    /// first.
    /// </summary>
    private static (SceneObject Obj, PointerLog Rec) Item(string name, Vector3 at, int order = 0)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        obj.AddComponent<SpriteRenderer>().Sprite = Pixel;
        obj.GetComponent<SpriteRenderer>()!.SortingOrder = order;
        obj.AddComponent<BoxCollider2D>();
        var rec = obj.AddComponent<PointerLog>();
        return (obj, rec);
    }

    private Vector2 Screen(Vector3 world)
    {
        var p = _camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void The_camera_maps_screen_points_to_world_points_at_a_depth_and_back()
    {
        // 800 pixels show 16 units: 50 pixels a unit, the camera's position at the screen's centre
        Assert.Equal(new Vector3(0, 0, 0), _camera.ScreenToWorldPoint(new Vector3(200, 400, 10)));
        // Screen y grows downwards and viewport y upwards: screen (0, 0) is the top left corner,
        // while viewport (1, 1) is the top right. The z of 10 is the distance from the camera,
        // which stands at -10, so the results lie at depth 0.
        Assert.Equal(new Vector3(-4, 8, 0), _camera.ScreenToWorldPoint(new Vector3(0, 0, 10)));
        Assert.Equal(new Vector3(4, 8, 0), _camera.ViewportToWorldPoint(new Vector3(1, 1, 10)));
        _camera.Transform.Position = new Vector3(2, -1, -10);
        var world = new Vector3(3.5f, 1.25f, 0);
        // With the camera at (2, -1) the point is 1.5 right and 2.25 up, which is pixel (275,
        // 287.5); converting back must give the same point.
        Assert.Equal(world, _camera.ScreenToWorldPoint(_camera.WorldToScreenPoint(world)));
    }

    [Fact]
    public void Sprites_draw_below_the_canvases_by_sorting_order_with_their_own_tint()
    {
        // The names run against the sorting: "back" has order 5 and is drawn last, on top of
        // "front" with -1. Creation order is also the reverse of the expected list, so only
        // sorting can produce it.
        var (back, _) = Item("back", new Vector3(0, 0, 0), order: 5);
        var (front, _) = Item("front", new Vector3(0, 0, 0), order: -1);
        back.GetComponent<SpriteRenderer>()!.Color = Color.Red;
        back.Transform.LocalScale = new Vector3(2, 2, 1);
        UISystem.Refresh();
        var quads = UISystem.LastFrame.Items.ToArray().Where(c => c.Owner is SpriteRenderer).ToList();
        Assert.Equal(["front", "back"], quads.Select(q => ((SpriteRenderer)q.Owner!).SceneObject.Name));
        Assert.Equal(Color.Red, quads[1].Color);
        Assert.Equal(Color.White, quads[0].Color);
        // At scale 2 the sprite covers 2 units, or 100 pixels. Centred on (200, 400), it starts at
        // (150, 350).
        Assert.Equal(new RectF(150, 350, 100, 100), quads[1].Dest);
    }

    [Fact]
    public void A_tap_goes_to_the_topmost_collider_and_a_disabled_one_gets_nothing()
    {
        var (below, low) = Item("below", new Vector3(0, 0, 0), order: 1);
        var (above, high) = Item("above", new Vector3(0.3f, 0, 0), order: 2);
        // The point at x 0.1 lies inside both boxes, so the sorting order alone decides who gets
        // the tap.
        TestInput.ClickAt(Screen(new Vector3(0.1f, 0, 0)));
        Assert.Equal(["above:down", "above:click"], high.Events);
        Assert.Empty(low.Events);

        above.GetComponent<BoxCollider2D>()!.Enabled = false;
        TestInput.ClickAt(Screen(new Vector3(0.1f, 0, 0)));
        Assert.Equal(["below:down", "below:click"], low.Events);
        // Here the handler is off but its collider is on. The upper object still takes the tap:
        // its own log stays at two events, and the last check shows that nothing fell through to
        // the lower one.
        high.Enabled = false;
        above.GetComponent<BoxCollider2D>()!.Enabled = true;
        TestInput.ClickAt(Screen(new Vector3(0.1f, 0, 0)));
        Assert.Equal(2, high.Events.Count);
        TestInput.ClickAt(Screen(new Vector3(3, 3, 0)));
        Assert.Equal(2, low.Events.Count);
    }

    [Fact]
    public void A_shrunk_inactive_or_destroyed_object_over_a_live_one_takes_no_tap()
    {
        var (_, live) = Item("live", new Vector3(0, 0, 0), order: 1);
        var (gone, shrunk) = Item("gone", new Vector3(0, 0, 0), order: 2);
        var at = Screen(new Vector3(0.2f, 0.2f, 0));
        var far = Screen(new Vector3(3, -3, 0));
        var collider = gone.GetComponent<BoxCollider2D>()!;

        // a vanished item (scale 0 on an axis, its own or a parent's) holds no point anywhere, near or far
        foreach (var scale in new[] { Vector3.Zero, new Vector3(1, 0, 1), new Vector3(0, 1, 1), new Vector3(1, 1, 0) })
        {
            gone.Transform.LocalScale = scale;
            // The near point would be inside the box at scale 1, so the zero scale is what
            // excludes it.
            Assert.False(collider.OverlapPoint(new Vector2(0.2f, 0.2f)));
            Assert.False(collider.OverlapPoint(new Vector2(30, -30)));
            TestInput.ClickAt(at);
            TestInput.TapAt(far);
        }
        // One tap per scale, four in all, falls through to the live object; the far taps hit
        // nothing.
        Assert.Equal(4, live.Events.Count(e => e == "live:down"));
        Assert.Empty(shrunk.Events);

        var parent = new SceneObject("parent");
        gone.Transform.SetParent(parent.Transform, keepWorld: false);
        // The loop leaves a z scale of 0 behind, so the object's own scale is restored to make the
        // parent the only cause of what follows.
        gone.Transform.LocalScale = Vector3.One;
        parent.Transform.LocalScale = new Vector3(0, 0, 0);
        TestInput.TapAt(at);
        parent.Transform.LocalScale = Vector3.One;
        parent.SetActive(false);
        TestInput.TapAt(at);
        Assert.Empty(shrunk.Events);
        // Two more taps got through, one with the parent's scale at zero and one with the parent
        // inactive: 4 + 2 = 6.
        Assert.Equal(6, live.Events.Count(e => e == "live:down"));

        parent.SetActive(true);
        TestInput.TapAt(at);
        // With the parent active again the object takes this tap itself, so the live count stays
        // at 6 and reaches 7 only after the destroy below.
        Assert.Equal("gone:down", shrunk.Events.Single(e => e.EndsWith(":down")));
        SceneObject.DestroyImmediate(gone);
        // The test still holds the destroyed object's collider, which must answer false rather
        // than throw.
        Assert.False(collider.OverlapPoint(new Vector2(0.2f, 0.2f)));
        TestInput.TapAt(at);
        Assert.Equal(7, live.Events.Count(e => e == "live:down"));
    }

    [Fact]
    public void A_drop_on_a_target_comes_before_the_end_of_the_drag()
    {
        var (_, d) = Item("item", new Vector3(-2, 0, 0));
        var (_, t) = Item("slot", new Vector3(2, 0, 0));
        // Both logs become one list, because separate lists could not show whether the drop came
        // before the end of the drag.
        t.Events = d.Events;
        TestInput.DragBetween(Screen(new Vector3(-2, 0, 0)), Screen(new Vector3(2, 0, 0)));
        // Only the first two and last two events are compared, which leaves the number of drag
        // events between them open.
        Assert.Equal(["item:down", "item:begin"], d.Events.Take(2));
        Assert.Equal(["slot:drop", "item:end"], d.Events.TakeLast(2));
        Assert.DoesNotContain("item:click", d.Events);
    }

    [Fact]
    public void Random_draws_repeat_from_a_seed()
    {
        Rng.Seed(7);
        var first = Enumerable.Range(0, 5).Select(_ => Rng.Range(0, 100)).ToArray();
        Rng.Seed(7);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => Rng.Range(0, 100)));
        // Equal bounds are allowed and give back that bound.
        Assert.Equal(3, Rng.Range(3, 3));
    }
}
