using System.Numerics;
using System.Text;
using Kicklane.Desktop;
using Kicklane.Tests.Game;

namespace Kicklane.Tests.Editor;

/// <summary>
/// The level editor without a window: what it writes (the loaded bytes where nothing changed, a change on its own
/// lines), undo and redo of every change, and the commands of a script with their refusals.
/// </summary>
public sealed class LevelEditorTests : IDisposable
{
    private static readonly Content Shipped = ShippedContent.Load();

    private readonly AssetsFolder _assets = AssetsFolder.CopyOfShipped();

    public void Dispose() => _assets.Dispose();

    private string Levels => Path.Combine(_assets.Folder, "levels");

    public static TheoryData<string> ShippedLevels() =>
        [.. Directory.GetFiles(Path.Combine(ShippedContent.Assets, "levels"), "*.json").Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal)];

    [Fact]
    public void EveryShippedLevelIsWrittenBackByteForByteThroughAScriptOfOneSave()
    {
        var files = Directory.GetFiles(Levels, "*.json").Order(StringComparer.Ordinal).ToList();
        Assert.True(files.Count >= 20, $"{files.Count} shipped levels");
        var script = WriteScript("save");
        foreach (var file in files)
        {
            var before = File.ReadAllBytes(file);
            var output = new StringWriter();

            var code = EditorRun.Script(_assets.Folder, Path.GetFileName(file), script, output);

            Assert.True(code == 0, $"{Path.GetFileName(file)}: {output}");
            Assert.Equal(before, File.ReadAllBytes(file));
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void ALevelOpenedAndWrittenWithoutAChangeIsTheFileItWas(string name)
    {
        var editor = Open(name);

        Assert.Equal(File.ReadAllBytes(Path.Combine(Levels, name)), editor.Text());
        Assert.False(editor.HasChanges);
    }

    private const string Brawler = """    {"template": "Brawler", "x": 0, "z": 16, "rotationY": 180, "health": 100},""";
    private const string Crate = """    {"template": "Crate", "x": 0, "z": 26, "obstacle": true}""";

    /// <summary>
    /// Each change: the lines it writes and the lines it takes out of Level_01.json, none other (an entry added after the
    /// last one gives that one its comma).
    /// </summary>
    public static TheoryData<string, string[], string[]> Changes() => new()
    {
        { "move 1 2.5 18", ["""    {"template": "Brawler", "x": 2.5, "z": 18, "rotationY": 180, "health": 100},"""], [Brawler] },
        { "turn 1 -90", ["""    {"template": "Brawler", "x": 0, "z": 16, "rotationY": 90, "health": 100},"""], [Brawler] },
        { "set 1 health 250", ["""    {"template": "Brawler", "x": 0, "z": 16, "rotationY": 180, "health": 250},"""], [Brawler] },
        { "set 4 obstacle false", ["""    {"template": "Crate", "x": 0, "z": 26, "obstacle": false}"""], [Crate] },
        { "set 1 health none", ["""    {"template": "Brawler", "x": 0, "z": 16, "rotationY": 180},"""], [Brawler] },
        { "set finishZ 52.5", ["""  "finishZ": 52.5,"""], ["""  "finishZ": 45,"""] },
        { "set theme desert", ["""  "theme": "desert","""], ["""  "theme": "beach","""] },
        { "set boss true\nplace Boss 0 30 180", ["""  "boss": true,""", Crate + ",", """    {"template": "Boss", "x": 0, "z": 30, "rotationY": 180}"""], [] },
        { "delete 2", [], ["""    {"template": "Barricade", "x": -1.85, "z": 26, "width": 2.3},"""] },
        { "copy 0 18 0", [Crate + ",", """    {"template": "Palm", "x": 9, "z": 20}"""], [] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ASavedChangeTouchesOnlyItsOwnLines(string script, string[] added, string[] removed)
    {
        var path = Path.Combine(Levels, "Level_01.json");
        var before = File.ReadAllLines(path);
        var output = new StringWriter();

        var code = EditorRun.Script(_assets.Folder, "Level_01", WriteScript(script + "\nsave"), output);

        Assert.True(code == 0, output.ToString());
        var after = File.ReadAllLines(path);
        Assert.Equal(added, after.Except(before));
        var gone = before.Except(after).ToList();
        // The entry that had the last place loses nothing but gains a comma when one comes after it.
        gone.RemoveAll(line => after.Contains(line + ","));
        Assert.Equal(removed, gone);
        Assert.NotNull(ConfigLoader.Check("Level_01.json", File.ReadAllText(path), Shipped, out var error));
        Assert.Equal("", error);
    }

    [Fact]
    public void ALaterSaveKeepsTheTextOfTheLastOneAndAnUndoneChangeWritesTheLoadedBytesAgain()
    {
        var path = Path.Combine(Levels, "Level_07.json");
        var loaded = File.ReadAllBytes(path);
        var editor = Open("Level_07.json");
        var first = editor.State.Things[0];

        Assert.Null(editor.MoveTo(first.Id, first.Position.X + 1f, first.Position.Z));
        Assert.Null(editor.Save());
        var saved = File.ReadAllBytes(path);
        Assert.Null(editor.SetLevel("finishZ", "99"));
        Assert.Null(editor.Save());
        Assert.Single(Encoding.UTF8.GetString(File.ReadAllBytes(path)).Split('\n').Except(Encoding.UTF8.GetString(saved).Split('\n')));

        Assert.True(editor.Undo());
        Assert.True(editor.Undo());
        Assert.Null(editor.Save());
        Assert.Equal(loaded, File.ReadAllBytes(path));
    }

    /// <summary>Every change, undone, gives back the text before it; redone, the text after it.</summary>
    public static TheoryData<string> EveryChange() =>
    [
        "place Cone 1 12", "place Brawler -1 30 90", "move 0 -8 22", "turn 1 45", "set 1 health 300", "set 1 outfit 2",
        "set 4 obstacle false", "set 1 health none", "set theme snow", "set laneWidth 9", "set finishZ 60", "copy 3 0 4", "delete 0",
    ];

    [Theory]
    [MemberData(nameof(EveryChange))]
    public void EveryChangeIsUndoneAndRedone(string line)
    {
        var editor = Open("Level_01");
        var before = editor.Text();
        var output = new StringWriter();

        Assert.Equal(1, EditorScript.Run(editor, [line], output));
        var after = editor.Text();
        Assert.NotEqual(before, after);

        Assert.True(editor.Undo());
        Assert.Equal(before, editor.Text());
        Assert.False(editor.Undo());
        Assert.True(editor.Redo());
        Assert.Equal(after, editor.Text());
        Assert.False(editor.Redo());
    }

    [Fact]
    public void SeveralThingsMoveTurnAndGoAsOneStep()
    {
        var editor = Open("Level_01");
        var ids = editor.State.Things.Take(3).Select(t => t.Id).ToList();
        var before = editor.Text();

        Assert.Null(editor.Move(ids, new Vector3(0.5f, 0f, 2f)));
        Assert.Null(editor.Turn(ids, 90f));
        Assert.Null(editor.Copy(ids, new Vector3(0f, 0f, 5f), out var copies));
        Assert.Equal(3, copies.Count);
        Assert.Null(editor.Delete(ids));

        Assert.Equal(3, editor.State.Things.Count(t => copies.Contains(t.Id)));
        Assert.DoesNotContain(editor.State.Things, t => ids.Contains(t.Id));
        for (var i = 0; i < 4; i++)
            Assert.True(editor.Undo());
        Assert.Equal(before, editor.Text());
    }

    /// <summary>A script stops at its first wrong line, says which and why, and leaves the file as it was.</summary>
    public static TheoryData<string, int, string> Refusals() => new()
    {
        { "place Dragon 0 10\nsave", 1, "unknown template \"Dragon\"" },
        { "move 0 1 2\nmove 9 0 0\nsave", 2, "\"9\" is no thing's number: the level has 5 things, 0 to 4" },
        { "set 1 health 200000\nsave", 1, "Brawler, field \"health\": 200000 is out of range" },
        { "set 0 health 100\nsave", 1, "Palm has no field \"health\"; fields: none" },
        { "set 2 width 0.1\nsave", 1, "Barricade, field \"width\": 0.1 is out of range" },
        { "set 4 obstacle yes\nsave", 1, "\"yes\" is not a number" },
        { "set theme moon\nsave", 1, "unknown theme \"moon\"" },
        { "set laneWidth 2\nsave", 1, "laneWidth: \"2\" is no number from 3 to 40" },
        { "set finishZ -5\nsave", 1, "finishZ: \"-5\" is no number ahead of the start (0)" },
        { "move 1 2000 0\nsave", 1, "x 2000 is out of range -1000 to 1000" },
        { "undo", 1, "nothing to undo" },
        { "place Cone 0 1\nredo", 2, "nothing to redo" },
        { "jump 1\nsave", 1, "not a command" },
        { "move 1 2\nsave", 1, "move takes a thing's number, x and z" },
        { "# the boss level needs its boss\nset boss true\nsave", 3, "Level file Level_01.json: level, field \"boss\": a boss level needs a Boss among its things" },
        { "delete 0\n\nset 0 health 10", 0, "none saved the level" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AScriptStopsAtAWrongLineWithItsNumber(string script, int line, string reason)
    {
        var path = Path.Combine(Levels, "Level_01.json");
        var before = File.ReadAllBytes(path);
        var output = new StringWriter();

        var code = EditorRun.Script(_assets.Folder, "Level_01", WriteScript(script), output);

        Assert.Equal(1, code);
        Assert.Contains(reason, output.ToString());
        if (line > 0)
            Assert.StartsWith($"Script line {line}: ", output.ToString());
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(Levels, "*.saving"));
    }

    [Theory]
    [InlineData("../Config")]
    [InlineData("sub/Level_01")]
    [InlineData(".json")]
    public void ANameThatIsNoLevelFileNameIsRefused(string name)
    {
        var output = new StringWriter();

        Assert.Equal(1, EditorRun.Script(_assets.Folder, name, WriteScript("save"), output));

        Assert.Contains("is not a level file name", output.ToString());
    }

    [Theory]
    [InlineData(new[] { "--headless", "--edit", "Level_01" }, "--edit with --headless needs --script FILE: the commands to run")]
    [InlineData(new[] { "--headless", "--script", "edits.txt" }, "--script runs with --headless and --edit LEVEL")]
    [InlineData(new[] { "--edit", "Level_01", "--script", "edits.txt" }, "--script runs with --headless and --edit LEVEL")]
    public void AnEditOrScriptWithoutItsPartnerExitsWithCode2(string[] args, string said)
    {
        var errors = new StringWriter();

        Assert.Equal(2, Program.Run([.. args, "--frames", "1", "--echo-host", "127.0.0.1"], errors));

        Assert.Equal(said, errors.ToString().Trim());
    }

    [Fact]
    public void ARefusedLevelFileIsNotOpened()
    {
        File.WriteAllText(Path.Combine(Levels, "Broken.json"), """{"theme": "beach", "finishZ": 30, "things": [{"template": "Dragon", "x": 0, "z": 1}]}""");
        var output = new StringWriter();

        Assert.Equal(1, EditorRun.Script(_assets.Folder, "Broken", WriteScript("save"), output));

        Assert.Contains("Level file Broken.json: entry 0 (Dragon), field \"template\": unknown template \"Dragon\"", output.ToString());
    }

    [Fact]
    public void ALevelBuiltFromNothingBySavesLoadsAndIsWonByThePilot()
    {
        var script = WriteScript("""
            # a short lane with a gate held by a brawler
            set theme city
            set laneWidth 6
            set finishZ 40
            place Barricade -1.85 22
            set 0 width 2.3
            copy 0 3.7 0
            place Crate 0 22
            set 2 obstacle true
            place Brawler 0 14 180
            set 3 health 100
            place Cone 2 8
            place Cone -2 8
            delete 5
            undo
            save
            """);
        var output = new StringWriter();

        Assert.Equal(0, EditorRun.Script(_assets.Folder, "Level_New", script, output));

        Assert.Contains("Saved Level_New.json: 6 things", output.ToString());
        var text = File.ReadAllText(Path.Combine(Levels, "Level_New.json"));
        Assert.Equal("""
            {
              "theme": "city",
              "laneWidth": 6,
              "finishZ": 40,
              "things": [
                {"template": "Barricade", "x": -1.85, "z": 22, "width": 2.3},
                {"template": "Barricade", "x": 1.85, "z": 22, "width": 2.3},
                {"template": "Crate", "x": 0, "z": 22, "obstacle": true},
                {"template": "Brawler", "x": 0, "z": 14, "rotationY": 180, "health": 100},
                {"template": "Cone", "x": 2, "z": 8},
                {"template": "Cone", "x": -2, "z": 8}
              ]
            }

            """.ReplaceLineEndings("\n"), text);
        using var log = new Kicklane.Platform.EngineLog(null, null);
        var level = ConfigLoader.TryRead(Levels, "Level_New", Shipped, log);
        Assert.NotNull(level);

        var config = new Config { ListLevels = [LevelBuilder.TemplateOf(level!, Shipped)] };
        var won = 0;
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var played = LevelValidation.PlayOnce(new LaunchOptions { EchoHost = "127.0.0.1" }, 0, 11 + attempt, kicks: true, CancellationToken.None,
                runtime =>
                {
                    MainScene.Load(runtime, Shipped, config);
                    return true;
                });
            if (played.Won)
                won++;
        }
        Assert.True(won > 0, "the pilot never won the level built from nothing");
    }

    private LevelEditor Open(string name) =>
        LevelEditor.Open(Levels, name, Shipped, out var error) ?? throw new InvalidOperationException(error);

    private string WriteScript(string text)
    {
        var path = Path.Combine(_assets.Folder, "script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(path, text);
        return path;
    }
}
