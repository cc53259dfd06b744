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
}
