using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.UI;
using static UiNodes;
using static UiParts;

// The layout, built by the menu itself from the kit; the skins panel it opens is built after it.
public sealed partial class PanelMenu
{
    /// <summary>
    /// The menu is one big button: a tap anywhere starts the level, and the green "tap to start" shows its state. The
    /// level card and the hint sit over the lane ahead, the caption below the character, the skins button at the right
    /// under the balance.
    /// </summary>
    public static PanelMenu Build(Transform root, UIController ui)
    {
        var strings = ui.Strings;
        var menu = Node("Menu", root);
        menu.AddComponent<UIRect>().Stretch();
        Picture(menu, null, Color.Clear, catches: true);
        var button = menu.AddComponent<Button>();
        button.OnClick.AddListener(ui.OnTapToStart);
        menu.AddComponent<MainButton>();
        menu.AddComponent<FocusScope>();
        var panel = menu.AddComponent<PanelMenu>();
        panel._ui = ui;

        var card = Node("Card", menu.Transform);
        card.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(560f, 330f));
        Picture(card, SpriteFactory.RoundedRect(70f), Card);
        var title = Label(Node("Title", card.Transform), 64f, Ink);
        title.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(520f, 90f));
        strings.Bind(title, "level");
        panel.LevelNumber = Label(Node("Number", card.Transform), 170f, Color.FromHex("#ff9f1c"), Ink, 7f);
        panel.LevelNumber.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 25f), new Vector2(520f, 200f));

        var start = Node("TapToStart", menu.Transform);
        // Clear of the bottom banner (170 units high) and just under the character's feet; wide enough for the caption
        // on one line in either language, and inside the screen as it pulses.
        start.AddComponent<UIRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 255f), new Vector2(940f, 150f));
        button.TargetGraphic = Picture(start, SpriteFactory.RoundedRect(90f, outline: Color.White, outlineWidth: 8f), Go);
        var caption = Label(Node("Caption", start.Transform), 70f, Color.White, GoDark, 5f);
        caption.SceneObject.GetComponent<UIRect>()!.Stretch(20f);
        strings.Bind(caption, "tap_to_start");
        menu.AddComponent<Pulse>().Target = start.Transform;

        panel.ImageBuyObj = SkinsButton(menu.Transform, strings, () => ui.SkinsPanel.ShowPanelSkin());
        // The worn leg turning under the skins button, clear of the level card; it opens the skins panel too.
        PanelParts.LegShowcase(menu.Transform, Vector2.One, new Vector2(-40f, -580f), new Vector2(230f, 340f),
            onClick: () => ui.SkinsPanel.ShowPanelSkin());
        menu.SetActive(false);
        return panel;
    }

    /// <summary>The menu's button that opens the skins panel, with a coin badge; returns the badge.</summary>
    private static SceneObject SkinsButton(Transform menu, Strings strings, Action onClick)
    {
        var o = Node("SkinsButton", menu);
        o.AddComponent<UIRect>().Place(new Vector2(1f, 1f), new Vector2(-40f, -210f), new Vector2(210f, 250f));
        var face = Picture(o, SpriteFactory.RoundedRect(56f, outline: Ink.WithAlpha(0.12f), outlineWidth: 5f), Card, catches: true);
        var icon = Node("Icon", o.Transform);
        icon.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(170f, 170f));
        Picture(icon, LegIcons.Menu(), Color.White).PreserveAspect = true;
        var caption = Label(Node("Caption", o.Transform), 44f, Ink);
        caption.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(200f, 66f));
        strings.Bind(caption, "skins");
        var button = o.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(onClick);

        var badge = Node("Coin", o.Transform);
        badge.AddComponent<UIRect>().Place(new Vector2(1f, 1f), new Vector2(-8f, -8f), new Vector2(64f, 64f));
        Picture(badge, Sprites.Coin(), Color.White).PreserveAspect = true;
        return badge;
    }
}
