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

    public override string ToString() => string.Format("StageNumber: {0}, StageName: {1}, StageCount: {2}", StageNumber, StageName, StageCount);

    /// <summary>Adds the three stage keys in their order, values keeping their types; nothing for a missing record.</summary>
    public static void ParseAndAddStageInfo(StageInfo? stageInfo, IDictionary<string, object?> toDictionary)
    {
        if (stageInfo is null)
            return;
        toDictionary.Add(STAGE_NUMBER, stageInfo.StageNumber);
        toDictionary.Add(STAGE_NAME, stageInfo.StageName);
        toDictionary.Add(STAGE_COUNT, stageInfo.StageCount);
    }
}
