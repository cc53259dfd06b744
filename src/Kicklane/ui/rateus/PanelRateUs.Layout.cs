using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.UI;
using static UiNodes;
using static UiParts;
using static UiArt;

// The layout, built by the panel itself from the kit.
public sealed partial class PanelRateUs
{
    private const int RateStars = 5;

    /// <summary>
    /// The rate-us dialog over the win panel: a shade that holds the pointer, a card with five big stars, send and a
    /// close cross. The keys' focus starts on the first star, the arrows choose along the stars, Enter presses what is
    /// focused (send only once a star is chosen) and Esc is the cross.
    /// </summary>
    public static PanelRateUs Build(Transform root, Strings strings, Links links)
    {
        var o = Node("RateUs", root);
        o.AddComponent<UIRect>().Stretch();
        Picture(o, null, Ink.WithAlpha(0.55f), catches: true);
        var panel = o.AddComponent<PanelRateUs>();
        var keys = o.AddComponent<FocusScope>();
        panel.StoreAddress = links.Store;
        panel.ActiveStarImage = Sprites.Star(256, outline: Color.White, outlineWidth: 8f);
        panel.NoActiveStarImage = Sprites.Star(256, fill: Color.FromHex("#cfd6e3"), outline: Color.White, outlineWidth: 8f);

        var card = Node("Card", o.Transform);
        card.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940f, 980f));
        PanelParts.Rounded(card, 70f, PanelParts.Card);

        var title = Label(Node("Title", card.Transform), 72f, Ink);
        // As wide as the card allows beside the close cross, for "Enjoying the game?" on one line.
        title.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 250f), new Vector2(860f, 110f));
        strings.Bind(title, "rate_title");
        var body = Label(Node("Body", card.Transform), 50f, Ink.WithAlpha(0.75f));
        body.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 140f), new Vector2(860f, 80f));
        strings.Bind(body, "rate_body");

        for (var number = 1; number <= RateStars; number++)
        {
            var star = Node($"Star {number}", card.Transform);
            star.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2((number - 3) * 172f, -30f), new Vector2(170f));
            var image = Picture(star, panel.NoActiveStarImage, Color.White, catches: true);
            image.PreserveAspect = true;
            panel.ListStart.Add(image);
            var chosen = number;
            var button = star.AddComponent<Button>();
            button.OnClick.AddListener(() => panel.OnClickStar(chosen));
            button.ChoiceGroup = panel;
            if (number == 1)
                star.AddComponent<MainButton>();
        }

        var close = Node("Close", card.Transform);
        close.AddComponent<UIRect>().Place(new Vector2(1f, 1f), new Vector2(-22f, -22f), new Vector2(Thumb));
        Picture(close, SpriteFactory.Circle(256), Color.FromHex("#eef2f8"), catches: true);
        var cross = Node("Icon", close.Transform);
        cross.AddComponent<UIRect>().Stretch(40f);
        Picture(cross, CrossIcon(), Ink.WithAlpha(0.7f));
        var closeButton = close.AddComponent<Button>();
        closeButton.OnClick.AddListener(panel.OnClickClose);
        keys.Cancel = closeButton;

        var send = PanelParts.Centred("Send", card.Transform, new Vector2(0f, -300f), new Vector2(620f, 170f));
        panel.ButtonSend = PanelParts.PillButton(send, PanelParts.Green, panel.LinkStore, out var sendCaption, 72f);
        strings.Bind(sendCaption, "rate_send");

        panel.SetActive(false);
        return panel;
    }
}
