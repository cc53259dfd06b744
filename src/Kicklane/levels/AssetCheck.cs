using Kicklane.Platform;

/// <summary>
/// Reads a saved file of the assets folder again through the same checks as at start, off the main thread: a level
/// file becomes its level template, Config.json the level list, a content file the content with that file's part
/// replaced (and, when levels are built from it, the list built again with it). It keeps the newest content that
/// passed, so that each later check reads against it.
/// </summary>
public sealed class AssetCheck(string assetsDirectory, ContentTunables tunables)
{
    public enum Kind
    {
        /// <summary>Not a file the game reads while it runs.</summary>
        Ignored,
        Refused,
        Level,
        List,
        Content,

        /// <summary>Checked, read only when the game starts: the leg catalogue, the texts, the links.</summary>
        NextStart,

        /// <summary>The folder cannot be watched; <see cref="Result.Refusal"/> says why.</summary>
        Unwatched,
    }

    /// <summary>
    /// What a check gave. <see cref="Shown"/> is the file as the log names it ("assets/levels/Level_03.json");
    /// <see cref="Refusal"/> the loader's line (file, entry, field) when it was refused.
    /// </summary>
    public sealed record Result(Kind What, string Shown, string? Refusal = null, string? LevelName = null, Template? Level = null,
        Config? List = null, Content? Content = null)
    {
        public static Result Refused(string path, string refusal) => new(Kind.Refused, ShownName(path), refusal);

        public static Result Unwatched(string why) => new(Kind.Unwatched, "assets", why);
    }

    // Written by the checks alone, all on the watcher's thread.
    private Content? _content;

    /// <summary>
    /// Reads the content the game started with, before the first save: a content file refused later must not leave
    /// the levels checked after it with the stand-ins that file's refusal would have given.
    /// </summary>
    public void ReadContentAsAtStart()
    {
        using var silent = new EngineLog(null, null);
        _content = ContentLoader.Load(assetsDirectory, tunables, silent);
    }

    /// <summary>The file as the log names it: its path in the assets folder, behind "assets/".</summary>
    public static string ShownName(string path) => "assets/" + path;

    /// <param name="path">the file's path in the assets folder, with forward slashes ("levels/Level_03.json")</param>
    public Result Check(string path)
    {
        var content = _content ?? throw new InvalidOperationException("The content as at start is read before the first check");
        if (path == ConfigLoader.ConfigFileName)
            return CheckList(path, content);
        var parts = path.Split('/');
        if (parts is ["levels", var levelFile])
            return CheckLevel(path, Path.GetFileNameWithoutExtension(levelFile), content);
        if (parts is [ContentLoader.FolderName, var contentFile])
            return CheckContent(path, contentFile, content);
        return new Result(Kind.Ignored, ShownName(path));
    }

    private Result CheckList(string path, Content content)
    {
        var list = ReadList(content, out var problem);
        return problem is null ? new Result(Kind.List, ShownName(path), List: list) : Result.Refused(path, problem);
    }

    private Result CheckLevel(string path, string name, Content content)
    {
        var problems = new List<string>();
        using var log = Heard(problems);
        var level = ConfigLoader.TryRead(Path.Combine(assetsDirectory, "levels"), name, content, log);
        if (level is null)
            return Result.Refused(path, problems.Count > 0 ? problems[0] : $"Level file {name}.json: refused");
        return new Result(Kind.Level, ShownName(path), LevelName: name, Level: LevelBuilder.TemplateOf(level, content));
    }

    private Result CheckContent(string path, string fileName, Content content)
    {
        var read = ContentLoader.ReadAgain(assetsDirectory, fileName, content, tunables, out var refusal);
        if (read is null)
            return refusal is null ? new Result(Kind.Ignored, ShownName(path)) : Result.Refused(path, refusal);
        if (fileName is ContentLoader.LegsFile or ContentLoader.LinksFile || fileName.StartsWith("strings.", StringComparison.Ordinal))
        {
            _content = read;
            return new Result(Kind.NextStart, ShownName(path));
        }
        // The levels are built from the enemy kinds and the looks: a change of either builds the list again, and a level
        // that would be refused with it refuses the change.
        Config? list = null;
        if (fileName is ContentLoader.EnemiesFile or ContentLoader.ThemesFile)
        {
            list = ReadList(read, out var problem);
            if (problem is not null)
                return Result.Refused(path, problem);
        }
        _content = read;
        return new Result(Kind.Content, ShownName(path), List: list, Content: read);
    }

    /// <summary>Config.json and its levels as at start; the first line of a problem, if any, in <paramref name="problem"/>.</summary>
    private Config ReadList(Content content, out string? problem)
    {
        var problems = new List<string>();
        using var log = Heard(problems);
        var list = ConfigLoader.Load(assetsDirectory, content, log);
        problem = problems.Count > 0 ? problems[0] : null;
        return list;
    }

    private static EngineLog Heard(List<string> problems)
    {
        var log = new EngineLog(null, null);
        log.MessageReceived += (message, _, kind) =>
        {
            if (kind is LogKind.Warning or LogKind.Error)
                problems.Add(message);
        };
        return log;
    }

}
