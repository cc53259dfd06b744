namespace Kicklane.Platform;

/// <summary>The nine-slice border of a sprite in pixels: the edges kept at their size when the sprite is stretched.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public static SpriteBorder Uniform(float pixels) => new(pixels, pixels, pixels, pixels);

    public bool IsZero => Left <= 0f && Bottom <= 0f && Right <= 0f && Top <= 0f;
}

/// <summary>
/// A picture for the user interface: RGBA bytes, straight alpha, rows from the top. The pixels are not changed
/// after creation; the desktop turns each sprite into a texture once.
/// </summary>
public sealed class Sprite
{
    private readonly byte[] _pixels;

    public Sprite(string name, int width, int height, byte[] pixels, SpriteBorder border = default)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentException($"Sprite \"{name}\": size {width} × {height} must be positive");
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"Sprite \"{name}\": {pixels.Length} bytes for {width} × {height} RGBA pixels, expected {width * height * 4}");
        if (border.Left < 0f || border.Right < 0f || border.Bottom < 0f || border.Top < 0f ||
            border.Left + border.Right > width || border.Bottom + border.Top > height)
            throw new ArgumentException($"Sprite \"{name}\": border {border} does not fit {width} × {height}");
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
        Border = border;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public SpriteBorder Border { get; }
    public ReadOnlySpan<byte> Pixels => _pixels;

    public override string ToString() => $"{Name} ({Width} × {Height})";
}
