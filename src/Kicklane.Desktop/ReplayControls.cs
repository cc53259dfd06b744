using Kicklane.Platform;

namespace Kicklane.Desktop;

/// <summary>
/// A replay in the window: it runs on to the attempt, then plays it at the chosen speed (¼× to 8×) under the "Replay"
/// badge; Space pauses, the arrows change the speed, Esc leaves. The outcome is said once the attempt's last frame has run.
/// </summary>
internal sealed class ReplayControls
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f, 8f];

    // Frames run a drawn frame on the way to the attempt: the run before it is not shown.
    private const int FramesToTheAttempt = 600;

    private int _speed = Array.IndexOf(Speeds, 1f);
    private bool _paused;
    private float _owed;
    private ReplayBadge? _badge;
    private int? _result;

    public ReplayControls(ReplayPlayback playback) => Playback = playback;

    public ReplayPlayback Playback { get; }

    /// <summary>The devices' input, apart from the game's.</summary>
    public InputState Keys { get; } = new();

    public float Speed => Speeds[_speed];

    public bool Paused => _paused;

    /// <summary>Reads the keys of the replay; false when Esc leaves it.</summary>
    public bool Steer(InputState keys)
    {
        if (keys.IsKeyPressed(Key.Escape))
            return false;
        if (keys.IsKeyPressed(Key.Space))
            _paused = !_paused;
        if (keys.IsKeyPressed(Key.Right) || keys.IsKeyPressed(Key.Up))
            _speed = Math.Min(_speed + 1, Speeds.Length - 1);
        if (keys.IsKeyPressed(Key.Left) || keys.IsKeyPressed(Key.Down))
            _speed = Math.Max(_speed - 1, 0);
        return true;
    }

    /// <summary>The game's frames to run before this drawn frame.</summary>
    public int FramesNow(Runtime runtime)
    {
        if (_badge is null && GameController.Controller?.ControllerUI is { } ui)
            _badge = ReplayBadge.Build(ui);
        _badge?.Show(Speed, _paused || Playback.Done);
        if (Playback.Done)
        {
            _result ??= Playback.Report(Console.Out);
            return 0;
        }
        var toAttempt = Playback.File.Attempt.StartFrame - 1 - runtime.Clock.FrameCount;
        if (toAttempt > 0)
            return (int)Math.Min(toAttempt, FramesToTheAttempt);
        if (_paused)
            return 0;
        _owed += Speed;
        var frames = (int)_owed;
        _owed -= frames;
        return (int)Math.Min(frames, Playback.File.Attempt.EndFrame - runtime.Clock.FrameCount);
    }

    /// <summary>The run's exit code: 0 when the replay matched the recording, 1 when it did not or was left before its end.</summary>
    public int Finish(Runtime runtime)
    {
        if (_result is { } result)
            return result;
        Console.Out.WriteLine($"Replay: left at frame {runtime.Clock.FrameCount} of {Playback.File.Attempt.EndFrame}");
        return 1;
    }
}

/// <summary>The window's --replay: opens the file, refuses one of other content unless asked to play it anyway, and shows it.</summary>
internal static class ReplayWindow
{
    public static int Run(string path, bool anyway, LaunchOptions launch, RunOptions run, QuitSignals quit)
    {
        var file = ReplayPlayback.Open(path, out var problem);
        if (file is null)
        {
            Console.Out.WriteLine(LogText.Escape(problem!));
            return 1;
        }
        if (ReplayPlayback.Refusal(file, launch.AssetsDirectory ?? Path.Combine(AppContext.BaseDirectory, "assets")) is { } refusal)
        {
            if (!anyway)
            {
                Console.Out.WriteLine(LogText.Escape(refusal + " (--replay-anyway plays it all the same)"));
                return 1;
            }
            Console.Out.WriteLine(LogText.Escape(refusal.Replace("Replay refused: ", "Replay played anyway: ", StringComparison.Ordinal)));
        }
        return DesktopHost.Run(launch, run, quit, runtime => GameLaunch.LoadScene(runtime, MainScene.Name), replay: file);
    }
}
