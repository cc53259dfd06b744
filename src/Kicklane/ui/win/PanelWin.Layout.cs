using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Animation;
using Kicklane.Platform.UI;
using static PanelParts;

// The layout, built by the panel itself from the panel parts.
public sealed partial class PanelWin
{
    /// <summary>
    /// The win panel: the overlay, the title with the level and the balance, then one of two layouts: the leg's
    /// progress with the coins counted up and the tripled-coins offer, or the completed leg offered as a prize.
    /// </summary>
    public static PanelWin Build(Transform root, Strings strings)
    {
        var panelObject = Stretched("Win", root);
        var panel = panelObject.AddComponent<PanelWin>();
        panelObject.AddComponent<FocusScope>();
        var overlay = Stretched("Overlay", panelObject.Transform).AddComponent<Image>();
        overlay.Color = panel.ColorOverlay.WithAlpha(0f);
        panel.Overlay = overlay;

        BuildHeaders(panelObject.Transform, panel, strings);
        BuildLayout1(panelObject.Transform, panel, strings);
        BuildLayout2(panelObject.Transform, panel, strings);

        var next = Centred("Next", panelObject.Transform, new Vector2(0f, -690f), new Vector2(640f, 170f));
        PanelParts.PillButton(next, Blue, panel.OnClickNextLevel, out var nextCaption, 76f);
        strings.Bind(nextCaption, "next_level");
        next.AddComponent<MainButton>();
        panel.ButtonNext_var_1 = next;
        panel.TextBottomContinue_1 = nextCaption;

        panelObject.SetActive(false);
        return panel;
    }

    private static void BuildHeaders(Transform panelRoot, PanelWin panel, Strings strings)
    {
        var level = Centred("Level", panelRoot, new Vector2(0f, 580f), new Vector2(900f, 330f));
        // The rays turn behind the prize, so they come with the headers, after the fade.
        var rays = Centred("Rays", level.Transform, new Vector2(0f, -540f), new Vector2(1400f, 1400f));
        PanelParts.Picture(rays, Rays(), Color.FromHex("#fff3b0"));
        var turn = rays.AddComponent<LoopedRotation>();
        turn.Target = rays.Transform;
        turn.CurveRotationZ = AnimationCurve.Linear(0f, 0f, 10f, 360f);
        turn.CurveRotationZ.PostWrapMode = CurveWrapMode.Loop;
        var title = PanelParts.Label(Centred("Title", level.Transform, new Vector2(0f, 80f), new Vector2(900f, 180f)), 150f, Sprites.Gold, rim: 8f);
        strings.Bind(title, "victory");
        var shimmer = title.SceneObject.AddComponent<ShimmeringColors>();
        shimmer.Target = title;
        shimmer.ColorOne = Color.FromHex("#ffd60a");
        shimmer.ColorTwo = Color.White;
        shimmer.ColorCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        shimmer.ColorCurve.PostWrapMode = CurveWrapMode.PingPong;
        var pill = Centred("Pill", level.Transform, new Vector2(0f, -95f), new Vector2(460f, 110f));
        Rounded(pill, 55f, Night);
        strings.Bind(PanelParts.Label(Centred("Caption", pill.Transform, new Vector2(-60f, 0f), new Vector2(300f, 100f)), 60f, rim: 3f,
            alignment: TextAnchor.MiddleRight), "level");
        panel.TextLevel = PanelParts.Label(Centred("Number", pill.Transform, new Vector2(165f, 0f), new Vector2(130f, 100f)), 66f, Sprites.Gold, rim: 3f,
            alignment: TextAnchor.MiddleLeft);
        panel.PanelLevel = level;

        var balance = Centred("Balance", panelRoot, new Vector2(0f, 340f), new Vector2(340f, 110f));
        Rounded(balance, 55f, Night);
        PanelParts.Picture(Centred("Coin", balance.Transform, new Vector2(-110f, 0f), new Vector2(86f, 86f)), Sprites.Coin());
        panel.TextBalance = PanelParts.Label(Centred("Amount", balance.Transform, new Vector2(45f, 0f), new Vector2(220f, 100f)), 64f, rim: 3f,
            alignment: TextAnchor.MiddleLeft);
        panel.PanelBalance = balance;
    }

