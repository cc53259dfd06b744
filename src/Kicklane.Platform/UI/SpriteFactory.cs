using System.Buffers;
using System.Numerics;

namespace Kicklane.Platform.UI;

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

    /// <summary>Waits until every sprite asked for so far has been painted.</summary>
    public static void AwaitPainting()
    {
        Sprite[] sprites;
        lock (CacheLock)
            sprites = [.. Cache.Values];
        foreach (var sprite in sprites)
            _ = sprite.Pixels;
    }

    /// <summary>
    /// As <see cref="Cached"/>, but painted by a worker: the sprite is given at once and only a read of its pixels
    /// before the worker is done waits. The painting touches nothing but the painter.
    /// </summary>
    public static Sprite CachedInBackground(string key, string name, int width, int height, Action<SpritePainter> paint,
        SpriteBorder border = default) => Cached(key, () =>
        new Sprite(name, width, height, Task.Run(() =>
        {
            // Pooled: pictures are painted by the dozen at start-up, each buffer a large-object allocation.
            var buffer = ArrayPool<Vector4>.Shared.Rent(width * height);
            try
            {
                Array.Clear(buffer, 0, width * height);
                var painter = new SpritePainter(width, height, buffer);
                paint(painter);
                return painter.ToPixels();
            }
            finally
            {
                ArrayPool<Vector4>.Shared.Return(buffer);
            }
        }), border));

    /// <summary>A rounded rectangle sliced in nine: it stretches to any size with corners of the given radius (in sprite pixels).</summary>
    public static Sprite RoundedRect(float radius, Color? fill = null, Color? outline = null, float outlineWidth = 0f)
    {
        radius = Math.Clamp(radius, 1f, 256f);
        var f = fill ?? Color.White;
        var o = outline ?? Color.Clear;
        var border = MathF.Ceiling(MathF.Max(radius, outlineWidth)) + 1f;
        var size = (int)(2f * border) + 2;
        var half = size * 0.5f;
        return CachedInBackground($"rounded-rect:{radius}:{f}:{o}:{outlineWidth}", "rounded-rect", size, size, painter =>
            painter.Fill(Shapes.RoundedBox(new Vector2(half), new Vector2(half - 0.5f), radius), f, o, outlineWidth), SpriteBorder.Uniform(border));
    }

    public static Sprite Circle(int size = 128, Color? fill = null, Color? outline = null, float outlineWidth = 0f)
    {
        var f = fill ?? Color.White;
        var o = outline ?? Color.Clear;
        return CachedInBackground($"circle:{size}:{f}:{o}:{outlineWidth}", "circle", size, size, painter =>
            painter.Fill(Shapes.Circle(new Vector2(size * 0.5f), size * 0.5f - 1f), f, o, outlineWidth));
    }

    public static Sprite Checkmark(int size = 128, Color? color = null)
    {
        var c = color ?? Color.White;
        return CachedInBackground($"checkmark:{size}:{c}", "checkmark", size, size, painter =>
            painter.Fill(Shapes.Polyline(size * 0.075f, painter.At(0.2f, 0.52f), painter.At(0.42f, 0.74f), painter.At(0.8f, 0.28f)), c));
    }

    public static Sprite Arrow(ArrowDirection direction = ArrowDirection.Right, int size = 128, Color? color = null)
    {
        var c = color ?? Color.White;
        return CachedInBackground($"arrow:{direction}:{size}:{c}", "arrow", size, size, painter =>
        {
            var shaft = Shapes.Segment(Turned(size, direction, 0.16f, 0.5f), Turned(size, direction, 0.6f, 0.5f), size * 0.08f);
            var head = Shapes.Grow(Shapes.Polygon(Turned(size, direction, 0.46f, 0.2f), Turned(size, direction, 0.84f, 0.5f),
                Turned(size, direction, 0.46f, 0.8f)), size * 0.02f);
            painter.Fill(Shapes.Union(shaft, head), c);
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
