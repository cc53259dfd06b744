using System.Numerics;
using Kicklane.Platform.Rendering;
using Kicklane.Tests.Game;

namespace Kicklane.Tests.Rendering;

public sealed class StaticMeshMergeTests : IDisposable
{
    private readonly Runtime _runtime = ShippedModules.CreateRuntime();

    public void Dispose() => _runtime.Dispose();

    private MeshRenderer Part(SceneObject root, Mesh mesh, Vector3 position, Vector3 euler, Vector3 scale, Color color, bool isStatic = true)
    {
        var o = new SceneObject(_runtime, "Part");
        o.Transform.SetParent(root.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = Transform.FromEuler(euler);
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        r.IsStatic = isStatic;
        return r;
    }

    /// <summary>Every triangle in the world as its three rounded corners and its colour, in a stable order.</summary>
    private static List<string> WorldTriangles(IEnumerable<MeshRenderer> renderers) =>
        renderers.SelectMany(r =>
        {
            var m = r.Transform.LocalToWorld;
            return Enumerable.Range(0, r.Mesh.TriangleCount).Select(t =>
                string.Join(" ", Enumerable.Range(0, 3).Select(k => Vector3.Transform(r.Mesh.Positions[r.Mesh.Indices[3 * t + k]], m))
                    .Select(p => $"{p.X:0.000},{p.Y:0.000},{p.Z:0.000}")) + $" {r.Color}");
        }).Order().ToList();

    [Fact]
    public void StaticPartsAreDrawnAsOneMeshALookAStretchWithTheirTrianglesAndNormalsInPlace()
    {
        var root = new SceneObject(_runtime, "Level");
        root.Transform.Position = new Vector3(3f, 0f, 2f);
        var red = new Color(1f, 0f, 0f);
        var grey = new Color(0.5f, 0.5f, 0.5f);
        MeshRenderer[] parts =
        [
            Part(root, Mesh.Box, new Vector3(1f, 0.5f, 2f), new Vector3(0f, 30f, 0f), new Vector3(2f, 1f, 0.5f), red),
            Part(root, Mesh.Box, new Vector3(-2f, 1f, 5f), new Vector3(10f, 45f, 20f), new Vector3(0.3f, 4f, 1f), red),
            Part(root, Mesh.Sphere, new Vector3(0f, 2f, 8f), Vector3.Zero, new Vector3(1.8f, 1f, 1.4f), grey),
            Part(root, Mesh.Box, new Vector3(0f, 1f, 60f), Vector3.Zero, Vector3.One, red),
        ];
        var moving = Part(root, Mesh.Box, new Vector3(0f, 1f, 3f), Vector3.Zero, Vector3.One, red, isStatic: false);
        var seeThrough = Part(root, Mesh.Box, new Vector3(0f, 1f, 4f), Vector3.Zero, Vector3.One, red with { A = 0.5f });

        var merged = StaticMeshMerge.Merge(root);

        // Red near the start, grey near the start, and red two stretches on.
        Assert.Equal(3, merged.Count);
        Assert.All(parts, p => Assert.False(p.IsDrawn));
        Assert.True(moving.IsDrawn);
        Assert.True(seeThrough.IsDrawn);
        Assert.Equal(WorldTriangles(parts), WorldTriangles(merged));
        Assert.Empty(StaticMeshMerge.Merge(root));
        // A box's normals stay square to its faces however it is stretched and turned.
        var boxes = merged.Single(r => r.Color == red && r.Mesh.TriangleCount == 24);
        for (var t = 0; t < boxes.Mesh.TriangleCount; t++)
        {
            var i = boxes.Mesh.Indices.AsSpan(3 * t, 3);
            var p = boxes.Mesh.Positions;
            var face = Vector3.Normalize(Vector3.Cross(p[i[1]] - p[i[0]], p[i[2]] - p[i[0]]));
            Assert.Equal(1f, Vector3.Dot(face, boxes.Mesh.Normals[i[0]]), 1e-4f);
        }
    }

    public static TheoryData<int> ShippedLevels => new(Enumerable.Range(0, 20));

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void AShippedLevelDrawsItsSceneryMerged(int index)
    {
        var content = ShippedContent.Load();
        var config = ConfigLoader.Load(ShippedContent.Assets, content, _runtime.Log);

        var level = _runtime.Instantiate(config.ListLevels[index]!);

        var renderers = level.GetComponentsInChildren<MeshRenderer>();
        var scenery = renderers.Count(r => r.IsStatic);
        var drawn = renderers.Count(r => r.IsDrawn);
        Assert.DoesNotContain(renderers, r => r.IsStatic && r.IsDrawn);
        Assert.True(drawn < renderers.Count - scenery / 2, $"{drawn} of {renderers.Count} renderers drawn, {scenery} of them scenery");
    }
}
