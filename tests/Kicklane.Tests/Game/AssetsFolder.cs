using System.Globalization;
using System.Text.Json.Nodes;

namespace Kicklane.Tests.Game;

/// <summary>
/// A throwaway assets folder: the shipped content and resources, Config.json with the given level list and a level file for each
/// name, a playable one unless the name starts with "Bad" (an unknown theme, refused by the reader); or a copy of
/// everything the game ships, to change before a run.
/// </summary>
internal sealed class AssetsFolder : IDisposable
{
    /// <param name="listLevels">the JSON of Config.json's ListLevels, or null for no Config.json at all</param>
    public AssetsFolder(string? listLevels, params string[] levelFiles)
    {
        Directory.CreateDirectory(Path.Combine(Folder, "levels"));
        Copy(ContentLoader.FolderName);
        Copy("Resources");
        if (listLevels is not null)
            File.WriteAllText(Path.Combine(Folder, ConfigLoader.ConfigFileName), $$"""{"ListLevels": {{listLevels}}}""");
        foreach (var name in levelFiles)
        {
            var theme = name.StartsWith("Bad", StringComparison.Ordinal) ? "moon" : "park";
            File.WriteAllText(Path.Combine(Folder, "levels", name + ".json"), $$"""{"theme": "{{theme}}", "finishZ": 30, "things": []}""");
        }
    }

    private AssetsFolder()
    {
    }

    /// <summary>Everything under the shipped assets folder: Config.json, the levels and the content.</summary>
    public static AssetsFolder CopyOfShipped()
    {
        var copy = new AssetsFolder();
        copy.Copy("");
        return copy;
    }

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "kicklane-assets-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Sets values of a JSON file, given as an object from a dotted path ("groups.1.price") to the new value; null
    /// removes the field. A path's last step may be new, the ones before it must be there.
    /// </summary>
    public void Edit(string file, string edits)
    {
        var path = Path.Combine(Folder, file);
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        foreach (var (key, value) in JsonNode.Parse(edits)!.AsObject())
        {
            var steps = key.Split('.');
            var node = root;
            foreach (var step in steps[..^1])
                node = node is JsonArray list ? list[int.Parse(step, CultureInfo.InvariantCulture)]! : node[step]!;
            var last = steps[^1];
            if (node is JsonArray array)
                array[int.Parse(last, CultureInfo.InvariantCulture)] = value?.DeepClone();
            else if (value is null)
                Assert.True(node.AsObject().Remove(last), $"{file} has no {key}");
            else
                node[last] = value.DeepClone();
        }
        File.WriteAllText(path, root.ToJsonString());
    }

    public void Delete(string file) => File.Delete(Path.Combine(Folder, file));

    /// <summary>Config.json read from this folder, with the warnings and errors it logged.</summary>
    public Config Load(out List<string> problems) => Read(log => ConfigLoader.Load(Folder, ContentLoader.Load(Folder, MainScene.TunableFiles, log), log), out problems);

    /// <summary>Config.json read from this folder as the game starts: the entry at the start index first, then the rest, with the warnings and errors logged.</summary>
    public Config LoadStartingAt(int startIndex, out List<string> problems) => Read(log =>
    {
        var config = ConfigLoader.LoadStartingAt(startIndex, Folder, ContentLoader.Load(Folder, MainScene.TunableFiles, log), log);
        config.TakeTheRest(log);
        return config;
    }, out problems);

    /// <summary>The content files read from this folder, with the warnings and errors they logged.</summary>
    public Content LoadContent(out List<string> problems) => Read(log => ContentLoader.Load(Folder, MainScene.TunableFiles, log), out problems);

    private static T Read<T>(Func<EngineLog, T> read, out List<string> problems)
    {
        var lines = new List<string>();
        using var log = new EngineLog(null, null);
        log.MessageReceived += (message, _, kind) =>
        {
            if (kind != LogKind.Log)
                lines.Add(message);
        };
        var result = read(log);
        problems = lines;
        return result;
    }

    private void Copy(string folder)
    {
        var from = Path.Combine(ShippedContent.Assets, folder);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Folder, folder, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(Folder))
            Directory.Delete(Folder, recursive: true);
    }
}
