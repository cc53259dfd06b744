using System.Numerics;
using Kicklane.Platform;
using static UiNodes;

/// <summary>The user interface of the main scene: load screen, menu, HUD, win and defeat panels, boss bar, joystick.</summary>
public static partial class MainUi
{
    private static readonly Color Ink = Color.FromHex("#1b2a4a");
    private static readonly Color Panel = new(0.1f, 0.14f, 0.25f, 0.78f);

    public static UIController Build(Content content)
    {
        var runtime = Runtime.Current;
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var root = canvasObject.Transform;
        var ui = canvasObject.AddComponent<UIController>();
        ui.Strings = new Strings(content.Texts,
            Strings.Choose(runtime.RequestedLanguage, runtime.Settings.GetString(Constants.LANGUAGE, ""), runtime.SystemLanguage));

        var joystick = Node("Joystick", root);
        joystick.AddComponent<UIRect>().StretchBetween(Vector2.Zero, new Vector2(1f, 0.8f));
        ui.JoystickControl = joystick.AddComponent<FloatingJoystick>();

        ui.PanelGame = BuildHud(root, ui);
        ui.PanelMenu = BuildTapPanel(root, "Menu", "Нажми, чтобы начать", ui.OnTapToStart, out var menuTitle);
        menuTitle.Content = "Уровень";
        ui.TextLevel = BigNumber(ui.PanelMenu.Transform);
        ui.PanelWin = BuildWinPanel(root, ui);
        ui.PanelDefeat = BuildDefeatPanel(root, ui);

        ui.PanelBossHP = BuildBossBar(root);
        ui.TextBalance = BuildBalance(root);
        ui.LoadScreen = BuildLoadScreen(root);
        var test = BuildTestPanel(root, ui);
        TestCorner(ui.PanelMenu.Transform, ui, test);
        ui.AudioSourceWin = canvasObject.AddComponent<AudioSource>();
        ui.AudioSourceWin.Clip = Sounds.WinJingle;
        var hawaii = Node("Hawaii", root);
        ui.AudioSourceHawaii = hawaii.AddComponent<AudioSource>();
        ui.AudioSourceHawaii.Clip = Sounds.Hawaii;
        ui.AudioSourceHawaii.Volume = 0.5f;
        return ui;
    }

    private static PanelGame BuildHud(Transform root, UIController ui)
    {
        var hud = Node("Game", root);
        hud.AddComponent<UIRect>().Stretch();
        var panel = hud.AddComponent<PanelGame>();

        var track = Node("Progress", hud.Transform);
        track.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(640f, 44f));
        var trackImage = track.AddComponent<Image>();
        trackImage.Sprite = SpriteFactory.RoundedRect(22f);
        trackImage.Color = Panel;
        trackImage.RaycastTarget = false;
        var fill = Node("Fill", track.Transform);
        fill.AddComponent<UIRect>().Stretch(6f);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = SpriteFactory.RoundedRect(16f);
        fillImage.Color = Color.FromHex("#4cd964");
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.RaycastTarget = false;
        panel.ProgressBarLevel = fillImage;

