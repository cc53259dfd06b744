using System.Diagnostics;
using System.Numerics;
using Kicklane.Tests.Engine;

namespace Kicklane.Tests.Game;

/// <summary>
/// The game from a copy of the shipped assets with the reloader a window run has, for saving files while it runs.
/// </summary>
internal sealed class ReloadingGame : IDisposable
{
    /// <param name="prepare">changes to the copy of the assets before the game starts from it</param>
    public ReloadingGame(Action<AssetsFolder>? prepare = null)
    {
        prepare?.Invoke(Assets);
        World = new GameWorld(Assets.Folder);
        Reloader = new AssetReloader(World.Runtime, MainScene.TunableFiles);
        // A file saved before the watch is set up is not seen, as in a window run saved in its first moment.
        var clock = Stopwatch.StartNew();
        while (!Reloader.Watcher.IsWatching)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the assets folder was never watched");
            Thread.Sleep(5);
        }
    }

    public AssetsFolder Assets { get; } = AssetsFolder.CopyOfShipped();
    public GameWorld World { get; }
    public AssetReloader Reloader { get; }

    public void Dispose()
    {
        Reloader.Dispose();
        World.Dispose();
        Assets.Dispose();
    }

    public void Save(string file, Func<string, string> change)
    {
        var path = Path.Combine(Assets.Folder, file);
        var text = File.ReadAllText(path);
        var changed = change(text);
        Assert.NotEqual(text, changed);
        File.WriteAllText(path, changed);
    }

    /// <summary>Waits, the game standing still, until the watcher has read files this many times in all.</summary>
    public void WaitForReads(int reads)
    {
        var clock = Stopwatch.StartNew();
        while (Reloader.Watcher.Reads < reads)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"the watcher read {Reloader.Watcher.Reads} times, not {reads}");
            Thread.Sleep(5);
        }
    }

    public int LevelStartLines() => World.Logged.Count(l => l.Message.StartsWith("[ANALYTICS] -> LevelStart", StringComparison.Ordinal) ||
                                                            l.Message.Contains("placement: level_start", StringComparison.Ordinal));
}

/// <summary>A saved level: the one in play rebuilt around the character, another taken up at its next load.</summary>
public sealed class LevelReloadTests : IDisposable
{
    private const string Level1 = "levels/Level_01.json";
    private const string Level2 = "levels/Level_02.json";
    private const string Brawler = """{"template": "Brawler", "x": 0, "z": 16, "rotationY": 180, "health": 100}""";

    private readonly ReloadingGame _game = new();

    public void Dispose() => _game.Dispose();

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
        _game.World.StartPlaying();
        var oldLevel = _game.World.Controller.CurrentLevel!;
        var oldBrawler = oldLevel.GetComponentsInChildren<Enemy>().Single();
        _game.World.PutPlayer(new Vector3(0.8f, TestLevels.PlayerHeight, 7f));
        _game.World.Frame(2);
        oldBrawler.SetDamage(40f);
        _game.World.Player.SetDamage(100f);
        var events = _game.LevelStartLines();

        _game.Save(Level1, text => text.Replace(Brawler, """{"template": "Brawler", "x": 1.5, "z": 16, "rotationY": 180, "health": 150}""")
            .Replace("\"finishZ\"", startField + "\"finishZ\""));
        _game.WaitForReads(1);
        var before = _game.World.Player.PlayerTransform.Position;
        var health = _game.World.Player.CurrentHealth;
        _game.World.Frame(2);

        Assert.True(_game.World.HasLogged("Reloaded assets/levels/Level_01.json: level 1 (level_01) rebuilt"));
        var level = _game.World.Controller.CurrentLevel!;
        Assert.NotSame(oldLevel, level);
        Assert.True(oldLevel.IsDestroyed);
        var brawler = level.GetComponentsInChildren<Enemy>().Single();
        Assert.Equal(1.5f, brawler.Transform.Position.X, 0.01f);
        Assert.Equal(150f, brawler.CurrentHealth);
        var at = _game.World.Player.PlayerTransform.Position;
        Assert.Equal(before.Z + startMoved, at.Z, 0.05f);
        Assert.Equal(before.X, at.X, 0.05f);
        Assert.Equal(health, _game.World.Player.CurrentHealth);
        Assert.Equal(200f, health);
        // Play goes on, the same attempt: no new level start is reported, no advert asked for.
        Assert.True(_game.World.Controller.IsGame);
        Assert.Equal(events, _game.LevelStartLines());
        Assert.Empty(_game.World.Problems);
    }

    [Fact]
    public void ALevelNotInPlayIsTakenUpAtItsNextLoadEvenWhenItWasBuiltAheadBehindTheWinPanel()
    {
        _game.World.StartPlaying();
        var current = _game.World.Controller.CurrentLevel;
        _game.World.Controller.Finish();
        // Past the moment the next level is built ahead behind the panel.
        _game.World.Host.RunSeconds(3f);

        _game.Save(Level2, text => text.Replace("\"theme\": \"park\"", "\"theme\": \"snow\""));
        _game.WaitForReads(1);
        _game.World.Frame();

        Assert.True(_game.World.HasLogged("Reloaded assets/levels/Level_02.json: level 2 (level_02) taken up at its next load"));
        Assert.Same(current, _game.World.Controller.CurrentLevel);
        _game.World.Ui.OnClickNextLevel();
        _game.World.Frame();
        Assert.Equal("level_02", _game.World.Controller.CurrentLevel!.GetName());
        Assert.Equal("snow", _game.World.Controller.CurrentLevel!.GetComponent<LevelLook>()!.Theme!.Name);
    }
}

