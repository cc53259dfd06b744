using System.Numerics;
using Kicklane.Platform.UI;

namespace Kicklane.Tests.UI;

public sealed class CanvasMappingTests
{
    public static TheoryData<Vector2, float, Vector2, float> Windows => new()
    {
        // window size -> scale, offset of the canvas's top-left corner in window pixels, canvas height (its width stays 1080)
        { new(540f, 960f), 0.5f, Vector2.Zero, 1920f },
        { new(1080f, 1920f), 1f, Vector2.Zero, 1920f },
        // Wider than portrait: the reference height fills the window's, bars left and right.
        { new(1920f, 1080f), 0.5625f, new(656.25f, 0f), 1920f },
        { new(1280f, 720f), 0.375f, new(437.5f, 0f), 1920f },
        // Taller than portrait: the width fills the window's and the canvas grows to its full height, no bars.
        { new(540f, 1200f), 0.5f, Vector2.Zero, 2400f },
        { new(416f, 900f), 416f / 1080f, Vector2.Zero, 900f * 1080f / 416f },
        { new(0f, 0f), 1f / 1920f, new((1f - 1080f / 1920f) * 0.5f, 0f), 1920f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void CanvasKeepsItsWidthAndFillsTheWindowsHeight(Vector2 window, float scale, Vector2 offset, float height)
    {
        var mapping = CanvasMapping.Fit(Canvas.DefaultReferenceSize, window);

        Assert.Equal(scale, mapping.Scale, 5);
        Assert.Equal(offset.X, mapping.Offset.X, 3);
        Assert.Equal(offset.Y, mapping.Offset.Y, 3);
        Assert.Equal(1080f, mapping.CanvasSize.X);
        Assert.Equal(height, mapping.CanvasSize.Y, 2);
        // The canvas's top-left corner is at the offset, its bottom-right corner as far from the opposite edges.
        AssertNear(new Vector2(0f, height), mapping.ToCanvas(offset));
        AssertNear(Vector2.Max(window, Vector2.One) - offset, mapping.ToWindow(new Vector2(1080f, 0f)));
    }

    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(1920f, 1080f)]
    [InlineData(777f, 1301f)]
    [InlineData(416f, 900f)]
    public void WindowAndCanvasPointsMapBothWays(float width, float height)
    {
        var mapping = CanvasMapping.Fit(Canvas.DefaultReferenceSize, new Vector2(width, height));
        var centre = new Vector2(width, height) * 0.5f;

        AssertNear(mapping.CanvasSize * 0.5f, mapping.ToCanvas(centre));
        var p = new Vector2(123f, 456f);
        AssertNear(p, mapping.ToCanvas(mapping.ToWindow(p)));
        // Up on screen is up on the canvas.
        Assert.True(mapping.ToCanvas(centre - new Vector2(0f, 10f)).Y > mapping.CanvasSize.Y * 0.5f);
    }

    [Fact]
    public void PointerInWindowPixelsHitsTheWidgetDrawnThere()
    {
        using var scene = new UiTestScene(new Vector2(1920f, 1080f));
        var clicks = new List<string>();
        scene.AddButton("Corner", scene.Root, new Vector2(50f, 1870f), new Vector2(100f, 100f), clicks);

        // The canvas's top-left corner sits at x = 656.25 in a 1920 × 1080 window; the button is its first 56 pixels.
        scene.Host.PointerDown(new Vector2(660f, 4f));
        scene.Host.RunFrame();
        scene.Host.PointerUp();
        scene.Host.RunFrame();
        scene.Host.PointerDown(new Vector2(650f, 4f));
        scene.Host.RunFrame();
        scene.Host.PointerUp();
        scene.Host.RunFrame();

        Assert.Equal(["Corner"], clicks);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");
}
