/*
 * Drives SequenceSurfaceController without the game around it. Surface wires the starting point
 * and the gate, and Track adds a ramp and an exit for the test that needs real rolling. Initialize
 * takes the sequence, colours, item list and speed, and StartGenerating then spawns items while
 * the engine steps. Spawned objects are listed in itemsInScene and their names in currentSequence,
 * which IsSequenceCorrect searches and which is trimmed as items leave through the exit.
 */
using System.Numerics;
using Platform;
using Platform.Physics2D;
using Platform.Runtime;
using Platform.Templates;
using Platform.World;

namespace Vantro.Tests.Games;

/// <summary>The sequence surface on a seeded generator: spawn pace, refills, the check, and the gate and exit under
/// the physics.</summary>
[Collection("app")]
public sealed class SpotTheSequenceSurfaceTests : AppTest
{
    public SpotTheSequenceSurfaceTests() => Rng.Seed(42);

    private static Template Item(string name) => TemplateLibrary.Parse($$"""
        { "name": "{{name}}", "components": [
          { "type": "BoxCollider2D", "size": [0.9, 0.9] },
          { "type": "CircleCollider2D", "radius": 0.3, "enabled": false },
          { "type": "Rigidbody2D", "bodyType": "Kinematic" } ] }
        """);

    /// <summary>
    /// The gate is a vertical edge at x 2 from y -0.5 to 3. Track's ramp passes x 2 at y -0.1, so
    /// the closed gate reaches below it and leaves no gap to slip through.
    /// </summary>
    private static SequenceSurfaceController Surface(out OpenBox gate)
    {
        var surface = new SceneObject("Surface").AddComponent<SequenceSurfaceController>();
        var start = new SceneObject("Start");
        start.Transform.SetParent(surface.Transform);
        start.Transform.LocalPosition = new Vector3(-4, 2.4f, 0);
        surface.StartingPoint = start.Transform;
        var gateObj = new SceneObject("Gate");
        gateObj.AddComponent<EdgeCollider2D>().Points = [new(2, -0.5f), new(2, 3)];
        gate = gateObj.AddComponent<OpenBox>();
        surface.OpenBox = gate;
        return surface;
    }

    /// <summary>A ramp down to the gate and an exit behind it.</summary>
    private static DestroyArea Track(SequenceSurfaceController surface)
    {
        new SceneObject("Ramp").AddComponent<EdgeCollider2D>().Points = [new(-5, 2), new(5, -1)];
        var exitObj = new SceneObject("Exit");
        exitObj.Transform.Position = new Vector3(6.5f, -2, 0);
        // The exit spans x 5.5 to 7.5 and y -4 to 0, just past the ramp's end at (5, -1). As a
        // trigger it detects the items without blocking them.
        var exitBox = exitObj.AddComponent<BoxCollider2D>();
        exitBox.Size = new Vector2(2, 4);
        exitBox.IsTrigger = true;
        surface.destroyArea = exitObj.AddComponent<DestroyArea>();
        return surface.destroyArea;
    }

