using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Ads;
using Kicklane.Platform.UI;
using static UiNodes;
using static UiParts;

/// <summary>
/// "Paused" over everything, adverts too, while the window is out of focus and until the player comes back with a
/// click or a key: the game holds meanwhile, so a glance elsewhere costs nothing.
/// </summary>
public sealed class PausedSign : Behaviour
{
    /// <summary>Above the simulated adverts' canvas.</summary>
    public const int SortOrder = SimulatedAdNetwork.CanvasSortOrder + 1;

    public SceneObject Sign { get; private set; } = null!;

    public static PausedSign Build(Transform root, Strings strings)
    {
        var layer = Node("PausedLayer", root);
        layer.AddComponent<Canvas>().SortOrder = SortOrder;
        var sign = Node("Sign", layer.Transform);
        // The shade reaches past the interface's column to every edge of a wide window.
        sign.AddComponent<UIRect>().Stretch(-4000f);
        Picture(sign, null, new Color(0.08f, 0.11f, 0.22f, 0.72f), catches: true);

        var card = Node("Card", sign.Transform);
        card.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980f, 460f));
        Picture(card, SpriteFactory.RoundedRect(56f), Card);
        var title = Label(Node("Title", card.Transform), 110f, Ink);
        title.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(860f, 150f));
        strings.Bind(title, "paused");
        var hint = Label(Node("Hint", card.Transform), 46f, Ink.WithAlpha(0.75f));
        hint.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(920f, 190f));
        strings.Bind(hint, "paused_go_on");

        var shown = layer.AddComponent<PausedSign>();
        shown.Sign = sign;
        sign.SetActive(false);
        return shown;
    }

    protected override void OnCreated() => Runtime.HeldOutOfFocusChanged += Show;

    protected override void OnDestroyed() => Runtime.HeldOutOfFocusChanged -= Show;

    private void Show(bool held) => Sign.SetActive(held);
}
