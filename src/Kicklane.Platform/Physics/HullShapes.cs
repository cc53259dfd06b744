using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kicklane.Platform.Rendering;

namespace Kicklane.Platform.Physics;

/// <summary>
/// Convex hulls worked out once per mesh and scale: working out a hull's mass and inertia takes about a millisecond,
/// and every instance of a breakable has pieces of the same meshes. Colliders get copies that share the vertices.
/// Kept as long as the mesh lives; safe from any thread (the physics warm-up builds hulls on its own).
/// </summary>
internal static class HullShapes
{
    // Beyond this many distinct vertices the hull is sampled down: the support search runs over every point.
    private const int MaxHullPoints = 256;

    private static readonly ConditionalWeakTable<Mesh, List<(Vector3 Scale, PointCloudShape? Hull)>> OfMesh = new();

    /// <summary>A fresh copy of the mesh's hull at the scale, or null when the scaled mesh has no volume.</summary>
    public static PointCloudShape? Copy(Mesh mesh, Vector3 scale) => Of(mesh, scale)?.Clone();

    /// <summary>Works the hull out now, if it is not yet, for the colliders that take it later.</summary>
    public static void Prepare(Mesh mesh, Vector3 scale) => Of(mesh, scale);

    private static PointCloudShape? Of(Mesh mesh, Vector3 scale)
    {
        var hulls = OfMesh.GetValue(mesh, _ => new List<(Vector3, PointCloudShape?)>());
        lock (hulls)
        {
            foreach (var (known, hull) in hulls)
            {
                if (known == scale)
                    return hull;
            }
            var built = Build(mesh, scale);
            hulls.Add((scale, built));
            return built;
        }
    }

    private static PointCloudShape? Build(Mesh mesh, Vector3 scale)
    {
        var points = DistinctScaled(mesh.Positions, scale);
        try
        {
            if (points.Count > MaxHullPoints)
                points = ShapeHelper.SampleHull(points, 3);
            return new PointCloudShape(points);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static List<JVector> DistinctScaled(Vector3[] positions, Vector3 scale)
    {
        var seen = new HashSet<Vector3>();
        var points = new List<JVector>();
        foreach (var p in positions)
        {
            var scaled = p * scale;
            if (seen.Add(scaled))
                points.Add(scaled.ToJitter());
        }
        return points;
    }
}
