namespace Kicklane.Tests.Architecture;

/// <summary>
/// The game's folders in layers, checked on the compiled game: a folder uses only folders of the layers below it, so
/// no folders use each other round a loop. The uses still against the layers are listed with the types that make
/// them; a new one, or a new type on a listed one, fails.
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
        ["levels"],
        ["content"],
        ["ui"],
        ["fighters"],
        ["game"],
        ["integration"],
        ["art", "texts", "tuning"],
    ];

    /// <summary>The uses against the layers that are left, each from the types named only.</summary>
    private static readonly UpwardUse[] KnownUpward =
    [
        new("game", "fighters", ["GameController", "HitFeedback", "Level"],
            "the controller holds the character, the haptics front and the shards and pays for legs; the hit feedback plays on enemies and items; a level holds the character"),
        new("game", "ui", ["GameController"], "the controller switches the panels with the run"),
    ];

    private sealed record UpwardUse(string From, string To, string[] Types, string Why);

    private static FolderReferences Game { get; } =
        FolderReferences.Read(Path.Combine(AppContext.BaseDirectory, "Kicklane.dll"), "src/Kicklane/");

    [Fact]
    public void EveryUseBetweenTheGameFoldersGoesDownTheLayersOrIsAKnownOne()
    {
        Assert.Contains("game", Game.TypesByFolder.Keys);
        Assert.NotEmpty(Game.Uses);

        var faults = Faults(Game.TypesByFolder.Keys, Game.Uses);

        var cycles = FolderReferences.Cycles(Game.Uses.Keys).Select(cycle => "  cycle: " + string.Join(", ", cycle));
        Assert.True(faults.Count == 0, string.Join('\n', [.. faults, "", .. cycles, "", Game.Matrix()]));
    }

    [Fact]
    public void AUseOfTheInterfaceByTheFightersWouldFail()
    {
        var uses = new SortedDictionary<(string From, string To), SortedSet<string>>(Game.Uses)
        {
            [("fighters", "ui")] = new(StringComparer.Ordinal) { "Player -> UIController" },
        };

        var fault = Assert.Single(Faults(Game.TypesByFolder.Keys, uses));

        Assert.Equal("fighters uses ui, a layer above it: Player -> UIController", fault);
    }

    private static List<string> Faults(IEnumerable<string> folders, SortedDictionary<(string From, string To), SortedSet<string>> uses)
    {
        var faults = folders.Where(folder => LayerOf(folder) < 0).Select(folder => $"the folder \"{folder}\" is in no layer").ToList();
        foreach (var ((from, to), pairs) in uses)
        {
            if (LayerOf(from) < 0 || LayerOf(to) < 0 || LayerOf(from) < LayerOf(to))
                continue;
            var known = KnownUpward.FirstOrDefault(use => use.From == from && use.To == to)?.Types ?? [];
            var unknown = pairs.Where(pair => !known.Contains(pair[..pair.IndexOf(" -> ", StringComparison.Ordinal)])).ToList();
            if (unknown.Count > 0)
                faults.Add($"{from} uses {to}, a layer {(LayerOf(from) == LayerOf(to) ? "beside" : "above")} it: {string.Join("; ", unknown)}");
        }
        return faults;
    }

    private static int LayerOf(string folder) => Array.FindIndex(Layers, layer => layer.Contains(folder));
}
