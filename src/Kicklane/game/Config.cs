using Kicklane.Platform;

/// <summary>The designer's configuration: the levels in play order and the rate-us timings.</summary>
public sealed class Config
{
    public int SecondsToShowRateUs = 240;
    public int MinuteBetweenShowingRateUs = 1440;
    public int MaxCountCloseRateUs = 3;

    /// <summary>Level templates in play order; the game loops over them.</summary>
    public List<Template> ListLevels = new();
}
