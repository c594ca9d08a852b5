using System.Numerics;
using Platform.Runtime;

namespace Platform.Physics2D;

/// <summary>
/// The 2D physics. It steps once per fixed step of the runtime (0.02 s, after FixedUpdate): gravity and drag change
/// the velocities of awake dynamic bodies, contacts are solved with impulses (no bounce, some friction), bodies move,
/// overlaps are pushed apart, and the contacts and trigger overlaps that are new since the last step are reported
/// once, to both sides. Bodies and colliders are visited in the order they were enabled and nothing random is used,
/// so the same scene always moves the same way. Everything runs on the main thread.
/// </summary>
public static class PhysicsWorld
{
    /// <summary>A body that keeps within this distance (world units) and turn (degrees) is at rest.</summary>
    public const float RestDistance = 0.02f;

    public const float RestTurn = 3f;

    /// <summary>A body at least this fast (units per second) wakes a sleeper it touches.</summary>
    public const float WakeSpeed = 0.5f;

    /// <summary>A body at rest for this many steps (0.5 s) goes to sleep.</summary>
    public const int StepsToSleep = 25;

    private const int Iterations = 20;
    private const float Skin = 0.01f;
    private const float Slop = 0.005f;
    private const float Correction = 0.6f;
    private const float Friction = 0.4f;

    private static bool _installed;
    private static HashSet<(Collider2D, Collider2D, bool)> _touching = new();
    private static Dictionary<(Collider2D, Collider2D, int), (float Normal, float Tangent)> _lastImpulses = new();

    static PhysicsWorld() => Engine.Resetting += () =>
    {
        _touching.Clear();
        _lastImpulses.Clear();
        Gravity = new Vector2(0, -9.81f);
    };

    public static Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Hooks the physics into the fixed step; bodies do this when they first wake.</summary>
    public static void EnsureInstalled()
    {
        if (_installed) return;
        _installed = true;
        Engine.AddHook(FramePhase.FixedStep, Step);
    }

    /// <summary>Wakes every body (the shapes around them changed).</summary>
    public static void WakeAll()
    {
        foreach (var b in Rigidbody2D.All) b.WakeUp();
    }

    /// <summary>The first enabled collider that holds the world point, on a layer of the mask, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, uint layerMask = uint.MaxValue)
    {
        foreach (var c in Collider2D.All)
            if (Usable(c) && InMask(c, layerMask) && c.OverlapPoint(point)) return c;
        return null;
    }

    /// <summary>Every enabled collider that overlaps the given one (it excluded), on a layer of the mask.</summary>
    public static List<Collider2D> Overlap(Collider2D collider, uint layerMask = uint.MaxValue)
    {
        var result = new List<Collider2D>();
        foreach (var c in Collider2D.All)
            if (c != collider && Usable(c) && InMask(c, layerMask) && ContactGeometry.Overlaps(collider, c)) result.Add(c);
        return result;
    }

    /// <summary>One step of <see cref="Time.FixedDeltaTime"/>.</summary>
    public static void Step()
    {
        const float dt = Time.FixedDeltaTime;
        // Every contact and overlap needs a body: without one (the menu, after a game) a step has nothing to do,
        // and costs nothing.
        if (!AnyActiveBody() && _touching.Count == 0 && _lastImpulses.Count == 0) return;
        var bodies = Rigidbody2D.All.Where(b => b.IsActiveAndEnabled).ToList();
        var colliders = Collider2D.All.Where(Usable).ToList();
        foreach (var b in bodies)
        {
            b.UpdateInertia();
            if (b.IsKinematic || b.IsSleeping) continue;
            var v = b.RawVelocity + Gravity * b.GravityScale * dt;
            b.RawVelocity = v / (1 + dt * MathF.Max(0, b.LinearDrag));
            b.RawSpin /= 1 + dt * MathF.Max(0, b.AngularDrag);
        }

        var contacts = SolidContacts(colliders, wake: false);
        var normalImpulse = new float[contacts.Count];
        var tangentImpulse = new float[contacts.Count];
        // Each contact starts from last step's impulses, so a resting pile is held from the first iteration.
        for (var i = 0; i < contacts.Count; i++)
        {
            if (!_lastImpulses.TryGetValue((contacts[i].A, contacts[i].B, contacts[i].Index), out var last)) continue;
            normalImpulse[i] = last.Normal;
            tangentImpulse[i] = last.Tangent;
            var (ra, rb) = Arms(contacts[i]);
            var t = new Vector2(-contacts[i].Contact.Normal.Y, contacts[i].Contact.Normal.X);
            Apply(contacts[i], contacts[i].Contact.Normal * last.Normal + t * last.Tangent, ra, rb);
        }
        for (var it = 0; it < Iterations; it++)
            for (var i = 0; i < contacts.Count; i++)
                Solve(contacts[i], dt, ref normalImpulse[i], ref tangentImpulse[i]);
        _lastImpulses = new Dictionary<(Collider2D, Collider2D, int), (float Normal, float Tangent)>();
        for (var i = 0; i < contacts.Count; i++)
            _lastImpulses[(contacts[i].A, contacts[i].B, contacts[i].Index)] = (normalImpulse[i], tangentImpulse[i]);

        foreach (var b in bodies)
        {
            if (b.IsSleeping || (b.RawVelocity == Vector2.Zero && b.RawSpin == 0)) continue;
            b.Transform.Position += new Vector3(b.RawVelocity * dt, 0);
            b.Transform.Rotation += b.AngularVelocity * dt;
        }

        // Velocities are solved now, so a body still fast here really hits what it touches.
        foreach (var pair in SolidContacts(colliders, wake: true)) PushApart(pair);
        UpdateSleep(bodies);
        Report(colliders);
    }

