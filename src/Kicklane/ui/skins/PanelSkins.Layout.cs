using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.UI;
using static UiNodes;
using static UiParts;
using static UiArt;

// The layout, built by the panel itself from the kit, its pages by themselves.
public sealed partial class PanelSkins
{
    internal const int SkinsPages = 2;
    internal const float SkinsArrowTop = -760f;
    private const float SkinsCardHeight = 1260f;

    /// <summary>
    /// The skins panel over the menu: a shade that holds the pointer, a card in the upper part with the pages, the
    /// arrows between them and the close button (where the keys' focus starts, and what Esc presses), so the character
    /// below shows the leg it wears.
    /// </summary>
    public static PanelSkins Build(Transform root, UIController ui)
    {
        var skins = Node("Skins", root);
        skins.AddComponent<UIRect>().Stretch();
        Picture(skins, null, Ink.WithAlpha(0.4f), catches: true);
        var keys = skins.AddComponent<FocusScope>();
        var panel = skins.AddComponent<PanelSkins>();

        var card = Node("Card", skins.Transform);
        card.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(1000f, SkinsCardHeight));
        PanelParts.Rounded(card, 70f, PanelParts.Card);
        var title = Label(Node("Title", card.Transform), 80f, Ink);
        title.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(640f, 120f));
        ui.Strings.Bind(title, "skins");

        for (var i = 0; i < SkinsPages; i++)
            panel.ListPageSkins.Add(PageSkins.Build(card.Transform, ui.Strings, i));
        panel.ButtonPreviousPage = PageArrow(card.Transform, "PreviousPage", ArrowDirection.Left, -1, () => panel.TurnPage(-1));
        panel.ButtonNextPage = PageArrow(card.Transform, "NextPage", ArrowDirection.Right, 1, () => panel.TurnPage(1));
        keys.Cancel = CloseButton(card.Transform, () => ui.PanelMenu.Show());
        skins.SetActive(false);
        return panel;
    }

    /// <summary>A round arrow beside the page's dots; <paramref name="side"/> is -1 for the left, 1 for the right.</summary>
    private static SceneObject PageArrow(Transform card, string name, ArrowDirection direction, int side, Action onClick)
    {
        var o = Node(name, card);
        o.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(side * 330f, SkinsArrowTop), new Vector2(Thumb));
        var face = Picture(o, SpriteFactory.Circle(256, outline: Color.White, outlineWidth: 8f), PanelParts.Blue, catches: true);
        var glyph = Node("Arrow", o.Transform);
        glyph.AddComponent<UIRect>().Stretch(34f);
        Picture(glyph, SpriteFactory.Arrow(direction), Color.White);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(onClick);
        return o;
    }

    /// <summary>The cross at the card's top right corner: back to the menu, where the keys' focus starts while the panel is open.</summary>
    private static Button CloseButton(Transform card, Action onClick)
    {
        var o = Node("Close", card);
        o.AddComponent<UIRect>().Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(Thumb));
        var face = Picture(o, SpriteFactory.Circle(256), Color.FromHex("#eef2f8"), catches: true);
        var glyph = Node("Cross", o.Transform);
        glyph.AddComponent<UIRect>().Stretch(40f);
        Picture(glyph, CrossIcon(), Ink);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(onClick);
        o.AddComponent<MainButton>();
        return button;
    }
}
