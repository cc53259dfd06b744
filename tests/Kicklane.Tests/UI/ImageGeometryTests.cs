using System.Numerics;
using Kicklane.Platform.UI;

namespace Kicklane.Tests.UI;

public sealed class ImageGeometryTests
{
    private static readonly Vector2 Center = new(540f, 960f);

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void FillAmountIsKeptBetweenEmptyAndFull(float given, float kept)
    {
        using var scene = new UiTestScene();
        var image = scene.Node("Bar", scene.Root, Center, new Vector2(400f, 40f)).AddComponent<Image>();
        var slider = scene.Node("Boss HP", scene.Root, Center, new Vector2(400f, 40f)).AddComponent<Slider>();

        image.FillAmount = given;
        slider.Value = given;

        Assert.Equal(kept, image.FillAmount);
        Assert.Equal(kept, slider.Value);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 340f, 440f, 940f, 980f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 640f, 740f, 940f, 980f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 340f, 740f, 940f, 960f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 340f, 740f, 960f, 980f)]
    [InlineData(FillMethod.None, FillOrigin.Left, 0.1f, 340f, 740f, 940f, 980f)]
    public void LinearFillsCutTheQuadFromTheirOrigin(FillMethod method, FillOrigin origin, float amount,
        float minX, float maxX, float minY, float maxY)
    {
        using var scene = new UiTestScene();
        var image = scene.Node("Bar", scene.Root, Center, new Vector2(400f, 40f)).AddComponent<Image>();
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        var triangles = Build(scene, image);

        var (min, max) = Bounds(triangles);
        Assert.Equal(new Vector2(minX, minY), min);
        Assert.Equal(new Vector2(maxX, maxY), max);
        Assert.Equal((maxX - minX) * (maxY - minY), Area(triangles), 1);
        // The sprite is cut, not squeezed: the texture coordinates end where the fill ends.
        var uvMin = new Vector2((minX - 340f) / 400f, (980f - maxY) / 40f);
        var uvMax = new Vector2((maxX - 340f) / 400f, (980f - minY) / 40f);
        Assert.Equal(uvMin, triangles.Aggregate(Vector2.One, (m, v) => Vector2.Min(m, v.UV)));
        Assert.Equal(uvMax, triangles.Aggregate(Vector2.Zero, (m, v) => Vector2.Max(m, v.UV)));
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void RadialFillCoversItsShareOfTheSquare(float amount)
    {
        using var scene = new UiTestScene();
        var image = scene.Node("Timer", scene.Root, Center, new Vector2(200f, 200f)).AddComponent<Image>();
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Top;
        image.FillAmount = amount;

        // At every eighth of a turn the sweep meets a corner or an edge's middle, where the covered share is exact.
        Assert.Equal(amount * 200f * 200f, Area(Build(scene, image)), 1);
    }

    [Theory]
    [InlineData(FillOrigin.Top, true, 1f, 1f)]
    [InlineData(FillOrigin.Top, false, -1f, 1f)]
    [InlineData(FillOrigin.Bottom, true, -1f, -1f)]
    [InlineData(FillOrigin.Right, true, 1f, -1f)]
    [InlineData(FillOrigin.Left, false, -1f, -1f)]
    public void QuarterRadialFillSweepsFromTheOriginInItsDirection(FillOrigin origin, bool clockwise, float sideX, float sideY)
    {
        using var scene = new UiTestScene();
        var image = scene.Node("Timer", scene.Root, Center, new Vector2(200f, 200f)).AddComponent<Image>();
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = 0.25f;

        var triangles = Build(scene, image);
        var centroid = triangles.Aggregate(Vector2.Zero, (s, v) => s + v.Position) / triangles.Count - Center;

        Assert.Equal(sideX, MathF.Sign(centroid.X));
        Assert.Equal(sideY, MathF.Sign(centroid.Y));
    }

    [Fact]
    public void EmptyFillDrawsNothing()
    {
        using var scene = new UiTestScene();
        var image = scene.Node("Timer", scene.Root, Center, new Vector2(200f, 200f)).AddComponent<Image>();
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0f;

        Assert.Empty(Build(scene, image));
    }

    [Fact]
    public void NineSlicedImageKeepsItsCornersAndShrinksThemToFit()
    {
        using var scene = new UiTestScene();
        var sprite = new Sprite("panel", 10, 10, new byte[400], SpriteBorder.Uniform(4f));
        var wide = scene.Node("Wide", scene.Root, Center, new Vector2(600f, 120f)).AddComponent<Image>();
        wide.Sprite = sprite;
        wide.BorderScale = 5f;
        var small = scene.Node("Small", scene.Root, Center, new Vector2(20f, 20f)).AddComponent<Image>();
        small.Sprite = sprite;
        small.BorderScale = 5f;

        var triangles = Build(scene, wide);
        Assert.Equal(9 * 6, triangles.Count);
        // The lower-left corner slice: 4 sprite pixels × 5 units each way, showing the sprite's first 4 of 10 pixels.
        var corner = triangles.Take(6).ToList();
        var (min, max) = Bounds(corner);
        Assert.Equal(new Vector2(240f, 900f), min);
        Assert.Equal(new Vector2(260f, 920f), max);
        Assert.Equal(new Vector2(0f, 0.6f), corner.Aggregate(Vector2.One, (m, v) => Vector2.Min(m, v.UV)));
        Assert.Equal(new Vector2(0.4f, 1f), corner.Aggregate(Vector2.Zero, (m, v) => Vector2.Max(m, v.UV)));
        Assert.Equal(600f * 120f, Area(triangles), 1);

        // 40 units of borders in a 20-unit image: they shrink together, the middle slices vanish.
        var smallTriangles = Build(scene, small);
        Assert.Equal(4 * 6, smallTriangles.Count);
        Assert.Equal(400f, Area(smallTriangles), 2);
    }

    [Fact]
    public void PreservedAspectCentresTheSpriteInsideTheRectangle()
    {
        using var scene = new UiTestScene();
        var image = scene.Node("Icon", scene.Root, Center, new Vector2(200f, 200f)).AddComponent<Image>();
        image.Sprite = new Sprite("wide", 4, 2, new byte[32]);
        image.PreserveAspect = true;

        var (min, max) = Bounds(Build(scene, image));

        Assert.Equal(new Vector2(440f, 910f), min);
        Assert.Equal(new Vector2(640f, 1010f), max);
    }

    private static List<UIVertex> Build(UiTestScene scene, Image image)
    {
        scene.Runtime.UI.UpdateLayout();
        var triangles = new List<UIVertex>();
        ImageGeometry.Build(image, triangles);
        Assert.Equal(0, triangles.Count % 3);
        return triangles;
    }

    private static float Area(List<UIVertex> triangles)
    {
        var area = 0f;
        for (var i = 0; i < triangles.Count; i += 3)
        {
            var a = triangles[i].Position;
            var ab = triangles[i + 1].Position - a;
            var ac = triangles[i + 2].Position - a;
            area += MathF.Abs(ab.X * ac.Y - ab.Y * ac.X) * 0.5f;
        }
        return area;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(List<UIVertex> vertices) =>
        (vertices.Aggregate(new Vector2(float.MaxValue), (m, v) => Vector2.Min(m, v.Position)),
            vertices.Aggregate(new Vector2(float.MinValue), (m, v) => Vector2.Max(m, v.Position)));
}
