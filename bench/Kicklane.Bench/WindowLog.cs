using System.Globalization;
using System.Text.RegularExpressions;

namespace Kicklane.Bench;

/// <summary>
/// The lines of the window's log that the window benches read: the one place to change when their wording changes.
/// </summary>
public static partial class WindowLog
{
    /// <summary>"Start-up: 1234 ms from process start to the first drawn frame".</summary>
    [GeneratedRegex(@"Start-up: (?<ms>\d+(?:\.\d+)?) ms")]
    private static partial Regex StartupLine();

    /// <summary>"Level Level_03 loaded: 45 ms to the next drawn frame".</summary>
    [GeneratedRegex(@"Level (?<level>\S+) loaded: (?<ms>\d+(?:\.\d+)?) ms")]
    private static partial Regex LoadLine();

    /// <summary>"Frame: 59.8 fps, 312 draw calls".</summary>
    [GeneratedRegex(@"(?<fps>\d+(?:\.\d+)?) fps, (?<calls>\d+) draw calls")]
    private static partial Regex DrawLine();

    public static double? StartupMs(string line) => StartupLine().Match(line) is { Success: true } m ? Number(m, "ms") : null;

    public static (string Level, double Ms)? Load(string line) =>
        LoadLine().Match(line) is { Success: true } m ? (m.Groups["level"].Value, Number(m, "ms")) : null;

    public static (double Fps, int DrawCalls)? Draw(string line) =>
        DrawLine().Match(line) is { Success: true } m ? (Number(m, "fps"), (int)Number(m, "calls")) : null;

    private static double Number(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
}
