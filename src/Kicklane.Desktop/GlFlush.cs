using System.Runtime.InteropServices;

namespace Kicklane.Desktop;

/// <summary>
/// glFlush, which raylib does not expose: it hands what was drawn so far to the driver's rasteriser. A software
/// driver sets up triangles on the drawing thread and shades them on its own threads only once they are handed
/// over, so handing them over in pieces lets both work at once instead of one after the other.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Resolve();

    /// <summary>Hands the draws so far to the driver; nothing when the GL library cannot be found.</summary>
    public static void Now()
    {
        if (Flush is not null)
            Flush();
    }

    private static delegate* unmanaged<void> Resolve()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in libraries)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var address))
                return (delegate* unmanaged<void>)address;
        }
        return null;
    }
}
