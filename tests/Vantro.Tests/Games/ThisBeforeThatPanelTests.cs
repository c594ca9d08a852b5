/*
 * Tests two parts of the order game without loading its scene. The panel is built by hand, given a
 * sequence and a time, and stepped in small fixed steps while its items appear, blink and end with
 * a callback. The judging is tested by putting items straight into a drop area and calling
 * HighlightSequence, then reading which animator trigger each item got. Both use the shape
 * templates, named by letters to keep the test data short.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Runtime;
using Platform.Templates;
using Vantro.Controller;
using Vantro.Service;

namespace Vantro.Tests.Games;

/// <summary>The order game's panel on its own clock, and how a full row is judged slot by slot.</summary>
[Collection("app")]
public sealed class ThisBeforeThatPanelTests : AppTest
{
    /// <summary>
    /// Runs before each test, ahead of the first template that Shape loads.
    /// </summary>
    public ThisBeforeThatPanelTests() => ResourceText.Root = ShippedResources;

    /// <summary>
    /// The position in this list is the letter's meaning: 'a' is circle and 'c' is moon. Changing
    /// the order changes the names the tests expect.
    /// </summary>
    private static readonly string[] Shapes = ["circle", "heart", "moon", "star", "square", "plus", "diamond", "hexagon"];

    /// <summary>
    /// Takes the letters a to h; another one falls outside the array and throws.
    /// </summary>
    private static Template Shape(char letter) => Template.Load("Prefabs/vsk_common/items/shapes/" + Shapes[letter - 'a'])!;

    private static GameSequenceViewController Panel(out SceneObject container)
    {
        var obj = new SceneObject("Panel");
        // wired while inactive, as a scene is, so the panel wakes with its container
        obj.SetActive(false);
        container = new SceneObject("Container");
        container.Transform.SetParent(obj.Transform);
        // At a scale of 1 the container's later scale is just the factor the panel applied.
        container.Transform.LocalScale = new Vector3(1, 1, 1);
        var panel = obj.AddComponent<GameSequenceViewController>();
        panel.sequenceContainer = container;
        obj.SetActive(true);
        return panel;
    }

    /// <summary>
    /// Three items would blink at 5 seconds, before their panel ends at 8, so the blink is seen.
    /// Seven would blink at 11, but their panel ends at 4.
    /// </summary>
    [Theory]
    [InlineData(3, 1f, 8)]
    [InlineData(7, 5.5f / 7, 4)]
    public void Items_appear_one_every_one_and_a_half_seconds_then_blink_together_and_the_panel_ends_after_its_time(
        int count, float scale, int speed)
    {
        var panel = Panel(out var container);
        Engine.Step();
        // Negative until the callback runs, so that the wait at the end can tell that the panel
        // has finished.
        var shownAt = -1.0;
        panel.OnsequenceShown = () => shownAt = Time.TimeSinceStart;
        // The letters start again at 'a' after the eighth shape, so a longer count would still
        // give valid templates.
        var sequence = Enumerable.Range(0, count).Select(i => Shape((char)('a' + i % Shapes.Length))).ToList();
        var start = Time.TimeSinceStart;
        panel.Initialize(sequence, new Dictionary<Template, Color>(), speed);
        var since = () => Time.TimeSinceStart - start;

        Assert.Equal(new Vector3(scale, scale, 1), container.Transform.LocalScale);
        Assert.Equal(sequence.Select(t => t.Name), panel.GetItemsSequence());
        Assert.All(panel.items, i => Assert.False(i.ActiveSelf));
        Assert.Equal(new Vector3(0, -1, -2), panel.items[1].Transform.LocalPosition);

        // The first item is due at 0.5 seconds and the next at 2.0. Each check comes 0.05 later,
        // one step of the clock.
        Engine.StepUntil(() => since() >= 0.55, 100, 0.05f);
        var first = panel.items[0];
        Assert.True(first.ActiveSelf);
        Assert.False(panel.items[1].ActiveSelf);
        // An item pops up at twice its size, and more in a shrunken container: scale 1 gives 2,
        // and 5.5/7 gives about 2.43.
        Assert.Equal(2 * (2 - scale), first.Transform.LocalScale.X, 3);
        Engine.StepUntil(() => since() >= 1.55, 100, 0.05f);
        // A second after its appearance the item lies at its resting depth and has begun to shrink
        // back.
        Assert.Equal(-1, first.Transform.LocalPosition.Z);
        Assert.True(first.Transform.LocalScale.X < 2 * (2 - scale) - 0.1f);
        Assert.False(panel.items[1].ActiveSelf);
        Engine.StepUntil(() => since() >= 2.05, 100, 0.05f);
        Assert.True(panel.items[1].ActiveSelf);

        // all blink together after the last one; a speed shorter than that closes the panel before the blink
        var blink = 1.5 * count + 0.5;
        // Stops just before the blink or the end, whichever comes first (4.9 or 3.9 seconds here),
        // when the animators must still be off.
        Engine.StepUntil(() => since() >= Math.Min(blink, speed) - 0.1, 1000, 0.05f);
        Assert.All(panel.items, i => Assert.False(i.GetComponent<Animator>()!.Enabled));
        if (speed > blink)
        {
            Engine.StepUntil(() => since() >= blink + 0.05, 1000, 0.05f);
            Assert.All(panel.items, i => Assert.Equal("Blink", i.GetComponent<Animator>()!.CurrentStateName));
        }
        Assert.True(Engine.StepUntil(() => shownAt >= 0, 1000, 0.05f));
        // The tolerance is slightly more than one step of 0.05, as the end can be noticed a step
        // late.
        Assert.Equal(speed, shownAt - start, 0.06);
    }

    [Fact]
    public void A_new_round_replaces_the_items_of_the_last()
    {
        var panel = Panel(out var container);
        Engine.Step();
        panel.Initialize([Shape('a'), Shape('b')], new Dictionary<Template, Color>(), 5);
        // A copy of the list, so the old items can still be checked after the next Initialize has
        // changed the panel's own.
        var old = panel.items.ToList();
        panel.Initialize([Shape('c')], new Dictionary<Template, Color>(), 5);
        // Gives the removal of the old objects a frame to take effect before they are looked for.
        Engine.Step();
        Assert.All(old, i => Assert.False(i.Exists()));
        Assert.Equal(["moon"], panel.GetItemsSequence());
        Assert.Equal(1, container.Transform.ChildCount);
    }

    /// <summary>
    /// A row filled with items (letters for shapes) against the shown order: the number of right slots and each
    /// slot's mark (C right, I wrong).
    /// </summary>
    [Theory]
    [InlineData("abc", "abc", 3, "CCC")]
    [InlineData("abc", "bca", 0, "III")]
    [InlineData("abc", "acb", 1, "CII")]
    [InlineData("aba", "aba", 3, "CCC")]
    [InlineData("aab", "aba", 1, "CII")]
    public void A_full_row_is_judged_slot_by_slot_by_name(string shown, string placed, int right, string marks)
    {
        var game = new SceneObject("Game");
        // The manager's object stays inactive throughout; HighlightSequence needs just the row and
        // the names passed to it.
        game.SetActive(false);
        var manager = game.AddComponent<ThisBeforeThatGameManager>();
        manager.DropArea = new SceneObject("Row").AddComponent<VSKDropArea>();
        // every slot holds its own copy of the template, as the board's items are
        var items = placed.Select(c => Shape(c).Instantiate()).ToList();
        // Fills the row directly, with no drags, so the slot order is exactly the order of the
        // letters.
        manager.DropArea.currentSequence = items.Select(i => i.AddComponent<VSKDraggable>()).ToList();

        var names = shown.Select(c => Shapes[c - 'a']).ToArray();
        Assert.Equal(right, manager.HighlightSequence(names));
        // No frame is stepped after the judging, so the triggers are still set and can be read.
        // For "aab" against "aba" the first slot matches and the other two are swapped, hence one
        // right and CII.
        Assert.Equal(marks.Select(m => m == 'C' ? "Correct" : "Incorrect"),
            items.Select(i => i.GetComponent<Animator>()!.IsTriggerSet("Correct") ? "Correct" :
                i.GetComponent<Animator>()!.IsTriggerSet("Incorrect") ? "Incorrect" : "none"));
    }
}
