using System.Numerics;
using Kicklane.Platform.Rendering;

namespace Kicklane.Tests.Rendering;

/// <summary>Checks on meshes that the tests of hulls, slices and fractures share.</summary>
internal static class ConvexGeometry
{
    /// <summary>The largest distance by which a vertex of the mesh lies in front of the plane of one of its triangles.</summary>
    public static float WorstConvexityViolation(Vector3[] positions, int[] indices)
    {
        var worst = 0f;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var a = positions[indices[t]];
            var normal = Vector3.Normalize(Vector3.Cross(positions[indices[t + 1]] - a, positions[indices[t + 2]] - a));
            foreach (var p in positions)
                worst = Math.Max(worst, Vector3.Dot(normal, p - a));
        }
        return worst;
    }

    public static float WorstConvexityViolation(Mesh mesh) => WorstConvexityViolation(mesh.Positions, mesh.Indices);

    /// <summary>Whether every triangle's plane has the centre behind it: all faces point outwards.</summary>
    public static bool FacesPointOutwards(Vector3[] positions, int[] indices, Vector3 centre)
    {
        for (var t = 0; t < indices.Length; t += 3)
        {
            var a = positions[indices[t]];
            var normal = Vector3.Cross(positions[indices[t + 1]] - a, positions[indices[t + 2]] - a);
            if (Vector3.Dot(normal, centre - a) >= 0)
                return false;
        }
        return true;
    }

    /// <summary>Every directed edge, by its end points, appears once and its reverse once: a closed surface without holes.</summary>
    public static bool IsClosed(Vector3[] positions, int[] indices)
    {
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (var t = 0; t < indices.Length; t += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var key = (positions[indices[t + e]], positions[indices[t + (e + 1) % 3]]);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        foreach (var ((from, to), count) in edges)
        {
            if (count != 1 || edges.GetValueOrDefault((to, from)) != 1)
                return false;
        }
        return true;
    }
}
