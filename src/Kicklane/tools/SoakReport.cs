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

    public SoakReport(string path)
    {
        _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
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
        else if (_wasInPlay && game.ControllerUI.PanelWin is { SceneObject.ActiveInHierarchy: true })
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
