using System.Numerics;
using Kicklane.Desktop;

namespace Kicklane.Tests.Desktop;

/// <summary>The window's focus: lost, the game holds; it goes on only after a press in the window, let go.</summary>
public sealed class FocusHoldTests
{
    private readonly FocusHold _hold = new();
    private readonly InputState _input = new();

    private FocusChange Frame(bool focused, bool minimised = false, Action<InputState>? act = null)
    {
        _input.BeginFrame();
        act?.Invoke(_input);
        return _hold.Update(focused, minimised, _input);
    }

    [Fact]
    public void APointerThatOnlyPassesOverTheWindowNeverEndsTheHold()
    {
        Frame(focused: true);
        Assert.Equal(FocusChange.Lost, Frame(focused: false));
        Assert.True(_hold.IsHeld);
        // Focus follows the pointer on some desktops: it comes back without a click.
        for (var x = 0f; x < 500f; x += 25f)
        {
            var at = new Vector2(x, 300f);
            Assert.Equal(FocusChange.None, Frame(focused: true, act: input => input.MovePointer(at)));
        }
        Assert.True(_hold.IsHeld);
    }

    public static TheoryData<string, Action<InputState>, Action<InputState>> GoOnPresses => new()
    {
        { "click", input => input.PressPointer(new Vector2(200f, 300f)), input => input.ReleasePointer(new Vector2(200f, 300f)) },
        { "key", input => input.PressKey(Key.Q), input => input.ReleaseKey(Key.Q) },
        { "gamepad", input => input.SetGamepadSouth(true), input => input.SetGamepadSouth(false) },
    };

    [Theory]
    [MemberData(nameof(GoOnPresses))]
    public void APressInTheWindowEndsTheHoldOnceItIsLetGo(string _, Action<InputState> press, Action<InputState> release)
    {
        Frame(focused: true);
        Frame(focused: false);
        // A press while the window is still elsewhere is not in the window.
        Assert.Equal(FocusChange.None, Frame(focused: false, act: press));
        Assert.Equal(FocusChange.None, Frame(focused: false, act: release));
        Assert.Equal(FocusChange.None, Frame(focused: true));
        Assert.Equal(FocusChange.None, Frame(focused: true, act: press));
        Assert.Equal(FocusChange.None, Frame(focused: true));
        Assert.True(_hold.IsHeld);
        Assert.Equal(FocusChange.Regained, Frame(focused: true, act: release));
        Assert.False(_hold.IsHeld);
        Assert.Equal(FocusChange.None, Frame(focused: true));
    }

    [Fact]
    public void APressQuickerThanAFrameEndsTheHoldInThatFrame()
    {
        Frame(focused: true);
        Frame(focused: false);
        Assert.Equal(FocusChange.Regained, Frame(focused: true, act: input =>
        {
            input.PressKey(Key.Space);
            input.ReleaseKey(Key.Space);
        }));
    }

    [Fact]
    public void AWindowThatNeverHadFocusIsNotHeldButAMinimisedOneIs()
    {
        for (var i = 0; i < 3; i++)
            Assert.Equal(FocusChange.None, Frame(focused: false));
        Assert.False(_hold.IsHeld);
        Assert.Equal(FocusChange.Lost, Frame(focused: false, minimised: true));
        Assert.Equal(FocusChange.None, Frame(focused: true, act: input => input.PressPointer(Vector2.One)));
        Assert.Equal(FocusChange.Regained, Frame(focused: true, act: input => input.ReleasePointer(Vector2.One)));
    }
}
