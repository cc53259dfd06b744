using System.Globalization;
using System.Text.RegularExpressions;

namespace Kicklane.Bench;

/// <summary>
/// The lines of the window's log that the window benches read: the one place to change when their wording changes.
/// </summary>
public static partial class WindowLog
{
    /// <summary>"Start-up: first frame drawn 0.84 s after the process started".</summary>
    [GeneratedRegex(@"Start-up: first frame drawn (?<s>\d+(?:\.\d+)?) s")]
    private static partial Regex StartupLine();

    /// <summary>"Level 3 (level_03) loaded in 31 ms": from the load to the first frame shown after it.</summary>
    [GeneratedRegex(@"Level \d+ \((?<level>[^)]*)\) loaded in (?<ms>\d+(?:\.\d+)?) ms")]
    private static partial Regex LoadLine();

    /// <summary>"Frame stats: 59.8 fps, 16.7 ms a frame, 312 draw calls, 250 bodies" (logged with --frame-stats).</summary>
    [GeneratedRegex(@"Frame stats: (?<fps>\d+(?:\.\d+)?) fps, (?<ms>\d+(?:\.\d+)?) ms a frame, (?<calls>\d+) draw calls")]
    private static partial Regex DrawLine();

    /// <summary>"Pilot: level 3 (level_03) won in 41.6 s, ..." (logged with --autoplay).</summary>
    [GeneratedRegex(@"Pilot: level (?<n>\d+) \([^)]*\) won in")]
    private static partial Regex PilotWonLine();

    /// <summary>The bare window's line once it has drawn its frames.</summary>
    public static bool BareReady(string line) => line.StartsWith("Bare window: ", StringComparison.Ordinal);

    /// <summary>The level number of a pilot's win line, else null.</summary>
    public static int? PilotWon(string line) => PilotWonLine().Match(line) is { Success: true } m ? (int)Number(m, "n") : null;

    /// <summary>One frame report: frames per second and mean milliseconds a frame over its last second, draw calls.</summary>
    public readonly record struct FrameReport(double Fps, double FrameMs, int DrawCalls);

    public static double? StartupMs(string line) => StartupLine().Match(line) is { Success: true } m ? Number(m, "s") * 1000 : null;

    public static (string Level, double Ms)? Load(string line) =>
        LoadLine().Match(line) is { Success: true } m ? (m.Groups["level"].Value, Number(m, "ms")) : null;

    public static FrameReport? Draw(string line) =>
        DrawLine().Match(line) is { Success: true } m ? new FrameReport(Number(m, "fps"), Number(m, "ms"), (int)Number(m, "calls")) : null;

    private static double Number(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
}
