namespace Orvex.Client.Integration.Runtime.Analytics;

/// <summary>A stage inside a level, with the parameter key of each field.</summary>
public sealed class StageInfo
{
    public const string STAGE_NUMBER = "stage_number";
    public const string STAGE_NAME = "stage_name";
    public const string STAGE_COUNT = "stage_count";

    public int StageNumber;
    public string StageName = "";
    public int StageCount;
}
