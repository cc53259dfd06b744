using System.Diagnostics;

namespace Kicklane.Desktop;

/// <summary>
/// Holds the window to a steady rate by deadlines rather than by a wait after each frame: a wait after each
/// frame adds the timer's lateness to every period (a 60 fps target drew 59.4), a deadline absorbs it. A late
/// frame is made up by the next ones; a loop that fell further behind (a stall, the window dragged) starts
/// afresh rather than racing through the frames it missed.
/// </summary>
public sealed class FramePacer
{
    // Behind by more than this many periods, the deadlines start again from now.
    private const int MostPeriodsBehind = 2;

    // The last stretch before a deadline is spun out: a sleep may overshoot by a millisecond or more.
    private static readonly long SpinTicks = Stopwatch.Frequency * 3 / 2000;

    private readonly long _period;
    private readonly Func<long> _now;
    private readonly Action<int> _sleepMilliseconds;
    private long _deadline = -1;

    public FramePacer(double framesPerSecond)
        : this(framesPerSecond, Stopwatch.GetTimestamp, Thread.Sleep)
    {
    }

    /// <param name="now">the time in <see cref="Stopwatch"/> ticks</param>
    public FramePacer(double framesPerSecond, Func<long> now, Action<int> sleepMilliseconds)
    {
        _period = (long)(Stopwatch.Frequency / framesPerSecond);
        _now = now;
        _sleepMilliseconds = sleepMilliseconds;
    }

    /// <summary>Waits for the end of the current frame's period.</summary>
    public void Wait()
    {
        var now = _now();
        if (_deadline < 0 || now - _deadline > MostPeriodsBehind * _period)
            _deadline = now;
        _deadline += _period;
        while (_deadline - now > SpinTicks)
        {
            _sleepMilliseconds((int)((_deadline - now - SpinTicks) * 1000 / Stopwatch.Frequency) + 1);
            now = _now();
        }
        while (_now() < _deadline)
            Thread.SpinWait(64);
    }
}
