using System.Numerics;
using Kicklane.Platform.UI;

namespace Kicklane.Tests.UI;

/// <summary>The keys' focus on the panel in front: where it starts, how the arrows move it, what Enter and Esc press.</summary>
public sealed class FocusTests
{
    private static readonly Vector2 Size = new(300f, 200f);

    /// <summary>The panel drawn in front of the panel with the main button "Back".</summary>
    public enum Front
    {
        Main,
        PlainButton,
        HiddenMain,
        MainScaledToNothing,
        NotInteractableMain,
        MainThatClosesItsPanel,
        MainOnACanvasSortedInFront,
        MainOnACanvasSortedBehind,
    }

    public static TheoryData<Key, Front, bool, string[]> Presses => new()
    {
        { Key.Enter, Front.Main, true, ["Front"] },
        // A panel in front takes the keys even with nothing for Enter: the panel it covers is not pressed.
        { Key.Enter, Front.PlainButton, true, [] },
        { Key.Enter, Front.NotInteractableMain, true, [] },
        { Key.Enter, Front.HiddenMain, true, ["Back"] },
        // A pop-out hidden by its scale is not shown, though its object stays active.
        { Key.Enter, Front.MainScaledToNothing, true, ["Back"] },
        // The click closes its panel; the main button behind is not pressed in the same frame.
        { Key.Enter, Front.MainThatClosesItsPanel, true, ["Front"] },
        { Key.Enter, Front.MainOnACanvasSortedInFront, true, ["Front"] },
        { Key.Enter, Front.MainOnACanvasSortedBehind, true, ["Back"] },
        { Key.Enter, Front.HiddenMain, false, [] },
        { Key.Space, Front.Main, true, [] },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void EnterPressesTheMainButtonOfTheFrontPanelOnce(Key key, Front front, bool backShown, string[] expected)
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        // Made first, so that only a canvas's sort order can put it in front.
        var frontCanvas = front switch
        {
            Front.MainOnACanvasSortedInFront => scene.AddCanvas("Top", sortOrder: 1).Transform,
            Front.MainOnACanvasSortedBehind => scene.AddCanvas("Bottom", sortOrder: -1).Transform,
            _ => null,
        };
        var frontPanel = frontCanvas is null ? null : Panel(scene, "Front panel", frontCanvas);
        var backPanel = Panel(scene, "Back panel", scene.Root);
        MarkMain(scene.AddButton("Back", backPanel.Transform, new Vector2(300f, 960f), Size, clicks));
        frontPanel ??= Panel(scene, "Front panel", scene.Root);
        var button = scene.AddButton("Front", frontPanel.Transform, new Vector2(780f, 960f), Size, clicks);
        if (front != Front.PlainButton)
            MarkMain(button);
        button.Interactable = front != Front.NotInteractableMain;
        frontPanel.SetActive(front != Front.HiddenMain);
        if (front == Front.MainScaledToNothing)
            frontPanel.Transform.LocalScale = Vector3.Zero;
        backPanel.SetActive(backShown);
        if (front == Front.MainThatClosesItsPanel)
            button.OnClick.AddListener(() => frontPanel.SetActive(false));
        scene.Host.RunFrame();

        scene.Host.PressKey(key);
        scene.Host.RunFrame();

        Assert.Equal(expected, clicks);
        scene.Host.RunFrame();
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void HoldingEnterPressesOnceAndEachNewPressAgain()
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        MarkMain(scene.AddButton("Start", Panel(scene, "Panel", scene.Root).Transform, new Vector2(540f, 960f), Size, clicks));

        scene.Host.KeyDown(Key.Enter);
        scene.Host.RunFrames(5);
        Assert.Equal(["Start"], clicks);

        scene.Host.KeyUp(Key.Enter);
        scene.Host.PressKey(Key.Enter);
        scene.Host.RunFrame();
        Assert.Equal(["Start", "Start"], clicks);
    }

    [Fact]
    public void ButtonsOutsideEveryPanelTakeNoKeys()
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        MarkMain(scene.AddButton("Loose", scene.Root, new Vector2(540f, 960f), Size, clicks));
        scene.Host.RunFrame();

