using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kicklane.Desktop;

/// <summary>
/// The GLFW functions raylib is built with. raylib hides them; its Linux library still names them in its symbol table,
/// which is read once, for all the names the program uses.
/// </summary>
internal static class RaylibInternals
{
    private static readonly string[] Names = ["glfwSetMouseButtonCallback", "glfwInit", "glfwGetError"];

    private static Dictionary<string, nint>? _found;

    /// <summary>
    /// The address of a hidden function of the loaded raylib library, or 0. The load base comes from an exported function
    /// and is checked against a second one, so a symbol table that does not match the loaded library is never used.
    /// </summary>
    public static nint Find(string name)
    {
        _found ??= FindAll();
        return _found.GetValueOrDefault(name);
    }

    private static Dictionary<string, nint> FindAll()
    {
        var found = new Dictionary<string, nint>();
        var library = NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null);
        var initWindow = NativeLibrary.GetExport(library, nameof(Raylib.InitWindow));
        var windowHandle = NativeLibrary.GetExport(library, nameof(Raylib.GetWindowHandle));
        var path = MappedFile(initWindow);
        if (path is null)
            return found;
        var offsets = ElfSymbols.FindFunctions(path, new HashSet<string>(Names) { nameof(Raylib.InitWindow), nameof(Raylib.GetWindowHandle) });
        if (!offsets.TryGetValue(nameof(Raylib.InitWindow), out var initOffset) ||
            !offsets.TryGetValue(nameof(Raylib.GetWindowHandle), out var handleOffset))
            return found;
        var loadBase = (ulong)initWindow - initOffset;
        if ((ulong)windowHandle - handleOffset != loadBase)
            return found;
        foreach (var name in Names)
        {
            if (offsets.TryGetValue(name, out var offset))
                found[name] = (nint)(loadBase + offset);
        }
        return found;
    }

    /// <summary>The file mapped at the address in this process, from /proc/self/maps: "start-end perms offset device inode path".</summary>
    private static string? MappedFile(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            var path = line.IndexOf('/');
            if (dash < 0 || space < dash || path < 0)
                continue;
            var start = ulong.Parse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            var end = ulong.Parse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if ((ulong)address >= start && (ulong)address < end)
                return line[path..];
        }
        return null;
    }
}

/// <summary>
/// Whether a window can open at all. raylib goes on to set up OpenGL after GLFW has failed to start (no display) and
/// the process dies in the driver, so GLFW is started on its own first and the answer told in words. A GLFW that
/// started is left so: raylib's own start then finds it ready.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>False, with GLFW's reason, when GLFW cannot start; true when it can, or when it cannot be asked here.</summary>
    public static bool CanStart(out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux())
            return true;
        nint init, getError;
        try
        {
            init = RaylibInternals.Find("glfwInit");
            getError = RaylibInternals.Find("glfwGetError");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or OverflowException or
                                       DllNotFoundException or EntryPointNotFoundException or FormatException)
        {
            return true;
        }
        if (init == 0 || getError == 0)
            return true;
        if (((delegate* unmanaged[Cdecl]<int>)init)() != 0)
            return true;
        byte* description = null;
        ((delegate* unmanaged[Cdecl]<byte**, int>)getError)(&description);
        reason = description is null ? null : Marshal.PtrToStringUTF8((nint)description);
        return false;
    }
}
