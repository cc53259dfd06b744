using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.UI;
using static UiNodes;
using static UiParts;

// The page's layout, built by the page itself from the kit.
public sealed partial class PageSkins
{
    private const int SkinsPerPage = 6;
    private const int SkinsColumns = 3;
    private const float SkinTile = 270f;
    private const float SkinGap = 30f;
    private const float SkinsGridTop = -170f;
    private static readonly Color SkinTileColor = Color.FromHex("#dfe6f1");
    private static readonly Color RefusalInk = Color.FromHex("#d6283f");

    /// <summary>One page: six tiles in two rows, a dot of the page row, and the unlock button with its coin and price.</summary>
    public static PageSkins Build(Transform card, Strings strings, int index)
    {
        var o = Node($"Page {index + 1}", card);
        o.AddComponent<UIRect>().Stretch();
        var page = o.AddComponent<PageSkins>();
        page.GameObjectPage = o;
        for (var i = 0; i < SkinsPerPage; i++)
            page.ListButtonSkin.Add(SkinTileButton(o.Transform, i));

        for (var dot = 0; dot < PanelSkins.SkinsPages; dot++)
        {
            var d = Node($"Dot {dot + 1}", o.Transform);
            d.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2((dot - (PanelSkins.SkinsPages - 1) / 2f) * 64f, PanelSkins.SkinsArrowTop - 55f),
                new Vector2(40f));
            Picture(d, SpriteFactory.Circle(64), dot == index ? Color.FromHex("#2f9bff") : Ink.WithAlpha(0.2f));
        }

        var unlock = Node("Unlock", o.Transform);
        unlock.AddComponent<UIRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(800f, 180f));
        page.ButtonUnlock = PanelParts.PillButton(unlock, PanelParts.Green, page.OnClickUnlock, out var caption, 50f);
        page.ButtonUnlockEdge = unlock.Transform.Find("Edge")!.SceneObject.GetComponent<Image>()!;
        var captionRect = caption.SceneObject.GetComponent<UIRect>()!;
        captionRect.Place(new Vector2(0.5f), new Vector2(-180f, 0f), new Vector2(400f, 160f));
        strings.Bind(caption, "random_leg");
        var coin = PanelParts.Centred("Coin", unlock.Transform, new Vector2(80f, 0f), new Vector2(100f, 100f));
        PanelParts.Picture(coin, Sprites.Coin());
        // Room for four digits and the button's round end.
        page.TextintUnlockPrice = PanelParts.Label(PanelParts.Centred("Price", unlock.Transform, new Vector2(255f, 0f), new Vector2(240f, 130f)),
            72f, rim: 3f, alignment: TextAnchor.MiddleLeft);

        // On the card, between the page arrows and the unlock button: why a tap bought nothing.
        var refusal = Node("NotEnoughCoins", o.Transform);
        refusal.AddComponent<UIRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 252f), new Vector2(900f, 90f));
        var message = PanelParts.Label(refusal, 46f, RefusalInk, rim: 0f);
        message.ShadowColor = Color.Clear;
        strings.Bind(message, "not_enough_coins");
        refusal.SetActive(false);
        page.NotEnoughCoins = o.AddComponent<RefusedTap>();
        page.NotEnoughCoins.Target = unlock.GetComponent<UIRect>();
        page.NotEnoughCoins.Message = message;
        return page;
    }

    /// <summary>
    /// A leg's tile. Beneath, the locked look: the leg's outline and a padlock; over it the leg's picture while
    /// unlocked, and the gold-ringed picture with a tick while worn. The leg's round picture covers the locked look.
    /// </summary>
    private static ButtonSkin SkinTileButton(Transform page, int index)
    {
        var column = index % SkinsColumns;
        var row = index / SkinsColumns;
        var o = Node($"Skin {index + 1}", page);
        o.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f),
            new Vector2((column - (SkinsColumns - 1) / 2f) * (SkinTile + SkinGap), SkinsGridTop - row * (SkinTile + SkinGap)), new Vector2(SkinTile));
        Picture(o, SpriteFactory.RoundedRect(48f), SkinTileColor, catches: true);

        var outline = Node("Outline", o.Transform);
        outline.AddComponent<UIRect>().Stretch(24f);
        Picture(outline, LegIcons.Empty(), Color.White).PreserveAspect = true;
        var padlock = Node("Padlock", o.Transform);
        padlock.AddComponent<UIRect>().Place(new Vector2(0.5f), Vector2.Zero, new Vector2(116f));
        Picture(padlock, SpriteFactory.Circle(128, outline: Color.White, outlineWidth: 6f), Ink);
        var shackle = Node("Lock", padlock.Transform);
        shackle.AddComponent<UIRect>().Stretch(18f);
        Picture(shackle, Sprites.Lock(128), Color.White);

        var unlocked = Node("NoActive", o.Transform);
        unlocked.AddComponent<UIRect>().Stretch(14f);
        var unlockedImage = Picture(unlocked, null, Color.White);
        unlockedImage.PreserveAspect = true;
        var worn = Node("Active", o.Transform);
        worn.AddComponent<UIRect>().Stretch(14f);
        var wornImage = Picture(worn, null, Color.White);
        wornImage.PreserveAspect = true;
        var tick = Node("Tick", worn.Transform);
        tick.AddComponent<UIRect>().Place(new Vector2(1f, 0f), new Vector2(6f, -6f), new Vector2(92f));
        Picture(tick, SpriteFactory.Circle(128, outline: Color.White, outlineWidth: 8f), PanelParts.Green);
        var mark = Node("Mark", tick.Transform);
        mark.AddComponent<UIRect>().Stretch(14f);
        Picture(mark, SpriteFactory.Checkmark(128), Color.White);

        var button = o.AddComponent<Button>();
        button.TargetGraphic = unlockedImage;
        var skin = o.AddComponent<ButtonSkin>();
        skin.Btn = button;
        skin.IconNoActiveSkin = unlockedImage;
        skin.IconActiveSkin = wornImage;
        button.OnClick.AddListener(skin.OnClickButtonSkin);
        return skin;
    }
}
