using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kicklane.Platform.Analytics;

/// <summary>
/// One exported event as JSON: id, time, session, name and the parameters in their order, each keeping its kind
/// (text as a string, integers as whole numbers, booleans, floats always with a point or an exponent, missing text as null).
/// </summary>
internal static class EventLine
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The event without its id: the outbox gives the id when it stores it.</summary>
    public static string Body(DateTimeOffset time, long session, string name, IEnumerable<KeyValuePair<string, object?>> parameters,
        string? profile = null, bool error = false)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, Options))
        {
            json.WriteStartObject();
            json.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteNumber("session", session);
            json.WriteString("name", name);
            json.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
            {
                json.WritePropertyName(key);
                WriteValue(json, value);
            }
            json.WriteEndObject();
            if (profile is not null)
                json.WriteString("profile", profile);
            if (error)
                json.WriteBoolean("error", true);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Appends the line of the file to <paramref name="line"/>: the id first, then the members of the stored body, and
    /// the newline. The body must have passed <see cref="Problem"/>.
    /// </summary>
    public static void AppendLine(ArrayBufferWriter<byte> line, long id, ReadOnlySpan<byte> body)
    {
        line.Write("{\"id\":"u8);
        id.TryFormat(line.GetSpan(20), out var digits, default, CultureInfo.InvariantCulture);
        line.Advance(digits);
        // "{}" has no members to follow the id.
        if (body.Length > 2)
            line.Write(","u8);
        line.Write(body[1..]);
        line.Write("\n"u8);
    }

    /// <summary>
    /// Why a stored body cannot become a line of the file, or null when it can: it must be one JSON object of valid UTF-8
    /// on one line, without an id of its own (the line's id is the outbox's).
    /// </summary>
    public static string? Problem(ReadOnlySpan<byte> body)
    {
        if (body.IndexOfAny((byte)'\n', (byte)'\r') >= 0)
            return "it holds a line break";
        // The reader checks the structure, not the text inside strings.
        if (!System.Text.Unicode.Utf8.IsValid(body))
            return "it is not valid UTF-8";
        try
        {
            var reader = new Utf8JsonReader(body);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return "it is not a JSON object";
            while (reader.Read())
            {
                if (reader.CurrentDepth == 1 && reader.TokenType == JsonTokenType.PropertyName && reader.ValueTextEquals("id"u8))
                    return "it has an id of its own";
            }
            // The reader has checked every byte, and that nothing follows the object.
            return reader.BytesConsumed == body.Length ? null : "it is not one JSON object";
        }
        catch (JsonException)
        {
            return "it is not one JSON object";
        }
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case string text:
                json.WriteStringValue(text);
                break;
            case bool flag:
                json.WriteBooleanValue(flag);
                break;
            case int or long or short or sbyte or byte or ushort or uint:
                json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong big:
                json.WriteNumberValue(big);
                break;
            case float f:
                WriteFloat(json, f, f.ToString("R", CultureInfo.InvariantCulture));
                break;
            case double d:
                WriteFloat(json, d, d.ToString("R", CultureInfo.InvariantCulture));
                break;
            case decimal m:
                WriteFloat(json, (double)m, ((double)m).ToString("R", CultureInfo.InvariantCulture));
                break;
            default:
                json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    private static void WriteFloat(Utf8JsonWriter json, double value, string text)
    {
        // JSON has no NaN or infinity.
        if (!double.IsFinite(value))
        {
            json.WriteNullValue();
            return;
        }
        // A float that happens to be whole must not read back as an integer.
        if (text.IndexOfAny(['.', 'E', 'e']) < 0)
            text += ".0";
        json.WriteRawValue(text);
    }
}
