using System.Text;

namespace Kicklane.Platform;

/// <summary>
/// An append-only file of one JSON object a line. Lines carry their event ids in rising order, so the last
/// complete line says how far an earlier run got, even one killed between writing and marking its events sent.
/// </summary>
internal sealed class JsonLinesFile
{
    private const int TailBlock = 64 * 1024;

    private readonly EngineLog _log;
    private bool _failing;

    public JsonLinesFile(string path, EngineLog log)
    {
        Path = path;
        _log = log;
    }

    public string Path { get; }

    /// <summary>
    /// Cuts off a line an interrupted write left unfinished (its event is still waiting) and returns the id of the
    /// last complete line, 0 when there is none.
    /// </summary>
    public long Recover()
    {
        try
        {
            if (!File.Exists(Path))
                return 0;
            using var stream = new FileStream(Path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
            var end = LastNewlineEnd(stream);
            if (end < stream.Length)
            {
                _log.Warning($"{Path} ends in an unfinished line; it is cut off and its event is sent again");
                stream.SetLength(end);
            }
            return LastId(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"{Path} cannot be read ({e.Message}); events are appended without checking what it holds");
            return 0;
        }
    }

    /// <summary>Appends the lines and flushes them; false (logged) when they could not all be written, and then none count.</summary>
    public bool Append(IReadOnlyList<string> lines)
    {
        var text = new StringBuilder();
        foreach (var line in lines)
            text.Append(line).Append('\n');
        var bytes = Encoding.UTF8.GetBytes(text.ToString());
        long start = -1;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            start = stream.Position;
            stream.Write(bytes);
            stream.Flush();
            _failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (start >= 0)
                CutBack(start);
            if (!_failing)
                _log.Warning($"Analytics events cannot be written to {Path} ({e.Message}); they wait and are tried again");
            _failing = true;
            return false;
        }
    }

    // A half-written batch would read as events sent; the next attempt writes them whole.
    private void CutBack(long length)
    {
        try
        {
            using var stream = new FileStream(Path, FileMode.Open, FileAccess.Write, FileShare.Read);
            if (stream.Length > length)
                stream.SetLength(length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next start cuts an unfinished line off; a finished one it counts as sent.
        }
    }

    /// <summary>The length up to and with the last newline (0 when there is none).</summary>
    private static long LastNewlineEnd(FileStream stream)
    {
        var buffer = new byte[4096];
        for (var blockEnd = stream.Length; blockEnd > 0;)
        {
            var blockStart = Math.Max(0, blockEnd - buffer.Length);
            var count = (int)(blockEnd - blockStart);
            stream.Position = blockStart;
            stream.ReadExactly(buffer, 0, count);
            var i = Array.LastIndexOf(buffer, (byte)'\n', count - 1, count);
            if (i >= 0)
                return blockStart + i + 1;
            blockEnd = blockStart;
        }
        return 0;
    }

    /// <summary>The id of the last line that holds one; lines are read from the end, in growing blocks.</summary>
    private static long LastId(FileStream stream)
    {
        for (var size = (long)TailBlock;; size *= 2)
        {
            var start = Math.Max(0, stream.Length - size);
            var bytes = new byte[stream.Length - start];
            stream.Position = start;
            stream.ReadExactly(bytes);
            var lines = Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The first piece of a block that does not reach the start may be a line's tail.
            var first = start == 0 ? 0 : 1;
            for (var i = lines.Length - 1; i >= first; i--)
            {
                if (EventLine.ReadId(lines[i]) is { } id)
                    return id;
            }
            if (start == 0)
                return 0;
        }
    }
}
