using Kicklane.Platform.Hosting;
using Kicklane.Tests.Game;
using Orvex.Client.Integration.Runtime.Ads;
using Orvex.Client.Integration.Runtime.Analytics;
using Orvex.Client.Integration.Runtime.Subsystem;
using Orvex.Client.Integration.Runtime.Utils;

namespace Kicklane.Tests.Integration;

public class IntegrationStartupTests
{
    private const string AllSwitchesOff = """{"enableAnalytics": false, "enableAppMetrica": false, "enableAppsFlyer": false, "enableAds": false""";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLayerStartsInItsOrderOnAHiddenLastingObjectAndOnlyAutoRunDecides(bool autoRun)
    {
        using var run = new IntegrationRun(AllSwitchesOff + $$""", "autoRun": {{(autoRun ? "true" : "false")}}}""");

        string[] always = ["[INTEGRATION] -> Initialize Integration Subsystem", "[INTEGRATION] -> LoadSettings"];
        string[] running = ["[INTEGRATION] -> Run", "[INTEGRATION] -> Add AppMetrica Launcher", "[INTEGRATION] -> Add AppsFlyer Launcher", "[ADS] -> Service run"];
        Assert.Equal(autoRun ? [.. always, .. running] : always, run.Logged.Where(l => l.StartsWith('[')));
        var host = run.Subsystem.SceneObject;
        Assert.Equal(("IntegrationSubsystem", HideFlags.HideAndDontSave, true), (host.Name, host.HideFlags, host.IsPersistent));
        Assert.Equal(autoRun ? ["AppMetricaLauncher", "AppsFlyerLauncher"] : [], host.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.All(host.Transform.Children, c => Assert.True(c.SceneObject.ActiveSelf));
        Type[] services = [typeof(InternetStatusService), typeof(AnalyticsService), typeof(AdsService)];
        Assert.Equal(autoRun ? [typeof(IntegrationSubsystem), .. services] : [typeof(IntegrationSubsystem)], host.Components.Select(c => c.GetType()));
        Assert.Equal(autoRun, run.Subsystem.AdsService is not null && run.Subsystem.AnalyticsService is not null);
        Assert.Equal(autoRun, InternetStatusService.Instance is not null);

        // The object outlives the scene that started it.
        run.Runtime.LoadScene("next", () => new SceneObject("next"));
        Assert.Same(host, run.Subsystem.SceneObject);
    }

    private sealed class SeesTheLayer : Behaviour
    {
        public bool SawServices;

        protected internal override void OnCreated() => SawServices = IntegrationSubsystem.Instance is { AdsService: not null, AnalyticsService: not null };
    }

    [Fact]
    public void TheServicesExistBeforeTheFirstScenesComponentsAreCreated()
    {
        using var assets = new AssetsFolder(listLevels: null);
        using var runtime = ShippedModules.CreateRuntime(new RuntimeOptions { AssetsDirectory = assets.Folder });
        SeesTheLayer? probe = null;
        // The start-up hooks are those of the builder's assembly: the sample scene's builder comes last.
        Action build = () => probe = new SceneObject("probe").AddComponent<SeesTheLayer>();
        build += Orvex.Client.Integration.Example.ExampleScene.Build;

        runtime.LoadScene("probe", build);

        Assert.True(probe!.SawServices);
    }

    public static TheoryData<string?, string?> BadSettings => new()
    {
        { null, null },
        { """{"autoRun": "yes"}""", "Integration settings (Resources/IntegrationSettings.json), field \"autoRun\": must be true or false" },
        { """{"interstitialDelayAndroid": 1.5}""", "Integration settings (Resources/IntegrationSettings.json), field \"interstitialDelayAndroid\": must be a whole number" },
        { """{"appMetricaSessionTimeoutSec": -1}""", "Integration settings (Resources/IntegrationSettings.json), field \"appMetricaSessionTimeoutSec\": must be a whole number, 0 or more" },
        { """{"maxSdkKy": "x"}""", "Integration settings (Resources/IntegrationSettings.json), field \"maxSdkKy\": not a field of the settings" },
        { """{"BannerAdUnitId": 7}""", "Integration settings (Resources/IntegrationSettings.json), field \"BannerAdUnitId\": must be a text" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void AMissingOrMalformedSettingsAssetIsRaisedAndLoggedAndTheGameStillPlays(string? settings, string? fieldLine)
    {
        using var assets = new AssetsFolder("""["A"]""", "A");
        if (settings is null)
            assets.Delete(IntegrationRun.SettingsFile);
        else
            File.WriteAllText(Path.Combine(assets.Folder, IntegrationRun.SettingsFile), settings);
        using var runtime = ShippedModules.CreateRuntime(new RuntimeOptions { AssetsDirectory = assets.Folder });
        var logged = new List<(string Message, LogKind Kind)>();
        runtime.Log.MessageReceived += (message, _, kind) => logged.Add((message, kind));

        Assert.True(GameLaunch.LoadScene(runtime, MainScene.Name));

        var problems = logged.Where(l => l.Kind != LogKind.Log).ToList();
        var raised = ($"InvalidOperationException: {IntegrationSubsystem.SettingsMissingMessage}", LogKind.Exception);
        // The facade says once that analytics goes nowhere; nothing else complains while the game plays.
        var dropped = ("[INTEGRATION] -> The integration layer did not start: analytics events are dropped", LogKind.Error);
        Assert.Equal(fieldLine is null ? [raised, dropped] : [(fieldLine, LogKind.Error), raised, dropped], problems);
        Assert.Null(IntegrationSubsystem.Instance!.AdsService);
        Assert.Null(IntegrationSubsystem.Instance.AnalyticsService);
        var host = new HeadlessHost(runtime);
        Assert.True(host.RunUntil(() => GameController.Controller!.CurrentLevel is not null, 200), "the game never loaded its level");
        host.RunFrames(10);
        Assert.Equal(problems.Count, logged.Count(l => l.Kind != LogKind.Log));
    }
}
