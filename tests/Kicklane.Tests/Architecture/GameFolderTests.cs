namespace Kicklane.Tests.Architecture;

/// <summary>
/// The game's folders in layers, checked on the compiled game: a folder uses only folders of the layers below it, so
/// no folders use each other round a loop.
/// </summary>
public class GameFolderTests
{
    /// <summary>
    /// Top to bottom. "" is the project's top folder: the start, the scene list and the main scene's wiring, which use
    /// everything and are used by nothing but the tools.
    /// </summary>
    private static readonly string[][] Layers =
    [
        ["tools"],
        [""],
        ["editor", "replays"],
        ["levels"],
        ["content"],
        ["ui"],
        ["fighters"],
        ["game"],
        ["integration"],
        ["art", "texts", "tuning"],
    ];

    private static FolderReferences Game { get; } =
        FolderReferences.Read(Path.Combine(AppContext.BaseDirectory, "Kicklane.dll"), "src/Kicklane/");

    [Fact]
    public void EveryUseBetweenTheGameFoldersGoesDownTheLayers()
    {
        Assert.Contains("game", Game.TypesByFolder.Keys);
        Assert.NotEmpty(Game.Uses);

        var faults = Faults(Game.TypesByFolder.Keys, Game.Uses);

        Assert.True(faults.Count == 0, string.Join('\n', [.. faults, "", Game.Matrix()]));
    }

    [Fact]
    public void NoGameFoldersUseEachOtherRoundALoop()
    {
        var cycles = FolderReferences.Cycles(Game.Uses.Keys).Select(cycle => "cycle: " + string.Join(", ", cycle)).ToList();

        Assert.True(cycles.Count == 0, string.Join('\n', [.. cycles, "", Game.Matrix()]));
    }

    /// <summary>A use that would close a loop: the fighters reading the interface, the run holding the character or the panels.</summary>
    [Theory]
    [InlineData("fighters", "ui", "Player -> UIController", "fighters, ui")]
    [InlineData("game", "fighters", "GameController -> Player", "fighters, game")]
    [InlineData("game", "ui", "GameController -> UIController", "fighters, game, ui")]
    public void AUseUpTheLayersFailsAndItsLoopIsFound(string from, string to, string pair, string loop)
    {
        var uses = new SortedDictionary<(string From, string To), SortedSet<string>>(Game.Uses)
        {
            [(from, to)] = new(StringComparer.Ordinal) { pair },
        };

        var fault = Assert.Single(Faults(Game.TypesByFolder.Keys, uses));
        var cycle = Assert.Single(FolderReferences.Cycles(uses.Keys));

        Assert.Equal($"{from} uses {to}, a layer above it: {pair}", fault);
        Assert.Equal(loop, string.Join(", ", cycle));
    }

    private static List<string> Faults(IEnumerable<string> folders, SortedDictionary<(string From, string To), SortedSet<string>> uses)
    {
        var faults = folders.Where(folder => LayerOf(folder) < 0).Select(folder => $"the folder \"{folder}\" is in no layer").ToList();
        foreach (var ((from, to), pairs) in uses)
        {
            if (LayerOf(from) < 0 || LayerOf(to) < 0 || LayerOf(from) < LayerOf(to))
                continue;
            faults.Add($"{from} uses {to}, a layer {(LayerOf(from) == LayerOf(to) ? "beside" : "above")} it: {string.Join("; ", pairs)}");
        }
        return faults;
    }

    private static int LayerOf(string folder) => Array.FindIndex(Layers, layer => layer.Contains(folder));
}
