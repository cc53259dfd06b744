using Kicklane.Platform.Hosting;
using Kicklane.Tests.Engine;
using Kicklane.TestScenes;

namespace Kicklane.Tests.Scenes;

public sealed class TestSceneTests
{
    public static TheoryData<string> Names => new(TestSceneList.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryStepOfTheTestSceneHoldsHeadless(string name)
    {
        using var runtime = ShippedModules.CreateRuntime();
        var exceptions = new LoggedExceptions(runtime);
        var log = new List<string>();
        runtime.Log.MessageReceived += (message, _, _) => log.Add($"frame {runtime.Clock.FrameCount}: {message}");
        var runner = TestSceneList.Create(name)!.Load(runtime);
        var host = new HeadlessHost(runtime);

        var done = host.RunUntil(() => runner.IsDone, runner.MostFrames);

        var said = string.Join(Environment.NewLine, log);
        Assert.True(done, $"the steps did not finish within the frames they may take:{Environment.NewLine}{said}");
        Assert.True(runner.Failure is null, said);
        exceptions.FailIfAny();
    }
}
