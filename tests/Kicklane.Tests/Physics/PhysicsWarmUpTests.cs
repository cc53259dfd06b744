using System.Diagnostics;
using Kicklane.Platform.Physics;

namespace Kicklane.Tests.Physics;

public sealed class PhysicsWarmUpTests
{
    [Fact]
    public void TheWarmUpPlaysItsOwnSceneBesideAGameAndLeavesItAlone()
    {
        using var game = ShippedModules.CreateRuntime();
        var marker = new SceneObject(game, "Marker");

        var warmUp = PhysicsWarmUp.StartInBackground();
        for (var i = 0; i < 30; i++)
            game.RunFrame(1f / 60f);

        Assert.True(warmUp.Wait(TimeSpan.FromSeconds(60)));
        Assert.Null(warmUp.Failure);
        // All sixteen came down on the ground or on each other: the contact code ran.
        Assert.Equal(16, warmUp.Landed);
        Assert.Same(game, Runtime.Current);
        Assert.Equal([marker], game.Objects);
    }

    // ReadyToRun never compiles a method marked AggressiveOptimization (Jitter2's contact and tree code): the JIT
    // compiles it at its first call, in play, unless the warm-up has. A fresh process each, since a method is compiled once.
    [Fact]
    public async Task AfterTheWarmUpALevelsPlayCompilesNoneOfTheCodeReadyToRunLeavesToTheJit()
    {
        var cold = ProbeAsync("cold");
        var warm = ProbeAsync("warm");

        // Without the warm-up the probe sees them: a level's play meets such methods.
        Assert.Contains("Jitter2.Dynamics.ContactData+Contact::Initialize", await cold);
        Assert.Empty(await warm);
    }

    private static async Task<List<string>> ProbeAsync(string mode)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet")
        {
            ArgumentList = { "exec", Path.Combine(AppContext.BaseDirectory, "Kicklane.JitProbe.dll"), mode, "1200" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        // A safety net against a hung child, not a timing assumption.
        await child.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(3));
        var lines = (await output).Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToList();
        Assert.True(child.ExitCode == 0 && lines.LastOrDefault() == "done", $"the probe failed ({child.ExitCode}): {await errors}");
        return lines.Where(l => l.Contains("::", StringComparison.Ordinal)).ToList();
    }
}
