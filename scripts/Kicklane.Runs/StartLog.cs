using System.Text.RegularExpressions;

namespace Kicklane.Runs;

/// <summary>
/// What one start's log says it did, each logged only once it was stored: its wins, the doubled
/// coins of a rewarded advert (its "watched" line comes when the advert closes, after the reward), and the prize legs,
/// each the leg its win panel named ("IdCurrentUnlockLeg 5") whose unlock advert was watched. An unlock advert still
/// on screen when the start ended may have given its leg already.
/// </summary>
public sealed partial class StartLog
{
    private readonly HashSet<int> _prizeLegs = new();

    /// <summary>The wins: each logs its level's finish after it stored the level index.</summary>
    public int Wins { get; private set; }

    public int DoubledRewards { get; private set; }

    public IReadOnlySet<int> PrizeLegs => _prizeLegs;

    public int? OpenPrizeLeg { get; private set; }

    public static StartLog Read(IEnumerable<string> lines)
    {
        var log = new StartLog();
        int? named = null;
        foreach (var line in lines)
        {
            if (line.StartsWith("[ANALYTICS] -> LevelFinish - ", StringComparison.Ordinal) && line.Contains(" result: win,", StringComparison.Ordinal))
                log.Wins++;
            else if (NamedLeg().Match(line) is { Success: true } leg)
                named = int.Parse(leg.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            else if (line.Contains("VideoAdsStarted - ad_type: rewarded, placement: unlock_skin", StringComparison.Ordinal))
                log.OpenPrizeLeg = named;
            else if (Watch().Match(line) is { Success: true } watch)
            {
                var watched = watch.Groups[2].Value == "watched";
                if (watch.Groups[1].Value == "double_money" && watched)
                    log.DoubledRewards++;
                else if (watch.Groups[1].Value == "unlock_skin")
                {
                    if (watched && (log.OpenPrizeLeg ?? named) is { } prize)
                        log._prizeLegs.Add(prize);
                    log.OpenPrizeLeg = null;
                }
            }
        }
        return log;
    }

    /// <summary>A leg unlocked in the start that it may have got free; every other one it bought.</summary>
    public bool MayBePrize(int leg) => _prizeLegs.Contains(leg) || OpenPrizeLeg == leg;

    [GeneratedRegex(@"^IdCurrentUnlockLeg (\d+)$")]
    private static partial Regex NamedLeg();

    [GeneratedRegex(@"try VideoAdsWatch - ad_type: rewarded, placement: (\w+), result: (\w+)")]
    private static partial Regex Watch();
}
