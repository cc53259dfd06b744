using Kicklane.Platform;
using Kicklane.Platform.Analytics;
using Orvex.Client.Integration.Runtime.Ads;
using Orvex.Client.Integration.Runtime.Analytics;
using Orvex.Client.Integration.Runtime.Settings;
using Orvex.Client.Integration.Runtime.Utils;

namespace Orvex.Client.Integration.Runtime.Subsystem;

/// <summary>
/// The integration layer's one global entry: its settings and its two services, on a hidden object that lives
/// for the whole run. One per runtime, kept among the run's services.
/// </summary>
public sealed class IntegrationSubsystem : Behaviour
{
    public const string Version = "0.8.1";

    public const string SettingsMissingMessage =
        "Integration Settings not created! Create it in context menu Varnok/Integration/Integration Settings and put it to any Resources folder!";

    /// <summary>The bridge from advert outcomes to analytics.</summary>
    internal AdsAnalyticsService? adsAnalyticsService;

    /// <summary>The layer of this run, set at start-up even when its settings asset was missing (then it has no services).</summary>
    public static IntegrationSubsystem? Instance
    {
        get => Kicklane.Platform.Runtime.CurrentOrNull?.Services.Get<IntegrationSubsystem>();
        internal set => Kicklane.Platform.Runtime.Current.Services.Set(value);
    }

    /// <summary>The loaded settings asset; null when it was missing or wrong.</summary>
    public IntegrationSettings? Settings { get; internal set; }
    public IAnalyticsService? AnalyticsService { get; internal set; }
    public IAdsService? AdsService { get; internal set; }

    [StartupHook]
    private static void Initialize()
    {
        Log.Info("[INTEGRATION] -> Initialize Integration Subsystem");
        var runtime = Kicklane.Platform.Runtime.Current;
        var host = new SceneObject(runtime, "IntegrationSubsystem") { HideFlags = HideFlags.HideAndDontSave };
        runtime.MakePersistent(host);
        Instance = host.AddComponent<IntegrationSubsystem>();
        Instance.Launch();
    }

    private void Launch()
    {
        LoadSettings();
        if (Settings!.autoRun)
            Run();
    }

    /// <exception cref="InvalidOperationException">there is no settings asset, or it is refused (the line naming the field logged first).</exception>
    private void LoadSettings()
    {
        Log.Info("[INTEGRATION] -> LoadSettings");
        Settings = IntegrationSettingsReader.Read(Runtime.Resources, Runtime.Log) ?? throw new InvalidOperationException(SettingsMissingMessage);
    }

    /// <summary>Creates and starts the services; the start-up calls it once.</summary>
    public void Run()
    {
        Log.Info("[INTEGRATION] -> Run");
        var settings = Settings ?? throw new InvalidOperationException(SettingsMissingMessage);

        Log.Info("[INTEGRATION] -> Add AppMetrica Launcher");
        AppMetricaExt.Launch(SceneObject, settings.appMetricaApiKey, settings.appMetricaSessionTimeoutSec);

        Log.Info("[INTEGRATION] -> Add AppsFlyer Launcher");
        var appsFlyer = Launcher("AppsFlyerLauncher");
        var attribution = appsFlyer.AddComponent<AttributionStartup>();
        attribution.DevKey = settings.appsFlyerDevKey;
        attribution.AppId = settings.appsFlyerAppId;
        attribution.GetConversionData = true;
        appsFlyer.SetActive(true);

        SceneObject.AddComponent<InternetStatusService>();
        AnalyticsService = SceneObject.AddComponent<AnalyticsService>();
        AdsService = SceneObject.AddComponent<AdsService>();
        adsAnalyticsService = new AdsAnalyticsService();
        adsAnalyticsService.Init();
        AdsService.RunService();
    }

    /// <summary>A child object, switched off so that what is added to it is created only with its values in place.</summary>
    private SceneObject Launcher(string name)
    {
        var launcher = new SceneObject(Runtime, name);
        launcher.Transform.SetParent(Transform, worldPositionStays: false);
        launcher.SetActive(false);
        return launcher;
    }

    protected override void OnDestroyed()
    {
        // Only a runtime's end destroys the layer; a later runtime starts its own.
        Runtime.Services.Remove(this);
    }
}
