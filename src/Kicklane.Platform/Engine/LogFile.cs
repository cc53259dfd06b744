using System.Text;

namespace Kicklane.Platform;

/// <summary>
/// Player.log on disk. It rolls over at each start and whenever it reaches <see cref="MaxBytes"/>: Player.log becomes
/// Player-prev.log, that one Player-prev-2.log, up to <see cref="KeptOldFiles"/> old copies. It is only ever opened as
/// a plain file of the game's own (<see cref="OwnFile"/>).
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const long MaxBytes = 4L * 1024 * 1024;
    public const int KeptOldFiles = 3;

    private readonly string _path;
    private StreamWriter _writer;
    private long _length;

    private LogFile(string path, StreamWriter writer)
    {
        _path = path;
        _writer = writer;
    }

    /// <summary>The n-th older copy: Player-prev.log, then Player-prev-2.log and on.</summary>
    public static string OlderFile(string path, int n)
    {
        var folder = Path.GetDirectoryName(path) ?? "";
        var name = Path.GetFileNameWithoutExtension(path);
        return Path.Combine(folder, n == 1 ? $"{name}-prev{Path.GetExtension(path)}" : $"{name}-prev-{n}{Path.GetExtension(path)}");
    }

    /// <summary>Rolls the last run's log over and opens a fresh one; null when it cannot be written. <paramref name="notes"/> gets the lines to log about it.</summary>
    public static LogFile? Open(string path, List<string> notes)
    {
        if (RollOver(path) is { } notKept)
            notes.Add(notKept);
        try
        {
            return new LogFile(path, OpenWriter(path, notes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notes.Insert(0, $"Log file {path} cannot be written ({e.Message}); logging to standard output only");
            return null;
        }
    }

    /// <summary>Writes the line; false when the file can no longer be written.</summary>
    public bool WriteLine(string line)
    {
        try
        {
            _writer.WriteLine(line);
            _length += Encoding.UTF8.GetByteCount(line) + 1;
            if (_length < MaxBytes)
                return true;
            _writer.Dispose();
            RollOver(_path);
            var notes = new List<string>();
            _writer = OpenWriter(_path, notes);
            _length = 0;
            foreach (var note in notes)
                WriteLine(note);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            return false;
        }
    }

    public void Dispose() => _writer.Dispose();

    private static StreamWriter OpenWriter(string path, List<string> notes)
    {
        var stream = OwnFile.OpenForWriting(path, FileMode.Create, out var setAside);
        if (setAside is not null)
            notes.Add(setAside);
        return new StreamWriter(stream) { AutoFlush = true };
    }

    /// <summary>Moves each copy one place older, the oldest out; null, or why the log could not be kept.</summary>
    private static string? RollOver(string path)
    {
        try
        {
            // What is no plain file is never moved along: it is set aside when the log is opened.
            if (OwnFile.KindOf(path) != PathKind.File)
                return null;
            for (var n = KeptOldFiles; n >= 2; n--)
            {
                if (OwnFile.KindOf(OlderFile(path, n - 1)) != PathKind.Missing)
                    File.Move(OlderFile(path, n - 1), OlderFile(path, n), overwrite: true);
            }
            File.Move(path, OlderFile(path, 1), overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The last log cannot be kept as {OlderFile(path, 1)} ({e.Message}); it is overwritten";
        }
    }
}
