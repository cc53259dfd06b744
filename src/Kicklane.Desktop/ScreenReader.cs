using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kicklane.Desktop;

/// <summary>
/// Reads back the frame drawn so far as the player sees it. When the window is multisampled, reading its pixels
/// directly gives one sample per pixel on some drivers (Mesa's software one among them), hard edges and all; copying
/// it into a plain texture first averages the samples, as showing the frame does.
/// </summary>
internal static partial class ScreenReader
{
    private const uint Framebuffer = 0x8D40;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    public static Image Read()
    {
        Rlgl.DrawRenderBatchActive();
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0)
            return Raylib.LoadImageFromScreen();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, target.Id);
        Blit(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        var image = Raylib.LoadImageFromTexture(target.Texture);
        // Textures keep their bottom row first.
        Raylib.ImageFlipVertical(ref image);
        Raylib.UnloadRenderTexture(target);
        return image;
    }

    /// <summary>The frame <paramref name="draw"/> draws into a target twice the window's size, scaled down to it.</summary>
    public static Image ReadSupersampled(Action<int> draw)
    {
        Rlgl.DrawRenderBatchActive();
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var target = Raylib.LoadRenderTexture(width * 2, height * 2);
        if (target.Id == 0)
            return Read();
        Raylib.BeginTextureMode(target);
        draw(2);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageResize(ref image, width, height);
        return image;
    }

    // The binding's own BlitFramebuffer takes no arguments, unlike raylib's function.
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void Blit(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
