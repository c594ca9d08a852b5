/*
 * Tests a slot row that takes dragged items: where its slots sit, how it accepts and gives back
 * items and when it reports that it is full. The constructor builds the camera, the row and its
 * drop collider and creates the slots; a test must then call Initialize with the slot count and
 * scale before dragging. Item makes a draggable piece, and Drag converts world positions to screen
 * points, so that a drop travels through the camera to the collider.
 */
using System.Numerics;
using Platform.Input;
using Platform.Runtime;
using Platform.Templates;
using Platform.UI;
using Platform.World;
using Vantro.Controller;
using Vantro.Service;
using Platform.Physics2D;

namespace Vantro.Tests.Games;

/// <summary>Dragging items into a slot row through the real pointer path.</summary>
[Collection("app")]
public sealed class DragKitTests : AppTest
{
    private readonly Camera _camera;
    private readonly VSKDropArea _row;
    /// <summary>
    /// Holds the number of placed items from each report of a full row, in order.
    /// </summary>
    private readonly List<int> _complete = new();

    public DragKitTests()
    {
        ResourceText.Root = ShippedResources;
        UISystem.EnsureInstalled();
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        _camera = cam.AddComponent<Camera>();
        _camera.OrthographicSize = 6.4f;
        var row = new SceneObject("Row");
        row.Transform.Position = new Vector3(0, 3, 0);
        var frames = new SceneObject("Frames");
        frames.Transform.SetParent(row.Transform, keepWorld: false);
        // the row's drop zone: a collider on a child, whose drops go up to the row
        var area = new SceneObject("Area");
        area.Transform.SetParent(row.Transform, keepWorld: false);
        var box = area.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(8, 1);
        box.Offset = new Vector2(1.5f, 0);
        _row = row.AddComponent<VSKDropArea>();
        // The container and the slot prefab must be set before CreateFrame, which builds the slots
        // from them.
        _row.FrameContainer = frames;
        _row.FramePrefab = Template.Load("Prefabs/vsk_common/BarSlot");
        _row.CreateFrame();
        _row.OnRoundComplete = placed => _complete.Add(placed.Count);
    }

    private static SceneObject Item(string name, float x)
    {
        var item = Template.Load("Prefabs/vsk_common/items/shapes/" + name)!.Instantiate();
        item.Transform.Position = new Vector3(x, -3, 0);
        // The template becomes draggable through the decorator, which is where the VSKDraggable
        // read by the tests comes from.
        new SceneObject("Grid").AddComponent<DraggableGridDecorator>().Decorate(item, 0, 0);
        return item;
    }

    private Vector2 Screen(Vector3 world)
    {
        var p = _camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private void Drag(SceneObject item, Vector3 to) => TestInput.DragBetween(Screen(item.Transform.Position), Screen(to));

    [Fact]
    public void Slots_sit_centred_on_zero_and_a_full_row_reports_on_every_accepted_drop()
    {
        _row.Initialize(2, 1);
        // The row's origin is the centre of its first slot: two slots at scale 1 put it at -(2 -
        // 1) / 2 = -0.5, with the second at 0.5.
        Assert.Equal(-0.5f, _row.Transform.Position.X, 3);
        Assert.Equal(2, _row.frame.Count(f => f!.ActiveSelf));
        var circle = Item("circle", -2);
        var star = Item("star", 2);
        Engine.Step();
        Drag(circle, new Vector3(0, 3, 0));
        Assert.Same(_row, circle.GetComponent<VSKDraggable>()!.droppingParent);
        // One of two slots is filled, so the row accepts the item without reporting.
        Assert.Empty(_complete);
        Drag(star, new Vector3(0, 3, 0));
        Assert.Equal([2], _complete);
        Assert.Equal(1, star.GetComponent<VSKDraggable>()!.elementNumber);
        // Star was dropped at x = 0 but snaps to the second slot: slots fill in order of arrival,
        // numbered from 0, and not by drop point.
        Assert.Equal(new Vector3(1, 0, -2), star.Transform.LocalPosition);

        // only the item placed last comes out again; the other stays in its slot
        Drag(circle, new Vector3(0, -5, 0));
        Assert.Same(_row, circle.GetComponent<VSKDraggable>()!.droppingParent);
        Assert.Equal(2, _row.Elements());
        Drag(star, new Vector3(3, -5, 0));
        Assert.Null(star.GetComponent<VSKDraggable>()!.droppingParent);
        // A released item returns to where it stood before its first drag, not to the drop point
        // (3, -5).
        Assert.Equal(new Vector3(2, -3, 0), star.Transform.Position);
        Assert.Equal(Vector3.One, star.Transform.LocalScale);
        Assert.Equal(1, _row.Elements());
    }

    [Fact]
    public void Four_slots_at_scale_one_sit_at_the_half_units_around_zero()
    {
        _row.Initialize(4, 1);
        // Here the first centre is -(4 - 1) / 2 = -1.5 and the others follow one unit apart.
        var xs = Enumerable.Range(0, 4).Select(i => _row.frame[i]!.Transform.Position.X).ToArray();
        Assert.Equal([-1.5f, -0.5f, 0.5f, 1.5f], xs);
    }
}
