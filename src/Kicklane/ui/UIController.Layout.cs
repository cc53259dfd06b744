using System.Numerics;
using Kicklane.Platform.Storage;
using Kicklane.Platform;
using Kicklane.Platform.Audio;
using Kicklane.Platform.UI;
using static UiNodes;
using static UiParts;
using static UiArt;

// The user interface of the main scene, drawn in code at the portrait reference size. Each panel builds its own
// widgets; the interface asks them in drawing order and builds what is its own: the boss bar, the shade over the
// menu, the balance and the gear, the settings pop-out, the red damage flash and the load screen.
public sealed partial class UIController
{
    /// <summary>Below the main canvas's order, 0.</summary>
    internal const int BossBarSortOrder = -1;

    /// <summary>The win panel's island tune plays under the jingle, at this volume.</summary>
    public const float MusicVolume = 0.5f;

    /// <summary>The main scene's interface, in the language of this run.</summary>
    /// <param name="texts">the text tables by language, as the content read them</param>
    public static UIController Build(IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> texts, Links links)
    {
        var runtime = Runtime.Current;
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var root = canvasObject.Transform;
        var ui = canvasObject.AddComponent<UIController>();
        ui.Strings = new Strings(texts,
            Strings.Choose(runtime.RequestedLanguage, runtime.Settings.GetString(Constants.LANGUAGE, ""), runtime.SystemLanguage));
        var strings = ui.Strings;

        ui.PanelGame = PanelGame.Build(root, ui, canvasObject.AddComponent<InputDeviceWatch>());
        ui.JoystickControl = ui.PanelGame.Joystick;
        ui.PanelBossHP = BuildBossBar(root, strings);
        ui.Overlay = BuildOverlay(root);
        ui.PanelMenu = PanelMenu.Build(root, ui);
        ui.TextLevel = ui.PanelMenu.LevelNumber;
        ui.SkinsPanel = PanelSkins.Build(root, ui);
        ui.PanelWin = PanelWin.Build(root, strings);
        ui.PanelDefeat = PanelDefeat.Build(root, strings);
        ui.PanelUI = BuildTopBar(root, ui);
        ui.PanelSetting = BuildSettings(root, ui, strings);
        ui.RateUsPanel = PanelRateUs.Build(root, strings, links);
        ui.PanelTerms = PanelTerms.Build(root, strings, links);
        ui.ImageDamage = BuildDamage(root);
        ui.LoadScreen = BuildLoadScreen(root, strings);
        ui.PausedSign = PausedSign.Build(root, strings);
        // Esc opens the settings from the panels that have nothing of their own to close.
        foreach (var panel in new Component[] { ui.PanelGame, ui.PanelMenu, ui.PanelWin, ui.PanelDefeat })
            panel.GetComponent<FocusScope>()!.Cancel = ui.ToggleSetting;

        var test = PanelTest.Build(root, ui);
        PanelTest.Corner(ui.PanelMenu.Transform, ui, test);
        ui.TestText_1 = test.ConteinerTextTest.Transform.Find("TestText_1")!.SceneObject.GetComponent<Text>()!;
        ui.TestText_2 = test.ConteinerTextTest.Transform.Find("TestText_2")!.SceneObject.GetComponent<Text>()!;
        ui.AudioSourceWin = canvasObject.AddComponent<AudioSource>();
        ui.AudioSourceWin.Clip = Sounds.WinJingle;
        var hawaii = Node("Hawaii", root);
        ui.AudioSourceHawaii = hawaii.AddComponent<AudioSource>();
        ui.AudioSourceHawaii.Clip = Sounds.Hawaii;
        ui.AudioSourceHawaii.Volume = MusicVolume;
        ui.AudioSourceHawaii.IsMusic = true;
        return ui;
    }

