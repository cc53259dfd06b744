using System.Numerics;
using Kicklane.Platform.Rendering;
using Kicklane.Platform.UI;

namespace Kicklane.Tests.Game;

/// <summary>How the worn leg shows: on the character in play, and turning on the menu and the win panel.</summary>
public sealed class LegLookTests
{
    [Fact]
    public void EveryLegIsThickenedByTheWornScaleAndOnlyTheRareGroupsLegsGlowAndOnlyWhileWorn()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var player = world.Player;
        var scale = world.Content.Legs.WornScale;
        Assert.True(scale > 1f);

        foreach (var leg in player.ListLegsGroop_1.Concat(player.ListLegsGroop_2))
            Assert.Equal(new Vector3(scale, 1f, scale), leg.GameObjectLeg!.Transform.LocalScale);
        Assert.All(player.ListLegsGroop_1, leg => Assert.Null(leg.GetComponent<LegGlow>()));
        Assert.All(player.ListLegsGroop_2, leg => Assert.NotEmpty(leg.GetComponent<LegGlow>()!.Shells));

        // Wearing a rare leg shows it alone, its glow breathing; the others stay hidden.
        var rare = player.ListLegsGroop_2[2];
        player.SelectLeg(rare.IdLeg);
        Assert.Equal([rare], player.ListLegsGroop_1.Concat(player.ListLegsGroop_2).Where(l => l.GameObjectLeg!.ActiveSelf));
        var shell = rare.GetComponent<LegGlow>()!.Shells[0];
        var alphas = new HashSet<float>();
        for (var i = 0; i < 20; i++)
        {
            world.Host.RunSeconds(0.05f);
            alphas.Add(shell.Color.A);
        }
        Assert.True(alphas.Count > 5, "the glow does not breathe");
        Assert.All(alphas, a => Assert.InRange(a, 0.1f, 0.5f));
    }

    [Fact]
    public void TheMenusPreviewTurnsTheWornLegAndFollowsANewChoice()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var view = Preview(world.Ui.PanelMenu!.SceneObject);
        var player = world.Player;

        Assert.Same(player.CurrentLeg.GameObjectLeg!.Transform, view.Model);
        var yaw = view.Yaw;
        world.Host.RunSeconds(0.5f);
        Assert.NotEqual(yaw, view.Yaw);

        var other = player.ListLegsGroop_2[^1];
        player.SelectLeg(other.IdLeg);
        world.Frame();
        Assert.Same(other.GameObjectLeg!.Transform, view.Model);
        Assert.Equal(other.GameObjectLeg.GetComponentsInChildren<MeshRenderer>(includeInactive: true), view.Renderers);
    }

    [Fact]
    public void ATapOnTheMenusPreviewOpensTheSkinsAndStartsNothing()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();

        Kicklane.Tests.UI.InterfaceTests.TapOn(world, Preview(world.Ui.PanelMenu!.SceneObject));

        Assert.True(world.Ui.SkinsPanel!.SceneObject.ActiveSelf);
        Assert.False(world.Controller.IsGame);
    }

    [Fact]
    public void TheWinPanelsPreviewTurnsTheLegBeingEarnedNotTheWornOne()
    {
        using var world = new GameWorld(TestLevels.Numbered(2));
        world.RunUntilReady();
        var target = world.Player.GetUnlockLeg()!;
        Assert.NotSame(target, world.Player.CurrentLeg);
        world.Ui.OnTapToStart();
        world.Controller.Finish();
        world.Host.RunSeconds(4f);

        var view = Preview(world.Ui.PanelWin!.PanelVar_1!);
        Assert.True(view.IsActiveAndEnabled);
        Assert.Same(target.GameObjectLeg!.Transform, view.Model);
    }

    private static ModelView Preview(SceneObject panel) =>
        panel.GetComponentsInChildren<ModelView>(includeInactive: true).Single();
}
