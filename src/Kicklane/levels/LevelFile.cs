using System.Numerics;
using System.Text.Json;

/// <summary>
/// One level as the designer writes it in assets/levels/*.json: its look, where it starts and ends, and where
/// each thing stands with its designer values. What a thing is comes from its template.
/// </summary>
public sealed class LevelFile
{
    public required string Name { get; init; }
    public required string Theme { get; init; }
    public bool Boss { get; init; }

    /// <summary>The largest level file that is read; the shipped ones are a few kilobytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>The most things a level may place; the shipped ones place well under a hundred.</summary>
    public const int MaxThings = 2000;

    public float LaneWidth { get; init; } = Lane.DefaultWidth;
    public Vector3 Start { get; init; }
    public float FinishZ { get; init; }
    public required IReadOnlyList<LevelThing> Things { get; init; }
}

/// <summary>One placed thing: template, pose, and the designer values its template accepts.</summary>
public sealed class LevelThing
{
    public required string Template { get; init; }
    public Vector3 Position { get; init; }
    public float RotationY { get; init; }
    public required IReadOnlyDictionary<string, float> Values { get; init; }
}

/// <summary>Reads and checks level files. A wrong file is refused with its name, the entry and the field.</summary>
public static class LevelFileReader
{
    /// <summary>Where a thing may stand and how far it may turn, and the lane's widths: the ranges the reader checks.</summary>
    public static readonly (float Min, float Max) XRange = (-1000, 1000), YRange = (-100, 1000), ZRange = (-10000, 10000),
        RotationRange = (-360, 360), LaneWidthRange = (3, 40);

    private static readonly string[] LevelKeys = ["theme", "boss", "laneWidth", "start", "finishZ", "things"];
    private static readonly string[] ThingKeys = ["template", "x", "y", "z", "rotationY"];

    /// <summary>The level, or null with the reason in <paramref name="error"/>.</summary>
    public static LevelFile? Read(string fileName, string json, Func<string, IReadOnlyList<ThingField>?> fieldsOfTemplate,
        ThemeSet themes, out string error)
    {
        var name = Path.GetFileNameWithoutExtension(fileName);
        try
        {
            using var document = CheckedJson.Parse(json);
            var level = ReadLevel(name, document.RootElement, fieldsOfTemplate, themes);
            error = "";
            return level;
        }
        catch (JsonException e)
        {
            error = $"Level file {fileName}: not valid JSON ({e.Message})";
        }
        catch (CheckedJson.Refusal e)
        {
            error = $"Level file {fileName}: {e.Message}";
        }
        return null;
    }

    private static LevelFile ReadLevel(string name, JsonElement root, Func<string, IReadOnlyList<ThingField>?> fieldsOfTemplate, ThemeSet themes)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new CheckedJson.Refusal("the file must hold one JSON object");
        CheckedJson.RejectUnknown(root, LevelKeys, "level");

        var theme = CheckedJson.RequiredString(root, "theme", "level");
        if (!themes.Has(theme))
            throw new CheckedJson.Refusal($"level, field \"theme\": unknown theme \"{theme}\"; themes: {string.Join(", ", themes.Names)}");
        var start = root.TryGetProperty("start", out var s) ? CheckedJson.Vector(s, "level, field \"start\"") : Vector3.Zero;
        var finishZ = CheckedJson.Number(root, "finishZ", "level", required: true, min: ZRange.Min, max: ZRange.Max);
        if (finishZ <= start.Z)
            throw new CheckedJson.Refusal(
                $"level, field \"finishZ\": the finish ({CheckedJson.Format(finishZ)}) must be ahead of the start ({CheckedJson.Format(start.Z)}) along +z");
        var laneWidth = CheckedJson.Number(root, "laneWidth", "level", required: false, min: LaneWidthRange.Min, max: LaneWidthRange.Max,
            fallback: Lane.DefaultWidth);
        var boss = root.TryGetProperty("boss", out var b) && CheckedJson.Flag(b, "level, field \"boss\"");

        if (!root.TryGetProperty("things", out var things) || things.ValueKind != JsonValueKind.Array)
            throw new CheckedJson.Refusal("level, field \"things\": missing, or not a list");
        if (things.GetArrayLength() > LevelFile.MaxThings)
            throw new CheckedJson.Refusal($"level, field \"things\": {things.GetArrayLength()} things, more than the {LevelFile.MaxThings} a level can hold");
        var list = new List<LevelThing>();
        var index = 0;
        foreach (var entry in things.EnumerateArray())
        {
            list.Add(ReadThing(entry, index, fieldsOfTemplate));
            index++;
        }
        return new LevelFile
        {
            Name = name,
            Theme = theme,
            Boss = boss,
            LaneWidth = laneWidth,
            Start = start,
            FinishZ = finishZ,
            Things = list,
        };
    }

    private static LevelThing ReadThing(JsonElement entry, int index, Func<string, IReadOnlyList<ThingField>?> fieldsOfTemplate)
    {
        var where = $"entry {index}";
        CheckedJson.RequireObject(entry, where);
        var template = CheckedJson.RequiredString(entry, "template", where);
        where = $"entry {index} ({template})";
        var fields = fieldsOfTemplate(template) ?? throw new CheckedJson.Refusal($"{where}, field \"template\": unknown template \"{template}\"");

        var known = new List<string>(ThingKeys);
        foreach (var f in fields)
            known.Add(f.Name);
        CheckedJson.RejectUnknown(entry, known, where);

        var values = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var field in fields)
        {
            if (!entry.TryGetProperty(field.Name, out var value))
                continue;
            values[field.Name] = field.IsFlag
                ? (CheckedJson.Flag(value, $"{where}, field \"{field.Name}\"") ? 1f : 0f)
                : CheckedJson.Number(entry, field.Name, where, required: true, min: field.Min, max: field.Max);
        }
        return new LevelThing
        {
            Template = template,
            Position = new Vector3(
                CheckedJson.Number(entry, "x", where, required: true, min: XRange.Min, max: XRange.Max),
                CheckedJson.Number(entry, "y", where, required: false, min: YRange.Min, max: YRange.Max),
                CheckedJson.Number(entry, "z", where, required: true, min: ZRange.Min, max: ZRange.Max)),
            RotationY = CheckedJson.Number(entry, "rotationY", where, required: false, min: RotationRange.Min, max: RotationRange.Max),
            Values = values,
        };
    }
}
