using System.Text.Json;
using Kicklane.Platform;

/// <summary>
/// Reads Config.json and the level files it lists. A wrong entry is refused with a clear line and keeps its place, so
/// the others keep their indices; a list with nothing to play falls back to every level file in name order.
/// </summary>
public static class ConfigLoader
{
    public const string ConfigFileName = "Config.json";

    private const string EveryFile = "playing every level file in name order";

    private sealed class ConfigFile
    {
        public int SecondsToShowRateUs { get; set; } = 240;
        public int MinuteBetweenShowingRateUs { get; set; } = 1440;
        public int MaxCountCloseRateUs { get; set; } = 3;
        public List<JsonElement>? ListLevels { get; set; }

        /// <summary>Puts every rate-us timing out of its range back to its default; a line for each.</summary>
        public void CheckRanges(List<string> problems)
        {
            var defaults = new ConfigFile();
            SecondsToShowRateUs = InRange(nameof(SecondsToShowRateUs), SecondsToShowRateUs, 0, 86400, defaults.SecondsToShowRateUs, problems);
            MinuteBetweenShowingRateUs = InRange(nameof(MinuteBetweenShowingRateUs), MinuteBetweenShowingRateUs, 0, 525600,
                defaults.MinuteBetweenShowingRateUs, problems);
            MaxCountCloseRateUs = InRange(nameof(MaxCountCloseRateUs), MaxCountCloseRateUs, 0, 1000, defaults.MaxCountCloseRateUs, problems);
        }

        private static int InRange(string name, int value, int min, int max, int fallback, List<string> problems)
        {
            if (value >= min && value <= max)
                return value;
            problems.Add($"{ConfigFileName}, field \"{name}\": {value} is out of range {min} to {max}; the default {fallback} is used");
            return fallback;
        }
    }

    /// <summary>
    /// Config.json with only the level the run starts at read now (entry <paramref name="startIndex"/>, wrapped): a worker
    /// reads the others, and <see cref="Config.TakeTheRest"/> puts them in their places and writes their lines. When that
    /// entry is refused the whole list is read now, as <see cref="Load"/> reads it.
    /// </summary>
    public static Config LoadStartingAt(int startIndex, string assetsDirectory, Content content, EngineLog log)
    {
        var file = ReadConfigFile(assetsDirectory, out var problems);
        var listed = file?.ListLevels ?? [];
        if (listed.Count == 0)
            return Load(assetsDirectory, content, log);
        var start = (startIndex % listed.Count + listed.Count) % listed.Count;
        var folder = Path.Combine(assetsDirectory, "levels");
        var read = new Dictionary<string, Template?>(StringComparer.Ordinal);
        var config = new Config();
        // Heard aside: a refused entry is said once, by the whole read that follows.
        using (var aside = new EngineLog(null, null))
            AddEntry(config, listed[start], start, folder, content, read, aside);
        if (config.ListLevels[0] is null)
            return Load(assetsDirectory, content, log);
        foreach (var problem in problems)
            log.Error(problem);
        config.SecondsToShowRateUs = file!.SecondsToShowRateUs;
        config.MinuteBetweenShowingRateUs = file.MinuteBetweenShowingRateUs;
        config.MaxCountCloseRateUs = file.MaxCountCloseRateUs;
        var first = config.ListLevels[0];
        config.ListLevels.Clear();
        for (var i = 0; i < listed.Count; i++)
            config.ListLevels.Add(i == start ? first : null);
        config.Rest = Task.Run(() => ReadTheRest(listed, start, folder, content, read));
        return config;
    }

    /// <summary>Every entry but the one read already, on a worker: its lines are kept for the main thread to write.</summary>
    private static Config.RestOfList ReadTheRest(List<JsonElement> listed, int done, string folder, Content content, Dictionary<string, Template?> read)
    {
        var lines = new List<(string, LogKind)>();
        using var log = new EngineLog(null, null);
        log.MessageReceived += (message, _, kind) => lines.Add((message, kind));
        var rest = new Config();
        for (var i = 0; i < listed.Count; i++)
        {
            if (i == done)
                rest.ListLevels.Add(null);
            else
                AddEntry(rest, listed[i], i, folder, content, read, log);
        }
        return new Config.RestOfList(rest.ListLevels, rest.RefusedEntries, lines);
    }

    private static ConfigFile? ReadConfigFile(string assetsDirectory, out List<string> problems)
    {
        problems = [];
        try
        {
            var file = JsonSerializer.Deserialize<ConfigFile>(File.ReadAllText(Path.Combine(assetsDirectory, ConfigFileName)), ResourceStore.JsonOptions);
            file?.CheckRanges(problems);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            problems.Add($"{ConfigFileName} cannot be read ({e.Message}); {EveryFile}");
            return null;
        }
    }

