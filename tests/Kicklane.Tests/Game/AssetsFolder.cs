namespace Kicklane.Tests.Game;

/// <summary>
/// A throwaway assets folder: Config.json with the given level list and a level file for each name, a playable one
/// unless the name starts with "Bad" (an unknown theme, refused by the reader).
/// </summary>
internal sealed class AssetsFolder : IDisposable
{
    /// <param name="listLevels">the JSON of Config.json's ListLevels, or null for no Config.json at all</param>
    public AssetsFolder(string? listLevels, params string[] levelFiles)
    {
        Directory.CreateDirectory(Path.Combine(Folder, "levels"));
        if (listLevels is not null)
            File.WriteAllText(Path.Combine(Folder, ConfigLoader.ConfigFileName), $$"""{"ListLevels": {{listLevels}}}""");
        foreach (var name in levelFiles)
        {
            var theme = name.StartsWith("Bad", StringComparison.Ordinal) ? "moon" : "park";
            File.WriteAllText(Path.Combine(Folder, "levels", name + ".json"), $$"""{"theme": "{{theme}}", "finishZ": 30, "things": []}""");
        }
    }

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "kicklane-assets-" + Guid.NewGuid().ToString("N"));

    /// <summary>Config.json read from this folder, with the warnings and errors it logged.</summary>
    public Config Load(out List<string> problems)
    {
        var lines = new List<string>();
        using var log = new EngineLog(null, null);
        log.MessageReceived += (message, _, kind) =>
        {
            if (kind != LogKind.Log)
                lines.Add(message);
        };
        var config = ConfigLoader.Load(Folder, log);
        problems = lines;
        return config;
    }

    public void Dispose()
    {
        if (Directory.Exists(Folder))
            Directory.Delete(Folder, recursive: true);
    }
}
