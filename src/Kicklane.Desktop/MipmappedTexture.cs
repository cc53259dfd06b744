using Raylib_cs;
using RaylibImage = Raylib_cs.Image;

namespace Kicklane.Desktop;

/// <summary>
/// RGBA textures uploaded with their mipmap levels built here: the driver's own mipmap generation costs some 70 ms
/// a texture on a software renderer, which a new panel's pictures would otherwise add to its first frame.
/// </summary>
internal static unsafe class MipmappedTexture
{
    /// <summary>A smoothly scaling texture of the RGBA pixels (straight alpha, rows from the top).</summary>
    public static Texture2D Load(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var levels = 1;
        var total = width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h * 4;
        }
        var data = new byte[total];
        rgba.CopyTo(data);
        var source = 0;
        var target = width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            var halfW = Math.Max(1, w / 2);
            var halfH = Math.Max(1, h / 2);
            Halve(data.AsSpan(source, w * h * 4), w, h, data.AsSpan(target, halfW * halfH * 4), halfW, halfH);
            source = target;
            target += halfW * halfH * 4;
            w = halfW;
            h = halfH;
        }
        Texture2D texture;
        fixed (byte* pixels = data)
        {
            var image = new RaylibImage
            {
                Data = pixels,
                Width = width,
                Height = height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Each pixel of the smaller level the mean of the two by two it covers (the edge repeated on an odd side).</summary>
    private static void Halve(ReadOnlySpan<byte> from, int w, int h, Span<byte> to, int halfW, int halfH)
    {
        for (var y = 0; y < halfH; y++)
        {
            var y0 = Math.Min(2 * y, h - 1) * w;
            var y1 = Math.Min(2 * y + 1, h - 1) * w;
            for (var x = 0; x < halfW; x++)
            {
                var x0 = Math.Min(2 * x, w - 1);
                var x1 = Math.Min(2 * x + 1, w - 1);
                for (var c = 0; c < 4; c++)
                {
                    var sum = from[(y0 + x0) * 4 + c] + from[(y0 + x1) * 4 + c] + from[(y1 + x0) * 4 + c] + from[(y1 + x1) * 4 + c];
                    to[(y * halfW + x) * 4 + c] = (byte)((sum + 2) / 4);
                }
            }
        }
    }
}