/// <summary>The main scene loaded again, as the window does when the editor goes back to the game: its new game is the one taken up.</summary>
public sealed class SceneChangeReloadTests : IDisposable
{
    private readonly ReloadingGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheGameOfTheSceneLoadedAgainIsTheOneRebuiltWithItsOwnNotice()
    {
        _game.World.RunUntilReady();
        var firstNotice = _game.Reloader.Notice;

        MainScene.Load(_game.World.Runtime, _game.World.Content);
        var game = GameController.Controller!;
        Assert.NotSame(_game.World.Controller, game);
        Assert.True(_game.World.Host.RunUntil(() => game.CurrentLevel is not null, 300));
        _game.Save("levels/Level_01.json", text => text.Replace("\"laneWidth\": 6", "\"laneWidth\": 7"));
        _game.WaitForReads(1);
        _game.World.Frame(2);

        Assert.True(_game.World.HasLogged("Reloaded assets/levels/Level_01.json: level 1 (level_01) rebuilt"));
        Assert.NotSame(firstNotice, _game.Reloader.Notice);
        Assert.Equal("Reloaded assets/levels/Level_01.json: level 1 (level_01) rebuilt", _game.Reloader.Notice!.Shown);
        Assert.Equal(7f, game.CurrentLevel!.Transform.Find("Lane")!.LocalScale.X);
    }
}

/// <summary>A level saved after a refused content file: checked against the content that plays, not the refusal's stand-ins.</summary>
public sealed class ContentThatPlaysReloadTests
{
    private const string Level1 = "levels/Level_01.json";

    [Fact]
    public void ALevelSavedAfterARefusedContentFileIsCheckedAgainstTheContentThatPlays()
    {
        // A kind of the designer's own, which only this enemies.json has, no stand-in.
        using var game = new ReloadingGame(assets => assets.Edit("content/enemies.json",
            """{"Giant": {"style": "Melee", "health": 400, "speed": 1.7, "hitDistance": 1.6, "detectDistance": 7, "impactForce": 120, "scale": 1.5, "cries": "EnemyCries"}}"""));
        game.World.StartPlaying();

        File.WriteAllText(Path.Combine(game.Assets.Folder, "content/enemies.json"), "[]");
        game.WaitForReads(2);
        game.Save(Level1, text => text.Replace("{\"template\": \"Brawler\"", "{\"template\": \"Giant\""));
        game.WaitForReads(3);
        game.World.Frame(2);

        Assert.True(game.World.HasLogged("Reloaded assets/levels/Level_01.json: level 1 (level_01) rebuilt"));
        Assert.StartsWith("Not reloaded assets/content/enemies.json: ", Assert.Single(game.World.Problems));
        var giant = game.World.Controller.CurrentLevel!.GetComponentsInChildren<Enemy>().Single();
        Assert.Equal("Giant(Clone)", giant.SceneObject.Name);
        Assert.Equal(1.7f, giant.Speed);
    }
}

/// <summary>A refused level kept out with its line in the log and on screen; a level saved in two steps read again first.</summary>
public sealed class RefusedReloadTests : IDisposable
{
    private const string Level1 = "levels/Level_01.json";

    private readonly ReloadingGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ARefusedLevelKeepsWhatRunsAndSaysWhyInTheLogAndOnScreen()
    {
        _game.World.StartPlaying();
        var level = _game.World.Controller.CurrentLevel;

        _game.Save(Level1, text => text.Replace("\"laneWidth\": 6", "\"laneWidth\": 99"));
        _game.WaitForReads(2);
        _game.World.Frame();

        const string line = "Not reloaded assets/levels/Level_01.json: Level file Level_01.json: level, field \"laneWidth\": 99 is out of range 3 to 40; what runs is kept";
        Assert.Equal([line], _game.World.Problems);
        Assert.Same(level, _game.World.Controller.CurrentLevel);
        Assert.True(_game.World.Controller.IsGame);
        Assert.Equal(line, _game.Reloader.Notice!.Shown);
        Assert.Equal("File refused, the game plays on", _game.Reloader.Notice!.Heading);

        // Mended, it is taken up as any other save.
        _game.Save(Level1, text => text.Replace("\"laneWidth\": 99", "\"laneWidth\": 7"));
        _game.WaitForReads(3);
        _game.World.Frame();
        Assert.True(_game.World.HasLogged("Reloaded assets/levels/Level_01.json: level 1 (level_01) rebuilt"));
    }

