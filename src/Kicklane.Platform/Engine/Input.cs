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
    Delete, Shift, Control,
}

/// <summary>The gamepad buttons the game reads: the south and east face buttons (A and B, cross and circle) and the d-pad.</summary>
public enum PadButton
{
    South,
    East,
    Up,
    Down,
    Left,
    Right,
}

/// <summary>Which of a frame's key or button states <see cref="InputState.KeyMask"/> and <see cref="InputState.PadMask"/> read.</summary>
public enum KeyEdge
{
    Pressed,
    Held,
    Released,
}

/// <summary>A press or a release of the primary pointer, where it happened.</summary>
public readonly record struct PointerEvent(bool IsPress, Vector2 Position);

/// <summary>
/// What the player did this frame. The host fills it before each frame; tests and bots inject it the same way.
/// Every press and release since the last frame counts, so a tap quicker than a frame shows both its edges.
/// Positions are in window pixels from the top-left corner.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;

    static InputState()
    {
        // One bit a key in KeyMask, one a button in PadMask.
        if (KeyCount > 64 || PadButtonCount > 8)
            throw new InvalidOperationException("More keys or buttons than a mask holds");
    }

    private readonly bool[] _padPressed = new bool[PadButtonCount];
    private readonly bool[] _padHeld = new bool[PadButtonCount];
    private readonly bool[] _padReleased = new bool[PadButtonCount];
    private readonly List<PointerEvent> _pointerEvents = new(8);
    private readonly List<PointerEvent> _queuedTaps = new(4);

    /// <summary>The pointer went down at least once since the last frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer is down now.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer was let go at least once since the last frame.</summary>
    public bool PointerUp { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The presses and releases since the last frame, in the order they happened.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _pointerEvents;

    /// <summary>The window's size in pixels, for turning pointer positions into screen fractions; the host sets it.</summary>
    public Vector2 ScreenSize { get; set; }

    /// <summary>A gamepad's left stick, x right and y up, each −1..1; zero without a gamepad. The host sets it every frame.</summary>
    public Vector2 GamepadAxes { get; set; }

    /// <summary>A gamepad is there to read; the host sets it every frame.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>A gamepad's south face button (A, or the cross) is down now.</summary>
    public bool GamepadSouthHeld => IsPadHeld(PadButton.South);

    /// <summary>The south button went down since the last frame.</summary>
    public bool GamepadSouthPressed => IsPadPressed(PadButton.South);

    /// <summary>The south button was let go since the last frame.</summary>
    public bool GamepadSouthReleased => IsPadReleased(PadButton.South);

    /// <summary>The gamepad button went down since the last frame, even if it is up again.</summary>
    public bool IsPadPressed(PadButton button) => _padPressed[(int)button];

    public bool IsPadHeld(PadButton button) => _padHeld[(int)button];

    /// <summary>The gamepad button was let go since the last frame.</summary>
    public bool IsPadReleased(PadButton button) => _padReleased[(int)button];

    /// <summary>Notches the mouse wheel turned since the last frame, away from the user positive; the host sets it every frame.</summary>
    public float Wheel { get; set; }

    /// <summary>The mouse's second (right) button is down now; the host sets it every frame.</summary>
    public bool SecondaryHeld { get; set; }

    /// <summary>The key went down since the last frame, even if it is up again.</summary>
    public bool IsKeyPressed(Key key) => _pressed[(int)key];

    public bool IsKeyHeld(Key key) => _held[(int)key];

    /// <summary>The key was let go since the last frame, even if it went down again.</summary>
    public bool IsKeyReleased(Key key) => _released[(int)key];

    /// <summary>Something went down since the last frame: the pointer, a key or a gamepad button.</summary>
    public bool IsAnythingPressed => PointerDown || Array.IndexOf(_padPressed, true) >= 0 || Array.IndexOf(_pressed, true) >= 0;

    /// <summary>Something is down now: the pointer, a key or a gamepad button.</summary>
    public bool IsAnythingHeld => PointerHeld || Array.IndexOf(_padHeld, true) >= 0 || Array.IndexOf(_held, true) >= 0;

    /// <summary>Starts a new frame: edges of the last frame are forgotten, held state stays; queued taps come in.</summary>
    public void BeginFrame()
    {
        PointerDown = false;
        PointerUp = false;
        _pointerEvents.Clear();
        ForgetKeyEdges();
        foreach (var e in _queuedTaps)
        {
            if (e.IsPress)
                PressPointer(e.Position);
            else
                ReleasePointer(e.Position);
        }
        _queuedTaps.Clear();
    }

    /// <summary>
    /// A tap at the position in the next frame, from code that runs inside a frame (a test scene's step), where a press
    /// would be forgotten by the next <see cref="BeginFrame"/>: the press and the release come in as a tap quicker than
    /// a frame, before the host reads its devices.
    /// </summary>
    public void QueueTap(Vector2 position)
    {
        _queuedTaps.Add(new PointerEvent(true, position));
        _queuedTaps.Add(new PointerEvent(false, position));
    }

    /// <summary>Queued taps the next frame has yet to take.</summary>
    public int QueuedTaps => _queuedTaps.Count / 2;

    /// <summary>Forgets this frame's key and button edges; held state stays.</summary>
    internal void ForgetKeyEdges()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_padPressed);
        Array.Clear(_padReleased);
    }

    /// <summary>The pointer went down; a press while it is already down is no new press.</summary>
    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        if (PointerHeld)
            return;
        PointerHeld = true;
        PointerDown = true;
        _pointerEvents.Add(new PointerEvent(true, position));
    }

    /// <summary>The pointer was let go; a release while it is up is none.</summary>
    public void ReleasePointer(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld)
            return;
        PointerHeld = false;
        PointerUp = true;
        _pointerEvents.Add(new PointerEvent(false, position));
    }

    public void MovePointer(Vector2 position) => PointerPosition = position;

    /// <summary>Reports where the pointer is and whether it is down, for a device read by its state: a change is a press or a release.</summary>
    public void SetPointer(bool held, Vector2 position)
    {
        if (held)
            PressPointer(position);
        else
            ReleasePointer(position);
    }

    /// <summary>The key went down: it counts as pressed this frame even when it is let go before the frame runs.</summary>
    public void PressKey(Key key)
    {
        _pressed[(int)key] = true;
        _held[(int)key] = true;
    }

    /// <summary>The key was let go; a release of a key that is up is none.</summary>
    public void ReleaseKey(Key key)
    {
        if (!_held[(int)key])
            return;
        _held[(int)key] = false;
        _released[(int)key] = true;
    }

    /// <summary>Reports whether the key is down, for a device read by its state: going down is a press.</summary>
    public void SetKey(Key key, bool held)
    {
        if (!held)
            ReleaseKey(key);
        else if (!_held[(int)key])
            PressKey(key);
    }

    /// <summary>Reports whether the gamepad's south button is down: a change is a press or a release.</summary>
    public void SetGamepadSouth(bool held) => SetPadButton(PadButton.South, held);

    /// <summary>Reports whether the gamepad button is down: a change is a press or a release.</summary>
    public void SetPadButton(PadButton button, bool held)
    {
        var i = (int)button;
        if (held == _padHeld[i])
            return;
        _padHeld[i] = held;
        if (held)
            _padPressed[i] = true;
        else
            _padReleased[i] = true;
    }

    /// <summary>The keys that went down (<see cref="KeyEdge.Pressed"/>), are down or were let go this frame, one bit per <see cref="Key"/>.</summary>
    public ulong KeyMask(KeyEdge edge) => Mask(edge switch { KeyEdge.Pressed => _pressed, KeyEdge.Released => _released, _ => _held });

    /// <summary>The gamepad buttons that went down, are down or were let go this frame, one bit per <see cref="PadButton"/>.</summary>
    public byte PadMask(KeyEdge edge) => (byte)Mask(edge switch { KeyEdge.Pressed => _padPressed, KeyEdge.Released => _padReleased, _ => _padHeld });

    private static ulong Mask(bool[] states)
    {
        var mask = 0UL;
        for (var i = 0; i < states.Length; i++)
        {
            if (states[i])
                mask |= 1UL << i;
        }
        return mask;
    }

    /// <summary>
    /// Puts back a frame's input exactly as another run read it (a replay): the pointer's presses and releases in their
    /// order and where it ended, the keys by <see cref="KeyMask"/>, the gamepad's buttons by <see cref="PadMask"/>, its
    /// stick and whether it is there, and the screen.
    /// </summary>
    public void Restore(ReadOnlySpan<PointerEvent> events, Vector2 pointer, bool pointerHeld, (ulong Pressed, ulong Held, ulong Released) keys,
        (byte Pressed, byte Held, byte Released) pad, Vector2 stick, bool gamepadConnected, Vector2 screen)
    {
        _pointerEvents.Clear();
        PointerDown = false;
        PointerUp = false;
        foreach (var e in events)
        {
            _pointerEvents.Add(e);
            PointerDown |= e.IsPress;
            PointerUp |= !e.IsPress;
        }
        PointerPosition = pointer;
        PointerHeld = pointerHeld;
        Unmask(keys.Pressed, _pressed);
        Unmask(keys.Held, _held);
        Unmask(keys.Released, _released);
        Unmask(pad.Pressed, _padPressed);
        Unmask(pad.Held, _padHeld);
        Unmask(pad.Released, _padReleased);
        GamepadAxes = stick;
        GamepadConnected = gamepadConnected;
        ScreenSize = screen;
    }

    private static void Unmask(ulong mask, bool[] states)
    {
        for (var i = 0; i < states.Length; i++)
            states[i] = (mask & (1UL << i)) != 0;
    }

    /// <summary>
    /// The gamepad went away: its stick is centred and its buttons up, without a release, so what was held does
    /// nothing (a kick the south button was holding is not made).
    /// </summary>
    public void ForgetGamepad()
    {
        GamepadConnected = false;
        GamepadAxes = Vector2.Zero;
        Array.Clear(_padHeld);
        Array.Clear(_padPressed);
        Array.Clear(_padReleased);
    }
}
