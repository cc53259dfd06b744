using System.Diagnostics;

namespace Kicklane.Bench;

/// <summary>
/// The real desktop program in its window (under Xvfb when there is no display), run as a child process with a data
/// folder of its own; the figures are read from the lines it logs (see <see cref="WindowLog"/>).
/// </summary>
public static class WindowBench
{
    public const double StartupLimitMs = 1000;
    public const double LoadLimitMs = 50;
    public const double FpsGoal = 60;

    private const int StartupFrames = 60;
    private const int PlayFrames = 900;

    // Long enough for the pilot to win the first level, so a next-level load is measured beside the first.
    private const int LoadFrames = 2400;
    private static readonly TimeSpan ChildTimeout = TimeSpan.FromMinutes(3);

    public static BenchResult Startup(int runs)
    {
        var result = new BenchResult("startup");
        var figures = new List<double>();
        var outside = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            var child = RunWindow(["--frames", $"{StartupFrames}"]);
            var line = child.Lines.FirstOrDefault(l => WindowLog.StartupMs(l.Text) is not null);
            if (line.Text is null)
                continue;
            figures.Add(WindowLog.StartupMs(line.Text)!.Value);
            outside.Add(line.AtMs);
        }
        const string limit = "1.0 s";
        if (figures.Count == 0)
        {
            result.Figure("start-up", "no start-up line in the log");
            result.Goals.Add(Goal.NoFigure("startup", limit, "the window logs no start-up line"));
            return result;
        }
        result.Figure("process start to first drawn frame, as the game logs it", Stats.Spread(figures.Select(f => f / 1000).ToList(), "0.000", "s"));
        result.Figure("process start to that line, seen from outside", Stats.Spread(outside.Select(f => f / 1000).ToList(), "0.000", "s"));
        var median = Stats.Median(figures) / 1000;
        result.Goals.Add(new Goal("startup", Stats.Spread(figures.Select(f => f / 1000).ToList(), "0.000", "s"), limit, median <= StartupLimitMs / 1000));
        return result;
    }

    public static BenchResult Load(int runs)
    {
        var result = new BenchResult("load");
        var worstPerRun = new List<double>();
        var all = new List<(string Level, double Ms)>();
        for (var run = 0; run < runs; run++)
        {
            var child = RunWindow(["--autoplay", "--frames", $"{LoadFrames}"]);
            var loads = child.Lines.Select(l => WindowLog.Load(l.Text)).OfType<(string, double)>().ToList();
            if (loads.Count == 0)
                continue;
            all.AddRange(loads);
            worstPerRun.Add(loads.Max(l => l.Item2));
        }
        var limit = $"{LoadLimitMs} ms";
        if (worstPerRun.Count == 0)
        {
            result.Figure("level load", "no level load line in the log");
            result.Goals.Add(Goal.NoFigure("load", limit, "the window logs no level load line"));
            return result;
        }
        foreach (var group in all.GroupBy(l => l.Level))
            result.Figure($"level load to next drawn frame, {group.Key}", Stats.Spread(group.Select(l => l.Ms).ToList(), "0", "ms"));
        var median = Stats.Median(worstPerRun);
        result.Goals.Add(new Goal("load", $"{Stats.Spread(worstPerRun, "0", "ms")} (slowest load of each run)", limit, median <= LoadLimitMs));
        return result;
    }

    public static BenchResult Draw(int runs)
    {
        var result = new BenchResult("draw");
        var (level, index) = BenchLevels.Heaviest();
        var fps = new List<double>();
        var calls = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            var child = RunWindow(["--autoplay", "--frame-stats", "--frames", $"{PlayFrames}"], index);
            // The first report covers the load screen and the first frames; the rest are of the level.
            var lines = child.Lines.Select(l => WindowLog.Draw(l.Text)).OfType<(double Fps, int DrawCalls)>().Skip(1).ToList();
            if (lines.Count == 0)
                continue;
            fps.Add(Stats.Median(lines.Select(l => l.Fps).ToList()));
            calls.Add(lines.Max(l => l.DrawCalls));
        }
        var limit = $"{FpsGoal} fps";
        if (fps.Count == 0)
        {
            result.Figure($"frames per second on {level.Name}", "no frame line in the log");
            result.Goals.Add(Goal.NoFigure("draw-fps", limit, "the window logs no fps and draw-call line"));
            return result;
        }
        result.Figure($"frames per second on {level.Name}, pilot playing", Stats.Spread(fps, "0.0", "fps"));
        result.Figure($"draw calls per frame on {level.Name}, most seen", Stats.Spread(calls, "0", ""));
        // Vsync at 60 Hz reads as 59.x with a frame's jitter.
        result.Goals.Add(new Goal("draw-fps", $"{Stats.Spread(fps, "0.0", "fps")} on {level.Name}", limit, Stats.Median(fps) >= FpsGoal - 0.5));
        return result;
    }

    public readonly record struct Line(double AtMs, string Text);

    public sealed record Child(int ExitCode, List<Line> Lines);

    /// <summary>
    /// Runs the desktop program to the end of its frames and gives its standard output, each line with the time it
    /// came after the process started. <paramref name="level"/> is stored as the level to play before it starts.
    /// </summary>
    public static Child RunWindow(IReadOnlyList<string> options, int? level = null)
    {
        var data = Directory.CreateTempSubdirectory("kicklane-bench-").FullName;
        try
        {
            if (level is { } index)
                StoreLevel(data, index);
            var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            var program = Repository.DesktopProgram();
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                start.FileName = "xvfb-run";
                foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" })
                    start.ArgumentList.Add(a);
            }
            else
            {
                start.FileName = "dotnet";
            }
            start.ArgumentList.Add(program);
            foreach (var a in new[] { "--data-dir", data, "--echo-host", "127.0.0.1" }.Concat(options))
                start.ArgumentList.Add(a);

            var lines = new List<Line>();
            var clock = Stopwatch.StartNew();
            using var process = Process.Start(start)!;
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null)
                    return;
                lock (lines)
                    lines.Add(new Line(clock.Elapsed.TotalMilliseconds, e.Data));
            };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                    Console.Error.WriteLine($"  window: {e.Data}");
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!process.WaitForExit(ChildTimeout))
            {
                process.Kill(entireProcessTree: true);
                Console.Error.WriteLine($"  window: still running after {ChildTimeout.TotalMinutes} minutes; stopped");
            }
            process.WaitForExit();
            if (process.ExitCode != 0)
                Console.Error.WriteLine($"  window: exit code {process.ExitCode}");
            lock (lines)
                return new Child(process.ExitCode, [.. lines]);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Stores the level to play in the data folder, as an earlier run that reached it would have.</summary>
    private static void StoreLevel(string data, int index)
    {
        using var runtime = GameLaunch.CreateRuntime(new LaunchOptions { DataDirectory = data });
        runtime.Settings.SetInt(Constants.TAG_CURRENT_LEVEL, index);
    }
}

/// <summary>The repository the bench runs from, and the desktop program built in it.</summary>
public static class Repository
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kicklane.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the bench runs from outside the repository; the desktop program cannot be found");
    }

    private static string? _desktop;

    /// <summary>The desktop program, built in Release first (once per bench run) so it matches the sources.</summary>
    public static string DesktopProgram()
    {
        if (_desktop is not null)
            return _desktop;
        var root = Root();
        var build = Process.Start(new ProcessStartInfo("dotnet", ["build", Path.Combine(root, "src", "Kicklane.Desktop"), "-c", "Release", "-nologo", "-v", "q"])
            { RedirectStandardOutput = true, UseShellExecute = false })!;
        var output = build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0)
            throw new InvalidOperationException($"the desktop program does not build:\n{output}");
        return _desktop = Path.Combine(root, "src", "Kicklane.Desktop", "bin", "Release", "net10.0", "Kicklane.Desktop.dll");
    }
}
