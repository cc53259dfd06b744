using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.UI;

/// <summary>The game's pictures, painted in code with the engine's sprite painter by workers and shared like its shapes.</summary>
public static class Sprites
{
    public static readonly Color Gold = Color.FromHex("#ffc83d");
    private static readonly Color HeartRed = Color.FromHex("#ff4d5e");

    public static Sprite Heart(int size = 128, Color? fill = null, Color? outline = null, float outlineWidth = 0f)
    {
        var f = fill ?? HeartRed;
        var o = outline ?? Color.Clear;
        return SpriteFactory.CachedInBackground($"heart:{size}:{f}:{o}:{outlineWidth}", "heart", size, size, painter =>
        {
            var shape = Shapes.Heart(new Vector2(size * 0.5f), size - 4f);
            painter.Fill(shape, Brush.Vertical(Lighter(f, 0.25f), f, size), o, outlineWidth);
        });
    }

    public static Sprite Star(int size = 128, Color? fill = null, Color? outline = null, float outlineWidth = 0f)
    {
        var f = fill ?? Gold;
        var o = outline ?? Color.Clear;
        return SpriteFactory.CachedInBackground($"star:{size}:{f}:{o}:{outlineWidth}", "star", size, size, painter =>
        {
            var center = new Vector2(size * 0.5f, size * 0.53f);
            // Growing a smaller star rounds its points.
            var shape = Shapes.Grow(Shapes.Star(center, size * 0.41f, size * 0.19f), size * 0.03f);
            painter.Fill(shape, Brush.Vertical(Lighter(f, 0.3f), f, size), o, outlineWidth);
        });
    }

    /// <summary>A gold coin with a rim and an embossed star.</summary>
    public static Sprite Coin(int size = 128) => SpriteFactory.CachedInBackground($"coin:{size}", "coin", size, size, painter =>
    {
        var center = new Vector2(size * 0.5f);
        var r = size * 0.5f - 1f;
        painter.Fill(Shapes.Circle(center, r), Color.FromHex("#d08a16"));
        painter.Fill(Shapes.Circle(center, r * 0.86f), Brush.Vertical(Color.FromHex("#ffe680"), Color.FromHex("#f7a823"), size));
        painter.Fill(Shapes.Ring(Shapes.Circle(center, r * 0.7f), size * 0.018f), Color.FromHex("#e0951c"));
        painter.Fill(Shapes.Star(center + new Vector2(0f, size * 0.02f), r * 0.46f, r * 0.2f), Color.FromHex("#e8981c"));
        painter.Fill(Shapes.Segment(center + new Vector2(-r * 0.45f, -r * 0.5f), center + new Vector2(-r * 0.6f, -r * 0.2f), size * 0.03f),
            new Color(1f, 1f, 1f, 0.55f));
    });

    /// <summary>A padlock: shackle, body and keyhole cut through.</summary>
    public static Sprite Lock(int size = 128, Color? color = null)
    {
        var c = color ?? Color.White;
        return SpriteFactory.CachedInBackground($"lock:{size}:{c}", "lock", size, size, painter =>
        {
            var shackleCenter = painter.At(0.5f, 0.38f);
            var shackleRadius = size * 0.19f;
            var arc = Shapes.Intersect(Shapes.Ring(Shapes.Circle(shackleCenter, shackleRadius), size * 0.055f),
                Shapes.RoundedBox(painter.At(0.5f, 0.2f), new Vector2(size * 0.5f, size * 0.18f), 0f));
            var legs = Shapes.Union(
                Shapes.Segment(shackleCenter - new Vector2(shackleRadius, 0f), painter.At(0.5f, 0.55f) - new Vector2(shackleRadius, 0f), size * 0.055f),
                Shapes.Segment(shackleCenter + new Vector2(shackleRadius, 0f), painter.At(0.5f, 0.55f) + new Vector2(shackleRadius, 0f), size * 0.055f));
            var body = Shapes.RoundedBox(painter.At(0.5f, 0.68f), new Vector2(size * 0.33f, size * 0.24f), size * 0.07f);
            var keyhole = Shapes.Union(Shapes.Circle(painter.At(0.5f, 0.64f), size * 0.065f),
                Shapes.Segment(painter.At(0.5f, 0.64f), painter.At(0.5f, 0.78f), size * 0.03f));
            painter.Fill(Shapes.Union(Shapes.Union(arc, legs), Shapes.Subtract(body, keyhole)), c);
        });
    }

    /// <summary>The "watch an advert" icon: a play triangle on a rounded screen.</summary>
    public static Sprite AdvertIcon(int size = 128, Color? background = null, Color? glyph = null)
    {
        var b = background ?? Color.White;
        var g = glyph ?? Color.FromHex("#2f9bff");
        return SpriteFactory.CachedInBackground($"advert:{size}:{b}:{g}", "advert", size, size, painter =>
        {
            painter.Fill(Shapes.RoundedBox(painter.At(0.5f, 0.5f), new Vector2(size * 0.46f, size * 0.34f), size * 0.1f), b);
            var triangle = Shapes.Polygon(painter.At(0.42f, 0.36f), painter.At(0.42f, 0.64f), painter.At(0.65f, 0.5f));
            painter.Fill(Shapes.Grow(triangle, size * 0.03f), g);
        });
    }

    private static Color Lighter(Color c, float amount) => Color.Lerp(c, Color.White.WithAlpha(c.A), amount);
}
