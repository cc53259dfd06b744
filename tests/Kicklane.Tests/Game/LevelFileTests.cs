/*
 * Tests level files and the config list that names them, using the shipped assets, JSON held in
 * the tests and files written to temporary folders. The shipped-content tests load the config,
 * instantiate levels in a runtime and step a headless host, so that scene state can be checked
 * between frames. The refusal tests hand JSON to LevelFileReader or ConfigLoader and compare the
 * logged or returned text. Tables held in static properties feed the theories, and two theories
 * share the Lists table, so a plain load and a load starting at a stored index are held to the
 * same results. A refused entry stays in the list as null, which keeps the indices of the others.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Kicklane.Platform.Hosting;
using Kicklane.Platform.Physics;

namespace Kicklane.Tests.Game;

public sealed class LevelFileTests
{
    private static readonly string Assets = ShippedContent.Assets;

    /// <summary>
    /// Reads the names straight from the JSON instead of through ConfigLoader, which gives the
    /// tests an expectation that does not depend on the loader they check. ToList has to run here
    /// because the document is disposed on return, and a lazy query over it would then throw.
    /// </summary>
    private static List<string> ListedLevels()
    {
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, ConfigLoader.ConfigFileName)));
        return config.RootElement.GetProperty("ListLevels").EnumerateArray().Select(e => e.GetString()!).ToList();
    }

    /// <summary>
    /// Throws a ball backward from the start (-1) or forward from the finish (1) of the first
    /// listed level. At 30 units a second for 3 seconds it could cover about 90 units, far past
    /// both limits below, so staying in range means that something stopped it.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void NothingPushedOrFlungAlongTheLaneLeavesItsEnds(float direction)
    {
        using var runtime = ShippedModules.CreateRuntime();
        var config = ConfigLoader.Load(Assets, ShippedContent.Load(), runtime.Log);
        var level = runtime.Instantiate(config.ListLevels[0]!).GetComponent<Level>()!;
        var host = new HeadlessHost(runtime);
        host.RunFrame();
        // The lift of 1 belongs to the finish branch alone, because the conditional operator binds
        // more loosely than the addition.
        var from = direction < 0 ? level.StartPositionPlayer!.Position : level.FinishPosition!.Position + new Vector3(0, 1, 0);
        var ball = new SceneObject(runtime, "Ball");
        ball.Transform.Position = from;
        var body = ball.AddComponent<Body>();
        // A fast body checked only at the end of each physics step can pass through a thin wall
        // between two steps, which would make this a test of the step size instead of the lane's
        // ends.
        body.CollisionDetection = CollisionDetectionMode.Continuous;
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        host.RunFrame();
        body.Velocity = new Vector3(0, 0, 30f * direction);

        host.RunSeconds(3f);

        // The range leaves 11 units behind the start and 15 beyond the finish. The height check
        // that follows catches a ball that stayed within the range but dropped below the floor.
        Assert.InRange(ball.Transform.Position.Z, level.StartPositionPlayer!.Position.Z - 11f, level.FinishPosition!.Position.Z + 15f);
        Assert.True(ball.Transform.Position.Y > -0.5f, $"fell off at {ball.Transform.Position}");
    }

    [Fact]
    public void EveryListedLevelFileLoadsAndInstantiatesAsAPlayableLevel()
    {
        using var runtime = ShippedModules.CreateRuntime();
        var problems = new List<string>();
        // Subscribed before the config is loaded, so the same list gathers warnings and errors
        // from the loading and later from the instantiating. It is checked once after each stage,
        // which tells the two apart when the test fails.
        runtime.Log.MessageReceived += (message, _, kind) =>
        {
            if (kind != LogKind.Log)
                problems.Add($"{kind}: {message}");
        };
        var listed = ListedLevels();
        // As long as no name is listed twice, a level file that the config forgets to list makes
        // these counts differ. The loader would have no reason to report such a file.
        Assert.Equal(listed.Count, Directory.GetFiles(Path.Combine(Assets, "levels"), "*.json").Length);

        var config = ConfigLoader.Load(Assets, ShippedContent.Load(), runtime.Log);

        Assert.Empty(problems);
        // A refused entry gives null here, so this comparison checks the order and also that
        // nothing was refused.
        Assert.Equal(listed, config.ListLevels.Select(t => t?.Name));
        var host = new HeadlessHost(runtime);
        foreach (var template in config.ListLevels.OfType<Template>())
        {
            var instance = runtime.Instantiate(template);
            host.RunFrame();
            var level = instance.GetComponent<Level>()!;
            // GetName gives the template's name in lower case, without the "(Clone)" ending that
            // the instance's scene object carries.
            Assert.Equal(template.Name.ToLowerInvariant(), level.GetName());
            Assert.True(level.FinishPosition!.Position.Z > level.StartPositionPlayer!.Position.Z, $"{template.Name}: finish not ahead");
            var finish = Assert.Single(instance.GetComponentsInChildren<Finish>());
            var trigger = finish.GetComponent<Collider>()!;
            Assert.True(trigger.IsTrigger);
            Assert.True(trigger.Transform.Position.Z > level.StartPositionPlayer.Position.Z, $"{template.Name}: finish trigger behind the start");
            var enemies = instance.GetComponentsInChildren<Enemy>();
            // Works in both directions: a level marked as a boss level needs at least one boss
            // among its enemies, and an unmarked level must have none.
            Assert.Equal(level.IsBossLevel, enemies.Any(e => e.IsBoss));
            Assert.All(enemies, e => Assert.True(e.IsLife && e.Health > 0f, $"{template.Name}: {e.Name}"));
            // The level is removed and a frame run before the next template is instantiated, so
            // the levels are checked one at a time and messages logged during removal still reach
            // the list.
            runtime.Destroy(instance);
            host.RunFrame();
        }
        Assert.Empty(problems);
    }

    /// <summary>
    /// Compares the scene after a full round of loads with the scene at the beginning. An object
    /// that a level leaves behind shows up as a new name or a higher count in the snapshot.
    /// </summary>
    [Fact]
    public void LoadingEveryLevelInTurnLeavesNothingOfTheEarlierOnesBehind()
    {
        using var runtime = ShippedModules.CreateRuntime();
        runtime.LoadScene(MainScene.Name, MainScene.Build);
        var host = new HeadlessHost(runtime);
        var game = GameController.Controller!;
        Assert.True(host.RunUntil(() => game.CurrentLevel is not null, 200));
        // One frame runs between the level's appearance and the snapshot, just as one runs after
        // each LoadLevel below, so both snapshots are taken at the same stage.
        host.RunFrame();
        var first = Snapshot(runtime);
        var count = game.CountLevels;
        Assert.Equal(ListedLevels().Count, count);

        // The round ends where it began: with 20 levels the indices go 1, 2, up to 19 and then 20
        // % 20 = 0. Without that last load the two snapshots would describe different levels.
        for (var index = 1; index <= count; index++)
        {
            game.LoadLevel(index % count);
            host.RunFrame();
            var level = Assert.Single(runtime.FindComponents<Level>());
            Assert.Same(game.CurrentLevel, level);
            Assert.Equal(LevelName(index % count), level.SceneObject.Name);
            // Looks for instantiated objects at the top of the scene. Whatever a level spawned
            // outside its own hierarchy would stand here beside the level's root and fail the
            // comparison.
            var roots = runtime.Objects.Where(o => o.Transform.Parent is null && o.Name.EndsWith("(Clone)", StringComparison.Ordinal)).ToList();
            Assert.Equal([level.SceneObject], roots);
        }

        Assert.Equal(first, Snapshot(runtime));
    }

    /// <summary>
    /// The ending is what Instantiate adds to the template's name. The config is read again on each
    /// call.
    /// </summary>
    private static string LevelName(int index) => ListedLevels()[index] + "(Clone)";

    /// <summary>How many objects of each name the scene holds.</summary>
    private static List<string> Snapshot(Runtime runtime) =>
        runtime.Objects.GroupBy(o => o.Name).Select(g => $"{g.Key} x{g.Count()}").Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// Pairs of a faulty level file and the pieces its error must contain, in whatever order they
    /// appear. Entries count from zero, so the unknown "Dragon" in second place is "entry 1", and
    /// an entry with a known template also shows its name, as in "entry 0 (Crate)". Some rows sit
    /// right on a limit: health 0 is out of range, and a finish at 20 with the start at 20 is not
    /// ahead.
    /// </summary>
    public static TheoryData<string, string[]> Refused => new()
    {
        {
            """{"theme": "beach", "finishZ": 50, "things": [{"template": "Crate", "x": 0, "z": 5}, {"template": "Dragon", "x": 0, "z": 9}]}""",
            ["entry 1", "field \"template\"", "unknown template \"Dragon\""]
        },
        {
            """{"theme": "beach", "finishZ": 50, "things": [{"template": "Crate", "x": 0}]}""",
            ["entry 0 (Crate)", "field \"z\"", "missing"]
        },
        {
            """{"theme": "beach", "things": []}""",
            ["level", "field \"finishZ\"", "missing"]
        },
        {
            """{"theme": "beach", "finishZ": 50, "things": [{"template": "Crate", "x": 0, "z": 5}, {"template": "Brawler", "x": 0, "z": 9, "health": 0}]}""",
            ["entry 1 (Brawler)", "field \"health\"", "out of range"]
        },
        {
            """{"theme": "beach", "laneWidth": 80, "finishZ": 50, "things": []}""",
            ["level", "field \"laneWidth\"", "out of range"]
        },
        {
            """{"theme": "beach", "start": [0, 0, 20], "finishZ": 20, "things": []}""",
            ["level", "field \"finishZ\"", "ahead of the start"]
        },
        {
            """{"theme": "beach", "finishZ": 50, "things": [{"template": "Ball", "x": 0, "z": 5, "colour": 3}]}""",
            ["entry 0 (Ball)", "field \"colour\"", "not a field"]
        },
        {
            """{"theme": "beach", "finishZ": 50, "music": "loud", "things": []}""",
            ["level", "field \"music\"", "not a field"]
        },
        {
            """{"theme": "moon", "finishZ": 50, "things": []}""",
            ["level", "field \"theme\"", "unknown theme \"moon\""]
        },
        {
            """{"theme": "beach", "finishZ": 50, "things": [{"template": "Vase", "x": 0, "z": 5, "byItems": 1}]}""",
            ["entry 0 (Vase)", "field \"byItems\"", "true or false"]
        },
        {
            """{"theme": "beach", "finishZ": 50, "things": [""",
            ["not valid JSON"]
        },
    };

    /// <summary>
    /// Faults come back as a null level and an error text, not as an exception, even when the text
    /// is not valid JSON. The JSON is passed in directly, so the file name given here serves the
    /// message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void TheReaderRefusesAWrongFileNamingTheFileTheEntryAndTheField(string json, string[] said)
    {
        var level = LevelFileReader.Read("Level_Bad.json", json, Catalog.FieldsOf, ShippedContent.Load().Themes, out var error);

        Assert.Null(level);
        Assert.StartsWith("Level file Level_Bad.json: ", error, StringComparison.Ordinal);
        foreach (var part in said)
            Assert.Contains(part, error, StringComparison.Ordinal);
    }

    /// <summary>Crates in a row, padded with spaces to a size: a level as large as the test needs.</summary>
    private static string LevelOf(int crates, int bytes = 0)
    {
        // Places the crates at z 1 to 40 and then starts over (i = 39 gives 40, i = 40 gives 1),
        // so however many there are, they stay in front of the finish at 50.
        var things = string.Join(", ", Enumerable.Range(0, crates).Select(i => $$"""{"template": "Crate", "x": 0, "z": {{i % 40 + 1}}}"""));
        var json = $$"""{"theme": "beach", "finishZ": 50, "things": [{{things}}]}""";
        // The padding counts characters, which equals bytes because the text is plain ASCII and is
        // written as UTF-8 without a byte order mark. Trailing spaces are valid JSON, and a size
        // below the text's own length, such as 0, leaves it unchanged.
        return json.PadRight(bytes);
    }

    /// <summary>
    /// Tests both limits exactly at the maximum and one above it. The size rows hold just 3 crates,
    /// so the number of things cannot be the cause of a refusal. The messages spell out the
    /// numbers, so a change to either constant also fails here.
    /// </summary>
    public static TheoryData<string, int, int, string?> Sizes => new()
    {
        { "the most things a level holds", LevelFile.MaxThings, 0, null },
        { "one thing more", LevelFile.MaxThings + 1, 0, "Level file Big.json: level, field \"things\": 2001 things, more than the 2000 a level can hold" },
        { "a file of the largest size", 3, LevelFile.MaxFileBytes, null },
        { "one byte more", 3, LevelFile.MaxFileBytes + 1, "Level file Big.json: 1048577 bytes, more than the 1048576 (1 MB) a level file may hold" },
    };

    /// <summary>A level file too large to be a level is refused before it is built, with the usual line naming it.</summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void ALevelFileOverTheSizeOrTheNumberOfThingsALevelHoldsIsRefused(string what, int crates, int bytes, string? said)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kicklane-big-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "Big.json"), LevelOf(crates, bytes));
            using var log = new EngineLog(null, null);
            var lines = new List<string>();
            log.MessageReceived += (message, _, _) => lines.Add(message);

            var level = ConfigLoader.TryRead(dir, "Big", ShippedContent.Load(), log);

            // Null stands for no line at all; otherwise the log must hold exactly the one expected
            // line, which also rules out a second complaint about the same file.
            Assert.True((said is null ? new List<string>() : [said]).SequenceEqual(lines), $"{what}: {string.Join(" / ", lines)}");
            // A refused file gives a null level, which is turned into -1, a value no real count
            // can have.
            Assert.Equal(said is null ? crates : -1, level?.Things.Count ?? -1);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ABossLevelWithoutABossIsRefusedAndTheOthersStillPlay()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kicklane-levels-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "levels"));
            // One entry for each outcome: a level that loads, a boss level whose only enemy is an
            // ordinary Brawler, and a name without a file. With one playable entry left, the list
            // is used as it stands.
            File.WriteAllText(Path.Combine(dir, ConfigLoader.ConfigFileName), """{"ListLevels": ["Good", "Bossless", "Missing"]}""");
            File.WriteAllText(Path.Combine(dir, "levels", "Good.json"),
                """{"theme": "park", "finishZ": 30, "things": [{"template": "Brawler", "x": 0, "z": 10, "health": 50}]}""");
            File.WriteAllText(Path.Combine(dir, "levels", "Bossless.json"),
                """{"theme": "park", "boss": true, "finishZ": 30, "things": [{"template": "Brawler", "x": 0, "z": 10}]}""");
            using var runtime = ShippedModules.CreateRuntime();
            var errors = new List<string>();
            runtime.Log.MessageReceived += (message, _, kind) =>
            {
                if (kind == LogKind.Error)
                    errors.Add(message);
            };

            var config = ConfigLoader.Load(dir, ShippedContent.Load(), runtime.Log);

            // Refused entries keep their places, so the indices of the others stay.
            Assert.Equal(["Good", null, null], config.ListLevels.Select(t => t?.Name));
            // One error for each refused entry, in list order, which is why the two can be checked
            // by index.
            Assert.Equal(2, errors.Count);
            Assert.Contains("Level file Bossless.json", errors[0], StringComparison.Ordinal);
            Assert.Contains("field \"boss\"", errors[0], StringComparison.Ordinal);
            Assert.Contains("Level file Missing.json", errors[1], StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The ending shared by the fallback lines in Lists, which are logged when Config.json cannot
    /// be read, lists nothing or has no playable entry. The fallback sorts by name, so files B and
    /// A are listed as A, B. A file already refused through the list keeps a place there too, but
    /// its error is expected just once.
    /// </summary>
    private const string EveryFile = "playing every level file in name order";
    /// <summary>
    /// Expected after the fallback line when the fallback finds nothing playable either, whether
    /// the folder is empty or its one file is refused.
    /// </summary>
    private const string NoLevel = "No level can be played: the levels folder holds no level file that loads";

    /// <summary>
    /// Config.json's list, the level files beside it, the list of entries the game gets ("-" for a refused one, which
    /// keeps its place) and every warning or error line, in order ("*" stands for the system's reason).
    /// </summary>
    public static TheoryData<string?, string[], string[], string[]> Lists => new()
    {
        { """["A", "Bad", "C", "D"]""", ["A", "Bad", "C", "D"], ["A", "-", "C", "D"], ["Level file Bad.json: level, field \"theme\": unknown theme \"moon\"; themes: " + Themes] },
        { """["A", null, "C"]""", ["A", "C"], ["A", "-", "C"], ["Config.json: ListLevels entry 1 is null, not a level file name"] },
        { """[null]""", ["B", "A"], ["A", "B"], ["Config.json: ListLevels entry 0 is null, not a level file name", $"Config.json: no entry of ListLevels can be played; {EveryFile}"] },
        { """["A", 5]""", ["A"], ["A", "-"], ["Config.json: ListLevels entry 1 is 5, not a level file name"] },
        { """[]""", ["B", "A"], ["A", "B"], [$"Config.json lists no levels; {EveryFile}"] },
        { "null", ["A"], ["A"], [$"Config.json lists no levels; {EveryFile}"] },
        { """["Bad", "Missing"]""", ["Bad", "A"], ["A", "-"], ["Level file Bad.json: level, field \"theme\": unknown theme \"moon\"; themes: " + Themes,
            "Level file Missing.json: cannot be read (*)", $"Config.json: no entry of ListLevels can be played; {EveryFile}"] },
        { null, ["B", "A"], ["A", "B"], [$"Config.json cannot be read (*); {EveryFile}"] },
        { """[]""", [], [], [$"Config.json lists no levels; {EveryFile}", NoLevel] },
        { """[null]""", [], [], ["Config.json: ListLevels entry 0 is null, not a level file name", $"Config.json: no entry of ListLevels can be played; {EveryFile}", NoLevel] },
        { """["Bad"]""", ["Bad"], ["-"], ["Level file Bad.json: level, field \"theme\": unknown theme \"moon\"; themes: " + Themes,
            $"Config.json: no entry of ListLevels can be played; {EveryFile}", NoLevel] },
    };

    /// <summary>
    /// Taken from the shipped themes, so the expected messages still hold when a theme is added.
    /// </summary>
    private static string Themes => string.Join(", ", ShippedContent.Load().Themes.Names);

    /// <summary>
    /// A null listLevels stands for a Config.json that cannot be read, while the text "null" is a
    /// readable file whose list is the JSON value null. The two lead to different lines but the
    /// same fallback.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lists))]
    public void EveryEntryKeepsItsPlaceAndAListWithNothingToPlayFallsBackToEveryLevelFile(string? listLevels, string[] files, string[] entries, string[] said)
    {
        using var assets = new AssetsFolder(listLevels, files);

        var config = assets.Load(out var problems);

        Assert.Equal(entries, config.ListLevels.Select(t => t?.Name ?? "-"));
        // The count is checked first: it catches extra lines and keeps the indexing below within
        // range.
        Assert.Equal(said.Length, problems.Count);
        // Turns the expected line into an anchored pattern: the text around each "*" is escaped
        // and the star becomes ".*". The brackets in "cannot be read (*)" are therefore matched
        // literally, with free text between them.
        for (var i = 0; i < said.Length; i++)
            Assert.Matches("^" + string.Join(".*", said[i].Split('*').Select(Regex.Escape)) + "$", problems[i]);
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public void ReadingTheStoredLevelFirstGivesTheSameListAndLines(string? listLevels, string[] files, string[] entries, string[] said)
    {
        using var assets = new AssetsFolder(listLevels, files);
        var all = assets.Load(out var allProblems);

        // Runs from before the first entry to one past the end of the longest list, which has 4
        // entries, so indices outside the list are covered as well.
        for (var start = -1; start <= 4; start++)
        {
            var config = assets.LoadStartingAt(start, out var problems);

            Assert.Equal(entries, config.ListLevels.Select(t => t?.Name ?? "-"));
            Assert.Equal(all.RefusedEntries, config.RefusedEntries);
            Assert.Equal(said.Length, problems.Count);
            // Compares the order too: the lines must come out as in a plain load, even though
            // reading began at another entry. Reasonless cuts from the first opening bracket to
            // the last closing one.
            Assert.Equal(allProblems.Select(Reasonless), problems.Select(Reasonless));
        }

        // The system's reason differs between two reads of a missing file only in its path.
        static string Reasonless(string line) => Regex.Replace(line, @"\(.*\)", "(*)");
    }
}
