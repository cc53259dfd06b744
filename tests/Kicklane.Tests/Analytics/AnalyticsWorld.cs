using Kicklane.Platform.Hosting;
using Orvex.Client.Integration.Runtime.Analytics;
using Orvex.Client.Integration.Runtime.Settings;
using Orvex.Client.Integration.Runtime.Subsystem;
using Orvex.Client.Integration.Runtime.Utils;

namespace Kicklane.Tests.Analytics;

/// <summary>
/// The analytics service as the bootstrap leaves it, over fake SDKs, with the log's information lines. Frames are
/// 0.1 s of game time. The subsystem and the reachability monitor sit on an inactive object: only their state is used.
/// </summary>
internal sealed class AnalyticsWorld : IDisposable
{
    public const float FrameDelta = 0.1f;

    /// <param name="options">a runtime of the test's own in place of the in-memory one.</param>
    /// <param name="sdks">the test's own SDKs in place of the fakes.</param>
    public AnalyticsWorld(bool runService = true, IntegrationSettings? settings = null, RuntimeOptions? options = null, GameSdks? sdks = null)
    {
        Runtime = ShippedModules.CreateRuntime(options, sdks ?? new GameSdks { ProductAnalytics = _ => Product, Attribution = _ => Attribution });
        Runtime.Log.MessageReceived += (message, _, kind) =>
        {
            if (kind == LogKind.Log)
                Lines.Add(message);
        };
        var holder = new SceneObject(Runtime, "IntegrationSubsystem state");
        holder.SetActive(false);
        Subsystem = holder.AddComponent<IntegrationSubsystem>();
        Subsystem.Settings = settings ?? new IntegrationSettings();
        IntegrationSubsystem.Instance = Subsystem;
        Internet = holder.AddComponent<InternetStatusService>();
        InternetStatusService.Instance = Internet;

        Service = new SceneObject(Runtime, "IntegrationSubsystem").AddComponent<AnalyticsService>();
        Subsystem.AnalyticsService = Service;
        if (runService)
            Service.RunService();
        Lines.Clear();
        Product.Journal.Clear();
        Attribution.Journal.Clear();
        Host = new HeadlessHost(Runtime, FrameDelta);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public FakeProductAnalytics Product { get; } = new();
    public FakeAttribution Attribution { get; } = new();
    public IntegrationSubsystem Subsystem { get; }
    public InternetStatusService Internet { get; }
    public AnalyticsService Service { get; }
    public List<string> Lines { get; } = [];

    /// <summary>Runs frames until the game clock reaches the time (in tenths of a second).</summary>
    public void RunTo(double seconds) => Host.RunFrames((int)Math.Round(seconds / FrameDelta) - (int)Runtime.Clock.FrameCount);

    public void Dispose()
    {
        // The layer's entries belong to the run: dropped before it ends, as the layer's own end drops them.
        if (IntegrationSubsystem.Instance == Subsystem)
            IntegrationSubsystem.Instance = null;
        if (InternetStatusService.Instance == Internet)
            InternetStatusService.Instance = null;
        Runtime.Dispose();
    }
}
