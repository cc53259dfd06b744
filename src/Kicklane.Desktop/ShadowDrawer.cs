using System.Numerics;
using Kicklane.Platform.Rendering;
using Raylib_cs;

namespace Kicklane.Desktop;

/// <summary>
/// Draws the frame's blob shadows as soft-edged quads just above the ground, blended over what is there and
/// faded by the same fog as the ground under them.
/// </summary>
internal sealed class ShadowDrawer : IDisposable
{
    private const int TextureSize = 64;

    // The texture's soft rim fades out well inside the quad's edge, so the quad is larger than the footprint.
    private const float QuadPerFootprint = 1.8f;
    private const float Lift = 0.015f;

    private static readonly Vector3 Tint = new(0.10f, 0.12f, 0.20f);

    private readonly BlobShadowLayout _layout = new();
    private readonly Texture2D _blob;

    public ShadowDrawer()
    {
        _blob = CreateBlobTexture();
    }

    /// <returns>Whether there were shadows to draw.</returns>
    public bool Draw(RenderWorld world, in ViewVolume volume, Vector3 eye, float fogStart, float fogEnd)
    {
        _layout.Update(world);
        var shadows = _layout.Shadows;
        if (shadows.Count == 0)
            return false;

        Begin();
        for (var i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            var strength = s.Strength * (1f - Fog(Vector3.Distance(eye, s.Centre), fogStart, fogEnd));
            if (strength <= 0.004f)
                continue;
            var centre = s.Centre + new Vector3(0f, Lift, 0f);
            var u = s.HalfAxisU * QuadPerFootprint;
            var v = s.HalfAxisV * QuadPerFootprint;
            if (!volume.Sees(centre, (u + v).Length()))
                continue;
            Quad(centre, u, v, strength);
        }
        End();
        return true;
    }

    /// <summary>One shadow at that point, drawn as the real ones are, for a frame that is cleared afterwards.</summary>
    public void DrawSample(Vector3 centre)
    {
        Begin();
        Quad(centre, Vector3.UnitX, Vector3.UnitZ, 1f);
        End();
    }

    private static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    private void Quad(Vector3 centre, Vector3 u, Vector3 v, float strength)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_blob.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(Byte(Tint.X), Byte(Tint.Y), Byte(Tint.Z), Byte(strength));
        Corner(centre - u - v, 0f, 0f);
        Corner(centre + u - v, 1f, 0f);
        Corner(centre + u + v, 1f, 1f);
        Corner(centre - u + v, 0f, 1f);
        Rlgl.End();
    }

    private static void End()
    {
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>How much fog covers a point at that distance, as the lit shader reckons it.</summary>
    private static float Fog(float distance, float start, float end)
    {
        if (end <= start)
            return 0f;
        var f = Math.Clamp((distance - start) / (end - start), 0f, 1f);
        return f * f * (3f - 2f * f);
    }

    private static void Corner(Vector3 p, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static float SmoothStep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static byte Byte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    /// <summary>White with an alpha that is full in the middle and falls smoothly to nothing at the rim.</summary>
    private static Texture2D CreateBlobTexture()
    {
        var image = Raylib.GenImageColor(TextureSize, TextureSize, new Raylib_cs.Color(255, 255, 255, 0));
        for (var y = 0; y < TextureSize; y++)
        {
            for (var x = 0; x < TextureSize; x++)
            {
                var dx = (x + 0.5f) / TextureSize * 2f - 1f;
                var dy = (y + 0.5f) / TextureSize * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var a = 1f - SmoothStep(0.3f, 1f, r);
                Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, Byte(a)));
            }
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose() => Raylib.UnloadTexture(_blob);
}
