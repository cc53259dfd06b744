using System.Numerics;

namespace Kicklane.Platform;

/// <summary>Keys the game and its developer shortcuts can read.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab,
    Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// What the player did this frame. The host fills it before each frame; tests and bots inject it the same way.
/// Positions are in window pixels from the top-left corner.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];

    public bool PointerDown { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The window's size in pixels, for turning pointer positions into screen fractions.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>A gamepad's left stick, x right and y up, each −1..1; zero without a gamepad. The host sets it every frame.</summary>
    public Vector2 GamepadAxes { get; set; }

    public bool IsKeyPressed(Key key) => _pressed[(int)key];

    public bool IsKeyHeld(Key key) => _held[(int)key];

    /// <summary>Starts a new frame: edges of the last frame are forgotten, held state stays.</summary>
    public void BeginFrame()
    {
        PointerDown = false;
        PointerUp = false;
        Array.Clear(_pressed);
    }

    /// <summary>Reports where the primary pointer is and whether it is pressed; edges follow from the last state.</summary>
    public void SetPointer(bool held, Vector2 position)
    {
        PointerPosition = position;
        if (held && !PointerHeld)
            PointerDown = true;
        if (!held && PointerHeld)
            PointerUp = true;
        PointerHeld = held;
    }

    public void SetKey(Key key, bool held)
    {
        if (held && !_held[(int)key])
            _pressed[(int)key] = true;
        _held[(int)key] = held;
    }
}
