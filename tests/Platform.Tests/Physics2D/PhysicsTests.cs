/*
 * Exercises the 2D physics through small scenes: a ball on a ramp with a gate and an exit, a pile
 * of balls between walls, falling bodies, layer filtering and point queries. Helpers build edges
 * and balls as scene objects, and the Reports behaviour records the contacts its object receives
 * by the name of the other collider. Tests advance the engine with the fixed time step as frame
 * time, so one frame is one physics step and step counts convert directly to simulated time. The
 * scene and the layer table are shared static state, so tests run one at a time on a reset engine.
 */
using System.Numerics;
using Platform.Physics2D;
using Platform.Runtime;
using Platform.World;

namespace Platform.Tests.Physics2D;

/// <summary>Bodies, colliders, layers and contact reports of the 2D physics, one fixed step per frame.</summary>
[Collection("runtime")]
public sealed class PhysicsTests : RuntimeTest
{
    /// <summary>Counts the contact reports its object gets and can destroy what enters it.</summary>
    private sealed class Reports : Behaviour, ICollisionEnter2DHandler, ITriggerEnter2DHandler
    {
        public readonly List<string> Collisions = new();
        public readonly List<string> Triggers = new();
        public bool DestroyEntering;

        public void OnCollisionEnter2D(Collision2D collision) => Collisions.Add(collision.OtherCollider.Name);

        public void OnTriggerEnter2D(Collider2D other)
        {
            Triggers.Add(other.Name);
            // Destroys the object from inside the physics callback, so the world has to cope with
            // a body vanishing while contacts are being reported.
            if (DestroyEntering) SceneObject.Destroy(other.SceneObject);
        }
    }

    /// <summary>
    /// Passing the fixed step as frame time gives one physics step per frame; another frame time
    /// would break the step counts used below.
    /// </summary>
    private static void Steps(int n) => Engine.Step(n, Time.FixedDeltaTime);

    /// <summary>
    /// Joins the points into an open line and attaches a recorder, so a test can both change the
    /// edge and read its contacts.
    /// </summary>
    private static (EdgeCollider2D Edge, Reports Reports) Edge(string name, params Vector2[] points)
    {
        var obj = new SceneObject(name);
        var edge = obj.AddComponent<EdgeCollider2D>();
        edge.Points = points;
        return (edge, obj.AddComponent<Reports>());
    }

    /// <summary>
    /// Builds a dynamic circle on the default layer; the body is returned because tests steer and
    /// measure through it.
    /// </summary>
    private static Rigidbody2D Ball(string name, Vector2 at, float radius = 0.25f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(at, 0);
        obj.AddComponent<CircleCollider2D>().Radius = radius;
        return obj.AddComponent<Rigidbody2D>();
    }

    private static Vector2 At(Rigidbody2D b) => new(b.Transform.Position.X, b.Transform.Position.Y);

    [Fact]
    public void A_ball_rolls_down_a_slope_waits_at_the_gate_passes_when_it_turns_trigger_and_vanishes_at_the_exit()
    {
        // The ramp falls one unit for every three across, so at x = 3 its height is 3 - 9/3 = 0,
        // exactly where the gate starts. No gap is left under the gate.
        Edge("ramp", new Vector2(-6, 3), new Vector2(6, -1));
        var (gate, gateReports) = Edge("gate", new Vector2(3, 0), new Vector2(3, 3));
        var exitObj = new SceneObject("exit");
        // The box covers x 6.5 to 8.5 and y -4 to 0, so a ball leaving the ramp's end at (6, -1)
        // falls into it.
        exitObj.Transform.Position = new Vector3(7.5f, -2, 0);
        exitObj.AddComponent<BoxCollider2D>().Size = new Vector2(2, 4);
        exitObj.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        var exit = exitObj.AddComponent<Reports>();
        exit.DestroyEntering = true;
        var ball = Ball("ball", new Vector2(-5, 3.5f));

        Assert.True(Engine.StepUntil(() => ball.IsSleeping, 1000, Time.FixedDeltaTime), "the ball comes to rest at the gate");
        Assert.Equal(["ball"], gateReports.Collisions);
        // With radius 0.25, a ball leaning on the gate at x = 3 has its centre near 2.75.
        Assert.InRange(At(ball).X, 2, 3);
        Assert.True(At(ball).X > -5 + 4, "it rolled down the ramp");

        // The ball is asleep by now, so changing the gate must also wake it, or it would never
        // roll on.
        gate.IsTrigger = true;
        Assert.True(Engine.StepUntil(() => ball.SceneObject.IsDestroyed, 500, Time.FixedDeltaTime), "the exit takes the ball");
        Assert.Equal(["ball"], exit.Triggers);
        // The gate reports the ball as a trigger contact once, although they were already touching
        // when it changed; the collision count stays at one.
        Assert.Equal(["ball"], gateReports.Triggers);
        Assert.Single(gateReports.Collisions);
    }

