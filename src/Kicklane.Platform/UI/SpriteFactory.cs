using System.Numerics;

namespace Kicklane.Platform;

public enum ArrowDirection
{
    Right,
    Up,
    Left,
    Down,
}

/// <summary>
/// The game's procedural sprites, each painted once per distinct look and then shared. Shapes without a colour
/// given are white, so that an image's colour tints them.
/// </summary>
public static class SpriteFactory
{
    private static readonly Dictionary<string, Sprite> Cache = new();
    private static readonly Lock CacheLock = new();

    public static readonly Color Gold = Color.FromHex("#ffc83d");
    public static readonly Color HeartRed = Color.FromHex("#ff4d5e");

    /// <summary>The sprite cached under the key, painted by the function the first time the key is asked for.</summary>
    public static Sprite Cached(string key, Func<Sprite> paint)
    {
        lock (CacheLock)
        {
            if (Cache.TryGetValue(key, out var sprite))
                return sprite;
            sprite = paint();
            Cache.Add(key, sprite);
            return sprite;
        }
    }

    /// <summary>A rounded rectangle sliced in nine: it stretches to any size with corners of the given radius (in sprite pixels).</summary>
    public static Sprite RoundedRect(float radius, Color? fill = null, Color? outline = null, float outlineWidth = 0f)
    {
        radius = Math.Clamp(radius, 1f, 256f);
        var f = fill ?? Color.White;
        var o = outline ?? Color.Clear;
        return Cached($"rounded-rect:{radius}:{f}:{o}:{outlineWidth}", () =>
        {
            var border = MathF.Ceiling(MathF.Max(radius, outlineWidth)) + 1f;
            var size = (int)(2f * border) + 2;
            var painter = new SpritePainter(size, size);
            var half = size * 0.5f;
            painter.Fill(Shapes.RoundedBox(new Vector2(half), new Vector2(half - 0.5f), radius), f, o, outlineWidth);
            return painter.ToSprite("rounded-rect", SpriteBorder.Uniform(border));
        });
    }

    public static Sprite Circle(int size = 128, Color? fill = null, Color? outline = null, float outlineWidth = 0f)
    {
        var f = fill ?? Color.White;
        var o = outline ?? Color.Clear;
        return Cached($"circle:{size}:{f}:{o}:{outlineWidth}", () =>
        {
            var painter = new SpritePainter(size, size);
            painter.Fill(Shapes.Circle(new Vector2(size * 0.5f), size * 0.5f - 1f), f, o, outlineWidth);
            return painter.ToSprite("circle");
        });
    }

    public static Sprite Heart(int size = 128, Color? fill = null, Color? outline = null, float outlineWidth = 0f)
    {
        var f = fill ?? HeartRed;
        var o = outline ?? Color.Clear;
        return Cached($"heart:{size}:{f}:{o}:{outlineWidth}", () =>
        {
            var painter = new SpritePainter(size, size);
            var shape = Shapes.Heart(new Vector2(size * 0.5f), size - 4f);
            painter.Fill(shape, Brush.Vertical(Lighter(f, 0.25f), f, size), o, outlineWidth);
            return painter.ToSprite("heart");
        });
    }

    public static Sprite Star(int size = 128, Color? fill = null, Color? outline = null, float outlineWidth = 0f)
    {
        var f = fill ?? Gold;
        var o = outline ?? Color.Clear;
        return Cached($"star:{size}:{f}:{o}:{outlineWidth}", () =>
        {
            var painter = new SpritePainter(size, size);
            var center = new Vector2(size * 0.5f, size * 0.53f);
            // Growing a smaller star rounds its points.
            var shape = Shapes.Grow(Shapes.Star(center, size * 0.41f, size * 0.19f), size * 0.03f);
            painter.Fill(shape, Brush.Vertical(Lighter(f, 0.3f), f, size), o, outlineWidth);
            return painter.ToSprite("star");
        });
    }

    /// <summary>A gold coin with a rim and an embossed star.</summary>
    public static Sprite Coin(int size = 128) => Cached($"coin:{size}", () =>
    {
        var painter = new SpritePainter(size, size);
        var center = new Vector2(size * 0.5f);
        var r = size * 0.5f - 1f;
        painter.Fill(Shapes.Circle(center, r), Color.FromHex("#d08a16"));
        painter.Fill(Shapes.Circle(center, r * 0.86f), Brush.Vertical(Color.FromHex("#ffe680"), Color.FromHex("#f7a823"), size));
        painter.Fill(Shapes.Ring(Shapes.Circle(center, r * 0.7f), size * 0.018f), Color.FromHex("#e0951c"));
        painter.Fill(Shapes.Star(center + new Vector2(0f, size * 0.02f), r * 0.46f, r * 0.2f), Color.FromHex("#e8981c"));
        painter.Fill(Shapes.Segment(center + new Vector2(-r * 0.45f, -r * 0.5f), center + new Vector2(-r * 0.6f, -r * 0.2f), size * 0.03f),
            new Color(1f, 1f, 1f, 0.55f));
        return painter.ToSprite("coin");
    });

