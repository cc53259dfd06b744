/*
 * Checks which button the Enter key clicks when several are on screen. A test builds buttons that
 * share one list of click names, sends keys through the scene's host and reads the list after
 * running frames, since the clicks are expected during a frame. The Presses table drives the main
 * test: its Front value chooses how the button competing with "Back" is built, and its last column
 * is the whole click list expected.
 */
using System.Numerics;

namespace Kicklane.Tests.UI;

public sealed class MainButtonTests
{
    /// <summary>
    /// The two buttons are placed 480 apart and are 300 wide, so they do not overlap: being in
    /// front is a matter of drawing order alone.
    /// </summary>
    private static readonly Vector2 Size = new(300f, 200f);

    /// <summary>The button drawn in front of the main button "Back".</summary>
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
        { Key.Enter, Front.PlainButton, true, ["Back"] },
        { Key.Enter, Front.HiddenMain, true, ["Back"] },
        // A pop-out hidden by its scale is not shown, though its object stays active.
        { Key.Enter, Front.MainScaledToNothing, true, ["Back"] },
        { Key.Enter, Front.NotInteractableMain, true, ["Back"] },
        // The click closes its panel; the main button behind is not pressed in the same frame.
        { Key.Enter, Front.MainThatClosesItsPanel, true, ["Front"] },
        { Key.Enter, Front.MainOnACanvasSortedInFront, true, ["Front"] },
        { Key.Enter, Front.MainOnACanvasSortedBehind, true, ["Back"] },
        { Key.Enter, Front.HiddenMain, false, [] },
        { Key.Space, Front.Main, true, [] },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void EnterPressesTheFrontMostShownMainButtonOnce(Key key, Front front, bool backShown, string[] expected)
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
        // With no canvas of its own, the front panel is made after the back one under the same
        // root. As the later sibling it is drawn over it, which is what puts "Front" in front.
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
        // Lets a frame pass over the finished scene, so the press does not meet buttons that were
        // made in the same frame.
        scene.Host.RunFrame();

        scene.Host.PressKey(key);
        scene.Host.RunFrame();

        Assert.Equal(expected, clicks);
        // No key is sent before this frame, so a longer list would mean the first press was used
        // twice, for instance by "Back" once the front panel has closed.
        scene.Host.RunFrame();
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void HoldingEnterPressesOnceAndEachNewPressAgain()
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        MarkMain(scene.AddButton("Start", scene.Root, new Vector2(540f, 960f), Size, clicks));

        scene.Host.KeyDown(Key.Enter);
        scene.Host.RunFrames(5);
        Assert.Equal(["Start"], clicks);

        // Release and new press both fall between two frames, and still have to count as a second
        // press.
        scene.Host.KeyUp(Key.Enter);
        scene.Host.PressKey(Key.Enter);
        scene.Host.RunFrame();
        Assert.Equal(["Start", "Start"], clicks);
    }

    /// <summary>
    /// Stretched over its parent, so button positions inside a panel read as canvas positions.
    /// </summary>
    private static SceneObject Panel(UiTestScene scene, string name, Transform parent)
    {
        var panel = new SceneObject(scene.Runtime, name);
        panel.Transform.SetParent(parent, worldPositionStays: false);
        panel.AddComponent<UIRect>().Stretch();
        return panel;
    }

    private static void MarkMain(Button button) => button.SceneObject.AddComponent<MainButton>();
}
