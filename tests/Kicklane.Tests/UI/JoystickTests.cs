using System.Numerics;
using Kicklane.Platform.UI;

namespace Kicklane.Tests.UI;

public sealed class JoystickTests
{
    private const float Range = 140f;
    private static readonly Vector2 Start = new(540f, 500f);

    private static FloatingJoystick AddJoystick(UiTestScene scene)
    {
        var o = new SceneObject(scene.Runtime, "Joystick");
        o.Transform.SetParent(scene.Root, false);
        // The lower two thirds of the screen.
        o.AddComponent<UIRect>().StretchBetween(Vector2.Zero, new Vector2(1f, 2f / 3f));
        var joystick = o.AddComponent<FloatingJoystick>();
        joystick.HandleRange = Range;
        return joystick;
    }

    [Fact]
    public void AtRestTheAxesAreZeroAndNothingShows()
    {
        using var scene = new UiTestScene();
        var joystick = AddJoystick(scene);

        scene.Host.RunFrames(3);

        Assert.Equal(Vector2.Zero, joystick.Direction);
        Assert.False(joystick.IsDragging);
        Assert.False(joystick.Background!.SceneObject.ActiveInHierarchy);
    }

    public static TheoryData<Vector2, Vector2> Drags => new()
    {
        // drag from the press point, canvas units -> axes
        { new(Range, 0f), new(1f, 0f) },
        { new(-Range / 2f, 0f), new(-0.5f, 0f) },
        { new(0f, Range * 0.25f), new(0f, 0.25f) },
        { new(0f, -3f * Range), new(0f, -1f) },
        { new(Range, Range), new(MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)) },
        { new(0.6f * Range, -0.8f * Range), new(0.6f, -0.8f) },
        { new(30f * Range, 40f * Range), new(0.6f, 0.8f) },
        { Vector2.Zero, Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void DragGivesAxesInsideTheUnitCircle(Vector2 drag, Vector2 expected)
    {
        using var scene = new UiTestScene();
        var joystick = AddJoystick(scene);

        scene.Press(Start);
        Assert.True(joystick.IsDragging);
        scene.Move(Start + drag);

        Assert.Equal(expected.X, joystick.Horizontal, 3);
        Assert.Equal(expected.Y, joystick.Vertical, 3);
        Assert.True(joystick.Direction.Length() <= 1f + 1e-5f);
    }

    [Fact]
    public void JoystickAppearsAtThePressFollowsTheDragAndHidesOnRelease()
    {
        using var scene = new UiTestScene();
        var joystick = AddJoystick(scene);
        var background = joystick.Background!;
        var handle = joystick.Handle!;

        scene.Press(Start);
        // Drawing lays the interface out again, after the input pass moved the ring.
        scene.Runtime.UI.UpdateLayout();
        Assert.True(background.SceneObject.ActiveInHierarchy);
        Assert.Equal(Start, Vector2.Transform(Vector2.Zero, background.LocalToCanvas));
        scene.Move(Start + new Vector2(0f, 2f * Range));
        scene.Runtime.UI.UpdateLayout();
        // The handle stops at the edge of its range; the ring stays where the press went down.
        Assert.Equal(Start + new Vector2(0f, Range), Vector2.Transform(Vector2.Zero, handle.LocalToCanvas));
        Assert.Equal(Start, Vector2.Transform(Vector2.Zero, background.LocalToCanvas));
        Assert.Contains(handle, scene.Canvas.Widgets);

        scene.Release();
        scene.Runtime.UI.UpdateLayout();

        Assert.False(joystick.IsDragging);
        Assert.Equal(Vector2.Zero, joystick.Direction);
        Assert.False(background.SceneObject.ActiveInHierarchy);
        Assert.DoesNotContain(handle, scene.Canvas.Widgets);
    }

    [Fact]
    public void PressOverAButtonOrOutsideTheAreaDoesNotStartIt()
    {
        using var scene = new UiTestScene();
        scene.AddButton("Play", scene.Root, Start, new Vector2(300f, 150f));
        // Drawn after the button, yet the button still takes the press.
        var joystick = AddJoystick(scene);

        scene.Press(Start);
        scene.Move(Start + new Vector2(Range, 0f));
        Assert.False(joystick.IsDragging);
        Assert.Equal(Vector2.Zero, joystick.Direction);
        scene.Release();

        scene.Press(new Vector2(540f, 1500f));
        Assert.False(joystick.IsDragging);
        scene.Release();

        scene.Press(new Vector2(900f, 300f));
        scene.Move(new Vector2(900f - Range, 300f));
        Assert.Equal(-1f, joystick.Horizontal, 3);
    }

    [Fact]
    public void HidingTheJoystickMidDragZeroesIt()
    {
        using var scene = new UiTestScene();
        var joystick = AddJoystick(scene);
        scene.Press(Start);
        scene.Move(Start + new Vector2(Range, 0f));

        joystick.SceneObject.SetActive(false);
        scene.Move(Start + new Vector2(Range, Range));

        Assert.Equal(Vector2.Zero, joystick.Direction);
        Assert.False(joystick.IsDragging);
    }

    public static TheoryData<Key[], Vector2> KeyPresses => new()
    {
        { [Key.Right], new(1f, 0f) },
        { [Key.Left], new(-1f, 0f) },
        { [Key.Up], new(0f, 1f) },
        { [Key.Down, Key.Left], new(-MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f)) },
        { [Key.Left, Key.Right], Vector2.Zero },
        // The letter keys are the developer shortcuts, never steering.
        { [Key.W, Key.D], Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(KeyPresses))]
    public void ArrowKeysDriveTheAxes(Key[] keys, Vector2 expected)
    {
        using var scene = new UiTestScene();
        var joystick = AddJoystick(scene);

        foreach (var key in keys)
            scene.Host.PressKey(key);
        scene.Host.RunFrame();

        Assert.Equal(expected.X, joystick.Horizontal, 3);
        Assert.Equal(expected.Y, joystick.Vertical, 3);
        scene.Host.RunFrame();
        Assert.Equal(Vector2.Zero, joystick.Direction);
    }

