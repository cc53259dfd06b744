/// <summary>The game's one way into the integration layer: level events and advert requests.</summary>
public static class IntegrationManager
{
    public static bool IsEnableAdsReward { get; set; } = true;
    public static bool IsEnableAdsInter { get; set; } = true;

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

    /// <summary>The ad-mediation SDK's own debugging screen; there is no SDK behind the facade yet.</summary>
    public static void ShowMediationDebugger()
    {
    }

    /// <summary>False: no rewarded advert can be shown yet.</summary>
    public static bool ShowAdsReward(string placement, int levelNumber, int levelCount, string levelName, string levelDiff, int levelLoop,
        string levelType, Action rewardCallback) => false;
}