    /// <summary>
    /// The boss bar, on a canvas of its own under the main one: it stays up over a level that ends with the boss alive,
    /// and every panel covers it.
    /// </summary>
    private static Slider BuildBossBar(Transform root, Strings strings)
    {
        var layer = Node("BossLayer", root);
        layer.AddComponent<Canvas>().SortOrder = BossBarSortOrder;
        var bar = Node("Boss", layer.Transform);
        bar.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -520f), new Vector2(760f, 64f));
        Picture(bar, SpriteFactory.RoundedRect(30f, outline: Color.White, outlineWidth: 6f), Color.FromHex("#3c096c"));
        var fill = Node("Fill", bar.Transform);
        var fillRect = fill.AddComponent<UIRect>();
        fillRect.StretchBetween(Vector2.Zero, Vector2.One, 9f);
        Picture(fill, SpriteFactory.RoundedRect(20f), Color.FromHex("#ff006e"));
        var label = Label(Node("Label", bar.Transform), 54f, Color.White, Color.FromHex("#3c096c"), 4f);
        label.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, 72f), new Vector2(500f, 70f));
        strings.Bind(label, "boss");
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = fillRect;
        bar.SetActive(false);
        return slider;
    }

    // ---- menu --------------------------------------------------------------------------------------

    /// <summary>A soft shade at the top and the bottom, so the menu's type reads over the bright level.</summary>
    private static SceneObject BuildOverlay(Transform root)
    {
        var overlay = Node("Overlay", root);
        overlay.AddComponent<UIRect>().Stretch();
        var top = Node("Top", overlay.Transform);
        top.AddComponent<UIRect>().StretchBetween(new Vector2(0f, 0.62f), Vector2.One);
        Picture(top, Gradient(Ink.WithAlpha(0.45f), Ink.WithAlpha(0f)), Color.White);
        var bottom = Node("Bottom", overlay.Transform);
        bottom.AddComponent<UIRect>().StretchBetween(Vector2.Zero, new Vector2(1f, 0.4f));
        Picture(bottom, Gradient(Ink.WithAlpha(0f), Ink.WithAlpha(0.55f)), Color.White);
        overlay.SetActive(false);
        return overlay;
    }

    // ---- always there ------------------------------------------------------------------------------

    /// <summary>The balance at the top right and the gear of the settings at the top left, over every panel.</summary>
    private static SceneObject BuildTopBar(Transform root, UIController ui)
    {
        var bar = Node("PanelUI", root);
        bar.AddComponent<UIRect>().Stretch();

        var box = Node("Balance", bar.Transform);
        box.AddComponent<UIRect>().Place(new Vector2(1f, 1f), new Vector2(-40f, -48f), new Vector2(300f, 130f));
        Picture(box, SpriteFactory.RoundedRect(60f), Card);
        var coin = Node("Coin", box.Transform);
        coin.AddComponent<UIRect>().Place(new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(96f, 96f));
        Picture(coin, Sprites.Coin(), Color.White, catches: true);
        // Room for a balance of four digits beside the coin.
        var amount = Label(Node("Amount", box.Transform), 60f, Ink);
        amount.SceneObject.GetComponent<UIRect>()!.StretchBetween(new Vector2(0.37f, 0f), Vector2.One, 8f);
        amount.Alignment = TextAnchor.MiddleCenter;
        amount.Content = "0";
        ui.TextBalance = amount;

        var gear = Node("Settings", bar.Transform);
        gear.AddComponent<UIRect>().Place(new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(Thumb));
        var face = Picture(gear, SpriteFactory.Circle(256, outline: Ink.WithAlpha(0.15f), outlineWidth: 6f), Card, catches: true);
        var open = Node("Open", gear.Transform);
        open.AddComponent<UIRect>().Stretch(10f);
        var openImage = Picture(open, SpriteFactory.Circle(256), Color.FromHex("#ffd60a"));
        var icon = Node("Icon", gear.Transform);
        icon.AddComponent<UIRect>().Stretch(28f);
        Picture(icon, GearIcon(), Ink);
        var toggle = gear.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        toggle.Checkmark = openImage;
        toggle.OnValueChanged.AddListener(_ => ui.OnToggleSetting());
        ui.ToggleSetting = toggle;
        return bar;
    }

    private static Image BuildDamage(Transform root)
    {
        var o = Node("Damage", root);
        o.AddComponent<UIRect>().Stretch();
        return Picture(o, null, Color.Clear);
    }

    /// <summary>The title and "loading" over a warm gradient, catching every tap while the game gets ready.</summary>
    private static SceneObject BuildLoadScreen(Transform root, Strings strings)
    {
        var screen = Node("LoadScreen", root);
        screen.AddComponent<UIRect>().Stretch();
        // Nothing to press while loading; it holds the keys from the menu readied beneath it.
        screen.AddComponent<FocusScope>();
        Picture(screen, Gradient(Color.FromHex("#ffb703"), Color.FromHex("#ff006e")), Color.White, catches: true);
        var title = Label(Node("Title", screen.Transform), 180f, Color.White, Color.FromHex("#3a0ca3"), 9f);
        title.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 160f), new Vector2(1040f, 240f));
        strings.Bind(title, "title");
        var hint = Label(Node("Hint", screen.Transform), 64f, Color.White, Color.FromHex("#3a0ca3"), 4f);
        hint.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(900f, 100f));
        strings.Bind(hint, "loading");
        screen.SetActive(false);
        return screen;
    }
}
