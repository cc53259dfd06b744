using System.Globalization;
using System.Numerics;
using System.Text;

/// <summary>
/// One level file open for editing: the level as it stands now, every change to it as one step that undo takes back
/// and redo puts again, and the save, which writes only through the checks the loader makes. A change that the
/// level format would refuse is refused at once, with the reason; each change returns null or that reason.
/// </summary>
public sealed class LevelEditor
{
    /// <summary>The level values the inspector and the script set, besides a thing's own.</summary>
    public static readonly IReadOnlyList<string> LevelFields = ["theme", "laneWidth", "finishZ", "boss"];

    private readonly Content _content;
    private readonly List<LevelState> _undo = new();
    private readonly List<LevelState> _redo = new();
    private LevelText _text;
    private int _nextId;

    private LevelEditor(string folder, string name, Content content, byte[] bytes, LevelFile level, bool isNew)
    {
        Folder = folder;
        FileName = name + ".json";
        _content = content;
        Start = level.Start;
        IsNew = isNew;
        var things = new List<PlacedThing>();
        foreach (var thing in level.Things)
            things.Add(new PlacedThing(_nextId++, thing.Template, thing.Position, thing.RotationY, new Dictionary<string, float>(thing.Values, StringComparer.Ordinal)));
        State = new LevelState(new LevelSettings(level.Theme, level.LaneWidth, level.FinishZ, level.Boss), things);
        Saved = State;
        _text = new LevelText(bytes, State);
    }

    /// <summary>The levels folder the file is in and its name there ("Level_03.json").</summary>
    public string Folder { get; }

    public string FileName { get; }

    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>The file did not exist when it was opened (until the first save).</summary>
    public bool IsNew { get; private set; }

    /// <summary>Where the character starts; the format has it, the editor leaves it.</summary>
    public Vector3 Start { get; }

    public LevelState State { get; private set; }

    /// <summary>The state last loaded or saved.</summary>
    public LevelState Saved { get; private set; }

    public bool HasChanges => !ReferenceEquals(State, Saved);

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    public IReadOnlyList<string> Templates => Catalog.Names(_content);

    public IReadOnlyList<string> Themes => _content.Themes.Names;

