using Kicklane.Platform;
using Kicklane.Platform.Ads;
using Kicklane.Platform.Replays;
using Kicklane.Platform.Storage;
using Kicklane.Platform.UI;

/// <summary>
/// Records a run from its first frame: the input of every frame, what came from outside the game's clock, and every few
/// frames where the character stands. It follows the level attempts (from the start of play to the win, the level left or
/// the end of the run), and at each attempt's end the run so far is one replay of it, written by the store off the main
/// thread. Recording takes its buffers once at the start and allocates nothing in a frame.
/// </summary>
public sealed class RunRecorder
{
    /// <summary>Frames between two points of the character's trace.</summary>
    public const int TraceEvery = 6;

    // About two hours of play each; a run longer than that stops recording, with one line.
    private const int TapeBytes = 4 << 20;
    private const int TracePoints = 120_000;
    public const int EventCapacity = 8192;

    // Results an attempt is given from outside the game: a replay ends its attempt the same way at the same frame.
    private static readonly string[] GivenResults = ["timed out", "quit", "crashed"];

    private readonly Runtime _runtime;
    private RunStart _start;
    private readonly Task<AssetHashes> _assets;
    // Left unzeroed, as the input tape's buffer: only the points written are ever read.
    private readonly TracePoint[] _trace = GC.AllocateUninitializedArray<TracePoint>(TracePoints);
    private readonly List<RecordedAttempt> _attempts = new();
    private readonly List<string> _levelsPlayed = new();
    private readonly List<Enemy> _enemies = new(256);
    private int _traceCount;
    private bool _inFrame;
    private bool _fullSaid;

    private bool _inAttempt;
    private Level? _level;
    private bool _defeated;
    private long _startFrame;
    private double _startTime;
    private int _levelNumber;
    private string _levelName = "";

    // As of the last frame the attempt's level was the current one: a restart has put the next one in place by the end.
    private int _hearts;
    private System.Numerics.Vector3 _end;

    // When play last ran (or stopped on the defeat): a lost attempt's seconds do not count the defeat panel.
    private double _endTime;

    private RunRecorder(Runtime runtime, RunStart start, ReplayEvents events)
    {
        _runtime = runtime;
        _start = start;
        Events = events;
        var assets = runtime.Resources.AssetsDirectory;
        _assets = Task.Run(() => AssetHashes.Read(assets));
        runtime.FrameStarting += OnFrameStarting;
        runtime.Stages.EndOfFrame.Add(_ => OnFrameEnd());
        runtime.ApplicationPauseChanged += OnPauseChanged;
        runtime.Quitting += OnQuitting;
        runtime.AdMediation.InterstitialDisplayed += _ => Events.Add(runtime.Clock.FrameCount, ReplayEventKind.AdDisplayed, 0);
        runtime.AdMediation.RewardedDisplayed += _ => Events.Add(runtime.Clock.FrameCount, ReplayEventKind.AdDisplayed, 1);
        runtime.AdMediation.InterstitialHidden += _ => Events.Add(runtime.Clock.FrameCount, ReplayEventKind.AdHidden, 0);
        runtime.AdMediation.RewardedHidden += _ => Events.Add(runtime.Clock.FrameCount, ReplayEventKind.AdHidden, 1);
        runtime.AdMediation.RewardedRewardReceived += (_, _) => Events.Add(runtime.Clock.FrameCount, ReplayEventKind.AdReward, 1);
        runtime.AdMediation.InterstitialDisplayFailed += (_, _) => Events.Add(runtime.Clock.FrameCount, ReplayEventKind.AdDisplayFailed, 0);
        runtime.AdMediation.RewardedDisplayFailed += (_, _) => Events.Add(runtime.Clock.FrameCount, ReplayEventKind.AdDisplayFailed, 1);
    }

    /// <summary>Takes the stored settings as the run's start: the scene is about to read them.</summary>
    public void TakeSettings() => _start = _start with { Settings = _runtime.Settings.Snapshot() };

