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

    /// <summary>An advert-watch report taken ("try VideoAdsWatch") and not yet sent by the merge when the log ends.</summary>
    public bool UnsentWatchReport { get; private set; }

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
            else if (line.StartsWith("[ANALYTICS] -> sent VideoAdsWatch", StringComparison.Ordinal))
                log.UnsentWatchReport = false;
            else if (Watch().Match(line) is { Success: true } watch)
            {
                var (adType, placement, result) = (watch.Groups[1].Value, watch.Groups[2].Value, watch.Groups[3].Value);
                log.UnsentWatchReport |= adType != "banner";
                if (adType != "rewarded")
                    continue;
                if (placement == "double_money" && result == "watched")
                    log.DoubledRewards++;
                // A click is reported while the advert is still on screen; it closes watched or canceled.
                else if (placement == "unlock_skin" && result != "clicked")
                {
                    if (result == "watched" && (log.OpenPrizeLeg ?? named) is { } prize)
                        log._prizeLegs.Add(prize);
                    log.OpenPrizeLeg = null;
                }
            }
        }
        return log;
    }

    /// <summary>A leg unlocked in the start that it may have got free; every other one it bought.</summary>
    public bool MayBePrize(int leg) => _prizeLegs.Contains(leg) || OpenPrizeLeg == leg;

    /// <summary>True for a line of an advert-watch report that goes through the one-second merge (all but the banner's).</summary>
    public static bool IsMergedWatchReport(string line) => Watch().Match(line) is { Success: true } watch && watch.Groups[1].Value != "banner";

    [GeneratedRegex(@"^IdCurrentUnlockLeg (\d+)$")]
    private static partial Regex NamedLeg();

    [GeneratedRegex(@"try VideoAdsWatch - ad_type: (\w+), placement: (\w+), result: (\w+)")]
    private static partial Regex Watch();
}
