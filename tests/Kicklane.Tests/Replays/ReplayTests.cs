using System.Collections.Concurrent;
using System.Numerics;
using Kicklane.Desktop;
using Kicklane.Platform.Hosting;
using Kicklane.Platform.Replays;
using Kicklane.Platform.Storage;
using Kicklane.Tests.Engine;
using Kicklane.Tests.Game;

namespace Kicklane.Tests.Replays;

/// <summary>
/// Replays of pilot attempts, recorded and played back through the game's own wiring: every shipped level plays back to
/// its outcome, two runs of the same input and seed trace alike, and the window's way of stepping traces as headless.
/// </summary>
public sealed class ReplayTests
{
    private static readonly LaunchOptions Launch = new() { EchoHost = "127.0.0.1" };

    /// <summary>
    /// The pilot's first attempt at the level (entry <paramref name="index"/>) and its replay, through the file's bytes; one
    /// that lasts past <paramref name="seconds"/> of play is timed out there, as the level validation times its own out.
    /// </summary>
    private static (PilotAttempt Attempt, ReplayFile Replay, int Bytes) Record(int index, int seed = 3, float seconds = LevelValidation.AttemptSeconds)
    {
        var (attempt, replay) = LevelValidation.PlayRecorded(Launch, index, seed, kicks: true, CancellationToken.None, attemptSeconds: seconds);
        Assert.NotNull(replay);
        using var bytes = new MemoryStream();
        replay.Write(bytes);
        bytes.Position = 0;
        return (attempt, ReplayFile.Read(bytes), (int)bytes.Length);
    }

    /// <summary>Plays the replay headless; its outcome and what differs from the recording.</summary>
    private static (AttemptOutcome? Outcome, List<string> Differences, TracePoint[] Trace) Play(ReplayFile replay)
    {
        using var runtime = ReplayPlayback.Create(Launch, replay);
        var playback = new ReplayPlayback(runtime, replay);
        Assert.True(GameLaunch.LoadScene(runtime, MainScene.Name));
        var host = new HeadlessHost(runtime, screenSize: GameLaunch.ScreenSize) { PointerDriver = playback.BeforeFrame };
        while (!playback.Done)
            host.RunFrame();
        var outcome = playback.Outcome();
        return (outcome, playback.Differences(outcome), RunRecorder.Of(runtime)!.Trace.ToArray());
    }

    // Play a level's attempt is cut at: the first levels are won before it, the later ones fought a good part of the way,
    // and the test command stays short (every level to its end doubles it).
    private const float PlaySeconds = 30f;

