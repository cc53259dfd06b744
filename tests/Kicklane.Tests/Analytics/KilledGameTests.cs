using System.Diagnostics;
using System.Text.Json;
using Kicklane.Platform.Analytics;

namespace Kicklane.Tests.Analytics;

/// <summary>The real game's program, run headless in a child process and killed with its events still unsent.</summary>
public sealed class KilledGameTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kicklane-killed-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    // Logged after the refused interstitial of the first level load was reported.
    private const string AdNetworkStarted = "[ADS] -> OnSdkInitializedEvent";

    private string ProductFile => Path.Combine(_dir, "analytics", DesktopProductAnalytics.FileName);

    private Process StartGame(int frames)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Kicklane.Desktop.dll");
        var current = Environment.ProcessPath;
        var dotnet = current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
        return Process.Start(new ProcessStartInfo(dotnet)
        {
            ArgumentList = { "exec", program, "--headless", "--echo-host", "127.0.0.1", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _dir },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
    }

    // Whether the game's log has the line yet; the log is written through as each line comes.
    private bool Logged(string line)
    {
        var path = Path.Combine(_dir, "Player.log");
        if (!File.Exists(path))
            return false;
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        return reader.ReadToEnd().Contains(line, StringComparison.Ordinal);
    }

    private List<JsonElement> Exported() =>
        File.Exists(ProductFile) ? File.ReadAllLines(ProductFile).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : [];

    [Fact]
    public async Task TheEventsOfAKilledGameGoOutOnceAtItsNextStart()
    {
        // The menu waits for a tap for ever; the interstitial refused at the first level load is not sent at once.
        using (var game = StartGame(1_000_000))
        {
            var output = game.StandardOutput.ReadToEndAsync();
            try
            {
                // A safety net against a hung child, not a timing assumption.
                var waited = Stopwatch.StartNew();
                while (!Logged(AdNetworkStarted) && !game.HasExited && waited.Elapsed < TimeSpan.FromMinutes(2))
                    await Task.Delay(20);
                if (game.HasExited)
                    Assert.Fail("the game ended before its ad network started: " + await game.StandardError.ReadToEndAsync());
            }
            finally
            {
                game.Kill();
                await game.WaitForExitAsync();
                await output;
            }
            Assert.Equal(137, game.ExitCode);
        }
        Assert.DoesNotContain(Exported(), l => l.GetProperty("name").GetString() == "video_ads_available");

        for (var run = 0; run < 2; run++)
        {
            using var again = StartGame(10);
            await again.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromMinutes(2));
            await again.WaitForExitAsync();
            Assert.Equal(0, again.ExitCode);
        }

        var lines = Exported();
        var ids = lines.Select(l => l.GetProperty("id").GetInt64()).ToList();
        Assert.Equal(ids.Distinct().Order(), ids);
        var refused = Assert.Single(lines, l => l.GetProperty("name").GetString() == "video_ads_available");
        Assert.Equal(1, refused.GetProperty("session").GetInt64());
        Assert.Equal("level_start", refused.GetProperty("parameters").GetProperty("placement").GetString());
    }
}
