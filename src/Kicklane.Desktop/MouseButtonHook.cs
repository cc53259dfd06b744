using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kicklane.Platform;
using Raylib_cs;

namespace Kicklane.Desktop;

/// <summary>
/// Hears every press and release of the left mouse button as GLFW delivers it. raylib keeps only the button's state at
/// each poll of the window's events, so a click that goes down and up within one poll (a touchpad tap, a quick click)
/// never shows in it. raylib hides the GLFW functions it is built with; its Linux library still names them in its
/// symbol table, so the hook finds glfwSetMouseButtonCallback there, sets itself as the window's callback and passes
/// every event on to raylib's own. Where that cannot be done the host reads the button's state once per frame.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private const string SetCallbackName = "glfwSetMouseButtonCallback";
    private const int GlfwRelease = 0;
    private const int GlfwPress = 1;

    // More than a hand makes in a frame; the held state read after them corrects any that did not fit.
    private static readonly PointerEvent[] Heard = new PointerEvent[32];
    private static int _heardCount;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;

    public static bool IsInstalled => _raylibCallback != null;

    /// <summary>Puts the hook before raylib's callback of the open window; false (and nothing changed) when it cannot.</summary>
    public static bool TryInstall()
    {
        if (IsInstalled)
            return true;
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            var setCallback = RaylibInternals.Find(SetCallbackName);
            var window = (nint)Raylib.GetWindowHandle();
            if (setCallback == 0 || window == 0)
                return false;
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setCallback;
            var previous = set(window, &OnMouseButton);
            if (previous == null)
            {
                // No callback of raylib's to pass the events on to: this is not the library the hook knows.
                set(window, null);
                return false;
            }
            _raylibCallback = previous;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or OverflowException or
                                       DllNotFoundException or EntryPointNotFoundException or FormatException)
        {
            return false;
        }
    }

    /// <summary>The presses and releases heard since the last call, oldest first; valid until raylib next polls its events.</summary>
    public static ReadOnlySpan<PointerEvent> Take()
    {
        var heard = Heard.AsSpan(0, _heardCount);
        _heardCount = 0;
        return heard;
    }

    // GLFW calls it on the main thread, from inside raylib's poll of the window's events.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        _raylibCallback(window, button, action, mods);
        if (button == (int)MouseButton.Left && action is GlfwPress or GlfwRelease && _heardCount < Heard.Length)
            Heard[_heardCount++] = new PointerEvent(action == GlfwPress, Raylib.GetMousePosition());
    }
}
