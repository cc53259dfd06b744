using System.Numerics;
using Kicklane.Platform.Ads;
using Kicklane.Platform.Audio;
using Kicklane.Platform.UI;
using Kicklane.Tests.Game;
using Kicklane.Tests.Engine;

namespace Kicklane.Tests.UI;

/// <summary>The interface of the main scene, driven as a player drives it: taps on its real buttons, keys, hits taken.</summary>
public sealed class InterfaceTests
{
    public enum Step
    {
        Loading,
        Ready,
        Playing,
        Won,
        Defeated,
        Restart,
        Next,
        Previous,
        OpenMenu,
        Resurrect,
    }

    [Flags]
    public enum Shown
    {
        None = 0,
        LoadScreen = 1,
        Menu = 2,
        Overlay = 4,
        Hud = 8,
        Win = 16,
        Defeat = 32,
        Terms = 64,
    }

    private const Shown MenuOver = Shown.Menu | Shown.Overlay;

    /// <summary>Each step of a run, the panels it leaves up, and the level number the menu or the HUD shows.</summary>
    public static TheoryData<Step, Shown, string> States => new()
    {
        { Step.Loading, Shown.LoadScreen, "" },
        { Step.Ready, MenuOver, "3" },
        { Step.Playing, Shown.Hud, "3" },
        { Step.Won, Shown.Win, "3" },
        { Step.Defeated, Shown.Defeat, "3" },
        { Step.Restart, MenuOver, "3" },
        { Step.Next, MenuOver, "4" },
        { Step.Previous, MenuOver, "2" },
        { Step.OpenMenu, MenuOver, "3" },
        { Step.Resurrect, Shown.Hud, "3" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void EachStateOfTheRunShowsItsPanels(Step step, Shown shown, string levelNumber)
    {
        using var world = new GameWorld(TestLevels.Numbered(5), s => s.SetInt(Constants.TAG_CURRENT_LEVEL, 2));
        var ui = world.Ui;
        world.Frame(3);
        if (step != Step.Loading)
            world.RunUntilReady();
        switch (step)
        {
            case Step.Playing or Step.Won or Step.Defeated or Step.Restart or Step.Next or Step.OpenMenu or Step.Resurrect:
                TapOn(world, ui.PanelMenu!.GetComponent<Button>()!.TargetGraphic!);
                Assert.True(world.Controller.IsGame);
                world.Player.PlayerTransform.Position += new Vector3(0f, 0f, 30f);
                world.Frame(3);
                break;
            case Step.Previous:
                ui.OnClickPreviousLevel();
                break;
        }
        switch (step)
        {
            case Step.Won or Step.Next:
                world.Controller.Finish();
                if (step == Step.Next)
                    ui.OnClickNextLevel();
                break;
            case Step.Defeated or Step.Restart or Step.Resurrect:
                world.Player.SetDamage(world.Player.Health);
                if (step == Step.Restart)
                    ui.OnClickRestart();
                if (step == Step.Resurrect)
                    ui.OnClickResurrect();
                break;
            case Step.OpenMenu:
                TapOn(world, ui.PanelGame!.SceneObject.Transform.Find("OpenMenu")!.SceneObject.GetComponent<Image>()!);
                break;
        }
        world.Frame();

        var visible = Shown.None;
        void See(SceneObject? o, Shown what) => visible |= o is { ActiveInHierarchy: true } ? what : Shown.None;
        See(ui.LoadScreen, Shown.LoadScreen);
        See(ui.PanelMenu!.SceneObject, Shown.Menu);
        See(ui.Overlay, Shown.Overlay);
        See(ui.PanelGame!.SceneObject, Shown.Hud);
        See(ui.PanelWin!.SceneObject, Shown.Win);
        See(ui.PanelDefeat!.SceneObject, Shown.Defeat);
        See(ui.PanelTerms!.SceneObject, Shown.Terms);
        Assert.Equal(shown, visible);
        // The stick lives in the HUD: nothing else on screen starts it.
        Assert.Equal(shown.HasFlag(Shown.Hud), ui.JoystickControl!.IsActiveAndEnabled);
        Assert.Equal(shown.HasFlag(Shown.Hud), world.Controller.IsGame);
        var number = shown.HasFlag(Shown.Hud) ? ui.PanelGame.TextLevel!.Content : ui.TextLevel!.Content;
        Assert.Equal(levelNumber, shown.HasFlag(Shown.Win) || shown.HasFlag(Shown.Defeat) ? ui.TextLevel!.Content : number);
        if (shown == MenuOver)
            Assert.Equal(0f, ui.PanelGame.ProgressBarLevel!.FillAmount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstStartShowsTheTermsOverTheMenuUntilAcceptedAndEveryLaterStartGivesTheConsent(bool acceptedBefore)
    {
        using var world = new GameWorld(TestLevels.Numbered(1), s => s.SetInt(Constants.TAG_IS_TERMS_ACCEPTED, acceptedBefore ? 1 : 0));
        world.RunUntilReady();
        var ui = world.Ui;

        Assert.True(ui.IsOnSounds && ui.IsOnVibro);
        Assert.True(ui.ToggleSounts!.IsOn && ui.ToggleVibro!.IsOn);
        Assert.False(ui.ToggleSetting!.IsOn);
        Assert.Equal(Vector3.Zero, ui.PanelSetting!.LocalScale);
        Assert.Equal(1f, world.Runtime.Audio.ListenerVolume);
        Assert.True(ui.PanelMenu!.SceneObject.ActiveSelf);
        Assert.Equal(!acceptedBefore, ui.PanelTerms!.SceneObject.ActiveSelf);
        Assert.Equal(acceptedBefore, Consent(world));
        if (acceptedBefore)
            return;

        // The terms hold the pointer: a tap on the menu behind them starts nothing.
        TapOn(world, ui.PanelMenu.GetComponent<Button>()!.TargetGraphic!);
        Assert.False(world.Controller.IsGame);

        TapOn(world, ui.PanelTerms.Transform.Find("Card")!.Find("Accept")!.SceneObject.GetComponent<Image>()!);

        Assert.False(ui.PanelTerms.SceneObject.ActiveSelf);
        Assert.Equal(1, world.Settings.GetInt(Constants.TAG_IS_TERMS_ACCEPTED, 0));
        Assert.True(Consent(world));
    }

    [Theory]
    [InlineData("TermsLink")]
    [InlineData("PrivacyLink")]
    public void BothLinksOfTheTermsOpenThePrivacyPolicyOnlyWhereTheHostHasABrowser(string link)
    {
        using var world = new GameWorld(TestLevels.Numbered(1), s => s.SetInt(Constants.TAG_IS_TERMS_ACCEPTED, 0));
        world.RunUntilReady();
        var button = world.Ui.PanelTerms!.Transform.Find("Card")!.Find(link)!.SceneObject.GetComponent<Image>()!;

        TapOn(world, button);
        Assert.True(world.HasLogged("This run opens no browser: https://kicklane.example/policy"));

        var opened = new List<string>();
        world.Runtime.UrlOpener = opened.Add;
        TapOn(world, button);
        Assert.Equal(["https://kicklane.example/policy"], opened);
        Assert.True(world.Ui.PanelTerms.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void StoredSoundAndVibrationAreOnOnlyAtOne(int stored, bool on)
    {
        using var world = new GameWorld(TestLevels.Numbered(1), s =>
        {
            s.SetInt(Constants.TAG_IS_ON_SOUNDS, stored);
            s.SetInt(Constants.TAG_IS_ON_VIBRO, stored);
        });
        world.RunUntilReady();

        Assert.Equal(on, world.Ui.IsOnSounds);
        Assert.Equal(on, world.Ui.IsOnVibro);
        Assert.Equal(on, world.Ui.ToggleSounts!.IsOn);
        Assert.Equal(on, world.Ui.ToggleVibro!.IsOn);
        Assert.Equal(on ? 1f : 0f, world.Runtime.Audio.ListenerVolume);
    }

    [Theory]
    [InlineData("Sound", Constants.TAG_IS_ON_SOUNDS)]
    [InlineData("Vibration", Constants.TAG_IS_ON_VIBRO)]
    public void TheGearOpensThePopOutWhoseSwitchesStoreTheirStateAndTheSoundSetsTheVolume(string row, string key)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var ui = world.Ui;
        var gear = ui.ToggleSetting!.TargetGraphic!;
        var rowImage = ui.PanelSetting!.Transform.Find("Card")!.Find(row)!.SceneObject.GetComponent<Image>()!;

        TapOn(world, gear);
        Assert.Equal(Vector3.One, ui.PanelSetting.LocalScale);
        // Hidden by its scale, the row catches nothing.
        var rowAt = WindowPoint(world, rowImage);
        TapOn(world, gear);
        Assert.NotSame(rowImage, world.Runtime.UI.HitTest(rowAt));
        TapOn(world, gear);
        for (var expected = 0; expected < 3; expected++)
        {
            var on = expected % 2 == 1;
            TapOn(world, rowImage);
            Assert.Equal(on ? 1 : 0, world.Settings.GetInt(key, -1));
            Assert.Equal(on, row == "Sound" ? ui.IsOnSounds : ui.IsOnVibro);
            Assert.Equal(row == "Sound" && !on ? 0f : 1f, world.Runtime.Audio.ListenerVolume);
        }

        TapOn(world, gear);
        Assert.Equal(Vector3.Zero, ui.PanelSetting.LocalScale);
        Assert.False(world.Controller.IsGame);
    }

    public enum Closer
    {
        Escape,
        Gear,
        Beside,
    }

    /// <summary>The settings over the menu take the keys: Enter flips the focused row, the arrows move along them, Esc closes; nothing starts until then.</summary>
    [Fact]
    public void EnterOverThePopOutInTheMenuFlipsTheFocusedRowAndStartsNothingUntilEscClosesIt()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var ui = world.Ui;

        Press(world, Key.Escape);
        Assert.Same(ui.ToggleSounts, world.Runtime.UI.Focused);
        Press(world, Key.Enter);
        Assert.False(ui.IsOnSounds);
        // Down past the music's and the effects' volume rows to the vibration switch, and back up.
        for (var i = 0; i < 3; i++)
            Press(world, Key.Down);
        Press(world, Key.Enter);
        Assert.False(ui.IsOnVibro);
        for (var i = 0; i < 3; i++)
            Press(world, Key.Up);
        Press(world, Key.Enter);
        Assert.True(ui.IsOnSounds);

        Assert.Equal(Vector3.One, ui.PanelSetting!.LocalScale);
        Assert.False(world.Controller.IsGame);
        Assert.Equal(0f, world.Runtime.Clock.TimeScale);

        Press(world, Key.Escape);
        Assert.Equal(Vector3.Zero, ui.PanelSetting.LocalScale);
        Assert.Equal(1f, world.Runtime.Clock.TimeScale);
        Assert.False(world.Controller.IsGame);
        Press(world, Key.Enter);
        Assert.True(world.Controller.IsGame);
    }

    private static void Press(GameWorld world, Key key)
    {
        world.Host.PressKey(key);
        world.Frame();
    }

    [Theory]
    [InlineData(Closer.Escape)]
    [InlineData(Closer.Gear)]
    [InlineData(Closer.Beside)]
    public void EscapeOpensThePopOutAndHoldsTheClockWhichGetsItsOwnScaleBackWhenItCloses(Closer closer)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        var clock = world.Runtime.Clock;
        clock.TimeScale = 0.5f;

        world.Host.PressKey(Key.Escape);
        world.Frame();
        var held = clock.FrameTime;
        world.Frame(30);

        Assert.Equal(Vector3.One, world.Ui.PanelSetting!.LocalScale);
        Assert.Equal(0f, clock.TimeScale);
        Assert.Equal(held, clock.FrameTime);

        if (closer == Closer.Escape)
        {
            world.Host.PressKey(Key.Escape);
            world.Frame();
        }
        else if (closer == Closer.Gear)
        {
            TapOn(world, world.Ui.ToggleSetting!.TargetGraphic!);
        }
        else
        {
            world.Host.PointerDown(new Vector2(270f, 800f));
            world.Frame();
            world.Host.PointerUp();
            world.Frame();
        }

        Assert.Equal(Vector3.Zero, world.Ui.PanelSetting.LocalScale);
        Assert.Equal(0.5f, clock.TimeScale);
        // The tap that closed it was the pop-out's, not a kick.
        Assert.False(world.Player.ColliderFoot!.Enabled);
        world.Frame();
        Assert.True(clock.FrameTime > held);
        Assert.True(world.Controller.IsGame);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EscapeDoesNothingUnderTheLoadScreenOrTheTerms(bool loading)
    {
        using var world = new GameWorld(TestLevels.Numbered(1), s => s.SetInt(Constants.TAG_IS_TERMS_ACCEPTED, 0));
        world.Frame(3);
        if (!loading)
            world.RunUntilReady();
        Assert.True(loading ? world.Ui.LoadScreen!.ActiveSelf : world.Ui.PanelTerms!.SceneObject.ActiveSelf);

        world.Host.PressKey(Key.Escape);
        world.Frame();

        Assert.False(world.Ui.ToggleSetting!.IsOn);
        Assert.Equal(1f, world.Runtime.Clock.TimeScale);
        if (loading)
            world.RunUntilReady();
    }

    [Theory]
    [InlineData("en", "ru", "Уровень", "Русский")]
    [InlineData("ru", "en", "Level", "English")]
    public void TheLanguageRowSwitchesEveryLabelAtOnceAndIsKeptForTheNextRun(string from, string to, string level, string name)
    {
        using var world = new GameWorld(TestLevels.Numbered(1), s => s.SetString(Constants.LANGUAGE, from));
        world.RunUntilReady();
        var ui = world.Ui;
        var title = ui.PanelMenu!.Transform.Find("Card")!.Find("Title")!.SceneObject.GetComponent<Text>()!;
        var row = ui.PanelSetting!.Transform.Find("Card")!.Find("Language")!;
        Assert.Equal(world.Content.Texts[from]["level"], title.Content);

        TapOn(world, ui.ToggleSetting!.TargetGraphic!);
        TapOn(world, row.SceneObject.GetComponent<Image>()!);

        Assert.Equal(level, title.Content);
        Assert.Equal(name, row.Find("Name")!.SceneObject.GetComponent<Text>()!.Content);
        Assert.Equal(world.Content.Texts[to]["boss"], ui.PanelBossHP!.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Content);
        Assert.Equal(to, world.Settings.GetString(Constants.LANGUAGE, ""));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASecondHitRestartsTheFlashWhoseFifthOfASecondCountsFromIt(bool secondHit)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.Player.Health = 1000f;
        world.StartPlaying();
        world.Host.FrameDelta = 0.01f;
        var flash = world.Ui.ImageDamage!;
        Assert.Equal(Color.Clear, flash.Color);

        world.Player.SetDamage(10f);
        Assert.True(flash.Color.A > 0f && flash.Color is { R: > 0f, G: 0f, B: 0f });
        world.Host.RunSeconds(0.1f);
        if (secondHit)
            world.Player.SetDamage(10f);
        world.Host.RunSeconds(0.15f);

        Assert.Equal(secondHit, flash.Color.A > 0f);
        world.Host.RunSeconds(0.06f);
        Assert.Equal(Color.Clear, flash.Color);
    }

    [Fact]
    public void HitsTakeHeartsTwoOneAndZeroEachGrowingAndFadingForASecondThenNothing()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.Player.Health = 1000f;
        world.StartPlaying();
        var hud = world.Ui.PanelGame!;

        for (var hit = 0; hit < 4; hit++)
        {
            world.Player.SetDamage(10f);
            world.Host.RunSeconds(0.5f);
            for (var heart = 0; heart < 3; heart++)
            {
                var lostBefore = heart > 2 - hit;
                var losing = heart == 2 - hit;
                var scale = hud.TransformHeart[heart].LocalScale.X;
                var alpha = hud.ImageHeart[heart].Color.A;
                if (losing)
                    Assert.True(scale is > 1.3f and < 1.7f && alpha is > 0.3f and < 0.7f, $"heart {heart} at {scale}, {alpha}");
                else
                    Assert.Equal(lostBefore ? (2f, 0f) : (1f, 1f), (scale, alpha));
            }
            world.Host.RunSeconds(0.6f);
        }
        Assert.True(world.Controller.IsGame);
    }

    // Hits come all through a level: the flash and the heart of each reuse what the first hit made.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    public void HitsAndTheirFlashAndHeartsAllocateNothingOnceWarm(float secondHitAfter)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.Player.Health = 1000f;
        world.StartPlaying();
        var hud = world.Ui.PanelGame!;
        void Hits()
        {
            world.Player.SetDamage(10f);
            if (secondHitAfter > 0f)
            {
                world.Host.RunSeconds(secondHitAfter);
                world.Player.SetDamage(10f);
            }
            world.Host.RunSeconds(1.1f);
        }
        for (var warm = 0; warm < 3; warm++)
            world.Player.SetDamage(10f);
        world.Host.RunSeconds(1.1f);

        var allocated = SteadyAllocations.Least(prepare: hud.Show, Hits);

        Assert.Equal(0, allocated);
        Assert.Equal(secondHitAfter > 0f ? 1 : 2, hud.ImageHeart.Count(h => h.Color == Color.White));
        Assert.Equal(Color.Clear, world.Ui.ImageDamage!.Color);
    }

    [Fact]
    public void AFatalHitClearsEveryHeartAtOnceAndTheContinueRefillsThem()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.Player.Health = 300f;
        world.StartPlaying();
        var hud = world.Ui.PanelGame!;
        world.Player.SetDamage(100f);

        world.Player.SetDamage(1000f);

        Assert.All(hud.ImageHeart, h => Assert.Equal(Color.Clear, h.Color));
        Assert.Equal([1f, 1f], hud.TransformHeart.Take(2).Select(t => t.LocalScale.X));

        world.Ui.OnClickResurrect();
        Assert.All(hud.ImageHeart, h => Assert.Equal(Color.White, h.Color));
        Assert.All(hud.TransformHeart, t => Assert.Equal(Vector3.One, t.LocalScale));
    }

    [Fact]
    public void TheHudShowsTheUnwrappedLevelNumber()
    {
        using var world = new GameWorld(TestLevels.Numbered(20), s => s.SetInt(Constants.TAG_CURRENT_LEVEL, 45));
        world.StartPlaying();

        Assert.Equal("46", world.Ui.PanelGame!.TextLevel!.Content);
        Assert.Equal("level_05", world.Controller.CurrentLevel!.GetName());
    }

    [Theory]
    [InlineData(InputDevice.Mouse, "en", "drag the mouse to run, let go to kick")]
    [InlineData(InputDevice.Keyboard, "en", "arrow keys to run, Space to kick")]
    [InlineData(InputDevice.Gamepad, "en", "left stick to run, press A to kick")]
    [InlineData(InputDevice.Mouse, "ru", "тяни мышью — бежать, отпусти — пнуть")]
    [InlineData(InputDevice.Keyboard, "ru", "стрелки — бежать, пробел — пнуть")]
    [InlineData(InputDevice.Gamepad, "ru", "левый стик — бежать, кнопка A — пнуть")]
    public void TheFirstPlayHintSpeaksOfTheDeviceInUseUntilTheFirstKickAndNotAgain(InputDevice device, string language, string words)
    {
        using var world = new GameWorld(TestLevels.Numbered(2), s => s.SetString(Constants.LANGUAGE, language));
        world.RunUntilReady();
        Assert.False(Hint(world.Ui.PanelMenu!.SceneObject) is { IsActiveAndEnabled: true }, "the menu shows the hint");
        world.Ui.OnTapToStart();
        var hint = Hint(world.Ui.PanelGame!.SceneObject)!;
        var centre = world.Runtime.Input.ScreenSize * 0.5f;

        // Steering with the device, a second long: the hint says how.
        switch (device)
        {
            case InputDevice.Mouse:
                world.Host.PointerDown(centre);
                world.Frame();
                world.Host.PointerMove(centre - new Vector2(0f, 60f));
                break;
            case InputDevice.Keyboard:
                world.Host.KeyDown(Key.Up);
                break;
            case InputDevice.Gamepad:
                world.Runtime.Input.GamepadAxes = new Vector2(0f, 1f);
                break;
        }
        world.Host.RunSeconds(1f);
        Assert.True(hint.IsActiveAndEnabled);
        Assert.Equal(words, hint.Content);

        // The kick at the end of the steer takes it away.
        switch (device)
        {
            case InputDevice.Mouse:
                world.Host.PointerUp();
                break;
            case InputDevice.Keyboard:
                world.Host.KeyUp(Key.Up);
                world.Host.PressKey(Key.Space);
                break;
            case InputDevice.Gamepad:
                world.Host.GamepadSouthDown();
                world.Frame();
                world.Host.GamepadSouthUp();
                break;
        }
        // The key's release comes a frame after its press, the kick's clip a frame after the release.
        world.Frame(3);
        Assert.False(hint.IsActiveAndEnabled);

        // Nor does it come back with the next start of the level.
        world.Ui.OnClickRestart();
        world.Frame();
        world.Ui.OnTapToStart();
        world.Frame();
        Assert.False(hint.IsActiveAndEnabled);
    }

    [Fact]
    public void APlayerWhoHasStartedALevelBeforeNeverSeesTheFirstPlayHint()
    {
        using var world = new GameWorld(TestLevels.Numbered(1), s => s.SetInt(Constants.LEVEL_STARTS_COUNT, 1));
        world.StartPlaying();
        world.Frame();

        Assert.False(Hint(world.Ui.PanelGame!.SceneObject)!.IsActiveAndEnabled);
    }

    private static Text? Hint(SceneObject panel) => panel.Transform.Find("FirstPlayHint")?.Find("Label")?.SceneObject.GetComponent<Text>();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDeveloperClocksShowOnlyWithTheDeveloperSwitch(bool on)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        world.Controller.IsShowButtonLevelSwitch = on;
        world.Host.RunSeconds(0.1f);

        Assert.Equal(on, world.Ui.TestText_1!.Content.Length > 0);
        Assert.Equal(on, world.Ui.TestText_2!.Content.Length > 0);
    }

