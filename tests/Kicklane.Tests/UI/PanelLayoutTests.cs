using System.Numerics;
using Kicklane.Platform.UI;
using Kicklane.Tests.Game;
using Kicklane.TestScenes;

namespace Kicklane.Tests.UI;

/// <summary>The check that a canvas reads cleanly, on small fixtures; and the win panel in each of its states, in both languages.</summary>
public sealed class PanelLayoutTests
{
    public enum Fault
    {
        None,
        ButtonsOverlap,
        TextOverButton,
        CaptionLeavesButton,
        TextTooWide,
        WordBroken,
        CoveredButtonOverlaps,
    }

    [Theory]
    [InlineData(Fault.None, "")]
    [InlineData(Fault.ButtonsOverlap, "Offer and Pass overlap")]
    [InlineData(Fault.TextOverButton, "Offer and Badge overlap")]
    [InlineData(Fault.CaptionLeavesButton, "Offer/Caption leaves its button Offer")]
    [InlineData(Fault.TextTooWide, "Badge: \"Leg unlocked!\" needs")]
    [InlineData(Fault.WordBroken, "Badge: \"Leg unlocked!\" breaks a word")]
    [InlineData(Fault.CoveredButtonOverlaps, "")]
    public void TheCheckFindsWhatAPlayerWouldSeeWrong(Fault fault, string found)
    {
        using var scene = new UiTestScene();
        var offer = scene.AddButton("Offer", scene.Root, new Vector2(400f, 400f), new Vector2(400f, 150f));
        var caption = Label(scene, "Caption", offer.Transform, new Vector2(200f, 75f), new Vector2(360f, 120f), "Claim", 60f);
        var pass = scene.AddButton("Pass", scene.Root, fault == Fault.ButtonsOverlap ? new Vector2(700f, 400f) : new Vector2(850f, 400f),
            new Vector2(300f, 150f));
        Label(scene, "Caption", pass.Transform, new Vector2(150f, 75f), new Vector2(280f, 120f), "Next", 50f);
        var badge = Label(scene, "Badge", scene.Root, new Vector2(540f, 700f), new Vector2(700f, 150f), "Leg unlocked!", 66f);
        switch (fault)
        {
            case Fault.TextOverButton:
                badge.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(540f, 480f);
                break;
            case Fault.CaptionLeavesButton:
                caption.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(200f, 180f);
                break;
            case Fault.TextTooWide:
                badge.GetComponent<UIRect>()!.SizeDelta = new Vector2(700f, 40f);
                break;
            case Fault.WordBroken:
                badge.GetComponent<UIRect>()!.SizeDelta = new Vector2(300f, 400f);
                break;
            case Fault.CoveredButtonOverlaps:
                // A card drawn over both, holding the pointer: neither shows, so neither counts.
                pass.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(700f, 400f);
                var cover = scene.Node("Cover", scene.Root, new Vector2(600f, 400f), new Vector2(900f, 300f)).AddComponent<Image>();
                cover.RaycastTarget = true;
                break;
        }

        var problems = LayoutCheck.Problems(scene.Canvas);

        if (found.Length == 0)
            Assert.Empty(problems);
        else
            Assert.Contains(problems, p => p.StartsWith(found, StringComparison.Ordinal));
    }

    public static TheoryData<string, bool, bool, bool> WinStates()
    {
        var states = new TheoryData<string, bool, bool, bool>();
        foreach (var language in new[] { Strings.English, Strings.Russian })
        {
            foreach (var completes in new[] { false, true })
            {
                states.Add(language, completes, false, false);
                states.Add(language, completes, true, false);
                states.Add(language, completes, true, true);
            }
        }
        return states;
    }

