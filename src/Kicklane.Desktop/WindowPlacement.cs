using System.Numerics;
using Kicklane.Platform.Storage;
using Raylib_cs;

namespace Kicklane.Desktop;

/// <summary>A rectangle of the desktop in screen units: a window's client area or a monitor.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public long OverlapArea(ScreenRect other)
    {
        var w = Math.Min(X + Width, other.X + other.Width) - Math.Max(X, other.X);
        var h = Math.Min(Y + Height, other.Y + other.Height) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? (long)w * h : 0;
    }
}

/// <summary>
/// Where the window was when the last run ended, its size and whether it was full screen, kept in the store under the
/// desktop's own keys (the game's never start with <see cref="Prefix"/>), and brought back onto a monitor that is
/// still there.
/// </summary>
public static class WindowPlacement
{
    public const string Prefix = "Desktop.";
    public const string KeyX = Prefix + "WindowX";
    public const string KeyY = Prefix + "WindowY";
    public const string KeyWidth = Prefix + "WindowWidth";
    public const string KeyHeight = Prefix + "WindowHeight";
    public const string KeyFullScreen = Prefix + "FullScreen";

    /// <summary>Smaller than this the interface cannot be read; a stored size below it is taken as this.</summary>
    public const int MinWidth = 270;
    public const int MinHeight = 320;

    /// <summary>The stored window, or null when none was stored (or what was stored is no size).</summary>
    public static ScreenRect? Stored(StoredSettings settings)
    {
        if (!settings.HasKey(KeyWidth) || !settings.HasKey(KeyHeight) || !settings.HasKey(KeyX) || !settings.HasKey(KeyY))
            return null;
        var rect = new ScreenRect(settings.GetInt(KeyX, 0), settings.GetInt(KeyY, 0), settings.GetInt(KeyWidth, 0), settings.GetInt(KeyHeight, 0));
        return rect.Width > 0 && rect.Height > 0 ? rect : null;
    }

    public static bool StoredFullScreen(StoredSettings settings) => settings.GetInt(KeyFullScreen, 0) == 1;

    public static void Store(StoredSettings settings, ScreenRect window, bool fullScreen)
    {
        using var batch = settings.Together();
        settings.SetInt(KeyX, window.X);
        settings.SetInt(KeyY, window.Y);
        settings.SetInt(KeyWidth, window.Width);
        settings.SetInt(KeyHeight, window.Height);
        settings.SetInt(KeyFullScreen, fullScreen ? 1 : 0);
    }

    /// <summary>
    /// The window on the monitor it overlaps most, no larger than that monitor and wholly on it; one on no monitor that
    /// is still there (a screen unplugged since) goes to the first, centred. Null with no monitor known.
    /// </summary>
    public static ScreenRect? Fit(ScreenRect window, IReadOnlyList<ScreenRect> monitors)
    {
        if (monitors.Count == 0)
            return null;
        var best = -1;
        long bestArea = 0;
        for (var i = 0; i < monitors.Count; i++)
        {
            var area = window.OverlapArea(monitors[i]);
            if (area > bestArea)
            {
                bestArea = area;
                best = i;
            }
        }
        var monitor = monitors[Math.Max(best, 0)];
        var width = Math.Clamp(window.Width, Math.Min(MinWidth, monitor.Width), monitor.Width);
        var height = Math.Clamp(window.Height, Math.Min(MinHeight, monitor.Height), monitor.Height);
        if (best < 0)
            return new ScreenRect(monitor.X + (monitor.Width - width) / 2, monitor.Y + (monitor.Height - height) / 2, width, height);
        var x = Math.Clamp(window.X, monitor.X, monitor.X + monitor.Width - width);
        var y = Math.Clamp(window.Y, monitor.Y, monitor.Y + monitor.Height - height);
        return new ScreenRect(x, y, width, height);
    }

    /// <summary>The monitors GLFW knows now, in screen units.</summary>
    public static List<ScreenRect> Monitors()
    {
        var monitors = new List<ScreenRect>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var position = Raylib.GetMonitorPosition(i);
            monitors.Add(new ScreenRect((int)position.X, (int)position.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return monitors;
    }

    /// <summary>
    /// The open window's client area now, in the desktop's own units as its position is: pixels, but on macOS points.
    /// On a scaled screen raylib's screen size is in units of the interface, so the pixels are the drawn ones.
    /// </summary>
    public static ScreenRect Current()
    {
        Vector2 position = Raylib.GetWindowPosition();
        return OperatingSystem.IsMacOS()
            ? new ScreenRect((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight())
            : new ScreenRect((int)position.X, (int)position.Y, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }
}
