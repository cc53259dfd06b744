using System.Numerics;

namespace Kicklane.Platform.Rendering;

/// <summary>Volume and centre of mass of closed meshes (outward-wound triangles), e.g. for the mass of a piece.</summary>
public static class MeshMeasures
{
    public static float Volume(Mesh mesh) => VolumeAndCentroid(mesh.Positions, mesh.Indices).Volume;

    /// <summary>The centre of mass of the enclosed solid; the vertex average when the mesh encloses nothing.</summary>
    public static Vector3 Centroid(Mesh mesh) => VolumeAndCentroid(mesh.Positions, mesh.Indices).Centroid;

    internal static (float Volume, Vector3 Centroid) VolumeAndCentroid(IReadOnlyList<Vector3> positions, IReadOnlyList<int> indices)
    {
        if (positions.Count == 0)
            return (0f, Vector3.Zero);
        // Tetrahedra from a point near the mesh keep the sums small and exact enough in floats.
        var origin = Vector3.Zero;
        foreach (var p in positions)
            origin += p;
        origin /= positions.Count;

        double volume = 0;
        var moment = Vector3.Zero;
        for (var t = 0; t + 2 < indices.Count; t += 3)
        {
            var a = positions[indices[t]] - origin;
            var b = positions[indices[t + 1]] - origin;
            var c = positions[indices[t + 2]] - origin;
            var v = Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
            volume += v;
            moment += v * (a + b + c) / 4f;
        }
        if (Math.Abs(volume) < 1e-12)
            return ((float)volume, origin);
        return ((float)volume, origin + moment / (float)volume);
    }
}
