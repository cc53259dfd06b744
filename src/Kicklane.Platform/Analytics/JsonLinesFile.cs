
namespace Kicklane.Platform.Analytics;

/// <summary>
/// An append-only file of one JSON object a line in the data folder. It is only ever opened as a plain file of the
/// game's own (<see cref="OwnFile"/>), it never ends in a line cut short when lines are added, and at
/// <see cref="MaxBytes"/> it rolls over into numbered files (product.1.jsonl the newest), of which
/// <see cref="KeptOldFiles"/> are kept.
/// </summary>
internal sealed class JsonLinesFile
{
    public const long MaxBytes = 16L * 1024 * 1024;
    public const int KeptOldFiles = 3;

    private readonly EngineLog _log;
    private bool _failing;

    public JsonLinesFile(string path, EngineLog log)
    {
        Path = path;
        _log = log;
    }

    public string Path { get; }

    /// <summary>The n-th older file: product.1.jsonl for product.jsonl.</summary>
    public string OlderFile(int n)
    {
        var folder = System.IO.Path.GetDirectoryName(Path) ?? "";
        var name = System.IO.Path.GetFileNameWithoutExtension(Path);
        return System.IO.Path.Combine(folder, $"{name}.{n}{System.IO.Path.GetExtension(Path)}");
    }

    /// <summary>The length of the file as it stands (0 when there is none); null when it cannot be looked at.</summary>
    public long? Length()
    {
        try
        {
            return OwnFile.KindOf(Path) == PathKind.File ? new FileInfo(Path).Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail($"cannot be looked at ({e.Message})");
            return null;
        }
    }

    /// <summary>Cuts off what a write the game began and did not finish left after <paramref name="length"/>; false when it cannot.</summary>
    public bool CutBack(long length)
    {
        try
        {
            using var stream = Open();
            if (stream.Length > length)
            {
                _log.Warning($"{Path} holds part of a write that did not finish; it is cut off and its events are sent again");
                stream.SetLength(length);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail($"cannot be cut back ({e.Message})");
            return false;
        }
    }

    /// <summary>
    /// The file open at its end for <paramref name="count"/> more bytes: rolled over first when they would take it past
    /// the limit, and with a line cut short at its end cut off. Null (logged) when it cannot be opened.
    /// </summary>
    public FileStream? OpenForAppend(int count)
    {
        try
        {
            var stream = Open();
            EndAtLastLine(stream);
            if (stream.Length == 0 || stream.Length + count <= MaxBytes)
                return stream;
            if (!RollOver())
                return stream;
            stream.Dispose();
            return Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail($"cannot be opened ({e.Message})");
            return null;
        }
    }

    /// <summary>Writes the lines at the end and flushes them; false (logged) when they could not all be written, and then none stay.</summary>
    public bool Write(FileStream stream, ReadOnlySpan<byte> lines)
    {
        var start = stream.Position;
        try
        {
            stream.Write(lines);
            stream.Flush();
            _failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                stream.SetLength(start);
            }
            catch (IOException)
            {
                // The record of the write has the last word at the next start.
            }
            Fail($"cannot be written ({e.Message})");
            return false;
        }
    }

    private FileStream Open()
    {
        OwnFile.EnsureFolder(System.IO.Path.GetDirectoryName(Path)!, out var folderSetAside);
        if (folderSetAside is not null)
            _log.Warning(folderSetAside);
        var stream = OwnFile.OpenForWriting(Path, FileMode.Append, out var setAside);
        if (setAside is not null)
            _log.Warning(setAside);
        return stream;
    }

    // Lines only ever go out whole, so a last line without its newline was cut outside the game's writes: it is no
    // event, and the next line must not be glued to it.
    private void EndAtLastLine(FileStream stream)
    {
        if (stream.Length == 0)
            return;
        var buffer = new byte[4096];
        var end = stream.Length;
        for (var blockEnd = end; blockEnd > 0;)
        {
            var blockStart = Math.Max(0, blockEnd - buffer.Length);
            var count = (int)(blockEnd - blockStart);
            stream.Position = blockStart;
            stream.ReadExactly(buffer, 0, count);
            var i = Array.LastIndexOf(buffer, (byte)'\n', count - 1, count);
            if (i >= 0)
            {
                end = blockStart + i + 1;
                break;
            }
            blockEnd = blockStart;
            end = 0;
        }
        if (end < stream.Length)
        {
            _log.Warning($"{Path} ends in a line cut short ({stream.Length - end} bytes after its last whole line); they are cut off");
            stream.SetLength(end);
        }
        stream.Seek(0, SeekOrigin.End);
    }

    /// <summary>Moves each file one number up, the oldest out; false (logged) when that fails, and the file grows on.</summary>
    private bool RollOver()
    {
        try
        {
            for (var n = KeptOldFiles; n >= 1; n--)
            {
                var from = n == 1 ? Path : OlderFile(n - 1);
                if (OwnFile.KindOf(from) != PathKind.Missing)
                    File.Move(from, OlderFile(n), overwrite: true);
            }
            _log.Info($"{Path} reached {MaxBytes / (1024 * 1024)} MB; it goes on in a new file, the older ones kept as " +
                      $"{System.IO.Path.GetFileName(OlderFile(1))} to {System.IO.Path.GetFileName(OlderFile(KeptOldFiles))}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"{Path} cannot be rolled over ({e.Message}); it grows on");
            return false;
        }
    }

    private void Fail(string what)
    {
        if (!_failing)
            _log.Warning($"Analytics events: {Path} {what}; they wait and are tried again");
        _failing = true;
    }
}
