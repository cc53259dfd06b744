using Kicklane.Platform;
using Kicklane.Platform.Ads;
using Kicklane.Platform.Analytics;
using Kicklane.Platform.Animation;
using Kicklane.Platform.Audio;
using Kicklane.Platform.Haptics;
using Kicklane.Platform.Network;
using Kicklane.Platform.Particles;
using Kicklane.Platform.Physics;
using Kicklane.Platform.Rendering;
using Kicklane.Platform.Social;
using Kicklane.Platform.Storage;
using Kicklane.Platform.UI;

/// <summary>The SDKs a host gives the game; each one left null is its module's silent or offline default.</summary>
public sealed record GameSdks
{
    /// <summary>Makes the run's product-analytics client once the database is open.</summary>
    public Func<Runtime, IProductAnalytics>? ProductAnalytics { get; init; }

    /// <summary>Makes the run's attribution client once the database is open.</summary>
    public Func<Runtime, IAttribution>? Attribution { get; init; }

    /// <summary>Makes the run's ad-mediation SDK.</summary>
    public Func<Runtime, IAdMediationSdk>? AdMediation { get; init; }

    /// <summary>The device's network.</summary>
    public IReachability? Reachability { get; init; }

    /// <summary>Makes the run's social SDK.</summary>
    public Func<Runtime, ISocialSdk>? Social { get; init; }
}

/// <summary>
/// The engine modules the game runs on, in their install order: the one list of the window, headless runs, tools,
/// benchmarks and tests, which differ only in the SDKs they give.
/// </summary>
public static class ShippedModules
{
    public static IRuntimeModule[] List(GameSdks? sdks = null)
    {
        sdks ??= new GameSdks();
        return
        [
            // First: the data folder is locked before anything in it is opened.
            new StorageModule(),
            new RenderingModule(),
            new AnimationModule(),
            new AudioModule(),
            new UIModule(),
            new PhysicsModule(),
            new ParticlesModule(),
            new HapticsModule(),
            new AnalyticsModule(sdks.ProductAnalytics, sdks.Attribution),
            new NetworkModule(sdks.Reachability),
            new AdsModule(sdks.AdMediation),
            new SocialModule(sdks.Social),
        ];
    }

    /// <summary>A run of the game's engine with the shipped modules and the given SDKs.</summary>
    /// <exception cref="DataFolderInUseException">another running copy holds the data folder; nothing in it was opened.</exception>
    public static Runtime CreateRuntime(RuntimeOptions? options = null, GameSdks? sdks = null) =>
        new(options ?? new RuntimeOptions(), List(sdks));
}
