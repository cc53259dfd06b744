using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Kicklane.Platform;

/// <summary>
/// Reading of the designer's JSON files with every value checked: a wrong value stops the reading with a message that
/// names the entry and the field, which the caller puts behind the file's name.
/// </summary>
public static class CheckedJson
{
    /// <summary>Why a file is refused: "entry, field: problem".</summary>
    public sealed class Refusal(string message) : Exception(message);

    /// <summary>Parses a designer file: comments and trailing commas are allowed, as an editor leaves them.</summary>
    public static JsonDocument Parse(string json) => JsonDocument.Parse(json, new JsonDocumentOptions
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    });

    public static void RequireObject(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new Refusal($"{where}: must be an object");
    }

    public static void RejectUnknown(JsonElement element, IReadOnlyCollection<string> known, string where)
    {
        foreach (var property in element.EnumerateObject())
        {
            if (!known.Contains(property.Name))
                throw new Refusal($"{where}, field \"{property.Name}\": not a field here; fields: {string.Join(", ", known)}");
        }
    }

    public static JsonElement Required(JsonElement element, string name, string where) =>
        element.TryGetProperty(name, out var value) ? value : throw new Refusal($"{where}, field \"{name}\": missing");

    public static string RequiredString(JsonElement element, string name, string where)
    {
        var value = Required(element, name, where);
        if (value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
            throw new Refusal($"{where}, field \"{name}\": must be a non-empty text");
        return value.GetString()!;
    }

    public static float Number(JsonElement element, string name, string where, bool required, float min, float max, float fallback = 0f)
    {
        if (!element.TryGetProperty(name, out var value))
        {
            if (required)
                throw new Refusal($"{where}, field \"{name}\": missing");
            return fallback;
        }
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var number) || !float.IsFinite(number))
            throw new Refusal($"{where}, field \"{name}\": must be a number");
        InRange(number, name, where, min, max);
        return number;
    }

    public static int WholeNumber(JsonElement element, string name, string where, int min, int max)
    {
        var value = Required(element, name, where);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
            throw new Refusal($"{where}, field \"{name}\": must be a whole number");
        InRange(number, name, where, min, max);
        return number;
    }

    /// <summary>A whole number read from a list entry, as a leg identifier in a group.</summary>
    public static int WholeNumber(JsonElement value, string where)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
            throw new Refusal($"{where}: must be a whole number");
        return number;
    }

    public static bool Flag(JsonElement value, string where) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new Refusal($"{where}: must be true or false"),
    };

    /// <summary>A colour written as "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Colour(JsonElement element, string name, string where)
    {
        var text = RequiredString(element, name, where);
        try
        {
            return Color.FromHex(text);
        }
        catch (FormatException)
        {
            throw new Refusal($"{where}, field \"{name}\": \"{text}\" is not a colour \"#RRGGBB\"");
        }
    }

    /// <summary>One of the given names, written exactly.</summary>
    public static string OneOf(JsonElement element, string name, string where, IReadOnlyCollection<string> names)
    {
        var text = RequiredString(element, name, where);
        if (!names.Contains(text))
            throw new Refusal($"{where}, field \"{name}\": \"{text}\" is not one of {string.Join(", ", names)}");
        return text;
    }

    public static TEnum Choice<TEnum>(JsonElement element, string name, string where) where TEnum : struct, Enum =>
        Enum.Parse<TEnum>(OneOf(element, name, where, Enum.GetNames<TEnum>()));

    public static JsonElement List(JsonElement element, string name, string where)
    {
        var value = Required(element, name, where);
        if (value.ValueKind != JsonValueKind.Array)
            throw new Refusal($"{where}, field \"{name}\": must be a list");
        return value;
    }

    public static Vector3 Vector(JsonElement value, string where)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3)
            throw new Refusal($"{where}: must be a list of three numbers [x, y, z]");
        var v = new float[3];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out v[i]) || !float.IsFinite(v[i]) || MathF.Abs(v[i]) > 10000)
                throw new Refusal($"{where}: must be a list of three numbers [x, y, z]");
            i++;
        }
        return new Vector3(v[0], v[1], v[2]);
    }

    public static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private static void InRange(float number, string name, string where, float min, float max)
    {
        if (number < min || number > max)
            throw new Refusal($"{where}, field \"{name}\": {Format(number)} is out of range {Format(min)} to {Format(max)}");
    }
}