    /// <summary>Starts recording the run, before its first frame and before its scene loads.</summary>
    public static RunRecorder Attach(Runtime runtime, RunStart start, ReplayEvents events)
    {
        var recorder = new RunRecorder(runtime, start, events);
        runtime.Services.Set(recorder);
        return recorder;
    }

    /// <summary>The run's recorder, if it has one.</summary>
    public static RunRecorder? Of(Runtime runtime) => runtime.Services.Get<RunRecorder>();

    public InputTape Tape { get; } = new(TapeBytes);

    public ReplayEvents Events { get; }

    /// <summary>Where the replays go; null keeps them in memory (tests, the level validation).</summary>
    public ReplayStore? Store { get; set; }

    /// <summary>Told of every attempt that ended, in the frame it ended.</summary>
    public event Action<RecordedAttempt>? AttemptEnded;

    /// <summary>The attempts that ended so far, in their order.</summary>
    public IReadOnlyList<RecordedAttempt> Attempts => _attempts;

    /// <summary>The trace so far.</summary>
    public ReadOnlySpan<TracePoint> Trace => _trace.AsSpan(0, _traceCount);

    /// <summary>An attempt is under way.</summary>
    public bool InAttempt => _inAttempt;

    /// <summary>Ends the attempt under way with a result of the caller's (the validation's time limit).</summary>
    public void EndAttempt(string result)
    {
        if (_inAttempt && GameController.Controller is { } game)
            End(game, result);
    }

    /// <summary>True when an attempt that ended so is ended by something outside the game, which a replay repeats at the same frame.</summary>
    public static bool IsGivenResult(string result) => GivenResults.Contains(result);

    /// <summary>The replay of an ended attempt: the run from its start to the attempt's end.</summary>
    public ReplayFile Replay(RecordedAttempt attempt) => Replay(attempt, Tape.Mark, Events.Count, _traceCount, _levelsPlayed.ToList());

    private ReplayFile Replay(RecordedAttempt attempt, (long Frames, int Length, int Unchanged) tape, int events, int tracePoints,
        List<string> levelsPlayed)
    {
        var traceUntil = (int)Math.Min(tracePoints, attempt.EndFrame / TraceEvery);
        return new ReplayFile(_start, _assets.Result, levelsPlayed, attempt, TraceEvery, _trace.AsSpan(0, traceUntil).ToArray(),
            Events.Copy(events), tape.Frames, Tape.Bytes(tape.Length, tape.Unchanged));
    }

    /// <summary>
    /// The program stops on an exception: the attempt under way (or the run, when none is) ends "crashed" and is written
    /// now, beside the log.
    /// </summary>
    public void SaveCrash()
    {
        var attempt = EndInCrash();
        Store?.SaveCrash(Replay(attempt), _runtime.LocalTime());
    }

    /// <summary>Ends the attempt under way "crashed"; with none under way, the run so far is one of its own.</summary>
    public RecordedAttempt EndInCrash()
    {
        var game = GameController.Controller;
        if (_inAttempt && game is not null)
            return End(game, "crashed", write: false);
        var frame = _runtime.Clock.FrameCount;
        var attempt = new RecordedAttempt(_attempts.Count, frame, frame,
            new AttemptOutcome(game?.CurrentLevelId ?? 0, game?.CurrentLevel?.GetName() ?? "", "crashed", 0f, 0, 0, PlayerPosition()));
        _attempts.Add(attempt);
        return attempt;
    }

    private void OnFrameStarting()
    {
        _inFrame = true;
        Tape.Record(_runtime.Input);
    }

    // A pause between frames is the host's (the window to the background), a pause inside one the game's own (an advert):
    // only the host's comes from outside.
    private void OnPauseChanged(bool paused)
    {
        if (!_inFrame)
            Events.Add(_runtime.Clock.FrameCount + 1, ReplayEventKind.ApplicationPause, paused ? 1 : 0);
    }

