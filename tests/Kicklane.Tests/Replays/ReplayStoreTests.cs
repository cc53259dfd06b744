/*
 * Checks how finished attempts become files on disk, first through a store fed hand-made replays,
 * then through whole game runs played by a pilot. The store tests save, call Wait so that the
 * writing is done, and then look at the folder or at what the log was told. The run tests dispose
 * the runtime before they list the folder, because the last replay belongs to the run's end. Each
 * test works in a temporary folder of its own, so no count sees another test's files.
 */
using System.Numerics;
using Kicklane.Platform.Ads;
using Kicklane.Platform.Hosting;
using Kicklane.Platform.Replays;
using Kicklane.Platform.Storage;
using Kicklane.Tests.Engine;

namespace Kicklane.Tests.Replays;

/// <summary>The replays/ folder: one file an attempt named by time, level and result, the newest kept, crashes apart, failures said once.</summary>
public sealed class ReplayStoreTests
{
    /// <summary>
    /// A replay with no input or events, enough for naming and reading back. The result goes into
    /// both the outcome line and the file name, where a space becomes a hyphen: "gave up" is saved
    /// as "gave-up".
    /// </summary>
    private static ReplayFile Replay(string result, string level = "level_03") => new(
        new RunStart("1.0.0", 7, new DateTime(2027, 1, 3, 8, 15, 12), null, "C", new SimulatedAdOptions(), false, []),
        new AssetHashes([], []), [level], new RecordedAttempt(0, 10, 20, new AttemptOutcome(3, level, result, 41.6f, 6, 3, Vector3.Zero)),
        RunRecorder.TraceEvery, [], [], 20, [0, 20]);

    [Fact]
    public void Each_replay_is_one_file_named_by_its_time_level_and_result_and_the_newest_hundred_stay()
    {
        using var data = new TempFolder();
        var store = new ReplayStore(data.Path);
        var start = new DateTime(2027, 1, 3, 8, 0, 0);
        // Saves 103 replays a minute apart, even ones won and odd ones given up. The three oldest
        // go, so the first name left is i = 3 (08:03, gave up) and the last is i = 102 (09:42,
        // won).
        for (var i = 0; i < ReplayStore.Kept + 3; i++)
            store.Save(Replay(i % 2 == 0 ? "won" : "gave up"), start.AddMinutes(i));
        // A save may still be under way when Save returns; without this wait the folder could be
        // listed half written.
        Assert.True(store.Wait(TimeSpan.FromSeconds(20)));
        var names = store.Files().Select(Path.GetFileName).ToList();
        Assert.Equal(ReplayStore.Kept, names.Count);
        Assert.Equal("20270103-080300-level_03-gave-up.kreplay", names[0]);
        Assert.Equal("20270103-094200-level_03-won.kreplay", names[^1]);
        // Declared after the folder, so it is closed before the folder is deleted; an open file
        // can block the deletion.
        using var stream = File.OpenRead(Path.Combine(data.Path, ReplayStore.FolderName, names[^1]!));
        Assert.Equal("level 3 (level_03) won in 41.6 s, 6 killed, 3 hearts left", ReplayFile.Read(stream).Attempt.Outcome.Line);
    }

    [Fact]
    public void A_run_writes_a_replay_of_each_attempt_as_it_ends_and_of_the_one_the_end_of_the_run_cut_off()
    {
        using var data = new TempFolder();
        using (var runtime = GameLaunch.CreateRuntime(new LaunchOptions { EchoHost = "127.0.0.1", DataDirectory = data.Path, Seed = 4 }))
        {
            runtime.Settings.SetInt(Constants.TAG_IS_TERMS_ACCEPTED, 1);
            Assert.True(GameLaunch.LoadScene(runtime, MainScene.Name));
            var host = new HeadlessHost(runtime, screenSize: GameLaunch.ScreenSize);
            var pilot = new AutoPilot();
            host.PointerDriver = input => pilot.Drive(runtime, input);
            var recorder = RunRecorder.Of(runtime)!;
            // Stops once the first attempt has ended and the second has begun, so that Quit falls
            // inside an attempt and cuts it off.
            Assert.True(host.RunUntil(() => recorder.Attempts.Count == 1 && recorder.InAttempt, 4000));
            host.RunFrames(60);
            runtime.Quit();
        }
        // Names carry the time to the second. Should both fall in the same second, the level that
        // follows still sorts level_01 before level_02.
        var names = Directory.GetFiles(Path.Combine(data.Path, ReplayStore.FolderName), "*.kreplay").Select(Path.GetFileName).Order().ToList();
        Assert.Collection(names,
            n => Assert.Matches(@"^\d{8}-\d{6}-level_01-won\.kreplay$", n),
            n => Assert.Matches(@"^\d{8}-\d{6}-level_02-quit\.kreplay$", n));
    }

