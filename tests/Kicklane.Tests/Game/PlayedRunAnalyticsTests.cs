using System.Text.Json;
using Kicklane.Platform.Analytics;

namespace Kicklane.Tests.Game;

/// <summary>A run of the shipped game, played by the built-in pilot, as it reaches the product-analytics file of its data folder.</summary>
public sealed class PlayedRunAnalyticsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kicklane-played-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void TheFirstLevelPlayedToTheFinishLeavesItsStartAndFinishInOrderWithTheirKinds()
    {
        using (var world = new GameWorld(ShippedContent.Assets, _dir, new GameSdks
               {
                   ProductAnalytics = r => new DesktopProductAnalytics(r),
                   Attribution = r => new DesktopAttribution(r),
               }))
        {
            var pilot = new AutoPilot();
            world.Host.PointerDriver = input => pilot.Drive(world.Runtime, input);
            Assert.True(world.Host.RunUntil(() => world.Ui.PanelWin!.SceneObject.ActiveSelf, 20_000), "the pilot never reached the finish");
        }

        var lines = File.ReadAllLines(Path.Combine(_dir, "analytics", DesktopProductAnalytics.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        var level = new[]
        {
            "ab_group:String=1.0.0", "level_number:Number=1", "level_name:String=level_01", "level_count:Number=1", "level_diff:String=normal",
            "level_loop:Number=1", "level_random:False=False", "level_type:String=normal", "game_mode:String=classic",
        };
        Assert.Equal(level, Parameters(Assert.Single(lines, l => Name(l) == "level_start")));
        var finish = Assert.Single(lines, l => Name(l) == "level_finish");
        var played = finish.GetProperty("parameters").GetProperty("time").GetInt32();
        Assert.True(played > 0, $"a level played in {played} s");
        Assert.Equal([.. level, "result:String=win", $"time:Number={played}", "progress:Number=100", "continue:Number=0"], Parameters(finish));
    }

    private static string Name(JsonElement line) => line.GetProperty("name").GetString()!;

    private static List<string> Parameters(JsonElement line) =>
        line.GetProperty("parameters").EnumerateObject().Select(p => $"{p.Name}:{p.Value.ValueKind}={p.Value}").ToList();
}
