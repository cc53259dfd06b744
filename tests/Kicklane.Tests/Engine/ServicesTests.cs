using System.Numerics;
using Kicklane.Platform.Hosting;

namespace Kicklane.Tests.Engine;

public class ServicesTests
{
    [Fact]
    public void SeededRandomNumbersRepeatAndStayInTheirRanges()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        for (var i = 0; i < 2000; i++)
        {
            var n = a.Range(0, 4);
            Assert.Equal(n, b.Range(0, 4));
            Assert.InRange(n, 0, 3);
            var x = a.Range(-2f, 3f);
            Assert.Equal(x, b.Range(-2f, 3f));
            Assert.InRange(x, -2f, 3f);
            var p = a.InsideUnitSphere();
            Assert.Equal(p, b.InsideUnitSphere());
            Assert.True(p.Length() <= 1f);
        }
        Assert.Equal(5, a.Range(5, 5));
    }

    [Fact]
    public void LogLinesReachTheFileExactlyAsGiven()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kicklane-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var runtime = ShippedModules.CreateRuntime(new RuntimeOptions { DataDirectory = dir }))
            {
                runtime.Log.Info("Игра загружена");
                runtime.Log.Warning("[ADS] -> warn");
            }
            Assert.Equal(["Игра загружена", "[ADS] -> warn"], File.ReadAllLines(Path.Combine(dir, EngineLog.FileName)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    public sealed class Sample
    {
        public string Name = "";
        public int Count;
        public List<float> Values = new();
    }

    [Fact]
    public void ResourcesAreJsonAssetsByNameAndNeverPaths()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kicklane-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Resources"));
        File.WriteAllText(Path.Combine(dir, "Resources", "Sample.json"), """{ "Name": "x", "count": 3, "Values": [1.5, 2] }""");
        File.WriteAllText(Path.Combine(dir, "Resources", "Broken.json"), "{ not json");
        File.WriteAllText(Path.Combine(dir, "Outside.json"), """{ "Name": "outside" }""");
        try
        {
            using var runtime = ShippedModules.CreateRuntime(new RuntimeOptions { AssetsDirectory = dir });
            var errors = new List<string>();
            runtime.Log.MessageReceived += (t, _, k) =>
            {
                if (k == LogKind.Error)
                    errors.Add(t);
            };

            var sample = runtime.Resources.Load<Sample>("Sample");
            Assert.NotNull(sample);
            Assert.Equal(("x", 3), (sample!.Name, sample.Count));
            Assert.Equal([1.5f, 2f], sample.Values);
            Assert.Null(runtime.Resources.Load<Sample>("Missing"));
            Assert.Null(runtime.Resources.Load<Sample>("../Outside"));
            Assert.Null(runtime.Resources.Load<Sample>("Broken"));
            Assert.Single(errors, e => e.StartsWith("Resource \"Broken\""));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void HeadlessHostRunsUntilAConditionOrGivesUp()
    {
        using var runtime = ShippedModules.CreateRuntime();
        var host = new HeadlessHost(runtime);
        Assert.True(host.RunUntil(() => runtime.Clock.FrameCount >= 10, 100));
        Assert.Equal(10, runtime.Clock.FrameCount);
        Assert.False(host.RunUntil(() => false, 5));
        Assert.Equal(15, runtime.Clock.FrameCount);
        host.RunSeconds(1f);
        Assert.InRange(runtime.Clock.FrameTime, 1.25 - 1e-6, 1.25 + 1.0 / 60);
    }

    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(1920f, 1080f)]
    public void TheScreenIsTheOneTheHostStandsFor(float width, float height)
    {
        using var runtime = ShippedModules.CreateRuntime();
        // The engine has no screen of its own.
        Assert.Equal(Vector2.Zero, runtime.Input.ScreenSize);

        var host = new HeadlessHost(runtime, screenSize: new Vector2(width, height));
        host.RunFrame();

        Assert.Equal(new Vector2(width, height), runtime.Input.ScreenSize);
    }
}
