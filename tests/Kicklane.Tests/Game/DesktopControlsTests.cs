using System.Numerics;
using Kicklane.Platform.Animation;

namespace Kicklane.Tests.Game;

/// <summary>The keyboard and the gamepad beside the pointer: Space and the south button kick on release, Enter starts.</summary>
public sealed class DesktopControlsTests
{
    public enum KickControl
    {
        Space,
        GamepadSouth,
    }

    /// <summary>The control, the frames it stays down (0: down and up before one frame), whether the arrows or the stick steer meanwhile.</summary>
    public static TheoryData<KickControl, int, bool> Kicks => new()
    {
        { KickControl.Space, 0, false },
        { KickControl.Space, 6, false },
        { KickControl.Space, 6, true },
        { KickControl.GamepadSouth, 0, false },
        { KickControl.GamepadSouth, 6, false },
        { KickControl.GamepadSouth, 6, true },
    };

    [Theory]
    [MemberData(nameof(Kicks))]
    public void TheKickComesOnceOnTheReleaseFrame(KickControl control, int heldFrames, bool steering)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        world.Frame();
        var joystick = world.Ui.JoystickControl!;
        var start = world.Player.PlayerTransform.Position;
        if (steering)
            Steer(world, control);

        var kicks = new List<int>();
        var watch = new KickWatch(world);
        Down(world, control);
        if (heldFrames == 0)
            Up(world, control);
        for (var frame = 1; frame <= heldFrames + 30; frame++)
        {
            if (heldFrames > 0 && frame == heldFrames + 1)
                Up(world, control);
            world.Frame();
            if (watch.KickStarted())
                kicks.Add(frame);
            // The kicking control never steers; the arrows or the stick steer through it.
            Assert.Equal(steering ? Vector2.UnitY : Vector2.Zero, joystick.Direction);
        }

        Assert.Equal([heldFrames + 1], kicks);
        Assert.Equal(steering, world.Player.PlayerTransform.Position.Z > start.Z + 0.5f);
    }

    [Theory]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.Space, false)]
    public void EnterStartsTheLevelFromTheMenuAndSpaceDoesNot(Key key, bool starts)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();

        world.Host.PressKey(key);
        world.Frame(2);

        Assert.Equal(starts, world.Controller.IsGame);
        Assert.False(world.Player.ColliderFoot!.Enabled);

        // In play no panel's main button shows: Enter neither kicks nor ends the level.
        if (starts)
        {
            world.Host.PressKey(Key.Enter);
            world.Frame(2);
            Assert.True(world.Controller.IsGame);
            Assert.False(world.Player.ColliderFoot.Enabled);
        }
    }

    [Fact]
    public void TheSouthButtonStartsTheLevelFromTheMenuAndItsReleaseThereIsNoKick()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var watch = new KickWatch(world);

        world.Host.GamepadSouthDown();
        world.Frame(3);
        Assert.True(world.Controller.IsGame);
        world.Host.GamepadSouthUp();
        for (var i = 0; i < 20; i++)
        {
            world.Frame();
            Assert.False(watch.KickStarted(), "the release of the button that started the level kicked");
        }

        // The next press in play is the player's: its release kicks.
        world.Host.GamepadSouthDown();
        world.Frame();
        world.Host.GamepadSouthUp();
        var kicked = false;
        for (var i = 0; i < 10; i++)
        {
            world.Frame();
            kicked |= watch.KickStarted();
        }
        Assert.True(kicked, "a press and release of the south button in play did not kick");
    }

    [Fact]
    public void AGamepadThatComesAndGoesIsSaidOnceEachAndTheRunGoesOnWithoutTheKickItHeld()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        world.Frame();
        var presence = new Kicklane.Desktop.GamepadPresence();
        var input = world.Runtime.Input;
        var watch = new KickWatch(world);
        var names = 0;
        string Name()
        {
            names++;
            return "Test Pad";
        }

        for (var i = 0; i < 5; i++)
        {
            presence.Update(true, Name, input, world.Runtime.Log);
            input.GamepadAxes = Vector2.UnitY;
            world.Frame();
        }
        world.Host.GamepadSouthDown();
        world.Frame();
        // Unplugged with the stick forward and the button down: the character stops and no kick comes.
        for (var i = 0; i < 5; i++)
        {
            presence.Update(false, Name, input, world.Runtime.Log);
            world.Frame();
            Assert.False(watch.KickStarted());
        }
        Assert.Equal(Vector2.Zero, world.Ui.JoystickControl!.Direction);
        Assert.False(input.GamepadSouthHeld);
        presence.Update(true, Name, input, world.Runtime.Log);

        Assert.Equal(2, names);
        Assert.Equal(["Gamepad connected: Test Pad", "Gamepad disconnected", "Gamepad connected: Test Pad"],
            world.Logged.Select(l => l.Message).Where(m => m.StartsWith("Gamepad", StringComparison.Ordinal)));
        Assert.True(world.Controller.IsGame);
        Assert.True(input.GamepadConnected);
        world.Exceptions.FailIfAny();
    }

    private static void Steer(GameWorld world, KickControl control)
    {
        if (control == KickControl.Space)
            world.Host.KeyDown(Key.Up);
        else
            world.Runtime.Input.GamepadAxes = Vector2.UnitY;
    }

    private static void Down(GameWorld world, KickControl control)
    {
        if (control == KickControl.Space)
            world.Host.KeyDown(Key.Space);
        else
            world.Host.GamepadSouthDown();
    }

    private static void Up(GameWorld world, KickControl control)
    {
        if (control == KickControl.Space)
            world.Host.KeyUp(Key.Space);
        else
            world.Host.GamepadSouthUp();
    }

    /// <summary>Sees a kick begin: the kick clip starts, or starts over, since the last look.</summary>
    private sealed class KickWatch(GameWorld world)
    {
        private readonly Animator _animator = world.Player.AnimatorPlayer!;
        private string? _clip;
        private float _time;

        public bool KickStarted()
        {
            var clip = _animator.CurrentClip?.Name;
            var started = clip == Constants.ANIMATORTAG_HIT && (_clip != clip || _animator.ClipTime < _time);
            _clip = clip;
            _time = _animator.ClipTime;
            return started;
        }
    }
}
