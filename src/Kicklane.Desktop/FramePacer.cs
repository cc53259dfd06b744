using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kicklane.Desktop;

/// <summary>
/// Holds the window to a steady rate by deadlines rather than by a wait after each frame: a wait after each
/// frame adds the timer's lateness to every period (a 60 fps target drew 59.4), a deadline absorbs it. A late
/// frame is made up by the next ones; a loop that fell further behind (a stall, the window dragged) starts
/// afresh rather than racing through the frames it missed.
/// </summary>
public sealed partial class FramePacer
{
    // Behind by more than this many periods, the deadlines start again from now.
    private const int MostPeriodsBehind = 2;

    private readonly long _period;
    private readonly Func<long> _now;
    private readonly Action<long> _sleepTicks;
    private readonly long _spinTicks;
    private long _deadline = -1;

    public FramePacer(double framesPerSecond)
        : this(framesPerSecond, Stopwatch.GetTimestamp, SystemSleep.For, SystemSleep.SpinTicks)
    {
    }

    /// <param name="now">the time in <see cref="Stopwatch"/> ticks</param>
    /// <param name="sleepTicks">sleeps about that many ticks (it may overshoot)</param>
    /// <param name="spinTicks">the last stretch before a deadline, spun out rather than slept: what a sleep may overshoot by</param>
    public FramePacer(double framesPerSecond, Func<long> now, Action<long> sleepTicks, long spinTicks)
    {
        _period = (long)(Stopwatch.Frequency / framesPerSecond);
        _now = now;
        _sleepTicks = sleepTicks;
        _spinTicks = spinTicks;
    }

    /// <summary>Waits for the end of the current frame's period.</summary>
    public void Wait()
    {
        var now = _now();
        if (_deadline < 0 || now - _deadline > MostPeriodsBehind * _period)
            _deadline = now;
        _deadline += _period;
        while (_deadline - now > _spinTicks)
        {
            _sleepTicks(_deadline - now - _spinTicks);
            now = _now();
        }
        while (_now() < _deadline)
            Thread.SpinWait(64);
    }

    /// <summary>
    /// The system's sleep: to the tenth of a millisecond where the system sleeps that finely (Linux, macOS), so the
    /// wait is slept rather than spun on a core; in whole milliseconds elsewhere, with the last 1.5 ms spun.
    /// </summary>
    private static partial class SystemSleep
    {
        private static readonly bool Fine = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

        public static long SpinTicks { get; } = Stopwatch.Frequency * (Fine ? 1 : 15) / 10_000;

        public static void For(long ticks)
        {
            if (!Fine)
            {
                Thread.Sleep((int)(ticks * 1000 / Stopwatch.Frequency) + 1);
                return;
            }
            var nanoseconds = ticks * 1_000_000_000 / Stopwatch.Frequency;
            var request = new TimeSpec { Seconds = (nint)(nanoseconds / 1_000_000_000), Nanoseconds = (nint)(nanoseconds % 1_000_000_000) };
            // A signal cuts the sleep short: the pacer's loop sleeps the rest.
            NanoSleep(request, out _);
        }

        [StructLayout(LayoutKind.Sequential)]
        private struct TimeSpec
        {
            public nint Seconds;
            public nint Nanoseconds;
        }

        [LibraryImport("libc", EntryPoint = "nanosleep")]
        private static partial int NanoSleep(in TimeSpec request, out TimeSpec remaining);
    }
}
