using System.Numerics;

namespace Platform.Physics2D;

/// <summary>
/// Where two colliders touch. Solid contacts are found for every pair with a circle in it (circle with circle, box or
/// edge); boxes and edges among themselves only overlap (for triggers and queries) and do not push each other.
/// </summary>
internal static class ContactGeometry
{
    /// <summary>The contacts of a and b closer than <paramref name="skin"/>: at most one, or one per segment of an
    /// edge (a ball in a corner rests on both sides).</summary>
    public static List<Contact> FindAll(Collider2D a, Collider2D b, float skin)
    {
        var found = new List<Contact>();
        if (a is CircleCollider2D ca) CircleWith(ca, b, skin, found);
        else if (b is CircleCollider2D cb)
        {
            CircleWith(cb, a, skin, found);
            for (var i = 0; i < found.Count; i++) found[i] = found[i] with { Normal = -found[i].Normal };
        }
        return found;
    }

    /// <summary>The deepest contact of a and b, when they are closer than <paramref name="skin"/>.</summary>
    public static Contact? Find(Collider2D a, Collider2D b, float skin)
    {
        Contact? best = null;
        foreach (var c in FindAll(a, b, skin))
            if (best == null || c.Depth > best.Value.Depth) best = c;
        return best;
    }

    /// <summary>True when the two shapes share a point.</summary>
    public static bool Overlaps(Collider2D a, Collider2D b)
    {
        if (a is CircleCollider2D || b is CircleCollider2D) return Find(a, b, 0) is { Depth: >= 0 };
        if (!a.Bounds.Intersects(b.Bounds)) return false;
        return (a, b) switch
        {
            (BoxCollider2D x, BoxCollider2D y) => BoxesOverlap(x.Corners(), y.Corners()),
            (BoxCollider2D x, EdgeCollider2D e) => ChainCrossesBox(e.WorldPoints(), x.Corners()),
            (EdgeCollider2D e, BoxCollider2D x) => ChainCrossesBox(e.WorldPoints(), x.Corners()),
            _ => false,
        };
    }

    private static void CircleWith(CircleCollider2D circle, Collider2D other, float skin, List<Contact> found)
    {
        var c = circle.WorldCenter;
        var r = circle.WorldRadius;
        switch (other)
        {
            case CircleCollider2D o:
            {
                var d = o.WorldCenter - c;
                var len = d.Length();
                var depth = r + o.WorldRadius - len;
                if (depth < -skin) return;
                var n = len > 1e-6f ? d / len : Vector2.UnitY;
                found.Add(new Contact(n, depth, c + n * r));
                return;
            }
            case EdgeCollider2D e:
            {
                var pts = e.WorldPoints();
                for (var i = 0; i + 1 < pts.Length; i++)
                {
                    var q = ClosestOnSegment(pts[i], pts[i + 1], c);
                    var d = q - c;
                    var len = d.Length();
                    var depth = r - len;
                    if (depth < -skin) continue;
                    Vector2 n;
                    if (len > 1e-6f) n = d / len;
                    else
                    {
                        var t = Vector2.Normalize(pts[i + 1] - pts[i]);
                        n = new Vector2(t.Y, -t.X);
                    }
                    found.Add(new Contact(n, depth, q));
                }
                return;
            }
            case BoxCollider2D box:
                if (CircleWithBox(c, r, box, skin) is { } contact) found.Add(contact);
                return;
        }
    }

    private static Contact? CircleWithBox(Vector2 c, float r, BoxCollider2D box, float skin)
    {
        var k = box.Corners();
        var origin = k[0];
        var ux = k[1] - k[0];
        var uy = k[3] - k[0];
        var w = ux.Length();
        var h = uy.Length();
        if (w < 1e-6f || h < 1e-6f) return null;
        ux /= w;
        uy /= h;
        var rel = c - origin;
        var lx = Vector2.Dot(rel, ux);
        var ly = Vector2.Dot(rel, uy);
        var inside = lx > 0 && lx < w && ly > 0 && ly < h;
        if (!inside)
        {
            var q = origin + ux * Math.Clamp(lx, 0, w) + uy * Math.Clamp(ly, 0, h);
            var d = q - c;
            var len = d.Length();
            var depth = r - len;
            if (depth < -skin) return null;
            return new Contact(len > 1e-6f ? d / len : -uy, depth, q);
        }
        // The centre is inside: push out through the nearest side.
        var sides = new (float Gap, Vector2 Out)[] { (lx, -ux), (w - lx, ux), (ly, -uy), (h - ly, uy) };
        var near = sides[0];
        foreach (var s in sides)
            if (s.Gap < near.Gap) near = s;
        // The normal points from the circle into the box: against the way out.
        return new Contact(-near.Out, r + near.Gap, c + near.Out * near.Gap);
    }

    internal static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        return a + ab * Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
    }

    private static bool BoxesOverlap(Vector2[] a, Vector2[] b) => !Separated(a, b) && !Separated(b, a);

    private static bool Separated(Vector2[] a, Vector2[] b)
    {
        for (var i = 0; i < 4; i++)
        {
            var edge = a[(i + 1) % 4] - a[i];
            var axis = new Vector2(-edge.Y, edge.X);
            var (minA, maxA) = Project(a, axis);
            var (minB, maxB) = Project(b, axis);
            if (maxA < minB || maxB < minA) return true;
        }
        return false;
    }

    private static (float Min, float Max) Project(Vector2[] points, Vector2 axis)
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var p in points)
        {
            var d = Vector2.Dot(p, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        return (min, max);
    }

    private static bool ChainCrossesBox(Vector2[] chain, Vector2[] box)
    {
        for (var i = 0; i + 1 < chain.Length; i++)
            if (BoxesOverlap([chain[i], chain[i + 1], chain[i + 1], chain[i]], box)) return true;
        return false;
    }
}
