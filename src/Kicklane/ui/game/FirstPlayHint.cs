using Kicklane.Platform;
using Kicklane.Platform.UI;

/// <summary>
/// How to play, in the words of the device in use, for a player in the first level they start: shown from the tap
/// that starts it until their first kick, then not again in this run.
/// </summary>
public sealed class FirstPlayHint : Behaviour
{
    public Text? Label;
    public Image? Back;
    public InputDeviceWatch? Devices;
    public Strings? Strings;

    private bool _hasKicked;
    private InputDevice? _shownDevice;

    /// <summary>The strings' key of the hint for a device.</summary>
    public static string KeyFor(InputDevice device) => device switch
    {
        InputDevice.Keyboard => "first_play_hint_keyboard",
        InputDevice.Gamepad => "first_play_hint_gamepad",
        _ => "first_play_hint_mouse",
    };

    /// <summary>The HUD shows before the start is counted, so a first level's start still counts none.</summary>
    protected override void OnEnabled() => Show(!_hasKicked && (GameController.Controller?.LevelStartsCount ?? 0) == 0);

    protected override void OnFrameTick()
    {
        if (Label is not { Enabled: true })
            return;
        if (GameController.Controller?.Player.AnimatorPlayer?.CurrentClip?.Name == Constants.ANIMATORTAG_HIT)
        {
            _hasKicked = true;
            Show(false);
            return;
        }
        var device = Devices?.Current ?? InputDevice.Mouse;
        if (device != _shownDevice)
            Speak(device);
    }

    private void Show(bool shown)
    {
        if (Label is not null)
            Label.Enabled = shown;
        if (Back is not null)
            Back.Enabled = shown;
        if (shown)
            Speak(Devices?.Current ?? InputDevice.Mouse);
    }

    private void Speak(InputDevice device)
    {
        _shownDevice = device;
        if (Label is not null)
            Strings?.Bind(Label, KeyFor(device));
    }
}
