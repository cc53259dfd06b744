using Raylib_cs;
using RaylibImage = Raylib_cs.Image;

namespace Kicklane.Desktop;

/// <summary>
/// Textures uploaded with their mipmap levels built here: the driver's own mipmap generation costs some 70 ms
/// a texture on a software renderer, which a new panel's pictures would otherwise add to its first frame.
/// </summary>
internal static unsafe class MipmappedTexture
{
    /// <summary>A smoothly scaling texture of the RGBA pixels (straight alpha, rows from the top).</summary>
    public static Texture2D Load(ReadOnlySpan<byte> rgba, int width, int height) => Load(rgba, width, height, PixelFormat.UncompressedR8G8B8A8);

    /// <summary>A smoothly scaling texture of the pixels, RGBA or grey and alpha, one byte a channel.</summary>
    public static Texture2D Load(ReadOnlySpan<byte> pixels, int width, int height, PixelFormat format) =>
        Upload(Build(pixels, width, height, format));

    /// <summary>The pixels followed by each smaller level, down to one pixel: no GL, so any thread can build it.</summary>
    public static Chain Build(ReadOnlySpan<byte> pixels, int width, int height, PixelFormat format)
    {
        var channels = format switch
        {
            PixelFormat.UncompressedR8G8B8A8 => 4,
            PixelFormat.UncompressedGrayAlpha => 2,
            _ => throw new ArgumentException($"no mipmaps built for {format}", nameof(format)),
        };
        var levels = 1;
        var total = width * height * channels;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h * channels;
        }
        var data = new byte[total];
        pixels.CopyTo(data);
        var source = 0;
        var target = width * height * channels;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            var halfW = Math.Max(1, w / 2);
            var halfH = Math.Max(1, h / 2);
            Halve(data.AsSpan(source, w * h * channels), w, h, data.AsSpan(target, halfW * halfH * channels), halfW, halfH, channels);
            source = target;
            target += halfW * halfH * channels;
            w = halfW;
            h = halfH;
        }
        return new Chain(data, width, height, levels, format);
    }

    /// <summary>A texture of the built levels, on the GL thread.</summary>
    public static Texture2D Upload(Chain chain)
    {
        Texture2D texture;
        fixed (byte* data = chain.Data)
        {
            var image = new RaylibImage
            {
                Data = data,
                Width = chain.Width,
                Height = chain.Height,
                Mipmaps = chain.Levels,
                Format = chain.Format,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>A picture's pixels and its smaller levels, one after the other.</summary>
    public sealed record Chain(byte[] Data, int Width, int Height, int Levels, PixelFormat Format);

    /// <summary>Each pixel of the smaller level the mean of the two by two it covers (the edge repeated on an odd side).</summary>
    private static void Halve(ReadOnlySpan<byte> from, int w, int h, Span<byte> to, int halfW, int halfH, int channels)
    {
        for (var y = 0; y < halfH; y++)
        {
            var y0 = Math.Min(2 * y, h - 1) * w;
            var y1 = Math.Min(2 * y + 1, h - 1) * w;
            for (var x = 0; x < halfW; x++)
            {
                var x0 = Math.Min(2 * x, w - 1);
                var x1 = Math.Min(2 * x + 1, w - 1);
                for (var c = 0; c < channels; c++)
                {
                    var sum = from[(y0 + x0) * channels + c] + from[(y0 + x1) * channels + c] + from[(y1 + x0) * channels + c] +
                        from[(y1 + x1) * channels + c];
                    to[(y * halfW + x) * channels + c] = (byte)((sum + 2) / 4);
                }
            }
        }
    }
}
