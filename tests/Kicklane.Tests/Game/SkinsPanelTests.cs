using Kicklane.Platform.UI;

namespace Kicklane.Tests.Game;

/// <summary>The skins panel of the real game, opened from the menu and pressed with the host's pointer.</summary>
public sealed class SkinsPanelTests
{
    [Theory]
    [InlineData("", 0)]
    [InlineData(">", 1)]
    [InlineData(">>", 0)]
    [InlineData("<", 1)]
    [InlineData("<<", 0)]
    [InlineData("><", 0)]
    [InlineData(">>>", 1)]
    public void TheArrowsTurnThePagesWithWrapAroundBothWaysAndThePageIsKeptWhenTheMenuReopensIt(string presses, int shown)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var panel = Open(world);

        foreach (var press in presses)
            PanelPlay.Tap(world, press == '>' ? panel.ButtonNextPage! : panel.ButtonPreviousPage!);
        AssertPageShown(panel, shown);

        PanelPlay.Tap(world, CloseButton(panel));
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.True(PanelPlay.MenuShown(world));
        Open(world);
        AssertPageShown(panel, shown);
    }

    /// <summary>Each page at its exact price and one coin short; the shipped prices are 600 and 2100.</summary>
    [Theory]
    [InlineData(0, 600, 0)]
    [InlineData(0, 599, 0)]
    [InlineData(1, 2100, 0)]
    [InlineData(1, 2099, 0)]
    [InlineData(0, 1000, 400)]
    public void TheUnlockButtonBuysALockedLegOfItsPageAtThePriceAndWearsItOrTakesNothingWhenShort(int pageIndex, int coins, int left)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var player = world.Player;
        var group = pageIndex == 0 ? player.ListLegsGroop_1 : player.ListLegsGroop_2;
        var price = pageIndex == 0 ? player.UnlockPriceGroop_1 : player.UnlockPriceGroop_2;
        var enough = coins >= price;
        world.Controller.AddCoins(coins);
        var lockedBefore = group.Where(l => !l.CheckUnlockLeg()).ToList();
        var panel = Open(world);
        if (pageIndex == 1)
            PanelPlay.Tap(world, panel.ButtonNextPage!);
        var page = panel.ListPageSkins[pageIndex];
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), page.TextintUnlockPrice!.Content);

        PanelPlay.Tap(world, page.ButtonUnlock!.SceneObject);

        Assert.Equal(enough ? left : coins, world.Controller.Balance);
        Assert.Equal(enough ? left : coins, world.Settings.GetInt(Constants.BALANCE, -1));
        Assert.Equal(world.Controller.Balance.ToString(System.Globalization.CultureInfo.InvariantCulture), world.Ui.TextBalance!.Content);
        var bought = lockedBefore.Where(l => l.CheckUnlockLeg()).ToList();
        Assert.Equal(enough ? 1 : 0, bought.Count);
        if (enough)
        {
            AssertWorn(world, bought[0]);
            var tile = page.ListButtonSkin.Single(b => b.Leg == bought[0]);
            Assert.True(tile.IsUnlock && tile.Btn!.Interactable && tile.IconNoActiveSkin!.SceneObject.ActiveSelf);
        }
        else
        {
            Assert.Same(player.DefaultLeg, player.CurrentLeg);
            Assert.Equal(-1, world.Settings.GetInt(Constants.ID_CURRENT_LEG, -1));
            AssertMarkers(panel, player.DefaultLeg);
        }
        Assert.True(panel.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BuyingTheProgressTargetMovesItAndZeroesItsProgressAndBuyingAnotherLegLeavesBoth(bool buyTarget)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var player = world.Player;
        // One leg of page 1 left locked, so the purchase is that leg; the target is it or a leg of page 2.
        var left = player.ListLegsGroop_1[3];
        foreach (var leg in player.ListLegsGroop_1.Where(l => l != left))
            leg.UnlockLeg();
        var target = buyTarget ? left : player.ListLegsGroop_2[2];
        player.IdCurrentUnlockLeg = target.IdLeg;
        world.Settings.SetInt(Constants.ID_UNLOCK_LEG, target.IdLeg);
        world.Settings.SetFloat(Constants.UNLOCK_PROGRESS_LEG, 0.6f);
        world.Controller.AddCoins(player.UnlockPriceGroop_1);
        var panel = Open(world);

        PanelPlay.Tap(world, panel.ListPageSkins[0].ButtonUnlock!.SceneObject);

        Assert.True(left.CheckUnlockLeg());
        AssertWorn(world, left);
        if (buyTarget)
        {
            Assert.NotEqual(left.IdLeg, player.IdCurrentUnlockLeg);
            Assert.Contains(player.IdCurrentUnlockLeg, player.ListLegsGroop_2.Select(l => l.IdLeg));
            Assert.Equal(player.IdCurrentUnlockLeg, world.Settings.GetInt(Constants.ID_UNLOCK_LEG, 0));
            Assert.Equal(0f, world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, -1f));
        }
        else
        {
            Assert.Equal(target.IdLeg, player.IdCurrentUnlockLeg);
            Assert.Equal(target.IdLeg, world.Settings.GetInt(Constants.ID_UNLOCK_LEG, 0));
            Assert.Equal(0.6f, world.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, -1f));
        }
    }

    /// <summary>A page emptied by a reward before the panel opened, or by its own last purchase.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APageWithNothingLeftToBuyHasNoUnlockToPressAndRefusesThePurchaseWithoutTakingCoins(bool emptiedByItsOwnButton)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var player = world.Player;
        var price = player.UnlockPriceGroop_1;
        var last = player.ListLegsGroop_1[^1];
        foreach (var leg in player.ListLegsGroop_1.Where(l => l != last || !emptiedByItsOwnButton))
            leg.UnlockLeg();
        world.Controller.AddCoins(3 * price);
        var panel = Open(world);
        var page = panel.ListPageSkins[0];
        Assert.Equal(emptiedByItsOwnButton, page.ButtonUnlock!.Interactable);
        Assert.All(page.ListButtonSkin, b => Assert.Equal(b.Leg != last || !emptiedByItsOwnButton, b.Btn!.Interactable));
        if (emptiedByItsOwnButton)
        {
            PanelPlay.Tap(world, page.ButtonUnlock.SceneObject);
            Assert.True(last.CheckUnlockLeg());
            Assert.False(page.ButtonUnlock.Interactable);
        }
        var balance = world.Controller.Balance;
        var worn = player.CurrentLeg;
        var target = player.IdCurrentUnlockLeg;

        PanelPlay.Tap(world, page.ButtonUnlock.SceneObject);
        page.OnClickUnlock();

        Assert.Equal(emptiedByItsOwnButton ? 2 * price : 3 * price, balance);
        Assert.Equal(balance, world.Controller.Balance);
        Assert.Equal(balance, world.Settings.GetInt(Constants.BALANCE, -1));
        Assert.Same(worn, player.CurrentLeg);
        Assert.Equal(target, player.IdCurrentUnlockLeg);
        // The other page still sells.
        Assert.True(panel.ListPageSkins[1].ButtonUnlock!.Interactable);
    }

    public enum Tile
    {
        AnotherUnlocked,
        TheWorn,
        ALocked,
    }

    [Theory]
    [InlineData(Tile.AnotherUnlocked)]
    [InlineData(Tile.TheWorn)]
    [InlineData(Tile.ALocked)]
    public void TappingAnUnlockedLegWearsAndStoresItAndALockedOneDoesNothing(Tile tapped)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var player = world.Player;
        var other = player.ListLegsGroop_2[4];
        other.UnlockLeg();
        var locked = player.ListLegsGroop_2[1];
        // The worn leg's identifier stored again, not merely kept.
        world.Settings.SetInt(Constants.ID_CURRENT_LEG, -5);
        var panel = Open(world);
        PanelPlay.Tap(world, panel.ButtonNextPage!);
        var leg = tapped switch
        {
            Tile.AnotherUnlocked => other,
            Tile.TheWorn => player.DefaultLeg,
            _ => locked,
        };
        if (tapped == Tile.TheWorn)
            PanelPlay.Tap(world, panel.ButtonPreviousPage!);
        var tile = panel.ListPageSkins[panel.IdCurrentPage].ListButtonSkin.Single(b => b.Leg == leg);
        Assert.Equal(tapped != Tile.ALocked, tile.Btn!.Interactable);

        PanelPlay.Tap(world, tile.SceneObject);

        var worn = tapped == Tile.AnotherUnlocked ? other : player.DefaultLeg;
        Assert.Equal(tapped == Tile.ALocked ? -5 : worn.IdLeg, world.Settings.GetInt(Constants.ID_CURRENT_LEG, 0));
        Assert.Same(worn, player.CurrentLeg);
        foreach (var l in AllLegs(player))
            Assert.Equal(l == worn, l.GameObjectLeg!.ActiveSelf);
        AssertMarkers(panel, worn);
        Assert.False(locked.CheckUnlockLeg());
        Assert.True(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheWornMarkerAndTheLocksAreAsStoredAfterTheProgramStartsAgain()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kicklane-skins-" + Guid.NewGuid().ToString("N"));
        try
        {
            var levels = TestLevels.Numbered(1);
            int boughtId;
            using (var first = new GameWorld(levels, dataDirectory: dir))
            {
                first.RunUntilReady();
                first.Controller.AddCoins(first.Player.UnlockPriceGroop_2);
                var panel = Open(first);
                PanelPlay.Tap(first, panel.ButtonPreviousPage!);
                PanelPlay.Tap(first, panel.ListPageSkins[1].ButtonUnlock!.SceneObject);
                boughtId = first.Player.IdCurrentLeg;
                Assert.Contains(boughtId, first.Player.ListLegsGroop_2.Select(l => l.IdLeg));
            }

            using var next = new GameWorld(levels, dataDirectory: dir);
            next.RunUntilReady();
            var bought = AllLegs(next.Player).Single(l => l.IdLeg == boughtId);
            Assert.Same(bought, next.Player.CurrentLeg);
            Assert.True(bought.GameObjectLeg!.ActiveSelf);
            var reopened = Open(next);
            AssertPageShown(reopened, 0);
            AssertMarkers(reopened, bought);
            foreach (var tile in reopened.ListPageSkins.SelectMany(p => p.ListButtonSkin))
            {
                var unlocked = tile.Leg == bought || tile.Leg == next.Player.DefaultLeg;
                Assert.Equal(unlocked, tile.IsUnlock);
                Assert.Equal(unlocked, tile.Btn!.Interactable);
                Assert.Equal(unlocked, tile.IconNoActiveSkin!.SceneObject.ActiveSelf);
            }
            Assert.Equal(0, next.Controller.Balance);
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    public enum Leave
    {
        CloseButton,
        Enter,
        NextLevel,
    }

    /// <summary>The panel holds the pointer from the menu beneath it; every way back shows the menu without starting the level.</summary>
    [Theory]
    [InlineData(Leave.CloseButton)]
    [InlineData(Leave.Enter)]
    [InlineData(Leave.NextLevel)]
    public void ThePanelHoldsTheMenusTapAndEveryWayBackShowsTheMenuWithThePanelAway(Leave leave)
    {
        using var world = new GameWorld(TestLevels.Numbered(2));
        world.RunUntilReady();
        var panel = Open(world);
        var tapToStart = PanelPlay.CentreOf(world, world.Ui.PanelMenu!.GetComponent<Button>()!.TargetGraphic!);
        world.Host.PointerDown(tapToStart);
        world.Host.PointerUp();
        world.Frame();
        Assert.False(world.Controller.IsGame);

        switch (leave)
        {
            case Leave.CloseButton:
                PanelPlay.Tap(world, CloseButton(panel));
                break;
            case Leave.Enter:
                world.Host.PressKey(Key.Enter);
                world.Frame();
                break;
            case Leave.NextLevel:
                world.Ui.OnClickNextLevel();
                break;
        }

        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.True(PanelPlay.MenuShown(world));
        Assert.False(world.Controller.IsGame);
        world.Host.PressKey(Key.Enter);
        world.Frame();
        Assert.True(world.Controller.IsGame);
    }

    [Fact]
    public void AGroupShorterThanAPageHidesTheButtonsWithoutALegAndAnEmptyGroupSellsNothing()
    {
        var content = ShippedContent.Load() with { Legs = Legs.PlainCatalogue };
        using var world = new GameWorld(new Config { ListLevels = [.. TestLevels.Numbered(1)] }, content: content);
        world.RunUntilReady();
        world.Controller.AddCoins(5000);
        var panel = Open(world);

        var first = panel.ListPageSkins[0];
        Assert.Equal([true, false, false, false, false, false], first.ListButtonSkin.Select(b => b.SceneObject.ActiveSelf));
        Assert.Same(world.Player.DefaultLeg, first.ListButtonSkin[0].Leg);
        AssertMarkers(panel, world.Player.DefaultLeg);
        PanelPlay.Tap(world, panel.ButtonNextPage!);
        var second = panel.ListPageSkins[1];
        Assert.All(second.ListButtonSkin, b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.False(second.ButtonUnlock!.Interactable);
        second.OnClickUnlock();
        Assert.Equal(5000, world.Controller.Balance);
    }

    private static PanelSkins Open(GameWorld world)
    {
        PanelPlay.Tap(world, world.Ui.PanelMenu!.Transform.Find("SkinsButton")!.SceneObject);
        var panel = world.Ui.SkinsPanel!;
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        return panel;
    }

    private static SceneObject CloseButton(PanelSkins panel) => panel.Transform.Find("Card")!.Find("Close")!.SceneObject;

    private static void AssertPageShown(PanelSkins panel, int shown)
    {
        Assert.Equal(shown, panel.IdCurrentPage);
        for (var i = 0; i < panel.ListPageSkins.Count; i++)
            Assert.Equal(i == shown, panel.ListPageSkins[i].GameObjectPage!.ActiveInHierarchy);
    }

    private static void AssertWorn(GameWorld world, Leg worn)
    {
        Assert.Same(worn, world.Player.CurrentLeg);
        Assert.Equal(worn.IdLeg, world.Player.IdCurrentLeg);
        Assert.True(worn.GameObjectLeg!.ActiveSelf);
        Assert.Equal(worn.IdLeg, world.Settings.GetInt(Constants.ID_CURRENT_LEG, -1));
        AssertMarkers(world.Ui.SkinsPanel!, worn);
    }

    /// <summary>The worn marker shows on the worn leg's button and on no other.</summary>
    private static void AssertMarkers(PanelSkins panel, Leg worn)
    {
        foreach (var tile in panel.ListPageSkins.SelectMany(p => p.ListButtonSkin).Where(b => b.Leg is not null))
            Assert.Equal(tile.Leg == worn, tile.IconActiveSkin!.SceneObject.ActiveSelf);
    }

    private static List<Leg> AllLegs(Player player) => [.. player.ListLegsGroop_1, .. player.ListLegsGroop_2];
}
