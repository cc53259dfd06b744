using Kicklane.Platform;

/// <summary>The designer's configuration: the levels in play order and the rate-us timings.</summary>
public sealed class Config
{
    public int SecondsToShowRateUs = 240;
    public int MinuteBetweenShowingRateUs = 1440;
    public int MaxCountCloseRateUs = 3;

    /// <summary>
    /// Level templates in play order; the game loops over them. A refused entry keeps its place as null, so that a
    /// stored level index names the same entry for as long as the list is unchanged.
    /// </summary>
    public List<Template?> ListLevels = new();

    /// <summary>How the list wrote each refused entry (as JSON), by its place, for the line that says what plays instead.</summary>
    public Dictionary<int, string> RefusedEntries = new();

    /// <summary>The entries a worker still reads (the list's places stay null until taken), or null when every entry is in.</summary>
    internal Task<RestOfList>? Rest;

    internal sealed record RestOfList(List<Template?> Levels, Dictionary<int, string> Refused, List<(string Message, LogKind Kind)> Lines);

    /// <summary>Puts the entries the worker read into their places and writes its lines to the log; waits if it is not done.</summary>
    public void TakeTheRest(EngineLog log)
    {
        if (Rest is null)
            return;
        var rest = Rest.GetAwaiter().GetResult();
        Rest = null;
        for (var i = 0; i < rest.Levels.Count; i++)
        {
            if (rest.Levels[i] is { } template)
                ListLevels[i] = template;
        }
        foreach (var (index, written) in rest.Refused)
            RefusedEntries[index] = written;
        foreach (var (message, kind) in rest.Lines)
            log.Write(message, "", kind);
    }
}
