using System.Numerics;

namespace Kicklane.Platform;

/// <summary>
/// Runs a runtime without a window: a fixed frame delta, input set by code, N frames or until a condition.
/// Tests, bots, benchmarks and --headless runs use it.
/// </summary>
public sealed class HeadlessHost
{
    private readonly List<Key> _keysToPress = new();
    private readonly List<Key> _keysToRelease = new();
    private bool _pointerHeld;
    private Vector2 _pointerPosition;

    public HeadlessHost(Runtime runtime, float frameDelta = 1f / 60f)
    {
        Runtime = runtime;
        FrameDelta = frameDelta;
    }

    public Runtime Runtime { get; }

    public float FrameDelta { get; set; }

    /// <summary>Called before every frame with the frame's number, to script input.</summary>
    public Action<long, HeadlessHost>? Script { get; set; }

    /// <summary>When set, it drives the pointer of every frame instead of the pointer calls below.</summary>
    public Action<InputState>? PointerDriver { get; set; }

    public void PointerDown(Vector2 position)
    {
        _pointerHeld = true;
        _pointerPosition = position;
    }

    public void PointerMove(Vector2 position) => _pointerPosition = position;

    public void PointerUp() => _pointerHeld = false;

    /// <summary>Presses the key for the next frame only.</summary>
    public void PressKey(Key key) => _keysToPress.Add(key);

    public void RunFrame()
    {
        Script?.Invoke(Runtime.Clock.FrameCount + 1, this);
        var input = Runtime.Input;
        input.BeginFrame();
        foreach (var key in _keysToRelease)
            input.SetKey(key, false);
        _keysToRelease.Clear();
        foreach (var key in _keysToPress)
        {
            input.SetKey(key, true);
            _keysToRelease.Add(key);
        }
        _keysToPress.Clear();
        if (PointerDriver is not null)
            PointerDriver(input);
        else
            input.SetPointer(_pointerHeld, _pointerPosition);
        Runtime.RunFrame(FrameDelta);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
            RunFrame();
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the frame limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>Runs frames covering at least the seconds of game time at the current time scale.</summary>
    public void RunSeconds(float seconds)
    {
        var end = Runtime.Clock.FrameTime + seconds;
        while (Runtime.Clock.FrameTime < end - 1e-6)
            RunFrame();
    }
}