    /// <summary>
    /// Drops balls between two walls and a floor and returns their resting places. The start
    /// depends only on count and seed, as long as the two random draws per ball keep their order.
    /// </summary>
    private static List<Vector2> DropPile(int count, int seed, out int stepsToRest)
    {
        Edge("walls", new Vector2(-3, 8), new Vector2(-3, 0), new Vector2(3, 0), new Vector2(3, 8));
        var rng = new Random(seed);
        var balls = new List<Rigidbody2D>();
        for (var i = 0; i < count; i++)
        {
            // Centres lie within 2.5 of the middle, so radius 0.4 keeps balls clear of the walls
            // at x = 3 and -3. Heights rise by 0.6, less than a diameter, so neighbours may start
            // out overlapping.
            var b = Ball("piece" + i, new Vector2((float)(rng.NextDouble() * 5 - 2.5), 2 + i * 0.6f), 0.4f);
            b.LinearDrag = 5;
            b.AngularDrag = 5;
            b.GravityScale = 4;
            b.AngularVelocity = (float)(rng.NextDouble() * 200 - 100);
            balls.Add(b);
        }
        stepsToRest = 0;
        // The cap ends the loop if the pile never sleeps; the caller's limit of 1500 then fails
        // the test instead of letting it hang.
        while (stepsToRest < 3000 && !balls.All(b => b.IsSleeping))
        {
            Steps(1);
            stepsToRest++;
        }
        return balls.Select(At).ToList();
    }

    [Fact]
    public void A_pile_settles_inside_its_walls_within_a_bounded_number_of_steps_and_the_same_way_every_time()
    {
        var first = DropPile(20, 7, out var steps);
        Assert.InRange(steps, 1, 1500);
        Assert.All(first, p =>
        {
            // Allows 0.05 of overlap with wall or floor, as the radius is 0.4 and the limit 0.35.
            Assert.InRange(p.X, -3 + 0.35f, 3 - 0.35f);
            Assert.InRange(p.Y, 0.35f, 8);
        });

        // Clears the first pile and its walls, so the second run starts from the same empty world.
        Engine.ResetForTests();
        var second = DropPile(20, 7, out var stepsAgain);
        Assert.Equal(steps, stepsAgain);
        // Compares the floats exactly: the simulation must be deterministic, not merely close.
        Assert.Equal(first, second);
    }

