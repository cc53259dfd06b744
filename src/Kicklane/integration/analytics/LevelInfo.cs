namespace Orvex.Client.Integration.Runtime.Analytics;

/// <summary>The level an event or an advert belongs to, with the parameter key of each field.</summary>
public sealed class LevelInfo
{
    public const string LEVEL_NUMBER = "level_number";
    public const string LEVEL_NAME = "level_name";
    public const string LEVEL_COUNT = "level_count";
    public const string LEVEL_DIFF = "level_diff";
    public const string LEVEL_LOOP = "level_loop";
    public const string LEVEL_RANDOM = "level_random";
    public const string LEVEL_TYPE = "level_type";

    public int LevelNumber;
    public string LevelName = "";
    public int LevelCount;
    public string LevelDiff = "";
    public int LevelLoop;
    public bool LevelRandom;
    public string LevelType = "";

    public override string ToString() =>
        string.Format("LevelNumber: {0}, LevelName: {1}, LevelCount: {2}, ", LevelNumber, LevelName, LevelCount) +
        string.Format("LevelDiff: {0}, LevelLoop: {1}, LevelRandom: {2}, LevelType: {3}", LevelDiff, LevelLoop, LevelRandom, LevelType);

    /// <summary>Adds the seven level keys in their order, values keeping their types; nothing for a missing record.</summary>
    public static void ParseAndAddLevelInfo(LevelInfo? levelInfo, IDictionary<string, object?> toDictionary)
    {
        if (levelInfo is null)
            return;
        toDictionary.Add(LEVEL_NUMBER, levelInfo.LevelNumber);
        toDictionary.Add(LEVEL_NAME, levelInfo.LevelName);
        toDictionary.Add(LEVEL_COUNT, levelInfo.LevelCount);
        toDictionary.Add(LEVEL_DIFF, levelInfo.LevelDiff);
        toDictionary.Add(LEVEL_LOOP, levelInfo.LevelLoop);
        toDictionary.Add(LEVEL_RANDOM, levelInfo.LevelRandom);
        toDictionary.Add(LEVEL_TYPE, levelInfo.LevelType);
    }
}
