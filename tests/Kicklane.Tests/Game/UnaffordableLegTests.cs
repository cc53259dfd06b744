using Kicklane.Platform.UI;

namespace Kicklane.Tests.Game;

/// <summary>The skins panel's unlock button when the balance is short of its price: it says so, and a tap is answered.</summary>
public sealed class UnaffordableLegTests
{
    [Theory]
    [InlineData(Strings.English, "Not enough coins")]
    [InlineData(Strings.Russian, "Недостаточно монет")]
    public void AShortBalanceDimsTheButtonAndATapShakesItAndSaysWhy(string language, string message)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        world.Ui.Strings.SetLanguage(language);
        var price = world.Player.UnlockPriceGroop_1;
        world.Controller.AddCoins(price - 1);
        var page = Open(world).ListPageSkins[0];
        var button = page.ButtonUnlock!;
        var face = button.TargetGraphic!;
        var home = button.GetComponent<UIRect>()!.AnchoredPosition;

        Assert.True(button.Interactable);
        Assert.Equal(page.ColorFaceShort, face.Color);
        Assert.Equal(page.ColorEdgeShort, page.ButtonUnlockEdge!.Color);
        Assert.Equal(page.ColorPriceShort, page.TextintUnlockPrice!.Color);
        var refusal = page.NotEnoughCoins!.Message!;
        Assert.False(refusal.SceneObject.ActiveInHierarchy);

        PanelPlay.Tap(world, button.SceneObject);
        Assert.True(refusal.SceneObject.ActiveInHierarchy);
        Assert.Equal(message, refusal.Content);
        var swings = new List<float>();
        for (var frame = 0; frame < 30; frame++)
        {
            world.Frame();
            swings.Add(button.GetComponent<UIRect>()!.AnchoredPosition.X - home.X);
        }
        Assert.Contains(swings, x => x > 5f);
        Assert.Contains(swings, x => x < -5f);
        Assert.Equal(price - 1, world.Controller.Balance);
        Assert.Equal(world.Player.DefaultLeg.IdLeg, world.Player.IdCurrentLeg);
        Assert.Single(world.Player.ListLegsGroop_1, l => l.CheckUnlockLeg());

        world.Frame(120);
        Assert.Equal(home, button.GetComponent<UIRect>()!.AnchoredPosition);
        Assert.False(refusal.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheButtonLooksReadyOnceTheBalanceReachesThePriceAndTheTapBuys()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var price = world.Player.UnlockPriceGroop_1;
        var page = Open(world).ListPageSkins[0];
        var button = page.ButtonUnlock!;
        Assert.Equal(page.ColorFaceShort, button.TargetGraphic!.Color);

        // The developer's coins come while the panel shows.
        world.Controller.AddCoins(price);
        world.Frame();
        Assert.Equal(PanelParts.Green, button.TargetGraphic.Color);
        Assert.Equal(Color.White, page.TextintUnlockPrice!.Color);

        PanelPlay.Tap(world, button.SceneObject);
        Assert.Equal(0, world.Controller.Balance);
        Assert.NotEqual(world.Player.DefaultLeg.IdLeg, world.Player.IdCurrentLeg);
        Assert.False(page.NotEnoughCoins!.Message!.SceneObject.ActiveInHierarchy);
        world.Frame();
        Assert.Equal(page.ColorFaceShort, button.TargetGraphic.Color);
    }

    private static PanelSkins Open(GameWorld world)
    {
        PanelPlay.Tap(world, world.Ui.PanelMenu!.Transform.Find("SkinsButton")!.SceneObject);
        return world.Ui.SkinsPanel!;
    }
}