    [Theory]
    [MemberData(nameof(WinStates))]
    public void EveryStateOfTheWinPanelReadsCleanly(string language, bool completes, bool rewards, bool rewarded)
    {
        using var world = new GameWorld(TestLevels.Numbered(2));
        using var layer = new AdvertLayer();
        try
        {
            IntegrationManager.IsEnableAdsReward = rewards;
            world.RunUntilReady();
            world.Ui.Strings.SetLanguage(language);
            var leg = world.Player.GetUnlockLeg()!;
            if (completes)
                world.Settings.SetFloat(Constants.UNLOCK_PROGRESS_LEG, MathF.BitIncrement(1f - leg.PercentagePerLevel));
            var panel = world.Ui.PanelWin!;

            world.Ui.OnTapToStart();
            world.Host.FrameDelta = 0.25f;
            world.Controller.Finish();
            world.Frame(24);
            Assert.Equal(!completes, panel.PanelVar_1!.ActiveSelf);
            Assert.True(panel.ButtonNext_var_1!.ActiveSelf);
            if (rewarded)
            {
                if (completes)
                    panel.RewardLeg();
                else
                    panel.RewardCoins();
                world.Frame(8);
            }

            AssertReadsCleanly(panel);
        }
        finally
        {
            IntegrationManager.IsEnableAdsReward = true;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheKeysPassTheButtonsABadgeCoversAndEnterGoesOn(bool completes)
    {
        using var world = new GameWorld(TestLevels.Numbered(2));
        using var layer = new AdvertLayer();
        world.RunUntilReady();
        if (completes)
            world.Settings.SetFloat(Constants.UNLOCK_PROGRESS_LEG, MathF.BitIncrement(1f - world.Player.GetUnlockLeg()!.PercentagePerLevel));
        var panel = world.Ui.PanelWin!;
        world.Ui.OnTapToStart();
        world.Host.FrameDelta = 0.25f;
        world.Controller.Finish();
        world.Frame(24);
        var offer = (completes ? panel.ButtonReward_v2 : panel.ButtonReward_v1)!.BtnAds!;

        PanelPlay.Tap(world, offer.SceneObject);
        world.Frame(2);
        Assert.True((completes ? panel.PanelPrizeLeg : panel.PanelPrizeCoins)!.ActiveSelf);
        var focused = world.Runtime.UI.Focused;
        Assert.NotSame(offer, focused);
        Assert.NotSame(panel.ButtonNext_var_2!.GetComponent<Button>(), focused);
        foreach (var arrow in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
        {
            world.Host.PressKey(arrow);
            world.Frame();
            Assert.Same(panel.ButtonNext_var_1!.GetComponent<Button>(), world.Runtime.UI.Focused);
        }

        world.Host.PressKey(Key.Enter);
        world.Frame();
        Assert.True(PanelPlay.MenuShown(world));
        Assert.Single(layer.Ads.Shown);
    }

    [Theory]
    [InlineData(Strings.English, 0)]
    [InlineData(Strings.English, 1)]
    [InlineData(Strings.Russian, 0)]
    [InlineData(Strings.Russian, 1)]
    public void TheSkinsPanelReadsCleanlyWithItsRefusalShowing(string language, int page)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        world.Ui.Strings.SetLanguage(language);
        PanelPlay.Tap(world, world.Ui.PanelMenu!.Transform.Find("SkinsButton")!.SceneObject);
        var skins = world.Ui.SkinsPanel!;
        if (page == 1)
            skins.TurnPage(1);
        world.Frame();

        PanelPlay.Tap(world, skins.ListPageSkins[page].ButtonUnlock!.SceneObject);
        // The swing is over; the message still shows.
        world.Frame(40);
        Assert.True(skins.ListPageSkins[page].NotEnoughCoins!.Message!.SceneObject.ActiveInHierarchy);

        AssertReadsCleanly(skins);
    }

    private static void AssertReadsCleanly(Component panel)
    {
        var problems = LayoutCheck.Problems(panel.SceneObject.GetComponentInParent<Canvas>()!);
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    private static SceneObject Label(UiTestScene scene, string name, Transform parent, Vector2 centre, Vector2 size, string content, float fontSize)
    {
        var o = scene.Node(name, parent, centre, size);
        var text = o.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        return o;
    }
}
