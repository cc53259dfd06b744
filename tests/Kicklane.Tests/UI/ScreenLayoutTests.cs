using System.Numerics;
using Kicklane.Tests.Game;

namespace Kicklane.Tests.UI;

/// <summary>Where the main scene's interface puts things on the screen, and what is drawn over what.</summary>
public sealed class ScreenLayoutTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBossBarStaysUpOverAnEndedLevelButUnderItsPanel(bool won)
    {
        using var world = new GameWorld(TestLevels.Numbered(2));
        world.StartPlaying();
        world.Ui.ShowPanelBossHP();
        if (won)
            world.Controller.Finish();
        else
            world.Player.SetDamage(world.Player.Health);
        world.Frame();

        var panel = won ? world.Ui.PanelWin!.SceneObject : world.Ui.PanelDefeat!.SceneObject;
        var boss = world.Ui.PanelBossHP!.SceneObject;
        Assert.True(panel.ActiveInHierarchy);
        Assert.True(boss.ActiveInHierarchy);
        var drawn = DrawOrder(world.Runtime);
        var lastBoss = drawn.FindLastIndex(w => IsIn(w, boss));
        Assert.True(lastBoss >= 0, "the boss bar draws nothing");
        Assert.True(lastBoss < drawn.FindIndex(w => IsIn(w, panel)), "the boss bar is drawn over the panel");
        // Under everything else of the interface too: the HUD, the top bar, the flash.
        Assert.All(drawn.Take(lastBoss + 1), w => Assert.True(IsIn(w, boss), $"{w.Name} is drawn under the boss bar"));
    }

    /// <summary>Every widget drawn this frame, back to front, over every canvas.</summary>
    internal static List<Widget> DrawOrder(Runtime runtime)
    {
        runtime.UI.UpdateLayout();
        var drawn = new List<Widget>();
        foreach (var canvas in runtime.UI.Canvases)
            drawn.AddRange(canvas.Widgets);
        return drawn;
    }

    private static bool IsIn(Widget widget, SceneObject root)
    {
        for (var t = widget.Transform; t is not null; t = t.Parent)
        {
            if (t == root.Transform)
                return true;
        }
        return false;
    }
}
