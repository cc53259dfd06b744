using System.Numerics;

namespace Kicklane.Platform.Rendering;

/// <summary>
/// Triangles with per-vertex normals, in the object's local space. Front faces wind counter-clockwise around
/// their outward normal. Meshes are immutable once built, so renderers may upload them once.
/// </summary>
public sealed class Mesh
{
    private static readonly Lazy<Mesh> BoxMesh = new(() => BuildBox(Vector3.One));
    private static readonly Lazy<Mesh> SphereMesh = new(() => BuildRoundedColumn(0.5f, 0f, 24, 16, "Sphere"));
    private static readonly Lazy<Mesh> CapsuleMesh = new(() => BuildRoundedColumn(0.5f, 0.5f, 24, 16, "Capsule"));
    private static readonly Lazy<Mesh> CylinderMesh = new(() => BuildCylinder(0.5f, 2f, 24));
    private static readonly Lazy<Mesh> PlaneMesh = new(() => BuildPlane(10f));
    private static readonly Lazy<Mesh> CoarseSphereMesh = new(() => BuildRoundedColumn(0.5f, 0f, 12, 8, "Sphere, coarse"));
    private static readonly Lazy<Mesh> CoarseCapsuleMesh = new(() => BuildRoundedColumn(0.5f, 0.5f, 12, 8, "Capsule, coarse"));
    private static readonly Lazy<Mesh> MediumSphereMesh = new(() => BuildRoundedColumn(0.5f, 0f, 16, 10, "Sphere, medium"));
    private static readonly Lazy<Mesh> MediumCapsuleMesh = new(() => BuildRoundedColumn(0.5f, 0.5f, 16, 10, "Capsule, medium"));

