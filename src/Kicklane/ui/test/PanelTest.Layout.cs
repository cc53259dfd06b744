using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.UI;
using static UiNodes;

// The layout, built by the panel itself.
public sealed partial class PanelTest
{
    private static readonly Color TestCard = new(0.1f, 0.14f, 0.25f, 0.96f);
    private static readonly Color TestButtonColor = Color.FromHex("#3a86ff");

    /// <summary>
    /// The testers' panel over everything, its level-switch buttons and time readout, and the containers its interface
    /// switch hides: the panels already built are moved into them, each container where its last panel stood, so the
    /// drawing order of what shows together stays as it was.
    /// </summary>
    public static PanelTest Build(Transform root, UIController ui)
    {
        var toolsObject = Node("TestTools", root);
        toolsObject.AddComponent<UIRect>().Stretch();
        var test = toolsObject.AddComponent<PanelTest>();
        test.Overlay = ui.Overlay;
        // The menu stays out: it holds the way back to this panel, and the tap that starts a level.
        // The top bar goes with them: the balance and the gear, and so Esc opens no settings while they are hidden.
        test.ContainerUi = Container("ContainerUi", root, ui.PanelGame.SceneObject, ui.PanelBossHP.Transform.Parent?.SceneObject, ui.PanelUI);
        test.ContainerWin = Container("ContainerWin", root, ui.PanelWin.SceneObject);
        test.ContainerDefeat = Container("ContainerDefeat", root, ui.PanelDefeat.SceneObject);

        var tools = toolsObject.Transform;
        // At the edges below the menu's skins button and worn leg, and clear of the boss bar.
        test.ButtonPreviewLevel = LevelSwitchButton(tools, "ButtonPreviewLevel", ArrowDirection.Left, new Vector2(0f, 1f),
            new Vector2(40f, -950f), () => GameController.Controller?.PreviousLevel());
        test.ButtonNextLevel = LevelSwitchButton(tools, "ButtonNextLevel", ArrowDirection.Right, new Vector2(1f, 1f),
            new Vector2(-40f, -950f), () => GameController.Controller?.NextLevel());
        test.ConteinerTextTest = TimeReadout(tools);
        test.ButtonPreviewLevel.SetActive(false);
        test.ButtonNextLevel.SetActive(false);
        test.ConteinerTextTest.SetActive(false);

        var panel = Node("PanelSetting", tools);
        panel.AddComponent<UIRect>().Stretch();
        // The shade catches every tap, so nothing behind the panel is pressed while it is open.
        panel.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        test.PanelSetting = panel;
        var keys = panel.AddComponent<FocusScope>();
        var card = Node("Card", panel.Transform);
        card.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920f, 1320f));
        var cardImage = card.AddComponent<Image>();
        cardImage.Sprite = SpriteFactory.RoundedRect(48f, outline: Color.White, outlineWidth: 4f);
        cardImage.Color = TestCard;
        cardImage.RaycastTarget = false;
        var c = card.Transform;

        var title = UiParts.PlacedLabel(c, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(860f, 110f), 72f, TextAnchor.MiddleCenter);
        ui.Strings.Bind(title, "test_panel");

        test.ToggleReward = Switch(c, ui, "Reward", "test_rewarded", 0, test.OnToggleReward);
        test.ToggleInter = Switch(c, ui, "Inter", "test_interstitial", 1, test.OnToggleInter);
        test.ToggleUI = Switch(c, ui, "UI", "test_interface", 2, test.OnToggleUI);
        test.ToggleLevelSwitch = Switch(c, ui, "LevelSwitch", "test_level_switch", 3, test.OnToggleLevelSwitch);

        test.TextBalance = UiParts.PlacedLabel(c, "Balance", new Vector2(0.5f, 1f), new Vector2(0f, -800f), new Vector2(860f, 90f), 56f,
            TextAnchor.MiddleCenter);
        test.TextBalance.Color = Sprites.Gold;
        // Tall enough for "Reset progress" and "Сбросить прогресс" on two lines.
        TestButton(c, ui, "AddBalans", "test_add_coins", new Vector2(-220f, -930f), new Vector2(400f, 130f), test.AddBalans);
        TestButton(c, ui, "Clear", "test_clear", new Vector2(220f, -930f), new Vector2(400f, 130f), test.OnClickClear);
        TestButton(c, ui, "MediationDebugger", "test_mediation", new Vector2(-220f, -1070f), new Vector2(400f, 110f), test.ShowMediationDebugger, 36f);
        test.ButtonEditLevel = TestButton(c, ui, "EditLevel", "test_edit_level", new Vector2(220f, -1070f), new Vector2(400f, 110f), test.EditLevel, 36f)
            .SceneObject;
        var close = TestButton(c, ui, "Close", "test_close", new Vector2(0f, -1200f), new Vector2(840f, 100f), () => panel.SetActive(false));
        close.SceneObject.AddComponent<MainButton>();
        keys.Cancel = close;
        panel.SetActive(false);
        return test;
    }

    /// <summary>The small control in the menu's top-left corner that opens the testers' panel.</summary>
    public static Button Corner(Transform menu, UIController ui, PanelTest test)
    {
        var corner = Node("TestCorner", menu);
        // Below the settings gear, clear of it.
        corner.AddComponent<UIRect>().Place(new Vector2(0f, 1f), new Vector2(40f, -205f), new Vector2(150f, 80f));
        var image = corner.AddComponent<Image>();
        image.Sprite = SpriteFactory.RoundedRect(24f);
        image.Color = new Color(0f, 0f, 0f, 0.35f);
        var button = corner.AddComponent<Button>();
        button.OnClick.AddListener(test.ShowPanelSetting);
        var label = UiParts.PlacedLabel(corner.Transform, "Label", Vector2.Zero, Vector2.Zero, Vector2.Zero, 36f, TextAnchor.MiddleCenter);
        label.GetComponent<UIRect>()!.Stretch();
        ui.Strings.Bind(label, "test_open");
        return button;
    }

    /// <summary>A full-screen container holding the members, in the place of the last of them among the root's children.</summary>
    private static SceneObject Container(string name, Transform root, params SceneObject?[] members)
    {
        var container = Node(name, root);
        container.AddComponent<UIRect>().Stretch();
        var place = -1;
        foreach (var member in members)
        {
            if (member is not null && member.Transform.Parent == root)
                place = Math.Max(place, member.Transform.GetSiblingIndex());
        }
        if (place < 0)
            return container;
        container.Transform.SetSiblingIndex(place + 1);
        foreach (var member in members)
        {
            if (member is not null && member.Transform.Parent == root)
                member.Transform.SetParent(container.Transform, worldPositionStays: false);
        }
        return container;
    }

    private static Toggle Switch(Transform card, UIController ui, string name, string key, int row, Action onChange)
    {
        var y = -190f - row * 150f;
        var label = UiParts.PlacedLabel(card, name + "Label", new Vector2(0f, 1f), new Vector2(50f, y), new Vector2(640f, 120f), 52f, TextAnchor.MiddleLeft);
        ui.Strings.Bind(label, key);
        var box = Node("Toggle" + name, card);
        box.AddComponent<UIRect>().Place(new Vector2(1f, 1f), new Vector2(-50f, y), new Vector2(120f, 120f));
        var back = box.AddComponent<Image>();
        back.Sprite = SpriteFactory.RoundedRect(28f, fill: UiParts.Ink, outline: Color.White, outlineWidth: 5f);
        var check = Node("Checkmark", box.Transform);
        check.AddComponent<UIRect>().Stretch(16f);
        var checkmark = check.AddComponent<Image>();
        checkmark.Sprite = SpriteFactory.Checkmark(color: Color.FromHex("#4cd964"));
        checkmark.RaycastTarget = false;
        var toggle = box.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        toggle.Checkmark = checkmark;
        toggle.OnValueChanged.AddListener(_ => onChange());
        return toggle;
    }

    private static Button TestButton(Transform card, UIController ui, string name, string key, Vector2 position, Vector2 size, Action onClick,
        float fontSize = 46f)
    {
        var o = Node(name, card);
        o.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), position, size);
        var image = o.AddComponent<Image>();
        image.Sprite = SpriteFactory.RoundedRect(36f);
        image.Color = TestButtonColor;
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        var label = UiParts.PlacedLabel(o.Transform, "Label", Vector2.Zero, Vector2.Zero, Vector2.Zero, fontSize, TextAnchor.MiddleCenter);
        label.GetComponent<UIRect>()!.Stretch(8f);
        ui.Strings.Bind(label, key);
        return button;
    }

    private static SceneObject LevelSwitchButton(Transform parent, string name, ArrowDirection direction, Vector2 anchor, Vector2 position,
        Action onClick)
    {
        var o = Node(name, parent);
        o.AddComponent<UIRect>().Place(anchor, position, new Vector2(120f, 120f));
        var image = o.AddComponent<Image>();
        image.Sprite = SpriteFactory.RoundedRect(30f);
        image.Color = TestCard;
        o.AddComponent<Button>().OnClick.AddListener(onClick);
        var arrow = Node("Arrow", o.Transform);
        arrow.AddComponent<UIRect>().Stretch(24f);
        var arrowImage = arrow.AddComponent<Image>();
        arrowImage.Sprite = SpriteFactory.Arrow(direction, color: Color.White);
        arrowImage.RaycastTarget = false;
        return o;
    }

    /// <summary>
    /// The two lines of the time readout, game time over real time, at the left edge above the previous-level button:
    /// clear of the level number of the menu and of the HUD, the hearts and the boss bar. The interface controller
    /// writes them.
    /// </summary>
    private static SceneObject TimeReadout(Transform parent)
    {
        var o = Node("ConteinerTextTest", parent);
        o.AddComponent<UIRect>().Place(new Vector2(0f, 1f), new Vector2(40f, -620f), new Vector2(320f, 130f));
        var back = o.AddComponent<Image>();
        back.Sprite = SpriteFactory.RoundedRect(24f);
        back.Color = TestCard;
        back.RaycastTarget = false;
        UiParts.PlacedLabel(o.Transform, "TestText_1", new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(290f, 56f), 40f, TextAnchor.MiddleCenter);
        UiParts.PlacedLabel(o.Transform, "TestText_2", new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(290f, 56f), 40f, TextAnchor.MiddleCenter);
        return o;
    }

}
