namespace Kicklane.Tests.Game;

/// <summary>The leg catalogue of the real character; legs are picked by their place in it, not by identifier.</summary>
public sealed class LegTests
{
    private const string NothingLocked = "нет скинов для разблокировки";

    [Fact]
    public void AFreshInstallWearsTheDefaultLegAndChoosesALockedTarget()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var player = world.Player;

        Assert.Contains(player.DefaultLeg, player.ListLegsGroop_1);
        Assert.True(player.DefaultLeg.CheckUnlockLeg());
        Assert.Equal(1, world.Settings.GetInt(Constants.LEG + player.DefaultLeg.IdLeg, 0));
        Assert.Same(player.DefaultLeg, player.CurrentLeg);
        Assert.True(player.DefaultLeg.GameObjectLeg!.ActiveSelf);
        var target = AllLegs(player).Single(l => l.IdLeg == player.IdCurrentUnlockLeg);
        Assert.False(target.CheckUnlockLeg());
        Assert.Equal(target.IdLeg, world.Settings.GetInt(Constants.ID_UNLOCK_LEG, 0));
        Assert.Equal(0f, world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, -1f));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void SelectingALegWearsItOrFallsBackToTheDefault(int fromEnd)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var player = world.Player;
        var legs = AllLegs(player);
        // -1: an identifier no leg has.
        var worn = fromEnd < 0 ? player.DefaultLeg : legs[^(fromEnd + 1)];
        var id = fromEnd < 0 ? legs.Max(l => l.IdLeg) + 17 : worn.IdLeg;

        player.SelectLeg(id);

        Assert.Same(worn, player.CurrentLeg);
        Assert.Equal(worn.IdLeg, player.IdCurrentLeg);
        Assert.Equal(worn.IdLeg, world.Settings.GetInt(Constants.ID_CURRENT_LEG, -1));
        foreach (var leg in legs)
            Assert.Equal(leg == worn, leg.GameObjectLeg!.ActiveSelf);
    }

    [Fact]
    public void WithNothingLockedNoNewTargetIsChosenAndTheOldOneStays()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var player = world.Player;
        var target = player.IdCurrentUnlockLeg;
        world.Settings.SetFloat(Constants.UNLOCK_PROGRESS_LEG, 0.4f);
        foreach (var leg in AllLegs(player))
            leg.UnlockLeg();

        player.SetNewUnlockedLeg();

        Assert.Single(world.Logged, l => l == (NothingLocked, LogKind.Error));
        Assert.Equal(target, player.IdCurrentUnlockLeg);
        Assert.Equal(target, world.Settings.GetInt(Constants.ID_UNLOCK_LEG, 0));
        Assert.Equal(0.4f, world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, 0f));
        Assert.Null(player.GetUnlockLeg());
    }

    [Fact]
    public void TheLastLockedLegIsTheOnlyCandidate()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var player = world.Player;
        var last = AllLegs(player)[^2];
        foreach (var leg in AllLegs(player))
        {
            if (leg != last)
                leg.UnlockLeg();
        }

        player.SetNewUnlockedLeg();

        Assert.Equal(last.IdLeg, player.IdCurrentUnlockLeg);
        Assert.Equal(last.IdLeg, world.Settings.GetInt(Constants.ID_UNLOCK_LEG, 0));
        Assert.Equal(0f, world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, -1f));
        Assert.Same(last, player.GetUnlockLeg());
    }

    [Fact]
    public void ClearingEveryUnlockLeavesOnlyTheDefaultUnlockedAndWornAndKeepsTheTarget()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var player = world.Player;
        var legs = AllLegs(player);
        legs[2].UnlockLeg();
        legs[^1].UnlockLeg();
        player.SelectLeg(legs[^1].IdLeg);
        player.IdCurrentUnlockLeg = legs[3].IdLeg;
        world.Settings.SetInt(Constants.ID_UNLOCK_LEG, legs[3].IdLeg);
        world.Settings.SetFloat(Constants.UNLOCK_PROGRESS_LEG, 0.3f);

        player.ClearUnlockAllLeg();

        foreach (var leg in legs)
        {
            var isDefault = leg == player.DefaultLeg;
            Assert.Equal(isDefault, leg.CheckUnlockLeg());
            Assert.Equal(isDefault ? 1 : 0, world.Settings.GetInt(Constants.LEG + leg.IdLeg, -1));
            Assert.Equal(isDefault, leg.GameObjectLeg!.ActiveSelf);
        }
        Assert.Same(player.DefaultLeg, player.CurrentLeg);
        Assert.Equal(player.DefaultLeg.IdLeg, world.Settings.GetInt(Constants.ID_CURRENT_LEG, -1));
        Assert.Equal(legs[3].IdLeg, player.IdCurrentUnlockLeg);
        Assert.Equal(legs[3].IdLeg, world.Settings.GetInt(Constants.ID_UNLOCK_LEG, 0));
        Assert.Equal(0.3f, world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, 0f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClaimingTheTargetMovesItAndClaimingAnotherLegLeavesIt(bool claimTarget)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var player = world.Player;
        var target = player.GetUnlockLeg()!;
        world.Settings.SetFloat(Constants.UNLOCK_PROGRESS_LEG, 0.5f);
        var claimed = claimTarget ? target : AllLegs(player).First(l => l != target && !l.CheckUnlockLeg());

        player.SaveUnlockLeg(claimed);

        Assert.True(claimed.CheckUnlockLeg());
        Assert.Same(claimed, player.CurrentLeg);
        Assert.Equal(claimed.IdLeg, world.Settings.GetInt(Constants.ID_CURRENT_LEG, -1));
        Assert.True(claimed.GameObjectLeg!.ActiveSelf);
        if (claimTarget)
        {
            Assert.NotEqual(target.IdLeg, player.IdCurrentUnlockLeg);
            Assert.False(player.GetUnlockLeg()!.CheckUnlockLeg());
            Assert.Equal(player.IdCurrentUnlockLeg, world.Settings.GetInt(Constants.ID_UNLOCK_LEG, 0));
            Assert.Equal(0f, world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, -1f));
        }
        else
        {
            Assert.Equal(target.IdLeg, player.IdCurrentUnlockLeg);
            Assert.Equal(target.IdLeg, world.Settings.GetInt(Constants.ID_UNLOCK_LEG, 0));
            Assert.Equal(0.5f, world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, -1f));
        }
    }

    [Fact]
    public void TenWinsAtATenthReachOneInSinglePrecisionAndTheTargetIsStillOffered()
    {
        using var world = new GameWorld(TestLevels.Numbered(3));
        world.RunUntilReady();
        var player = world.Player;
        var target = player.GetUnlockLeg()!;
        target.PercentagePerLevel = 0.1f;

        var expected = 0f;
        for (var win = 1; win <= 10; win++)
        {
            Win(world);
            expected += 0.1f;
            Assert.Equal(expected, world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, -1f));
            if (win == 3)
                Assert.Equal("30 %", world.Ui.PanelWin!.TextPercent!.Content);
        }

        Assert.Equal(1.0000001f, world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, -1f));
        Assert.Equal("100 %", world.Ui.PanelWin!.TextPercent!.Content);
        Assert.Same(target, player.GetUnlockLeg());
        Assert.Equal(10 * world.Controller.CoinsForWin, world.Controller.Balance);

        // Not claimed: the next win starts a new target from nothing.
        Win(world);
        var next = player.GetUnlockLeg()!;
        Assert.False(next.CheckUnlockLeg());
        Assert.False(target.CheckUnlockLeg());
        Assert.Equal(next.PercentagePerLevel, world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, -1f));
    }

    private static void Win(GameWorld world) => PanelPlay.Win(world);

    private static List<Leg> AllLegs(Player player) => [.. player.ListLegsGroop_1, .. player.ListLegsGroop_2];
}
