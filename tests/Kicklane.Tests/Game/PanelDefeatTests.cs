/*
 * Takes all the character's health in a fresh world and watches the defeat panel while frames of
 * 0.25 s go by, so that a number of frames is also a time. The shared helper brings the world to
 * the open panel, and the tests then vary the adverts, tap a button or just wait. AdvertLayer and
 * AdvertsOff are not handed to the world; they are created before the defeat and kept until the
 * test ends. The continue button follows the adverts at physics ticks, a tap takes a frame of its
 * own, and the reward arrives one frame after it.
 */
namespace Kicklane.Tests.Game;

/// <summary>The defeat panel of the real game: its countdown, its continue offer and the button that starts the advert.</summary>
public sealed class PanelDefeatTests
{
    // A quarter second is exact in binary, so the countdown lands on its marks.
    private const float Step = 0.25f;

    /// <summary>
    /// The fill is 1 - t / 3 with t in seconds: 9 frames are 2.25 s and leave 0.25, 11 are 2.75 s
    /// and leave 1/12. From 2.25 s until 3 s both buttons show.
    /// </summary>
    [Theory]
    [InlineData(4, 2f / 3f, true, false)]
    [InlineData(8, 1f / 3f, true, false)]
    [InlineData(9, 0.25f, true, true)]
    [InlineData(11, 1f / 12f, true, true)]
    [InlineData(12, 0f, false, true)]
    [InlineData(20, 0f, false, true)]
    public void TheCountdownShowsTheRestartAt2Point25AndEndsTheOfferAt3(int quarters, float fill, bool offer, bool restart)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        using var layer = new AdvertLayer();
        var panel = Defeat(world);

        world.Frame(quarters);

