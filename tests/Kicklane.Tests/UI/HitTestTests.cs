using System.Numerics;
using Kicklane.Platform.UI;

namespace Kicklane.Tests.UI;

public sealed class HitTestTests
{
    private static readonly Vector2 Middle = new(540f, 960f);
    private static readonly Vector2 Size = new(300f, 200f);

    [Fact]
    public void LaterSiblingIsInFront()
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        scene.AddButton("Back", scene.Root, Middle, Size, clicks);
        scene.AddButton("Front", scene.Root, Middle + new Vector2(100f, 0f), Size, clicks);

        scene.Tap(Middle + new Vector2(50f, 0f));
        scene.Tap(Middle - new Vector2(100f, 0f));

        Assert.Equal(["Front", "Back"], clicks);
    }

    [Fact]
    public void ChildOfAnEarlierSiblingIsBehindTheLaterSibling()
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        var panel = scene.Node("Panel", scene.Root, Middle, new Vector2(800f));
        scene.AddButton("In Panel", panel.Transform, new Vector2(400f), Size, clicks);
        scene.AddButton("Over Panel", scene.Root, Middle, Size, clicks);

        scene.Tap(Middle);

        Assert.Equal(["Over Panel"], clicks);
    }

    public static TheoryData<string> PassThroughCases => new() { "inactive", "image disabled", "not a raycast target", "scaled to nothing" };

    [Theory]
    [MemberData(nameof(PassThroughCases))]
    public void PointerPassesThroughWhatCannotCatchIt(string change)
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        scene.AddButton("Back", scene.Root, Middle, Size, clicks);
        var front = scene.AddButton("Front", scene.Root, Middle, Size, clicks);
        var image = front.GetComponent<Image>()!;
        switch (change)
        {
            case "inactive":
                front.SceneObject.SetActive(false);
                break;
            case "image disabled":
                image.Enabled = false;
                break;
            case "not a raycast target":
                image.RaycastTarget = false;
                break;
            default:
                front.Transform.LocalScale = Vector3.Zero;
                break;
        }

        scene.Tap(Middle);

        Assert.Equal(["Back"], clicks);
    }

    [Fact]
    public void NonInteractableButtonBlocksThePointerButDoesNotClick()
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        scene.AddButton("Back", scene.Root, Middle, Size, clicks);
        var front = scene.AddButton("Front", scene.Root, Middle, Size, clicks);
        front.Interactable = false;

        scene.Press(Middle);
        Assert.True(scene.Runtime.UI.IsPointerCaptured);
        scene.Release();

        Assert.Empty(clicks);
        Assert.Equal(Selectable.DisabledTint, front.GetComponent<Image>()!.StateTint);
    }

    public static TheoryData<string, bool> PressedOn => new()
    {
        { "button", true },
        { "toggle", true },
        { "slider", true },
        { "label on a button", true },
        { "picture", false },
        { "label", false },
        { "picture in front of a button", false },
    };

    [Theory]
    [MemberData(nameof(PressedOn))]
    public void OnlyAPressOnAControlBelongsToTheInterface(string what, bool captured)
    {
        using var scene = new UiTestScene();
        switch (what)
        {
            case "button":
                scene.AddButton("Button", scene.Root, Middle, Size);
                break;
            case "toggle":
                var toggle = scene.Node("Toggle", scene.Root, Middle, Size);
                toggle.AddComponent<Image>();
                toggle.AddComponent<Toggle>();
                break;
            case "slider":
                var slider = scene.Node("Slider", scene.Root, Middle, Size);
                slider.AddComponent<Slider>();
                scene.Node("Track", slider.Transform, Size / 2f, Size).AddComponent<Image>();
                break;
            case "label on a button":
                var button = scene.AddButton("Button", scene.Root, Middle, Size);
                scene.Node("Label", button.Transform, Size / 2f, Size).AddComponent<Text>().RaycastTarget = true;
                break;
            case "picture":
                scene.Node("Picture", scene.Root, Middle, Size).AddComponent<Image>();
                break;
            case "label":
                scene.Node("Label", scene.Root, Middle, Size).AddComponent<Text>().RaycastTarget = true;
                break;
            default:
                scene.AddButton("Button", scene.Root, Middle, Size);
                scene.Node("Picture", scene.Root, Middle, Size).AddComponent<Image>();
                break;
        }

        scene.Press(Middle);

        Assert.True(scene.Runtime.UI.IsPointerOverUI);
        Assert.Equal(captured, scene.Runtime.UI.IsPointerCaptured);
        scene.Release();
        Assert.Equal(captured, scene.Runtime.UI.IsPointerCaptured);
    }

    [Fact]
    public void LabelOnAButtonLetsThePressReachTheButton()
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        var button = scene.AddButton("Play", scene.Root, Middle, Size, clicks);
        var label = new SceneObject(scene.Runtime, "Label");
        label.Transform.SetParent(button.Transform, false);
        var text = label.AddComponent<Text>();
        text.Content = "Играть";

        scene.Tap(Middle);
        text.RaycastTarget = true;
        scene.Tap(Middle);

        // A label that catches the pointer hands the click to the button it belongs to.
        Assert.Equal(["Play", "Play"], clicks);
    }

    [Theory]
    [InlineData(0, 1, "Advert")]
    [InlineData(5, -5, "Game")]
    [InlineData(0, 0, "Advert")]
    public void HigherSortOrderCanvasIsInFront(int gameOrder, int advertOrder, string expected)
    {
        using var scene = new UiTestScene();
        scene.Canvas.SortOrder = gameOrder;
        var clicks = new List<string>();
        scene.AddButton("Game", scene.Root, Middle, Size, clicks);
        // Created later: in front at equal sort order.
        var advert = scene.AddCanvas("Advert Canvas", advertOrder);
        scene.AddButton("Advert", advert.Transform, Middle, Size, clicks);

        scene.Tap(Middle);

        Assert.Equal([expected], clicks);
        Assert.Equal(expected == "Advert" ? advert : scene.Canvas, scene.Runtime.UI.Canvases[^1]);
    }
}
