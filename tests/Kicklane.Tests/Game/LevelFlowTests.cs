/*
 * Plays the game's level flow in a GameWorld, which brings together the controller, settings, UI
 * and player. A stored index picks the level, a tap starts play, a finish pays and stores the next
 * index, and the controller then loads the next, previous or same level. Tests seed the settings
 * through the constructor, call RunUntilReady to reach the menu or StartPlaying to reach running
 * play, and usually step a frame after a controller call before looking at the scene. Many compare
 * the controller, the settings store and the UI text, which have to agree. The last tests cover
 * levels that are built switched off ahead of time and later shown.
 */
using System.Numerics;
using Kicklane.Platform.Physics;
using Kicklane.Platform.Rendering;

namespace Kicklane.Tests.Game;

public sealed class LevelFlowTests
{
    /// <summary>
    /// The index counts on without limit and the entry is its remainder: with 20 levels, 45 plays
    /// entry 45 % 20 = 5 as level 46 in loop 45 / 20 + 1 = 3. Rows 19 and 20 are the two sides of
    /// the first wrap.
    /// </summary>
    [Theory]
    [InlineData(45, 5, 46, 3)]
    [InlineData(19, 19, 20, 1)]
    [InlineData(20, 0, 21, 2)]
    [InlineData(0, 0, 1, 1)]
    public void StoredIndexPlaysItsEntryOfTheLoopingList(int storedIndex, int entry, int levelId, int loop)
    {
        using var world = new GameWorld(TestLevels.Numbered(20), s => s.SetInt(Constants.TAG_CURRENT_LEVEL, storedIndex));

        world.RunUntilReady();

        var game = world.Controller;
        Assert.Equal(20, game.CountLevels);
        Assert.Equal(storedIndex, game.CurrentLevelIndex);
        Assert.Equal(levelId, game.CurrentLevelId);
        Assert.Equal(loop, game.LevelLoop);
        Assert.Equal($"level_{entry:00}", game.CurrentLevel!.GetName());
        Assert.Equal(levelId.ToString(System.Globalization.CultureInfo.InvariantCulture), world.Ui.TextLevel!.Content);
        // Ready means that the level is loaded and the menu is showing, but play has not begun.
        Assert.False(game.IsGame);
        Assert.True(world.Ui.PanelMenu!.SceneObject.ActiveSelf);
        // The index is never wrapped, in memory or in the store.
        Assert.Equal(storedIndex, world.Settings.GetInt(Constants.TAG_CURRENT_LEVEL, -1));
    }

    /// <summary>
    /// The remainder is taken before the refusal is looked at: index 5 in a list of 4 is entry 1,
    /// which is refused, so entry 2 plays. The search for a substitute wraps as well, as the last
    /// row shows, where entry 2 gives way to entry 0. The warning quotes the entry as the config
    /// has it.
    /// </summary>
    [Theory]
    [InlineData("""["A", "Bad", "C", "D"]""", 0, "a", null)]
    [InlineData("""["A", "Bad", "C", "D"]""", 1, "c", """ListLevels entry 1 ("Bad") was refused; playing entry 2 (C) instead""")]
    [InlineData("""["A", "Bad", "C", "D"]""", 2, "c", null)]
    [InlineData("""["A", "Bad", "C", "D"]""", 3, "d", null)]
    [InlineData("""["A", "Bad", "C", "D"]""", 5, "c", """ListLevels entry 1 ("Bad") was refused; playing entry 2 (C) instead""")]
    [InlineData("""["A", null, "C"]""", 1, "c", """ListLevels entry 1 (null) was refused; playing entry 2 (C) instead""")]
    [InlineData("""["A", "B", null]""", 2, "a", """ListLevels entry 2 (null) was refused; playing entry 0 (A) instead""")]
    public void AStoredIndexKeepsNamingItsEntryAndARefusedOnePlaysTheNextPlayableUnderItsOwnNumber(string listLevels, int storedIndex,
        string played, string? said)
    {
        using var config = System.Text.Json.JsonDocument.Parse(listLevels);
        // Drops the null entries, since a null names no file to create. The length of the JSON
        // array, checked below, still counts them.
        var names = config.RootElement.EnumerateArray().Select(e => e.GetString()).OfType<string>().ToArray();
        using var assets = new AssetsFolder(listLevels, names);
        using var world = new GameWorld(assets.Load(out _), s => s.SetInt(Constants.TAG_CURRENT_LEVEL, storedIndex));

        world.RunUntilReady();

        var game = world.Controller;
        Assert.Equal(config.RootElement.GetArrayLength(), game.CountLevels);
        Assert.Equal(played, game.CurrentLevel!.GetName());
        // The substitute plays under the number that was asked for, so the numbers of the others stay.
        Assert.Equal(storedIndex, game.CurrentLevelIndex);
        Assert.Equal((storedIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), world.Ui.TextLevel!.Content);
        Assert.Equal(storedIndex / game.CountLevels + 1, game.LevelLoop);
        var warnings = world.Logged.Where(l => l.Kind is LogKind.Warning or LogKind.Error).Select(l => l.Message);
        // Compares the whole list of warnings and errors, so a playable entry must produce none
        // and a substitution exactly one.
        Assert.Equal(said is null ? [] : [said], warnings);
    }

