using System.Reflection;
using System.Text.Json;
using Kicklane.Platform;

namespace Orvex.Client.Integration.Runtime.Settings;

/// <summary>
/// Reads the settings asset with every field checked against the record: a field of the wrong kind, or one the
/// record has not, refuses the whole file with a line naming the field. Fields left out keep their defaults.
/// </summary>
internal static class IntegrationSettingsReader
{
    private static readonly Dictionary<string, FieldInfo> Fields = typeof(IntegrationSettings)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .ToDictionary(f => f.Name, StringComparer.Ordinal);

    // Seconds the pacing and session fields take; one out of range keeps its default, with a line.
    private static readonly Dictionary<string, (float Min, float Max)> Ranges = new(StringComparer.Ordinal)
    {
        ["appsFlyerSessionTimeoutSec"] = (0, 86400),
        ["autoShowBannerDelay"] = (0, 3600),
        ["interstitialDelayAndroid"] = (0, 86400),
        ["firstInterstitialDelayAndroid"] = (0, 86400),
        ["interstitialDelayIos"] = (0, 86400),
        ["firstInterstitialDelayIos"] = (0, 86400),
    };

    private static readonly IntegrationSettings Defaults = new();

    /// <summary>The settings, or null when the asset is missing or refused (the refusal logged).</summary>
    public static IntegrationSettings? Read(ResourceStore resources, EngineLog log)
    {
        var json = resources.LoadText(IntegrationSettings.ResourceName);
        if (json is null)
            return null;
        var where = $"Integration settings (Resources/{IntegrationSettings.ResourceName}.json)";
        try
        {
            using var document = CheckedJson.Parse(json);
            CheckedJson.RequireObject(document.RootElement, where);
            var settings = new IntegrationSettings();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!Fields.TryGetValue(property.Name, out var field))
                    throw new CheckedJson.Refusal($"{where}, field \"{property.Name}\": not a field of the settings");
                var value = ValueOf(property.Value, field.FieldType, $"{where}, field \"{property.Name}\"");
                if (OutOfRange(property.Name, value) is { } range)
                {
                    log.Error($"{where}, field \"{property.Name}\": {Number(value)} is out of range {CheckedJson.Format(range.Min)} to " +
                        $"{CheckedJson.Format(range.Max)}; the default {Number(field.GetValue(Defaults)!)} is used");
                    continue;
                }
                field.SetValue(settings, value);
            }
            return settings;
        }
        catch (JsonException e)
        {
            log.Error($"{where}: not JSON ({e.Message})");
        }
        catch (CheckedJson.Refusal refusal)
        {
            log.Error(refusal.Message);
        }
        return null;
    }

    private static (float Min, float Max)? OutOfRange(string name, object value) =>
        Ranges.TryGetValue(name, out var range) && Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture) is var number
            && (number < range.Min || number > range.Max)
            ? range
            : null;

    private static string Number(object value) => CheckedJson.Format(Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture));

    private static object ValueOf(JsonElement value, Type type, string where)
    {
        if (type == typeof(string))
            return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new CheckedJson.Refusal($"{where}: must be a text");
        if (type == typeof(bool))
        {
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new CheckedJson.Refusal($"{where}: must be true or false"),
            };
        }
        if (type == typeof(int))
        {
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var whole)
                ? whole
                : throw new CheckedJson.Refusal($"{where}: must be a whole number");
        }
        if (type == typeof(uint))
        {
            return value.ValueKind == JsonValueKind.Number && value.TryGetUInt32(out var count)
                ? count
                : throw new CheckedJson.Refusal($"{where}: must be a whole number, 0 or more");
        }
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && float.IsFinite(number))
            return number;
        throw new CheckedJson.Refusal($"{where}: must be a number");
    }
}
