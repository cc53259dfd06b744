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
}
