using System.Runtime.InteropServices;

namespace Kicklane.Desktop;

/// <summary>Whether the window smooths edges with 4× multisampling: always, never, or when the driver can afford it.</summary>
public enum MultisamplingSetting
{
    Auto,
    On,
    Off,
}

/// <summary>
/// Chooses multisampling by the OpenGL driver. A software rasteriser shades every sample on the processor, which
/// costs it most of a frame, so there it is off unless asked for.
/// </summary>
public static unsafe class Multisampling
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "SWR"];

    private static readonly string[] GlLibraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];

    /// <summary>Whether to multisample with this setting on the driver that names itself <paramref name="renderer"/> (null: unknown, taken as hardware).</summary>
    public static bool Wanted(MultisamplingSetting setting, string? renderer) => setting switch
    {
        MultisamplingSetting.On => true,
        MultisamplingSetting.Off => false,
        _ => renderer is null || !IsSoftware(renderer),
    };

    public static bool IsSoftware(string renderer) =>
        SoftwareRenderers.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The current OpenGL context's renderer string; null when it cannot be read.</summary>
    public static string? CurrentRenderer()
    {
        foreach (var name in GlLibraries)
        {
            if (!NativeLibrary.TryLoad(name, out var library))
                continue;
            if (!NativeLibrary.TryGetExport(library, "glGetString", out var export))
                continue;
            var text = ((delegate* unmanaged<uint, byte*>)export)(GlRenderer);
            return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
        }
        return null;
    }

    /// <summary>The setting named on the command line: on, off or auto; null for any other text.</summary>
    public static MultisamplingSetting? Parse(string text) => text.ToLowerInvariant() switch
    {
        "auto" => MultisamplingSetting.Auto,
        "on" => MultisamplingSetting.On,
        "off" => MultisamplingSetting.Off,
        _ => null,
    };
}
