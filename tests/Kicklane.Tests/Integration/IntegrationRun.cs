using System.Numerics;
using Kicklane.Platform.Ads;
using Kicklane.Platform.Hosting;
using Kicklane.Platform.Network;
using Kicklane.Platform.UI;
using Kicklane.Tests.Engine;
using Kicklane.Tests.Game;
using Orvex.Client.Integration.Example;
using Orvex.Client.Integration.Runtime.Ads;
using Orvex.Client.Integration.Runtime.Subsystem;

namespace Kicklane.Tests.Integration;

/// <summary>
/// The integration layer as it starts with the first scene (the layer's sample scene), from the shipped settings
/// asset with the test's edits, over fakes of the SDKs: a <see cref="FakeAdSdk"/> unless the test gives another,
/// a scripted network. Analytics reach a <see cref="RecordingAnalytics"/>.
/// </summary>
internal sealed class IntegrationRun : IDisposable
{
    private readonly AssetsFolder _assets = new(listLevels: null);

    /// <param name="settings">fields of the settings asset to change, as JSON</param>
    /// <param name="reachability">the device's network in place of <paramref name="network"/>, which then sees no echo</param>
    public IntegrationRun(string settings = "{}", Func<Runtime, IAdMediationSdk>? ads = null, FakeNetwork? network = null,
        IReachability? reachability = null)
    {
        _assets.Edit(SettingsFile, settings);
        Network = network ?? new FakeNetwork("answer");
        Runtime = ShippedModules.CreateRuntime(
            new RuntimeOptions { AssetsDirectory = _assets.Folder },
            new GameSdks { AdMediation = ads ?? (_ => Sdk), Reachability = reachability ?? Network });
        Runtime.Log.MessageReceived += (message, _, _) => Logged.Add(message);
        Exceptions = new LoggedExceptions(Runtime);
        Runtime.LoadScene(ExampleScene.Name, ExampleScene.Build);
        if (IntegrationSubsystem.Instance?.AnalyticsService is not null)
            IntegrationSubsystem.Instance.AnalyticsService = Analytics;
        Host = new HeadlessHost(Runtime, screenSize: GameLaunch.ScreenSize);
    }

    public const string SettingsFile = "Resources/IntegrationSettings.json";

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public FakeAdSdk Sdk { get; } = new();
    public FakeNetwork Network { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public List<string> Logged { get; } = [];
    public LoggedExceptions Exceptions { get; }

    public IntegrationSubsystem Subsystem => IntegrationSubsystem.Instance!;
    public AdsService Ads => (AdsService)Subsystem.AdsService!;

    /// <summary>The log lines from the first one that starts with the prefix on, of those that start with it.</summary>
    public List<string> Lines(string prefix) => Logged.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>The fake SDK initialised two seconds in, with adverts of both formats ready as the test says.</summary>
    public void StartAds(bool interstitialReady = true, bool rewardedReady = true)
    {
        Host.RunSeconds(2.05f);
        Sdk.Report("initialised");
        Sdk.InterstitialReady = interstitialReady;
        Sdk.RewardedReady = rewardedReady;
        Host.RunFrames(2);
        Sdk.Calls.Clear();
    }

    /// <summary>Frames covering the real seconds, also while the game clock stands still.</summary>
    public void RunRealSeconds(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds / Host.FrameDelta));

    public SceneObject Object(string name) => Runtime.FindObject(name) ?? throw new Xunit.Sdk.XunitException($"no active object \"{name}\"");

    /// <summary>A press and a release on the middle of the widget, a frame each, as a finger makes them.</summary>
    public void Tap(Widget widget)
    {
        // A widget made this frame is laid out in the next.
        if (widget.Canvas is null)
            Host.RunFrame();
        var canvasPoint = Vector2.Transform(widget.Rect.Center, widget.LocalToCanvas);
        var window = widget.Canvas!.MappingFor(Runtime.Input.ScreenSize).ToWindow(canvasPoint);
        Host.PointerDown(window);
        Host.RunFrame();
        Host.PointerUp();
        Host.RunFrame();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        _assets.Dispose();
        Exceptions.FailIfAny();
    }
}
