using Kicklane.Platform.Hosting;
using Kicklane.Platform.Physics;

namespace Kicklane.Tests.Game;

public sealed class LaunchTests
{
    private static void InFreshFolder(Action<string> test)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kicklane-launch-" + Guid.NewGuid().ToString("N"));
        try
        {
            test(dir);
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    private static void ThrowFromTheHost(long frame, HeadlessHost host)
    {
        if (frame == 3)
            throw new InvalidOperationException("host fault");
    }

    [Fact]
    public void AnExceptionThatEscapesTheHostIsLoggedWithItsStackTraceToPlayerLogAndEndsTheRunWithCode1()
    {
        InFreshFolder(dir =>
        {
            int code;
            using (var runtime = ShippedModules.CreateRuntime(new RuntimeOptions { DataDirectory = dir }))
            {
                var host = new HeadlessHost(runtime) { Script = ThrowFromTheHost };
                code = GameLaunch.Run(runtime, () =>
                {
                    host.RunFrames(10);
                    return 0;
                });
            }

            Assert.Equal(1, code);
            var log = File.ReadAllLines(Path.Combine(dir, EngineLog.FileName));
            var at = Array.IndexOf(log, "InvalidOperationException: host fault");
            Assert.True(at > 0, string.Join(Environment.NewLine, log));
            Assert.Equal("The game stops on an unhandled exception", log[at - 1]);
            Assert.Contains(nameof(ThrowFromTheHost), log[at + 1], StringComparison.Ordinal);
        });
    }

    [Theory]
    [InlineData("""[]""", new string[0], null)]
    [InlineData("""[null]""", new string[0], null)]
    [InlineData("""["Bad"]""", new[] { "Bad" }, null)]
    [InlineData("""[null]""", new[] { "A" }, "a")]
    [InlineData("""[]""", new[] { "B", "A" }, "a")]
    [InlineData("""["Bad", "B"]""", new[] { "B", "Bad" }, "b")]
    public void TheGameStartsOnlyWithALevelToPlayAndSaysSoWhenThereIsNone(string listLevels, string[] files, string? plays)
    {
        using var assets = new AssetsFolder(listLevels, files);
        using var runtime = ShippedModules.CreateRuntime(new RuntimeOptions { AssetsDirectory = assets.Folder });
        var logged = new List<(string Message, LogKind Kind)>();
        runtime.Log.MessageReceived += (message, _, kind) => logged.Add((message, kind));

        Assert.Equal(plays is not null, GameLaunch.LoadScene(runtime, MainScene.Name));

        if (plays is null)
        {
            // The integration layer starts after the scene is read in; its lines follow.
            Assert.Equal(("No level can be played: the levels folder holds no level file that loads", LogKind.Error),
                logged.Last(l => l.Kind != LogKind.Log));
            return;
        }
        var host = new HeadlessHost(runtime);
        var game = GameController.Controller!;
        Assert.True(host.RunUntil(() => game.CurrentLevel is not null, 200), "no level was loaded");
        host.RunFrame();
        Assert.Equal(plays, Assert.Single(runtime.FindComponents<Level>()).GetName());
        Assert.DoesNotContain(logged, l => l.Kind == LogKind.Exception);
    }

    [Fact]
    public void TheMainSceneNamesTheRagdollLayerAndKeepsTheDeadFromCollidingWithEachOther()
    {
        using var runtime = ShippedModules.CreateRuntime();
        runtime.LoadScene(MainScene.Name, MainScene.Build);
        var host = new HeadlessHost(runtime);
        Assert.True(host.RunUntil(() => GameController.Controller!.CurrentLevel is not null, 200), "no level was loaded");

        var ragdoll = runtime.Layers.NameToLayer(Constants.LAYER_RAGDOLL);
        Assert.True(ragdoll > Layers.Default, $"the ragdoll layer is {ragdoll}");
        Assert.False(runtime.Physics.GetLayerCollision(ragdoll, ragdoll));
        Assert.True(runtime.Physics.GetLayerCollision(ragdoll, Layers.Default));
        var limbs = runtime.FindComponents<RagdollController>().SelectMany(r => r.rigidbodies).ToList();
        Assert.NotEmpty(limbs);
        Assert.All(limbs, limb => Assert.Equal(ragdoll, limb.SceneObject.Layer));
    }

    [Fact]
    public void EachRunKeepsThePreviousRunsLogAsPlayerPrevLog()
    {
        InFreshFolder(dir =>
        {
            var log = Path.Combine(dir, EngineLog.FileName);
            var previous = Path.Combine(dir, EngineLog.PreviousFileName);
            foreach (var run in new[] { "first", "second", "third" })
            {
                using var runtime = ShippedModules.CreateRuntime(new RuntimeOptions { DataDirectory = dir });
                runtime.Log.Info(run + " run");
            }

            Assert.Equal(["third run"], File.ReadAllLines(log));
            Assert.Equal(["second run"], File.ReadAllLines(previous));
        });
    }
}
