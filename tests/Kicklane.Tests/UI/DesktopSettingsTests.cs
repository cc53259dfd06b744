using Kicklane.Platform.Audio;
using Kicklane.Platform.UI;
using Kicklane.Tests.Game;

namespace Kicklane.Tests.UI;

/// <summary>
/// The settings a desktop player looks for, beside sound and vibration: the music's and the effects' volumes, full
/// screen; each applied the moment it changes and stored for the next start.
/// </summary>
public sealed class DesktopSettingsTests
{
    [Fact]
    public void AVolumeStepIsHeardAtOnceOnWhatPlaysAndStoredForTheNextStart()
    {
        var data = Path.Combine(Path.GetTempPath(), "kicklane-volumes-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var world = new GameWorld(TestLevels.Numbered(1), dataDirectory: data))
            {
                world.StartPlaying();
                world.Controller.Finish();
                world.Frame(5);
                var backend = (NullAudioBackend)world.Runtime.Audio.Backend;
                var music = Voice(backend, world.Ui.AudioSourceHawaii.Clip!);
                Assert.Equal(UIController.MusicVolume, music.Volume, 3);

                var musicRow = world.Ui.PanelSetting.Transform.Find("Card/Music")!;
                for (var i = 0; i < 3; i++)
                    Click(musicRow, "Down");
                var effectsRow = world.Ui.PanelSetting.Transform.Find("Card/Effects")!;
                for (var i = 0; i < 8; i++)
                    Click(effectsRow, "Down");
                // Past the ends nothing moves.
                Click(effectsRow, "Up");
                for (var i = 0; i < 12; i++)
                    Click(effectsRow, "Down");

                Assert.Equal(0.7f, world.Runtime.Audio.MusicVolume, 3);
                Assert.Equal(UIController.MusicVolume * 0.7f, Voice(backend, world.Ui.AudioSourceHawaii.Clip!).Volume, 3);
                Assert.Equal("70%", world.Ui.TextMusicVolume.Content);
                Assert.Equal(0f, world.Runtime.Audio.EffectsVolume);
                Assert.Equal("0%", world.Ui.TextEffectsVolume.Content);
                world.Ui.AudioSourceWin.Play();
                Assert.Equal(0f, Voice(backend, world.Ui.AudioSourceWin.Clip!).Volume);
                Assert.Equal(0.7f, world.Settings.GetFloat(Constants.MUSIC_VOLUME, -1f), 3);
                Assert.Equal(0f, world.Settings.GetFloat(Constants.EFFECTS_VOLUME, -1f));
            }
            using var next = new GameWorld(TestLevels.Numbered(1), dataDirectory: data);
            next.RunUntilReady();
            Assert.Equal(0.7f, next.Runtime.Audio.MusicVolume, 3);
            Assert.Equal(0f, next.Runtime.Audio.EffectsVolume);
            Assert.Equal("70%", next.Ui.TextMusicVolume.Content);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-0.5f)]
    [InlineData(7f)]
    public void AStoredVolumeThatIsNoVolumePlaysAtFullAndIsSaidOnce(float stored)
    {
        using var world = new GameWorld(TestLevels.Numbered(1), s => s.SetFloat(Constants.MUSIC_VOLUME, stored));
        world.RunUntilReady();
        Assert.Equal(1f, world.Runtime.Audio.MusicVolume);
        Assert.Equal("100%", world.Ui.TextMusicVolume.Content);
        Assert.Single(world.Problems, p => p.Contains(Constants.MUSIC_VOLUME, StringComparison.Ordinal));
    }

    [Fact]
    public void TheFullScreenSwitchAsksTheWindowAndShowsWhatItWasAskedElsewhere()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var screen = world.Runtime.Services.GetOrAdd<ScreenMode>();
        var toggle = world.Ui.ToggleFullScreen;
        Assert.False(toggle.IsOn);

        toggle.IsOn = true;
        Assert.True(screen.FullScreen);
        // F11 in the window.
        screen.FullScreen = false;
        world.Frame();
        Assert.False(toggle.IsOn);
        Assert.False(screen.FullScreen);
    }

    private static void Click(Transform row, string button) =>
        row.Find(button)!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();

    private static NullVoice Voice(NullAudioBackend backend, AudioClip clip) => backend.Voices.Last(v => v.Clip == clip);
}
