using System.Globalization;

namespace Kicklane.Tests.Game;

/// <summary>The win panel of the real game: its staged sequence, the leg's progress and the two rewarded offers.</summary>
public sealed class PanelWinTests
{
    private const float Step = 0.25f;

    /// <summary>
    /// Seconds after the finish, in quarter-second frames: whether the headers show, the coins are paid, the next
    /// button shows, and how far its caption has faded in.
    /// </summary>
    public static TheoryData<bool, int, bool, bool, bool, float> Stages => new()
    {
        // Layout 1: 0.5 s wait, 1 s overlay, headers; 1 s count-up, paid; 2 s wait, next; 1 s caption.
        { false, 5, false, false, false, 0f },
        { false, 6, true, false, false, 0f },
        { false, 9, true, false, false, 0f },
        { false, 10, true, true, false, 0f },
        { false, 17, true, true, false, 0f },
        { false, 18, true, true, true, 0.25f },
        { false, 21, true, true, true, 1f },
        // Layout 2: the coins paid with the headers, both next buttons 3 s later.
        { true, 5, false, false, false, 0f },
        { true, 6, true, true, false, 0f },
        { true, 17, true, true, false, 0f },
        { true, 18, true, true, true, 0.25f },
        { true, 22, true, true, true, 1f },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void TheSequenceKeepsItsTimes(bool completes, int quarters, bool headers, bool paid, bool next, float caption)
    {
        using var world = new GameWorld(TestLevels.Numbered(2));
        using var layer = new AdvertLayer();
        world.RunUntilReady();
        Earn(world, completes ? 0.75f : 0f);
        var panel = world.Ui.PanelWin!;

        Finish(world);
        world.Frame(quarters);

        Assert.Equal(headers, panel.PanelLevel!.ActiveSelf);
        Assert.Equal(headers, panel.PanelBalance!.ActiveSelf);
        // The fade's first frame is the one the wait ends in, half a second after the finish.
        Assert.Equal(headers ? 1f : Math.Max(0, quarters - 1) * Step, panel.Overlay!.Color.A / panel.ColorOverlay.A, 5);
        Assert.Equal(headers && !completes, panel.PanelVar_1!.ActiveSelf);
        Assert.Equal(headers && completes, panel.PanelVar_2!.ActiveSelf);
        // Stored as the panel opens; the texts count the coins in when the sequence pays them.
        Assert.Equal(10, world.Controller.Balance);
        Assert.Equal(10, world.Settings.GetInt(Constants.BALANCE, 0));
        Assert.Equal(paid ? "10" : "0", panel.TextBalance!.Content);
        Assert.Equal(paid ? "10" : "0", world.Ui.TextBalance!.Content);
        Assert.Equal(next, panel.ButtonNext_var_1!.ActiveSelf);
        Assert.Equal(next && completes, panel.ButtonNext_var_2!.ActiveSelf);
        if (!next)
            return;
        Assert.Equal(caption * panel.ColorBottomContinue.A, panel.TextBottomContinue_1!.Color.A, 5);
        Assert.Equal(caption * panel.ColorBottomContinue.A, panel.TextBottomContinue_2!.Color.A, 5);
    }

    [Fact]
    public void FourWinsAtAQuarterShowLayout1ThriceAndTheFourthOffersTheLegWithItsCoinsPaidAtOnce()
    {
        using var world = new GameWorld(TestLevels.Numbered(5));
        using var layer = new AdvertLayer();
        world.RunUntilReady();
        var target = world.Player.GetUnlockLeg()!;
        target.PercentagePerLevel = 0.25f;
        var panel = world.Ui.PanelWin!;

        for (var win = 1; win <= 4; win++)
        {
            var before = world.Controller.Balance;
            Finish(world);
            Assert.True(world.Host.RunUntil(() => panel.PanelLevel!.ActiveSelf, 20));

            Assert.Equal($"{win * 25} %", panel.TextPercent!.Content);
            Assert.Equal(win * 0.25f, world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, -1f));
            Assert.True(world.HasLogged(FormattableString.Invariant($"_currentPercent {(win - 1) * 0.25f} / targetPercent {win * 0.25f}")));
            Assert.Equal(win < 4, panel.PanelVar_1!.ActiveSelf);
            Assert.Equal(win == 4, panel.PanelVar_2!.ActiveSelf);
            Assert.Equal(before + 10, world.Controller.Balance);
            Assert.Equal((win == 4 ? before + 10 : before).ToString(CultureInfo.InvariantCulture), panel.TextBalance!.Content);
            Assert.Same(target.IconFilledLeg, panel.ImageLeg_1_icon!.Sprite);
            Assert.Same(target.IconEmptyLeg, panel.ImageLeg_1_mask!.Sprite);
            Assert.Same(target.IconFilledLeg, panel.ImageLeg_2_icon!.Sprite);
            // Layout 1 has begun its count-up in the same frame; layout 2 keeps the progress before the win.
            Assert.Equal(win < 4 ? (win - 1) * 0.25f + 0.25f * Step : 0.75f, panel.ImageLeg_1_icon.FillAmount);

            PanelPlay.RunUntilNext(world);
            Assert.Equal(before + 10, world.Controller.Balance);
            Assert.Equal("+10", win < 4 ? panel.TextAddBalance!.Content : panel.TextAddBalance2!.Content);
            if (win < 4)
                Assert.Equal(win * 0.25f, panel.ImageLeg_1_icon.FillAmount);
            PanelPlay.Tap(world, panel.ButtonNext_var_1!);
            Assert.True(PanelPlay.MenuShown(world));
            Assert.Equal(win, world.Controller.CurrentLevelIndex);
        }
        Assert.False(target.CheckUnlockLeg());
        Assert.Empty(layer.Ads.Shown);
    }

