using Orvex.Client.Integration.Runtime.Analytics;
using Orvex.Client.Integration.Runtime.Subsystem;
using Orvex.Client.Integration.Runtime.Utils;

/// <summary>The game's one way into the integration layer: level events and advert requests.</summary>
public static class IntegrationManager
{
    // Stored switched off, so that every thread (each runtime runs on its own) starts with both allowed.
    [ThreadStatic] private static bool _isAdsRewardOff;
    [ThreadStatic] private static bool _isAdsInterOff;

    public static bool IsEnableAdsReward
    {
        get => !_isAdsRewardOff;
        set => _isAdsRewardOff = !value;
    }

    public static bool IsEnableAdsInter
    {
        get => !_isAdsInterOff;
        set => _isAdsInterOff = !value;
    }

    /// <summary>A rewarded advert is loaded; never while the layer has no ads service.</summary>
    public static bool IsRewardVideoReady => IntegrationSubsystem.Instance?.AdsService?.IsRewardVideoReady() ?? false;

    /// <summary>The latest answer of the reachability check; offline while there is no check.</summary>
    public static bool IsConnectedToInternet => InternetStatusService.Instance?.IsConnectedToInternet ?? false;

    public static void InitAwake()
    {
    }

    public static void OnLevelStart(int levelNumber, int levelCount, string levelName, string levelDiff, int levelLoop, string levelType)
    {
    }

    public static void OnLevelFinish(int levelNumber, int levelCount, string levelName, string levelDiff, int levelLoop, string result,
        int progress, int continueCount, string levelType)
    {
    }

    public static void ShowAdsInter(string placement, int levelNumber, int levelCount, string levelName, string levelDiff, int levelLoop,
        string levelType)
    {
    }

    /// <summary>
    /// True when the request reached the ads service, which calls <paramref name="rewardCallback"/> once the advert
    /// grants its reward; false, and nothing happens, when rewarded adverts are off or none is ready.
    /// </summary>
    public static bool ShowAdsReward(string placement, int levelNumber, int levelCount, string levelName, string levelDiff, int levelLoop,
        string levelType, Action rewardCallback)
    {
        if (!IsEnableAdsReward)
            return false;
        var ads = IntegrationSubsystem.Instance?.AdsService;
        if (ads is null || !ads.IsRewardVideoReady())
            return false;
        ads.ShowVideo(true, placement, GetLevelInfo(levelNumber, levelCount, levelName, levelDiff, levelLoop, levelType), rewardCallback,
            false);
        return true;
    }

    private static LevelInfo GetLevelInfo(int levelNumber, int levelCount, string levelName, string levelDiff, int levelLoop,
        string levelType) => new()
    {
        LevelNumber = levelNumber,
        LevelName = levelName,
        LevelCount = levelCount,
        LevelDiff = levelDiff,
        LevelLoop = levelLoop,
        LevelRandom = false,
        LevelType = levelType,
    };
}
