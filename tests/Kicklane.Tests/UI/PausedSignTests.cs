using Kicklane.Platform.UI;
using Kicklane.TestScenes;
using Kicklane.Tests.Game;

namespace Kicklane.Tests.UI;

/// <summary>The sign the window's hold shows: over everything, in the player's language, gone with the hold.</summary>
public sealed class PausedSignTests
{
    [Theory]
    [InlineData(Strings.English, "Paused", "click or press any key to go on")]
    [InlineData(Strings.Russian, "Пауза", "щёлкните или нажмите любую клавишу, чтобы продолжить")]
    public void TheHoldShowsThePausedSignOverEverythingAndItsEndTakesItAway(string language, string title, string hint)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        world.Ui.Strings.SetLanguage(language);
        world.Frame();
        var sign = world.Ui.PausedSign.Sign;
        Assert.False(sign.ActiveInHierarchy);

        world.Runtime.SetApplicationPaused(true);
        world.Runtime.SetHeldOutOfFocus(true);
        world.Runtime.UI.UpdateLayout();

        Assert.True(sign.ActiveInHierarchy);
        var texts = sign.GetComponentsInChildren<Text>().Select(t => t.Content).ToList();
        Assert.Equal([title, hint], texts);
        var front = world.Runtime.UI.Canvases[^1];
        Assert.Same(world.Ui.PausedSign.GetComponent<Canvas>(), front);
        var problems = LayoutCheck.Problems(front);
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));

        world.Runtime.SetHeldOutOfFocus(false);
        world.Runtime.SetApplicationPaused(false);
        world.Frame();
        Assert.False(sign.ActiveInHierarchy);
        Assert.True(world.Controller.IsGame);
    }
}
