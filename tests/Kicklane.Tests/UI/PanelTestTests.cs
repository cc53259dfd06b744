using Kicklane.Platform.UI;
using Kicklane.Tests.Game;

namespace Kicklane.Tests.UI;

/// <summary>The advert switches are the facade's, for the whole run: tests that flip them run alone and put them back.</summary>
[CollectionDefinition(nameof(AdvertSwitches), DisableParallelization = true)]
public sealed class AdvertSwitches;

/// <summary>The testers' panel of the main scene: its switches, balance tools and clear.</summary>
[Collection(nameof(AdvertSwitches))]
public sealed class PanelTestTests
{
    [Fact]
    public void TheMenuCornerOpensThePanelShowingTheSwitchesAsTheyStand()
    {
        using var world = new GameWorld(TestLevels.Numbered(1), s => s.SetInt(Constants.BALANCE, 75));
        world.RunUntilReady();
        var test = world.Runtime.FindComponent<PanelTest>()!;
        Assert.False(test.PanelSetting!.ActiveSelf);

        world.Ui.PanelMenu!.Transform.Find("TestCorner")!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();

        Assert.True(test.PanelSetting.ActiveSelf);
        Assert.Equal("Баланс: 75", test.TextBalance!.Content);
        Assert.Equal([true, true, true, false], [test.ToggleReward!.IsOn, test.ToggleInter!.IsOn, test.ToggleUI!.IsOn, test.ToggleLevelSwitch!.IsOn]);
        Assert.False(test.ButtonPreviewLevel!.ActiveSelf);
        Assert.False(test.ButtonNextLevel!.ActiveSelf);
        Assert.False(test.ConteinerTextTest!.ActiveSelf);
    }

    public enum Switch
    {
        Reward,
        Inter,
        UI,
        LevelSwitch,
    }