    /// <summary>Config.json and its levels, built with the content's themes and enemy stats.</summary>
    public static Config Load(string assetsDirectory, Content content, EngineLog log)
    {
        var config = new Config();
        var file = ReadConfigFile(assetsDirectory, out var problems);
        foreach (var problem in problems)
            log.Error(problem);
        var folder = Path.Combine(assetsDirectory, "levels");
        // A file is read once, also when the fallback lists it again.
        var read = new Dictionary<string, Template?>(StringComparer.Ordinal);
        if (file is not null)
        {
            config.SecondsToShowRateUs = file.SecondsToShowRateUs;
            config.MinuteBetweenShowingRateUs = file.MinuteBetweenShowingRateUs;
            config.MaxCountCloseRateUs = file.MaxCountCloseRateUs;
            var listed = file.ListLevels ?? [];
            for (var i = 0; i < listed.Count; i++)
                AddEntry(config, listed[i], i, folder, content, read, log);
            if (listed.Count == 0)
                log.Error($"{ConfigFileName} lists no levels; {EveryFile}");
            else if (!config.ListLevels.Exists(t => t is not null))
                log.Error($"{ConfigFileName}: no entry of ListLevels can be played; {EveryFile}");
        }
        if (!config.ListLevels.Exists(t => t is not null))
        {
            config.ListLevels.Clear();
            config.RefusedEntries.Clear();
            var names = Directory.Exists(folder)
                ? Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OrderBy(n => n, StringComparer.Ordinal).ToList()
                : [];
            for (var i = 0; i < names.Count; i++)
                AddEntry(config, JsonSerializer.SerializeToElement(names[i]), i, folder, content, read, log);
        }
        if (!config.ListLevels.Exists(t => t is not null))
            log.Error("No level can be played: the levels folder holds no level file that loads");
        return config;
    }

    /// <summary>Adds the entry's template at its place, or null there with the entry as written when it is refused.</summary>
    private static void AddEntry(Config config, JsonElement entry, int index, string folder, Content content, Dictionary<string, Template?> read,
        EngineLog log)
    {
        Template? template = null;
        if (entry.ValueKind != JsonValueKind.String)
        {
            log.Error($"{ConfigFileName}: ListLevels entry {index} is {entry.GetRawText()}, not a level file name");
        }
        else
        {
            var name = entry.GetString()!;
            if (!read.TryGetValue(name, out template))
            {
                template = TryRead(folder, name, content, log) is { } level ? LevelBuilder.TemplateOf(level, content) : null;
                read[name] = template;
            }
        }
        if (template is null)
            config.RefusedEntries[index] = entry.GetRawText();
        config.ListLevels.Add(template);
    }

    public static LevelFile? TryRead(string folder, string name, Content content, EngineLog log)
    {
        var fileName = name + ".json";
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains(".."))
        {
            log.Error($"{ConfigFileName}: \"{name}\" is not a level file name");
            return null;
        }
        string json;
        try
        {
            using var stream = new FileStream(Path.Combine(folder, fileName), FileMode.Open, FileAccess.Read, FileShare.Read);
            // Looked at before a byte is read: a huge file would take the memory of its every thing before a frame.
            if (stream.Length > LevelFile.MaxFileBytes)
            {
                log.Error($"Level file {fileName}: {stream.Length} bytes, more than the {LevelFile.MaxFileBytes} (1 MB) a level file may hold");
                return null;
            }
            using var reader = new StreamReader(stream);
            json = reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"Level file {fileName}: cannot be read ({e.Message})");
            return null;
        }
        var level = Check(fileName, json, content, out var error);
        if (level is null)
            log.Error(error);
        return level;
    }

    /// <summary>A level file's text through every check a level file meets; null with the refusal line in <paramref name="error"/>.</summary>
    public static LevelFile? Check(string fileName, string json, Content content, out string error)
    {
        if (System.Text.Encoding.UTF8.GetByteCount(json) > LevelFile.MaxFileBytes)
        {
            error = $"Level file {fileName}: more than the {LevelFile.MaxFileBytes} bytes (1 MB) a level file may hold";
            return null;
        }
        var level = LevelFileReader.Read(fileName, json, Catalog.FieldsOf(content), content.Themes, out error);
        if (level is not null && level.Boss && !level.Things.Any(t => t.Template == EnemyTemplates.Boss))
        {
            error = $"Level file {fileName}: level, field \"boss\": a boss level needs a Boss among its things";
            return null;
        }
        return level;
    }
}
