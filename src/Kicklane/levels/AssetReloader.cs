using System.Text.Json;
using Kicklane.Platform;

/// <summary>
/// Takes up, on the main thread, what the asset watcher read again: a level that passed replaces its entries of the list
/// and is rebuilt at once when it is the one in play; Config.json and the content that passed wait for the next level
/// start; a refused file keeps what runs, its line in the log and on screen. It takes the watcher's results in a frame
/// stage, which costs nothing while no file changes.
/// </summary>
public sealed class AssetReloader : IDisposable
{
    private readonly Runtime _runtime;
    private readonly AssetWatcher _watcher;
    private readonly Action<float> _poll;
    private readonly Action _takeUpPending;

    // The game of the scene now loaded: the window loads the main scene again after the editor, or the editor's play.
    private GameController? _game;

    // What waits for the next level start: the content's numbers and the list built with them, or Config.json's list.
    private Content? _pendingContent;
    private Config? _pendingList;

    public AssetReloader(Runtime runtime, ContentTunables tunables)
    {
        _runtime = runtime;
        var assets = runtime.Resources.AssetsDirectory;
        var check = new AssetCheck(assets, tunables);
        _watcher = new AssetWatcher(assets, check.ReadContentAsAtStart, check.Check);
        _poll = Poll;
        _takeUpPending = TakeUpPending;
        runtime.Stages.FrameTicks.Add(_poll);
    }

    /// <summary>The card that shows what was read again, in the game's scene; null while no game is loaded.</summary>
    public ReloadNotice? Notice { get; private set; }

    /// <summary>The watcher, for those who follow its reads.</summary>
    public AssetWatcher Watcher => _watcher;

    private EngineLog Log => _runtime.Log;

    private GameController Game => _game!;

    private void Poll(float _)
    {
        var game = GameController.Controller;
        if (game != _game)
            Follow(game);
        // Until the game has loaded its first level the list is still being read; what was saved meanwhile waits, and so
        // does what is saved while the editor's scene is up.
        if (game?.CurrentLevel is null)
            return;
        while (_watcher.TryTake(out var result))
            TakeUp(result);
    }

    /// <summary>
    /// A scene loaded since the last frame. A game scene read every file as it stood, so what the watcher read before it
    /// is let go, and so is what waited for the old game's next level start.
    /// </summary>
    private void Follow(GameController? game)
    {
        if (_game is not null)
            _game.LevelLoading -= _takeUpPending;
        _game = game;
        _pendingContent = null;
        _pendingList = null;
        while (_watcher.TryTake(out _))
        {
        }
        Notice = game is null ? null : ReloadNotice.Build(game.ControllerUI.Strings);
        if (game is not null)
            game.LevelLoading += _takeUpPending;
    }

    private void TakeUp(AssetCheck.Result result)
    {
        switch (result.What)
        {
            case AssetCheck.Kind.Refused:
                var refused = $"Not reloaded {result.Shown}: {result.Refusal}; what runs is kept";
                Log.Warning(refused);
                Notice?.ShowRefused(refused);
                break;
            case AssetCheck.Kind.Level:
                TakeUpLevel(result.Shown, result.LevelName!, result.Level!);
                break;
            case AssetCheck.Kind.List:
                _pendingList = result.List;
                Said($"Reloaded {result.Shown}: {result.List!.ListLevels.Count} levels, taken up at the next level start");
                break;
            case AssetCheck.Kind.Content:
                _pendingContent = result.Content;
                if (result.List is not null)
                    _pendingList = result.List;
                Said($"Reloaded {result.Shown}: takes effect at the next level start");
                break;
            case AssetCheck.Kind.NextStart:
                Said($"Reloaded {result.Shown}: checked; takes effect at the next start of the game");
                break;
            case AssetCheck.Kind.Unwatched:
                Log.Warning(result.Refusal!);
                break;
        }
    }

    private void TakeUpLevel(string shown, string name, Template template)
    {
        var entries = EntriesNaming(Game.Config, name);
        if (entries.Count == 0)
        {
            Said($"Reloaded {shown}: checked; Config.json lists it nowhere");
            return;
        }
        foreach (var entry in entries)
            Game.TakeUpLevel(entry, template);
        if (_pendingList is { } pending)
        {
            foreach (var entry in EntriesNaming(pending, name))
                pending.ListLevels[entry] = template;
        }
        var ui = Game.ControllerUI.Query;
        var inPlay = Game.CurrentLevel is { } level && level.GetName() == name.ToLowerInvariant() &&
                     !ui.Shows(Screen.Win) && !ui.Shows(Screen.Defeat);
        if (!inPlay)
        {
            Said($"Reloaded {shown}: level {entries[0] + 1} ({name.ToLowerInvariant()}) taken up at its next load");
            return;
        }
        // A rebuild is a level start: what waited for one is taken up first.
        TakeUpPending();
        Game.RebuildLevel(template);
        // The new boss shows its bar from its first attack, as at a level start.
        Game.ControllerUI.HidePanelBossHP();
        Said($"Reloaded {shown}: level {Game.CurrentLevelId} ({name.ToLowerInvariant()}) rebuilt");
    }

    /// <summary>The places of the list that name the level file: read, or refused as written.</summary>
    private static List<int> EntriesNaming(Config config, string name)
    {
        var entries = new List<int>();
        for (var i = 0; i < config.ListLevels.Count; i++)
        {
            if (config.ListLevels[i]?.Name == name ||
                (config.RefusedEntries.TryGetValue(i, out var written) && WrittenName(written) == name))
                entries.Add(i);
        }
        return entries;
    }

    private static string? WrittenName(string written)
    {
        try
        {
            return JsonSerializer.Deserialize<string>(written);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void TakeUpPending()
    {
        if (_pendingContent is { } content)
        {
            Tunables<GameController>.Apply(Game, content.Controller);
            Tunables<Player>.Apply(Game.Player, content.Player);
            if (content.Feedback is { } feedback && Game.Feedback is { } hitFeedback)
                Tunables<HitFeedback>.Apply(hitFeedback, feedback);
            _pendingContent = null;
        }
        if (_pendingList is { } list)
        {
            Game.TakeUpList(list);
            _pendingList = null;
        }
    }

    private void Said(string line)
    {
        Log.Info(line);
        Notice?.ShowReloaded(line);
    }

    public void Dispose()
    {
        _runtime.Stages.FrameTicks.Remove(_poll);
        if (_game is not null)
            _game.LevelLoading -= _takeUpPending;
        _watcher.Dispose();
    }
}
