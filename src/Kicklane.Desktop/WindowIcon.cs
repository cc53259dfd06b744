using Kicklane.Platform;
using Raylib_cs;

namespace Kicklane.Desktop;

/// <summary>The game's icon on its window (the title bar, the task switcher), from assets/icon.png.</summary>
internal static class WindowIcon
{
    public static void Set(EngineLog log)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "icon.png");
        if (!File.Exists(path))
        {
            log.Warning($"The window icon {path} is missing; the window shows the system's");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (image.Width == 0)
        {
            log.Warning($"The window icon {path} is not a picture; the window shows the system's");
            return;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
