using System.Globalization;
using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Hosting;
using Kicklane.Platform.Replays;

/// <summary>
/// Plays a replay's run again in a runtime made for it: before each frame the recorded input and the host's pauses go
/// in; once the attempt's last frame has run, its outcome and trace are compared with the recorded ones.
/// </summary>
public sealed class ReplayPlayback
{
    /// <summary>How far the character may end from where it ended in the recording.</summary>
    public const float EndTolerance = 0.001f;

    private readonly InputTapePlayer _tape;
    private readonly ReplayEvent[] _pauses;
    private int _nextPause;

    public ReplayPlayback(Runtime runtime, ReplayFile file)
    {
        Runtime = runtime;
        File = file;
        _tape = new InputTapePlayer(file.Tape);
        _pauses = file.Events.Where(e => e.Kind == ReplayEventKind.ApplicationPause).ToArray();
    }

    public Runtime Runtime { get; }
    public ReplayFile File { get; }

    /// <summary>The attempt's last frame has run.</summary>
    public bool Done => Runtime.Clock.FrameCount >= File.Attempt.EndFrame;

    /// <summary>Opens a replay file; the reason in <paramref name="problem"/> when it cannot be read.</summary>
    public static ReplayFile? Open(string path, out string? problem)
    {
        problem = null;
        try
        {
            using var stream = System.IO.File.OpenRead(path);
            return ReplayFile.Read(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            problem = $"Replay {path} cannot be played: {e.Message}";
            return null;
        }
    }

    /// <summary>The line that refuses the replay when it was recorded from other content or another level file than the installed ones.</summary>
    public static string? Refusal(ReplayFile file, string assetsDirectory)
    {
        var installed = AssetHashes.Read(assetsDirectory);
        if (AssetHashes.FirstDifference(file.Assets.Content, installed.Content) is { } content)
            return $"Replay refused: the content file {content.Name} differs from the one it was recorded with";
        var played = file.LevelsPlayed.ToHashSet(StringComparer.OrdinalIgnoreCase);
        if (AssetHashes.FirstDifference(file.Assets.Levels, installed.Levels,
                f => played.Contains(Path.GetFileNameWithoutExtension(f.Name))) is { } level)
            return $"Replay refused: the level file {level.Name} differs from the one it was recorded with";
        return null;
    }

    /// <summary>Sets the next frame's input, after the host's pauses recorded before it; call before every frame.</summary>
    public void BeforeFrame(InputState input)
    {
        var frame = Runtime.Clock.FrameCount + 1;
        while (_nextPause < _pauses.Length && _pauses[_nextPause].Frame <= frame)
            Runtime.SetApplicationPaused(_pauses[_nextPause++].Value != 0);
        _tape.Next(input);
    }

    /// <summary>
    /// The attempt as this run played it: ended by the game, or at its last frame as the recording's was when something
    /// outside the game ended it (a time limit, the end of the run); null when this run never got to it.
    /// </summary>
    public AttemptOutcome? Outcome()
    {
        var recorder = RunRecorder.Of(Runtime)!;
        var recorded = File.Attempt;
        if (recorder.InAttempt && recorder.Attempts.Count == recorded.Index && RunRecorder.IsGivenResult(recorded.Outcome.Result))
            recorder.EndAttempt(recorded.Outcome.Result);
        return recorder.Attempts.Count > recorded.Index ? recorder.Attempts[recorded.Index].Outcome : null;
    }

    /// <summary>What differs from the recording, in lines; empty when the replay matches it.</summary>
    public List<string> Differences(AttemptOutcome? outcome)
    {
        var lines = new List<string>();
        var recorded = File.Attempt.Outcome;
        if (outcome is null)
            lines.Add($"the attempt did not come: recorded {recorded.Line}");
        else if (outcome.Result != recorded.Result || outcome.Kills != recorded.Kills || outcome.Hearts != recorded.Hearts ||
                 Vector3.Distance(outcome.End, recorded.End) > EndTolerance)
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"recorded {recorded.Line}, ending at {Show(recorded.End)}; played {outcome.Line}, ending at {Show(outcome.End)}"));
        if (FirstTraceDifference() is { } frame)
            lines.Add(frame);
        if (FirstAdvertDifference() is { } advert)
            lines.Add(advert);
        return lines;
    }

    /// <summary>The first advert shown, closed, paid or failed otherwise than in the recording, up to the attempt's end.</summary>
    public string? FirstAdvertDifference()
    {
        var played = RunRecorder.Of(Runtime)!.Events;
        var end = File.Attempt.EndFrame;
        var recorded = File.Events.Where(e => IsAdvert(e) && e.Frame <= end).ToList();
        var now = new List<ReplayEvent>();
        for (var i = 0; i < played.Count; i++)
        {
            if (IsAdvert(played[i]) && played[i].Frame <= end)
                now.Add(played[i]);
        }
        for (var i = 0; i < Math.Max(recorded.Count, now.Count); i++)
        {
            var a = i < recorded.Count ? recorded[i] : (ReplayEvent?)null;
            var b = i < now.Count ? now[i] : (ReplayEvent?)null;
            if (a == b)
                continue;
            return $"the adverts first differ at frame {Math.Min(a?.Frame ?? long.MaxValue, b?.Frame ?? long.MaxValue)}: " +
                   $"{Describe(a)} recorded, {Describe(b)} played";
        }
        return null;
    }

    private static bool IsAdvert(ReplayEvent e) => e.Kind is ReplayEventKind.AdDisplayed or ReplayEventKind.AdHidden or ReplayEventKind.AdReward
        or ReplayEventKind.AdDisplayFailed;

    private static string Describe(ReplayEvent? e) => e is { } x
        ? $"{(x.Value == 0 ? "interstitial" : "rewarded")} {x.Kind switch
        {
            ReplayEventKind.AdDisplayed => "shown",
            ReplayEventKind.AdHidden => "closed",
            ReplayEventKind.AdReward => "paid",
            _ => "failed",
        }} at frame {x.Frame}"
        : "nothing";

    /// <summary>The first traced frame where the character stands elsewhere (or has killed or kept other figures) than in the recording.</summary>
    public string? FirstTraceDifference()
    {
        var played = RunRecorder.Of(Runtime)!.Trace;
        var recorded = File.Trace;
        var count = Math.Min(played.Length, recorded.Length);
        for (var i = 0; i < count; i++)
        {
            var a = recorded[i];
            var b = played[i];
            if (Vector3.Distance(a.Position, b.Position) <= EndTolerance && a.Kills == b.Kills && a.Health == b.Health)
                continue;
            var frame = (long)(i + 1) * File.TraceEvery;
            var what = Vector3.Distance(a.Position, b.Position) > EndTolerance
                ? $"the character's position first differs at frame {frame}: {Show(a.Position)} recorded, {Show(b.Position)} played"
                : $"the character's kills or health first differ at frame {frame}: {a.Kills} killed, {a.Health:0.#} health recorded; {b.Kills} killed, {b.Health:0.#} played";
            return string.Create(CultureInfo.InvariantCulture, $"{what} (traced every {File.TraceEvery} frames)");
        }
        if (played.Length < recorded.Length)
            return $"the run ended at frame {Runtime.Clock.FrameCount}, before the recording's trace did";
        return null;
    }

    private static string Show(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.000}, {v.Y:0.000}, {v.Z:0.000})");

    /// <summary>
    /// Plays the replay headless and prints its outcome line: 0 when it matches the recording, 1 when it differs, is
    /// refused or cannot be read.
    /// </summary>
    public static int RunHeadless(string path, bool anyway, LaunchOptions launch, TextWriter output)
    {
        var file = Open(path, out var problem);
        if (file is null)
        {
            output.WriteLine(LogText.Escape(problem!));
            return 1;
        }
        using var runtime = Create(launch, file);
        if (Refusal(file, runtime.Resources.AssetsDirectory) is { } refusal)
        {
            if (!anyway)
            {
                output.WriteLine(LogText.Escape(refusal + " (--replay-anyway plays it all the same)"));
                return 1;
            }
            output.WriteLine(LogText.Escape(refusal.Replace("Replay refused: ", "Replay played anyway: ", StringComparison.Ordinal)));
        }
        var playback = new ReplayPlayback(runtime, file);
        return GameLaunch.Run(runtime, () =>
        {
            if (!GameLaunch.LoadScene(runtime, MainScene.Name))
                return 1;
            var host = new HeadlessHost(runtime, screenSize: GameLaunch.ScreenSize) { PointerDriver = playback.BeforeFrame };
            while (!playback.Done)
            {
                try
                {
                    host.RunFrame();
                }
                catch (Exception e)
                {
                    // A crash played again ends its attempt as the recording's did.
                    output.WriteLine(LogText.Escape($"Replay: the game stops on an exception in frame {runtime.Clock.FrameCount} ({e.GetType().Name}: {e.Message})"));
                    RunRecorder.Of(runtime)!.EndInCrash();
                    break;
                }
            }
            return playback.Report(output);
        });
    }

    /// <summary>Prints the outcome line and what differs; 0 when nothing does.</summary>
    public int Report(TextWriter output)
    {
        var outcome = Outcome();
        output.WriteLine(LogText.Escape(outcome is null ? $"Replay: {File.Attempt.Outcome.Line} never came" : $"Replay: {outcome.Line}"));
        var differences = Differences(outcome);
        foreach (var line in differences)
            output.WriteLine(LogText.Escape("Replay diverges: " + line));
        return differences.Count == 0 ? 0 : 1;
    }

    /// <summary>The runtime a replay plays in: the recorded start, nothing written, no log echoed.</summary>
    public static Runtime Create(LaunchOptions launch, ReplayFile file) =>
        GameLaunch.CreateRuntime(launch with { DataDirectory = null, Console = null, Replay = file });
}
