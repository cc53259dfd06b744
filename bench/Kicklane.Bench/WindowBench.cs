using System.Diagnostics;
using Kicklane.Platform.Storage;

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

    public const double StartupRatioLimit = 2.0;
    public const double MemoryRatioLimit = 1.6;
    public const double MemoryGrowthLimit = 1.10;
    public const double CpuPerFrameLimitMs = 12;
    public const double FrameCostLimitMs = 4;

    // Long enough for the pilot to start level 1 and play a few seconds of it.
    private const int MemoryFrames = 600;

    // Paced: 25 s, five frame reports. Uncapped: a few reports at the rates a software renderer reaches.
    private const int PlayFrames = 1500;
    private const int UncappedFrames = 3000;

    // Ten levels headless, with room for an attempt or two lost.
    private const int TenLevelFrames = 40000;

    // Long enough for the pilot to win the first level, so a next-level load is measured beside the first.
    private const int LoadFrames = 2400;
    private static readonly TimeSpan ChildTimeout = TimeSpan.FromMinutes(3);

    public static BenchResult Startup(int runs)
    {
        var result = new BenchResult("startup");
        var game = new List<double>();
        var bare = new List<double>();
        var startupRatios = new List<double>();
        var gamePeak = new List<double>();
        var barePeak = new List<double>();
        var memoryRatios = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            // The game and the bare window one after the other, so that both see the same load on the machine.
            var child = RunWindow(Repository.DesktopProgram(), ["--autoplay", "--frames", $"{MemoryFrames}"]);
            var yardstick = RunWindow(Repository.BareWindowProgram(), []);
            var gameStart = child.Lines.Select(l => WindowLog.StartupMs(l.Text)).FirstOrDefault(s => s is not null);
            var bareStart = yardstick.Lines.Select(l => WindowLog.StartupMs(l.Text)).FirstOrDefault(s => s is not null);
            if (gameStart is { } g && bareStart is { } b)
            {
                game.Add(g / 1000);
                bare.Add(b / 1000);
                startupRatios.Add(g / b);
            }
            // Peak memory once level 1 is on screen (its load line comes with the first frame that shows it), and the
            // bare window's once it has drawn its frames.
            var levelShown = child.Lines.FirstOrDefault(l => WindowLog.Load(l.Text) is not null && l.Sample is not null).Sample;
            var bareReady = yardstick.Lines.FirstOrDefault(l => WindowLog.BareReady(l.Text) && l.Sample is not null).Sample;
            if (levelShown is { } shown && bareReady is { } ready)
            {
                gamePeak.Add(shown.PeakRssKiB / 1024.0);
                barePeak.Add(ready.PeakRssKiB / 1024.0);
                memoryRatios.Add(shown.PeakRssKiB / (double)ready.PeakRssKiB);
            }
        }
        const string limit = "1.0 s";
        if (game.Count == 0)
        {
            result.Figure("start-up", "no start-up line in the log of the game or of the bare window");
            result.Goals.Add(Goal.NoFigure("startup", limit, "no start-up line in the log"));
            result.Goals.Add(Goal.NoFigure("startup-ratio", $"{StartupRatioLimit:0.0}", "no start-up line in the log"));
        }
        else
        {
            result.Figure("process start to first drawn frame, the game (as it logs it)", Stats.Spread(game, "0.000", "s"));
            result.Figure("process start to first drawn frame, the bare Raylib-cs window", Stats.Spread(bare, "0.000", "s"));
            result.Goals.Add(new Goal("startup", Stats.Spread(game, "0.000", "s"), limit, Stats.Median(game) <= StartupLimitMs / 1000));
            result.Goals.Add(new Goal("startup-ratio", $"{Stats.Spread(startupRatios, "0.00", "")}(game ÷ bare window, each run)", $"{StartupRatioLimit:0.0}",
                Stats.Median(startupRatios) <= StartupRatioLimit));
        }
        if (memoryRatios.Count == 0)
        {
            result.Figure("peak memory", "no level load line in the game's log, or no ready line in the bare window's");
            result.Goals.Add(Goal.NoFigure("memory-ratio", $"{MemoryRatioLimit:0.0}", "no level load or ready line"));
        }
        else
        {
            result.Figure("peak RSS once level 1 is on screen, the game", Stats.Spread(gamePeak, "0", "MiB"));
            result.Figure("peak RSS after its first 60 frames, the bare Raylib-cs window", Stats.Spread(barePeak, "0", "MiB"));
            result.Goals.Add(new Goal("memory-ratio", $"{Stats.Spread(memoryRatios, "0.00", "")}(game ÷ bare window, each run)", $"{MemoryRatioLimit:0.0}",
                Stats.Median(memoryRatios) <= MemoryRatioLimit));
        }
        return result;
    }

    /// <summary>
    /// Memory after ten levels against after the first: the desktop program headless (ten levels in a window take
    /// minutes of real time), the pilot playing from level 1, RSS read when the pilot logs the win of level 1 and of
    /// level 10.
    /// </summary>
    public static BenchResult Memory(int runs)
    {
        var result = new BenchResult("memory");
        var first = new List<double>();
        var tenth = new List<double>();
        var ratios = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            var child = RunWindow(Repository.DesktopProgram(), ["--headless", "--autoplay", "--seed", $"{GameRun.Seed}", "--frames", $"{TenLevelFrames}"], headless: true);
            var one = child.Lines.FirstOrDefault(l => WindowLog.PilotWon(l.Text) == 1 && l.Sample is not null).Sample;
            var ten = child.Lines.FirstOrDefault(l => WindowLog.PilotWon(l.Text) == 10 && l.Sample is not null).Sample;
            if (one is not { } a || ten is not { } b)
                continue;
            first.Add(a.RssKiB / 1024.0);
            tenth.Add(b.RssKiB / 1024.0);
            ratios.Add(b.RssKiB / (double)a.RssKiB);
        }
        var limit = $"{MemoryGrowthLimit:0.00}";
        if (ratios.Count == 0)
        {
            result.Figure("memory after ten levels", "the pilot did not win levels 1 and 10 in the frames given");
            result.Goals.Add(Goal.NoFigure("memory-growth", limit, "levels 1 and 10 not both won"));
            return result;
        }
        result.Figure("RSS after level 1 is won, headless", Stats.Spread(first, "0", "MiB"));
        result.Figure("RSS after level 10 is won, headless", Stats.Spread(tenth, "0", "MiB"));
        result.Goals.Add(new Goal("memory-growth", $"{Stats.Spread(ratios, "0.00", "")}(after ten levels ÷ after level 1)", limit,
            Stats.Median(ratios) <= MemoryGrowthLimit));
        return result;
    }

    public static BenchResult Load(int runs)
    {
        var result = new BenchResult("load");
        var worstPerRun = new List<double>();
        var all = new List<(string Level, double Ms)>();
        for (var run = 0; run < runs; run++)
        {
            var child = RunWindow(Repository.DesktopProgram(), ["--autoplay", "--frames", $"{LoadFrames}"]);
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
        var cpuPerFrame = new List<double>();
        var uncappedMs = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            var paced = RunWindow(Repository.DesktopProgram(), ["--autoplay", "--frame-stats", "--frames", $"{PlayFrames}"], index);
            // The first report covers the load screen and the first frames; the rest are of the level.
            var lines = FrameLines(paced);
            if (lines.Count >= 2)
            {
                fps.Add(Stats.Median(lines.Select(l => l.Stats.Fps).ToList()));
                calls.Add(lines.Max(l => l.Stats.DrawCalls));
                // Frames between the first and the last report: the reports' rate over the time between them.
                var seconds = (lines[^1].AtMs - lines[0].AtMs) / 1000;
                var frames = lines.Skip(1).Average(l => l.Stats.Fps) * seconds;
                cpuPerFrame.Add((lines[^1].Sample.CpuMs - lines[0].Sample.CpuMs) / frames);
            }
            var uncapped = FrameLines(RunWindow(Repository.DesktopProgram(), ["--autoplay", "--frame-stats", "--uncapped", "--frames", $"{UncappedFrames}"], index));
            if (uncapped.Count > 0)
                uncappedMs.Add(uncapped.Average(l => l.Stats.FrameMs));
        }
        if (fps.Count == 0)
        {
            result.Figure($"frames per second on {level.Name}", "too few frame lines in the log");
            result.Goals.Add(Goal.NoFigure("cpu-per-frame", $"{CpuPerFrameLimitMs} ms", "the paced window logs too few frame lines"));
        }
        else
        {
            result.Figure($"frames per second on {level.Name}, pilot playing, 60 fps paced", Stats.Spread(fps, "0.0", "fps"));
            result.Figure($"draw calls per frame on {level.Name}, most seen", Stats.Spread(calls, "0", ""));
            result.Figure($"process CPU per drawn frame on {level.Name}, paced, every thread", Stats.Spread(cpuPerFrame, "0.0", "ms"));
            result.Goals.Add(new Goal("cpu-per-frame", $"{Stats.Spread(cpuPerFrame, "0.0", "ms")} on {level.Name}", $"{CpuPerFrameLimitMs} ms",
                Stats.Median(cpuPerFrame) <= CpuPerFrameLimitMs));
        }
        if (uncappedMs.Count == 0)
        {
            result.Goals.Add(Goal.NoFigure("frame-cost-uncapped", $"{FrameCostLimitMs} ms", "the uncapped window logs no frame line after its first"));
        }
        else
        {
            result.Figure($"wall time per frame on {level.Name}, uncapped, mean", Stats.Spread(uncappedMs, "0.00", "ms"));
            result.Goals.Add(new Goal("frame-cost-uncapped", $"{Stats.Spread(uncappedMs, "0.00", "ms")} on {level.Name}", $"{FrameCostLimitMs} ms",
                Stats.Median(uncappedMs) <= FrameCostLimitMs));
        }
        return result;
    }

    /// <summary>The window's frame reports after its first (which covers the load screen), each with the process sampled as it came.</summary>
    private static List<(double AtMs, WindowLog.FrameReport Stats, ProcSample Sample)> FrameLines(Child child) =>
        child.Lines.Where(l => l.Sample is not null)
            .Select(l => (l.AtMs, Stats: WindowLog.Draw(l.Text), Sample: l.Sample!.Value))
            .Where(l => l.Stats is not null)
            .Select(l => (l.AtMs, l.Stats!.Value, l.Sample))
            .Skip(1).ToList();

    /// <summary>A line of the program's output, the time it came after the start, and the program's process sampled then.</summary>
    public readonly record struct Line(double AtMs, string Text, ProcSample? Sample);

    public sealed record Child(int ExitCode, List<Line> Lines);

    /// <summary>
    /// Runs the desktop program to the end of its frames and gives its standard output, each line with the time it
    /// came after the process started. <paramref name="level"/> is stored as the level to play before it starts.
    /// </summary>
    public static Child RunWindow(string program, IReadOnlyList<string> options, int? level = null, bool headless = false)
    {
        var data = Directory.CreateTempSubdirectory("kicklane-bench-").FullName;
        try
        {
            if (level is { } index)
                StoreLevel(data, index);
            var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (!headless && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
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
            // The bare window takes no options of the game's.
            var own = program == Repository.DesktopProgram() ? new[] { "--data-dir", data, "--echo-host", "127.0.0.1" } : [];
            foreach (var a in own.Concat(options))
                start.ArgumentList.Add(a);

            var lines = new List<Line>();
            var clock = Stopwatch.StartNew();
            using var process = Process.Start(start)!;
            int? pid = null;
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null)
                    return;
                var at = clock.Elapsed.TotalMilliseconds;
                pid ??= ProcStat.Find(process.Id, program);
                var sample = pid is { } id ? ProcStat.Sample(id) : null;
                lock (lines)
                    lines.Add(new Line(at, e.Data, sample));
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
        Build(Path.Combine(root, "src", "Kicklane.Desktop"));
        return _desktop = Path.Combine(root, "src", "Kicklane.Desktop", "bin", "Release", "net10.0", "Kicklane.Desktop.dll");
    }

    private static string? _bare;

    /// <summary>The bare Raylib-cs window beside the bench, built in Release first (once per bench run).</summary>
    public static string BareWindowProgram()
    {
        if (_bare is not null)
            return _bare;
        var project = Path.Combine(Root(), "bench", "Kicklane.BareWindow");
        Build(project);
        return _bare = Path.Combine(project, "bin", "Release", "net10.0", "Kicklane.BareWindow.dll");
    }

    private static void Build(string project)
    {
        var build = Process.Start(new ProcessStartInfo("dotnet", ["build", project, "-c", "Release", "-nologo", "-v", "q"])
            { RedirectStandardOutput = true, UseShellExecute = false })!;
        var output = build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(project)} does not build:\n{output}");
    }
}
