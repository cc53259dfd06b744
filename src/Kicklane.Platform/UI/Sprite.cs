namespace Kicklane.Platform.UI;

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
    private readonly Task<byte[]>? _painting;
    private byte[]? _pixels;

    public Sprite(string name, int width, int height, byte[] pixels, SpriteBorder border = default)
        : this(name, width, height, border)
    {
        _pixels = Checked(pixels);
    }

    /// <summary>A sprite a worker paints: its size is known now, its pixels when they are first read, waiting for the worker if need be.</summary>
    public Sprite(string name, int width, int height, Task<byte[]> painting, SpriteBorder border = default)
        : this(name, width, height, border)
    {
        _painting = painting;
    }

    private Sprite(string name, int width, int height, SpriteBorder border)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentException($"Sprite \"{name}\": size {width} × {height} must be positive");
        if (border.Left < 0f || border.Right < 0f || border.Bottom < 0f || border.Top < 0f ||
            border.Left + border.Right > width || border.Bottom + border.Top > height)
            throw new ArgumentException($"Sprite \"{name}\": border {border} does not fit {width} × {height}");
        Name = name;
        Width = width;
        Height = height;
        Border = border;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public SpriteBorder Border { get; }
    /// <summary>Whether reading <see cref="Pixels"/> now would not wait for the worker.</summary>
    public bool IsPainted => _pixels is not null || _painting is { IsCompleted: true };

    public ReadOnlySpan<byte> Pixels => _pixels ??= Checked(_painting!.GetAwaiter().GetResult());

    private byte[] Checked(byte[] pixels) => pixels.Length == Width * Height * 4
        ? pixels
        : throw new ArgumentException($"Sprite \"{Name}\": {pixels.Length} bytes for {Width} × {Height} RGBA pixels, expected {Width * Height * 4}");

    public override string ToString() => $"{Name} ({Width} × {Height})";
}