        foreach (var key in new[] { Key.Enter, Key.Down, Key.Enter, Key.Escape })
        {
            scene.Host.PressKey(key);
            scene.Host.RunFrame();
        }

        Assert.Null(scene.Runtime.UI.Focused);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// A grid of three by two with a wide button under it, one of the top row switched off, one hidden, one the
    /// keys may not focus: the arrows go to the nearest live button that way and stop at the edges.
    /// </summary>
    [Fact]
    public void TheArrowsMoveToTheNearestLiveButtonThatWayAndStopAtTheEdge()
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        var panel = Panel(scene, "Panel", scene.Root).Transform;
        var grid = new Button[6];
        for (var i = 0; i < 6; i++)
            grid[i] = scene.AddButton($"{i}", panel, new Vector2(240f + i % 3 * 300f, 1400f - i / 3 * 300f), new Vector2(200f), clicks);
        var wide = scene.AddButton("Wide", panel, new Vector2(540f, 600f), new Vector2(800f, 200f), clicks);
        var hidden = scene.AddButton("Hidden", panel, new Vector2(540f, 300f), new Vector2(200f), clicks);
        hidden.SceneObject.SetActive(false);
        var pointerOnly = scene.AddButton("PointerOnly", panel, new Vector2(540f, 1700f), new Vector2(200f), clicks);
        pointerOnly.Focusable = false;
        grid[2].Interactable = false;
        MarkMain(grid[4]);
        scene.Host.RunFrame();
        var ui = scene.Runtime.UI;
        Assert.Equal(["0", "1", "3", "4", "5", "Wide"], ui.Focusables.Select(s => s.Name));
        Assert.Same(grid[4], ui.Focused);

        string[] Walk(params Key[] keys) => keys.Select(key =>
        {
            scene.Host.PressKey(key);
            scene.Host.RunFrame();
            return ui.Focused!.Name;
        }).ToArray();

        Assert.Equal(["1", "1", "0", "0", "3", "Wide", "Wide", "4", "5", "5", "Wide"],
            Walk(Key.Up, Key.Up, Key.Left, Key.Left, Key.Down, Key.Down, Key.Down, Key.Up, Key.Right, Key.Right, Key.Down));
        // Right of the top middle, past the one switched off, the nearest that way is below it.
        Assert.Equal(["4", "1", "5"], Walk(Key.Up, Key.Up, Key.Right));