    private void OnFrameEnd()
    {
        _inFrame = false;
        Store?.SayWhatHappened(_runtime.Log);
        if ((Tape.IsFull || Events.IsFull || _traceCount == _trace.Length) && !_fullSaid)
        {
            _fullSaid = true;
            _runtime.Log.Warning($"The replay of this run stops at frame {_runtime.Clock.FrameCount}: its buffer is full; later attempts are not recorded");
        }
        var game = GameController.Controller;
        if (_runtime.Clock.FrameCount % TraceEvery == 0 && _traceCount < _trace.Length)
            _trace[_traceCount++] = new TracePoint(PlayerPosition(), Kills(), game?.Player?.CurrentHealth ?? 0f);
        if (game?.ControllerUI is null)
            return;
        Follow(game);
    }

    private void Follow(GameController game)
    {
        if (!_inAttempt)
        {
            if (game.IsGame && game.CurrentLevel is { } level)
                Begin(game, level);
            return;
        }
        var query = game.ControllerUI.Query;
        if (game.CurrentLevel != _level)
        {
            End(game, _defeated ? "lost" : "gave up");
            return;
        }
        if (!_defeated)
        {
            _hearts = query.HeartsShown;
            _end = PlayerPosition();
        }
        if (game.IsGame)
        {
            // Back in play after a defeat: the continue was taken.
            _defeated = false;
            _endTime = _runtime.Clock.FrameTime;
        }
        else if (query.Shows(Screen.Win))
        {
            End(game, "won");
        }
        else if (query.Shows(Screen.Defeat) && !_defeated)
        {
            _defeated = true;
            _endTime = _runtime.Clock.FrameTime;
        }
    }

    private void Begin(GameController game, Level level)
    {
        _inAttempt = true;
        _level = level;
        _defeated = false;
        _startFrame = _runtime.Clock.FrameCount;
        _startTime = _runtime.Clock.FrameTime;
        _enemies.Clear();
        foreach (var enemy in level.SceneObject.GetComponentsInChildren<Enemy>())
        {
            if (enemy.IsLife)
                _enemies.Add(enemy);
        }
        _levelNumber = game.CurrentLevelId;
        _hearts = game.ControllerUI.Query.HeartsShown;
        _end = PlayerPosition();
        _levelName = level.GetName();
        if (!_levelsPlayed.Contains(_levelName))
            _levelsPlayed.Add(_levelName);
    }

    private RecordedAttempt End(GameController game, string result, bool write = true)
    {
        _inAttempt = false;
        // The number the level was played under: one left for another is no longer the current one.
        var endTime = result == "lost" ? _endTime : _runtime.Clock.FrameTime;
        var outcome = new AttemptOutcome(_levelNumber, _levelName, result, (float)(endTime - _startTime), Kills(),
            _hearts, _end);
        var attempt = new RecordedAttempt(_attempts.Count, _startFrame, _runtime.Clock.FrameCount, outcome);
        _attempts.Add(attempt);
        _level = null;
        if (write && Store is not null && !Tape.IsFull)
        {
            // What the replay holds is marked here and copied on the store's worker: the buffers only ever grow past the marks.
            var (tape, events, trace, played) = (Tape.Mark, Events.Count, _traceCount, _levelsPlayed.ToList());
            Store.Save(() => Replay(attempt, tape, events, trace, played), _runtime.LocalTime());
        }
        AttemptEnded?.Invoke(attempt);
        return attempt;
    }

    private int Kills()
    {
        var kills = 0;
        for (var i = 0; i < _enemies.Count; i++)
        {
            if (!_enemies[i].IsLife)
                kills++;
        }
        return kills;
    }

    private static System.Numerics.Vector3 PlayerPosition() =>
        GameController.Controller?.Player?.PlayerTransform is { } t ? t.Position : default;

    private void OnQuitting()
    {
        if (_inAttempt && GameController.Controller is { } game)
            End(game, "quit");
        Store?.Finish(_runtime.Log);
    }
}
