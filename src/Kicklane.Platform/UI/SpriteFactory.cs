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
/// Procedural sprites of plain shapes, each painted once per distinct look and then shared; a game paints its own
/// pictures with <see cref="SpritePainter"/> and shares them through <see cref="Cached"/>. Shapes without a colour
/// given are white, so that an image's colour tints them.
/// </summary>
public static class SpriteFactory
{
    private static readonly Dictionary<string, Sprite> Cache = new();
    private static readonly Lock CacheLock = new();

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

    /// <summary>
    /// As <see cref="Cached"/>, but painted by a worker: the sprite is given at once and only a read of its pixels
    /// before the worker is done waits. The painting touches nothing but the painter.
    /// </summary>
    public static Sprite CachedInBackground(string key, int width, int height, Action<SpritePainter> paint) => Cached(key, () =>
        new Sprite(key, width, height, Task.Run(() =>
        {
            var painter = new SpritePainter(width, height);
            paint(painter);
            return painter.ToPixels();
        })));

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

    public static Sprite Checkmark(int size = 128, Color? color = null)
    {
        var c = color ?? Color.White;
        return Cached($"checkmark:{size}:{c}", () =>
        {
            var painter = new SpritePainter(size, size);
            painter.Fill(Shapes.Polyline(size * 0.075f, painter.At(0.2f, 0.52f), painter.At(0.42f, 0.74f), painter.At(0.8f, 0.28f)), c);
            return painter.ToSprite("checkmark");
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
}
