using System.Collections.Concurrent;
using System.Diagnostics;

/// <summary>
/// Watches an assets folder for saved JSON files, on a thread of its own. A file is checked there once its writes have
/// been quiet for <see cref="Quiet"/>; a file the check refuses is read once more after another such wait (an editor
/// that saves in two steps leaves a half-written file in between) before the refusal stands. What the checks give
/// waits in a queue for the main thread, which takes it without waiting and without allocating when it is empty.
/// </summary>
public sealed class AssetWatcher : IDisposable
{
    /// <summary>How long a file's writes must have stopped before it is read, and the wait before a refused file is read again.</summary>
    public static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(150);

    private readonly string _folder;
    private readonly Action _prepare;
    private readonly Func<string, AssetCheck.Result> _check;
    private readonly ConcurrentQueue<AssetCheck.Result> _results = new();

    // Guarded by itself: each file's path relative to the folder, the time of its last event and whether it was refused once.
    private readonly Dictionary<string, (long At, bool Retried)> _pending = new(StringComparer.Ordinal);
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _thread;
    private readonly List<(string Path, long At)> _due = new();
    private FileSystemWatcher? _watcher;
    private volatile bool _stopped;
    private volatile bool _watching;
    private int _reads;

    /// <param name="prepare">runs first on the watcher's thread, before anything is watched</param>
    /// <param name="check">reads and checks one file by its path relative to <paramref name="folder"/> ("levels/Level_03.json"), on the watcher's thread</param>
    public AssetWatcher(string folder, Action prepare, Func<string, AssetCheck.Result> check)
    {
        _folder = Path.GetFullPath(folder);
        _prepare = prepare;
        _check = check;
        _thread = new Thread(Run) { IsBackground = true, Name = "Asset watcher" };
        _thread.Start();
    }

    /// <summary>
    /// How many times a file has been read and checked, counted once its result waits in the queue or the file waits to be
    /// read again; for those who follow the watcher (the tests of a two-step save).
    /// </summary>
    public int Reads => Volatile.Read(ref _reads);

    /// <summary>
    /// The folder is watched: a file saved from now on is read. The watch is set up on the watcher's thread, a moment
    /// after the watcher is made (in a window, while the load screen shows).
    /// </summary>
    public bool IsWatching => _watching;

    /// <summary>The next checked file, if one waits; never blocks.</summary>
    public bool TryTake(out AssetCheck.Result result) => _results.TryDequeue(out result!);

    private void Run()
    {
        _prepare();
        try
        {
            // Made here rather than on the main thread: setting up the watches of a folder tree takes a moment.
            _watcher = new FileSystemWatcher(_folder, "*.json") { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size };
            _watcher.Changed += (_, e) => Saved(e.FullPath);
            _watcher.Created += (_, e) => Saved(e.FullPath);
            // An editor that writes a new file and renames it over the old one (sed -i, many editors) saves by the rename.
            _watcher.Renamed += (_, e) => Saved(e.FullPath);
            _watcher.EnableRaisingEvents = true;
            _watching = true;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            _results.Enqueue(AssetCheck.Result.Unwatched($"The assets folder is not watched ({e.Message}); a saved file takes effect at the next start"));
            return;
        }
        while (!_stopped)
        {
            _wake.WaitOne(NextWait());
            if (!_stopped)
                CheckDue();
        }
    }

    private void Saved(string fullPath)
    {
        if (!fullPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            return;
        var path = Path.GetRelativePath(_folder, fullPath).Replace(Path.DirectorySeparatorChar, '/');
        lock (_pending)
            _pending[path] = (Stopwatch.GetTimestamp(), false);
        _wake.Set();
    }

    private TimeSpan NextWait()
    {
        lock (_pending)
        {
            if (_pending.Count == 0)
                return Timeout.InfiniteTimeSpan;
            var now = Stopwatch.GetTimestamp();
            var wait = Quiet;
            foreach (var (at, _) in _pending.Values)
            {
                var left = Quiet - Stopwatch.GetElapsedTime(at, now);
                if (left < wait)
                    wait = left;
            }
            return wait < TimeSpan.Zero ? TimeSpan.Zero : wait;
        }
    }

    private void CheckDue()
    {
        _due.Clear();
        lock (_pending)
        {
            var now = Stopwatch.GetTimestamp();
            foreach (var (path, (at, _)) in _pending)
            {
                if (Stopwatch.GetElapsedTime(at, now) >= Quiet)
                    _due.Add((path, at));
            }
        }
        foreach (var (path, at) in _due)
        {
            var result = CheckOne(path);
            if (Stands(path, at, result))
                _results.Enqueue(result);
            Interlocked.Increment(ref _reads);
        }
    }

    /// <summary>Whether the check's result is the file's last word; if not, the file waits to be read again.</summary>
    private bool Stands(string path, long at, AssetCheck.Result result)
    {
        lock (_pending)
        {
            // Written again while it was read: the newer write is read once it is quiet.
            if (!_pending.TryGetValue(path, out var entry) || entry.At != at)
                return false;
            if (result.What == AssetCheck.Kind.Refused && !entry.Retried)
            {
                _pending[path] = (Stopwatch.GetTimestamp(), true);
                return false;
            }
            _pending.Remove(path);
            return true;
        }
    }

    // A fault in a check must not end the game from this thread: it is told as the file's refusal.
    private AssetCheck.Result CheckOne(string path)
    {
        try
        {
            return _check(path);
        }
        catch (Exception e)
        {
            return AssetCheck.Result.Refused(path, $"{path} could not be checked ({e.GetType().Name}: {e.Message})");
        }
    }

    public void Dispose()
    {
        _stopped = true;
        _wake.Set();
        if (!_thread.Join(TimeSpan.FromSeconds(2)))
            return;
        _watcher?.Dispose();
        _wake.Dispose();
    }
}