        var hearts = new Image[3];
        for (var i = 0; i < hearts.Length; i++)
        {
            var heart = Node($"Heart {i}", hud.Transform);
            heart.AddComponent<UIRect>().Place(new Vector2(0f, 1f), new Vector2(50f + i * 110f, -150f), new Vector2(96f, 96f));
            var image = heart.AddComponent<Image>();
            image.Sprite = Sprites.Heart(128, outline: Color.White, outlineWidth: 6f);
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            hearts[i] = image;
        }
        panel.Hearts = hearts;
        hud.SetActive(false);
        return panel;
    }

    /// <summary>A full-screen panel: a title, a hint, and a tap anywhere does the action.</summary>
    internal static SceneObject BuildTapPanel(Transform root, string name, string hint, Action onTap, out Text title)
    {
        var panel = Node(name, root);
        panel.AddComponent<UIRect>().Stretch();
        var shade = panel.AddComponent<Image>();
        shade.Color = new Color(0f, 0f, 0f, 0.25f);
        panel.AddComponent<Button>().OnClick.AddListener(onTap);
        panel.AddComponent<MainButton>();

        var card = Node("Card", panel.Transform);
        card.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 260f), new Vector2(820f, 420f));
        var cardImage = card.AddComponent<Image>();
        cardImage.Sprite = SpriteFactory.RoundedRect(60f);
        cardImage.Color = Panel;
        cardImage.RaycastTarget = false;

        var titleObject = Node("Title", card.Transform);
        titleObject.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(780f, 130f));
        title = titleObject.AddComponent<Text>();
        title.FontSize = 96f;
        title.ShadowOffset = new Vector2(4f, -4f);

        var hintObject = Node("Hint", panel.Transform);
        hintObject.AddComponent<UIRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(900f, 110f));
        var hintText = hintObject.AddComponent<Text>();
        hintText.Content = hint;
        hintText.FontSize = 64f;
        hintText.OutlineWidth = 3f;
        hintText.OutlineColor = Ink;
        panel.AddComponent<Pulse>().Target = hintObject.Transform;
        panel.SetActive(false);
        return panel;
    }

    internal static Text BigNumber(Transform panel)
    {
        var card = panel.Find("Card")!;
        var o = Node("Number", card);
        o.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -50f), new Vector2(700f, 220f));
        var text = o.AddComponent<Text>();
        text.FontSize = 190f;
        text.OutlineWidth = 6f;
        text.OutlineColor = Ink;
        return text;
    }

    private static Slider BuildBossBar(Transform root)
    {
        var bar = Node("Boss", root);
        bar.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -310f), new Vector2(760f, 60f));
        var back = bar.AddComponent<Image>();
        back.Sprite = SpriteFactory.RoundedRect(28f, outline: Color.White, outlineWidth: 6f);
        back.Color = Color.FromHex("#3c096c");
        back.RaycastTarget = false;
        var fill = Node("Fill", bar.Transform);
        var fillRect = fill.AddComponent<UIRect>();
        fillRect.StretchBetween(Vector2.Zero, Vector2.One, 8f);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = SpriteFactory.RoundedRect(20f);
        fillImage.Color = Color.FromHex("#ff006e");
        fillImage.RaycastTarget = false;
        var label = Node("Label", bar.Transform);
        label.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(0f, 50f), new Vector2(400f, 70f));
        var text = label.AddComponent<Text>();
        text.Content = "БОСС";
        text.FontSize = 56f;
        text.OutlineWidth = 3f;
        text.OutlineColor = Color.FromHex("#3c096c");
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = fillRect;
        bar.SetActive(false);
        return slider;
    }

    private static Text BuildBalance(Transform root)
    {
        var box = Node("Balance", root);
        box.AddComponent<UIRect>().Place(new Vector2(1f, 1f), new Vector2(-40f, -140f), new Vector2(260f, 100f));
        var image = box.AddComponent<Image>();
        image.Sprite = SpriteFactory.RoundedRect(40f);
        image.Color = Panel;
        image.RaycastTarget = false;
        var coin = Node("Coin", box.Transform);
        coin.AddComponent<UIRect>().Place(new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(76f, 76f));
        coin.AddComponent<Image>().Sprite = Sprites.Coin();
        var label = Node("Amount", box.Transform);
        label.AddComponent<UIRect>().StretchBetween(new Vector2(0.42f, 0f), Vector2.One, 8f);
        var text = label.AddComponent<Text>();
        text.FontSize = 60f;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Content = "0";
        return text;
    }

    private static SceneObject BuildLoadScreen(Transform root)
    {
        var screen = Node("LoadScreen", root);
        screen.AddComponent<UIRect>().Stretch();
        screen.AddComponent<Image>().Color = Color.FromHex("#ff006e");
        var title = Node("Title", screen.Transform);
        title.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(1000f, 240f));
        var text = title.AddComponent<Text>();
        text.Content = "KICKLANE";
        text.FontSize = 190f;
        text.OutlineWidth = 8f;
        text.OutlineColor = Color.FromHex("#3a0ca3");
        var hint = Node("Hint", screen.Transform);
        hint.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(900f, 100f));
        var hintText = hint.AddComponent<Text>();
        hintText.Content = "Загрузка…";
        hintText.FontSize = 64f;
        screen.SetActive(false);
        return screen;
    }
}
