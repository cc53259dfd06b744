using Kicklane.Platform.UI;

namespace Kicklane.Tests.UI;

/// <summary>Reading painted sprites back, for the engine's shapes and the game's pictures alike.</summary>
internal static class SpritePixels
{
    public static (int R, int G, int B, int A) Pixel(Sprite sprite, int x, int y)
    {
        var i = (y * sprite.Width + x) * 4;
        var p = sprite.Pixels;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>Asked for twice, the sprite is the same one: drawn, but not a filled square, with a clear corner.</summary>
    public static void AssertPaintedOnceAndShared(Func<Sprite> paint)
    {
        var first = paint();
        var second = paint();

        Assert.Same(first, second);
        var opaque = 0;
        for (var y = 0; y < first.Height; y++)
        for (var x = 0; x < first.Width; x++)
            opaque += Pixel(first, x, y).A == 255 ? 1 : 0;
        Assert.InRange(opaque, first.Width * first.Height / 20, first.Width * first.Height - 1);
        Assert.Equal(0, Pixel(first, 0, 0).A);
    }
}
