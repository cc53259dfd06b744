using System.Diagnostics;
using System.Numerics;

namespace Kicklane.Tests.Game;

/// <summary>
/// Files saved in a copy of the shipped assets while the game runs, taken up by the reloader a window run has: the
/// level in play rebuilt around the character, the others at their next load, the content at the next level start,
/// a refused file kept out with its line in the log and on screen, a file saved in two steps read again first.
/// </summary>
public sealed class AssetReloadTests : IDisposable
{
    private const string Level1 = "levels/Level_01.json";
    private const string Level2 = "levels/Level_02.json";
    private const string Brawler = """{"template": "Brawler", "x": 0, "z": 16, "rotationY": 180, "health": 100}""";

    private readonly AssetsFolder _assets = AssetsFolder.CopyOfShipped();
    private readonly GameWorld _world;
    private readonly AssetReloader _reloader;

    public AssetReloadTests()
    {
        _world = new GameWorld(_assets.Folder);
        _reloader = new AssetReloader(_world.Runtime, _world.Controller, MainScene.TunableFiles);
    }

    public void Dispose()
    {
        _reloader.Dispose();
        _world.Dispose();
        _assets.Dispose();
    }

    public static TheoryData<string, float> LevelEdits => new()
    {
        // The brawler moved and made tougher; the start where it was.
        { "", 0f },
        // The start moved 5 m down the lane: the character keeps its distance from it.
        { "\"start\": [0, 0, 5],", 5f },
    };

    [Theory]
    [MemberData(nameof(LevelEdits))]
    public void TheLevelInPlayIsRebuiltAtOnceAroundTheCharacterWhichKeepsItsDistanceAndHearts(string startField, float startMoved)
    {
        _world.StartPlaying();
        var oldLevel = _world.Controller.CurrentLevel!;
        var oldBrawler = oldLevel.GetComponentsInChildren<Enemy>().Single();
        _world.PutPlayer(new Vector3(0.8f, TestLevels.PlayerHeight, 7f));
        _world.Frame(2);
        oldBrawler.SetDamage(40f);
        _world.Player.SetDamage(100f);
        var events = LevelStartLines();

        Save(Level1, text => text.Replace(Brawler, """{"template": "Brawler", "x": 1.5, "z": 16, "rotationY": 180, "health": 150}""")
            .Replace("\"finishZ\"", startField + "\"finishZ\""));
        WaitForReads(1);
        var before = _world.Player.PlayerTransform.Position;
        var health = _world.Player.CurrentHealth;
        _world.Frame(2);

        Assert.True(_world.HasLogged("Reloaded assets/levels/Level_01.json: level 1 (level_01) rebuilt"));
        var level = _world.Controller.CurrentLevel!;
        Assert.NotSame(oldLevel, level);
        Assert.True(oldLevel.IsDestroyed);
        var brawler = level.GetComponentsInChildren<Enemy>().Single();
        Assert.Equal(1.5f, brawler.Transform.Position.X, 0.01f);
        Assert.Equal(150f, brawler.CurrentHealth);
        var at = _world.Player.PlayerTransform.Position;
        Assert.Equal(before.Z + startMoved, at.Z, 0.05f);
        Assert.Equal(before.X, at.X, 0.05f);
        Assert.Equal(health, _world.Player.CurrentHealth);
        Assert.Equal(200f, health);
        // Play goes on, the same attempt: no new level start is reported, no advert asked for.
        Assert.True(_world.Controller.IsGame);
        Assert.Equal(events, LevelStartLines());
        Assert.Empty(_world.Problems);
    }

    [Fact]
    public void ALevelNotInPlayIsTakenUpAtItsNextLoadEvenWhenItWasBuiltAheadBehindTheWinPanel()
    {
        _world.StartPlaying();
        var current = _world.Controller.CurrentLevel;
        _world.Controller.Finish();
        // Past the moment the next level is built ahead behind the panel.
        _world.Host.RunSeconds(3f);

        Save(Level2, text => text.Replace("\"theme\": \"park\"", "\"theme\": \"snow\""));
        WaitForReads(1);
        _world.Frame();

        Assert.True(_world.HasLogged("Reloaded assets/levels/Level_02.json: level 2 (level_02) taken up at its next load"));
        Assert.Same(current, _world.Controller.CurrentLevel);
        _world.Ui.OnClickNextLevel();
        _world.Frame();
        Assert.Equal("level_02", _world.Controller.CurrentLevel!.GetName());
        Assert.Equal("snow", _world.Controller.CurrentLevel!.GetComponent<LevelLook>()!.Theme!.Name);
    }

