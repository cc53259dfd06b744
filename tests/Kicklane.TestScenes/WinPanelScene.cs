using Kicklane.Platform.Storage;
using Kicklane.Platform.UI;

namespace Kicklane.TestScenes;

/// <summary>
/// The game's own win panel in each of its states: layout 1 (the leg filling, the tripled coins offered) and layout 2
/// (the completed leg offered), with the rewarded adverts on and off, before and after the reward comes, and layout 1
/// with no leg left to earn. At the end of each state the interface must read cleanly.
/// </summary>
public sealed class WinPanelScene : ScreenScene
{
    // Long enough for the whole sequence: the overlay, the count-up, the wait and the captions' fade.
    private const int SequenceFrames = 8 * 60;

    public override string Name => "win-panel";

    private static PanelWin Win => Ui.PanelWin!;

    protected override IEnumerable<TestStep> StatesIn(string language)
    {
        var steps = new List<TestStep>();
        foreach (var rewards in new[] { true, false })
        {
            foreach (var completes in new[] { false, true })
                AddWin(steps, language, completes, rewards, legLeft: true);
        }
        steps.Add(new($"every leg unlocked ({language})", UnlockEveryLeg));
        AddWin(steps, language, completes: false, rewards: true, legLeft: false);
        steps.Add(new($"every leg locked again but the first ({language})", () => Game.Player.ClearUnlockAllLeg()));
        return steps;
    }

    private static void AddWin(List<TestStep> steps, string language, bool completes, bool rewards, bool legLeft)
    {
        var state = $"{language}, layout {(completes ? 2 : 1)}{(legLeft ? "" : " with no leg to earn")}, rewards {(rewards ? "on" : "off")}";
        steps.Add(new($"play: {state}", () =>
        {
            IntegrationManager.IsEnableAdsReward = rewards;
            if (legLeft)
                Earn(completes);
            Ui.OnTapToStart();
        }, Frames: 10));
        steps.Add(new($"the win runs its sequence: {state}", () => Game.Finish(), Frames: SequenceFrames, Check: () => SequenceDone(completes)));
        steps.Add(new($"reads cleanly: {state}", Check: () => ReadsCleanly(state)));
        if (rewards)
        {
            steps.Add(new($"the reward comes: {state}", () =>
            {
                if (completes)
                    Win.RewardLeg();
                else
                    Win.RewardCoins();
            }, Frames: 90));
            steps.Add(new($"reads cleanly with the reward: {state}", Check: () => ReadsCleanly(state + ", rewarded")));
        }
        steps.Add(new($"the next level: {state}", () => Win.OnClickNextLevel(), Frames: 10, Check: () => !Win.SceneObject.ActiveSelf));
    }

    private static bool SequenceDone(bool completes) =>
        Win.ButtonNext_var_1!.ActiveSelf && (!completes || Win.ButtonNext_var_2!.ActiveSelf) &&
        Win.TextBottomContinue_1!.Color.A >= Win.ColorBottomContinue.A;

    /// <summary>Stored progress none at all (layout 1), or one win short of the target leg (layout 2).</summary>
    private static void Earn(bool completes)
    {
        var progress = 0f;
        if (completes && Game.Player.GetUnlockLeg() is { } leg)
        {
            progress = 1f - leg.PercentagePerLevel;
            if (progress + leg.PercentagePerLevel < 1f)
                progress = MathF.BitIncrement(progress);
        }
        Runtime.Current.Settings.SetFloat(Constants.UNLOCK_PROGRESS_LEG, progress);
    }

    private static void UnlockEveryLeg()
    {
        foreach (var leg in Game.Player.ListLegsGroop_1.Concat(Game.Player.ListLegsGroop_2))
            leg.UnlockLeg();
    }
}
