using System.Text.RegularExpressions;

namespace Kicklane.Runs;

/// <summary>The game's Player.log of one start.</summary>
public static partial class GameLog
{
    public static string[] Read(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, "Player.log");
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    /// <summary>Lines of an exception: its "Type: message" line and its stack frames.</summary>
    public static List<string> ExceptionLines(IEnumerable<string> lines) => lines.Where(l => ExceptionLine().IsMatch(l)).ToList();

    [GeneratedRegex(@"^[\w.]*Exception: |^\s+at \S+\(|unhandled exception")]
    private static partial Regex ExceptionLine();
}
