/*
 * Checks how SpotTheSequenceViewController shows a sequence: layout at Initialize, timed drops,
 * the blink of the last item and the closing callback. Display builds the wired object, and Item
 * supplies templates with a collider, a kinematic body and an animator. After Initialize the tests
 * only step the engine and compare its clock with the start time, so the callback has to be set
 * before the display can end. The last test adds edge colliders and lets the physics settle the
 * items.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Physics2D;
using Platform.Runtime;
using Platform.Templates;
using Platform.World;

namespace Vantro.Tests.Games;

/// <summary>The display that drops a round's sequence before play, on its own clock.</summary>
[Collection("app")]
public sealed class SpotTheSequenceDisplayTests : AppTest
{
    /// <summary>
    /// The raw string starts with two dollar signs, so only double braces insert a value and single
    /// braces stay plain JSON. The body starts kinematic, which lets a test see the display release
    /// it.
    /// </summary>
    private static Template Item(string name) => TemplateLibrary.Parse($$"""
        { "name": "{{name}}", "components": [
          { "type": "CircleCollider2D", "radius": 0.3 },
          { "type": "Rigidbody2D", "bodyType": "Kinematic" },
          { "type": "Animator" } ] }
        """);

    private static SpotTheSequenceViewController Display(out SceneObject container, out Animator hint)
    {
        var obj = new SceneObject("Display");
        // Wired while inactive, as a scene is, so the display wakes with its container.
        obj.SetActive(false);
        container = new SceneObject("Container");
        container.Transform.SetParent(obj.Transform);
        container.Transform.LocalPosition = new Vector3(1, 0, 0);
        var start = new SceneObject("Start");
        start.Transform.Position = new Vector3(0, 4, 0);
        hint = new SceneObject("Hint").AddComponent<Animator>();
        var display = obj.AddComponent<SpotTheSequenceViewController>();
        display.sequenceContainer = container;
        display.SequenceStartingPoint = start.Transform;
        display.FakeButtonAnimator = hint;
        obj.SetActive(true);
        return display;
    }

    /// <summary>
    /// Both scales fit 5.5 divided by the count, capped at 1: 3 items stay at 1, 8 shrink to
    /// 0.6875. The container's y follows from it: 3 items give -1.5 - 0.65 = -2.15, and 8 give
    /// -2.75 - 0.65 = -3.4.
    /// </summary>
    [Theory]
    [InlineData(3, 1f)]
    [InlineData(8, 5.5f / 8)]
    public void Items_drop_a_second_apart_the_last_blinks_and_the_display_ends_after_its_time(int count, float scale)
    {
        var display = Display(out var container, out var hint);
        Engine.Step();
        // A negative time means not shown yet; the callback replaces it with the clock's reading.
        var shown = -1.0;
        display.OnsequenceShown = () => shown = Time.TimeSinceStart;
        var sequence = Enumerable.Range(0, count).Select(i => Item("item" + i)).ToList();
        var start = Time.TimeSinceStart;
        display.Initialize(sequence, new Dictionary<Template, Color>(), 2);

        Assert.Equal(new Vector3(scale, scale, 1), container.Transform.LocalScale);
        Assert.Equal(new Vector3(1, scale * (-count / 2f) - 0.65f, 0), container.Transform.LocalPosition);
        Assert.False(hint.Enabled);
        Assert.All(display.items, i => Assert.False(i.ActiveSelf));
        Assert.All(display.items, i => Assert.Equal(GameLayers.NON_COLLISION_DEFAULT, i.Layer));

        // Waits on the clock in steps of 0.05 s, with a step limit so that a stalled display fails
        // the test instead of hanging it.
        Engine.StepUntil(() => Time.TimeSinceStart - start >= 0.55, 100, 0.05f);
        Assert.True(display.items[0].ActiveSelf);
        Assert.False(display.items[0].GetComponent<Rigidbody2D>()!.IsKinematic);
        Assert.False(display.items[1].ActiveSelf);
        Engine.StepUntil(() => Time.TimeSinceStart - start >= 1.55, 100, 0.05f);
        Assert.True(display.items[1].ActiveSelf);

        Engine.StepUntil(() => Time.TimeSinceStart - start >= count + 0.05, 1000, 0.05f);
        Assert.True(hint.Enabled);
        // The last item's animator is still off shortly after its drop and on by 1.25 s past the
        // count, which brackets the start of the blink.
        Assert.False(display.items[^1].GetComponent<Animator>()!.Enabled);
        Engine.StepUntil(() => Time.TimeSinceStart - start >= count + 1.25, 1000, 0.05f);
        Assert.True(display.items[^1].GetComponent<Animator>()!.Enabled);

        Assert.True(Engine.StepUntil(() => shown >= 0, 1000, 0.05f));
        // The total is one second per item, the 2 s passed to Initialize and a fixed 2.5 s: 7.5 s
        // for 3 items. The tolerance is just over one step.
        Assert.Equal(count + 2 + 2.5, shown - start, 0.06);
    }

    [Fact]
    public void An_empty_sequence_still_ends_the_display_after_the_extra_time()
    {
        var display = Display(out _, out _);
        var shown = false;
        display.OnsequenceShown = () => shown = true;
        display.Initialize([], new Dictionary<Template, Color>(), 1);
        // No items, 1 s extra and the fixed 2.5 s make 3.5 s. Sixty steps reach 3.0 s, too early,
        // and twelve more reach 3.6 s.
        Engine.Step(60, 0.05f);
        Assert.False(shown);
        Engine.Step(12, 0.05f);
        Assert.True(shown);
    }

    [Fact]
    public void Shown_items_fall_through_the_surface_and_line_up_in_order_in_the_trough()
    {
        var display = Display(out _, out _);
        // The rail lies at y 2, between the starting point at y 4 and the trough. It keeps its
        // default layer while the trough gets the non-collision one, so the items must pass the
        // first and land in the second.
        new SceneObject("SurfaceRail").AddComponent<EdgeCollider2D>().Points = [new(-5, 2), new(5, 2)];
        var trough = new SceneObject("Trough") { Layer = GameLayers.NonCollision() };
        trough.AddComponent<EdgeCollider2D>().Points = [new(-2, 1), new(-2, -1), new(3, -0.5f)];
        display.Initialize([Item("first"), Item("second")], new Dictionary<Template, Color>(), 0);

        var (first, second) = (display.items[0], display.items[1]);
        // Positions are compared only once both bodies sleep, as they would still change while the
        // items roll.
        Assert.True(Engine.StepUntil(() => second.ActiveSelf && first.GetComponent<Rigidbody2D>()!.IsSleeping &&
                                           second.GetComponent<Rigidbody2D>()!.IsSleeping, 1000, 0.02f));
        // The trough slopes down to a wall at x -2, so the first item rests against it with its
        // centre near -1.7. The second lies about two radii, 0.6, to its right.
        Assert.InRange(first.Transform.Position.X, -2f, -1.5f);
        Assert.InRange(second.Transform.Position.X, first.Transform.Position.X + 0.5f, first.Transform.Position.X + 0.7f);
        Assert.All(display.items, i => Assert.InRange(i.Transform.Position.Y, -1f, 0f));
    }
}