    [Fact]
    public void A_replay_that_cannot_be_written_is_said_once_and_the_next_that_can_is_written()
    {
        using var data = new TempFolder();
        // A file where the data folder should be: nothing can be made inside it.
        var blocked = Path.Combine(data.Path, "blocked");
        File.WriteAllText(blocked, "");
        var store = new ReplayStore(blocked);
        store.Save(Replay("won"), DateTime.Now);
        store.Save(Replay("lost"), DateTime.Now);
        Assert.True(store.Wait(TimeSpan.FromSeconds(10)));
        using var runtime = ShippedModules.CreateRuntime();
        var said = new List<string>();
        // Listening starts after both saves have failed and still hears the message: the store
        // holds a failure until SayWhatHappened is called. Two failures give one line, and it
        // names the first, the "won" replay.
        runtime.Log.MessageReceived += (message, _, _) => said.Add(message);
        store.SayWhatHappened(runtime.Log);
        var line = Assert.Single(said);
        Assert.StartsWith("Could not save the replay of level 3 (level_03) won in 41.6 s", line);
    }

    [Fact]
    public void An_attempt_that_ends_in_an_exception_is_kept_apart_with_the_log()
    {
        using var data = new TempFolder();
        using (var runtime = GameLaunch.CreateRuntime(new LaunchOptions { EchoHost = "127.0.0.1", DataDirectory = data.Path, Seed = 2 }))
        {
            runtime.Settings.SetInt(Constants.TAG_IS_TERMS_ACCEPTED, 1);
            // Run turns the exception into exit code 1 instead of letting it through, so the test
            // can go on to look at what was kept.
            var code = GameLaunch.Run(runtime, () =>
            {
                Assert.True(GameLaunch.LoadScene(runtime, MainScene.Name));
                var host = new HeadlessHost(runtime, screenSize: GameLaunch.ScreenSize);
                var pilot = new AutoPilot();
                host.PointerDriver = input => pilot.Drive(runtime, input);
                host.RunUntil(() => RunRecorder.Of(runtime)!.InAttempt, 2000);
                host.RunFrames(60);
                throw new InvalidOperationException("a fault in play");
            });
            Assert.Equal(1, code);
        }
        var crashes = Path.Combine(data.Path, ReplayStore.FolderName, ReplayStore.CrashFolderName);
        var replay = Assert.Single(Directory.GetFiles(crashes, "*.kreplay"));
        Assert.EndsWith("-level_01-crashed.kreplay", replay);
        Assert.Contains("a fault in play", File.ReadAllText(Path.ChangeExtension(replay, ".log")));
        // This listing does not go into subfolders, so it stays empty although the crash folder
        // inside it holds a replay.
        Assert.Empty(Directory.GetFiles(Path.Combine(data.Path, ReplayStore.FolderName), "*.kreplay"));

        // Played again, it comes to the same end at the same frame.
        var output = new StringWriter();
        // Exit code 0 means the playback matched the recording, and here the matching end is
        // itself a crash. The options name no seed, though the run had one, so the match rests on
        // what the replay file holds.
        Assert.Equal(0, ReplayPlayback.RunHeadless(replay, anyway: false, new LaunchOptions { EchoHost = "127.0.0.1" }, output));
        Assert.Matches(@"^Replay: level 1 \(level_01\) crashed in \d+\.\d s, \d+ killed, 3 hearts left\r?\n$", output.ToString());
    }
}
