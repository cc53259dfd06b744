namespace Kicklane.Desktop;

/// <summary>
/// How many frames of the game a drawn frame of the window runs. Every frame of the game is one fixed step of
/// <see cref="Step"/>, in the window as headless, so the window's frame times never reach the play: at least one a
/// drawn frame, so that no input goes unheard, and a few more to catch up with the real time after a slow one.
/// </summary>
public sealed class FrameSteps
{
    public const float Step = 1f / 60f;

    /// <summary>Frames one drawn frame may run to catch up; a longer stall is game time lost, as the clock's own clamp does.</summary>
    public const int MostPerDraw = 4;

    private float _behind;

    /// <summary>The frames to run for a drawn frame that took <paramref name="realSeconds"/>.</summary>
    public int For(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f)
            realSeconds = 0f;
        _behind = Math.Min(_behind + realSeconds, Step * MostPerDraw);
        var steps = Math.Clamp((int)(_behind / Step + 1e-3f), 1, MostPerDraw);
        _behind = Math.Max(_behind - steps * Step, -Step);
        return steps;
    }

    /// <summary>One frame, the time before it forgotten (the first frame, a return from the background).</summary>
    public int Restart()
    {
        _behind = 0f;
        return 1;
    }
}
