using Kicklane.Platform.Physics;
using Kicklane.Platform.Storage;

namespace Kicklane.Tests.Engine;

/// <summary>A run is the core and the modules its host installs: in their order, their stage work after the core's, disposed last first.</summary>
public class RuntimeModuleTests
{
    [Fact]
    public void ARunWithoutAModuleSaysWhichIsMissingAndTheCoreStillRuns()
    {
        using var runtime = new Runtime(new RuntimeOptions(), []);
        var ticks = new SceneObject(runtime, "Ticker").AddComponent<FrameCounter>();

        runtime.RunFrame(1f / 60f);
        var missing = Assert.Throws<InvalidOperationException>(() => runtime.Physics);

        Assert.Equal(1, ticks.Frames);
        Assert.Equal("This run has no PhysicsWorld: the host did not install the module that makes it", missing.Message);
    }

    [Fact]
    public void ModulesInstallInTheirOrderJoinStagesAfterTheCoreAndAreDisposedLastFirst()
    {
        var said = new List<string>();
        var first = new Recorder("storage reader", said, runtime => said.Add($"sees settings: {runtime.Settings is not null}"));
        var second = new Recorder("second", said, _ => { });
        var runtime = new Runtime(new RuntimeOptions(), [new StorageModule(), first, second]);
        var routine = new SceneObject(runtime, "Routine").AddComponent<FrameCounter>();
        routine.StartRoutine(EndOfFrame(said));

        runtime.RunFrame(1f / 60f);
        runtime.Dispose();

        Assert.Equal(
        [
            "storage reader installs", "sees settings: True", "second installs",
            "end-of-frame routine", "storage reader at end of frame", "second at end of frame",
            "second disposed", "storage reader disposed",
        ], said);
    }

    [Fact]
    public void TheShippedListLocksTheDataFolderFirstAndEndsWithTheSdks()
    {
        var names = ShippedModules.List().Select(m => m.GetType().Name).ToList();

        Assert.Equal("StorageModule", names[0]);
        Assert.Equal(["AnalyticsModule", "NetworkModule", "AdsModule", "SocialModule"], names[^4..]);
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    private static System.Collections.IEnumerator EndOfFrame(List<string> said)
    {
        yield return WaitForEndOfFrame.Instance;
        said.Add("end-of-frame routine");
    }

    private sealed class Recorder(string name, List<string> said, Action<Runtime> onInstall) : IRuntimeModule
    {
        public void Install(Runtime runtime)
        {
            said.Add($"{name} installs");
            onInstall(runtime);
            runtime.Stages.EndOfFrame.Add(_ => said.Add($"{name} at end of frame"));
            runtime.OnDispose(() => said.Add($"{name} disposed"));
        }
    }
}
