using System.Numerics;
using Kicklane.Platform.Ads;
using Kicklane.Platform.UI;

namespace Kicklane.Tests.Game;

/// <summary>
/// The keys over every panel of the real game: what Enter presses at first, that the arrows reach every live button,
/// and what Enter and Esc leave in front; the same through a gamepad, its d-pad or its stick with the south and east
/// buttons.
/// </summary>
public sealed class PanelKeysTests
{
    private const float Step = 0.25f;

    public enum Shown
    {
        Terms,
        Menu,
        Skins,
        /// <summary>One second in: the continue offer runs and the restart has not come yet.</summary>
        DefeatOffer,
        /// <summary>Two and a half seconds in: the continue offer still runs and the restart has come.</summary>
        Defeat,
        /// <summary>Layout 1, the leg's progress and the tripled coins, its next button shown.</summary>
        Win,
        /// <summary>Layout 2, the completed leg offered, its next buttons shown.</summary>
        Prize,
        RateUs,
        Settings,
        InterstitialOpening,
        InterstitialClosable,
        Rewarded,
        RewardedPaid,
    }

    /// <summary>What stands for the keys: the keys themselves, or a gamepad's d-pad or stick with its south (Enter) and east (Esc) buttons.</summary>
    public enum Controls
    {
        Keys,
        DPad,
        Stick,
    }

    public static TheoryData<Controls, Shown, string?, string[]?, string, string> Panels
    {
        get
        {
            var data = new TheoryData<Controls, Shown, string?, string[]?, string, string>();
            foreach (var controls in Enum.GetValues<Controls>())
            {
                foreach (var (shown, main, live, afterEnter, afterEscape) in PanelRows)
                    data.Add(controls, shown, main, live, afterEnter, afterEscape);
            }
            return data;
        }
    }

    /// <summary>The panel; what Enter presses at first (null: nothing); the live buttons in the panel's order (null: not listed); what Enter, then Esc, leave in front.</summary>
    private static readonly (Shown, string?, string[]?, string, string)[] PanelRows =
    [
        (Shown.Terms, "Accept", ["TermsLink", "PrivacyLink", "Accept"], "Menu", "Terms"),
        (Shown.Menu, "Menu", ["Menu", "SkinsButton", "LegPreview", "TestCorner"], "Game", "PanelSetting"),
        (Shown.Skins, "Close", null, "Menu", "Menu"),
        // The offer is the main action while it runs: the focus is on it from the start and stays when the restart comes.
        // Enter asks for the advert; the double shows none, so the panel stays in front waiting for its answer.
        (Shown.DefeatOffer, "Continue", ["Continue"], "Defeat", "PanelSetting"),
        (Shown.Defeat, "Continue", ["Continue", "Restart"], "Defeat", "PanelSetting"),
        (Shown.Win, "Next", ["Triple", "Next"], "Menu", "PanelSetting"),
        // The prize is claimed, not passed up: the leg is paid (by the advert double) and the panel stays.
        (Shown.Prize, "Claim", ["Claim", "Pass", "Next"], "Win", "PanelSetting"),
        // No rating without a star: Enter chooses the first, and send is not live until a star is chosen.
        (Shown.RateUs, "Star 1", ["Star 1", "Star 2", "Star 3", "Star 4", "Star 5", "Close"], "RateUs", "Win"),
        // Enter flips the sound, Esc closes.
        // Each volume row is its step down and its step up.
        (Shown.Settings, "Sound", ["Sound", "Down", "Up", "Down", "Up", "Vibration", "ReduceMotion", "FullScreen", "Language", "Privacy"],
            "PanelSetting", "Menu"),
        // Nothing to press, nothing that closes, and nothing behind it hears the keys.
        (Shown.InterstitialOpening, null, [], "Interstitial", "Interstitial"),
        (Shown.InterstitialClosable, "AdClose", ["AdClose"], "Menu", "Menu"),
        // While it counts down Enter does not forgo the reward; Esc closes it as its button does.
        (Shown.Rewarded, null, ["AdClose"], "Rewarded", "Menu"),
        (Shown.RewardedPaid, "AdClose", ["AdClose"], "Menu", "Menu"),
    ];