        scene.Host.PressKey(Key.Enter);
        scene.Host.RunFrame();
        Assert.Equal(["5"], clicks);
        // A gamepad's stick may move it the same way, by any direction.
        Assert.True(ui.MoveFocus(new Vector2(-0.6f, 0.8f)));
        Assert.Same(grid[1], ui.Focused);
    }

    [Fact]
    public void TheFocusStaysWhereItWasMovedUntilItsButtonGoesOrThePanelChanges()
    {
        using var scene = new UiTestScene();
        var panel = Panel(scene, "Panel", scene.Root);
        var main = scene.AddButton("Main", panel.Transform, new Vector2(540f, 600f), Size);
        MarkMain(main);
        var other = scene.AddButton("Other", panel.Transform, new Vector2(540f, 1200f), Size);
        var cover = Panel(scene, "Cover", scene.Root);
        scene.AddButton("Covering", cover.Transform, new Vector2(540f, 960f), Size);
        cover.SetActive(false);
        scene.Host.RunFrame();
        var ui = scene.Runtime.UI;

        scene.Host.PressKey(Key.Up);
        scene.Host.RunFrames(3);
        Assert.Same(other, ui.Focused);

        // Switched off, the focused button gives the focus back to the main one; switched on again, it does not take it.
        other.Interactable = false;
        scene.Host.RunFrame();
        Assert.Same(main, ui.Focused);
        other.Interactable = true;
        scene.Host.PressKey(Key.Up);
        scene.Host.RunFrame();
        Assert.Same(other, ui.Focused);

        // A panel over it takes the focus (nothing marked main there); going away, it leaves the focus where it was.
        cover.SetActive(true);
        scene.Host.RunFrame();
        Assert.Same(cover.GetComponent<FocusScope>(), ui.FrontScope);
        Assert.Null(ui.Focused);
        cover.SetActive(false);
        scene.Host.RunFrame();
        Assert.Same(other, ui.Focused);

        // Hidden and shown again, the panel starts over on its main button.
        panel.SetActive(false);
        scene.Host.RunFrame();
        panel.SetActive(true);
        scene.Host.RunFrame();
        Assert.Same(main, ui.Focused);
    }

    /// <summary>
    /// Five stars in a row, a button above and one below: the arrows along the row choose the star they land on,
    /// coming into the row lands on the star chosen last and chooses nothing.
    /// </summary>
    [Fact]
    public void AlongARowOfChoicesTheArrowsChooseAndComingBackLandsOnTheLastChoice()
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        var panel = Panel(scene, "Panel", scene.Root).Transform;
        var row = new object();
        for (var i = 1; i <= 5; i++)
        {
            var star = scene.AddButton($"Star {i}", panel, new Vector2(i * 180f, 960f), new Vector2(160f), clicks);
            star.ChoiceGroup = row;
            if (i == 1)
                MarkMain(star);
        }
        scene.AddButton("Close", panel, new Vector2(980f, 1500f), new Vector2(150f), clicks);
        scene.AddButton("Send", panel, new Vector2(540f, 500f), new Vector2(500f, 160f), clicks);
        scene.Host.RunFrame();
        var ui = scene.Runtime.UI;
        Assert.Equal("Star 1", ui.Focused!.Name);

        foreach (var key in new[] { Key.Right, Key.Right, Key.Right, Key.Left, Key.Down, Key.Up, Key.Up, Key.Down })
        {
            scene.Host.PressKey(key);
            scene.Host.RunFrame();
        }

        Assert.Equal(["Star 2", "Star 3", "Star 4", "Star 3"], clicks);
        Assert.Equal("Star 3", ui.Focused.Name);
    }

    public static TheoryData<bool, bool, bool, string[]> Cancels => new()
    {
        // Paused, the panel takes keys while paused, the cancel is interactable: what Esc then Enter press.
        { false, false, true, ["Close", "Main"] },
        { false, false, false, ["Main"] },
        { true, false, true, [] },
        { true, true, true, ["Close", "Main"] },
    };

    [Theory]
    [MemberData(nameof(Cancels))]
    public void EscPressesThePanelsCancelAndAPausedApplicationHearsKeysOnlyOnAPanelThatAsks(bool paused, bool whilePaused, bool live,
        string[] expected)
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        var panel = Panel(scene, "Panel", scene.Root);
        var scope = panel.GetComponent<FocusScope>()!;
        scope.TakesKeysWhilePaused = whilePaused;
        var close = scene.AddButton("Close", panel.Transform, new Vector2(900f, 1700f), new Vector2(150f), clicks);
        close.Interactable = live;
        scope.Cancel = close;
        MarkMain(scene.AddButton("Main", panel.Transform, new Vector2(540f, 600f), Size, clicks));
        scene.Runtime.SetApplicationPaused(paused);
        scene.Host.RunFrame();

        scene.Host.PressKey(Key.Escape);
        scene.Host.RunFrame();
        scene.Host.PressKey(Key.Enter);
        scene.Host.RunFrame();

        Assert.Equal(expected, clicks);
    }

    /// <summary>A stretched panel marked for the keys.</summary>
    private static SceneObject Panel(UiTestScene scene, string name, Transform parent)
    {
        var panel = new SceneObject(scene.Runtime, name);
        panel.Transform.SetParent(parent, worldPositionStays: false);
        panel.AddComponent<UIRect>().Stretch();
        panel.AddComponent<FocusScope>();
        return panel;
    }

    private static void MarkMain(Button button) => button.SceneObject.AddComponent<MainButton>();
}
