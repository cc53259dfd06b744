using Kicklane.Platform;
using Kicklane.Platform.UI;

/// <summary>The kind of device a player steers and kicks with.</summary>
public enum InputDevice
{
    /// <summary>The mouse, or a touch, which the window reports as the same pointer.</summary>
    Mouse,
    Keyboard,
    Gamepad,
}

/// <summary>
/// Which device the player used last: a press of the pointer; of an arrow, Space or Enter; or a gamepad's stick or
/// south button. Before any of them, the mouse.
/// </summary>
public sealed class InputDeviceWatch : Behaviour
{
    private static readonly Key[] PlayKeys = [Key.Left, Key.Right, Key.Up, Key.Down, Key.Space, Key.Enter];

    public InputDevice Current { get; private set; } = InputDevice.Mouse;

    protected override void OnFrameTick()
    {
        var input = Input.State;
        if (input.PointerDown)
            Current = InputDevice.Mouse;
        foreach (var key in PlayKeys)
        {
            if (input.IsKeyPressed(key))
                Current = InputDevice.Keyboard;
        }
        if (input.GamepadSouthPressed || input.GamepadAxes.Length() >= FloatingJoystick.GamepadDeadZone)
            Current = InputDevice.Gamepad;
    }
}