    [Fact]
    public void Every_shipped_levels_pilot_attempt_plays_back_to_its_outcome_and_trace()
    {
        var levels = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "levels"), "*.json").Length;
        var results = new (string Recorded, string Played, List<string> Differences, int Bytes, long Frames)[levels];
        // The longest levels, the last, first: the test lasts as long as the longest of them. More threads than three
        // wait on each other and on the other tests (measured: 9 s on one, 6 s on three, 5 s on six at twice the work).
        var longestFirst = Partitioner.Create(Enumerable.Range(0, levels).Reverse(), EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(longestFirst, new ParallelOptions { MaxDegreeOfParallelism = 3 }, index =>
        {
            var (_, replay, bytes) = Record(index, seconds: PlaySeconds);
            var (outcome, differences, _) = Play(replay);
            results[index] = (replay.Attempt.Outcome.Line, outcome?.Line ?? "none", differences, bytes, replay.Frames);
        });
        Assert.All(results, r =>
        {
            Assert.Empty(r.Differences);
            Assert.Equal(r.Recorded, r.Played);
            Assert.Matches(@" (won|timed out) in ", r.Recorded);
            // Compact: a minute of a level under 100 KB.
            Assert.True(r.Bytes / (r.Frames / 3600.0) < 100 * 1024, $"{r.Recorded}: {r.Bytes} bytes in {r.Frames} frames");
        });
    }

    [Fact]
    public void The_same_input_and_seed_trace_alike_in_two_runs_and_another_seed_does_not()
    {
        var (_, first, _) = Record(index: 0, seed: 11);
        var (_, second, _) = Record(index: 0, seed: 11);
        var (_, other, _) = Record(index: 0, seed: 12);
        Assert.Equal(first.Trace, second.Trace);
        Assert.Equal(first.Events, second.Events);
        Assert.Equal(first.Attempt, second.Attempt);
        Assert.NotEqual(first.Trace, other.Trace);
    }

    /// <summary>
    /// The window's loop: frames of uneven length (a jitter, now and then a stall) each run the game's frames the
    /// window's stepping gives, the pilot driving each one, the input's edges forgotten between them as the window does.
    /// </summary>
    private static TracePoint[] PlayAsTheWindow(int index, int seed, Func<int, float> frameSeconds, bool variableStep)
    {
        using var runtime = GameLaunch.CreateRuntime(Launch with { Seed = seed });
        runtime.Settings.SetInt(Constants.TAG_CURRENT_LEVEL, index);
        runtime.Settings.SetInt(Constants.TAG_IS_TERMS_ACCEPTED, 1);
        Assert.True(GameLaunch.LoadScene(runtime, MainScene.Name));
        runtime.Input.ScreenSize = GameLaunch.ScreenSize;
        var pilot = new AutoPilot();
        var steps = new FrameSteps();
        var recorder = RunRecorder.Of(runtime)!;
        for (var drawn = 0; drawn < 5000 && recorder.Attempts.Count == 0; drawn++)
        {
            var seconds = frameSeconds(drawn);
            var count = variableStep ? 1 : drawn == 0 ? steps.Restart() : steps.For(seconds);
            for (var i = 0; i < count; i++)
            {
                runtime.Input.BeginFrame();
                pilot.Drive(runtime, runtime.Input);
                runtime.RunFrame(variableStep ? seconds : FrameSteps.Step);
            }
        }
        Assert.NotEmpty(recorder.Attempts);
        return recorder.Trace.ToArray();
    }

    [Fact]
    public void The_windows_uneven_frames_never_reach_the_play()
    {
        const int level = 1;
        const int seed = 5;
        var (_, headless, _) = Record(level, seed);
        float Uneven(int frame) => frame % 97 == 50 ? 0.07f : 1f / 60f + (frame % 7 - 3) * 0.0015f;
        var window = PlayAsTheWindow(level, seed, Uneven, variableStep: false);
        Assert.Equal(headless.Trace, window.Take(headless.Trace.Length));
        // Handing the window's frame time to the game, as the window did, plays another game.
        var handedOn = PlayAsTheWindow(level, seed, Uneven, variableStep: true);
        Assert.NotEqual(headless.Trace, handedOn.Take(headless.Trace.Length));
    }

    [Theory]
    [InlineData(0.0f, 1)]
    [InlineData(1f / 60f, 1)]
    [InlineData(1f / 30f, 2)]
    [InlineData(0.5f, FrameSteps.MostPerDraw)]
    [InlineData(float.NaN, 1)]
    public void The_window_runs_whole_fixed_frames_for_its_frame_time(float seconds, int frames)
    {
        var steps = new FrameSteps();
        steps.Restart();
        Assert.Equal(frames, steps.For(seconds));
    }

    [Fact]
    public void Uneven_window_frames_keep_the_game_clock_with_the_real_time()
    {
        var steps = new FrameSteps();
        var frames = 0;
        for (var i = 0; i < 600; i++)
            frames += steps.For(i % 2 == 0 ? 0.010f : 0.0233333f);
        // Ten real seconds, at 1/60 s a frame of the game.
        Assert.InRange(frames, 599, 601);
    }

    [Fact]
    public void A_changed_level_or_content_file_refuses_the_replay_naming_it_and_anyway_plays_it()
    {
        var (_, replay, _) = Record(index: 0);
        using var assets = AssetsFolder.CopyOfShipped();
        Assert.Null(ReplayPlayback.Refusal(replay, assets.Folder));

        // A level the run never played does not matter.
        File.AppendAllText(Path.Combine(assets.Folder, "levels", "Level_07.json"), " ");
        Assert.Null(ReplayPlayback.Refusal(replay, assets.Folder));

        File.AppendAllText(Path.Combine(assets.Folder, "levels", "Level_01.json"), " ");
        Assert.Equal("Replay refused: the level file levels/Level_01.json differs from the one it was recorded with",
            ReplayPlayback.Refusal(replay, assets.Folder));

        File.AppendAllText(Path.Combine(assets.Folder, "content", "player.json"), " ");
        Assert.Equal("Replay refused: the content file content/player.json differs from the one it was recorded with",
            ReplayPlayback.Refusal(replay, assets.Folder));
    }

    [Fact]
    public void The_command_prints_the_outcome_line_and_exits_0_on_a_match_1_on_a_divergence_or_a_refusal()
    {
        var (_, replay, _) = Record(index: 0);
        using var folder = new TempFolder();
        string Save(string name, ReplayFile file)
        {
            var path = Path.Combine(folder.Path, name);
            using var stream = File.Create(path);
            file.Write(stream);
            return path;
        }
        (int Code, string Output) Run(string path, bool anyway = false)
        {
            var output = new StringWriter();
            return (ReplayPlayback.RunHeadless(path, anyway, Launch, output), output.ToString());
        }

        var (code, output) = Run(Save("same.kreplay", replay));
        Assert.Equal(0, code);
        Assert.Equal($"Replay: {replay.Attempt.Outcome.Line}{Environment.NewLine}", output);
        Assert.Matches(@"^Replay: level 1 \(level_01\) won in \d+\.\d s, \d+ killed, \d hearts left", output);

        // The recording says the character stood elsewhere from the 40th traced frame on.
        var moved = replay.Trace.Select((p, i) => i >= 39 ? p with { Position = p.Position + new Vector3(0.01f, 0f, 0f) } : p).ToArray();
        (code, output) = Run(Save("moved.kreplay", replay with { Trace = moved }));
        Assert.Equal(1, code);
        Assert.Contains("Replay diverges: the character's position first differs at frame 240:", output);

        // The recording says an advert closed that this run never shows.
        var advert = replay with { Events = [.. replay.Events, new ReplayEvent(replay.Attempt.EndFrame - 1, ReplayEventKind.AdHidden, 1)] };
        (code, output) = Run(Save("advert.kreplay", advert));
        Assert.Equal(1, code);
        Assert.Contains($"Replay diverges: the adverts first differ at frame {replay.Attempt.EndFrame - 1}: rewarded closed", output);

        var tampered = replay with
        {
            Assets = replay.Assets with { Levels = replay.Assets.Levels.Select(f => f.Name == "levels/Level_01.json" ? f with { Hash = new byte[32] } : f).ToList() },
        };
        var path = Save("other-level.kreplay", tampered);
        (code, output) = Run(path);
        Assert.Equal(1, code);
        Assert.Equal("Replay refused: the level file levels/Level_01.json differs from the one it was recorded with (--replay-anyway plays it all the same)" +
                     Environment.NewLine, output);
        (code, output) = Run(path, anyway: true);
        Assert.Equal(0, code);
        Assert.StartsWith("Replay played anyway: the level file levels/Level_01.json differs", output);

        File.WriteAllText(Path.Combine(folder.Path, "junk.kreplay"), "not a replay");
        (code, output) = Run(Path.Combine(folder.Path, "junk.kreplay"));
        Assert.Equal(1, code);
        Assert.Contains("cannot be played: it is not a replay", output);
    }

    [Fact]
    public void Recording_allocates_nothing_in_a_frame_of_play()
    {
        using var runtime = GameLaunch.CreateRuntime(Launch with { Seed = 3 });
        runtime.Settings.SetInt(Constants.TAG_IS_TERMS_ACCEPTED, 1);
        Assert.True(GameLaunch.LoadScene(runtime, MainScene.Name));
        var host = new HeadlessHost(runtime, screenSize: GameLaunch.ScreenSize);
        var pilot = new AutoPilot();
        host.PointerDriver = input => pilot.Drive(runtime, input);
        Assert.True(host.RunUntil(() => RunRecorder.Of(runtime)!.InAttempt && pilot.Current(runtime) is { Seconds: > 3 }, 3000));
        var allocated = SteadyAllocations.Least(() => host.RunFrames(30), rounds: 5);
        Assert.Equal(0, allocated);
    }
}