    [Theory]
    [MemberData(nameof(Panels))]
    public void EnterPressesTheMainActionTheArrowsReachEveryLiveButtonAndEscClosesWhatCanClose(Controls controls, Shown shown, string? main,
        string[]? live, string afterEnter, string afterEscape)
    {
        using (var world = World(shown))
        using (UsesTheAdvertDouble(shown) ? new AdvertLayer() : null)
        {
            Show(world, shown);
            var ui = world.Runtime.UI;

            Assert.Equal(main, ui.Focused?.Name);
            var focusables = ui.Focusables.ToList();
            if (live is not null)
                Assert.Equal(live, focusables.Select(s => s.Name));
            var reached = Reachable(world, controls);
            Assert.All(focusables, s => Assert.Contains(s, reached));
            world.Exceptions.FailIfAny();
        }

        foreach (var (key, after) in new[] { (Key.Enter, afterEnter), (Key.Escape, afterEscape) })
        {
            using var world = World(shown);
            using var layer = UsesTheAdvertDouble(shown) ? new AdvertLayer() : null;
            Show(world, shown);
            Press(world, key, controls);
            Assert.Equal(after, world.Runtime.UI.FrontScope?.Name);
            world.Exceptions.FailIfAny();
        }
    }

    /// <summary>The game; the adverts' cases with an ad network that starts (a test world's never does).</summary>
    private static GameWorld World(Shown shown) =>
        new(TestLevels.Numbered(2), s => s.SetInt(Constants.TAG_IS_TERMS_ACCEPTED, shown == Shown.Terms ? 0 : 1),
            sdks: shown >= Shown.InterstitialOpening ? new GameSdks { AdMediation = runtime => new SimulatedAdNetwork(runtime) } : null);

    [Fact]
    public void ARatingNeedsAChosenStarAndTheKeysSendOnlyWhatWasChosen()
    {
        using var world = new GameWorld(TestLevels.Numbered(2));
        Show(world, Shown.RateUs);
        var ui = world.Runtime.UI;
        var dialog = world.Ui.RateUsPanel!;

        // Nothing chosen: the arrows go nowhere below the stars, and send is not live.
        Press(world, Key.Down);
        Assert.Equal("Star 1", ui.Focused?.Name);
        Assert.DoesNotContain(dialog.ButtonSend, ui.Focusables);

        Press(world, Key.Right);
        Press(world, Key.Right);
        Press(world, Key.Down);
        Assert.Same(dialog.ButtonSend, ui.Focused);
        // Back up lands on the star chosen, choosing nothing new.
        Press(world, Key.Up);
        Assert.Equal("Star 3", ui.Focused?.Name);
        Assert.Equal(3, dialog.ListStart.Count(s => s.Sprite == dialog.ActiveStarImage));
        Press(world, Key.Down);
        Press(world, Key.Enter);

        Assert.False(dialog.SceneObject.ActiveSelf);
        Assert.Contains(world.Logged, l => l.Message.StartsWith("[ANALYTICS] -> RateUs - show_reason: new_player, rate_result: 3,", StringComparison.Ordinal));
    }

    private static bool UsesTheAdvertDouble(Shown shown) => shown is Shown.DefeatOffer or Shown.Defeat or Shown.Win or Shown.Prize;

    private static void Show(GameWorld world, Shown shown)
    {
        var ui = world.Ui;
        world.RunUntilReady();
        world.Host.FrameDelta = Step;
        switch (shown)
        {
            case Shown.Terms:
            case Shown.Menu:
                break;
            case Shown.Skins:
                ui.SkinsPanel!.ShowPanelSkin();
                break;
            case Shown.DefeatOffer:
            case Shown.Defeat:
                ui.OnTapToStart();
                world.Player.SetDamage(world.Player.Health);
                world.Frame(shown == Shown.Defeat ? 10 : 4);
                break;
            case Shown.Win:
            case Shown.Prize:
                world.Player.GetUnlockLeg()!.PercentagePerLevel = 0.25f;
                world.Settings.SetFloat(Constants.UNLOCK_PROGRESS_LEG, shown == Shown.Prize ? 0.75f : 0f);
                Win(world);
                Assert.True(world.Host.RunUntil(() => ui.PanelWin!.ButtonNext_var_1!.ActiveSelf, 40));
                break;
            case Shown.RateUs:
                // The dialog comes at the first win after four minutes of real time.
                world.Host.FrameDelta = 241f;
                world.Frame();
                world.Host.FrameDelta = Step;
                Win(world);
                Assert.True(world.Host.RunUntil(() => ui.RateUsPanel!.SceneObject.ActiveSelf, 40));
                break;
            case Shown.Settings:
                Press(world, Key.Escape);
                break;
            default:
                ShowAdvert(world, shown);
                break;
        }
        world.Frame();
        // Short frames from here on, so that the keys meet the panel as it stands.
        world.Host.FrameDelta = 1f / 60f;
    }