    public Mesh(string name, Vector3[] positions, Vector3[] normals, int[] indices)
    {
        if (positions.Length != normals.Length)
            throw new ArgumentException($"Mesh \"{name}\": {positions.Length} positions but {normals.Length} normals");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh \"{name}\": {indices.Length} indices is not a whole number of triangles");
        if (positions.Length > ushort.MaxValue)
            throw new ArgumentException($"Mesh \"{name}\": more than {ushort.MaxValue} vertices");
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)positions.Length)
                throw new ArgumentException($"Mesh \"{name}\": index {i} outside {positions.Length} vertices");
        }
        Name = name;
        Positions = positions;
        Normals = normals;
        Indices = indices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = positions.Length == 0 ? Vector3.Zero : min;
        BoundsMax = positions.Length == 0 ? Vector3.Zero : max;
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public int[] Indices { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>A 1 × 1 × 1 cube centred on the origin.</summary>
    public static Mesh Box => BoxMesh.Value;

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere => SphereMesh.Value;

    /// <summary>A capsule along Y, 2 high and 1 wide.</summary>
    public static Mesh Capsule => CapsuleMesh.Value;

    /// <summary>A cylinder along Y, 2 high and 1 wide.</summary>
    public static Mesh Cylinder => CylinderMesh.Value;

    /// <summary>A 10 × 10 square in the XZ plane facing +Y.</summary>
    public static Mesh Plane => PlaneMesh.Value;

    /// <summary>
    /// The same shape and bounds in about a quarter of the triangles, for where it covers only a few pixels; null for a
    /// mesh that has none (only the round built-in shapes do).
    /// </summary>
    public Mesh? Coarse =>
        ReferenceEquals(this, SphereMesh.Value) ? CoarseSphereMesh.Value
        : ReferenceEquals(this, CapsuleMesh.Value) ? CoarseCapsuleMesh.Value
        : null;

    /// <summary>
    /// The same shape and bounds in under half the triangles, for where it covers a few dozen pixels (a fighter's
    /// limbs at play distance): the outline stays round there; null for a mesh that has none.
    /// </summary>
    public Mesh? Medium =>
        ReferenceEquals(this, SphereMesh.Value) ? MediumSphereMesh.Value
        : ReferenceEquals(this, CapsuleMesh.Value) ? MediumCapsuleMesh.Value
        : null;

    /// <summary>A faceted mesh: every triangle gets its own vertices and its face normal.</summary>
    public static Mesh Flat(string name, IReadOnlyList<Vector3> positions, IReadOnlyList<int> indices)
    {
        var p = new Vector3[indices.Count];
        var n = new Vector3[indices.Count];
        var idx = new int[indices.Count];
        for (var t = 0; t < indices.Count; t += 3)
        {
            var a = positions[indices[t]];
            var b = positions[indices[t + 1]];
            var c = positions[indices[t + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            normal = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY;
            p[t] = a;
            p[t + 1] = b;
            p[t + 2] = c;
            n[t] = n[t + 1] = n[t + 2] = normal;
            idx[t] = t;
            idx[t + 1] = t + 1;
            idx[t + 2] = t + 2;
        }
        return new Mesh(name, p, n, idx);
    }

    private static Mesh BuildBox(Vector3 size)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        var half = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            u = Vector3.Cross(v, n);
            var start = positions.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                positions.Add((n + u * su + v * sv) * half);
                normals.Add(n);
            }
            indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        return Finish("Box", positions, normals, indices);
    }

    /// <summary>A sphere split at its equator and pulled apart by the straight length: a capsule, or a sphere at 0.</summary>
    private static Mesh BuildRoundedColumn(float radius, float straightHalfLength, int segments, int rings, string name)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        var half = rings / 2;
        // Two rows at the equator when stretched, one when not.
        var rows = new List<(float phi, float offset)>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            if (r == half && straightHalfLength > 0)
            {
                rows.Add((phi, straightHalfLength));
                rows.Add((phi, -straightHalfLength));
                continue;
            }
            rows.Add((phi, r < half ? straightHalfLength : -straightHalfLength));
        }
        foreach (var (phi, offset) in rows)
        {
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                normals.Add(n);
                positions.Add(n * radius + new Vector3(0, offset, 0));
            }
        }
        var stride = segments + 1;
        for (var r = 0; r < rows.Count - 1; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = r * stride + s;
                var b = a + stride;
                indices.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }
        return Finish(name, positions, normals, indices);
    }

    private static Mesh BuildCylinder(float radius, float height, int segments)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        var h = height / 2;
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            positions.Add(n * radius + new Vector3(0, h, 0));
            normals.Add(n);
            positions.Add(n * radius - new Vector3(0, h, 0));
            normals.Add(n);
        }
        for (var s = 0; s < segments; s++)
        {
            var a = s * 2;
            indices.AddRange([a, a + 1, a + 2, a + 2, a + 1, a + 3]);
        }
        foreach (var y in new[] { h, -h })
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            var centre = positions.Count;
            positions.Add(new Vector3(0, y, 0));
            normals.Add(n);
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                positions.Add(new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius));
                normals.Add(n);
            }
            for (var s = 0; s < segments; s++)
                indices.AddRange([centre, centre + 1 + s, centre + 2 + s]);
        }
        return Finish("Cylinder", positions, normals, indices);
    }

    private static Mesh BuildPlane(float size)
    {
        var h = size / 2;
        Vector3[] positions = [new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h)];
        Vector3[] normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        return Finish("Plane", [.. positions], [.. normals], [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>Turns every triangle so that it winds counter-clockwise around its vertices' normals.</summary>
    private static Mesh Finish(string name, List<Vector3> positions, List<Vector3> normals, List<int> indices)
    {
        for (var t = 0; t < indices.Count; t += 3)
        {
            var a = positions[indices[t]];
            var b = positions[indices[t + 1]];
            var c = positions[indices[t + 2]];
            var n = normals[indices[t]] + normals[indices[t + 1]] + normals[indices[t + 2]];
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0)
                (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
        }
        return new Mesh(name, positions.ToArray(), normals.ToArray(), indices.ToArray());
    }
}
