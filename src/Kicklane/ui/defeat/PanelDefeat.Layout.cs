using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.UI;
using static PanelParts;

// The layout, built by the panel itself from the panel parts.
public sealed partial class PanelDefeat
{
    /// <summary>A card with the title, the continue button inside its countdown ring, and the restart button under it.</summary>
    public static PanelDefeat Build(Transform root, Strings strings)
    {
        var panelObject = Stretched("Defeat", root);
        var shade = panelObject.AddComponent<Image>();
        shade.Color = new Color(0.05f, 0.06f, 0.14f, 0.55f);
        var panel = panelObject.AddComponent<PanelDefeat>();
        panelObject.AddComponent<FocusScope>();

        var card = Centred("Card", panelObject.Transform, new Vector2(0f, 80f), new Vector2(900f, 1200f));
        Rounded(card, 72f, PanelParts.Card);
        var title = PanelParts.Label(Centred("Title", card.Transform, new Vector2(0f, 470f), new Vector2(840f, 180f)), 120f, Coral, rim: 7f);
        // "Поражение" on one line.
        strings.Bind(title, "defeat");

        // A spent heart where the offer was; the continue button covers it while the offer runs.
        PanelParts.Picture(Centred("Heart", card.Transform, new Vector2(0f, 90f), new Vector2(300f, 300f)),
            Sprites.Heart(256, fill: Color.FromHex("#c9cdd8"), outline: Color.White, outlineWidth: 10f));
        var timer = Centred("Timer", card.Transform, new Vector2(0f, 90f), new Vector2(500f, 500f));
        PanelParts.Picture(timer, Ring(0.16f), Color.FromHex("#e3e6ee"));
        var ringObject = Stretched("Ring", timer.Transform);
        var ring = PanelParts.Picture(ringObject, Ring(0.16f), Sprites.Gold);
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        panel.ContainerTimer = timer;
        panel.ImageTimer = ring;

        var restore = Centred("Continue", timer.Transform, Vector2.Zero, new Vector2(320f, 320f));
        PanelParts.PillButton(restore, Green, panel.OnClickResurrect, out var restoreCaption);
        PanelParts.Picture(Centred("Advert", restore.Transform, new Vector2(0f, 6f), new Vector2(170f, 170f)), Sprites.AdvertIcon(128));
        // The caption sits under the ring, off the button's face, so it hangs from the ring; it greys with the button all
        // the same, and shows and hides with the ring, as the button does.
        restoreCaption.Transform.SetParent(timer.Transform, worldPositionStays: false);
        var captionRect = restoreCaption.SceneObject.GetComponent<UIRect>()!;
        captionRect.Place(new Vector2(0.5f), new Vector2(0f, -300f), new Vector2(700f, 110f));
        restoreCaption.FontSize = 78f;
        restoreCaption.Color = Color.White;
        restoreCaption.OutlineWidth = 5f;
        strings.Bind(restoreCaption, "continue");
        var buttonAds = restore.AddComponent<ButtonAds>();
        buttonAds.BtnAds = restore.GetComponent<Button>();
        buttonAds.TextBtn = restoreCaption;
        panel.ButtonRestore = buttonAds;
        // While the offer runs it is the only button, so Enter watches the advert; the focus stays on it when the
        // restart comes, unless the player moves it.
        restore.AddComponent<MainButton>();

        var restart = Centred("Restart", card.Transform, new Vector2(0f, -430f), new Vector2(620f, 170f));
        PanelParts.PillButton(restart, Blue, panel.OnClickRestart, out var restartCaption);
        strings.Bind(restartCaption, "restart");
        restart.AddComponent<MainButton>();
        panel.ButtonRestart = restart;

        panelObject.SetActive(false);
        return panel;
    }
}
