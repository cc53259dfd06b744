using System.Text.RegularExpressions;

namespace Kicklane.Runs;

/// <summary>The lines by which the game says it could not open its store as it is, or not at all, or could not write to it.</summary>
public static partial class StoreLines
{
    public static List<string> Find(IEnumerable<string> lines) => lines.Where(l => Trouble().IsMatch(l)).ToList();

    /// <summary>
    /// Lines of settings or events the game could not write or keep ("Could not save settings ...", "... could not store an
    /// event ...", "... events could not be stored and are lost").
    /// </summary>
    public static List<string> WriteFailures(IEnumerable<string> lines) => lines.Where(l => WriteFailure().IsMatch(l)).ToList();

    [GeneratedRegex(@"Local data at |moved it, with any -wal/-shm|is not a valid write-ahead log|Settings table in .* cannot|Analytics outbox in .* cannot|close that copy first")]
    private static partial Regex Trouble();

    [GeneratedRegex(@"could not save|could not store|could not be stored|could not be kept", RegexOptions.IgnoreCase)]
    private static partial Regex WriteFailure();
}
