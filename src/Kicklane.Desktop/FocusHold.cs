using Kicklane.Platform;

namespace Kicklane.Desktop;

public enum FocusChange
{
    None,
    Lost,
    Regained,
}

/// <summary>
/// Focus or minimising, as the phone's background and foreground. Losing the focus holds the game; getting it back
/// does not end the hold: a press in the window (a click, a key, a gamepad button) does once it is let go, so neither
/// a pointer passing over the window nor the press itself reaches the game. A window that never had focus (no window
/// manager) is not held.
/// </summary>
public sealed class FocusHold
{
    private bool _hadFocus;
    private bool _pressedSinceBack;

    public bool IsHeld { get; private set; }

    /// <summary>Once a frame, after the input is read.</summary>
    public FocusChange Update(bool focused, bool minimised, InputState input)
    {
        if (focused)
            _hadFocus = true;
        var background = minimised || (_hadFocus && !focused);
        if (background)
        {
            _pressedSinceBack = false;
            if (IsHeld)
                return FocusChange.None;
            IsHeld = true;
            return FocusChange.Lost;
        }
        if (!IsHeld)
            return FocusChange.None;
        _pressedSinceBack |= input.IsAnythingPressed;
        if (!_pressedSinceBack || input.IsAnythingHeld)
            return FocusChange.None;
        IsHeld = false;
        _pressedSinceBack = false;
        return FocusChange.Regained;
    }
}
