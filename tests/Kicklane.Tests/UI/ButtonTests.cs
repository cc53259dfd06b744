using System.Numerics;
using Kicklane.Platform.UI;

namespace Kicklane.Tests.UI;

public sealed class ButtonTests
{
    private static readonly Vector2 A = new(300f, 960f);
    private static readonly Vector2 B = new(780f, 960f);
    private static readonly Vector2 Nowhere = new(540f, 300f);
    private static readonly Vector2 Size = new(300f, 200f);

    public static TheoryData<string, Vector2, Vector2, string[]> Gestures => new()
    {
        { "down and up on A", A, A, ["A"] },
        { "down on A, up on B", A, B, [] },
        { "down on A, up outside", A, Nowhere, [] },
        { "down outside, up on A", Nowhere, A, [] },
        { "down on B, up on B", B, B, ["B"] },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void ClickNeedsDownAndUpOnTheSameButton(string gesture, Vector2 down, Vector2 up, string[] expected)
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        scene.AddButton("A", scene.Root, A, Size, clicks);
        scene.AddButton("B", scene.Root, B, Size, clicks);

        scene.Press(down);
        scene.Move(up);
        Assert.Empty(clicks);
        scene.Release();

        Assert.True(expected.SequenceEqual(clicks), $"{gesture}: clicked [{string.Join(", ", clicks)}]");
    }

    [Fact]
    public void ATapQueuedInsideAFrameClicksInTheNextFrameOnly()
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        scene.AddButton("A", scene.Root, A, Size, clicks);
        var input = scene.Runtime.Input;
        // Queued where a test scene's step runs: after this frame's input pass.
        scene.Runtime.Stages.FrameTicks.Add(_ =>
        {
            if (scene.Runtime.Clock.FrameCount == 1)
                input.QueueTap(scene.WindowPoint(A));
        });

        scene.Host.RunFrame();
        Assert.Empty(clicks);
        Assert.Equal(1, input.QueuedTaps);
        scene.Host.RunFrame();
        Assert.Equal(["A"], clicks);
        Assert.Equal(0, input.QueuedTaps);
        Assert.False(input.PointerHeld);
        scene.Host.RunFrame();
        Assert.Equal(["A"], clicks);
    }

    [Fact]
    public void ALiftAndANewPressBetweenTwoFramesClickInTheirOrder()
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        scene.AddButton("A", scene.Root, A, Size, clicks);
        var b = scene.AddButton("B", scene.Root, B, Size, clicks);
        scene.Press(A);

        scene.Host.PointerUp();
        scene.Host.PointerDown(scene.WindowPoint(B));
        scene.Host.RunFrame();

        Assert.Equal(["A"], clicks);
        Assert.True(b.IsPressed);
        scene.Host.PointerUp();
        scene.Host.PointerDown(scene.WindowPoint(A));
        scene.Host.PointerUp();
        scene.Host.RunFrame();
        Assert.Equal(["A", "B", "A"], clicks);
    }

    [Fact]
    public void DraggingOffAndBackOntoTheButtonStillClicks()
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        var a = scene.AddButton("A", scene.Root, A, Size, clicks);
        var image = a.GetComponent<Image>()!;

        scene.Press(A);
        Assert.True(a.IsPressed);
        Assert.Equal(Selectable.PressedTint, image.StateTint);
        scene.Move(Nowhere);
        Assert.False(a.IsPressed);
        Assert.Equal(Color.White, image.StateTint);
        scene.Move(A);
        scene.Release();

        Assert.Equal(["A"], clicks);
        Assert.False(a.IsPressed);
    }

    [Theory]
    [InlineData("made not interactable")]
    [InlineData("hidden")]
    public void ButtonThatStopsBeingUsableWhileHeldDoesNotClick(string change)
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        var a = scene.AddButton("A", scene.Root, A, Size, clicks);

        scene.Press(A);
        if (change == "hidden")
            a.SceneObject.SetActive(false);
        else
            a.Interactable = false;
        scene.Release();
        a.SceneObject.SetActive(true);
        a.Interactable = true;
        scene.Release();

        Assert.Empty(clicks);
    }

    [Fact]
    public void PressOnTheInterfaceIsCapturedUntilItsRelease()
    {
        using var scene = new UiTestScene();
        scene.AddButton("A", scene.Root, A, Size);
        var ui = scene.Runtime.UI;

        scene.Press(A);
        Assert.True(ui.IsPointerCaptured);
        Assert.True(ui.IsPointerOverUI);
        scene.Move(Nowhere);
        Assert.True(ui.IsPointerCaptured);
        Assert.False(ui.IsPointerOverUI);
        scene.Release();
        // The release frame still belongs to the interface, so a kick on release ignores it.
        Assert.True(scene.Runtime.Input.PointerUp);
        Assert.True(ui.IsPointerCaptured);
        scene.Host.RunFrame();
        Assert.False(ui.IsPointerCaptured);

        scene.Press(Nowhere);
        Assert.False(ui.IsPointerCaptured);
        scene.Move(A);
        Assert.False(ui.IsPointerCaptured);
    }

    [Fact]
    public void HandlersRunInOrderAndOneThatThrowsIsLogged()
    {
        using var scene = new UiTestScene();
        scene.Exceptions.Expected = true;
        var messages = new List<(string Text, LogKind Kind)>();
        scene.Runtime.Log.MessageReceived += (text, _, kind) => messages.Add((text, kind));
        var calls = new List<int>();
        var a = scene.AddButton("A", scene.Root, A, Size);
        a.OnClick.AddListener(() => calls.Add(1));
        a.OnClick.AddListener(() => throw new InvalidOperationException("broken handler"));
        Action third = () => calls.Add(3);
        a.OnClick.AddListener(third);
        a.OnClick.AddListener(() => calls.Add(4));

        scene.Tap(A);
        a.OnClick.RemoveListener(third);
        scene.Tap(A);

        Assert.Equal([1, 3, 4, 1, 4], calls);
        Assert.Equal(2, messages.Count(m => m.Kind == LogKind.Exception && m.Text.Contains("broken handler")));
    }

    [Fact]
    public void ClickRunsBeforeThePhysicsTicksOfItsFrame()
    {
        using var scene = new UiTestScene();
        var order = new List<string>();
        var a = scene.AddButton("A", scene.Root, A, Size);
        a.OnClick.AddListener(() => order.Add("click"));
        new SceneObject(scene.Runtime, "Watcher").AddComponent<PhysicsTickRecorder>().Order = order;

        scene.Press(A);
        order.Clear();
        scene.Release();

        Assert.Equal("click", order[0]);
        Assert.Contains("physics tick", order);
    }

    private sealed class PhysicsTickRecorder : Behaviour
    {
        public List<string> Order = [];

        protected internal override void OnPhysicsTick() => Order.Add("physics tick");
    }
}