    [Fact]
    public void Gravity_scale_and_linear_drag_give_the_falling_speed_and_a_kinematic_body_only_keeps_its_own_velocity()
    {
        var still = Ball("still", new Vector2(-2, 0));
        still.GravityScale = 0;
        var dragged = Ball("dragged", new Vector2(0, 0));
        dragged.GravityScale = 4;
        dragged.LinearDrag = 5;
        var kinematic = Ball("kinematic", new Vector2(2, 0));
        kinematic.IsKinematic = true;
        kinematic.Velocity = new Vector2(1, 0);

        Steps(150);

        Assert.Equal(new Vector2(-2, 0), At(still));
        // Drag balances gravity at g * scale / drag = 9.81 * 4 / 5 = 7.85 units per second, and
        // 150 steps are enough to get there.
        Assert.Equal(-9.81f * 4 / 5, dragged.Velocity.Y, 0.05f);
        // 150 steps of 0.02 s make 3 s, at 1 unit per second. Its height stays 0 because gravity
        // does not act on a kinematic body.
        Assert.Equal(2 + 3, At(kinematic).X, 0.01f);
        Assert.Equal(0, At(kinematic).Y);
    }

    [Fact]
    public void Ignored_layer_pairs_and_disabled_colliders_neither_stop_nor_report()
    {
        var (_, floor) = Edge("floor", new Vector2(-5, 0), new Vector2(5, 0));
        CollisionLayers.Define(8, "NonCollision");
        // The floor was never given a layer, so it is on layer 0; the pair (8, 0) is what lets the
        // ghost through.
        CollisionLayers.IgnoreLayerCollision(CollisionLayers.NameToLayer("NonCollision"), 0);
        var ghost = Ball("ghost", new Vector2(-2, 1));
        ghost.SceneObject.Layer = 8;
        var off = Ball("off", new Vector2(0, 1));
        off.GetComponent<CircleCollider2D>()!.Enabled = false;
        var solid = Ball("solid", new Vector2(2, 1));

        Steps(100);

        // Two seconds of free fall cover about 19.6 units, so a body that is not stopped ends far
        // below -5.
        Assert.True(At(ghost).Y < -5 && At(off).Y < -5, "both fell through the floor");
        // A resting ball's centre is one radius above the floor.
        Assert.Equal(0.25f, At(solid).Y, 0.02f);
        Assert.Equal(["solid"], floor.Collisions);
        Assert.Equal(-1, CollisionLayers.NameToLayer("Missing"));
    }

    [Fact]
    public void Point_queries_and_bounds_follow_the_transform()
    {
        var obj = new SceneObject("box");
        obj.Transform.Position = new Vector3(2, 1, 0);
        // A unit box scaled by 2 across and centred at (2, 1) spans x 1 to 3 and y 0.5 to 1.5.
        obj.Transform.LocalScale = new Vector3(2, 1, 1);
        var box = obj.AddComponent<BoxCollider2D>();
        var circle = Ball("disc", new Vector2(-2, 0), 0.5f).GetComponent<CircleCollider2D>()!;
        var edge = Edge("edge", new Vector2(0, 0), new Vector2(1.5f, 1)).Edge;

        Assert.Equal(new Bounds2D(new Vector2(1, 0.5f), new Vector2(3, 1.5f)), box.Bounds);
        Assert.Equal(new Bounds2D(new Vector2(-2.5f, -0.5f), new Vector2(-1.5f, 0.5f)), circle.Bounds);
        Assert.Equal(new Bounds2D(Vector2.Zero, new Vector2(1.5f, 1)), edge.Bounds);
        Assert.Same(box, PhysicsWorld.OverlapPoint(new Vector2(2.9f, 1)));
        Assert.Same(circle, PhysicsWorld.OverlapPoint(new Vector2(-2, 0.45f)));
        // The point is the exact middle of the edge; an edge has no area, so a point query does
        // not find it.
        Assert.Null(PhysicsWorld.OverlapPoint(new Vector2(0.75f, 0.5f)));
        // The mask selects layer 3 alone while the box is on layer 0.
        Assert.Null(PhysicsWorld.OverlapPoint(new Vector2(2, 1), layerMask: 1u << 3));
        // The edge ends at (1.5, 1), inside the box. The query must find the pair from either
        // side.
        Assert.Equal([box], PhysicsWorld.Overlap(edge));
        Assert.Equal([edge], PhysicsWorld.Overlap(box));
    }
}
