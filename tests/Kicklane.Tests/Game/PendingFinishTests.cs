using System.Numerics;
using Kicklane.Platform.Hosting;

namespace Kicklane.Tests.Game;

/// <summary>The level-finish value a run leaves pending when the application goes away mid-level.</summary>
public sealed class PendingFinishTests
{
    private const string SentLine = "SentDelayerEvetFinish";

    [Theory]
    [InlineData(-100, false)]
    [InlineData(-50, false)]
    [InlineData(-49, true)]
    [InlineData(0, true)]
    [InlineData(37, true)]
    public void APendingValueIsSentHalfASecondAfterTheStartAndThenCleared(int stored, bool sent)
    {
        using var world = new GameWorld(TestLevels.Numbered(2), s => s.SetInt(Constants.DELAYED_EVENT_FINISH, stored));
        world.RunUntilReady();

        RunUntilTime(world, world.StartGameTime + 0.4);
        Assert.False(world.HasLogged(SentLine));
        Assert.Equal(stored, world.Settings.GetInt(Constants.DELAYED_EVENT_FINISH, 1));

        RunUntilTime(world, world.StartGameTime + 0.6);
        Assert.Equal(sent, world.HasLogged(SentLine));
        Assert.Equal(sent ? -100 : stored, world.Settings.GetInt(Constants.DELAYED_EVENT_FINISH, 1));
        world.Host.RunSeconds(1f);
        Assert.Equal(sent ? 1 : 0, world.Logged.Count(l => l.Message == SentLine));
    }

    [Fact]
    public void PausingDuringPlayStoresTheProgressAndResumingKeepsIt()
    {
        using var world = new GameWorld([TestLevels.Plain("Level_Run", startZ: 0f, finishZ: 100f)]);
        world.StartPlaying();
        world.PutPlayer(new Vector3(0f, TestLevels.PlayerHeight, 37.5f));

        world.Runtime.SetApplicationPaused(true);

        Assert.Equal(37, world.Settings.GetInt(Constants.DELAYED_EVENT_FINISH, 1));
        Assert.Contains(("OnApplicationPause = True", LogKind.Log), world.Logged);
        Assert.Contains(("OnApplicationPause & LevelStart: pauseStatus = True  progress =  37", LogKind.Log), world.Logged);

        world.PutPlayer(new Vector3(0f, TestLevels.PlayerHeight, 60f));
        world.Runtime.SetApplicationPaused(false);

        Assert.Contains(("OnApplicationPause = False", LogKind.Log), world.Logged);
        Assert.DoesNotContain(world.Logged, l => l.Message.StartsWith("OnApplicationPause & LevelStart: pauseStatus = False", StringComparison.Ordinal));
        Assert.Equal(37, world.Settings.GetInt(Constants.DELAYED_EVENT_FINISH, 1));
    }

    public enum Ending
    {
        Win,
        RestartAfterDefeat,
        Menu,
    }

    [Theory]
    [InlineData(Ending.Win)]
    [InlineData(Ending.RestartAfterDefeat)]
    [InlineData(Ending.Menu)]
    public void TheAttemptsOwnFinishClearsThePendingValue(Ending ending)
    {
        using var world = new GameWorld([TestLevels.Plain("Level_Run")]);
        world.StartPlaying();
        world.PutPlayer(new Vector3(0f, TestLevels.PlayerHeight, 12f));
        world.Runtime.SetApplicationPaused(true);
        world.Runtime.SetApplicationPaused(false);
        Assert.Equal(12, world.Settings.GetInt(Constants.DELAYED_EVENT_FINISH, 1));

        switch (ending)
        {
            case Ending.Win:
                world.Controller.Finish();
                break;
            case Ending.RestartAfterDefeat:
                world.Player.SetDamage(world.Player.Health);
                Assert.True(world.Ui.PanelDefeat!.SceneObject.ActiveSelf);
                world.Ui.OnClickRestart();
                break;
            default:
                world.Ui.OnClickOpenMenu();
                break;
        }

        Assert.Equal(-100, world.Settings.GetInt(Constants.DELAYED_EVENT_FINISH, 1));
        // With the attempt over, a pause has nothing to record.
        world.Runtime.SetApplicationPaused(true);
        Assert.Equal(-100, world.Settings.GetInt(Constants.DELAYED_EVENT_FINISH, 1));
    }