    // The offers and the badge that covers an offer once its reward has come, on both layouts.
    private static readonly Vector2 OfferSize = new(800f, 170f);

    /// <summary>Layout 1: the leg filling up with its percent, the coins of the win counting up, the tripled-coins offer.</summary>
    private static void BuildLayout1(Transform panelRoot, PanelWin panel, Strings strings)
    {
        var layout = Stretched("Layout 1", panelRoot);
        panel.PanelVar_1 = layout;

        // Content only: two stars beside the coins, shown whether or not a leg is being earned.
        var noLeg = Stretched("NoLeg", layout.Transform);
        PanelParts.Picture(Centred("Star L", noLeg.Transform, new Vector2(-330f, -250f), new Vector2(110f, 110f)), Sprites.Star(128));
        PanelParts.Picture(Centred("Star R", noLeg.Transform, new Vector2(330f, -250f), new Vector2(110f, 110f)), Sprites.Star(128));
        panel.ContainerNoLeg = noLeg;

        var leg = Centred("Leg", layout.Transform, new Vector2(0f, 60f), new Vector2(440f, 440f));
        PanelParts.Picture(leg, Glow(), Color.FromHex("#9bd8ff"));
        panel.ImageLeg_1_mask = PanelParts.Picture(Centred("Empty", leg.Transform, new Vector2(0f, 30f), new Vector2(340f, 340f)), null);
        var fill = PanelParts.Picture(Centred("Filled", leg.Transform, new Vector2(0f, 30f), new Vector2(340f, 340f)), null);
        fill.FillMethod = FillMethod.Vertical;
        fill.FillOrigin = FillOrigin.Bottom;
        panel.ImageLeg_1_icon = fill;
        // Under the sole, which the pictures now reach.
        panel.TextPercent = PanelParts.Label(Centred("Percent", leg.Transform, new Vector2(0f, -195f), new Vector2(400f, 100f)), 80f, rim: 5f);
        LegShowcase(leg.Transform, new Vector2(0.5f), new Vector2(330f, 30f), new Vector2(200f, 280f), picture: fill);
        panel.ContainerFilledLeg = leg;

        panel.TextAddBalance = CoinsRow(layout.Transform, -250f);

        // The advert's sign, the caption, then what the offer pays with its coin: each in a place of its own.
        var offer = Centred("Triple", layout.Transform, new Vector2(0f, -460f), OfferSize);
        PanelParts.PillButton(offer, Green, panel.OnClickRewardCoins, out var offerCaption, 56f);
        PanelParts.Picture(Centred("Advert", offer.Transform, new Vector2(-305f, 4f), new Vector2(110f, 110f)), Sprites.AdvertIcon(128));
        offerCaption.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(0.5f), new Vector2(-60f, 4f), new Vector2(360f, 120f));
        strings.Bind(offerCaption, "triple_coins");
        panel.TextPrizeBalance = PanelParts.Label(Centred("Prize", offer.Transform, new Vector2(210f, 4f), new Vector2(170f, 110f)), 56f, Sprites.Gold,
            rim: 3f, alignment: TextAnchor.MiddleRight);
        PanelParts.Picture(Centred("Coin", offer.Transform, new Vector2(335f, 4f), new Vector2(64f, 64f)), Sprites.Coin());
        panel.ButtonReward_v1 = AdsButton(offer, offerCaption);

