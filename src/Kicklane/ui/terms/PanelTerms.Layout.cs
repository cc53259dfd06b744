using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.UI;
using static UiNodes;
using static UiParts;

// The layout, built by the panel itself from the kit.
public sealed partial class PanelTerms
{
    /// <summary>The terms over everything until accepted: a shade that holds the pointer, a card, the two links and the accept button.</summary>
    public static PanelTerms Build(Transform root, Strings strings, Links links)
    {
        var o = Node("Terms", root);
        o.AddComponent<UIRect>().Stretch();
        Picture(o, null, Ink.WithAlpha(0.6f), catches: true);
        var panel = o.AddComponent<PanelTerms>();
        // No way out but the accept button: Esc does nothing.
        o.AddComponent<FocusScope>();
        panel.PrivacyAddress = links.Privacy;

        var card = Node("Card", o.Transform);
        card.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(920f, 1100f));
        Picture(card, SpriteFactory.RoundedRect(70f), Card);

        var title = Label(Node("Title", card.Transform), 66f, Ink);
        title.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(860f, 170f));
        strings.Bind(title, "terms_title");
        var body = Label(Node("Body", card.Transform), 50f, Ink.WithAlpha(0.85f));
        body.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -215f), new Vector2(800f, 250f));
        strings.Bind(body, "terms_body");

        LinkButton(card.Transform, "TermsLink", strings, "terms_link", 440f, panel.LinkTerms);
        LinkButton(card.Transform, "PrivacyLink", strings, "privacy", 270f, panel.LinkPrivacy);

        var accept = PillButton(card.Transform, "Accept", strings, "accept", Go, GoDark, 72f, panel.Accept);
        accept.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(640f, 170f));
        accept.SceneObject.AddComponent<MainButton>();
        o.SetActive(false);
        return panel;
    }

    private static void LinkButton(Transform card, string name, Strings strings, string key, float bottom, Action onClick)
    {
        var o = Node(name, card);
        o.AddComponent<UIRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, bottom), new Vector2(760f, Thumb));
        Picture(o, SpriteFactory.RoundedRect(40f), Color.FromHex("#eef2f8"), catches: true);
        var label = Label(Node("Label", o.Transform), 52f, Link);
        label.SceneObject.GetComponent<UIRect>()!.Stretch(12f);
        strings.Bind(label, key);
        o.AddComponent<Button>().OnClick.AddListener(onClick);
    }
}
