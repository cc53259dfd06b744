using System.Numerics;
using Kicklane.Platform.Rendering;

namespace Kicklane.Tests.Rendering;

public class MeshCuttingTests
{
    // Float cuts leave faces that bend inwards by a rounding error, far below anything seen or felt.
    private const float ConvexTolerance = 1e-4f;

    public static TheoryData<Vector3, float> CuttingPlanes => new()
    {
        { Vector3.UnitY, 0f },
        { Vector3.UnitX, -0.3f },
        { new Vector3(1f, 1f, 1f), 0f },
        { new Vector3(1f, 1f, 1f), 0.7f },
        { new Vector3(0.2f, -1f, 0.7f), 0.11f },
        { new Vector3(1f, 1f, 0f), 0.6f },
    };

    [Theory]
    [MemberData(nameof(CuttingPlanes))]
    public void SlicingTheUnitCubeGivesTwoClosedConvexPiecesOfTheWholeVolume(Vector3 normal, float distance)
    {
        var slice = MeshSlicer.Slice(Mesh.Box, new Plane(Vector3.Normalize(normal), -distance));

        Assert.NotNull(slice.Front);
        Assert.NotNull(slice.Back);
        Assert.Equal(1f, MeshMeasures.Volume(slice.Front) + MeshMeasures.Volume(slice.Back), 1e-4f);
        foreach (var piece in new[] { slice.Front, slice.Back })
        {
            Assert.True(MeshMeasures.Volume(piece) > 0);
            Assert.True(ConvexGeometry.WorstConvexityViolation(piece) < ConvexTolerance);
            Assert.True(ConvexGeometry.IsClosed(piece.Positions, piece.Indices));
        }
        var n = Vector3.Normalize(normal);
        Assert.All(slice.Front.Positions, p => Assert.True(Vector3.Dot(n, p) >= distance - 1e-5f));
        Assert.All(slice.Back.Positions, p => Assert.True(Vector3.Dot(n, p) <= distance + 1e-5f));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void APlaneThatMissesTheMeshLeavesItWholeOnOneSide(float distance)
    {
        var slice = MeshSlicer.Slice(Mesh.Box, new Plane(Vector3.UnitY, -distance));

        Assert.Null(slice.Front);
        Assert.NotNull(slice.Back);
        Assert.Equal(1f, MeshMeasures.Volume(slice.Back), 1e-5f);
    }

    [Fact]
    public void ASphereCutThroughItsCentreFallsIntoEqualHalves()
    {
        var slice = MeshSlicer.Slice(Mesh.Sphere, new Plane(Vector3.Normalize(new Vector3(1f, 2f, 3f)), 0f));

        Assert.Equal(MeshMeasures.Volume(slice.Front!), MeshMeasures.Volume(slice.Back!), 1e-3f);
        Assert.Equal(ConvexHull.Build(Mesh.Sphere.Positions).Volume,
            MeshMeasures.Volume(slice.Front!) + MeshMeasures.Volume(slice.Back!), 1e-4f);
    }

    [Theory]
    [InlineData(1, 7)]
    [InlineData(2, 7)]
    [InlineData(3, 2)]
    [InlineData(4, 5)]
    [InlineData(5, 12)]
    [InlineData(6, 30)]
    public void FracturingTheUnitCubeFillsItWithTheAskedNumberOfConvexPieces(int seed, int pieces)
    {
        var result = MeshFracture.Cut(Mesh.Box, pieces, new RandomSource(seed));

        Assert.Equal(pieces, result.Count);
        var total = 0f;
        foreach (var piece in result)
        {
            var volume = MeshMeasures.Volume(piece.Mesh);
            Assert.True(volume > 0);
            total += volume;
            Assert.True(ConvexGeometry.WorstConvexityViolation(piece.Mesh) < ConvexTolerance);
            Assert.True(ConvexGeometry.IsClosed(piece.Mesh.Positions, piece.Mesh.Indices));
            // Each piece's mesh sits on its own centre of mass; its centre is where it was in the cube.
            Assert.True(MeshMeasures.Centroid(piece.Mesh).Length() < 1e-4f);
            Assert.All(piece.Mesh.Positions, p => Assert.True(Vector3.Abs(p + piece.Centre).X <= 0.5001f &&
                                                              Vector3.Abs(p + piece.Centre).Y <= 0.5001f &&
                                                              Vector3.Abs(p + piece.Centre).Z <= 0.5001f));
        }
        Assert.Equal(1f, total, 1e-4f);
    }

    [Fact]
    public void PiecesPutBackAtTheirCentresDoNotOverlap()
    {
        var pieces = MeshFracture.Cut(Mesh.Box, 9, new RandomSource(11));
        var hulls = pieces.Select(p => ConvexHull.Build(p.Mesh.Positions.Select(v => v + p.Centre).ToArray())).ToList();
        var random = new RandomSource(12);

        for (var i = 0; i < 2000; i++)
        {
            var point = new Vector3(random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f));
            var inside = hulls.Count(h => h.Contains(point, -1e-4f));
            Assert.True(inside <= 1, $"{point} is inside {inside} pieces");
        }
    }

    [Fact]
    public void TheSameSeedBreaksTheSameWay()
    {
        var first = MeshFracture.Cut(Mesh.Box, 6, new RandomSource(42));
        var second = MeshFracture.Cut(Mesh.Box, 6, new RandomSource(42));
        var other = MeshFracture.Cut(Mesh.Box, 6, new RandomSource(43));

        Assert.Equal(first.Select(p => p.Centre), second.Select(p => p.Centre));
        Assert.NotEqual(first.Select(p => p.Centre), other.Select(p => p.Centre));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    [InlineData(1)]
    public void FewerThanTwoPiecesGiveTheWholeMeshAsOnePiece(int pieces)
    {
        var result = MeshFracture.Cut(Mesh.Box, pieces, new RandomSource(1));

        var piece = Assert.Single(result);
        Assert.Equal(1f, MeshMeasures.Volume(piece.Mesh), 1e-5f);
        Assert.True(piece.Centre.Length() < 1e-5f);
    }

    [Fact]
    public void AStretchedBoxBreaksIntoPiecesOfTheWholeVolume()
    {
        var plank = ConvexHull.Build(Mesh.Box.Positions.Select(p => p * new Vector3(4f, 0.2f, 1f)).ToArray()).ToMesh("Plank");

        var result = MeshFracture.Cut(plank, 8, new RandomSource(5));

        Assert.Equal(8, result.Count);
        Assert.Equal(0.8f, result.Sum(p => MeshMeasures.Volume(p.Mesh)), 1e-4f);
    }
}
