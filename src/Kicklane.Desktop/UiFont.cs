using System.Numerics;
using Kicklane.Platform;
using Raylib_cs;

namespace Kicklane.Desktop;

/// <summary>
/// The user interface's font: a system font with Latin and Cyrillic letters and a few symbols, rendered once at a
/// large size with mipmaps so that any text size scales smoothly; raylib's own font when there is none.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    private const int BasePixelSize = 72;

    // Space around each glyph in the atlas, as raylib's own font loading leaves.
    private const int GlyphPadding = 4;

    /// <summary>One glyph in pixels of the base size, y down from the top of the line; its step is <see cref="TextMetrics"/>'s.</summary>
    public readonly record struct Glyph(Vector2 Offset, Vector2 Size, Vector2 UvMin, Vector2 UvMax, bool Visible);

    private readonly Font _font;
    private readonly bool _ownsFont;
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private readonly Glyph _fallback;

    private UiFont(Font font, bool ownsFont)
    {
        _font = font;
        _ownsFont = ownsFont;
        var texture = new Vector2(font.Texture.Width, font.Texture.Height);
        var padding = font.GlyphPadding;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            var min = new Vector2(rec.X - padding, rec.Y - padding);
            var size = new Vector2(rec.Width + 2 * padding, rec.Height + 2 * padding);
            _glyphs[info.Value] = new Glyph(new Vector2(info.OffsetX - padding, info.OffsetY - padding), size,
                min / texture, (min + size) / texture, rec.Width > 0 && rec.Height > 0);
        }
        _fallback = _glyphs.TryGetValue('?', out var question) ? question : default;
    }

    public float BaseSize => _font.BaseSize;

    public uint TextureId => _font.Texture.Id;

    public Glyph this[char c] => _glyphs.TryGetValue(c, out var glyph) ? glyph : _fallback;

    /// <summary>
    /// Finds the system font and renders its glyphs into an atlas image on a worker, for <see cref="Load"/>: neither
    /// needs the window, so they run while it opens.
    /// </summary>
    public static Task<Source> RenderInBackground() => Task.Run(() => SystemFont.Find() is { } path ? new Source(path, Atlas(path)) : new Source(null, null));

    /// <summary>The font of <paramref name="rendering"/> with its texture made; the built-in font (logged) when there is none.</summary>
    public static UiFont Load(EngineLog log, Task<Source> rendering)
    {
        // On this thread the same work would take at least as long.
        var (path, atlas) = rendering.GetAwaiter().GetResult();
        if (path is not null)
        {
            if (atlas is { } rendered)
                return new UiFont(Uploaded(rendered), ownsFont: true);
            log.Warning($"Font {path} cannot be read; interface texts use the built-in font, which has no Cyrillic letters");
        }
        else
        {
            log.Warning("No system font with Cyrillic letters found; interface texts use the built-in font, which has none");
        }
        var fallback = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(fallback.Texture, TextureFilter.Bilinear);
        return new UiFont(fallback, ownsFont: false);
    }

    /// <summary>The font file found (null: none) and its glyphs packed into one image (null: the file cannot be read).</summary>
    public readonly record struct Source(string? Path, RenderedAtlas? Atlas);

    /// <summary>A font's glyphs without their texture yet, and the levels of the texture to make.</summary>
    public readonly record struct RenderedAtlas(Font Font, MipmappedTexture.Chain Texture);

    /// <summary>
    /// The font's glyphs packed into one image, as raylib's font loading does, with the mipmaps built here; null when
    /// the file cannot be read. No GL: it runs on any thread.
    /// </summary>
    private static RenderedAtlas? Atlas(string path)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, BasePixelSize, wanted, codepoints.Length, FontType.Default);
        if (glyphs is null)
            return null;
        var font = new Font { BaseSize = BasePixelSize, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs };
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BasePixelSize, GlyphPadding, 0);
        font.Recs = recs;
        var chain = MipmappedTexture.Build(new ReadOnlySpan<byte>(atlas.Data, Raylib.GetPixelDataSize(atlas.Width, atlas.Height, atlas.Format)),
            atlas.Width, atlas.Height, atlas.Format);
        Raylib.UnloadImage(atlas);
        return new RenderedAtlas(font, chain);
    }

    /// <summary>The font with its texture made from the built levels.</summary>
    private static Font Uploaded(RenderedAtlas rendered)
    {
        var (font, chain) = rendered;
        font.Texture = MipmappedTexture.Upload(chain);
        return font;
    }

    /// <summary>ASCII, Latin-1, Cyrillic and the punctuation and symbols the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++)
            list.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++)
            list.Add(c);
        for (var c = 0x400; c <= 0x4FF; c++)
        {
            // Combining marks have no glyph of their own.
            if (c is < 0x483 or > 0x489)
                list.Add(c);
        }
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2116, 0x20BD,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_ownsFont)
            Raylib.UnloadFont(_font);
    }
}
