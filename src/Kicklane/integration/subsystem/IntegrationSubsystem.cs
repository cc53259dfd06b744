using Kicklane.Platform;
using Orvex.Client.Integration.Runtime.Ads;
using Orvex.Client.Integration.Runtime.Analytics;
using Orvex.Client.Integration.Runtime.Settings;

namespace Orvex.Client.Integration.Runtime.Subsystem;

/// <summary>
/// The integration layer's one global entry: its settings and its two services, on a hidden object that lives
/// for the whole run. One per runtime: each runtime runs on its own thread.
/// </summary>
public sealed class IntegrationSubsystem : Behaviour
{
    public const string Version = "0.8.1";

    [ThreadStatic] private static IntegrationSubsystem? _instance;

    /// <summary>The running layer; null when it did not start (no settings asset).</summary>
    public static IntegrationSubsystem? Instance
    {
        get => _instance;
        internal set => _instance = value;
    }

    public IntegrationSettings Settings { get; internal set; } = new();
    public IAnalyticsService? AnalyticsService { get; internal set; }
    public IAdsService? AdsService { get; internal set; }
}
