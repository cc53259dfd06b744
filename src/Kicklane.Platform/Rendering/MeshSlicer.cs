using System.Numerics;

namespace Kicklane.Platform.Rendering;

/// <summary>The two sides of a cut: in front of the plane (where its normal points) and behind it; null where nothing is left.</summary>
public readonly record struct MeshSlice(Mesh? Front, Mesh? Back);

/// <summary>Cuts convex meshes with planes into convex, closed, faceted pieces.</summary>
public static class MeshSlicer
{
    /// <summary>
    /// Both sides of the convex mesh cut by the plane, each closed with a flat cap over the cut, in the mesh's own
    /// space. A plane that misses the mesh leaves one side null and the whole mesh on the other.
    /// </summary>
    public static MeshSlice Slice(Mesh convexMesh, Plane plane)
    {
        var hull = ConvexHull.Build(convexMesh.Positions);
        plane = Plane.Normalize(plane);
        var front = Clip(hull, plane, keepFront: true);
        var back = Clip(hull, plane, keepFront: false);
        return new MeshSlice(front?.ToMesh(convexMesh.Name + " front"), back?.ToMesh(convexMesh.Name + " back"));
    }

    /// <summary>
    /// The part of the hull on one side of the (normalised) plane: the hull itself when the plane misses it, null when
    /// nothing or only a sliver thinner than the hull's tolerance is left.
    /// </summary>
    internal static ConvexHull? Clip(ConvexHull hull, Plane plane, bool keepFront)
    {
        var side = keepFront ? 1f : -1f;
        var tolerance = hull.Tolerance;
        var vertices = hull.Vertices;
        Span<float> distances = vertices.Length <= 256 ? stackalloc float[vertices.Length] : new float[vertices.Length];
        var anyKept = false;
        var anyCut = false;
        for (var i = 0; i < vertices.Length; i++)
        {
            distances[i] = side * Plane.DotCoordinate(plane, vertices[i]);
            anyKept |= distances[i] > tolerance;
            anyCut |= distances[i] < -tolerance;
        }
        if (!anyCut)
            return hull;
        if (!anyKept)
            return null;

        // A convex solid cut by a plane is the hull of its corners on the kept side and of the points where its
        // edges cross the plane (the corners of the cap).
        var points = new List<Vector3>(vertices.Length * 2);
        for (var i = 0; i < vertices.Length; i++)
        {
            if (distances[i] >= -tolerance)
                points.Add(vertices[i]);
        }
        var triangles = hull.Triangles;
        for (var t = 0; t < triangles.Length; t += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var a = triangles[t + e];
                var b = triangles[t + (e + 1) % 3];
                // Each edge is shared by two triangles; take it once.
                if (a > b)
                    continue;
                var da = distances[a];
                var db = distances[b];
                if ((da > tolerance && db < -tolerance) || (da < -tolerance && db > tolerance))
                    points.Add(Vector3.Lerp(vertices[a], vertices[b], da / (da - db)));
            }
        }
        return ConvexHull.TryBuild(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points), out var piece) ? piece : null;
    }
}
