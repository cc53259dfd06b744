using System.Text.Json;

namespace Kicklane.Runs;

/// <summary>A line of the game's --soak-report: an attempt's start (objects, memory) or its end (result, game seconds).</summary>
public sealed record AttemptLine(string Kind, int Attempt, int Level, string Name, string? Result, double GameSeconds, int Objects, long ManagedBytes);

/// <summary>Reads the report as the game writes it, complete lines only.</summary>
public sealed class SoakReportFile
{
    private readonly string _path;
    private long _offset;
    private string _partial = "";

    public SoakReportFile(string path) => _path = path;

    public List<AttemptLine> Lines { get; } = new();

    public int Ended => Lines.Count(l => l.Kind == "end");

    /// <summary>Reads what was added since the last call; true when there was something.</summary>
    public bool Poll()
    {
        if (!File.Exists(_path))
            return false;
        using var stream = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length <= _offset)
            return false;
        stream.Seek(_offset, SeekOrigin.Begin);
        using var reader = new StreamReader(stream);
        var text = _partial + reader.ReadToEnd();
        _offset = stream.Length;
        var lines = text.Split('\n');
        _partial = lines[^1];
        foreach (var line in lines[..^1])
        {
            if (line.Length > 0)
                Lines.Add(Parse(line));
        }
        return lines.Length > 1;
    }

    private static AttemptLine Parse(string line)
    {
        using var json = JsonDocument.Parse(line);
        var r = json.RootElement;
        return new AttemptLine(r.GetProperty("kind").GetString()!, r.GetProperty("attempt").GetInt32(), r.GetProperty("level").GetInt32(),
            r.GetProperty("name").GetString()!, r.TryGetProperty("result", out var result) ? result.GetString() : null,
            r.TryGetProperty("gameSeconds", out var seconds) ? seconds.GetDouble() : 0,
            r.TryGetProperty("objects", out var objects) ? objects.GetInt32() : 0,
            r.TryGetProperty("managedBytes", out var bytes) ? bytes.GetInt64() : 0);
    }
}