    /// <summary>
    /// Opens <paramref name="name"/> ("Level_03" or "Level_03.json") in the levels folder, or a new level of that name when
    /// there is no such file; null with the reason when the name is no file name or the file is refused.
    /// </summary>
    public static LevelEditor? Open(string levelsFolder, string name, Content content, out string error)
    {
        if (name.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            name = name[..^5];
        if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains("..") || name.StartsWith('.'))
        {
            error = $"\"{name}\" is not a level file name: give a name from the levels folder (Level_03 or Level_03.json), or a new one";
            return null;
        }
        var path = Path.Combine(levelsFolder, name + ".json");
        byte[] bytes;
        var isNew = !File.Exists(path);
        try
        {
            bytes = isNew ? LevelText.Empty(NewLevel(content)) : ReadLimited(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"Level file {name}.json: cannot be read ({e.Message})";
            return null;
        }
        var level = ConfigLoader.Check(name + ".json", Encoding.UTF8.GetString(bytes), content, out error);
        return level is null ? null : new LevelEditor(levelsFolder, name, content, bytes, level, isNew);
    }

    /// <summary>The values a thing of this template may have, with their ranges; null for no template of the catalogue.</summary>
    public IReadOnlyList<ThingField>? FieldsOf(string template) => Catalog.FieldsOf(_content)(template);

    /// <summary>How a thing placed by hand first stands: an enemy faces the start, where the character comes from; the rest as modelled.</summary>
    public float FacingOf(string template) => _content.Enemies.ContainsKey(template) ? 180f : 0f;

    public PlacedThing? Find(int id) => State.Things.FirstOrDefault(t => t.Id == id);

    /// <summary>A new thing of the template at the end of the list; its id in <paramref name="id"/>.</summary>
    public string? Place(string template, Vector3 position, float rotationY, out int id)
    {
        id = -1;
        if (FieldsOf(template) is null)
            return $"unknown template \"{template}\"; templates: {string.Join(", ", Templates)}";
        var thing = new PlacedThing(_nextId, template, position, Turned(rotationY, 0f), new Dictionary<string, float>(StringComparer.Ordinal));
        if (PoseProblem(thing) is { } problem)
            return problem;
        id = _nextId++;
        Change(State with { Things = [.. State.Things, thing] });
        return null;
    }

    /// <summary>Moves the things by <paramref name="by"/>, one step for all of them.</summary>
    public string? Move(IReadOnlyCollection<int> ids, Vector3 by) =>
        ChangeThings(ids, t => t with { Position = t.Position + by });

    /// <summary>Puts one thing at a place on the lane, its height kept.</summary>
    public string? MoveTo(int id, float x, float z) =>
        ChangeThings([id], t => t with { Position = new Vector3(x, t.Position.Y, z) });

    /// <summary>Turns the things about the upright axis by <paramref name="degrees"/>, kept within -180 to 180.</summary>
    public string? Turn(IReadOnlyCollection<int> ids, float degrees) =>
        ChangeThings(ids, t => t with { RotationY = Turned(t.RotationY, degrees) });

    /// <summary>Sets one of the thing's designer values, which its template must allow, within its range.</summary>
    public string? Set(int id, string field, float value)
    {
        if (Find(id) is not { } thing)
            return $"no thing {id}";
        var fields = FieldsOf(thing.Template)!;
        if (fields.FirstOrDefault(f => f.Name == field) is not { } declared)
            return $"{thing.Template} has no field \"{field}\"; fields: {(fields.Count == 0 ? "none" : string.Join(", ", fields.Select(f => f.Name)))}";
        if (!float.IsFinite(value) || value < declared.Min || value > declared.Max)
            return $"{thing.Template}, field \"{field}\": {LevelText.Number(value)} is out of range {LevelText.Number(declared.Min)} to {LevelText.Number(declared.Max)}";
        return ChangeThings([id], t => t.WithValue(field, value));
    }

    /// <summary>Takes a designer value off the thing, so that its template's own plays.</summary>
    public string? Clear(int id, string field) =>
        Find(id) is { } thing && thing.Values.ContainsKey(field) ? ChangeThings([id], t => t.WithoutValue(field)) : $"thing {id} sets no \"{field}\"";

    /// <summary>Sets one of the level's own values: its theme, lane width, finish or boss ("true" or "false").</summary>
    public string? SetLevel(string field, string text)
    {
        var settings = State.Settings;
        var number = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && float.IsFinite(n) ? n : (float?)null;
        LevelSettings? changed;
        switch (field)
        {
            case "theme":
                if (!_content.Themes.Has(text))
                    return $"unknown theme \"{text}\"; themes: {string.Join(", ", Themes)}";
                changed = settings with { Theme = text };
                break;
            case "laneWidth":
                var (min, max) = LevelFileReader.LaneWidthRange;
                if (number is not { } width || width < min || width > max)
                    return $"laneWidth: \"{text}\" is no number from {LevelText.Number(min)} to {LevelText.Number(max)}";
                changed = settings with { LaneWidth = width };
                break;
            case "finishZ":
                if (number is not { } finish || finish <= Start.Z || finish > LevelFileReader.ZRange.Max)
                    return $"finishZ: \"{text}\" is no number ahead of the start ({LevelText.Number(Start.Z)}) up to {LevelText.Number(LevelFileReader.ZRange.Max)}";
                changed = settings with { FinishZ = finish };
                break;
            case "boss":
                if (!bool.TryParse(text, out var boss))
                    return $"boss: \"{text}\" is neither true nor false";
                changed = settings with { Boss = boss };
                break;
            default:
                return $"the level has no field \"{field}\"; fields: {string.Join(", ", LevelFields)}";
        }
        if (changed != settings)
            Change(State with { Settings = changed });
        return null;
    }

    /// <summary>Takes the things out of the level.</summary>
    public string? Delete(IReadOnlyCollection<int> ids)
    {
        if (Missing(ids) is { } missing)
            return missing;
        Change(State with { Things = [.. State.Things.Where(t => !ids.Contains(t.Id))] });
        return null;
    }

    /// <summary>Copies of the things, moved by <paramref name="by"/>, at the end of the list; their ids in <paramref name="copies"/>.</summary>
    public string? Copy(IReadOnlyCollection<int> ids, Vector3 by, out IReadOnlyList<int> copies)
    {
        copies = [];
        if (Missing(ids) is { } missing)
            return missing;
        var made = State.Things.Where(t => ids.Contains(t.Id)).Select(t => t with { Id = _nextId++, Position = t.Position + by }).ToList();
        if (made.Select(PoseProblem).FirstOrDefault(p => p is not null) is { } problem)
            return problem;
        copies = [.. made.Select(t => t.Id)];
        Change(State with { Things = [.. State.Things, .. made] });
        return null;
    }

    public bool Undo() => Step(_undo, _redo);

    public bool Redo() => Step(_redo, _undo);

    /// <summary>
    /// The file as a save would write it: the loaded bytes where nothing changed, the changed entries and values in
    /// their own lines.
    /// </summary>
    public byte[] Text() => _text.Write(State, FieldsOf);

    /// <summary>The level as the game would load it from the text a save writes; null with the loader's refusal line.</summary>
    public LevelFile? Check(out string error) => ConfigLoader.Check(FileName, Encoding.UTF8.GetString(Text()), _content, out error);

    /// <summary>Writes the file when the loader would take it (a new file beside, then moved over the old one); null or why not.</summary>
    public string? Save()
    {
        var bytes = Text();
        if (ConfigLoader.Check(FileName, Encoding.UTF8.GetString(bytes), _content, out var error) is null)
            return error;
        var saving = FilePath + ".saving";
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(saving, bytes);
            File.Move(saving, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(saving);
            return $"Level file {FileName}: cannot be written ({e.Message})";
        }
        _text = new LevelText(bytes, State);
        Saved = State;
        IsNew = false;
        return null;
    }

    private string? ChangeThings(IReadOnlyCollection<int> ids, Func<PlacedThing, PlacedThing> change)
    {
        if (Missing(ids) is { } missing)
            return missing;
        var things = State.Things.Select(t => ids.Contains(t.Id) ? change(t) : t).ToList();
        if (things.Where(t => ids.Contains(t.Id)).Select(PoseProblem).FirstOrDefault(p => p is not null) is { } problem)
            return problem;
        Change(State with { Things = things });
        return null;
    }

    private void Change(LevelState next)
    {
        _undo.Add(State);
        _redo.Clear();
        State = next;
    }

    private bool Step(List<LevelState> from, List<LevelState> to)
    {
        if (from.Count == 0)
            return false;
        to.Add(State);
        State = from[^1];
        from.RemoveAt(from.Count - 1);
        return true;
    }

    private string? Missing(IReadOnlyCollection<int> ids)
    {
        if (ids.Count == 0)
            return "nothing chosen";
        var missing = ids.FirstOrDefault(id => Find(id) is null, -1);
        return missing >= 0 ? $"no thing {missing}" : null;
    }

    private static string? PoseProblem(PlacedThing thing)
    {
        static string? Outside(string name, float value, (float Min, float Max) range) =>
            value >= range.Min && value <= range.Max ? null
                : $"{name} {LevelText.Number(value)} is out of range {LevelText.Number(range.Min)} to {LevelText.Number(range.Max)}";
        return Outside("x", thing.Position.X, LevelFileReader.XRange) ?? Outside("y", thing.Position.Y, LevelFileReader.YRange)
            ?? Outside("z", thing.Position.Z, LevelFileReader.ZRange);
    }

    private static float Turned(float rotationY, float degrees)
    {
        var turned = (rotationY + degrees) % 360f;
        if (turned > 180f)
            turned -= 360f;
        else if (turned <= -180f)
            turned += 360f;
        return turned;
    }

    private static LevelSettings NewLevel(Content content) =>
        new(content.Themes.Names.Count > 0 ? content.Themes.Names[0] : "park", Lane.DefaultWidth, 40f, false);

    private static byte[] ReadLimited(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > LevelFile.MaxFileBytes)
            throw new IOException($"{stream.Length} bytes, more than the {LevelFile.MaxFileBytes} (1 MB) a level file may hold");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left beside the level; the next save writes over it.
        }
    }
}
