using Kicklane.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Kicklane.Tests.Storage;

/// <summary>Writes made together land together: all of them, or, when one fails or the run ends first, none.</summary>
public sealed class SettingsTogetherTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kicklane-together-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _errors = [];
    private readonly EngineLog _log = new(null, null);

    public SettingsTogetherTests() => _log.MessageReceived += (message, _, kind) =>
    {
        if (kind == LogKind.Error)
            _errors.Add(message);
    };

    public void Dispose()
    {
        _log.Dispose();
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    public enum Ending
    {
        Completed,
        OneWriteFails,
        RunEndsFirst,
    }

    [Theory]
    [InlineData(Ending.Completed)]
    [InlineData(Ending.OneWriteFails)]
    [InlineData(Ending.RunEndsFirst)]
    public void AllOrNoneOfTheValuesAreKept(Ending ending)
    {
        using (var first = StoredSettings.Open(_dir, _log))
        {
            first.SetInt("Balance", 600);
            if (ending == Ending.OneWriteFails)
                Refuse("Leg7");
            var batch = first.Together();
            first.SetInt("Balance", 0);
            first.SetInt("Leg7", 1);
            first.SetFloat("UnlockProgressLeg", 0f);
            // The session keeps what it was told, whatever the disk took.
            Assert.Equal(0, first.GetInt("Balance", -1));
            Assert.Equal(1, first.GetInt("Leg7", -1));
            if (ending != Ending.RunEndsFirst)
                batch.Dispose();
        }

        using var next = StoredSettings.Open(_dir, _log);
        var kept = ending == Ending.Completed;
        Assert.Equal(kept ? 0 : 600, next.GetInt("Balance", -1));
        Assert.Equal(kept ? 1 : -1, next.GetInt("Leg7", -1));
        Assert.Equal(kept, next.HasKey("UnlockProgressLeg"));
        Assert.Equal(ending == Ending.OneWriteFails, _errors.Count > 0);
    }

    [Fact]
    public void ScopesInsideOneCommitWithTheOutermost()
    {
        using (var settings = StoredSettings.Open(_dir, _log))
        {
            using (settings.Together())
            {
                using (settings.Together())
                    settings.SetInt("Leg7", 1);
                Assert.Equal(-1, Stored("Leg7"));
                settings.SetInt("IdCurrentLeg", 7);
            }
            Assert.Equal(1, Stored("Leg7"));
            Assert.Equal(7, Stored("IdCurrentLeg"));
            settings.SetInt("Balance", 5);
            Assert.Equal(5, Stored("Balance"));
        }
        Assert.Empty(_errors);
    }

    private void Refuse(string key) => SideConnection.Refuse(_dir, $"NEW.key = '{key}'");

    private int Stored(string key) => SideConnection.Stored(_dir, key);
}
