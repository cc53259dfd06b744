using System.Text.Json;

namespace Kicklane.Runs;

/// <summary>The events the game exported to analytics/*.jsonl, by their ids.</summary>
public sealed class AnalyticsExport
{
    public Dictionary<long, int> Counts { get; } = new();
    public List<string> Malformed { get; } = new();

    public static AnalyticsExport Read(string dataDirectory)
    {
        var export = new AnalyticsExport();
        var folder = Path.Combine(dataDirectory, "analytics");
        if (!Directory.Exists(folder))
            return export;
        foreach (var file in Directory.GetFiles(folder, "*.jsonl"))
        {
            var number = 0;
            foreach (var line in File.ReadLines(file))
            {
                number++;
                try
                {
                    using var json = JsonDocument.Parse(line);
                    var id = json.RootElement.GetProperty("id").GetInt64();
                    export.Counts[id] = export.Counts.GetValueOrDefault(id) + 1;
                }
                catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
                {
                    export.Malformed.Add($"{Path.GetFileName(file)} line {number}: {(line.Length > 80 ? line[..80] + "..." : line)}");
                }
            }
        }
        return export;
    }
}
