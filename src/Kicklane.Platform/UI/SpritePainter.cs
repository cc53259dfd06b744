using System.Buffers;
using System.Numerics;

namespace Kicklane.Platform.UI;

/// <summary>The colour a shape is filled with: one colour, or a linear gradient between two points.</summary>
public readonly struct Brush
{
    private readonly Vector4 _from;
    private readonly Vector4 _to;
    private readonly Vector2 _start;
    private readonly Vector2 _axis;

    private Brush(Color from, Color to, Vector2 start, Vector2 end)
    {
        _from = from.ToVector4();
        _to = to.ToVector4();
        _start = start;
        var d = end - start;
        var lengthSquared = d.LengthSquared();
        _axis = lengthSquared > 0f ? d / lengthSquared : Vector2.Zero;
    }

    public static Brush Solid(Color color) => new(color, color, Vector2.Zero, Vector2.Zero);

    /// <summary>From one colour at the start point to the other at the end point, constant beyond them.</summary>
    public static Brush Linear(Color from, Color to, Vector2 start, Vector2 end) => new(from, to, start, end);

    /// <summary>Top colour at row 0, bottom colour at the given row.</summary>
    public static Brush Vertical(Color top, Color bottom, float height) => new(top, bottom, Vector2.Zero, new Vector2(0f, height));

    public static implicit operator Brush(Color color) => Solid(color);

    internal Vector4 At(Vector2 p)
    {
        var t = Math.Clamp(Vector2.Dot(p - _start, _axis), 0f, 1f);
        return Vector4.Lerp(_from, _to, t);
    }
}

/// <summary>
/// Paints shapes given as signed distances into a pixel buffer with smooth edges, each shape over the ones
/// before, and turns the result into a <see cref="Sprite"/>. Coordinates are pixels, y down, pixel centres at +0.5.
/// </summary>
public sealed class SpritePainter
{
    public const int MaxSize = 4096;

    // Premultiplied colour while painting, so layering is a plain "over".
    private readonly Vector4[] _pixels;

    public SpritePainter(int width, int height)
        : this(width, height, null)
    {
    }

    /// <summary>A painter on a cleared buffer of at least width × height pixels; null allocates one.</summary>
    internal SpritePainter(int width, int height, Vector4[]? buffer)
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
            throw new ArgumentException($"A sprite of {width} × {height} pixels is not possible (1 to {MaxSize} each way)");
        Width = width;
        Height = height;
        _pixels = buffer ?? new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The point at the fractions of the width and the height.</summary>
    public Vector2 At(float x, float y) => new(Width * x, Height * y);

    public void Fill(SignedDistance shape, Brush fill) => Fill(shape, fill, Color.Clear, 0f);

    /// <summary>Fills the shape, with a rim of the outline colour on the inside of its edge.</summary>
    public void Fill(SignedDistance shape, Brush fill, Color outline, float outlineWidth)
    {
        var rim = outline.ToVector4();
        var hasRim = outlineWidth > 0f && rim.W > 0f;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = shape(p);
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0f)
                    continue;
                var color = fill.At(p);
                if (hasRim)
                    color = Vector4.Lerp(rim, color, Math.Clamp(0.5f - (d + outlineWidth), 0f, 1f));
                var alpha = color.W * coverage;
                var source = new Vector4(color.X * alpha, color.Y * alpha, color.Z * alpha, alpha);
                ref var target = ref _pixels[y * Width + x];
                target = source + target * (1f - alpha);
            }
        }
    }

    /// <summary>The painting as a sprite. Transparent pixels take the colour of the nearest painted one, so smooth scaling shows no dark fringe.</summary>
    public Sprite ToSprite(string name, SpriteBorder border = default) => new(name, Width, Height, ToPixels(), border);

    /// <summary>The painting as a sprite's RGBA bytes, transparent pixels coloured as <see cref="ToSprite"/> says.</summary>
    public byte[] ToPixels()
    {
        var bytes = new byte[Width * Height * 4];
        // Pooled: icons are painted by the dozen, and these would each be a large-object allocation.
        var painted = ArrayPool<bool>.Shared.Rent(Width * Height);
        var queue = ArrayPool<int>.Shared.Rent(Width * Height);
        Array.Clear(painted, 0, Width * Height);
        var head = 0;
        var tail = 0;
        for (var i = 0; i < Width * Height; i++)
        {
            var c = _pixels[i];
            if (c.W <= 0f)
                continue;
            var straight = new Vector3(c.X, c.Y, c.Z) / c.W;
            bytes[i * 4] = ToByte(straight.X);
            bytes[i * 4 + 1] = ToByte(straight.Y);
            bytes[i * 4 + 2] = ToByte(straight.Z);
            bytes[i * 4 + 3] = ToByte(c.W);
            painted[i] = true;
            queue[tail++] = i;
        }
        // Breadth first from the painted pixels: every transparent pixel copies the colour of a nearest one.
        // Each pixel joins the queue once at most, so a plain array holds it.
        while (head < tail)
        {
            var i = queue[head++];
            var x = i % Width;
            var y = i / Width;
            Spread(i, x > 0 ? i - 1 : -1);
            Spread(i, x + 1 < Width ? i + 1 : -1);
            Spread(i, y > 0 ? i - Width : -1);
            Spread(i, y + 1 < Height ? i + Width : -1);
        }
        ArrayPool<bool>.Shared.Return(painted);
        ArrayPool<int>.Shared.Return(queue);
        return bytes;

        void Spread(int from, int to)
        {
            if (to < 0 || painted[to])
                return;
            painted[to] = true;
            bytes[to * 4] = bytes[from * 4];
            bytes[to * 4 + 1] = bytes[from * 4 + 1];
            bytes[to * 4 + 2] = bytes[from * 4 + 2];
            queue[tail++] = to;
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);
}