        Assert.Equal(fill, panel.ImageTimer!.FillAmount, 5);
        Assert.Equal(offer, panel.ContainerTimer!.ActiveSelf);
        Assert.Equal(offer, panel.ButtonRestore!.SceneObject.ActiveInHierarchy);
        Assert.Equal(restart, panel.ButtonRestart!.ActiveInHierarchy);
        Assert.True(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WithRewardedAdvertsOffOnlyTheRestartShowsAndAtOnce()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        using var layer = new AdvertLayer();
        // Must be in force before the panel opens, as the restart is expected with no frame run.
        using var off = new AdvertsOff();
        var panel = Defeat(world);

        // Looks at 0, 1 and 2 s; the full image shows that no countdown runs.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(panel.ButtonRestart!.ActiveInHierarchy);
            Assert.False(panel.ContainerTimer!.ActiveSelf);
            Assert.False(panel.ButtonRestore!.SceneObject.ActiveSelf);
            Assert.Equal(1f, panel.ImageTimer!.FillAmount);
            world.Frame(4);
        }
    }

    public enum Layer
    {
        /// <summary>The game as it ships today: no integration layer runs.</summary>
        None,
        /// <summary>
        /// An advert is ready, but there is no connection.
        /// </summary>
        Offline,
        /// <summary>
        /// There is a connection, but no advert is ready.
        /// </summary>
        NotReady,
        OfflineAndNotReady,
    }

    [Theory]
    [InlineData(Layer.None)]
    [InlineData(Layer.Offline)]
    [InlineData(Layer.NotReady)]
    [InlineData(Layer.OfflineAndNotReady)]
    public void TheContinueIsGreyedUntilTheFirstPhysicsTickAfterAnAdvertCanBeShown(Layer state)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        var layer = state == Layer.None ? null : new AdvertLayer(online: state == Layer.NotReady);
        // A using on null does nothing at the end, so the case without a layer needs no branch.
        using var _ = layer;
        if (layer is not null)
            layer.Ads.RewardReady = state == Layer.Offline;
        var panel = Defeat(world);
        var button = panel.ButtonRestore!;

        world.Frame(2);

        Assert.True(button.SceneObject.ActiveInHierarchy);
        Assert.False(button.BtnAds!.Interactable);
        Assert.Equal(button.ColorDisable, button.TextBtn!.Color);
        Assert.NotEqual(Color.White, button.ColorDisable);
        if (layer is null)
            return;

        layer.Online = true;
        layer.Ads.RewardReady = true;
        // The new state alone changes nothing; the button is updated in a physics tick, and the
        // next frame must contain one.
        Assert.False(button.BtnAds.Interactable);
        var steps = world.Runtime.Clock.FixedStepCount;
        world.Frame();

        Assert.True(world.Runtime.Clock.FixedStepCount > steps);
        Assert.True(button.BtnAds.Interactable);
        Assert.Equal(Color.White, button.TextBtn.Color);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TapsInOneFrameAskForOneAdvertWhoseRewardPutsTheCharacterBackInPlay(int taps)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        using var layer = new AdvertLayer();
        var panel = Defeat(world);
        // The button gets its state in a physics tick, so one frame runs before the tap.
        world.Frame();

        PanelPlay.Tap(world, panel.ButtonRestore!.SceneObject, taps);

        Assert.Equal(["resurrect"], layer.Ads.Shown);
        Assert.Equal(1, layer.Ads.LastLevel!.LevelNumber);
        Assert.False(world.Controller.IsGame);
        // The advert pays at the next frame.
        world.Frame();
        Assert.True(world.Controller.IsGame);
        Assert.Equal(1, world.Controller.ContinueCount);
        Assert.Equal(world.Player.Health, world.Player.CurrentHealth);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.True(world.Ui.PanelGame!.SceneObject.ActiveSelf);
        Assert.Equal(3, PanelPlay.HeartsShown(world));
        Assert.Single(layer.Ads.Shown);
    }

    [Fact]
    public void ATapWhoseAdvertIsNoLongerReadyChangesNothingAndTheCountdownGoesOn()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        using var layer = new AdvertLayer();
        var panel = Defeat(world);
        world.Frame(2);
        Assert.True(panel.ButtonRestore!.BtnAds!.Interactable);

        // Gone between the last physics tick and the tap, which the frame meets before its physics.
        layer.Ads.RewardReady = false;
        PanelPlay.Tap(world, panel.ButtonRestore.SceneObject);

        Assert.Empty(layer.Ads.Shown);
        Assert.False(world.Controller.IsGame);
        Assert.True(panel.SceneObject.ActiveSelf);
        // Two frames and the tap's own make 0.75 s, so 1 - 0.75 / 3 = 0.75 is left.
        Assert.Equal(1f - 3f * Step / panel.TimeRestore, panel.ImageTimer!.FillAmount, 5);
        Assert.False(panel.ButtonRestore.BtnAds.Interactable);
        // Brings the total to 9 frames, the 2.25 s at which the restart appears.
        world.Frame(6);
        Assert.True(panel.ButtonRestart!.ActiveInHierarchy);
    }

    [Fact]
    public void TheRestartBringsBackTheMenuOfTheSameLevel()
    {
        // The level index is stored before the world starts, so staying on the level can be told
        // from a fall back to level 0.
        using var world = new GameWorld(TestLevels.Numbered(3), s => s.SetInt(Constants.TAG_CURRENT_LEVEL, 1));
        using var layer = new AdvertLayer();
        var panel = Defeat(world);
        world.Frame(9);

        PanelPlay.Tap(world, panel.ButtonRestart!);

        Assert.Empty(layer.Ads.Shown);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.True(PanelPlay.MenuShown(world));
        Assert.Equal(1, world.Controller.CurrentLevelIndex);
        Assert.False(world.Controller.IsGame);
    }

    /// <summary>Play, then a hit that takes all the character's health; frames of a quarter second from here on.</summary>
    private static PanelDefeat Defeat(GameWorld world)
    {
        // The step is changed only after the start-up, which runs at the world's own frame length.
        // The hit opens the panel within the call, so the countdown begins with the caller's first
        // frame.
        world.StartPlaying();
        world.Host.FrameDelta = Step;
        world.Player.SetDamage(world.Player.Health);
        var panel = world.Ui.PanelDefeat!;
        Assert.True(panel.SceneObject.ActiveSelf);
        return panel;
    }
}
