using System.Numerics;
using Kicklane.Platform.Replays;

namespace Kicklane.Tests.Replays;

/// <summary>The input tape gives back every frame's input exactly as the game read it, frames alike or not.</summary>
public sealed class InputTapeTests
{
    private static readonly Vector2 Screen = new(540f, 960f);

    /// <summary>What the game can read of a frame's input.</summary>
    private static string Seen(InputState input)
    {
        var events = string.Join(" ", input.PointerEvents.Select(e => $"{(e.IsPress ? "down" : "up")}@{e.Position.X:R},{e.Position.Y:R}"));
        return $"{input.PointerDown}/{input.PointerHeld}/{input.PointerUp} at {input.PointerPosition.X:R},{input.PointerPosition.Y:R} [{events}] " +
               $"keys {input.KeyMask(KeyEdge.Pressed):X}/{input.KeyMask(KeyEdge.Held):X}/{input.KeyMask(KeyEdge.Released):X} " +
               $"stick {input.GamepadAxes.X:R},{input.GamepadAxes.Y:R} pad {input.PadMask(KeyEdge.Pressed):X}/{input.PadMask(KeyEdge.Held):X}/{input.PadMask(KeyEdge.Released):X} " +
               $"connected {input.GamepadConnected} " +
               $"screen {input.ScreenSize}";
    }

    // Each entry is one frame's doing, after the frame's BeginFrame, as a host does it.
    private static readonly Action<InputState>[] Frames =
    [
        i => i.ScreenSize = Screen,
        _ => { },
        _ => { },
        // A tap quicker than a frame: both edges in one.
        i =>
        {
            i.PressPointer(new Vector2(270.25f, 480.125f));
            i.ReleasePointer(new Vector2(270.25f, 480.125f));
        },
        // A drag: the press, moves with fractions of a pixel, and a release at its end.
        i => i.PressPointer(new Vector2(100f, 800f)),
        i => i.MovePointer(new Vector2(100.3333f, 790.1f)),
        i => i.MovePointer(new Vector2(101.7f, 760.9f)),
        _ => { },
        i => i.ReleasePointer(new Vector2(101.7f, 740f)),
        // Keys: one pressed and let go in a frame, one held over frames, several at once.
        i =>
        {
            i.PressKey(Key.Space);
            i.ReleaseKey(Key.Space);
            i.PressKey(Key.Left);
        },
        _ => { },
        i =>
        {
            i.ReleaseKey(Key.Left);
            i.PressKey(Key.V);
            i.PressKey(Key.F12);
        },
        i => i.ReleaseKey(Key.V),
        // The gamepad: there, the stick pushed, the south button down and up, the d-pad and the east button in one frame,
        // then gone with a button held.
        i => i.GamepadConnected = true,
        i => i.GamepadAxes = new Vector2(0.7071f, -0.25f),
        i => i.SetGamepadSouth(true),
        _ => { },
        i => i.SetGamepadSouth(false),
        i =>
        {
            i.SetPadButton(PadButton.Left, true);
            i.SetPadButton(PadButton.East, true);
            i.SetPadButton(PadButton.East, false);
        },
        _ => { },
        i => i.ForgetGamepad(),
        // The window made taller, then a long run of frames alike.
        i => i.ScreenSize = new Vector2(540f, 1170f),
        .. Enumerable.Repeat<Action<InputState>>(_ => { }, 300),
        i => i.PressPointer(new Vector2(10f, 10f)),
    ];

    [Fact]
    public void Every_frame_plays_back_as_it_was_read()
    {
        var live = new InputState();
        var tape = new InputTape(64 * 1024);
        var seen = new List<string>();
        foreach (var frame in Frames)
        {
            live.BeginFrame();
            frame(live);
            tape.Record(live);
            seen.Add(Seen(live));
        }
        var (_, length, unchanged) = tape.Mark;
        var player = new InputTapePlayer(tape.Bytes(length, unchanged));
        var replayed = new InputState();
        for (var f = 0; f < seen.Count; f++)
        {
            replayed.BeginFrame();
            Assert.True(player.Next(replayed), $"the tape ended at frame {f}");
            Assert.Equal(seen[f], Seen(replayed));
        }
        Assert.False(player.Next(replayed));
        Assert.Equal(Frames.Length, tape.Frames);
        // The 300 frames alike take a few bytes, not a frame's worth each.
        Assert.True(length + 6 < 400, $"{length} bytes");
    }

    [Fact]
    public void A_full_tape_stops_and_says_so_without_a_frame_cut_short()
    {
        var input = new InputState { ScreenSize = Screen };
        var tape = new InputTape(256);
        for (var f = 0; f < 100; f++)
        {
            input.BeginFrame();
            input.MovePointer(new Vector2(f, f));
            tape.Record(input);
        }
        Assert.True(tape.IsFull);
        var (frames, length, unchanged) = tape.Mark;
        var player = new InputTapePlayer(tape.Bytes(length, unchanged));
        var played = 0;
        while (player.Next(new InputState()))
            played++;
        Assert.Equal(frames, played);
    }

    [Theory]
    [InlineData(new byte[] { 1, 0, 0 })]
    [InlineData(new byte[] { 0 })]
    [InlineData(new byte[] { 0, 0 })]
    [InlineData(new byte[] { 2, 200 })]
    public void Bytes_that_are_no_tape_are_refused_as_such(byte[] bytes)
    {
        var player = new InputTapePlayer(bytes);
        Assert.Throws<InvalidDataException>(() =>
        {
            while (player.Next(new InputState()))
            {
            }
        });
    }
}