    [Fact]
    public void ALinkThatIsNoHttpsAddressIsRefusedAndOpensNothing()
    {
        using var assets = AssetsFolder.CopyOfShipped();
        assets.Edit("content/links.json", """{"privacy": "file:///etc/passwd"}""");

        var content = assets.LoadContent(out var problems);

        Assert.Equal(
            "Content file links.json: entry links, field \"privacy\": \"file:///etc/passwd\" is not an https address; the links open nothing",
            Assert.Single(problems));
        Assert.Same(Links.None, content.Links);
    }

    private static Vector2 WindowPoint(GameWorld world, Widget widget) =>
        widget.Canvas!.MappingFor(world.Runtime.Input.ScreenSize).ToWindow(Vector2.Transform(widget.Rect.Center, widget.LocalToCanvas));

    /// <summary>A press and a release on the widget's centre, a frame each, as a finger makes them.</summary>
    internal static void TapOn(GameWorld world, Widget widget)
    {
        world.Frame();
        var at = WindowPoint(world, widget);
        world.Host.PointerDown(at);
        world.Frame();
        world.Host.PointerUp();
        world.Frame();
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    [InlineData(Key.E)]
    public void WhileAnAdvertPausesTheGameItsKeysDoNothing(Key key)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var balance = world.Controller.Balance;

        // What the ad network does while a full-screen advert covers the game.
        world.Runtime.SetApplicationPaused(true);
        world.Host.PressKey(key);
        world.Frame();

        Assert.False(world.Controller.IsGame);
        Assert.Equal(Vector3.Zero, world.Ui.PanelSetting!.LocalScale);
        Assert.Equal(balance, world.Controller.Balance);

        world.Runtime.SetApplicationPaused(false);
        world.Host.PressKey(Key.Enter);
        world.Frame();
        Assert.True(world.Controller.IsGame);
    }

    /// <summary>The consent the ad network was given; the runtime's own network of a test world.</summary>
    private static bool Consent(GameWorld world) => ((SimulatedAdNetwork)world.Runtime.AdMediation).HasUserConsent;
}
