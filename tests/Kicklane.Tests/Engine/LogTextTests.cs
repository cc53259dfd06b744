using Kicklane.Desktop;
using Kicklane.Platform.Storage;
using Kicklane.Tests.Game;
using Microsoft.Data.Sqlite;
using Orvex.Client.Integration.Runtime.Settings;

namespace Kicklane.Tests.Engine;

public sealed class LogTextTests : IDisposable
{
    // NUL, a colour escape and a line break that would start a line of its own, the way a forged one reads.
    private const string Hostile = "x\0\u001b[31m\r\n[INTEGRATION] -> Run";
    private const string Escaped = @"x\0\u001B[31m\r\n[INTEGRATION] -> Run";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kicklane-logtext-" + Guid.NewGuid().ToString("N"));

    public LogTextTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string LogPath => Path.Combine(_dir, EngineLog.FileName);

    public static TheoryData<string> Sources => new()
    {
        "a field of IntegrationSettings.json", "a field of player.json", "a level name in Config.json", "a stored setting's key", "the command line",
    };

    /// <summary>Text from a file or the command line reaches the log with its control characters escaped, in its one line.</summary>
    [Theory]
    [MemberData(nameof(Sources))]
    public void OutsideTextIsWrittenEscapedInItsOneLine(string source)
    {
        var lines = new List<string>();
        using (var log = new EngineLog(LogPath, null))
        {
            log.MessageReceived += (message, _, _) => lines.Add(message);
            Produce(source, log, lines);
        }

        var written = File.ReadAllText(LogPath);
        Assert.DoesNotContain(written, c => char.IsControl(c) && c != '\n');
        Assert.Equal(lines, written.Split('\n')[..^1]);
        Assert.Single(lines, l => l.Contains(Escaped, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("[INTEGRATION]", StringComparison.Ordinal));
    }

    private void Produce(string source, EngineLog log, List<string> lines)
    {
        switch (source)
        {
            case "a field of IntegrationSettings.json":
                Directory.CreateDirectory(Path.Combine(_dir, "Resources"));
                File.WriteAllText(Path.Combine(_dir, "Resources", IntegrationSettings.ResourceName + ".json"), $"{{{Json(Hostile)}: 1}}");
                Assert.Null(IntegrationSettingsReader.Read(new ResourceStore(_dir, log), log));
                break;
            case "a field of player.json":
            {
                using var assets = AssetsFolder.CopyOfShipped();
                File.WriteAllText(Path.Combine(assets.Folder, "content", ContentLoader.PlayerFile), $"{{\"speed\": 3, \"health\": 300, {Json(Hostile)}: 1}}");
                ContentLoader.Load(assets.Folder, MainScene.TunableFiles, log);
                break;
            }
            case "a level name in Config.json":
            {
                using var assets = new AssetsFolder($"[{Json(Hostile)}, \"Level_01\"]", "Level_01");
                ConfigLoader.Load(assets.Folder, ShippedContent.Load(), log);
                break;
            }
            case "a stored setting's key":
            {
                var data = Path.Combine(_dir, "data");
                using (StoredSettings.Open(data, log))
                {
                }
                using (var connection = new SqliteConnection($"Data Source={Path.Combine(data, LocalDatabase.FileName)};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "INSERT INTO settings (key, kind, value) VALUES ($key, 1, 'not a number')";
                    command.Parameters.AddWithValue("$key", Hostile);
                    command.ExecuteNonQuery();
                }
                using (StoredSettings.Open(data, log))
                {
                }
                break;
            }
            default:
            {
                // The parser's lines go to the console, not the log: they are checked the same way.
                var errors = new StringWriter();
                Assert.Equal(2, Program.Run([Hostile], errors));
                foreach (var line in errors.ToString().Split(Environment.NewLine)[..^1])
                    log.Info(line);
                break;
            }
        }
        Assert.NotEmpty(lines);
    }

    private static string Json(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    [Fact]
    public void TextWithoutControlCharactersIsWrittenAsItIsAndOneMessageOfSeveralLinesKeepsThem()
    {
        var lines = new List<string>();
        using (var log = new EngineLog(LogPath, null))
        {
            log.MessageReceived += (message, _, _) => lines.Add(message);
            log.Info("Content file player.json: entry Player, field \"сила\": not a field here");
            log.InfoLines("[ADS] -> Fail: INTERSTITIAL CAN'T BE SHOWN: ", "TimeOut: True ", Hostile);
        }

        var first = "Content file player.json: entry Player, field \"сила\": not a field here";
        Assert.Same(first, LogText.Escape(first));
        Assert.Equal([first, $"[ADS] -> Fail: INTERSTITIAL CAN'T BE SHOWN: \nTimeOut: True \n{Escaped}"], lines);
        Assert.Equal($"{first}\n[ADS] -> Fail: INTERSTITIAL CAN'T BE SHOWN: \nTimeOut: True \n{Escaped}\n", File.ReadAllText(LogPath));
    }
}