    private sealed record Pair(Collider2D A, Collider2D B, int Index, Rigidbody2D? BodyA, Rigidbody2D? BodyB, Contact Contact);

    private static bool AnyActiveBody()
    {
        var all = Rigidbody2D.All;
        for (var i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) return true;
        return false;
    }

    private static bool Usable(Collider2D c) => c.Exists() && c.IsActiveAndEnabled;

    private static bool InMask(Collider2D c, uint mask) => (mask & (1u << Math.Clamp(c.SceneObject.Layer, 0, 31))) != 0;

    private static bool Meet(Collider2D a, Collider2D b) =>
        a.SceneObject != b.SceneObject && CollisionLayers.Collide(a.SceneObject.Layer, b.SceneObject.Layer);

    private static List<Pair> SolidContacts(List<Collider2D> colliders, bool wake)
    {
        var result = new List<Pair>();
        for (var i = 0; i < colliders.Count; i++)
        {
            var a = colliders[i];
            if (a.IsTrigger) continue;
            var ba = a.AttachedRigidbody;
            for (var j = i + 1; j < colliders.Count; j++)
            {
                var b = colliders[j];
                if (b.IsTrigger || !Meet(a, b)) continue;
                var bb = b.AttachedRigidbody;
                if (ba == bb || (Moving(ba) == false && Moving(bb) == false)) continue;
                var found = ContactGeometry.FindAll(a, b, Skin);
                if (wake && found.Count > 0) WakeTouched(ba, bb);
                for (var k = 0; k < found.Count; k++) result.Add(new Pair(a, b, k, ba, bb, found[k]));
            }
        }
        return result;
    }

    /// <summary>True for an awake dynamic body.</summary>
    private static bool Moving(Rigidbody2D? b) => b is { IsKinematic: false, IsSleeping: false, IsActiveAndEnabled: true };

    /// <summary>A sleeper touched by a body still in motion wakes.</summary>
    private static void WakeTouched(Rigidbody2D? a, Rigidbody2D? b)
    {
        if (a is { IsSleeping: true } && Moving(b) && b!.RawVelocity.Length() >= WakeSpeed) a.WakeUp();
        if (b is { IsSleeping: true } && Moving(a) && a!.RawVelocity.Length() >= WakeSpeed) b.WakeUp();
    }

    private static float InvMass(Rigidbody2D? b) => b == null || b.IsSleeping ? 0 : b.InverseMass;

    private static float InvInertia(Rigidbody2D? b) => b == null || b.IsSleeping ? 0 : b.InverseInertia;