    private static void Win(GameWorld world)
    {
        world.Ui.OnTapToStart();
        world.Controller.Finish();
    }

    /// <summary>The simulated network's own advert over the menu, loaded and shown straight through the network.</summary>
    private static void ShowAdvert(GameWorld world, Shown shown)
    {
        var network = (SimulatedAdNetwork)world.Runtime.AdMediation;
        var rewarded = shown is Shown.Rewarded or Shown.RewardedPaid;
        network.InitializeSdk();
        Assert.True(world.Host.RunUntil(() => network.IsInitialized, 40));
        if (rewarded)
            network.LoadRewarded("test-rewarded");
        else
            network.LoadInterstitial("test-interstitial");
        Assert.True(world.Host.RunUntil(() => rewarded ? network.IsRewardedReady("test-rewarded") : network.IsInterstitialReady("test-interstitial"), 40));
        if (rewarded)
            network.ShowRewarded("test-rewarded");
        else
            network.ShowInterstitial("test-interstitial");
        var seconds = shown switch
        {
            Shown.InterstitialOpening => Step,
            Shown.InterstitialClosable => SimulatedAdNetwork.InterstitialCloseDelay + Step,
            Shown.Rewarded => 1f,
            _ => SimulatedAdNetwork.RewardedSeconds + Step,
        };
        world.Frame((int)(seconds / Step));
    }

    /// <summary>Every selectable the arrows reach from the focus, one arrow at a time from each one reached.</summary>
    private static HashSet<Selectable> Reachable(GameWorld world, Controls controls)
    {
        var ui = world.Runtime.UI;
        var reached = new HashSet<Selectable>();
        // With nothing focused, an arrow puts the focus on the first live button.
        if (ui.Focused is null)
            Press(world, Key.Down, controls);
        if (ui.Focused is null)
            return reached;
        var queue = new Queue<Selectable>([ui.Focused]);
        reached.Add(ui.Focused);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var key in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
            {
                if (!ui.Focus(from))
                    break;
                Press(world, key, controls);
                if (ui.Focused is { } to && reached.Add(to))
                    queue.Enqueue(to);
            }
        }
        return reached;
    }

    private static void Press(GameWorld world, Key key) => Press(world, key, Controls.Keys);

    /// <summary>The key, or what stands for it on the gamepad: a stick flicked that way and let come back to rest.</summary>
    private static void Press(GameWorld world, Key key, Controls controls)
    {
        if (controls == Controls.Keys)
        {
            world.Host.PressKey(key);
            world.Frame();
            return;
        }
        var stick = key switch
        {
            Key.Up => Vector2.UnitY,
            Key.Down => -Vector2.UnitY,
            Key.Left => -Vector2.UnitX,
            Key.Right => Vector2.UnitX,
            _ => Vector2.Zero,
        };
        if (controls == Controls.Stick && stick != Vector2.Zero)
        {
            world.Runtime.Input.GamepadAxes = stick * 0.9f;
            world.Frame();
            world.Runtime.Input.GamepadAxes = Vector2.Zero;
            world.Frame();
            return;
        }
        world.Host.PressPad(key switch
        {
            Key.Enter => PadButton.South,
            Key.Escape => PadButton.East,
            Key.Up => PadButton.Up,
            Key.Down => PadButton.Down,
            Key.Left => PadButton.Left,
            _ => PadButton.Right,
        });
        world.Frame();
    }
}