    [Theory]
    [InlineData(Switch.Reward)]
    [InlineData(Switch.Inter)]
    [InlineData(Switch.UI)]
    [InlineData(Switch.LevelSwitch)]
    public void EachSwitchSetsItsFlagAndShowsWhatItShows(Switch which)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var test = world.Runtime.FindComponent<PanelTest>()!;
        var game = world.Controller;
        test.ShowPanelSetting();
        try
        {
            var toggle = which switch
            {
                Switch.Reward => test.ToggleReward!,
                Switch.Inter => test.ToggleInter!,
                Switch.UI => test.ToggleUI!,
                _ => test.ToggleLevelSwitch!,
            };
            var start = toggle.IsOn;

            toggle.IsOn = !start;

            bool[] flags = [IntegrationManager.IsEnableAdsReward, IntegrationManager.IsEnableAdsInter, game.IsShowUI, game.IsShowButtonLevelSwitch];
            bool[] expected = [true, true, true, false];
            expected[(int)which] = !start;
            Assert.Equal(expected, flags);
            Assert.All([test.ContainerUi!, test.ContainerWin!, test.ContainerDefeat!], c => Assert.Equal(game.IsShowUI, c.ActiveSelf));
            Assert.All([test.ButtonPreviewLevel!, test.ButtonNextLevel!, test.ConteinerTextTest!],
                o => Assert.Equal(game.IsShowButtonLevelSwitch, o.ActiveSelf));
            // The panels inside go on switching as usual, only hidden with their container; the menu, with the way
            // back to this panel, always shows.
            Assert.True(world.Ui.PanelMenu!.SceneObject.ActiveInHierarchy);
            world.Ui.OnTapToStart();
            Assert.True(world.Ui.PanelGame!.SceneObject.ActiveSelf);
            Assert.Equal(game.IsShowUI, world.Ui.PanelGame.SceneObject.ActiveInHierarchy);
            world.Ui.ShowPanelWin(10);
            Assert.True(world.Ui.PanelWin!.SceneObject.ActiveSelf);
            Assert.Equal(game.IsShowUI, world.Ui.PanelWin.SceneObject.ActiveInHierarchy);
            // Opening the panel again shows the switches as they now stand; none of them is stored.
            test.PanelSetting!.SetActive(false);
            test.ShowPanelSetting();
            Assert.Equal(!start, toggle.IsOn);
        }
        finally
        {
            IntegrationManager.IsEnableAdsReward = true;
            IntegrationManager.IsEnableAdsInter = true;
        }
    }

    [Fact]
    public void TheContainersKeepThePanelsInTheirDrawingOrder()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        var root = world.Ui.Transform;

        var order = root.Children.Select(c => c.SceneObject.Name).ToList();

        // The testers' tools come over everything.
        Assert.Equal(["Menu", "ContainerWin", "ContainerDefeat", "ContainerUi", "LoadScreen", "TestTools"],
            order.Where(n => n is "Menu" or "ContainerWin" or "ContainerDefeat" or "ContainerUi" or "LoadScreen" or "TestTools"));
        Assert.Equal(["Game", "BossLayer", "PanelUI"], root.Find("ContainerUi")!.Children.Select(c => c.SceneObject.Name));
    }

    [Theory]
    [InlineData(0, "Баланс: 600")]
    [InlineData(1234, "Баланс: 1834")]
    public void AddBalansPaysSixHundredAndSaysTheNewBalance(int balance, string text)
    {
        using var world = new GameWorld(TestLevels.Numbered(1), s => s.SetInt(Constants.BALANCE, balance));
        world.RunUntilReady();
        var test = world.Runtime.FindComponent<PanelTest>()!;

        test.AddBalans();

        Assert.Equal(text, test.TextBalance!.Content);
        Assert.Equal(balance + 600, world.Settings.GetInt(Constants.BALANCE, -1));
        Assert.Equal(balance + 600, world.Controller.Balance);
    }

    [Fact]
    public void ClearResetsTheRateUsStateTheLegsAndTheBalanceAndNothingElse()
    {
        using var world = new GameWorld(TestLevels.Numbered(10), s =>
        {
            s.SetInt(Constants.RATE_US, 1);
            s.SetInt(Constants.COUNT_CLOSE_RATE_US, 3);
            s.SetString(Constants.TIME_SHOW_RATE_US, "2026,3,7,15");
            s.SetInt(Constants.BALANCE, 900);
            s.SetInt(Constants.TAG_CURRENT_LEVEL, 4);
            s.SetInt(Constants.LEVEL_STARTS_COUNT, 9);
            s.SetInt(Constants.TAG_IS_TERMS_ACCEPTED, 1);
        });
        world.RunUntilReady();
        var player = world.Player;
        var worn = player.ListLegsGroop_2[0];
        player.SaveUnlockLeg(worn);
        var target = player.IdCurrentUnlockLeg;
        world.Settings.SetFloat(Constants.UNLOCK_PROGRESS_LEG, 0.5f);

        world.Runtime.FindComponent<PanelTest>()!.OnClickClear();

        var s = world.Settings;
        Assert.Equal(0, s.GetInt(Constants.RATE_US, -1));
        Assert.Equal(0, s.GetInt(Constants.COUNT_CLOSE_RATE_US, -1));
        Assert.Equal("2021,1,1,1", s.GetString(Constants.TIME_SHOW_RATE_US, ""));
        Assert.DoesNotContain(player.ListLegsGroop_1.Concat(player.ListLegsGroop_2), l => l.CheckUnlockLeg() && l != player.DefaultLeg);
        Assert.True(player.DefaultLeg.CheckUnlockLeg());
        Assert.Equal(player.DefaultLeg.IdLeg, player.IdCurrentLeg);
        Assert.Equal(player.DefaultLeg.IdLeg, s.GetInt(Constants.ID_CURRENT_LEG, -1));
        Assert.Equal(0, world.Controller.Balance);
        Assert.Equal(0, s.GetInt(Constants.BALANCE, -1));
        Assert.Equal("0", world.Ui.TextBalance!.Content);
        // Left alone: the level, the starts count, the progress target with its progress, the terms.
        Assert.Equal(4, world.Controller.CurrentLevelIndex);
        Assert.Equal(4, s.GetInt(Constants.TAG_CURRENT_LEVEL, -1));
        Assert.Equal(9, s.GetInt(Constants.LEVEL_STARTS_COUNT, -1));
        Assert.Equal(target, player.IdCurrentUnlockLeg);
        Assert.Equal(target, s.GetInt(Constants.ID_UNLOCK_LEG, -1));
        Assert.Equal(0.5f, s.GetFloat(Constants.UNLOCK_PROGRESS_LEG, -1f));
        Assert.Equal(1, s.GetInt(Constants.TAG_IS_TERMS_ACCEPTED, -1));
    }
}
