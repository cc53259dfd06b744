using System.Globalization;
using Kicklane.Platform;

/// <summary>
/// Writes what a long scripted run needs to judge the game, one JSON object a line: each level attempt as it starts
/// (the live scene objects and the managed memory after a full collection, the level having been loaded and its
/// panels put away) and as it ends (won, lost or cut off by the quit, with its game seconds). It only watches.
/// </summary>
public sealed class SoakReport : IDisposable
{
    private readonly StreamWriter _file;
    private int _attempts;
    private int _startsSeen = -1;
    private bool _open;
    private bool _wasInPlay;
    private bool _won;
    private double _startedAt;
    private double _lastInPlayAt;
    private int _level;
    private string _name = "";

    /// <summary>Creates the report file; it must not exist yet (see <see cref="Refusal"/>).</summary>
    public SoakReport(string path)
    {
        _file = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    /// <summary>
    /// Why the report may not be written at <paramref name="path"/>, or null: it is only ever a new file, and never one in
    /// the game's data folder, so that no file of the player's or the system's can be emptied by it.
    /// </summary>
    public static string? Refusal(string path, string? dataDirectory)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            if (OwnFile.KindOf(full) != PathKind.Missing)
                return $"--soak-report {path}: that file exists; the report is only written to a new file";
            if (dataDirectory is null)
                return null;
            var data = RealPath(Path.GetFullPath(dataDirectory));
            var report = Path.Combine(RealPath(Path.GetDirectoryName(full) ?? full), Path.GetFileName(full));
            return report.StartsWith(Path.TrimEndingDirectorySeparator(data) + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                ? $"--soak-report {path} is inside the data folder {dataDirectory}; write the report elsewhere"
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--soak-report {path} cannot be used ({e.Message})";
        }
    }

    /// <summary>The full path with every symbolic link on its way resolved, as far as the path exists.</summary>
    private static string RealPath(string fullPath, int depth = 0)
    {
        var root = Path.GetPathRoot(fullPath) ?? "";
        var current = root;
        foreach (var part in fullPath[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            // Forty is the kernel's own limit of links on one path.
            if (depth < 40 && new FileInfo(next).LinkTarget is { } target)
                next = RealPath(Path.GetFullPath(target, current), depth + 1);
            current = next;
        }
        return current;
    }

    /// <summary>Looks at the game once a frame, before the frame runs.</summary>
    public void Observe(Runtime runtime)
    {
        if (GameController.Controller is not { CurrentLevel: not null } game)
            return;
        var now = runtime.Clock.FrameTime;
        if (game.IsGame && game.LevelStartsCount != _startsSeen)
        {
            if (_startsSeen >= 0)
                EndAttempt(runtime);
            _startsSeen = game.LevelStartsCount;
            StartAttempt(runtime, game, now);
        }
        if (!_open)
            return;
        if (game.IsGame)
            _lastInPlayAt = now;
        else if (_wasInPlay && game.ControllerUI.Query.Shows(Screen.Win))
            _won = true;
        _wasInPlay = game.IsGame;
    }

    /// <summary>The run quits: an attempt still open is written as cut off, with the game seconds it had so far.</summary>
    public void Close(Runtime runtime)
    {
        if (_open)
        {
            _lastInPlayAt = runtime.Clock.FrameTime;
            EndAttempt(runtime, quit: true);
        }
        _file.Flush();
    }

    private void StartAttempt(Runtime runtime, GameController game, double now)
    {
        _attempts++;
        _open = true;
        _won = false;
        _wasInPlay = true;
        _startedAt = _lastInPlayAt = now;
        _level = game.CurrentLevelId;
        _name = game.CurrentLevel?.GetName() ?? "";
        var bytes = GC.GetTotalMemory(forceFullCollection: true);
        Write(string.Create(CultureInfo.InvariantCulture,
            $"{{\"kind\":\"start\",\"attempt\":{_attempts},\"level\":{_level},\"name\":\"{_name}\",\"gameTime\":{now:0.00},\"objects\":{runtime.Objects.Count},\"managedBytes\":{bytes}}}"));
    }

    private void EndAttempt(Runtime runtime, bool quit = false)
    {
        _open = false;
        var result = _won ? "win" : quit ? "quit" : "lost";
        Write(string.Create(CultureInfo.InvariantCulture,
            $"{{\"kind\":\"end\",\"attempt\":{_attempts},\"level\":{_level},\"name\":\"{_name}\",\"result\":\"{result}\",\"gameSeconds\":{_lastInPlayAt - _startedAt:0.00},\"gameTime\":{runtime.Clock.FrameTime:0.00}}}"));
    }

    private void Write(string line)
    {
        try
        {
            _file.WriteLine(line);
        }
        catch (IOException)
        {
            // The report is the run's, not the game's: a full disk must not end the play.
        }
    }

    public void Dispose() => _file.Dispose();
}
