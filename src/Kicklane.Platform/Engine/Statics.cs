namespace Kicklane.Platform;

/// <summary>The current runtime's clocks, for game code.</summary>
public static class Time
{
    /// <summary>Game time in seconds at the start of this frame (of this step inside a physics tick).</summary>
    public static float GameTime => (float)Runtime.Current.Clock.Time;

    public static float DeltaTime => Runtime.Current.Clock.DeltaTime;

    public static float UnscaledDeltaTime => Runtime.Current.Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime => GameClock.FixedDeltaTime;

    public static float RealTimeSinceStart => (float)Runtime.Current.Clock.RealTimeSinceStart;

    public static long FrameCount => Runtime.Current.Clock.FrameCount;

    public static float TimeScale
    {
        get => Runtime.Current.Clock.TimeScale;
        set => Runtime.Current.Clock.TimeScale = value;
    }
}

/// <summary>The current runtime's input, for game code.</summary>
public static class Input
{
    public static InputState State => Runtime.Current.Input;

    public static bool PointerDown => State.PointerDown;
    public static bool PointerHeld => State.PointerHeld;
    public static bool PointerUp => State.PointerUp;
    public static System.Numerics.Vector2 PointerPosition => State.PointerPosition;

    public static bool IsKeyPressed(Key key) => State.IsKeyPressed(key);
    public static bool IsKeyReleased(Key key) => State.IsKeyReleased(key);
    public static bool GamepadSouthReleased => State.GamepadSouthReleased;
}

/// <summary>The current runtime's log, for game code.</summary>
public static class Log
{
    public static void Info(string message) => Runtime.Current.Log.Info(message);

    public static void InfoLines(params string[] lines) => Runtime.Current.Log.InfoLines(lines);

    public static void Warning(string message) => Runtime.Current.Log.Warning(message);

    public static void Error(string message) => Runtime.Current.Log.Error(message);

    public static void Exception(Exception exception) => Runtime.Current.Log.Exception(exception);
}

/// <summary>The current runtime's random numbers, for game code.</summary>
public static class Rng
{
    public static int Range(int minInclusive, int maxExclusive) => Runtime.Current.Random.Range(minInclusive, maxExclusive);

    public static float Range(float min, float max) => Runtime.Current.Random.Range(min, max);

    public static float Value => Runtime.Current.Random.Value;

    public static System.Numerics.Vector3 InsideUnitSphere => Runtime.Current.Random.InsideUnitSphere();
}
