using System.Numerics;
using System.Runtime.CompilerServices;
using Kicklane.Platform;
using Kicklane.Platform.UI;
using Raylib_cs;
using PlatformColor = Kicklane.Platform.Color;
using PlatformImage = Kicklane.Platform.UI.Image;
using RaylibColor = Raylib_cs.Color;

namespace Kicklane.Desktop;

/// <summary>
/// Draws every enabled canvas over the 3D view, back to front: images as textured triangles (fills and nine
/// slices come from <see cref="ImageGeometry"/>), texts glyph by glyph, model views by <see cref="ModelViewDrawer"/>. Canvas units map to window pixels by the
/// mapping of the canvas's last layout, the one the user interface uses for the pointer.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private readonly UiFont _font;
    private readonly Dictionary<Sprite, Texture2D> _textures = new();
    private readonly List<UIVertex> _ringRim = new();
    private readonly List<UIVertex> _vertices = new();
    private readonly ConditionalWeakTable<Text, TextLayout> _layouts = new();
    private readonly ModelViewDrawer _models = new();

    private readonly bool _kept;
    private RenderTexture2D _picture;
    private long _pictureVersion = -1;
    private long _seenVersion = -1;
    private int _stillFrames;

    // In play the bar and the stick move most frames, with a still frame or two between: a picture then pays only
    // for a look that has stood still a while.
    private const int StillFramesBeforePicture = 3;

    /// <param name="keepPicture">
    /// Once the interface has looked the same for a few frames in a row, draw it into a picture of the window's pixel
    /// size and lay that over the 3D view until it looks different: a software driver then spends next to nothing on
    /// a panel that stands still. Off for a multisampled window, whose edges the picture would not smooth.
    /// </param>
    public UiRenderer(EngineLog log, bool keepPicture, Task<UiFont.Source> font)
    {
        _font = UiFont.Load(log, font);
        _kept = keepPicture;
    }

    /// <summary>The interface of this frame over what is drawn so far.</summary>
    public void Draw(Runtime runtime)
    {
        if (!_kept)
        {
            DrawCanvases(runtime);
            return;
        }
        var ui = runtime.UI;
        ui.UpdateLayout();
        if (ui.Canvases.Count == 0)
            return;
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        if (width <= 0 || height <= 0)
            return;
        if (ui.Look.Version != _seenVersion)
        {
            _seenVersion = ui.Look.Version;
            _stillFrames = 0;
        }
        else if (_stillFrames < StillFramesBeforePicture)
        {
            _stillFrames++;
        }
        if (_stillFrames < StillFramesBeforePicture && _pictureVersion != ui.Look.Version)
        {
            // Something moved lately and may move again the next frame (a bar filling, the stick, a turning ray):
            // straight into the window costs less than a picture drawn for a frame or two.
            DrawLaidOut(ui);
            return;
        }
        if (_picture.Texture.Width != width || _picture.Texture.Height != height)
        {
            // A new window size (a drag, full screen): the old picture is of no use.
            if (_picture.Id != 0)
                Raylib.UnloadRenderTexture(_picture);
            _picture = Raylib.LoadRenderTexture(width, height);
            // One texel to a pixel, taken as it is: as sharp as drawing straight into the window.
            Raylib.SetTextureFilter(_picture.Texture, TextureFilter.Point);
            _pictureVersion = -1;
        }
        if (_pictureVersion != ui.Look.Version)
        {
            _pictureVersion = ui.Look.Version;
            Raylib.BeginTextureMode(_picture);
            Raylib.ClearBackground(new RaylibColor(0, 0, 0, 0));
            // The interface is laid out in window units, the picture has the window's pixels (more on a high-DPI screen).
            Rlgl.Scalef(width / (float)Math.Max(1, Raylib.GetScreenWidth()), height / (float)Math.Max(1, Raylib.GetScreenHeight()), 1f);
            // Colours go in weighted by their alpha and the alpha adds up as coverage: the picture laid over the
            // view with premultiplied blending then gives what drawing each widget over it in turn gave.
            Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            DrawLaidOut(ui);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures keep their bottom row first.
        Raylib.DrawTexturePro(_picture.Texture, new Rectangle(0, 0, width, -height),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, RaylibColor.White);
        Raylib.EndBlendMode();
    }

    /// <summary>The interface drawn straight into the target bound now, widget by widget.</summary>
    public void DrawCanvases(Runtime runtime)
    {
        var ui = runtime.UI;
        ui.UpdateLayout();
        if (ui.Canvases.Count == 0)
            return;
        DrawLaidOut(ui);
    }

    private const int One = 1;
    private const int SrcAlpha = 0x0302;
    private const int OneMinusSrcAlpha = 0x0303;
    private const int FuncAdd = 0x8006;

    private void DrawLaidOut(UISystem ui)
    {
        // A fresh batch: every draw slot in quads mode, which keeps the texture set before rlBegin.
        Rlgl.DrawRenderBatchActive();
        // Canvas units run up, window pixels down: the mirrored quads must not be culled.
        Rlgl.DisableBackfaceCulling();
        for (var c = 0; c < ui.Canvases.Count; c++)
        {
            var canvas = ui.Canvases[c];
            // The layout's own, so what is drawn is where the pointer finds it.
            var mapping = canvas.Mapping;
            var widgets = canvas.Widgets;
            for (var i = 0; i < widgets.Count; i++)
            {
                switch (widgets[i])
                {
                    case PlatformImage image:
                        DrawImage(image, mapping);
                        break;
                    case Text text:
                        DrawText(text, mapping);
                        break;
                    case ModelView model:
                        _models.Draw(model, mapping);
                        break;
                }
            }
            if (ui.Focused is { } focused && focused.FocusTarget.Canvas == canvas)
                DrawFocusRing(focused, mapping);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Makes the textures of every image's picture, shown or not, whose pixels are ready: a panel then shows on its
    /// first frame without building any. For a quiet moment, such as a level being readied behind the load screen.
    /// </summary>
    public void Prepare(Runtime runtime)
    {
        var images = new List<PlatformImage>();
        foreach (var o in runtime.Objects)
            o.GetComponents(images);
        foreach (var image in images)
        {
            if (image.Sprite is { IsPainted: true } sprite)
                TextureOf(sprite);
        }
    }

    private void DrawImage(PlatformImage image, CanvasMapping mapping)
    {
        var color = ToBytes(image.DrawColor);
        if (color.A == 0)
            return;
        _vertices.Clear();
        ImageGeometry.Build(image, _vertices);
        if (_vertices.Count == 0)
            return;
        var texture = image.Sprite is null ? Rlgl.GetTextureIdDefault() : TextureOf(image.Sprite).Id;
        DrawTriangles(_vertices, texture, color, mapping);
    }

    /// <summary>The keys' focus ring, over the canvas of the focused selectable, so the panel in front shows what Enter presses.</summary>
    private void DrawFocusRing(Selectable focused, CanvasMapping mapping)
    {
        _ringRim.Clear();
        _vertices.Clear();
        FocusRing.Build(focused, _ringRim, _vertices);
        var plain = Rlgl.GetTextureIdDefault();
        DrawTriangles(_ringRim, plain, ToBytes(FocusRing.Rim), mapping);
        DrawTriangles(_vertices, plain, ToBytes(FocusRing.Band), mapping);
    }

    private static void DrawTriangles(List<UIVertex> vertices, uint texture, RaylibColor color, CanvasMapping mapping)
    {
        var triangles = vertices.Count / 3;
        if (triangles == 0)
            return;
        Rlgl.CheckRenderBatchLimit(4 * triangles);
        // rlgl textures quads only: each triangle goes as a quad with its last corner twice.
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var t = 0; t < triangles; t++)
        {
            Vertex(vertices[3 * t], mapping);
            Vertex(vertices[3 * t + 1], mapping);
            Vertex(vertices[3 * t + 2], mapping);
            Vertex(vertices[3 * t + 2], mapping);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Vertex(UIVertex v, CanvasMapping mapping)
        {
            var p = mapping.ToWindow(v.Position);
            Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private void DrawText(Text text, CanvasMapping mapping)
    {
        var content = text.Content;
        if (content.Length == 0)
            return;
        var color = ToBytes(text.DrawColor);
        if (color.A == 0)
            return;
        var layout = LayoutOf(text);
        var toWindow = text.LocalToCanvas * CanvasToWindow(mapping);

        if (text.ShadowOffset != Vector2.Zero)
            DrawGlyphs(text, layout, toWindow, text.ShadowOffset, ToBytes(text.ShadowColor.WithAlpha(text.ShadowColor.A * text.DrawColor.A)));
        if (text.OutlineWidth > 0f)
        {
            var outline = ToBytes(text.OutlineColor.WithAlpha(text.OutlineColor.A * text.DrawColor.A));
            var w = text.OutlineWidth;
            for (var k = 0; k < 8; k++)
            {
                var angle = k * MathF.PI / 4f;
                DrawGlyphs(text, layout, toWindow, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * w, outline);
            }
        }
        DrawGlyphs(text, layout, toWindow, Vector2.Zero, color);
    }

    /// <summary>The text's lines placed by its alignment, each glyph a textured quad, all moved by the offset (canvas units).</summary>
    private void DrawGlyphs(Text text, TextLayout layout, Matrix3x2 toWindow, Vector2 offset, RaylibColor color)
    {
        if (color.A == 0)
            return;
        var content = text.Content;
        var size = text.FontSize;
        var scale = size / _font.BaseSize;
        var lineStep = size * text.LineSpacing;
        var top = layout.Top(text);

        Rlgl.CheckRenderBatchLimit(4 * content.Length);
        Rlgl.SetTexture(_font.TextureId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var l = 0; l < layout.Lines.Count; l++)
        {
            var line = layout.Lines[l];
            var x = TextLayout.LineStart(text, line.Width) + offset.X;
            var lineTop = top - l * lineStep + offset.Y;
            for (var i = line.Start; i < line.Start + line.Length; i++)
            {
                var c = content[i];
                var glyph = _font[c];
                if (glyph.Visible)
                {
                    var x0 = x + glyph.Offset.X * scale;
                    var y0 = lineTop - glyph.Offset.Y * scale;
                    var x1 = x0 + glyph.Size.X * scale;
                    var y1 = y0 - glyph.Size.Y * scale;
                    var tl = Vector2.Transform(new Vector2(x0, y0), toWindow);
                    var tr = Vector2.Transform(new Vector2(x1, y0), toWindow);
                    var br = Vector2.Transform(new Vector2(x1, y1), toWindow);
                    var bl = Vector2.Transform(new Vector2(x0, y1), toWindow);
                    Vertex(tl, glyph.UvMin.X, glyph.UvMin.Y);
                    Vertex(bl, glyph.UvMin.X, glyph.UvMax.Y);
                    Vertex(br, glyph.UvMax.X, glyph.UvMax.Y);
                    Vertex(tr, glyph.UvMax.X, glyph.UvMin.Y);
                }
                // The measure's step, not the font's own: what a headless check finds to fit is what is drawn.
                x += TextMetrics.Advance(c) * size;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Vertex(Vector2 p, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private TextLayout LayoutOf(Text text)
    {
        if (!_layouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            _layouts.Add(text, layout);
        }
        layout.Update(text);
        return layout;
    }

    /// <summary>Canvas units (y up) to window pixels (y down).</summary>
    private static Matrix3x2 CanvasToWindow(CanvasMapping m) =>
        new(m.Scale, 0f, 0f, -m.Scale, m.Offset.X, m.Offset.Y + m.CanvasSize.Y * m.Scale);

    private Texture2D TextureOf(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var texture))
            return texture;
        texture = MipmappedTexture.Load(sprite.Pixels, sprite.Width, sprite.Height);
        _textures.Add(sprite, texture);
        return texture;
    }

    private static RaylibColor ToBytes(PlatformColor c) =>
        new((byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public void Dispose()
    {
        if (_picture.Id != 0)
            Raylib.UnloadRenderTexture(_picture);
        foreach (var texture in _textures.Values)
            Raylib.UnloadTexture(texture);
        _textures.Clear();
        _font.Dispose();
        _models.Dispose();
    }
}
