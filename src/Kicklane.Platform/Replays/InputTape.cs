using System.Buffers.Binary;
using System.Numerics;

namespace Kicklane.Platform.Replays;

/// <summary>
/// The input of every frame of a run, as the game read it, in a buffer taken once at the start: a frame like the one
/// before (nothing pressed or let go, nothing moved) adds to a count of such frames, any other writes only what changed.
/// Recording never allocates; a full buffer stops the tape, which then says so.
/// </summary>
public sealed class InputTape
{
    // What a changed frame carries, one bit each; a tag of 0 is a run of unchanged frames.
    internal const byte PositionBit = 1, EventsBit = 2, KeysBit = 4, StickBit = 8, PadBit = 16, ScreenBit = 32, HeldBit = 64, ConnectedBit = 128;

    /// <summary>Bytes a frame can take at most: its tag, every field, and this many pointer events.</summary>
    internal const int MaxEvents = 16;

    private const int MaxFrameBytes = 1 + 8 + 1 + MaxEvents * 9 + 24 + 8 + 3 + 8 + 1 + 1;

    private readonly byte[] _buffer;
    private int _length;
    private int _unchanged;
    private InputTapeState _last = InputTapeState.Initial;

    // Left unzeroed: the memory is the system's until a frame is written to it, so a short run never holds the rest.
    public InputTape(int capacityBytes) => _buffer = GC.AllocateUninitializedArray<byte>(Math.Max(capacityBytes, 64));

    /// <summary>Frames recorded.</summary>
    public long Frames { get; private set; }

    /// <summary>The buffer ran out: frames after <see cref="Frames"/> are not on the tape.</summary>
    public bool IsFull { get; private set; }

    /// <summary>Bytes written so far (a run of unchanged frames still being counted not among them).</summary>
    public int Length => _length;

    /// <summary>Takes this frame's input.</summary>
    public void Record(InputState input)
    {
        if (IsFull)
            return;
        if (_buffer.Length - _length < MaxFrameBytes + 6)
        {
            IsFull = true;
            return;
        }
        var events = input.PointerEvents;
        var pressed = input.KeyMask(KeyEdge.Pressed);
        var released = input.KeyMask(KeyEdge.Released);
        var held = input.KeyMask(KeyEdge.Held);
        var padPressed = input.PadMask(KeyEdge.Pressed);
        var padReleased = input.PadMask(KeyEdge.Released);
        var padHeld = input.PadMask(KeyEdge.Held);
        var tag = 0;
        if (input.PointerPosition != _last.Pointer)
            tag |= PositionBit;
        if (events.Count > 0)
            tag |= EventsBit;
        if (pressed != 0 || released != 0 || held != _last.Held)
            tag |= KeysBit;
        if (input.GamepadAxes != _last.Stick)
            tag |= StickBit;
        if (padPressed != 0 || padReleased != 0 || padHeld != _last.PadHeld)
            tag |= PadBit;
        if (input.ScreenSize != _last.Screen)
            tag |= ScreenBit;
        if (input.PointerHeld != _last.PointerHeld)
            tag |= HeldBit;
        if (input.GamepadConnected != _last.Connected)
            tag |= ConnectedBit;
        Frames++;
        if (tag == 0)
        {
            _unchanged++;
            return;
        }
        FlushUnchanged();
        var span = _buffer.AsSpan(_length);
        var at = 0;
        span[at++] = (byte)tag;
        if ((tag & PositionBit) != 0)
            at += WriteVector(span[at..], input.PointerPosition);
        if ((tag & EventsBit) != 0)
        {
            var count = Math.Min(events.Count, MaxEvents);
            span[at++] = (byte)count;
            for (var i = 0; i < count; i++)
            {
                span[at++] = events[i].IsPress ? (byte)1 : (byte)0;
                at += WriteVector(span[at..], events[i].Position);
            }
        }
        if ((tag & KeysBit) != 0)
        {
            BinaryPrimitives.WriteUInt64LittleEndian(span[at..], pressed);
            BinaryPrimitives.WriteUInt64LittleEndian(span[(at + 8)..], held);
            BinaryPrimitives.WriteUInt64LittleEndian(span[(at + 16)..], released);
            at += 24;
        }
        if ((tag & StickBit) != 0)
            at += WriteVector(span[at..], input.GamepadAxes);
        if ((tag & PadBit) != 0)
        {
            span[at++] = padPressed;
            span[at++] = padHeld;
            span[at++] = padReleased;
        }
        if ((tag & ScreenBit) != 0)
            at += WriteVector(span[at..], input.ScreenSize);
        if ((tag & HeldBit) != 0)
            span[at++] = input.PointerHeld ? (byte)1 : (byte)0;
        if ((tag & ConnectedBit) != 0)
            span[at++] = input.GamepadConnected ? (byte)1 : (byte)0;
        _length += at;
        _last = new InputTapeState(input.PointerPosition, input.PointerHeld, held, input.GamepadAxes, padHeld, input.GamepadConnected, input.ScreenSize);
    }

    /// <summary>
    /// The bytes of the first <paramref name="frames"/> frames. It reads only what recording no longer changes, so
    /// another thread may call it while the tape goes on.
    /// </summary>
    public byte[] Bytes(int length, int unchanged)
    {
        var tail = new byte[6];
        var tailLength = unchanged > 0 ? WriteRun(tail, unchanged) : 0;
        var bytes = new byte[length + tailLength];
        Array.Copy(_buffer, bytes, length);
        Array.Copy(tail, 0, bytes, length, tailLength);
        return bytes;
    }

    /// <summary>Where the tape stands now, for <see cref="Bytes"/>: the frames, the bytes and the run of unchanged frames still counting.</summary>
    public (long Frames, int Length, int Unchanged) Mark => (Frames, _length, _unchanged);