    [Fact]
    public void FreshInstallStartsAtTheFirstLevelWithNothingAndCountsTheFirstStart()
    {
        using var world = new GameWorld(TestLevels.Numbered(20));
        world.RunUntilReady();
        var game = world.Controller;

        Assert.Equal(0, game.CurrentLevelIndex);
        Assert.Equal(1, game.CurrentLevelId);
        Assert.Equal(1, game.LevelLoop);
        Assert.Equal(0, game.Balance);
        Assert.Equal("0", world.Ui.TextBalance!.Content);
        Assert.Equal(0, game.LevelStartsCount);
        // The counter's key must be missing, not merely zero, which shows that loading the first
        // level does not count as a start. The tap below creates it.
        Assert.False(world.Settings.HasKey(Constants.LEVEL_STARTS_COUNT));
        Assert.False(world.Ui.LoadScreen!.ActiveSelf);

        world.Ui.OnTapToStart();

        Assert.True(game.IsGame);
        Assert.Equal(1, game.LevelStartsCount);
        Assert.Equal(1, world.Settings.GetInt(Constants.LEVEL_STARTS_COUNT, 0));
        Assert.True(world.Ui.PanelGame!.SceneObject.ActiveSelf);
        Assert.False(world.Ui.PanelMenu!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Brackets the delay from both sides: no level 1.9 seconds after the first frame, and a
    /// running game after another 0.2 seconds. The two log lines mark the loaded scene and the
    /// start of the game.
    /// </summary>
    [Fact]
    public void TheGameStartsTwoSecondsAfterTheSceneBehindTheLoadScreen()
    {
        using var world = new GameWorld(TestLevels.Numbered(2));
        world.Frame();
        Assert.True(world.HasLogged("Игра загружена"));
        Assert.True(world.Ui.LoadScreen!.ActiveSelf);

        world.Host.RunSeconds(1.9f);
        Assert.Null(world.Controller.CurrentLevel);
        Assert.False(world.HasLogged("Старт игры"));

        world.Host.RunSeconds(0.2f);
        Assert.True(world.HasLogged("Старт игры"));
        Assert.NotNull(world.Controller.CurrentLevel);
        Assert.False(world.Ui.LoadScreen.ActiveSelf);
    }

    /// <summary>
    /// Going back wraps the index itself, from 0 to the last entry, 19. Going forward does not: the
    /// next test steps past the end and keeps counting.
    /// </summary>
    [Fact]
    public void PreviousLevelFromTheFirstGoesToTheLastAndStoresIt()
    {
        using var world = new GameWorld(TestLevels.Numbered(20));
        world.RunUntilReady();

        world.Controller.PreviousLevel();
        world.Frame();

        Assert.Equal(19, world.Controller.CurrentLevelIndex);
        Assert.Equal(19, world.Settings.GetInt(Constants.TAG_CURRENT_LEVEL, -1));
        Assert.Equal("level_19", world.Controller.CurrentLevel!.GetName());
        Assert.Equal("20", world.Ui.TextLevel!.Content);
        Assert.Single(world.Runtime.FindComponents<Level>());
    }

    /// <summary>
    /// From index 2 in a list of 3 the next index is 3, not 0. The entry is then 3 % 3 = 0 and the
    /// loop 3 / 3 + 1 = 2.
    /// </summary>
    [Fact]
    public void NextLevelPastTheEndOfTheListKeepsCountingAndWraps()
    {
        using var world = new GameWorld(TestLevels.Numbered(3), s => s.SetInt(Constants.TAG_CURRENT_LEVEL, 2));
        world.RunUntilReady();

        world.Controller.NextLevel();
        world.Frame();

        Assert.Equal(3, world.Controller.CurrentLevelIndex);
        Assert.Equal(3, world.Settings.GetInt(Constants.TAG_CURRENT_LEVEL, -1));
        Assert.Equal("level_00", world.Controller.CurrentLevel!.GetName());
        Assert.Equal(2, world.Controller.LevelLoop);
        Assert.Single(world.Runtime.FindComponents<Level>());
    }

    /// <summary>
    /// Finishing from the menu moves the stored index to 4 but leaves the level in memory at 3, so
    /// the step takes effect when the index is next read from the store.
    /// </summary>
    [Fact]
    public void FinishWhilePlayIsNotRunningOnlyStoresTheNextIndex()
    {
        using var world = new GameWorld(TestLevels.Numbered(5), s => s.SetInt(Constants.TAG_CURRENT_LEVEL, 3));
        world.RunUntilReady();
        var game = world.Controller;

        game.Finish();
        world.Frame();

        Assert.Equal(4, world.Settings.GetInt(Constants.TAG_CURRENT_LEVEL, -1));
        Assert.Equal(3, game.CurrentLevelIndex);
        Assert.False(game.IsGame);
        Assert.Equal(0, game.Balance);
        Assert.False(world.Ui.PanelWin!.SceneObject.ActiveSelf);
        Assert.True(world.Ui.PanelMenu!.SceneObject.ActiveSelf);
        // The default of -1 would show a missing key, so this expects a progress value that is
        // stored and still zero.
        Assert.Equal(0f, world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, -1f));
    }

    /// <summary>
    /// After the first finish play is no longer running, so the second one takes the same path as a
    /// finish from the menu. It stores the current index plus one, which is 2 again and not 3.
    /// </summary>
    [Fact]
    public void ASecondFinishAfterAWinPaysNothingMore()
    {
        using var world = new GameWorld(TestLevels.Numbered(5), s => s.SetInt(Constants.TAG_CURRENT_LEVEL, 1));
        world.StartPlaying();
        var game = world.Controller;

        game.Finish();
        Assert.False(game.IsGame);
        Assert.True(world.Ui.PanelWin!.SceneObject.ActiveSelf);
        // The balance is compared after the win panel has run its course, and the progress is read
        // at the same point, so both hold the full result of the win.
        PanelPlay.RunUntilNext(world);
        Assert.Equal(game.CoinsForWin, game.Balance);
        var progressAfterWin = world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, -1f);

        game.Finish();
        // Gives a late second payment time to arrive before the same values are checked again.
        world.Frame(200);

        Assert.Equal(2, world.Settings.GetInt(Constants.TAG_CURRENT_LEVEL, -1));
        Assert.Equal(1, game.CurrentLevelIndex);
        Assert.Equal(game.CoinsForWin, game.Balance);
        Assert.Equal(game.CoinsForWin, world.Settings.GetInt(Constants.BALANCE, 0));
        Assert.Equal(progressAfterWin, world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, -1f));
    }

    /// <summary>
    /// The enemy and the player are put at the same spot in the trigger, so what differs is who
    /// touches it. The missing index key shows that the enemy's contact did not even store
    /// progress.
    /// </summary>
    [Fact]
    public void TheFinishTriggerIgnoresAnEnemyAndWinsForThePlayer()
    {
        var level = TestLevels.Plain("Level_Gate", contents: root => TestLevels.FinishTrigger(root, 20f));
        using var world = new GameWorld([level]);
        world.StartPlaying();
        var game = world.Controller;

        Bodies.Ball("Intruder", Constants.TAG_ENEMY, new Vector3(0f, 1.5f, 20f));
        world.Frame(5);

        Assert.True(game.IsGame);
        Assert.False(world.Settings.HasKey(Constants.TAG_CURRENT_LEVEL));
        Assert.False(world.Ui.PanelWin!.SceneObject.ActiveSelf);

        // Puts the player straight into the trigger instead of running there, so the win depends
        // on the contact alone.
        world.PutPlayer(new Vector3(0f, TestLevels.PlayerHeight, 20f));
        world.Frame(2);

        Assert.False(game.IsGame);
        Assert.Equal(1, world.Settings.GetInt(Constants.TAG_CURRENT_LEVEL, -1));
        Assert.True(world.Ui.PanelWin.SceneObject.ActiveSelf);
        PanelPlay.RunUntilNext(world);
        Assert.Equal(game.CoinsForWin, game.Balance);
    }

    /// <summary>
    /// A balance equal to the price is enough, and one coin less refuses and leaves everything as
    /// it was. A price of 0 can be paid from an empty balance.
    /// </summary>
    [Theory]
    [InlineData(600, 600, true, 0)]
    [InlineData(599, 600, false, 599)]
    [InlineData(2100, 600, true, 1500)]
    [InlineData(0, 0, true, 0)]
    public void BuyingALegSpendsTheBalanceOnlyWhenItCovers(int balance, int price, bool bought, int left)
    {
        using var world = new GameWorld(TestLevels.Numbered(1), s => s.SetInt(Constants.BALANCE, balance));
        world.RunUntilReady();
        Assert.Equal(balance, world.Controller.Balance);

        Assert.Equal(bought, world.Controller.BuyLeg(price));

        Assert.Equal(left, world.Controller.Balance);
        // The store and the text are checked after refusals too, so a purchase that was turned
        // down must not change what is saved or shown.
        Assert.Equal(left, world.Settings.GetInt(Constants.BALANCE, -1));
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), world.Ui.TextBalance!.Content);
    }

    /// <summary>
    /// The second controller is added before the delayed start. Going on until the world is ready
    /// then shows that one controller did the loading, because a second one at work could have left
    /// a second level in the scene.
    /// </summary>
    [Fact]
    public void ASecondControllerRemovesItselfAndTheFirstStaysInCharge()
    {
        using var world = new GameWorld(TestLevels.Numbered(2));
        var first = world.Controller;
        var other = new SceneObject("Another controller").AddComponent<GameController>();
        world.Frame();

        Assert.Same(first, GameController.Controller);
        Assert.True(other.IsDestroyed);
        world.RunUntilReady();
        Assert.Single(world.Runtime.FindComponents<Level>());
    }

    /// <summary>
    /// The timing line waits for a shown frame and is written once for each load: the second report
    /// in a row must add nothing. The number in the line is the index plus one, followed by the
    /// level's own name.
    /// </summary>
    [Fact]
    public void EachLevelLoadIsTimedInOneLineAtTheFirstFrameShownAfterIt()
    {
        using var world = new GameWorld(TestLevels.Numbered(3));
        world.RunUntilReady();
        var game = world.Controller;

        world.Runtime.ReportFrameShown();
        world.Runtime.ReportFrameShown();
        game.NextLevel();
        world.Frame();
        world.Runtime.ReportFrameShown();

        var lines = world.Logged.Select(l => l.Message).Where(m => m.Contains(" loaded in ", StringComparison.Ordinal)).ToList();
        Assert.Collection(lines,
            l => Assert.Matches(@"^Level 1 \(level_00\) loaded in \d+ ms$", l),
            l => Assert.Matches(@"^Level 2 \(level_01\) loaded in \d+ ms$", l));
    }

    [Fact]
    public void TheStoredLevelIsBuiltSwitchedOffBehindTheLoadScreenAndTheStartPlaysThatInstance()
    {
        using var world = new GameWorld(TestLevels.Numbered(3), s => s.SetInt(Constants.TAG_CURRENT_LEVEL, 4));

        // Stops at about 1.5 seconds, before the start at 2 seconds, while the load screen still
        // covers the scene. The level must already exist by then, switched off and not yet set as
        // the current one.
        Assert.True(world.Host.RunUntil(() => world.Runtime.Clock.FrameTime > 1.5, 200));
        var warm = Assert.Single(world.Runtime.Objects, o => o.Name.StartsWith("Level_", StringComparison.Ordinal));
        Assert.False(warm.ActiveSelf);
        Assert.Null(world.Controller.CurrentLevel);
        world.RunUntilReady();

        // Checks for the same object, not just the same name, since building the level a second
        // time would waste the early work. Index 4 in a list of 3 is entry 1.
        Assert.Same(warm, world.Controller.CurrentLevel!.SceneObject);
        Assert.True(warm.ActiveInHierarchy);
        Assert.Equal("level_01", world.Controller.CurrentLevel.GetName());
        Assert.Single(world.Runtime.FindComponents<Level>());
        Assert.Equal(0f, world.Player.PlayerTransform.Position.Z, 3);
    }

    [Fact]
    public void AfterAWinTheNextLevelIsBuiltSwitchedOffBehindTheWinPanelAndReadiedForDrawingAndTheNextButtonPlaysThatInstance()
    {
        using var world = new GameWorld(TestLevels.Numbered(3));
        var game = world.Controller;
        var warmed = new List<SceneObject>();
        // Runs two wins in a row, so the second round starts from a level that was itself built
        // early, and the preparation has to work again from there.
        for (var won = 1; won <= 2; won++)
        {
            world.StartPlaying();
            var played = game.CurrentLevel!.SceneObject;
            game.Finish();
            var next = $"level_{won:00}";
            // An inactive object with a Level component is how these tests recognise a level that
            // has been built early. Its name must be the one after the level just won: level_01
            // after the first win and level_02 after the second.
            Assert.True(world.Host.RunUntil(() => world.Runtime.Objects.Any(o => !o.ActiveSelf && o.GetComponent<Level>()?.GetName() == next), 300),
                "the next level was not built behind the win panel");
            var warm = world.Runtime.Objects.Single(o => !o.ActiveSelf && o.GetComponent<Level>() is not null);
            // Only what waits to be shown: the level played and an earlier warm one are no longer there.
            Assert.Equal([warm], world.Runtime.Rendering.ToPrepare);
            // The finished level stays active behind the win panel while the next one waits, and
            // is destroyed once NextLevel has taken over.
            Assert.True(played.ActiveInHierarchy);

            game.NextLevel();
            world.Frame();

            Assert.Same(warm, game.CurrentLevel!.SceneObject);
            Assert.True(warm.ActiveInHierarchy);
            Assert.True(played.IsDestroyed);
            Assert.Single(world.Runtime.FindComponents<Level>());
            Assert.Equal(0f, world.Player.PlayerTransform.Position.Z, 3);
            warmed.Add(warm);
        }
        // Each win has to produce an instance of its own, not bring back an earlier one.
        Assert.Equal(2, warmed.Distinct().Count());
    }

    /// <summary>
    /// A restart does not need the level prepared for the win, so that one must go, or it would
    /// stay hidden in the scene. The finish has already stored index 1, yet the restart plays
    /// level_00, because it goes by the level in memory.
    /// </summary>
    [Fact]
    public void ALevelWarmedBehindTheWinPanelIsDroppedWhenAnotherLevelIsLoaded()
    {
        using var world = new GameWorld(TestLevels.Numbered(3));
        var game = world.Controller;
        world.StartPlaying();
        game.Finish();
        Assert.True(world.Host.RunUntil(() => world.Runtime.Objects.Any(o => !o.ActiveSelf && o.GetComponent<Level>() is not null), 300));
        var warm = world.Runtime.Objects.Single(o => !o.ActiveSelf && o.GetComponent<Level>() is not null);

        game.RestartLevel();
        world.Frame();

        Assert.True(warm.IsDestroyed);
        Assert.Equal("level_00", game.CurrentLevel!.GetName());
        Assert.Single(world.Runtime.FindComponents<Level>());
    }

    /// <summary>
    /// A level built switched off, behind the load screen or behind the win panel, has the hulls of its breakables'
    /// pieces built then, so that switching it on builds none.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALevelBuiltSwitchedOffHasItsBreakablePiecesHullsReadyBeforeItIsSwitchedOn(bool behindTheWinPanel)
    {
        // Both levels get the same two breakables, so the one built early has pieces to check
        // whether it is the first level behind the load screen or the second behind the win panel.
        var levels = Enumerable.Range(0, 2)
            .Select(i => TestLevels.Plain($"Level_{i:00}", contents: level =>
            {
                level.SceneObject.Runtime.Instantiate(Breakables.GlassPane, new Vector3(-3f, 0f, 20f), Quaternion.Identity, level);
                level.SceneObject.Runtime.Instantiate(Breakables.Vase, new Vector3(3f, 0f, 20f), Quaternion.Identity, level);
            }))
            .ToList();
        using var world = new GameWorld(levels);
        // The load screen case needs no step of its own: the wait below begins with the new world
        // and ends as soon as the first level exists switched off.
        if (behindTheWinPanel)
        {
            world.StartPlaying();
            world.Controller.Finish();
        }

        Assert.True(world.Host.RunUntil(() => world.Runtime.Objects.Any(o => !o.ActiveSelf && o.GetComponent<Level>() is not null), 300),
            "no level was built switched off");
        var warm = world.Runtime.Objects.Single(o => !o.ActiveSelf && o.GetComponent<Level>() is not null);
        // Inactive objects have to be included because the whole level is switched off; a search
        // of active objects would not find its pieces.
        var colliders = warm.GetComponentsInChildren<Fragment>(includeInactive: true)
            .Select(f => f.GetComponent<MeshCollider>()!)
            .ToList();

        // One group for the pane and one for the vase. The check that follows is needed because
        // Assert.All passes on an empty list, so without it a level with no pieces would count as
        // ready.
        Assert.Equal(2, warm.GetComponentsInChildren<FragmentGroup>(includeInactive: true).Count);
        Assert.NotEmpty(colliders);
        Assert.All(colliders, c => Assert.True(c.HasHull, $"{c.SceneObject.Name} has no hull yet"));
    }
}
