using System.Numerics;
using Kicklane.Platform.Rendering;

namespace Kicklane.Tests.Rendering;

public class ConvexHullTests
{
    [Fact]
    public void HullOfACubeWithPointsInsideAndOnItsFacesKeepsTheEightCorners()
    {
        var points = new List<Vector3>();
        for (var i = 0; i < 8; i++)
            points.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        var random = new RandomSource(3);
        for (var i = 0; i < 50; i++)
            points.Add(new Vector3(random.Range(-0.49f, 0.49f), random.Range(-0.49f, 0.49f), random.Range(-0.49f, 0.49f)));
        points.Add(new Vector3(0.5f, 0.1f, -0.2f));
        points.Add(new Vector3(0f, -0.5f, 0f));

        var hull = ConvexHull.Build(points.ToArray());

        Assert.Equal(8, hull.Vertices.Length);
        Assert.Equal(12, hull.TriangleCount);
        Assert.All(hull.Vertices, v => Assert.Equal(0.5f, MathF.Abs(v.X)));
        Assert.True(ConvexGeometry.FacesPointOutwards(hull.Vertices, hull.Triangles, Vector3.Zero));
        Assert.True(ConvexGeometry.IsClosed(hull.Vertices, hull.Triangles));
        Assert.Equal(1f, hull.Volume, 1e-5f);
        Assert.Equal(0f, hull.Centroid.Length(), 1e-5f);
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 200)]
    [InlineData(3, 1000)]
    public void HullOfRandomPointsEnclosesThemAllAndIsConvex(int seed, int count)
    {
        var random = new RandomSource(seed);
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
            points[i] = random.InsideUnitSphere() * new Vector3(3f, 1f, 0.5f) + new Vector3(10f, -4f, 2f);

        var hull = ConvexHull.Build(points);

        Assert.All(points, p => Assert.True(hull.Contains(p, 2 * hull.Tolerance), $"{p} is outside the hull"));
        Assert.True(ConvexGeometry.WorstConvexityViolation(hull.Vertices, hull.Triangles) <= 2 * hull.Tolerance);
        Assert.True(ConvexGeometry.IsClosed(hull.Vertices, hull.Triangles));
        Assert.True(ConvexGeometry.FacesPointOutwards(hull.Vertices, hull.Triangles, hull.Centroid));
        Assert.Equal(2 * hull.Vertices.Length - 4, hull.TriangleCount);
    }

    [Fact]
    public void HullOfASphereMeshHasTheSphereVolume()
    {
        var hull = ConvexHull.Build(Mesh.Sphere.Positions);

        // A 24 × 16 sphere of radius 0.5 is a little smaller than the true sphere.
        Assert.InRange(hull.Volume, 0.95f * MathF.PI / 6f, MathF.PI / 6f);
        Assert.True(ConvexGeometry.FacesPointOutwards(hull.Vertices, hull.Triangles, Vector3.Zero));
    }

    public static TheoryData<Vector3[]> FlatPointSets => new()
    {
        Array.Empty<Vector3>(),
        new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY },
        new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitX * 2, Vector3.UnitX * 3, Vector3.UnitX * 4 },
        new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One with { Y = 0 }, new Vector3(0.3f, 0f, 0.6f) },
        new[] { Vector3.One, Vector3.One, Vector3.One, Vector3.One },
        new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(float.NaN, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(FlatPointSets))]
    public void PointsThatSpanNoSolidHaveNoHull(Vector3[] points)
    {
        Assert.False(ConvexHull.TryBuild(points, out var hull));
        Assert.Null(hull);
        var error = Assert.Throws<ArgumentException>(() => ConvexHull.Build(points));
        Assert.Contains("do not span a solid", error.Message);
    }

    [Fact]
    public void HullMeshIsFacetedAndWoundOutwards()
    {
        var mesh = ConvexHull.Build(Mesh.Box.Positions).ToMesh("Crate");

        Assert.Equal(36, mesh.Positions.Length);
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var faceNormal = Vector3.Normalize(Vector3.Cross(mesh.Positions[mesh.Indices[t + 1]] - a, mesh.Positions[mesh.Indices[t + 2]] - a));
            Assert.Equal(1f, Vector3.Dot(faceNormal, mesh.Normals[mesh.Indices[t]]), 1e-5f);
            Assert.True(Vector3.Dot(faceNormal, a) > 0);
        }
    }
}
