using BenchmarkDotNet.Attributes;
using Kicklane.Platform;

namespace Kicklane.Bench;

/// <summary>The forwards the game reads every frame, against the ambient run alone.</summary>
[MemoryDiagnoser]
public class RunServicesBenchmarks
{
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = ShippedModules.CreateRuntime();
        IntegrationManager.IsEnableAdsReward = true;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public Runtime? CurrentRun() => Runtime.CurrentOrNull;

    [Benchmark]
    public GameController? ControllerForward() => GameController.Controller;

    [Benchmark]
    public bool SwitchForward() => IntegrationManager.IsEnableAdsReward;
}
