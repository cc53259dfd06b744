using System.Diagnostics;
using Kicklane.Desktop;

namespace Kicklane.Tests.Desktop;

public sealed class FramePacerTests
{
    private static readonly long Millisecond = Stopwatch.Frequency / 1000;

    /// <summary>A clock that moves only when the frame works or the pacer sleeps; every sleep overshoots a little, as real ones do.</summary>
    private sealed class Clock
    {
        public long Now;
        public int Sleeps;

        public void Sleep(int milliseconds)
        {
            Sleeps++;
            Now += milliseconds * Millisecond + Millisecond / 3;
        }

        public long Read()
        {
            // Spinning costs a little time too.
            return Now += Millisecond / 50;
        }
    }

    [Theory]
    [InlineData(2.0)]
    [InlineData(10.0)]
    [InlineData(16.0)]
    public void FramesThatFitKeepExactlyTheRate(double workMs)
    {
        var clock = new Clock();
        var pacer = new FramePacer(60, clock.Read, clock.Sleep);
        pacer.Wait();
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
    public void ALateFrameIsMadeUpButAStallStartsAfresh()
    {
        var clock = new Clock();
        var pacer = new FramePacer(60, clock.Read, clock.Sleep);
        pacer.Wait();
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
