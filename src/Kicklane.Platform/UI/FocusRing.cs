using System.Numerics;

namespace Kicklane.Platform.UI;

/// <summary>
/// The ring round the focused selectable, what Enter presses: a bright band with a dark rim, so it reads on light
/// cards and over the bright scene alike, a little outside the shape it goes round and rounded like it.
/// </summary>
public static class FocusRing
{
    public static readonly Color Band = Color.FromHex("#ffd60a");
    public static readonly Color Rim = new(0.06f, 0.08f, 0.16f, 0.85f);

    /// <summary>Canvas units between the shape and the band, and the band's width; the rim adds its width on each side.</summary>
    public const float Gap = 10f;
    public const float Width = 12f;
    public const float RimWidth = 4f;

    private const int CornerSteps = 8;

    /// <summary>Adds the rim's triangles (<paramref name="rim"/>) and the band's (<paramref name="band"/>) for the focused selectable.</summary>
    public static void Build(Selectable focused, List<UIVertex> rim, List<UIVertex> band)
    {
        var target = focused.FocusTarget;
        var (rect, radius) = Shape(target);
        if (rect.Width <= 0f || rect.Height <= 0f)
            return;
        var matrix = target.LocalToCanvas;
        AddBand(rect, radius, Gap - RimWidth, Gap + Width + RimWidth, matrix, rim);
        AddBand(rect, radius, Gap, Gap + Width, matrix, band);
    }

    /// <summary>
    /// The rectangle the shape fills and its corner radius: a nine-sliced picture's corners, else round ends (a circle,
    /// a star, a pill), the picture fitted to its aspect where it keeps it.
    /// </summary>
    private static (CanvasRect Rect, float Radius) Shape(Widget target)
    {
        var rect = target.Rect;
        var half = MathF.Min(rect.Width, rect.Height) * 0.5f;
        if (target is not Image { Sprite: { } sprite } image)
            return (rect, half);
        if (image.PreserveAspect)
        {
            rect = ImageGeometry.FitAspect(rect, sprite.Width / (float)sprite.Height);
            half = MathF.Min(rect.Width, rect.Height) * 0.5f;
        }
        return (rect, sprite.Border.IsZero ? half : MathF.Min(sprite.Border.Left * image.BorderScale, half));
    }

    /// <summary>The band between two rounded outlines <paramref name="inner"/> and <paramref name="outer"/> units outside the rectangle.</summary>
    private static void AddBand(CanvasRect rect, float radius, float inner, float outer, Matrix3x2 matrix, List<UIVertex> triangles)
    {
        var core = CanvasRect.FromCenter(rect.Center, new Vector2(MathF.Max(rect.Width - 2f * radius, 0f), MathF.Max(rect.Height - 2f * radius, 0f)));
        var previousInner = Vector2.Zero;
        var previousOuter = Vector2.Zero;
        const int steps = 4 * (CornerSteps + 1);
        for (var i = 0; i <= steps; i++)
        {
            var k = i % steps;
            var corner = k / (CornerSteps + 1);
            var angle = corner * MathF.PI * 0.5f + k % (CornerSteps + 1) * (MathF.PI * 0.5f / CornerSteps);
            var centre = corner switch
            {
                0 => core.Max,
                1 => new Vector2(core.Min.X, core.Max.Y),
                2 => core.Min,
                _ => new Vector2(core.Max.X, core.Min.Y),
            };
            var outward = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var innerPoint = Vector2.Transform(centre + outward * (radius + inner), matrix);
            var outerPoint = Vector2.Transform(centre + outward * (radius + outer), matrix);
            if (i > 0)
            {
                triangles.Add(new UIVertex(previousInner, Vector2.Zero));
                triangles.Add(new UIVertex(previousOuter, Vector2.Zero));
                triangles.Add(new UIVertex(outerPoint, Vector2.Zero));
                triangles.Add(new UIVertex(previousInner, Vector2.Zero));
                triangles.Add(new UIVertex(outerPoint, Vector2.Zero));
                triangles.Add(new UIVertex(innerPoint, Vector2.Zero));
            }
            previousInner = innerPoint;
            previousOuter = outerPoint;
        }
    }
}
