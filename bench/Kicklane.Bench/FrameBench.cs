using System.Diagnostics;
using Kicklane.Platform;

namespace Kicklane.Bench;

/// <summary>Runs a scene headless and reports what a steady frame allocates and how long it takes.</summary>
public static class FrameBench
{
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 1000;

    public static int Run(string[] args)
    {
        var sceneName = Scenes.Default;
        var autoplay = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--scene" && i + 1 < args.Length)
                sceneName = args[++i];
            else if (args[i] == "--autoplay")
                autoplay = true;
        }
        using var runtime = GameLaunch.CreateRuntime(new LaunchOptions { Seed = 1 });
        if (!GameLaunch.LoadScene(runtime, sceneName))
            return 1;
        var host = new HeadlessHost(runtime, screenSize: GameLaunch.ScreenSize);
        if (autoplay)
        {
            // Measured in play: the pilot taps to start during the warm-up and then steers and kicks.
            var pilot = new AutoPilot();
            host.PointerDriver = input => pilot.Drive(runtime, input);
        }
        host.RunFrames(WarmUpFrames);

        var times = new double[MeasuredFrames];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Array.Sort(times);
        var mean = times.Average();
        var p99 = times[(int)Math.Ceiling(MeasuredFrames * 0.99) - 1];
        Console.WriteLine($"scene {sceneName}{(autoplay ? " in play" : "")}: {runtime.Objects.Count} objects, {MeasuredFrames} frames after {WarmUpFrames} warm-up frames");
        Console.WriteLine($"bytes/frame {allocated / (double)MeasuredFrames:0.##}, mean {mean:0.000} ms, p99 {p99:0.000} ms");
        return 0;
    }
}
