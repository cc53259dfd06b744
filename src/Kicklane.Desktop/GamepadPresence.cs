using Kicklane.Platform;

namespace Kicklane.Desktop;

/// <summary>
/// Says once when a gamepad comes and once when it goes; one that goes leaves its stick centred and its buttons up,
/// and the run goes on as it was (the mouse and keys still play it).
/// </summary>
public sealed class GamepadPresence
{
    private bool _connected;

    /// <summary>Once a frame, before the gamepad is read; <paramref name="name"/> is asked only when one comes.</summary>
    public void Update(bool connected, Func<string> name, InputState input, EngineLog log)
    {
        if (connected == _connected)
            return;
        _connected = connected;
        if (connected)
        {
            input.GamepadConnected = true;
            log.Info($"Gamepad connected: {name()}");
        }
        else
        {
            input.ForgetGamepad();
            log.Info("Gamepad disconnected");
        }
    }
}