    [Fact]
    public void PausingBeforeTheLevelStartsRecordsNothing()
    {
        using var world = new GameWorld([TestLevels.Plain("Level_Run")]);
        world.RunUntilReady();

        world.Runtime.SetApplicationPaused(true);

        Assert.Contains(("OnApplicationPause = True", LogKind.Log), world.Logged);
        Assert.DoesNotContain(world.Logged, l => l.Message.StartsWith("OnApplicationPause & LevelStart", StringComparison.Ordinal));
        Assert.False(world.Settings.HasKey(Constants.DELAYED_EVENT_FINISH));
    }

    [Fact]
    public void AnApplicationKilledWhilePausedSendsTheAttemptAtTheNextLaunch()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kicklane-pending-" + Guid.NewGuid().ToString("N"));
        try
        {
            var levels = new List<Template> { TestLevels.Plain("Level_Run") };
            using (var first = new GameWorld(levels, dataDirectory: dir))
            {
                first.StartPlaying();
                first.PutPlayer(new Vector3(0f, TestLevels.PlayerHeight, 64f));
                first.Runtime.SetApplicationPaused(true);
            }

            using var next = new GameWorld(levels, dataDirectory: dir);
            Assert.Equal(64, next.Settings.GetInt(Constants.DELAYED_EVENT_FINISH, 1));
            Assert.Equal(1, next.Settings.GetInt(Constants.LEVEL_STARTS_COUNT, 0));
            next.RunUntilReady();
            RunUntilTime(next, next.StartGameTime + 0.6);

            Assert.True(next.HasLogged(SentLine));
            Assert.Equal(-100, next.Settings.GetInt(Constants.DELAYED_EVENT_FINISH, 1));
            Assert.Equal(1, next.Controller.LevelStartsCount);
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>How a run can end mid-level: its frames run out, or it is asked to stop (a closed window, a signal).</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARunThatEndsMidLevelLeavesTheAttemptForTheNextLaunch(bool askedToStop)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kicklane-pending-" + Guid.NewGuid().ToString("N"));
        try
        {
            var levels = new List<Template> { TestLevels.Plain("Level_Run") };
            using (var first = new GameWorld(levels, dataDirectory: dir))
            {
                first.StartPlaying();
                first.PutPlayer(new Vector3(0f, TestLevels.PlayerHeight, 64f));
                using var stop = new CancellationTokenSource();
                if (askedToStop)
                    first.Host.Script = Stopper(first.Runtime.Clock.FrameCount + 3, stop);
                first.Host.Run(askedToStop ? null : 3, stop.Token);

                Assert.Contains(("OnApplicationPause & LevelStart: pauseStatus = True  progress =  64", LogKind.Log), first.Logged);
            }

            using var next = new GameWorld(levels, dataDirectory: dir);
            Assert.Equal(64, next.Settings.GetInt(Constants.DELAYED_EVENT_FINISH, 1));
            next.RunUntilReady();
            RunUntilTime(next, next.StartGameTime + 0.6);
            Assert.True(next.HasLogged(SentLine));
            Assert.Equal(-100, next.Settings.GetInt(Constants.DELAYED_EVENT_FINISH, 1));
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    private static Action<long, HeadlessHost> Stopper(long atFrame, CancellationTokenSource stop) =>
        (frame, _) =>
        {
            if (frame >= atFrame)
                stop.Cancel();
        };

    private static void RunUntilTime(GameWorld world, double time)
    {
        while (world.Runtime.Clock.FrameTime < time)
            world.Frame();
    }
}
