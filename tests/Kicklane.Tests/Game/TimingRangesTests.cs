using Kicklane.Tests.Integration;
using Orvex.Client.Integration.Runtime.Settings;

namespace Kicklane.Tests.Game;

/// <summary>The rate-us timings of Config.json and the advert timings of IntegrationSettings.json are checked like every designer value.</summary>
public sealed class TimingRangesTests
{
    private const string Settings = "Integration settings (Resources/IntegrationSettings.json)";

    /// <summary>A file, one field set in it, the line that says so and the value that plays instead.</summary>
    public static TheoryData<string, string, string, float> OutOfRange => new()
    {
        { ConfigLoader.ConfigFileName, "\"SecondsToShowRateUs\": -240",
            "Config.json, field \"SecondsToShowRateUs\": -240 is out of range 0 to 86400; the default 240 is used", 240 },
        { ConfigLoader.ConfigFileName, "\"MinuteBetweenShowingRateUs\": -1",
            "Config.json, field \"MinuteBetweenShowingRateUs\": -1 is out of range 0 to 525600; the default 1440 is used", 1440 },
        { ConfigLoader.ConfigFileName, "\"MaxCountCloseRateUs\": -3",
            "Config.json, field \"MaxCountCloseRateUs\": -3 is out of range 0 to 1000; the default 3 is used", 3 },
        { IntegrationRun.SettingsFile, "\"interstitialDelayAndroid\": -60",
            $"{Settings}, field \"interstitialDelayAndroid\": -60 is out of range 0 to 86400; the default 60 is used", 60 },
        { IntegrationRun.SettingsFile, "\"firstInterstitialDelayAndroid\": -1",
            $"{Settings}, field \"firstInterstitialDelayAndroid\": -1 is out of range 0 to 86400; the default 60 is used", 60 },
        { IntegrationRun.SettingsFile, "\"autoShowBannerDelay\": -0.5",
            $"{Settings}, field \"autoShowBannerDelay\": -0.5 is out of range 0 to 3600; the default 20 is used", 20 },
        { IntegrationRun.SettingsFile, "\"appsFlyerSessionTimeoutSec\": -300",
            $"{Settings}, field \"appsFlyerSessionTimeoutSec\": -300 is out of range 0 to 86400; the default 300 is used", 300 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void ATimingOutOfRangeIsSaidInOneLineAndItsDefaultPlays(string file, string field, string said, float played)
    {
        using var assets = new AssetsFolder("""["A"]""", "A");
        var path = Path.Combine(assets.Folder, file);
        var json = File.ReadAllText(path).TrimEnd();
        File.WriteAllText(path, json[..^1].TrimEnd() + $", {field}}}");
        using var log = new EngineLog(null, null);
        var lines = new List<string>();
        log.MessageReceived += (message, _, _) => lines.Add(message);

        float value;
        if (file == ConfigLoader.ConfigFileName)
        {
            var config = ConfigLoader.LoadStartingAt(0, assets.Folder, ShippedContent.Load(), log);
            value = field.Contains("SecondsToShow") ? config.SecondsToShowRateUs
                : field.Contains("MinuteBetween") ? config.MinuteBetweenShowingRateUs
                : config.MaxCountCloseRateUs;
        }
        else
        {
            var settings = IntegrationSettingsReader.Read(new ResourceStore(assets.Folder, log), log)!;
            value = field.Contains("\"interstitialDelay") ? settings.interstitialDelayAndroid
                : field.Contains("firstInterstitial") ? settings.firstInterstitialDelayAndroid
                : field.Contains("Banner") ? settings.autoShowBannerDelay
                : settings.appsFlyerSessionTimeoutSec;
        }

        Assert.Equal([said], lines);
        Assert.Equal(played, value);
    }
}
