namespace Kicklane.TestScenes;

/// <summary>
/// The game's own win panel in each of its states, in English and then in Russian: layout 1 (the leg filling, the
/// tripled coins offered) and layout 2 (the completed leg offered), with the rewarded adverts on and off, before and
/// after the reward comes, and layout 1 with no leg left to earn. At the end of each state the main canvas must read
/// cleanly: no two live buttons or texts on top of each other, no text cut or leaving its box.
/// </summary>
public sealed class WinPanelScene : TestScene
{
    // Long enough for the whole sequence: the overlay, the count-up, the wait and the captions' fade.
    private const int SequenceFrames = 8 * 60;

    public override string Name => "win-panel";

    private static GameController Game => GameController.Controller!;
    private static UIController Ui => Game.ControllerUI;
    private static PanelWin Win => Ui.PanelWin!;

    protected override void Build()
    {
        MainScene.Build();
        new SceneObject("Advert switches").AddComponent<AdvertSwitchesBack>();
    }

    protected override IReadOnlyList<TestStep> Steps()
    {
        var steps = new List<TestStep>
        {
            new("the first level waits in the menu", Frames: 240, Check: () => GameController.Controller?.CurrentLevel is not null),
            new("the terms accepted", () => Ui.PanelTerms!.Accept()),
            // The panel stays in view: no interstitial opens over it.
            new("no interstitials", () => IntegrationManager.IsEnableAdsInter = false),
        };
        foreach (var language in new[] { Strings.English, Strings.Russian })
        {
            steps.Add(new($"speak {language}", () => Ui.Strings.SetLanguage(language)));
            foreach (var rewards in new[] { true, false })
            {
                foreach (var completes in new[] { false, true })
                    AddWin(steps, language, completes, rewards, legLeft: true);
            }
        }
        steps.Add(new("every leg unlocked", UnlockEveryLeg));
        foreach (var language in new[] { Strings.English, Strings.Russian })
        {
            steps.Add(new($"speak {language} again", () => Ui.Strings.SetLanguage(language)));
            AddWin(steps, language, completes: false, rewards: true, legLeft: false);
        }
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

    private static bool ReadsCleanly(string state)
    {
        var canvas = Win.SceneObject.GetComponentInParent<Canvas>()!;
        if (LayoutCheck.Describe(canvas, state) is not { } problems)
            return true;
        Win.Runtime.Log.Error(problems);
        return false;
    }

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

    /// <summary>The switches of the adverts are the thread's: they go back on with the scene, whether its steps passed or not.</summary>
    private sealed class AdvertSwitchesBack : Behaviour
    {
        protected override void OnDestroyed()
        {
            IntegrationManager.IsEnableAdsInter = true;
            IntegrationManager.IsEnableAdsReward = true;
        }
    }
}
