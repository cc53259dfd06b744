using System.Numerics;
using Kicklane.Platform.Rendering;

namespace Kicklane.Tests.Rendering;

public sealed class ViewVolumeTests : IDisposable
{
    private readonly Runtime _runtime = ShippedModules.CreateRuntime();

    public void Dispose() => _runtime.Dispose();

    /// <summary>A portrait camera 6.5 up, looking down the lane (+z) and a little down, fog complete at 160.</summary>
    private ViewVolume Volume()
    {
        var o = new SceneObject(_runtime, "Camera");
        o.Transform.Position = new Vector3(0f, 6.5f, -7.5f);
        o.Transform.LookAt(new Vector3(0f, 0f, 6f));
        var camera = o.AddComponent<Camera>();
        camera.FogStart = 40f;
        camera.FogEnd = 160f;
        return new ViewVolume(camera, 540f / 960f);
    }

    [Theory]
    [InlineData(0f, 1f, 10f, 0.5f, true)] // on the lane ahead
    [InlineData(0f, 1f, -12f, 1f, false)] // behind the camera
    [InlineData(0f, 6.5f, -7.6f, 0.5f, true)] // around the eye, reaching past the near plane
    [InlineData(0f, 6.5f, -7.6f, 0.2f, false)] // around the eye, short of the near plane
    [InlineData(14f, 1f, 10f, 1f, false)] // far off to the side of a narrow view
    [InlineData(9f, 1f, 10f, 3f, true)] // off to the side, reaching in
    [InlineData(0f, 30f, 0f, 1f, false)] // high above, out of the top of the view
    [InlineData(0f, 2f, 150f, 1f, true)] // in thick fog, not all of it
    [InlineData(0f, 2f, 175f, 3f, false)] // all fog, below the eye, where the sky is the fog's colour
    [InlineData(0f, 12f, 175f, 3f, true)] // all fog, but against the sky above the horizon
    [InlineData(0f, 2f, 600f, 3f, false)] // beyond the far clip
    public void ItSeesWhatThePlayerWouldSee(float x, float y, float z, float radius, bool seen) =>
        Assert.Equal(seen, Volume().Sees(new Vector3(x, y, z), radius));

    [Theory]
    [InlineData(10f, 0.5f, 960f)]
    [InlineData(40f, 0.5f, 960f)]
    [InlineData(40f, 2f, 480f)]
    public void APixelRadiusIsTheRadiusOverTheDistanceInTheViewsHeight(float distance, float radius, float viewHeight)
    {
        var o = new SceneObject(_runtime, "Camera");
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 90f;
        var volume = new ViewVolume(camera, 1f);

        // A 90 degree view shows a height of twice the distance.
        Assert.Equal(radius / (2f * distance) * viewHeight, volume.PixelRadius(new Vector3(0f, 0f, distance), radius, viewHeight), 1e-3f);
    }

    public static TheoryData<string> RoundShapes => new() { "Sphere", "Capsule" };

    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void ARoundShapesCoarserTwinsHaveItsBoundsInFewerTriangles(string name)
    {
        var mesh = name == "Sphere" ? Mesh.Sphere : Mesh.Capsule;

        var coarse = Assert.IsType<Mesh>(mesh.Coarse);

        Assert.Equal(mesh.BoundsMin, coarse.BoundsMin);
        Assert.Equal(mesh.BoundsMax, coarse.BoundsMax);
        Assert.True(coarse.TriangleCount * 3 <= mesh.TriangleCount, $"{coarse.TriangleCount} of {mesh.TriangleCount} triangles");
        Assert.Null(Mesh.Box.Coarse);
        var medium = Assert.IsType<Mesh>(mesh.Medium);
        Assert.Equal(mesh.BoundsMin, medium.BoundsMin);
        Assert.Equal(mesh.BoundsMax, medium.BoundsMax);
        Assert.InRange(medium.TriangleCount, coarse.TriangleCount + 1, mesh.TriangleCount / 2);
        Assert.Null(Mesh.Box.Medium);
    }
}