    private static Vector2 CentreOf(Rigidbody2D? b, Vector2 fallback)
    {
        if (b == null) return fallback;
        var p = b.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector2 Perp(float w, Vector2 r) => new(-w * r.Y, w * r.X);

    private static Vector2 PointVelocity(Rigidbody2D? b, Vector2 r) =>
        b == null ? Vector2.Zero : b.RawVelocity + Perp(b.RawSpin, r);

    private static void Solve(Pair p, float dt, ref float accumulatedNormal, ref float accumulatedTangent)
    {
        var ma = InvMass(p.BodyA);
        var mb = InvMass(p.BodyB);
        var ia = InvInertia(p.BodyA);
        var ib = InvInertia(p.BodyB);
        if (ma + mb == 0) return;
        var n = p.Contact.Normal;
        var (ra, rb) = Arms(p);

        var rel = PointVelocity(p.BodyB, rb) - PointVelocity(p.BodyA, ra);
        var vn = Vector2.Dot(rel, n);
        // A gap may close within this step, no further.
        var allowed = p.Contact.Depth < 0 ? -p.Contact.Depth / dt : 0;
        var kn = ma + mb + ia * Sq(Cross(ra, n)) + ib * Sq(Cross(rb, n));
        var jn = -(vn + allowed) / kn;
        var old = accumulatedNormal;
        accumulatedNormal = MathF.Max(0, old + jn);
        Apply(p, n * (accumulatedNormal - old), ra, rb);

        var t = new Vector2(-n.Y, n.X);
        rel = PointVelocity(p.BodyB, rb) - PointVelocity(p.BodyA, ra);
        var vt = Vector2.Dot(rel, t);
        var kt = ma + mb + ia * Sq(Cross(ra, t)) + ib * Sq(Cross(rb, t));
        var jt = -vt / kt;
        var limit = Friction * accumulatedNormal;
        var oldT = accumulatedTangent;
        accumulatedTangent = Math.Clamp(oldT + jt, -limit, limit);
        Apply(p, t * (accumulatedTangent - oldT), ra, rb);
    }

    private static (Vector2 A, Vector2 B) Arms(Pair p) =>
        (p.Contact.Point - CentreOf(p.BodyA, p.Contact.Point), p.Contact.Point - CentreOf(p.BodyB, p.Contact.Point));

    private static float Sq(float x) => x * x;

    private static void Apply(Pair p, Vector2 impulse, Vector2 ra, Vector2 rb)
    {
        if (p.BodyA is { } a && InvMass(a) > 0)
        {
            a.RawVelocity -= impulse * a.InverseMass;
            a.RawSpin -= Cross(ra, impulse) * a.InverseInertia;
        }
        if (p.BodyB is { } b && InvMass(b) > 0)
        {
            b.RawVelocity += impulse * b.InverseMass;
            b.RawSpin += Cross(rb, impulse) * b.InverseInertia;
        }
    }

    private static void PushApart(Pair p)
    {
        var ma = InvMass(p.BodyA);
        var mb = InvMass(p.BodyB);
        var depth = p.Contact.Depth - Slop;
        if (depth <= 0 || ma + mb == 0) return;
        var shift = p.Contact.Normal * (depth * Correction / (ma + mb));
        if (ma > 0) p.BodyA!.Transform.Position -= new Vector3(shift * ma, 0);
        if (mb > 0) p.BodyB!.Transform.Position += new Vector3(shift * mb, 0);
    }

    /// <summary>
    /// Rest is judged by where a body is, not by its velocity: a body in a pile keeps a little velocity that the
    /// contacts' push-back undoes, so it trembles on the spot. A body that stays within <see cref="RestDistance"/> and
    /// <see cref="RestTurn"/> of where its quiet spell began for <see cref="StepsToSleep"/> steps goes to sleep.
    /// </summary>
    private static void UpdateSleep(List<Rigidbody2D> bodies)
    {
        foreach (var b in bodies)
        {
            if (b.IsKinematic || b.IsSleeping) continue;
            var p = b.Transform.Position;
            var r = b.Transform.Rotation;
            if (b.SlowSteps == 0 || (p - b.RestAnchor).Length() > RestDistance || MathF.Abs(r - b.RestRotation) > RestTurn)
            {
                b.RestAnchor = p;
                b.RestRotation = r;
                b.SlowSteps = 1;
            }
            else if (++b.SlowSteps >= StepsToSleep) b.Sleep();
        }
    }

    /// <summary>Reports the solid contacts and trigger overlaps that began in this step.</summary>
    private static void Report(List<Collider2D> colliders)
    {
        var now = new HashSet<(Collider2D, Collider2D, bool)>();
        var begun = new List<(Collider2D A, Collider2D B, Contact? Contact)>();
        for (var i = 0; i < colliders.Count; i++)
        {
            var a = colliders[i];
            var ba = a.AttachedRigidbody;
            for (var j = i + 1; j < colliders.Count; j++)
            {
                var b = colliders[j];
                var bb = b.AttachedRigidbody;
                if (!Meet(a, b) || (ba == null && bb == null) || ba == bb) continue;
                Contact? contact = null;
                if (a.IsTrigger || b.IsTrigger)
                {
                    if (!ContactGeometry.Overlaps(a, b)) continue;
                }
                else
                {
                    // Solid contacts need a dynamic side.
                    if (ba is not { IsKinematic: false } && bb is not { IsKinematic: false }) continue;
                    contact = ContactGeometry.Find(a, b, Skin);
                    if (contact == null) continue;
                }
                // A solid contact that turns trigger begins anew as an overlap.
                var key = (a, b, contact == null);
                now.Add(key);
                if (!_touching.Contains(key)) begun.Add((a, b, contact));
            }
        }
        _touching = now;
        foreach (var (a, b, contact) in begun)
        {
            if (contact is { } c)
            {
                Tell<ICollisionEnter2DHandler>(a, h => h.OnCollisionEnter2D(new Collision2D(a, b, c.Normal, c.Point)));
                Tell<ICollisionEnter2DHandler>(b, h => h.OnCollisionEnter2D(new Collision2D(b, a, -c.Normal, c.Point)));
            }
            else
            {
                Tell<ITriggerEnter2DHandler>(a, h => h.OnTriggerEnter2D(b));
                Tell<ITriggerEnter2DHandler>(b, h => h.OnTriggerEnter2D(a));
            }
        }
    }

    private static void Tell<T>(Collider2D target, Action<T> call) where T : class
    {
        if (!target.Exists() || target.SceneObject.IsDestroyed) return;
        foreach (var h in target.SceneObject.GetComponents<T>())
        {
            if (h is Behaviour { IsActiveAndEnabled: false }) continue;
            try
            {
                call(h);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{target}: contact report failed");
            }
        }
    }
}
