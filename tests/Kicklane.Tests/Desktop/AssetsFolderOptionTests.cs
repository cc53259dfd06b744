using Kicklane.Desktop;
using Kicklane.Tests.Game;

namespace Kicklane.Tests.Desktop;

/// <summary>Which assets a run plays: the folder --assets names, or the repository's when the program was built in it.</summary>
public sealed class AssetsFolderOptionTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kicklane-repo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }

    public static TheoryData<bool, string, bool> Programs => new()
    {
        // A build output of one of the repository's projects plays the repository's assets.
        { true, "src/Kicklane.Desktop/bin/Release/net10.0", true },
        { true, "tests/Kicklane.TestScenes/bin/Debug/net10.0", true },
        // A copy of the program folder put inside the repository is a package: it plays its own copy.
        { true, "dist/kicklane", false },
        // No solution above it: not a repository.
        { false, "src/Kicklane.Desktop/bin/Release/net10.0", false },
    };

    [Theory]
    [MemberData(nameof(Programs))]
    public void TheRepositorysAssetsAreFoundOnlyFromABuildInIt(bool solution, string programFolder, bool found)
    {
        Directory.CreateDirectory(Path.Combine(_root, "assets"));
        if (solution)
            File.WriteAllText(Path.Combine(_root, RepositoryAssets.SolutionFile), "<Solution />");
        var program = Path.Combine(_root, programFolder);
        Directory.CreateDirectory(Path.Combine(program, "assets"));

        Assert.Equal(found ? Path.Combine(_root, "assets") : null, RepositoryAssets.Find(program));
    }

    [Fact]
    public void ARunPlaysTheFolderThatAssetsNames()
    {
        using var assets = AssetsFolder.CopyOfShipped();
        // A list only this folder has: its one entry names a file that is not there.
        File.WriteAllText(Path.Combine(assets.Folder, ConfigLoader.ConfigFileName), """{"ListLevels": ["Level_04", "Level_Elsewhere"]}""");
        var data = Path.Combine(_root, "data");

        var code = Program.Run(["--headless", "--frames", "200", "--echo-host", "127.0.0.1", "--data-dir", data, "--assets", assets.Folder], TextWriter.Null);

        Assert.Equal(0, code);
        var log = File.ReadAllText(Path.Combine(data, "Player.log"));
        Assert.Contains("Level file Level_Elsewhere.json: cannot be read", log);
    }
}