    [Fact]
    public void ALegLeftUnclaimedIsGivenUpAtTheNextWinAndANewOneStartsFromNothing()
    {
        using var world = new GameWorld(TestLevels.Numbered(2));
        using var layer = new AdvertLayer();
        world.RunUntilReady();
        var unclaimed = world.Player.GetUnlockLeg()!;
        world.Settings.SetFloat(Constants.UNLOCK_PROGRESS_LEG, 1.0000001f);

        Finish(world);
        PanelPlay.RunUntilNext(world);

        var next = world.Player.GetUnlockLeg()!;
        Assert.False(unclaimed.CheckUnlockLeg());
        Assert.False(next.CheckUnlockLeg());
        Assert.Equal(next.PercentagePerLevel, world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, -1f));
        Assert.Equal($"{(int)(next.PercentagePerLevel * 100f)} %", world.Ui.PanelWin!.TextPercent!.Content);
        Assert.True(world.Ui.PanelWin.PanelVar_1!.ActiveSelf);
        Assert.True(world.HasLogged(FormattableString.Invariant($"_currentPercent 0 / targetPercent {next.PercentagePerLevel}")));
    }

    [Fact]
    public void WithNoLegToEarnThereIsNoProgressAndTheCoinsCountUp()
    {
        using var world = new GameWorld(TestLevels.Numbered(2));
        using var layer = new AdvertLayer();
        world.RunUntilReady();
        foreach (var leg in world.Player.ListLegsGroop_1.Concat(world.Player.ListLegsGroop_2))
            leg.UnlockLeg();
        var panel = world.Ui.PanelWin!;

        Finish(world);
        PanelPlay.RunUntilNext(world);

        Assert.True(panel.PanelVar_1!.ActiveSelf);
        Assert.False(panel.ContainerFilledLeg!.ActiveSelf);
        Assert.Equal("", panel.TextPercent!.Content);
        Assert.Equal("+10", panel.TextAddBalance!.Content);
        Assert.Equal(10, world.Controller.Balance);
        Assert.Equal(0f, world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, -1f));
    }

    [Fact]
    public void TheTripledCoinsPayTenThenTwentyMore()
    {
        using var world = new GameWorld(TestLevels.Numbered(2));
        using var layer = new AdvertLayer();
        world.RunUntilReady();
        var panel = world.Ui.PanelWin!;

        Finish(world);
        // The offer shows what it pays while the win's own coins still count up.
        Assert.True(world.Host.RunUntil(() => panel.PanelVar_1!.ActiveInHierarchy, 600));
        world.Frame();
        Assert.NotEqual("+10", panel.TextAddBalance!.Content);
        Assert.Equal("+30", panel.TextPrizeBalance!.Content);
        PanelPlay.RunUntilNext(world);
        Assert.Equal("+10", panel.TextAddBalance!.Content);
        Assert.Equal("+30", panel.TextPrizeBalance!.Content);
        Assert.Equal(10, world.Controller.Balance);
        Assert.True(panel.ButtonReward_v1!.BtnAds!.Interactable);

        PanelPlay.Tap(world, panel.ButtonReward_v1.SceneObject, times: 2);
        Assert.Equal(["double_money"], layer.Ads.Shown);
        Assert.False(panel.PanelPrizeCoins!.ActiveSelf);
        world.Frame();

        Assert.Equal(30, world.Controller.Balance);
        Assert.Equal(30, world.Settings.GetInt(Constants.BALANCE, 0));
        Assert.True(panel.PanelPrizeCoins.ActiveSelf);
        Assert.True(panel.ButtonReward_v1.SceneObject.ActiveSelf);
        // What is paid shows: the win's coins and both balances count up to the tripled sum, a step at a time.
        var counted = new List<int> { int.Parse(panel.TextAddBalance.Content, CultureInfo.InvariantCulture) };
        for (var frame = 0; frame < 8; frame++)
        {
            world.Frame();
            counted.Add(int.Parse(panel.TextAddBalance.Content, CultureInfo.InvariantCulture));
            Assert.Equal(panel.TextBalance!.Content, world.Ui.TextBalance!.Content);
        }
        Assert.Equal(counted.Order(), counted);
        Assert.InRange(counted.Distinct().Count(), 4, 9);
        Assert.Equal(30, counted[^1]);
        Assert.Equal("30", panel.TextBalance!.Content);
    }

    [Fact]
    public void AtFullProgressThePrizeLegIsClaimedAndStaysUnlockedAfterTheProgramStartsAgain()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kicklane-prize-" + Guid.NewGuid().ToString("N"));
        try
        {
            var levels = TestLevels.Numbered(3);
            int prizeId;
            using (var first = new GameWorld(levels, dataDirectory: dir))
            {
                using var layer = new AdvertLayer();
                first.RunUntilReady();
                var prize = Earn(first, 0.75f);
                prizeId = prize.IdLeg;
                var panel = first.Ui.PanelWin!;
                Finish(first);
                Assert.True(first.Host.RunUntil(() => panel.PanelVar_2!.ActiveSelf, 20));
                first.Frame();
                Assert.Same(prize.IconFilledLeg, panel.ImagePrizeLeg!.Sprite);

                PanelPlay.Tap(first, panel.ButtonReward_v2!.SceneObject);
                Assert.Equal(["unlock_skin"], layer.Ads.Shown);
                first.Frame();

                Assert.True(prize.CheckUnlockLeg());
                Assert.Same(prize, first.Player.CurrentLeg);
                Assert.True(panel.PanelPrizeLeg!.ActiveSelf);
                Assert.NotEqual(prizeId, first.Player.IdCurrentUnlockLeg);
                Assert.Equal(0f, first.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, -1f));
                PanelPlay.RunUntilNext(first);
                // The badge lies over the offer and the pass-it-up button alike; the next button below is the way on.
                PanelPlay.Tap(first, panel.ButtonNext_var_2!);
                Assert.False(PanelPlay.MenuShown(first));
                PanelPlay.Tap(first, panel.ButtonNext_var_1!);
                Assert.True(PanelPlay.MenuShown(first));
            }

            using var next = new GameWorld(levels, dataDirectory: dir);
            next.RunUntilReady();
            var claimed = next.Player.ListLegsGroop_1.Concat(next.Player.ListLegsGroop_2).First(l => l.IdLeg == prizeId);
            Assert.True(claimed.CheckUnlockLeg());
            Assert.Same(claimed, next.Player.CurrentLeg);
            Assert.True(claimed.GameObjectLeg!.ActiveSelf);
            Assert.Equal(1, next.Controller.CurrentLevelIndex);
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithRewardedAdvertsOffNeitherOfferShows(bool completes)
    {
        using var world = new GameWorld(TestLevels.Numbered(2));
        using var layer = new AdvertLayer();
        using var off = new AdvertsOff();
        world.RunUntilReady();
        Earn(world, completes ? 0.75f : 0f);
        var panel = world.Ui.PanelWin!;

        Finish(world);
        PanelPlay.RunUntilNext(world);

        Assert.True((completes ? panel.PanelVar_2 : panel.PanelVar_1)!.ActiveSelf);
        Assert.False(panel.ButtonReward_v1!.SceneObject.ActiveSelf);
        Assert.False(panel.ButtonReward_v2!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void APanelClearedMidwayStopsItsSequence()
    {
        using var world = new GameWorld(TestLevels.Numbered(2));
        using var layer = new AdvertLayer();
        world.RunUntilReady();
        var panel = world.Ui.PanelWin!;

        Finish(world);
        world.Frame(7);
        Assert.True(panel.PanelVar_1!.ActiveSelf);
        world.Ui.Clear();
        world.Frame(40);

        // The coins were stored as the panel opened; the top bar shows them although the count-up never paid them.
        Assert.Equal(10, world.Controller.Balance);
        Assert.Equal("10", world.Ui.TextBalance!.Content);
        Assert.False(panel.ButtonNext_var_1!.ActiveSelf);
        Assert.NotEqual("+10", panel.TextAddBalance!.Content);
    }

    /// <summary>The target to earn, worth a quarter a win, with the progress stored so far.</summary>
    private static Leg Earn(GameWorld world, float progress)
    {
        var target = world.Player.GetUnlockLeg()!;
        target.PercentagePerLevel = 0.25f;
        world.Settings.SetFloat(Constants.UNLOCK_PROGRESS_LEG, progress);
        return target;
    }

    /// <summary>Play, then the finish; quarter-second frames from here on.</summary>
    private static void Finish(GameWorld world)
    {
        world.Ui.OnTapToStart();
        world.Host.FrameDelta = Step;
        world.Controller.Finish();
        Assert.True(world.Ui.PanelWin!.SceneObject.ActiveSelf);
    }
}
