using System.Text.Json;

namespace Kicklane.Tests.Game;

/// <summary>The report a long run reads: each attempt's start and its end with the right result, one cut off by the quit as such.</summary>
public sealed class SoakReportTests
{
    [Theory]
    [InlineData(true, "win")]
    [InlineData(false, "lost")]
    public void EachAttemptIsReportedAtItsStartAndItsEnd(bool won, string result)
    {
        var path = Path.Combine(Path.GetTempPath(), $"kicklane-soak-report-{Guid.NewGuid():N}.jsonl");
        try
        {
            using (var world = new GameWorld(TestLevels.Numbered(3)))
            using (var report = new SoakReport(path))
            {
                var pilot = new AutoPilot();
                world.Host.PointerDriver = input => pilot.Drive(world.Runtime, input);
                world.Host.Script = (_, _) => report.Observe(world.Runtime);
                world.StartPlaying();
                world.Frame(30);
                if (won)
                    world.Controller.Finish();
                else
                    world.Player.SetDamage(world.Player.Health);
                Assert.True(world.Host.RunUntil(() => world.Controller is { IsGame: true, LevelStartsCount: 2 }, 1800), "no second attempt");
                world.Frame();
                report.Close(world.Runtime);
            }

            var lines = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            Assert.Equal(["start", "end", "start", "end"], lines.Select(l => l.GetProperty("kind").GetString()));
            Assert.Equal([result, "quit"], lines.Where(l => l.GetProperty("kind").GetString() == "end").Select(l => l.GetProperty("result").GetString()));
            Assert.Equal([1, won ? 2 : 1], lines.Where(l => l.GetProperty("kind").GetString() == "start").Select(l => l.GetProperty("level").GetInt32()));
            Assert.InRange(lines[1].GetProperty("gameSeconds").GetDouble(), 0.4, 5);
            Assert.All(lines.Where(l => l.GetProperty("kind").GetString() == "start"), l => Assert.True(l.GetProperty("objects").GetInt32() > 0));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