    public static TheoryData<Vector2, Vector2> Sticks => new()
    {
        { new(0.5f, -0.25f), new(0.5f, -0.25f) },
        { new(1f, 1f), new(MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)) },
        { new(0.1f, 0.05f), Vector2.Zero },
        { new(float.NaN, 1f), Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void GamepadStickDrivesTheAxesBeyondItsDeadZone(Vector2 stick, Vector2 expected)
    {
        using var scene = new UiTestScene();
        var joystick = AddJoystick(scene);

        scene.Runtime.Input.GamepadAxes = stick;
        scene.Host.RunFrame();

        Assert.Equal(expected.X, joystick.Horizontal, 3);
        Assert.Equal(expected.Y, joystick.Vertical, 3);
    }

    [Theory]
    [InlineData(new[] { PadButton.Up }, 0f, 1f)]
    [InlineData(new[] { PadButton.Left }, -1f, 0f)]
    [InlineData(new[] { PadButton.Down, PadButton.Right }, 0.7071f, -0.7071f)]
    public void TheDPadSteersAsTheArrowsDoAndLettingGoStops(PadButton[] held, float x, float y)
    {
        using var scene = new UiTestScene();
        var joystick = AddJoystick(scene);

        foreach (var button in held)
            scene.Host.PadDown(button);
        // The stick leans elsewhere: the d-pad held wins, as the arrows do.
        scene.Runtime.Input.GamepadAxes = new Vector2(0.9f, 0.9f);
        scene.Host.RunFrame();
        Assert.Equal(x, joystick.Horizontal, 3);
        Assert.Equal(y, joystick.Vertical, 3);

        foreach (var button in held)
            scene.Host.PadUp(button);
        scene.Runtime.Input.GamepadAxes = Vector2.Zero;
        scene.Host.RunFrame();
        Assert.Equal(Vector2.Zero, joystick.Direction);
    }

    [Fact]
    public void DragWinsOverKeys()
    {
        using var scene = new UiTestScene();
        var joystick = AddJoystick(scene);
        scene.Press(Start);

        scene.Host.PressKey(Key.Left);
        scene.Move(Start + new Vector2(0f, Range));

        Assert.Equal(new Vector2(0f, 1f), joystick.Direction);
    }
}