    public static Sprite Checkmark(int size = 128, Color? color = null)
    {
        var c = color ?? Color.White;
        return Cached($"checkmark:{size}:{c}", () =>
        {
            var painter = new SpritePainter(size, size);
            painter.Fill(Shapes.Polyline(size * 0.075f, At(size, 0.2f, 0.52f), At(size, 0.42f, 0.74f), At(size, 0.8f, 0.28f)), c);
            return painter.ToSprite("checkmark");
        });
    }

    /// <summary>A padlock: shackle, body and keyhole cut through.</summary>
    public static Sprite Lock(int size = 128, Color? color = null)
    {
        var c = color ?? Color.White;
        return Cached($"lock:{size}:{c}", () =>
        {
            var painter = new SpritePainter(size, size);
            var shackleCenter = At(size, 0.5f, 0.38f);
            var shackleRadius = size * 0.19f;
            var arc = Shapes.Intersect(Shapes.Ring(Shapes.Circle(shackleCenter, shackleRadius), size * 0.055f),
                Shapes.RoundedBox(At(size, 0.5f, 0.2f), new Vector2(size * 0.5f, size * 0.18f), 0f));
            var legs = Shapes.Union(
                Shapes.Segment(shackleCenter - new Vector2(shackleRadius, 0f), At(size, 0.5f, 0.55f) - new Vector2(shackleRadius, 0f), size * 0.055f),
                Shapes.Segment(shackleCenter + new Vector2(shackleRadius, 0f), At(size, 0.5f, 0.55f) + new Vector2(shackleRadius, 0f), size * 0.055f));
            var body = Shapes.RoundedBox(At(size, 0.5f, 0.68f), new Vector2(size * 0.33f, size * 0.24f), size * 0.07f);
            var keyhole = Shapes.Union(Shapes.Circle(At(size, 0.5f, 0.64f), size * 0.065f),
                Shapes.Segment(At(size, 0.5f, 0.64f), At(size, 0.5f, 0.78f), size * 0.03f));
            painter.Fill(Shapes.Union(Shapes.Union(arc, legs), Shapes.Subtract(body, keyhole)), c);
            return painter.ToSprite("lock");
        });
    }

    /// <summary>The "watch an advert" icon: a play triangle on a rounded screen.</summary>
    public static Sprite AdvertIcon(int size = 128, Color? background = null, Color? glyph = null)
    {
        var b = background ?? Color.White;
        var g = glyph ?? Color.FromHex("#2f9bff");
        return Cached($"advert:{size}:{b}:{g}", () =>
        {
            var painter = new SpritePainter(size, size);
            painter.Fill(Shapes.RoundedBox(At(size, 0.5f, 0.5f), new Vector2(size * 0.46f, size * 0.34f), size * 0.1f), b);
            var triangle = Shapes.Polygon(At(size, 0.42f, 0.36f), At(size, 0.42f, 0.64f), At(size, 0.65f, 0.5f));
            painter.Fill(Shapes.Grow(triangle, size * 0.03f), g);
            return painter.ToSprite("advert");
        });
    }

    public static Sprite Arrow(ArrowDirection direction = ArrowDirection.Right, int size = 128, Color? color = null)
    {
        var c = color ?? Color.White;
        return Cached($"arrow:{direction}:{size}:{c}", () =>
        {
            var painter = new SpritePainter(size, size);
            var shaft = Shapes.Segment(Turned(size, direction, 0.16f, 0.5f), Turned(size, direction, 0.6f, 0.5f), size * 0.08f);
            var head = Shapes.Grow(Shapes.Polygon(Turned(size, direction, 0.46f, 0.2f), Turned(size, direction, 0.84f, 0.5f),
                Turned(size, direction, 0.46f, 0.8f)), size * 0.02f);
            painter.Fill(Shapes.Union(shaft, head), c);
            return painter.ToSprite("arrow");
        });
    }

    private static Vector2 At(int size, float x, float y) => new(size * x, size * y);

    /// <summary>A point of the right-pointing arrow, turned to the direction about the sprite's centre.</summary>
    private static Vector2 Turned(int size, ArrowDirection direction, float x, float y)
    {
        var p = new Vector2(x - 0.5f, y - 0.5f);
        p = direction switch
        {
            ArrowDirection.Up => new Vector2(p.Y, -p.X),
            ArrowDirection.Left => -p,
            ArrowDirection.Down => new Vector2(-p.Y, p.X),
            _ => p,
        };
        return (p + new Vector2(0.5f)) * size;
    }

    private static Color Lighter(Color c, float amount) => Color.Lerp(c, Color.White.WithAlpha(c.A), amount);
}
