namespace Kicklane.Platform.Ads;

/// <summary>How the simulated ad network behaves, for trying the game's fault paths.</summary>
public sealed record SimulatedAdOptions
{
    /// <summary>The share of loads that fill, 0 to 1.</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>Real seconds a load (and the banner's) takes.</summary>
    public float LoadSeconds { get; init; } = 1f;

    /// <summary>Real seconds from initialising to the initialised event.</summary>
    public float InitialiseSeconds { get; init; } = 0.5f;

    /// <summary>Every show fails to display.</summary>
    public bool DisplayFails { get; init; }

    /// <summary>The SDK never reports itself initialised, so nothing ever loads.</summary>
    public bool NeverInitialises { get; init; }
}
