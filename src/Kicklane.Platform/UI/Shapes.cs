using System.Numerics;

namespace Kicklane.Platform.UI;

/// <summary>The signed distance in pixels from a point to a shape's edge: negative inside, positive outside.</summary>
public delegate float SignedDistance(Vector2 point);

/// <summary>Shapes as signed distances, in sprite pixels with y down, and ways to combine them.</summary>
public static class Shapes
{
    public static SignedDistance Circle(Vector2 center, float radius) => p => Vector2.Distance(p, center) - radius;

    /// <summary>A rectangle of the given half size with corners rounded by the radius.</summary>
    public static SignedDistance RoundedBox(Vector2 center, Vector2 halfSize, float radius)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(halfSize.X, halfSize.Y));
        var inner = halfSize - new Vector2(radius);
        return p =>
        {
            var q = Vector2.Abs(p - center) - inner;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        };
    }

    /// <summary>A stroke from a to b with round ends, half as wide as given.</summary>
    public static SignedDistance Segment(Vector2 a, Vector2 b, float halfWidth) => p => SegmentDistance(p, a, b) - halfWidth;

    /// <summary>A stroke along the points with round joints.</summary>
    public static SignedDistance Polyline(float halfWidth, params Vector2[] points)
    {
        if (points.Length < 2)
            throw new ArgumentException("A polyline needs two points or more");
        var copy = (Vector2[])points.Clone();
        return p =>
        {
            var d = float.MaxValue;
            for (var i = 0; i + 1 < copy.Length; i++)
                d = MathF.Min(d, SegmentDistance(p, copy[i], copy[i + 1]));
            return d - halfWidth;
        };
    }

    /// <summary>A closed polygon through the points, convex or not.</summary>
    public static SignedDistance Polygon(params Vector2[] points)
    {
        if (points.Length < 3)
            throw new ArgumentException("A polygon needs three points or more");
        var v = (Vector2[])points.Clone();
        return p =>
        {
            var d = Vector2.DistanceSquared(p, v[0]);
            var sign = 1f;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                var c1 = p.Y >= v[i].Y;
                var c2 = p.Y < v[j].Y;
                var c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                    sign = -sign;
            }
            return sign * MathF.Sqrt(d);
        };
    }

    /// <summary>A star of the given number of points between the outer and inner radius, one point straight up.</summary>
    public static SignedDistance Star(Vector2 center, float outerRadius, float innerRadius, int points = 5)
    {
        points = Math.Max(3, points);
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var angle = MathF.PI * i / points;
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            corners[i] = center + new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * r;
        }
        return Polygon(corners);
    }

    /// <summary>A heart whose lobes and tip fit a square of the given size around the centre.</summary>
    public static SignedDistance Heart(Vector2 center, float size)
    {
        // The classic heart distance lives in a unit frame: tip at the origin, lobes up to y ≈ 1.1, x within ±0.6.
        var scale = size / 1.25f;
        var origin = center + new Vector2(0f, 0.55f * scale);
        return p =>
        {
            var q = new Vector2(MathF.Abs(p.X - origin.X), origin.Y - p.Y) / scale;
            float d;
            if (q.X + q.Y > 1f)
                d = Vector2.Distance(q, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2f) / 4f;
            else
            {
                var toTop = Vector2.DistanceSquared(q, new Vector2(0f, 1f));
                var toAxis = (q - new Vector2(0.5f * MathF.Max(q.X + q.Y, 0f))).LengthSquared();
                d = MathF.Sqrt(MathF.Min(toTop, toAxis)) * MathF.Sign(q.X - q.Y);
            }
            return d * scale;
        };
    }

    public static SignedDistance Union(SignedDistance a, SignedDistance b) => p => MathF.Min(a(p), b(p));

    public static SignedDistance Intersect(SignedDistance a, SignedDistance b) => p => MathF.Max(a(p), b(p));

    /// <summary>The first shape with the second cut out of it.</summary>
    public static SignedDistance Subtract(SignedDistance a, SignedDistance b) => p => MathF.Max(a(p), -b(p));

    /// <summary>The band of the given half width around a shape's edge.</summary>
    public static SignedDistance Ring(SignedDistance shape, float halfWidth) => p => MathF.Abs(shape(p)) - halfWidth;

    /// <summary>The shape grown (positive) or shrunk (negative) by the distance.</summary>
    public static SignedDistance Grow(SignedDistance shape, float distance) => p => shape(p) - distance;

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
