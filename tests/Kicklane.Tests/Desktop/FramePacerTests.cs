using System.Diagnostics;
using Kicklane.Desktop;

namespace Kicklane.Tests.Desktop;

public sealed class FramePacerTests
{
    private static readonly long Millisecond = Stopwatch.Frequency / 1000;

    /// <summary>
    /// A clock that moves only when the frame works or the pacer sleeps; every sleep overshoots a little, as real ones
    /// do, and a coarse one sleeps whole milliseconds.
    /// </summary>
    private sealed class Clock(bool coarse)
    {
        public long Now;
        public long Spun;

        public void Sleep(long ticks)
        {
            var slept = coarse ? (ticks / Millisecond + 1) * Millisecond : ticks;
            Now += slept + Millisecond / 3;
        }

        public long Read()
        {
            // Spinning costs a little time too.
            Spun += Millisecond / 50;
            return Now += Millisecond / 50;
        }
    }

    /// <summary>A sleep to the tenth of a millisecond with the last tenth spun, or one in whole milliseconds with the last 1.5 spun.</summary>
    private static (Clock Clock, FramePacer Pacer) Start(bool coarse)
    {
        var clock = new Clock(coarse);
        var pacer = new FramePacer(60, clock.Read, clock.Sleep, coarse ? Millisecond * 3 / 2 : Millisecond / 10);
        pacer.Wait();
        return (clock, pacer);
    }

    [Theory]
    [InlineData(2.0, false)]
    [InlineData(10.0, false)]
    [InlineData(16.0, false)]
    [InlineData(2.0, true)]
    [InlineData(10.0, true)]
    [InlineData(16.0, true)]
    public void FramesThatFitKeepExactlyTheRate(double workMs, bool coarse)
    {
        var (clock, pacer) = Start(coarse);
        var start = clock.Now;

        for (var i = 0; i < 600; i++)
        {
            clock.Now += (long)(workMs * Millisecond);
            pacer.Wait();
        }

        var seconds = (clock.Now - start) / (double)Stopwatch.Frequency;
        Assert.InRange(600 / seconds, 59.9, 60.05);
    }

    [Fact]
    public void AFineSleepLeavesNextToNothingToSpin()
    {
        var (clock, pacer) = Start(coarse: false);
        clock.Spun = 0;

        for (var i = 0; i < 600; i++)
        {
            clock.Now += 5 * Millisecond;
            pacer.Wait();
        }

        // A core spinning out a millisecond of every frame is a millisecond of the processor's time a frame.
        Assert.InRange(clock.Spun / 600.0 / Millisecond, 0, 0.15);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALateFrameIsMadeUpButAStallStartsAfresh(bool coarse)
    {
        var (clock, pacer) = Start(coarse);
        var start = clock.Now;

        // One frame of 25 ms among frames of 5 ms: a hundred frames still take a hundred periods.
        for (var i = 0; i < 100; i++)
        {
            clock.Now += (i == 10 ? 25 : 5) * Millisecond;
            pacer.Wait();
        }
        Assert.InRange((clock.Now - start) / (double)Stopwatch.Frequency, 100 / 60.0 - 0.001, 100 / 60.0 + 0.001);

        // Half a second lost: the next frame waits its whole period again instead of running through 30 at once.
        clock.Now += 500 * Millisecond;
        pacer.Wait();
        var afterStall = clock.Now;
        clock.Now += Millisecond;
        pacer.Wait();
        Assert.InRange((clock.Now - afterStall) / (double)Millisecond, 16.0, 17.5);
    }
}
