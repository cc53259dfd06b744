using System.Numerics;
using Kicklane.Platform.Audio;
using Kicklane.Platform.Storage;
using Kicklane.Platform.UI;

namespace Kicklane.TestScenes;

/// <summary>
/// The settings pop-out under the gear, over the menu and over a level in play: every switch off and on again, each
/// stored as it flips; each volume a step down and up again; the language row, which turns the interface into the other language; the tap beside the card
/// that closes it. In play the open pop-out holds the game clock.
/// </summary>
public sealed class SettingsScene : ScreenScene
{
    public override string Name => "settings";

    private static StoredSettings Stored => Ui.Runtime.Settings;

    protected override IEnumerable<TestStep> StatesIn(string language)
    {
        foreach (var step in State(language, "the gear opens the settings over the menu", () => Tap(Ui.ToggleSetting!), frames: 2, shows: IsOpen))
            yield return step;
        foreach (var step in Switch(language, "sound", () => Ui.ToggleSounts!,
                     on => Stored.GetInt(Constants.TAG_IS_ON_SOUNDS, -1) == (on ? 1 : 0) && Ui.Runtime.Audio.ListenerVolume == (on ? 1f : 0f)))
            yield return step;
        foreach (var step in Switch(language, "vibration", () => Ui.ToggleVibro!, on => Stored.GetInt(Constants.TAG_IS_ON_VIBRO, -1) == (on ? 1 : 0) && Ui.IsOnVibro == on))
            yield return step;
        foreach (var step in Switch(language, "reduced motion", () => Ui.ToggleReduceMotion!,
                     on => Stored.GetInt(Constants.REDUCE_MOTION, -1) == (on ? 1 : 0) && Ui.IsReduceMotion == on))
            yield return step;
        foreach (var step in Switch(language, "full screen", () => Ui.ToggleFullScreen!,
                     on => Ui.Runtime.Services.Get<ScreenMode>()?.FullScreen == on))
            yield return step;
        foreach (var (row, name, volume) in new (string, string, Func<float>)[]
                 {
                     ("Music", "music", () => Ui.Runtime.Audio.MusicVolume), ("Effects", "effects", () => Ui.Runtime.Audio.EffectsVolume),
                 })
        {
            var key = row == "Music" ? Constants.MUSIC_VOLUME : Constants.EFFECTS_VOLUME;
            foreach (var step in State(language, $"the {name} volume a step down", () => Tap(Row($"{row}/Down")), frames: 2,
                         shows: () => MathF.Abs(volume() - 0.9f) < 1e-3f && MathF.Abs(Stored.GetFloat(key, -1f) - 0.9f) < 1e-3f))
                yield return step;
            foreach (var step in State(language, $"the {name} volume back up", () => Tap(Row($"{row}/Up")), frames: 2,
                         shows: () => volume() == 1f && Stored.GetFloat(key, -1f) == 1f))
                yield return step;
        }
        var other = language == Strings.English ? Strings.Russian : Strings.English;
        foreach (var step in State(language, "the language row turns the interface into the other language", () => Tap(Row("Language")), frames: 2,
                     shows: () => Ui.Strings.Language == other && Stored.GetString(Constants.LANGUAGE, "") == other))
            yield return step;
        foreach (var step in State(language, "the language row turns it back", () => Tap(Row("Language")), frames: 2,
                     shows: () => Ui.Strings.Language == language && Stored.GetString(Constants.LANGUAGE, "") == language))
            yield return step;
        foreach (var step in State(language, "a tap beside the card closes the settings", () => TapAt(Beside(), Ui.Runtime.Input.ScreenSize * 0.75f), frames: 2,
                     shows: () => !IsOpen() && Ui.PanelMenu!.SceneObject.ActiveSelf))
            yield return step;
        yield return new($"play ({language})", () => Tap(ButtonOf(Ui.PanelMenu!.SceneObject)), Frames: 30);
        foreach (var step in State(language, "the gear opens the settings in play and the game stands still", () => Tap(Ui.ToggleSetting!), frames: 2,
                     shows: () => IsOpen() && Ui.Runtime.Clock.TimeScale == 0f && Game.IsGame))
            yield return step;
        // The catcher beside the card lies over the gear too.
        foreach (var step in State(language, "a tap on the gear closes them and the game goes on", () => TapAt(Beside(), CentreOf(Ui.ToggleSetting!)), frames: 2,
                     shows: () => !IsOpen() && Ui.Runtime.Clock.TimeScale > 0f))
            yield return step;
        yield return new($"back to the menu ({language})", () => Tap(ButtonAt(Ui.PanelGame!, "OpenMenu")), Frames: 30, Check: () => Tapped() && Ui.PanelMenu!.SceneObject.ActiveSelf);
    }

    /// <summary>A switch flipped and flipped back; <paramref name="holds"/> says whether what it switches is as the switch shows.</summary>
    private static IEnumerable<TestStep> Switch(string language, string name, Func<Toggle> toggle, Func<bool, bool> holds)
    {
        var was = false;
        foreach (var back in new[] { false, true })
        {
            foreach (var step in State(language, $"the {name} switch flipped{(back ? " back" : "")}", () =>
                         {
                             if (!back)
                                 was = toggle().IsOn;
                             Tap(toggle());
                         }, frames: 2, shows: () => toggle().IsOn == (back ? was : !was) && holds(toggle().IsOn)))
                yield return step;
        }
    }

    private static Button Beside() => ButtonAt(Ui.PanelSetting!, "Beside");

    private static bool IsOpen() => Ui.PanelSetting!.LocalScale.X > 0.99f;

    private static Button Row(string name) => ButtonAt(Ui.PanelSetting!, $"Card/{name}");
}
