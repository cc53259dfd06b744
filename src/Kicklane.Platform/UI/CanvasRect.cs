using System.Numerics;

namespace Kicklane.Platform.UI;

/// <summary>An axis-aligned rectangle in canvas units, y up.</summary>
public readonly record struct CanvasRect(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;
    public float Width => Max.X - Min.X;
    public float Height => Max.Y - Min.Y;
    public Vector2 Center => (Min + Max) * 0.5f;

    public static CanvasRect FromCenter(Vector2 center, Vector2 size) => new(center - size * 0.5f, center + size * 0.5f);

    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;

    /// <summary>The point at fractions (0,0) bottom-left to (1,1) top-right of the rectangle.</summary>
    public Vector2 PointAt(Vector2 fraction) => Min + Size * fraction;
}

/// <summary>
/// How a canvas sits in a window. It keeps its reference width and is scaled as large as that and its reference height
/// fit; a window taller than the reference shape makes it taller, so what is anchored to the top or the bottom sits at
/// the window's edge, and a wider one leaves bars left and right. Window pixels run from the top-left corner down;
/// canvas units from the bottom-left corner up.
/// </summary>
public readonly record struct CanvasMapping(float Scale, Vector2 Offset, Vector2 CanvasSize)
{
    public static CanvasMapping Fit(Vector2 referenceSize, Vector2 windowSize)
    {
        // A minimised window reports 0 × 0; one pixel keeps the mapping invertible.
        var window = Vector2.Max(windowSize, Vector2.One);
        var scale = MathF.Min(window.X / referenceSize.X, window.Y / referenceSize.Y);
        var canvasSize = new Vector2(referenceSize.X, MathF.Max(referenceSize.Y, window.Y / scale));
        var offset = (window - canvasSize * scale) * 0.5f;
        return new CanvasMapping(scale, offset, canvasSize);
    }

    public Vector2 ToCanvas(Vector2 windowPixel) =>
        new((windowPixel.X - Offset.X) / Scale, CanvasSize.Y - (windowPixel.Y - Offset.Y) / Scale);

    public Vector2 ToWindow(Vector2 canvasPoint) =>
        new(Offset.X + canvasPoint.X * Scale, Offset.Y + (CanvasSize.Y - canvasPoint.Y) * Scale);
}
