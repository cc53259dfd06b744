namespace Kicklane.Runs;

/// <summary>
/// What a start had to leave stored, from the progress before it and its own log: the level index moved on by its wins, the coins
/// not below the balance before plus what its wins and doubled rewards paid less the legs it bought (a prize leg costs
/// nothing), and every prize leg it logged as watched for.
/// </summary>
public static class Account
{
    /// <param name="wins">the wins the start made: each moves the stored level index on by one and pays a win's coins.</param>
    public static List<string> Shortfalls(Progress before, Progress after, int wins, StartLog log, Prices prices)
    {
        var failures = new List<string>();
        if (after.Level < before.Level + wins)
            failures.Add($"the stored level index is {after.Level}, below {before.Level + wins} ({before.Level} before and {wins} wins)");
        var bought = Bought(before, after, log, prices);
        var spent = bought.Sum(prices.OfLeg);
        var paid = (wins + 2 * log.DoubledRewards) * prices.CoinsForWin;
        var least = before.Balance + paid - spent;
        if (after.Balance < least)
            failures.Add($"{after.Balance} coins stored, {least} at least: {before.Balance} before, +{paid} for {wins} wins and " +
                         $"{log.DoubledRewards} doubled rewards, -{spent} for {bought.Count} legs bought");
        var lost = log.PrizeLegs.Where(l => after.Legs is null || !after.Legs.Contains(l)).Order().ToList();
        if (lost.Count > 0)
            failures.Add($"prize legs watched for and not stored: {string.Join(", ", lost)}");
        return failures;
    }

    /// <summary>The coins the legs unlocked since <paramref name="before"/> cost, the prize legs free.</summary>
    public static int Spent(Progress before, Progress after, StartLog log, Prices prices) => Bought(before, after, log, prices).Sum(prices.OfLeg);

    private static List<int> Bought(Progress before, Progress after, StartLog log, Prices prices) =>
        after.LegsSince(before).Where(l => !log.MayBePrize(l) && prices.OfLeg(l) > 0).ToList();
}