    private void FlushUnchanged()
    {
        if (_unchanged == 0)
            return;
        _length += WriteRun(_buffer.AsSpan(_length), _unchanged);
        _unchanged = 0;
    }

    private static int WriteRun(Span<byte> span, int count)
    {
        span[0] = 0;
        var at = 1;
        var n = (uint)count;
        while (n >= 0x80)
        {
            span[at++] = (byte)(n | 0x80);
            n >>= 7;
        }
        span[at++] = (byte)n;
        return at;
    }

    private static int WriteVector(Span<byte> span, Vector2 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(span, v.X);
        BinaryPrimitives.WriteSingleLittleEndian(span[4..], v.Y);
        return 8;
    }
}

/// <summary>What an unchanged frame repeats: the held states, where the pointer is, the stick, the gamepad's presence and the screen.</summary>
internal readonly record struct InputTapeState(Vector2 Pointer, bool PointerHeld, ulong Held, Vector2 Stick, byte PadHeld, bool Connected, Vector2 Screen)
{
    public static readonly InputTapeState Initial = new(Vector2.Zero, false, 0, Vector2.Zero, 0, false, Vector2.Zero);
}

/// <summary>Plays an <see cref="InputTape"/>'s bytes back into an input, a frame at a time.</summary>
public sealed class InputTapePlayer
{
    private readonly byte[] _bytes;
    private readonly PointerEvent[] _events = new PointerEvent[InputTape.MaxEvents];
    private int _at;
    private int _unchangedLeft;
    private InputTapeState _state = InputTapeState.Initial;

    // The edges of the frame read last: a frame alike the one before has none.
    private (ulong Pressed, ulong Released) _keyEdges;
    private (byte Pressed, byte Released) _padEdges;

    public InputTapePlayer(byte[] bytes) => _bytes = bytes;

    /// <summary>Frames played so far.</summary>
    public long Frame { get; private set; }

    /// <summary>The tape has no frame left.</summary>
    public bool AtEnd => _unchangedLeft == 0 && _at >= _bytes.Length;

    /// <summary>Sets the input to the next frame's; false, with the input left as it was, past the end.</summary>
    /// <exception cref="InvalidDataException">the bytes are no tape.</exception>
    public bool Next(InputState input)
    {
        if (_unchangedLeft == 0 && _at < _bytes.Length && _bytes[_at] == 0)
        {
            _at++;
            _unchangedLeft = ReadRun();
        }
        var eventCount = 0;
        if (_unchangedLeft > 0)
        {
            _unchangedLeft--;
        }
        else
        {
            if (_at >= _bytes.Length)
                return false;
            eventCount = ReadFrame();
        }
        Frame++;
        var s = _state;
        input.Restore(_events.AsSpan(0, eventCount), s.Pointer, s.PointerHeld, (_keyEdges.Pressed, s.Held, _keyEdges.Released),
            (_padEdges.Pressed, s.PadHeld, _padEdges.Released), s.Stick, s.Connected, s.Screen);
        _keyEdges = default;
        _padEdges = default;
        return true;
    }

    private int ReadFrame()
    {
        var tag = Byte();
        var s = _state;
        var pointer = s.Pointer;
        var held = s.Held;
        var stick = s.Stick;
        var padHeld = s.PadHeld;
        var connected = s.Connected;
        var screen = s.Screen;
        var pointerHeld = s.PointerHeld;
        var count = 0;
        if ((tag & InputTape.PositionBit) != 0)
            pointer = Vector();
        if ((tag & InputTape.EventsBit) != 0)
        {
            count = Byte();
            if (count > InputTape.MaxEvents)
                throw new InvalidDataException("a frame of the input tape holds more pointer events than a frame can");
            for (var i = 0; i < count; i++)
            {
                var press = Byte() != 0;
                _events[i] = new PointerEvent(press, Vector());
            }
        }
        if ((tag & InputTape.KeysBit) != 0)
        {
            var pressed = ULong();
            held = ULong();
            _keyEdges = (pressed, ULong());
        }
        if ((tag & InputTape.StickBit) != 0)
            stick = Vector();
        if ((tag & InputTape.PadBit) != 0)
        {
            var pressed = Byte();
            padHeld = Byte();
            _padEdges = (pressed, Byte());
        }
        if ((tag & InputTape.ScreenBit) != 0)
            screen = Vector();
        if ((tag & InputTape.HeldBit) != 0)
            pointerHeld = Byte() != 0;
        if ((tag & InputTape.ConnectedBit) != 0)
            connected = Byte() != 0;
        _state = new InputTapeState(pointer, pointerHeld, held, stick, padHeld, connected, screen);
        return count;
    }

    private int ReadRun()
    {
        var n = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = Byte();
            n |= (b & 0x7F) << shift;
            if (b < 0x80)
                return n > 0 ? n : throw new InvalidDataException("the input tape holds an empty run of frames");
        }
        throw new InvalidDataException("the input tape holds a run of frames too long to be one");
    }

    private byte Byte() => _at < _bytes.Length ? _bytes[_at++] : throw new InvalidDataException("the input tape ends inside a frame");

    private Vector2 Vector()
    {
        Need(8);
        var v = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(_bytes.AsSpan(_at)), BinaryPrimitives.ReadSingleLittleEndian(_bytes.AsSpan(_at + 4)));
        _at += 8;
        return v;
    }

    private ulong ULong()
    {
        Need(8);
        var v = BinaryPrimitives.ReadUInt64LittleEndian(_bytes.AsSpan(_at));
        _at += 8;
        return v;
    }

    private void Need(int count)
    {
        if (_bytes.Length - _at < count)
            throw new InvalidDataException("the input tape ends inside a frame");
    }
}
