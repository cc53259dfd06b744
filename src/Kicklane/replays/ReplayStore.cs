using System.Collections.Concurrent;
using Kicklane.Platform;
using Kicklane.Platform.Storage;

/// <summary>
/// The replays/ folder of the data folder: each replay written on a worker, one after the other, the newest
/// <see cref="Kept"/> kept; an attempt that ended in an exception goes to replays/crashes/ with a copy of the log. A write
/// that fails (a full disk) is said in one line, and again only after one has worked; nothing else the game keeps
/// depends on it.
/// </summary>
public sealed class ReplayStore
{
    public const string FolderName = "replays";
    public const string CrashFolderName = "crashes";
    public const int Kept = 100;

    private readonly string _folder;
    private readonly string _dataDirectory;
    private readonly ConcurrentQueue<string> _said = new();
    private readonly object _gate = new();
    private Task _writes = Task.CompletedTask;
    private volatile bool _failing;

    public const string ValidationFolderName = "validation";

    public ReplayStore(string dataDirectory)
        : this(dataDirectory, Path.Combine(dataDirectory, FolderName))
    {
    }

    private ReplayStore(string dataDirectory, string folder)
    {
        _dataDirectory = dataDirectory;
        _folder = folder;
    }

    /// <summary>The replays the level validation keeps: replays/validation/, beside the player's own.</summary>
    public static ReplayStore ForValidation(string dataDirectory) =>
        new(dataDirectory, Path.Combine(dataDirectory, FolderName, ValidationFolderName));

    /// <summary>Writes the replay in the background; its line, if it fails, comes through <see cref="SayWhatHappened"/>.</summary>
    public void Save(ReplayFile replay, DateTime endedAt) => Save(() => replay, endedAt);

    /// <summary>Makes the replay and writes it, both in the background.</summary>
    public void Save(Func<ReplayFile> replay, DateTime endedAt)
    {
        lock (_gate)
            // A thread of its own: a pool kept busy elsewhere must not hold the replay back past the end of the run.
            _writes = _writes.ContinueWith(_ => Write(replay(), endedAt), CancellationToken.None, TaskContinuationOptions.LongRunning,
                TaskScheduler.Default);
    }

    /// <summary>Writes the replay of a crash now, with the log beside it: the program is about to stop.</summary>
    public void SaveCrash(ReplayFile replay, DateTime endedAt)
    {
        Wait(TimeSpan.FromSeconds(3));
        try
        {
            var folder = Path.Combine(_folder, CrashFolderName);
            var path = WriteInto(folder, replay, endedAt);
            var log = Path.Combine(_dataDirectory, EngineLog.FileName);
            if (File.Exists(log))
                File.Copy(log, Path.ChangeExtension(path, ".log"), overwrite: true);
            Prune(folder, "*" + ReplayFile.Extension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _said.Enqueue($"Could not save the replay of the crash ({e.Message})");
        }
    }

    /// <summary>Logs, on the main thread, what the worker had to say.</summary>
    public void SayWhatHappened(EngineLog log)
    {
        while (_said.TryDequeue(out var line))
            log.Warning(line);
    }

    /// <summary>The run ends: the writes still going are waited for (a few seconds at most), then said.</summary>
    public void Finish(EngineLog log)
    {
        Wait(TimeSpan.FromSeconds(5));
        SayWhatHappened(log);
    }

    /// <summary>Waits for the writes asked for so far; false when they take longer.</summary>
    public bool Wait(TimeSpan timeout)
    {
        Task writes;
        lock (_gate)
            writes = _writes;
        return writes.Wait(timeout);
    }

    /// <summary>The replays in the folder, oldest first.</summary>
    public IReadOnlyList<string> Files() =>
        Directory.Exists(_folder) ? Directory.GetFiles(_folder, "*" + ReplayFile.Extension).Order(StringComparer.Ordinal).ToList() : [];

    /// <summary>Writes the replay at once on the calling thread; the path written, or null when it failed (said in one line).</summary>
    public string? WriteNow(ReplayFile replay, DateTime endedAt) => Write(replay, endedAt);

    private string? Write(ReplayFile replay, DateTime endedAt)
    {
        try
        {
            var path = WriteInto(_folder, replay, endedAt);
            Prune(_folder, "*" + ReplayFile.Extension);
            _failing = false;
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_failing)
                _said.Enqueue($"Could not save the replay of {replay.Attempt.Outcome.Line} ({e.Message}); play goes on, and later attempts are tried again");
            _failing = true;
            return null;
        }
    }

    private static string WriteInto(string folder, ReplayFile replay, DateTime endedAt)
    {
        OwnFile.EnsureFolder(folder, out _);
        var name = ReplayFile.FileName(endedAt, replay.Attempt.Outcome);
        var path = Path.Combine(folder, name);
        for (var n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, Path.GetFileNameWithoutExtension(name) + "-" + n + ReplayFile.Extension);
        // Written aside and moved into place, so that a cut-off write never leaves half a replay under a replay's name.
        var part = path + ".part";
        try
        {
            using (var stream = OwnFile.OpenForWriting(part, FileMode.Create, out _))
                replay.Write(stream);
            File.Move(part, path);
        }
        catch
        {
            TryDelete(part);
            throw;
        }
        return path;
    }

    private static void Prune(string folder, string pattern)
    {
        var files = Directory.GetFiles(folder, pattern).Order(StringComparer.Ordinal).ToList();
        for (var i = 0; i < files.Count - Kept; i++)
        {
            TryDelete(files[i]);
            TryDelete(Path.ChangeExtension(files[i], ".log"));
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