    [Fact]
    public void Spawns_come_every_speed_plus_one_seconds_and_each_refill_takes_half_a_second_off_down_to_one()
    {
        var surface = Surface(out var gate);
        var a = Item("a");
        var b = Item("b");
        // A speed of 0 means none given, so the surface starts at 3.5 and the gate's opening delay
        // takes the same value.
        surface.Initialize([a], new Dictionary<Template, Color>(), [a, b], 0);
        Assert.Equal(3.5f, surface.CurrentSpeed);
        Assert.Equal(3.5f, gate.OpenDelay);
        surface.StartGenerating();

        var spawnTimes = new List<double>();
        var speeds = new List<float>();
        var spawned = 0;
        // The first gap is 4.5 s and later ones are no longer, so 40 spawns fit within 200 s. The
        // clock limit ends the loop if spawning stops.
        while (spawnTimes.Count < 40 && Time.TimeSinceStart < 200)
        {
            Engine.Step(1, 0.05f);
            // Growth of the list marks a spawn. This works because no exit is set up here, so
            // items do not leave the list during the loop.
            if (surface.itemsInScene.Count > spawned)
            {
                spawned++;
                spawnTimes.Add(Time.TimeSinceStart);
                speeds.Add(surface.CurrentSpeed);
            }
        }
        Assert.Equal(40, spawnTimes.Count);
        // Each gap is set by the speed read at the earlier of the two spawns: at 3.5 the next
        // comes 4.5 s later, at 1 it comes 2 s later. The tolerance is just over one 0.05 s step.
        for (var i = 1; i < spawnTimes.Count; i++)
            Assert.Equal(speeds[i - 1] + 1, spawnTimes[i] - spawnTimes[i - 1], 0.06);
        // Differences between neighbouring speeds, without the zeros, leave only the refills.
        // Halves are exact in binary, so 0.5 can be compared without a tolerance.
        var drops = speeds.Zip(speeds.Skip(1), (x, y) => x - y).Where(d => d != 0).ToList();
        Assert.All(drops, d => Assert.Equal(0.5f, d));
        Assert.Equal(1f, speeds[^1]);
        Assert.Equal(speeds[^1], gate.OpenDelay);

        // The 0.5 asked for is raised to the lower limit of 1, and the new round starts with the
        // previous round's items gone.
        surface.Initialize([a], new Dictionary<Template, Color>(), [a, b], 0.5f);
        Assert.Equal(1f, surface.CurrentSpeed);
        Assert.Empty(surface.itemsInScene);
        // a later round without a speed of its own keeps the last one given
        surface.Initialize([a], new Dictionary<Template, Color>(), [a, b], 0);
        Assert.Equal(1f, surface.CurrentSpeed);
    }

    /// <summary>
    /// The names must appear next to each other and in order, with others allowed before or after.
    /// In "b a b" the match for "a b" starts at the second name, while "a b x c" fails on the x.
    /// </summary>
    [Theory]
    [InlineData("a b c", "a b c", true)]
    [InlineData("x a b c y", "a b c", true)]
    [InlineData("a b x c", "a b c", false)]
    [InlineData("a b", "a b c", false)]
    [InlineData("b a b", "a b", true)]
    [InlineData("z", "z", true)]
    [InlineData("c b a", "a b c", false)]
    public void A_check_is_right_when_the_spawned_names_hold_the_sequence_without_a_gap(string spawned, string sequence, bool right)
    {
        var surface = Surface(out _);
        var templates = sequence.Split(' ').Select(Item).ToList();
        surface.Initialize(templates, new Dictionary<Template, Color>(), templates, 0);
        // The names are put in directly after Initialize, so neither spawning nor the generator
        // affects the result.
        surface.currentSequence = spawned.Split(' ').ToList();
        Assert.Equal(right, surface.IsSequenceCorrect());
    }

    [Fact]
    public void Items_roll_to_the_gate_pass_when_it_opens_and_leave_through_the_exit_which_trims_the_names()
    {
        var surface = Surface(out var gate);
        var exit = Track(surface);
        var a = Item("a");
        gate.CloseDelay = 0.5f;
        // The sequence has two names so that the lower bound on the kept names can be seen, and
        // the 0.5 is raised to 1, giving a spawn every 2 s.
        surface.Initialize([a, Item("b")], new Dictionary<Template, Color>(), [a], 0.5f);
        var left = new List<string>();
        exit.OnObjectDestoyed += left.Add;
        surface.StartGenerating();

        Assert.True(Engine.StepUntil(() => gate.CollisionHandled, 300, 0.02f), "the first item reaches the gate");
        // Kept now because the item drops out of itemsInScene on leaving, and its destruction is
        // checked afterwards.
        var first = surface.itemsInScene[0];
        Assert.True(first.Transform.Position.X < 2);
        Assert.True(Engine.StepUntil(() => left.Count >= 3, 3000, 0.02f), "items pass the gate and leave");
        Assert.True(first.IsDestroyed);
        Assert.DoesNotContain(surface.itemsInScene, i => i.IsDestroyed);
        // The names of the items still on the surface, but never fewer than the sequence has.
        Assert.Equal(Math.Max(2, surface.itemsInScene.Count), surface.currentSequence.Count);
        // Names are trimmed from the front, so the newest ones must match the items still present,
        // in spawn order. With one item left, two names remain and only the last is compared.
        Assert.Equal(surface.itemsInScene.Select(i => i.Name), surface.currentSequence.TakeLast(surface.itemsInScene.Count));
    }
}