    [Fact]
    public void AFileSavedInTwoStepsIsReadAgainBeforeItIsRefused()
    {
        _game.World.StartPlaying();
        var path = Path.Combine(_game.Assets.Folder, Level1);
        var whole = File.ReadAllText(path).Replace("\"laneWidth\": 6", "\"laneWidth\": 7");

        // The first step, as an editor that empties the file and then writes it leaves it for a moment.
        File.WriteAllText(path, whole[..(whole.Length / 2)]);
        _game.WaitForReads(1);
        _game.World.Frame();
        Assert.Empty(_game.World.Problems);
        File.WriteAllText(path, whole);
        _game.WaitForReads(2);
        _game.World.Frame();

        Assert.Empty(_game.World.Problems);
        Assert.True(_game.World.HasLogged("Reloaded assets/levels/Level_01.json: level 1 (level_01) rebuilt"));
    }
}

/// <summary>Saved content and Config.json, taken up at the next level start; what watching costs a frame.</summary>
public sealed class ContentReloadTests : IDisposable
{
    private readonly ReloadingGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ContentThatPassesTakesEffectAtTheNextLevelStartAndRefusedContentNever()
    {
        _game.World.RunUntilReady();
        var brawler = _game.World.Controller.CurrentLevel!.GetComponentsInChildren<Enemy>().Single();

        _game.Assets.Edit("content/controller.json", """{"coinsForWin": 77}""");
        _game.WaitForReads(1);
        _game.Assets.Edit("content/enemies.json", """{"Brawler.speed": 1.25}""");
        _game.WaitForReads(2);
        _game.Assets.Edit("content/player.json", """{"health": 0}""");
        _game.WaitForReads(4);
        _game.World.Frame();

        Assert.True(_game.World.HasLogged("Reloaded assets/content/controller.json: takes effect at the next level start"));
        Assert.True(_game.World.HasLogged("Reloaded assets/content/enemies.json: takes effect at the next level start"));
        Assert.Equal(
            ["Not reloaded assets/content/player.json: Content file player.json: entry Player, field \"health\": 0 is out of range 1 to 1000000; what runs is kept"],
            _game.World.Problems);
        Assert.Equal(10, _game.World.Controller.CoinsForWin);
        Assert.NotEqual(1.25f, brawler.Speed);

        _game.World.Controller.RestartLevel();
        _game.World.Frame();
        Assert.Equal(77, _game.World.Controller.CoinsForWin);
        Assert.Equal(1.25f, _game.World.Controller.CurrentLevel!.GetComponentsInChildren<Enemy>().Single().Speed);
        Assert.True(_game.World.Player.Health > 0f);
    }

    [Fact]
    public void ALookTakenAwayFromALevelRefusesTheThemesFileWithTheLevelsOwnLine()
    {
        _game.World.RunUntilReady();

        _game.Assets.Edit("content/themes.json", """{"beach": null}""");
        _game.WaitForReads(2);
        _game.World.Frame();

        var problem = Assert.Single(_game.World.Problems);
        Assert.StartsWith("Not reloaded assets/content/themes.json: Level file Level_01.json: level, field \"theme\": unknown theme \"beach\"", problem);
        _game.World.Controller.RestartLevel();
        _game.World.Frame();
        Assert.Equal("beach", _game.World.Controller.CurrentLevel!.GetComponent<LevelLook>()!.Theme!.Name);
    }

    [Fact]
    public void ANewLevelListIsTakenUpAtTheNextLevelStart()
    {
        _game.World.RunUntilReady();

        File.WriteAllText(Path.Combine(_game.Assets.Folder, ConfigLoader.ConfigFileName), """{"ListLevels": ["Level_02", "Level_01"]}""");
        _game.WaitForReads(1);
        _game.World.Frame();

        Assert.True(_game.World.HasLogged("Reloaded assets/Config.json: 2 levels, taken up at the next level start"));
        Assert.Equal("level_01", _game.World.Controller.CurrentLevel!.GetName());
        _game.World.Controller.RestartLevel();
        _game.World.Frame();
        Assert.Equal("level_02", _game.World.Controller.CurrentLevel!.GetName());
        Assert.Equal(2, _game.World.Controller.CountLevels);
    }

    [Fact]
    public void WatchingCostsAFrameInPlayNoAllocation()
    {
        _game.World.StartPlaying();
        _game.World.Frame(120);

        Assert.Equal(0, SteadyAllocations.Least(() => _game.World.Frame(30)));
    }
}
