using System.Numerics;
using Kicklane.Platform.Rendering;

namespace Kicklane.Tests.Rendering;

public sealed class BlobShadowTests : IDisposable
{
    private readonly Runtime _runtime = ShippedModules.CreateRuntime();
    private readonly BlobShadowLayout _layout = new();

    public void Dispose() => _runtime.Dispose();

    private MeshRenderer Shape(Mesh mesh, Vector3 position, Vector3 scale, bool ground = false)
    {
        var o = new SceneObject(_runtime, ground ? "Ground" : "Shape");
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.ReceivesShadow = ground;
        return r;
    }

    /// <summary>A lane 8 wide and 100 long whose top is at y = 0.</summary>
    private void Lane() => Shape(Mesh.Box, new Vector3(0f, -0.25f, 40f), new Vector3(8f, 0.5f, 100f), ground: true);

    [Fact]
    public void ABoxOnTheLaneCastsAFullShadowItsOwnSizeAtItsFeet()
    {
        Lane();
        Shape(Mesh.Box, new Vector3(1f, 0.5f, 3f), new Vector3(2f, 1f, 0.5f));

        _layout.Update(_runtime.Rendering);

        var shadow = Assert.Single(_layout.Shadows);
        Assert.Equal(new Vector3(1f, 0f, 3f), shadow.Centre);
        Assert.Equal(_layout.Strength, shadow.Strength);
        Assert.Equal(1f, shadow.HalfAxisU.Length(), 1e-5f);
        Assert.Equal(0.25f, shadow.HalfAxisV.Length(), 1e-5f);
        Assert.Equal(0f, shadow.HalfAxisU.Y);
    }

    [Fact]
    public void AShapeRisingOffTheGroundCastsASmallerFainterShadowUntilItIsGone()
    {
        Lane();
        var ball = Shape(Mesh.Sphere, new Vector3(0f, 0.5f, 5f), Vector3.One);
        var strengths = new List<float>();
        var sizes = new List<float>();

        for (var height = 0f; height < _layout.FadeHeight; height += 1f)
        {
            ball.Transform.Position = new Vector3(0f, 0.5f + height, 5f);
            _layout.Update(_runtime.Rendering);
            var shadow = Assert.Single(_layout.Shadows);
            Assert.Equal(0f, shadow.Centre.Y);
            strengths.Add(shadow.Strength);
            sizes.Add(shadow.HalfAxisU.Length());
        }

        Assert.Equal(strengths.OrderByDescending(s => s), strengths);
        Assert.Equal(sizes.OrderByDescending(s => s), sizes);
        Assert.True(strengths[^1] < strengths[0] / 2);
        ball.Transform.Position = new Vector3(0f, 0.5f + _layout.FadeHeight, 5f);
        _layout.Update(_runtime.Rendering);
        Assert.Empty(_layout.Shadows);
    }

    [Fact]
    public void AShadowFallsOnTheHighestGroundBelowTheCaster()
    {
        Lane();
        Shape(Mesh.Box, new Vector3(0f, 0.5f, 10f), new Vector3(2f, 1f, 2f), ground: true);
        Shape(Mesh.Box, new Vector3(0.5f, 1.5f, 10f), new Vector3(0.4f, 0.4f, 0.4f));
        Shape(Mesh.Box, new Vector3(3f, 0.2f, 10f), new Vector3(0.4f, 0.4f, 0.4f));

        _layout.Update(_runtime.Rendering);

        Assert.Equal(2, _layout.Shadows.Count);
        Assert.Contains(_layout.Shadows, s => s.Centre == new Vector3(0.5f, 1f, 10f));
        Assert.Contains(_layout.Shadows, s => s.Centre == new Vector3(3f, 0f, 10f));
    }

    [Fact]
    public void NothingBelowGroundOffOrOutsideItCastsAShadow()
    {
        Lane();
        Shape(Mesh.Box, new Vector3(20f, 0.5f, 10f), Vector3.One);
        Shape(Mesh.Box, new Vector3(0f, -2f, 10f), Vector3.One);
        Shape(Mesh.Box, new Vector3(0f, 0.5f, 12f), Vector3.One).CastsShadow = false;
        var hidden = Shape(Mesh.Box, new Vector3(0f, 0.5f, 14f), Vector3.One);
        hidden.SceneObject.SetActive(false);

        _layout.Update(_runtime.Rendering);

        Assert.Empty(_layout.Shadows);
    }

    [Fact]
    public void WithoutGroundThereAreNoShadows()
    {
        Shape(Mesh.Box, new Vector3(0f, 0.5f, 3f), Vector3.One);

        _layout.Update(_runtime.Rendering);

        Assert.Empty(_layout.Shadows);
    }

    [Fact]
    public void ALyingPoleCastsAShadowAlongItsLength()
    {
        Lane();
        var pole = Shape(Mesh.Cylinder, new Vector3(0f, 0.25f, 5f), new Vector3(0.5f, 1.5f, 0.5f));
        pole.Transform.Rotation = Transform.FromEuler(new Vector3(0f, 45f, 90f));

        _layout.Update(_runtime.Rendering);

        var shadow = Assert.Single(_layout.Shadows);
        Assert.Equal(1.5f, shadow.HalfAxisU.Length(), 1e-4f);
        Assert.Equal(0.25f, shadow.HalfAxisV.Length(), 1e-4f);
        var along = Vector3.Normalize(pole.Transform.Up with { Y = 0f });
        Assert.Equal(1f, MathF.Abs(Vector3.Dot(Vector3.Normalize(shadow.HalfAxisU), along)), 1e-4f);
    }
}
