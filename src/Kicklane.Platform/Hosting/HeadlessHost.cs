using System.Numerics;

namespace Kicklane.Platform.Hosting;

/// <summary>
/// Runs a runtime without a window: a fixed frame delta, input set by code, N frames or until a condition.
/// Tests, bots, benchmarks and --headless runs use it. Pointer and key calls between two frames all reach the
/// next one in their order, as a device's events would: a press and a release before one frame are a tap in it.
/// </summary>
public sealed class HeadlessHost
{
    private readonly List<(PointerAction Action, Vector2 Position)> _pointerActions = new();
    private readonly List<(Key Key, bool Down)> _keyActions = new();
    private readonly List<Key> _keysForOneFrame = new();
    private readonly List<Key> _keysToRelease = new();
    private readonly List<(PadButton Button, bool Down)> _padActions = new();
    private readonly List<PadButton> _padToRelease = new();
    private readonly List<PadButton> _padForOneFrame = new();
    private Vector2 _pointerPosition;

    /// <summary>The screen a host stands for when it is given none.</summary>
    public static readonly Vector2 DefaultScreenSize = new(1280f, 720f);

    public HeadlessHost(Runtime runtime, float frameDelta = 1f / 60f, Vector2? screenSize = null)
    {
        Runtime = runtime;
        FrameDelta = frameDelta;
        runtime.Input.ScreenSize = screenSize ?? DefaultScreenSize;
    }

    private enum PointerAction
    {
        Press,
        Move,
        Release,
    }

    public Runtime Runtime { get; }

    public float FrameDelta { get; set; }

    /// <summary>Called before every frame with the frame's number, to script input.</summary>
    public Action<long, HeadlessHost>? Script { get; set; }

    /// <summary>When set, it drives the pointer of every frame instead of the pointer calls below.</summary>
    public Action<InputState>? PointerDriver { get; set; }

    public void PointerDown(Vector2 position)
    {
        _pointerPosition = position;
        _pointerActions.Add((PointerAction.Press, position));
    }

    public void PointerMove(Vector2 position)
    {
        _pointerPosition = position;
        _pointerActions.Add((PointerAction.Move, position));
    }

    public void PointerUp() => _pointerActions.Add((PointerAction.Release, _pointerPosition));

    /// <summary>Holds the key down from the next frame on.</summary>
    public void KeyDown(Key key) => _keyActions.Add((key, true));

    /// <summary>Lets the key go before the next frame.</summary>
    public void KeyUp(Key key) => _keyActions.Add((key, false));

    /// <summary>Presses the key for the next frame only: held in it, let go before the one after.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        _keysForOneFrame.Add(key);
    }

    /// <summary>Holds the gamepad's south button down from the next frame on.</summary>
    public void GamepadSouthDown() => PadDown(PadButton.South);

    /// <summary>Lets the gamepad's south button go before the next frame.</summary>
    public void GamepadSouthUp() => PadUp(PadButton.South);

    /// <summary>Holds the gamepad button down from the next frame on.</summary>
    public void PadDown(PadButton button) => _padActions.Add((button, true));

    /// <summary>Lets the gamepad button go before the next frame.</summary>
    public void PadUp(PadButton button) => _padActions.Add((button, false));

    /// <summary>Presses the gamepad button for the next frame only: held in it, let go before the one after.</summary>
    public void PressPad(PadButton button)
    {
        PadDown(button);
        _padForOneFrame.Add(button);
    }

    public void RunFrame()
    {
        Script?.Invoke(Runtime.Clock.FrameCount + 1, this);
        var input = Runtime.Input;
        input.BeginFrame();
        foreach (var key in _keysToRelease)
            input.ReleaseKey(key);
        _keysToRelease.Clear();
        foreach (var (key, down) in _keyActions)
        {
            if (down)
                input.PressKey(key);
            else
                input.ReleaseKey(key);
        }
        _keyActions.Clear();
        _keysToRelease.AddRange(_keysForOneFrame);
        _keysForOneFrame.Clear();
        foreach (var button in _padToRelease)
            input.SetPadButton(button, false);
        _padToRelease.Clear();
        foreach (var (button, down) in _padActions)
            input.SetPadButton(button, down);
        _padActions.Clear();
        _padToRelease.AddRange(_padForOneFrame);
        _padForOneFrame.Clear();

        if (PointerDriver is not null)
            PointerDriver(input);
        else
            ApplyPointerActions(input);
        _pointerActions.Clear();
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

    /// <summary>
    /// A whole run: frames until the count (when given) is done or a stop is asked for, then the runtime quits,
    /// so the game hears the application pause before it ends.
    /// </summary>
    public void Run(int? frames, CancellationToken stop)
    {
        for (var i = 0; (frames is not { } count || i < count) && !stop.IsCancellationRequested; i++)
            RunFrame();
        Runtime.Quit();
    }

    private void ApplyPointerActions(InputState input)
    {
        foreach (var (action, position) in _pointerActions)
        {
            switch (action)
            {
                case PointerAction.Press:
                    input.PressPointer(position);
                    break;
                case PointerAction.Move:
                    input.MovePointer(position);
                    break;
                default:
                    input.ReleasePointer(position);
                    break;
            }
        }
    }
}
