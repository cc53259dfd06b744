using Kicklane.Platform.Storage;
using Microsoft.Data.Sqlite;
using Kicklane.Tests.Storage;

namespace Kicklane.Tests.Game;

/// <summary>
/// What the disk holds at the moments a kill can come: while the win panel counts the coins in, and half-way through
/// a purchase. The disk is read beside the game's own connection, as the next start would find it.
/// </summary>
public sealed class KilledPaymentTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kicklane-killed-payment-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Quarter-second frames after the finish: before the headers, during layout 1's count-up, just after the headers of layout 2.</summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 7)]
    [InlineData(true, 3)]
    [InlineData(true, 6)]
    public void AKillWhileTheWinPanelCountsKeepsTheWinsCoins(bool completes, int quarters)
    {
        using var world = new GameWorld(TestLevels.Numbered(2), dataDirectory: _dir);
        using var layer = new AdvertLayer();
        world.RunUntilReady();
        world.Controller.AddCoins(5);
        if (completes)
        {
            var share = world.Player.GetUnlockLeg()!.PercentagePerLevel;
            world.Settings.SetFloat(Constants.UNLOCK_PROGRESS_LEG, MathF.BitIncrement(1f - share));
        }
        var panel = world.Ui.PanelWin!;

        world.Ui.OnTapToStart();
        world.Host.FrameDelta = 0.25f;
        world.Controller.Finish();
        world.Frame(quarters);

        // Counting, or not yet begun: the panel still shows the balance before the win.
        if (!completes || quarters < 6)
            Assert.Equal("5", panel.TextBalance!.Content);
        Assert.Equal(5 + world.Controller.CoinsForWin, Stored(Constants.BALANCE));
    }

    /// <summary>Which of a purchase's writes the disk refuses.</summary>
    public enum Refused
    {
        Balance,
        UnlockFlag,
        WornLeg,
    }

    [Theory]
    [InlineData(Refused.Balance)]
    [InlineData(Refused.UnlockFlag)]
    [InlineData(Refused.WornLeg)]
    public void APurchaseThatCannotBeStoredWholeLeavesTheDiskAsItWas(Refused refused)
    {
        int price;
        using (var world = new GameWorld(TestLevels.Numbered(1), dataDirectory: _dir))
        {
            world.RunUntilReady();
            price = world.Player.UnlockPriceGroop_1;
            world.Controller.AddCoins(price);
            Refuse(refused switch
            {
                Refused.Balance => $"NEW.key = '{Constants.BALANCE}'",
                Refused.UnlockFlag => $"NEW.key LIKE '{Constants.LEG}%'",
                _ => $"NEW.key = '{Constants.ID_CURRENT_LEG}'",
            });
            PanelPlay.Tap(world, world.Ui.PanelMenu!.Transform.Find("SkinsButton")!.SceneObject);
            PanelPlay.Tap(world, world.Ui.SkinsPanel!.ListPageSkins[0].ButtonUnlock!.SceneObject);

            // The session goes on with the leg it paid for.
            Assert.Equal(0, world.Controller.Balance);
            Assert.NotEqual(world.Player.DefaultLeg.IdLeg, world.Player.IdCurrentLeg);
        }

        using var next = new GameWorld(TestLevels.Numbered(1), dataDirectory: _dir);
        next.RunUntilReady();
        Assert.Equal(price, next.Controller.Balance);
        Assert.Equal(next.Player.DefaultLeg.IdLeg, next.Player.IdCurrentLeg);
        Assert.Equal([next.Player.DefaultLeg],
            next.Player.ListLegsGroop_1.Concat(next.Player.ListLegsGroop_2).Where(l => l.CheckUnlockLeg()).Distinct());
    }

    [Fact]
    public void APurchaseThatIsStoredKeepsTheCoinsTheLegAndTheWornLegTogether()
    {
        int bought;
        using (var world = new GameWorld(TestLevels.Numbered(1), dataDirectory: _dir))
        {
            world.RunUntilReady();
            world.Controller.AddCoins(world.Player.UnlockPriceGroop_1 + 1);
            PanelPlay.Tap(world, world.Ui.PanelMenu!.Transform.Find("SkinsButton")!.SceneObject);
            PanelPlay.Tap(world, world.Ui.SkinsPanel!.ListPageSkins[0].ButtonUnlock!.SceneObject);
            bought = world.Player.IdCurrentLeg;
            Assert.Equal(1, Stored(Constants.BALANCE));
            Assert.Equal(1, Stored(Constants.LEG + bought));
            Assert.Equal(bought, Stored(Constants.ID_CURRENT_LEG));
        }
    }

    private void Refuse(string condition) => SideConnection.Refuse(_dir, condition);

    private int Stored(string key) => SideConnection.Stored(_dir, key);
}
