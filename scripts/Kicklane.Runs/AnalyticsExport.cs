using System.Text;
using System.Text.Json;

namespace Kicklane.Runs;

/// <summary>The events the game exported under analytics/, by their ids, and every line that is not one whole JSON object of UTF-8 text.</summary>
public sealed class AnalyticsExport
{
    public Dictionary<long, int> Counts { get; } = new();
    public List<string> Malformed { get; } = new();

    /// <summary>The events the game reported lost, summed from its error reports ("analytics_events_lost", "count").</summary>
    public long ReportedLost { get; private set; }

    /// <summary>Each export file (a stream's and those it rolled over into) with its size in bytes.</summary>
    public Dictionary<string, long> FileSizes { get; } = new();

    private const string LostReport = "analytics_events_lost";

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The body of the last line of a stream's file (the line less its id) for copies of a real event; null without one.</summary>
    public static string? LastBody(string dataDirectory, string fileName)
    {
        var path = Path.Combine(dataDirectory, "analytics", fileName);
        var last = File.Exists(path) ? File.ReadLines(path).LastOrDefault(l => l.StartsWith("{\"id\":", StringComparison.Ordinal) && l.EndsWith('}')) : null;
        var comma = last?.IndexOf(',') ?? -1;
        return comma < 0 ? null : "{" + last![(comma + 1)..];
    }

    /// <summary>The ids exported more than once, in order.</summary>
    public List<long> Twice() => Counts.Where(c => c.Value > 1).Select(c => c.Key).Order().ToList();

    /// <summary>The exported ids the game never gave: below 1 or above the last id it gave.</summary>
    public List<long> NeverGiven(long lastGiven) => Counts.Keys.Where(id => id > lastGiven || id < 1).Order().ToList();

    /// <summary>What is wrong with the export and the outbox after a normal quit, one line a fault.</summary>
    public IEnumerable<string> Shortfalls(long lastGiven, int waiting)
    {
        if (Twice() is { Count: > 0 } twice)
            yield return $"events exported more than once (ids given again): {Ids(twice)}";
        if (NeverGiven(lastGiven) is { Count: > 0 } never)
            yield return $"exported ids the game never gave: {Ids(never)}";
        if (waiting > 0)
            yield return $"{waiting} events still wait after a normal quit";
        foreach (var line in Malformed.Take(5))
            yield return $"malformed: {line}";
    }

    /// <summary>The first ten ids and how many more.</summary>
    public static string Ids(List<long> ids) =>
        string.Join(", ", ids.Take(10)) + (ids.Count > 10 ? $" and {ids.Count - 10} more" : "");

    public static AnalyticsExport Read(string dataDirectory)
    {
        var export = new AnalyticsExport();
        var folder = Path.Combine(dataDirectory, "analytics");
        if (!Directory.Exists(folder))
            return export;
        // A stream's file and those it was rolled over into (product.1.jsonl, ...); nothing set aside, no link.
        foreach (var file in Directory.GetFiles(folder, "*.jsonl").Where(f => new FileInfo(f).LinkTarget is null).Order(StringComparer.Ordinal))
        {
            var bytes = File.ReadAllBytes(file);
            export.FileSizes[Path.GetFileName(file)] = bytes.Length;
            var number = 0;
            for (var at = 0; at < bytes.Length;)
            {
                number++;
                var newline = Array.IndexOf(bytes, (byte)'\n', at);
                var end = newline < 0 ? bytes.Length : newline;
                var where = $"{Path.GetFileName(file)} line {number}";
                var problem = newline < 0 ? "it has no newline at its end" : null;
                try
                {
                    var line = Strict.GetString(bytes, at, end - at);
                    using var json = JsonDocument.Parse(line);
                    if (json.RootElement.ValueKind != JsonValueKind.Object)
                        problem ??= "it is not a JSON object";
                    else
                    {
                        var id = json.RootElement.GetProperty("id").GetInt64();
                        export.Counts[id] = export.Counts.GetValueOrDefault(id) + 1;
                        if (json.RootElement.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String &&
                            name.GetString() == LostReport && json.RootElement.GetProperty("parameters").GetProperty("count").GetInt64() is var lost)
                            export.ReportedLost += lost;
                    }
                }
                catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or DecoderFallbackException)
                {
                    problem ??= e is DecoderFallbackException ? "it is not UTF-8" : "it is not whole JSON with an id";
                }
                if (problem is not null)
                {
                    var text = Encoding.UTF8.GetString(bytes, at, Math.Min(end - at, 80));
                    export.Malformed.Add($"{where} ({problem}): {text}{(end - at > 80 ? "..." : "")}");
                }
                at = end + 1;
            }
        }
        return export;
    }
}