        panel.PanelPrizeCoins = Granted(layout.Transform, "PrizeCoins", strings, "bonus_received", new Vector2(0f, -460f), OfferSize.Y, out _,
            offer.GetComponent<Button>()!);
    }

    /// <summary>
    /// Layout 2: the completed leg, the coins already paid, the offer of the leg and, under it, a way to pass it up.
    /// Once the leg has come, one badge covers both, and the next button below is the way on.
    /// </summary>
    private static void BuildLayout2(Transform panelRoot, PanelWin panel, Strings strings)
    {
        var layout = Stretched("Layout 2", panelRoot);
        panel.PanelVar_2 = layout;

        strings.Bind(PanelParts.Label(Centred("Title", layout.Transform, new Vector2(0f, 215f), new Vector2(900f, 110f)), 84f, rim: 5f), "new_leg");
        var leg = Centred("Leg", layout.Transform, new Vector2(0f, 20f), new Vector2(300f, 300f));
        PanelParts.Picture(leg, Glow(), Sprites.Gold);
        panel.ImageLeg_2_icon = PanelParts.Picture(Centred("Icon", leg.Transform, Vector2.Zero, new Vector2(240f, 240f)), null);
        LegShowcase(leg.Transform, new Vector2(0.5f), new Vector2(330f, 0f), new Vector2(200f, 280f), picture: panel.ImageLeg_2_icon);

        panel.TextAddBalance2 = CoinsRow(layout.Transform, -200f, 130f, 100f);

        var claim = Centred("Claim", layout.Transform, new Vector2(0f, -380f), OfferSize);
        PanelParts.PillButton(claim, Green, panel.OnClickRewardLeg, out var claimCaption, 66f);
        PanelParts.Picture(Centred("Advert", claim.Transform, new Vector2(-305f, 4f), new Vector2(110f, 110f)), Sprites.AdvertIcon(128));
        claimCaption.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(0.5f), new Vector2(65f, 4f), new Vector2(610f, 120f));
        strings.Bind(claimCaption, "claim_leg");
        panel.ButtonReward_v2 = AdsButton(claim, claimCaption);
        // The prize is what this layout is for: the keys' focus starts on it while it can be claimed.
        claim.AddComponent<MainButton>();

        // Clear of the next button below it, which the bottom banner leaves free.
        var pass = Centred("Pass", layout.Transform, new Vector2(0f, -540f), new Vector2(440f, 100f));
        PanelParts.PillButton(pass, Night, panel.OnClickNextLevel, out var passCaption, 48f);
        strings.Bind(passCaption, "no_thanks");
        pass.AddComponent<MainButton>();
        panel.ButtonNext_var_2 = pass;
        panel.TextBottomContinue_2 = passCaption;

        // Built last, so that it lies over the offer and the pass.
        panel.PanelPrizeLeg = Granted(layout.Transform, "PrizeLeg", strings, "leg_unlocked", new Vector2(0f, -437f), 330f, out var prizeIcon,
            claim.GetComponent<Button>()!, pass.GetComponent<Button>()!);
        panel.ImagePrizeLeg = prizeIcon;
    }

    /// <summary>A coin and the coins of the win beside it.</summary>
    private static Text CoinsRow(Transform layout, float y, float height = 150f, float fontSize = 120f)
    {
        var row = Centred("Coins", layout, new Vector2(0f, y), new Vector2(520f, height));
        PanelParts.Picture(Centred("Coin", row.Transform, new Vector2(-130f, 0f), new Vector2(height - 20f, height - 20f)), Sprites.Coin());
        return PanelParts.Label(Centred("Amount", row.Transform, new Vector2(90f, 0f), new Vector2(300f, height)), fontSize, Sprites.Gold, rim: 6f,
            alignment: TextAnchor.MiddleLeft);
    }

    private static ButtonAds AdsButton(SceneObject button, Text caption)
    {
        var ads = button.AddComponent<ButtonAds>();
        ads.BtnAds = button.GetComponent<Button>();
        ads.TextBtn = caption;
        return ads;
    }

    /// <summary>
    /// A gold badge laid over what it replaces once its reward has come (the offer stays beneath, as it was), with a
    /// picture of the prize. Wider and taller than the offer and holding the pointer, so nothing of the offer shows or
    /// takes a tap through it; the keys' focus passes the covered buttons by.
    /// </summary>
    private static SceneObject Granted(Transform layout, string name, Strings strings, string key, Vector2 position, float coverHeight, out Image picture,
        params Button[] covered)
    {
        var badge = Centred(name, layout, position, new Vector2(OfferSize.X + 40f, coverHeight + 40f));
        Rounded(badge, 105f, Sprites.Gold).RaycastTarget = true;
        picture = PanelParts.Picture(Centred("Picture", badge.Transform, new Vector2(-330f, 0f), new Vector2(140f, 140f)), Sprites.Coin());
        strings.Bind(PanelParts.Label(Centred("Caption", badge.Transform, new Vector2(75f, 0f), new Vector2(650f, 150f)), 66f, rim: 4f), key);
        badge.AddComponent<ControlsCover>().Covered.AddRange(covered);
        return badge;
    }
}
