using System.Text.Json;

namespace Kicklane.Platform;

/// <summary>JSON assets looked up by name under assets/Resources.</summary>
public sealed class ResourceStore
{
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly EngineLog _log;

    public ResourceStore(string assetsDirectory, EngineLog log)
    {
        AssetsDirectory = assetsDirectory;
        _log = log;
    }

    public string AssetsDirectory { get; }

    public string ResourcesDirectory => Path.Combine(AssetsDirectory, "Resources");

    /// <summary>The asset of that name read as T; null when there is none or it cannot be read (logged).</summary>
    public T? Load<T>(string name) where T : class
    {
        var path = PathOf(name);
        if (path is null || !File.Exists(path))
            return null;
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), JsonOptions);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Error($"Resource \"{name}\" ({path}) cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The text of the asset of that name; null when there is none or it cannot be read (logged).</summary>
    public string? LoadText(string name)
    {
        var path = PathOf(name);
        if (path is null || !File.Exists(path))
            return null;
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Error($"Resource \"{name}\" ({path}) cannot be read: {e.Message}");
            return null;
        }
    }

    private string? PathOf(string name)
    {
        // Names are asset names, never paths: nothing outside the resources folder is reachable through them.
        if (name.Length == 0 || name.Contains("..") || Path.IsPathRooted(name) || name.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
            return null;
        return Path.Combine(ResourcesDirectory, name + ".json");
    }
}
