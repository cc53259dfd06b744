using System.Globalization;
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
    public const float DefaultLaneWidth = 8f;

    public float LaneWidth { get; init; } = DefaultLaneWidth;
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

/// <summary>A value a template lets the level file set, with its range; a flag is 0 or 1 (false or true in the file).</summary>
public sealed record ThingField(string Name, float Min, float Max, bool IsFlag = false)
{
    public static ThingField Flag(string name) => new(name, 0, 1, IsFlag: true);
}

/// <summary>Reads and checks level files. A wrong file is refused with its name, the entry and the field.</summary>
public static class LevelFileReader
{
    private static readonly string[] LevelKeys = ["theme", "boss", "laneWidth", "start", "finishZ", "things"];
    private static readonly string[] ThingKeys = ["template", "x", "y", "z", "rotationY"];

    /// <summary>The level, or null with the reason in <paramref name="error"/>.</summary>
    public static LevelFile? Read(string fileName, string json, Func<string, IReadOnlyList<ThingField>?> fieldsOfTemplate,
        IReadOnlyCollection<string> themes, out string error)
    {
        var name = Path.GetFileNameWithoutExtension(fileName);
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            var level = ReadLevel(name, document.RootElement, fieldsOfTemplate, themes);
            error = "";
            return level;
        }
        catch (JsonException e)
        {
            error = $"Level file {fileName}: not valid JSON ({e.Message})";
        }
        catch (LevelFileException e)
        {
            error = $"Level file {fileName}: {e.Message}";
        }
        return null;
    }

    private static LevelFile ReadLevel(string name, JsonElement root, Func<string, IReadOnlyList<ThingField>?> fieldsOfTemplate,
        IReadOnlyCollection<string> themes)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new LevelFileException("the file must hold one JSON object");
        RejectUnknown(root, LevelKeys, "level");

        var theme = RequiredString(root, "theme", "level");
        if (!themes.Contains(theme))
            throw new LevelFileException($"level, field \"theme\": unknown theme \"{theme}\"; themes: {string.Join(", ", themes)}");
        var start = root.TryGetProperty("start", out var s) ? ReadVector(s, "level, field \"start\"") : Vector3.Zero;
        var finishZ = Number(root, "finishZ", "level", required: true, min: -10000, max: 10000);
        if (finishZ <= start.Z)
            throw new LevelFileException($"level, field \"finishZ\": the finish ({Format(finishZ)}) must be ahead of the start ({Format(start.Z)}) along +z");
        var laneWidth = Number(root, "laneWidth", "level", required: false, min: 3, max: 40, fallback: LevelFile.DefaultLaneWidth);
        var boss = root.TryGetProperty("boss", out var b) ? Flag(b, "level, field \"boss\"") : false;

        if (!root.TryGetProperty("things", out var things) || things.ValueKind != JsonValueKind.Array)
            throw new LevelFileException("level, field \"things\": missing, or not a list");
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
        if (entry.ValueKind != JsonValueKind.Object)
            throw new LevelFileException($"{where}: must be an object");
        var template = RequiredString(entry, "template", where);
        where = $"entry {index} ({template})";
        var fields = fieldsOfTemplate(template) ?? throw new LevelFileException($"{where}, field \"template\": unknown template \"{template}\"");

        var known = new List<string>(ThingKeys);
        foreach (var f in fields)
            known.Add(f.Name);
        RejectUnknown(entry, known, where);

        var values = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var field in fields)
        {
            if (!entry.TryGetProperty(field.Name, out var value))
                continue;
            values[field.Name] = field.IsFlag
                ? (Flag(value, $"{where}, field \"{field.Name}\"") ? 1f : 0f)
                : Number(entry, field.Name, where, required: true, min: field.Min, max: field.Max);
        }
        return new LevelThing
        {
            Template = template,
            Position = new Vector3(
                Number(entry, "x", where, required: true, min: -1000, max: 1000),
                Number(entry, "y", where, required: false, min: -100, max: 1000),
                Number(entry, "z", where, required: true, min: -10000, max: 10000)),
            RotationY = Number(entry, "rotationY", where, required: false, min: -360, max: 360),
            Values = values,
        };
    }

    private static void RejectUnknown(JsonElement element, IReadOnlyCollection<string> known, string where)
    {
        foreach (var property in element.EnumerateObject())
        {
            if (!known.Contains(property.Name))
                throw new LevelFileException($"{where}, field \"{property.Name}\": not a field here; fields: {string.Join(", ", known)}");
        }
    }

    private static string RequiredString(JsonElement element, string name, string where)
    {
        if (!element.TryGetProperty(name, out var value))
            throw new LevelFileException($"{where}, field \"{name}\": missing");
        if (value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
            throw new LevelFileException($"{where}, field \"{name}\": must be a non-empty text");
        return value.GetString()!;
    }

    private static float Number(JsonElement element, string name, string where, bool required, float min, float max, float fallback = 0f)
    {
        if (!element.TryGetProperty(name, out var value))
        {
            if (required)
                throw new LevelFileException($"{where}, field \"{name}\": missing");
            return fallback;
        }
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var number) || !float.IsFinite(number))
            throw new LevelFileException($"{where}, field \"{name}\": must be a number");
        if (number < min || number > max)
            throw new LevelFileException($"{where}, field \"{name}\": {Format(number)} is out of range {Format(min)} to {Format(max)}");
        return number;
    }

    private static bool Flag(JsonElement value, string where) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new LevelFileException($"{where}: must be true or false"),
    };

    private static Vector3 ReadVector(JsonElement value, string where)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3)
            throw new LevelFileException($"{where}: must be a list of three numbers [x, y, z]");
        var v = new float[3];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out v[i]) || !float.IsFinite(v[i]) || MathF.Abs(v[i]) > 10000)
                throw new LevelFileException($"{where}: must be a list of three numbers [x, y, z]");
            i++;
        }
        return new Vector3(v[0], v[1], v[2]);
    }

    private static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private sealed class LevelFileException(string message) : Exception(message);
}