    [Fact]
    public void ARefusedLevelKeepsWhatRunsAndSaysWhyInTheLogAndOnScreen()
    {
        _world.StartPlaying();
        var level = _world.Controller.CurrentLevel;

        Save(Level1, text => text.Replace("\"laneWidth\": 6", "\"laneWidth\": 99"));
        WaitForReads(2);
        _world.Frame();

        const string line = "Not reloaded assets/levels/Level_01.json: Level file Level_01.json: level, field \"laneWidth\": 99 is out of range 3 to 40; what runs is kept";
        Assert.Equal([line], _world.Problems);
        Assert.Same(level, _world.Controller.CurrentLevel);
        Assert.True(_world.Controller.IsGame);
        Assert.Equal(line, _reloader.Notice.Shown);
        Assert.Equal("File refused, the game plays on", _reloader.Notice.Heading);

        // Mended, it is taken up as any other save.
        Save(Level1, text => text.Replace("\"laneWidth\": 99", "\"laneWidth\": 7"));
        WaitForReads(3);
        _world.Frame();
        Assert.True(_world.HasLogged("Reloaded assets/levels/Level_01.json: level 1 (level_01) rebuilt"));
    }

    [Fact]
    public void AFileSavedInTwoStepsIsReadAgainBeforeItIsRefused()
    {
        _world.StartPlaying();
        var path = Path.Combine(_assets.Folder, Level1);
        var whole = File.ReadAllText(path).Replace("\"laneWidth\": 6", "\"laneWidth\": 7");

        // The first step, as an editor that empties the file and then writes it leaves it for a moment.
        File.WriteAllText(path, whole[..(whole.Length / 2)]);
        WaitForReads(1);
        _world.Frame();
        Assert.Empty(_world.Problems);
        File.WriteAllText(path, whole);
        WaitForReads(2);
        _world.Frame();

        Assert.Empty(_world.Problems);
        Assert.True(_world.HasLogged("Reloaded assets/levels/Level_01.json: level 1 (level_01) rebuilt"));
    }

    [Fact]
    public void ContentThatPassesTakesEffectAtTheNextLevelStartAndRefusedContentNever()
    {
        _world.RunUntilReady();
        var brawler = _world.Controller.CurrentLevel!.GetComponentsInChildren<Enemy>().Single();

        _assets.Edit("content/controller.json", """{"coinsForWin": 77}""");
        WaitForReads(1);
        _assets.Edit("content/enemies.json", """{"Brawler.speed": 1.25}""");
        WaitForReads(2);
        _assets.Edit("content/player.json", """{"health": 0}""");
        WaitForReads(4);
        _world.Frame();

        Assert.True(_world.HasLogged("Reloaded assets/content/controller.json: takes effect at the next level start"));
        Assert.True(_world.HasLogged("Reloaded assets/content/enemies.json: takes effect at the next level start"));
        Assert.Equal(
            ["Not reloaded assets/content/player.json: Content file player.json: entry Player, field \"health\": 0 is out of range 1 to 1000000; what runs is kept"],
            _world.Problems);
        Assert.Equal(10, _world.Controller.CoinsForWin);
        Assert.NotEqual(1.25f, brawler.Speed);

        _world.Controller.RestartLevel();
        _world.Frame();
        Assert.Equal(77, _world.Controller.CoinsForWin);
        Assert.Equal(1.25f, _world.Controller.CurrentLevel!.GetComponentsInChildren<Enemy>().Single().Speed);
        Assert.True(_world.Player.Health > 0f);
    }

    [Fact]
    public void ALookTakenAwayFromALevelRefusesTheThemesFileWithTheLevelsOwnLine()
    {
        _world.RunUntilReady();

        _assets.Edit("content/themes.json", """{"beach": null}""");
        WaitForReads(2);
        _world.Frame();

        var problem = Assert.Single(_world.Problems);
        Assert.StartsWith("Not reloaded assets/content/themes.json: Level file Level_01.json: level, field \"theme\": unknown theme \"beach\"", problem);
        _world.Controller.RestartLevel();
        _world.Frame();
        Assert.Equal("beach", _world.Controller.CurrentLevel!.GetComponent<LevelLook>()!.Theme!.Name);
    }

    private void Save(string file, Func<string, string> change)
    {
        var path = Path.Combine(_assets.Folder, file);
        var text = File.ReadAllText(path);
        var changed = change(text);
        Assert.NotEqual(text, changed);
        File.WriteAllText(path, changed);
    }

    /// <summary>Waits, the game standing still, until the watcher has read files this many times in all.</summary>
    private void WaitForReads(int reads)
    {
        var clock = Stopwatch.StartNew();
        while (_reloader.Watcher.Reads < reads)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"the watcher read {_reloader.Watcher.Reads} times, not {reads}");
            Thread.Sleep(5);
        }
    }

    private int LevelStartLines() => _world.Logged.Count(l => l.Message.StartsWith("[ANALYTICS] -> LevelStart", StringComparison.Ordinal) ||
                                                            l.Message.Contains("placement: level_start", StringComparison.Ordinal));
}
