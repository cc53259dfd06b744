namespace Kicklane.Tests.Game;

public sealed class LegTests
{
    private const string NothingLocked = "нет скинов для разблокировки";

    [Fact]
    public void AFreshInstallWearsTheDefaultLegAndChoosesALockedTarget()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var player = world.Player;

        Assert.Equal(1, player.DefaultLeg.IdLeg);
        Assert.True(player.DefaultLeg.CheckUnlockLeg());
        Assert.Same(player.DefaultLeg, player.CurrentLeg);
        Assert.True(player.DefaultLeg.GameObjectLeg!.ActiveSelf);
        var target = AllLegs(player).Single(l => l.IdLeg == player.IdCurrentUnlockLeg);
        Assert.False(target.CheckUnlockLeg());
        Assert.Equal(target.IdLeg, world.Settings.GetInt(Constants.ID_UNLOCK_LEG, 0));
        Assert.Equal(0f, world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, -1f));
    }

    [Theory]
    [InlineData(7, 7)]
    [InlineData(12, 12)]
    [InlineData(99, 1)]
    [InlineData(0, 1)]
    public void SelectingALegWearsItOrFallsBackToTheDefault(int id, int worn)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var player = world.Player;

        player.SelectLeg(id);

        Assert.Equal(worn, player.CurrentLeg.IdLeg);
        Assert.Equal(worn, player.IdCurrentLeg);
        Assert.Equal(worn, world.Settings.GetInt(Constants.ID_CURRENT_LEG, -1));
        foreach (var leg in AllLegs(player))
            Assert.Equal(leg.IdLeg == worn, leg.GameObjectLeg!.ActiveSelf);
    }

    [Fact]
    public void WithNothingLockedNoNewTargetIsChosenAndTheOldOneStays()
    {
        using var world = new GameWorld(TestLevels.Numbered(1), s =>
        {
            s.SetInt(Constants.ID_UNLOCK_LEG, 5);
            s.SetFloat(Constants.UNLOCK_PROGRESS_LEG, 0.4f);
        });
        world.RunUntilReady();
        var player = world.Player;
        foreach (var leg in AllLegs(player))
            leg.UnlockLeg();

        player.SetNewUnlockedLeg();

        Assert.Single(world.Logged, l => l == (NothingLocked, LogKind.Error));
        Assert.Equal(5, player.IdCurrentUnlockLeg);
        Assert.Equal(5, world.Settings.GetInt(Constants.ID_UNLOCK_LEG, 0));
        Assert.Equal(0.4f, world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, 0f));
        Assert.Null(player.GetUnlockLeg());
    }

    [Fact]
    public void TheLastLockedLegIsTheOnlyCandidate()
    {
        using var world = new GameWorld(TestLevels.Numbered(1), s => s.SetInt(Constants.ID_UNLOCK_LEG, 5));
        world.RunUntilReady();
        var player = world.Player;
        foreach (var leg in AllLegs(player))
        {
            if (leg.IdLeg != 9)
                leg.UnlockLeg();
        }

        player.SetNewUnlockedLeg();

        Assert.Equal(9, player.IdCurrentUnlockLeg);
        Assert.Equal(9, world.Settings.GetInt(Constants.ID_UNLOCK_LEG, 0));
        Assert.Equal(9, player.GetUnlockLeg()!.IdLeg);
    }

    [Fact]
    public void ClearingEveryUnlockLeavesOnlyTheDefaultUnlockedAndWornAndKeepsTheTarget()
    {
        using var world = new GameWorld(TestLevels.Numbered(1), s =>
        {
            s.SetInt("Leg3", 1);
            s.SetInt("Leg8", 1);
            s.SetInt(Constants.ID_CURRENT_LEG, 8);
            s.SetInt(Constants.ID_UNLOCK_LEG, 4);
            s.SetFloat(Constants.UNLOCK_PROGRESS_LEG, 0.3f);
        });
        world.RunUntilReady();
        var player = world.Player;
        Assert.Equal(8, player.CurrentLeg.IdLeg);

        player.ClearUnlockAllLeg();

        foreach (var leg in AllLegs(player))
        {
            Assert.Equal(leg.IdLeg == 1, leg.CheckUnlockLeg());
            Assert.Equal(leg.IdLeg == 1 ? 1 : 0, world.Settings.GetInt(Constants.LEG + leg.IdLeg, -1));
            Assert.Equal(leg.IdLeg == 1, leg.GameObjectLeg!.ActiveSelf);
        }
        Assert.Same(player.DefaultLeg, player.CurrentLeg);
        Assert.Equal(1, world.Settings.GetInt(Constants.ID_CURRENT_LEG, -1));
        Assert.Equal(4, player.IdCurrentUnlockLeg);
        Assert.Equal(4, world.Settings.GetInt(Constants.ID_UNLOCK_LEG, 0));
        Assert.Equal(0.3f, world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, 0f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClaimingTheTargetMovesItAndClaimingAnotherLegLeavesIt(bool claimTarget)
    {
        using var world = new GameWorld(TestLevels.Numbered(1), s =>
        {
            s.SetInt(Constants.ID_UNLOCK_LEG, 10);
            s.SetFloat(Constants.UNLOCK_PROGRESS_LEG, 0.5f);
        });
        world.RunUntilReady();
        var player = world.Player;
        var claimed = AllLegs(player).Single(l => l.IdLeg == (claimTarget ? 10 : 6));

        player.SaveUnlockLeg(claimed);

        Assert.True(claimed.CheckUnlockLeg());
        Assert.Same(claimed, player.CurrentLeg);
        Assert.Equal(claimed.IdLeg, world.Settings.GetInt(Constants.ID_CURRENT_LEG, -1));
        Assert.True(claimed.GameObjectLeg!.ActiveSelf);
        if (claimTarget)
        {
            Assert.NotEqual(10, player.IdCurrentUnlockLeg);
            Assert.False(player.GetUnlockLeg()!.CheckUnlockLeg());
            Assert.Equal(player.IdCurrentUnlockLeg, world.Settings.GetInt(Constants.ID_UNLOCK_LEG, 0));
            Assert.Equal(0f, world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, -1f));
        }
        else
        {
            Assert.Equal(10, player.IdCurrentUnlockLeg);
            Assert.Equal(10, world.Settings.GetInt(Constants.ID_UNLOCK_LEG, 0));
            Assert.Equal(0.5f, world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, -1f));
        }
    }

    [Fact]
    public void TenWinsAtATenthReachOneInSinglePrecisionAndTheTargetIsStillOffered()
    {
        using var world = new GameWorld(TestLevels.Numbered(3), s => s.SetInt(Constants.ID_UNLOCK_LEG, 12));
        world.RunUntilReady();
        var player = world.Player;
        var target = player.GetUnlockLeg()!;
        Assert.Equal(12, target.IdLeg);
        Assert.Equal(0.1f, target.PercentagePerLevel);

        var expected = 0f;
        for (var win = 1; win <= 10; win++)
        {
            Win(world);
            expected += 0.1f;
            Assert.Equal(expected, world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, -1f));
            if (win == 3)
                Assert.Equal("Новая нога: 30 %", world.Ui.TextLegProgress!.Content);
        }

        Assert.Equal(1.0000001f, world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, -1f));
        Assert.Equal("Новая нога: 100 %", world.Ui.TextLegProgress!.Content);
        Assert.Same(target, player.GetUnlockLeg());
        Assert.Equal(10 * world.Controller.CoinsForWin, world.Controller.Balance);

        // Not claimed: the next win starts a new target from nothing.
        Win(world);
        var next = player.GetUnlockLeg()!;
        Assert.False(next.CheckUnlockLeg());
        Assert.False(target.CheckUnlockLeg());
        Assert.Equal(next.PercentagePerLevel, world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, -1f));
    }

    private static void Win(GameWorld world)
    {
        world.Ui.OnTapToStart();
        world.Controller.Finish();
        Assert.True(world.Ui.PanelWin!.ActiveSelf);
        world.Ui.OnClickNextLevel();
        world.Frame();
    }

    private static List<Leg> AllLegs(Player player) => [.. player.ListLegsGroop_1, .. player.ListLegsGroop_2];
}
