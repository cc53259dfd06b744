using System.Numerics;
using Kicklane.Platform.UI;

namespace Kicklane.Tests.UI;

public sealed class SpriteTests
{
    [Fact]
    public void PaintedShapeHasSmoothEdges()
    {
        var painter = new SpritePainter(32, 32);
        painter.Fill(Shapes.Circle(new Vector2(16f), 10.25f), Color.Red);
        var sprite = painter.ToSprite("dot");

        Assert.Equal((255, 0, 0, 255), Pixel(sprite, 16, 16));
        Assert.Equal(0, Pixel(sprite, 1, 1).A);
        // The pixel whose centre lies a quarter pixel outside the rim is a quarter covered.
        var edge = Pixel(sprite, 26, 16);
        Assert.InRange(edge.A, 60, 68);
    }

    [Fact]
    public void OutlineLiesInsideTheEdgeAndShapesLayerOverEachOther()
    {
        var painter = new SpritePainter(64, 64);
        painter.Fill(Shapes.RoundedBox(new Vector2(32f), new Vector2(30f), 6f), Color.Blue, Color.White, 4f);
        painter.Fill(Shapes.Circle(new Vector2(32f), 8f), Color.Red.WithAlpha(0.5f));
        var sprite = painter.ToSprite("layers");

        Assert.Equal((255, 255, 255, 255), Pixel(sprite, 32, 3));
        Assert.Equal((0, 0, 255, 255), Pixel(sprite, 32, 12));
        Assert.Equal((128, 0, 128, 255), Pixel(sprite, 32, 32));
    }

    [Fact]
    public void GradientBlendsAlongItsAxis()
    {
        var painter = new SpritePainter(8, 101);
        painter.Fill(Shapes.RoundedBox(new Vector2(4f, 50.5f), new Vector2(10f, 60f), 0f), Brush.Vertical(Color.White, Color.Black, 101f));
        var sprite = painter.ToSprite("gradient");

        Assert.Equal(254, Pixel(sprite, 4, 0).R);
        Assert.InRange(Pixel(sprite, 4, 50).R, 126, 129);
        Assert.Equal(1, Pixel(sprite, 4, 100).R);
    }

    [Fact]
    public void TransparentPixelsTakeTheNearestPaintedColour()
    {
        var painter = new SpritePainter(40, 40);
        painter.Fill(Shapes.Circle(new Vector2(20f), 6f), Color.FromHex("#ffc83d"));
        var sprite = painter.ToSprite("bleed");

        // No dark fringe when the texture is sampled smoothly: a far corner is the coin colour, fully transparent.
        Assert.Equal((255, 200, 61, 0), Pixel(sprite, 0, 0));
    }

    [Fact]
    public void ASpriteAWorkerPaintsSaysItIsPaintedOnlyOnceItsPixelsCanBeReadWithoutWaiting()
    {
        var painting = new TaskCompletionSource<byte[]>();
        var sprite = new Sprite("later", 2, 1, painting.Task);

        Assert.False(sprite.IsPainted);
        painting.SetResult(new byte[8]);
        Assert.True(sprite.IsPainted);
        Assert.True(new Sprite("now", 2, 1, new byte[8]).IsPainted);
    }

    public static TheoryData<string> Presets => new() { "rounded", "circle", "check", "arrow" };

    [Theory]
    [MemberData(nameof(Presets))]
    public void PresetSpritesArePaintedOnceAndShared(string preset) => SpritePixels.AssertPaintedOnceAndShared(() => Preset(preset));

    [Fact]
    public void DifferentLooksAreDifferentSprites()
    {
        Assert.NotSame(SpriteFactory.Checkmark(64), SpriteFactory.Checkmark(64, Color.Red));
        Assert.NotSame(SpriteFactory.Arrow(ArrowDirection.Left), SpriteFactory.Arrow(ArrowDirection.Right));
        Assert.NotSame(SpriteFactory.Circle(64), SpriteFactory.Circle(128));
    }

    [Fact]
    public void ShapesHaveTheirFeatures()
    {
        var check = SpriteFactory.Checkmark(128);
        Assert.Equal(255, Pixel(check, 54, 94).A);
        Assert.Equal(0, Pixel(check, 54, 54).A);

        var left = SpriteFactory.Arrow(ArrowDirection.Left, 128);
        Assert.Equal(255, Pixel(left, 30, 64).A);
        Assert.Equal(0, Pixel(left, 30, 36).A);
        Assert.Equal(255, Pixel(left, 96, 64).A);
    }

    [Fact]
    public void RoundedRectangleStretchesByItsNineSlices()
    {
        var sprite = SpriteFactory.RoundedRect(20f, Color.White, Color.Black, 4f);

        Assert.False(sprite.Border.IsZero);
        Assert.Equal(21f, sprite.Border.Left);
        Assert.Equal(sprite.Width, (int)(sprite.Border.Left + sprite.Border.Right) + 2);
        // The middle row is the same from the left border to the right one: stretching it shows no seam.
        var y = sprite.Height / 2;
        Assert.Equal(Pixel(sprite, (int)sprite.Border.Left, y), Pixel(sprite, sprite.Width - (int)sprite.Border.Right - 1, y));
        Assert.Equal((0, 0, 0, 255), Pixel(sprite, 2, y));
    }

    [Fact]
    public void BadSpriteDataIsRefusedWithItsName()
    {
        var size = Assert.Throws<ArgumentException>(() => new Sprite("icon", 4, 4, new byte[63]));
        Assert.Contains("icon", size.Message);
        Assert.Throws<ArgumentException>(() => new Sprite("panel", 4, 4, new byte[64], SpriteBorder.Uniform(3f)));
        Assert.Throws<ArgumentException>(() => new SpritePainter(0, 10));
        var painted = new Sprite("badge", 4, 4, Task.FromResult(new byte[63]));
        Assert.Contains("badge", Assert.Throws<ArgumentException>(() => painted.Pixels.Length).Message);
    }

    [Fact]
    public void ASpritePaintedByAWorkerHasThePixelsOfTheSamePaintingOnTheSpot()
    {
        static void Paint(SpritePainter painter)
        {
            painter.Fill(Shapes.RoundedBox(new Vector2(20f), new Vector2(16f), 5f), Brush.Vertical(Color.White, Color.Blue, 40f), Color.Red, 3f);
            painter.Fill(Shapes.Circle(new Vector2(26f), 9f), Color.Green.WithAlpha(0.5f));
        }
        var onTheSpot = new SpritePainter(40, 40);
        Paint(onTheSpot);

        var byWorker = SpriteFactory.CachedInBackground("worker-test", "worker", 40, 40, Paint);

        Assert.Equal((40, 40), (byWorker.Width, byWorker.Height));
        Assert.Equal(onTheSpot.ToPixels(), byWorker.Pixels.ToArray());
        Assert.Same(byWorker, SpriteFactory.CachedInBackground("worker-test", "worker", 40, 40, Paint));
    }

    private static Sprite Preset(string name) => name switch
    {
        "rounded" => SpriteFactory.RoundedRect(24f),
        "circle" => SpriteFactory.Circle(),
        "check" => SpriteFactory.Checkmark(),
        _ => SpriteFactory.Arrow(),
    };

    private static (int R, int G, int B, int A) Pixel(Sprite sprite, int x, int y) => SpritePixels.Pixel(sprite, x, y);
}
