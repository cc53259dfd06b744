using System.Numerics;
using Kicklane.Platform.UI;
using static UiNodes;

namespace Kicklane.TestScenes;

/// <summary>A small user interface over the lane: title, a button, a toggle, a countdown ring, hearts and the joystick.</summary>
public static class LaneHud
{
    public static void Build()
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var root = canvasObject.Transform;

        var joystick = Node("Joystick", root);
        joystick.AddComponent<UIRect>().StretchBetween(Vector2.Zero, new Vector2(1f, 2f / 3f));
        joystick.AddComponent<FloatingJoystick>();

        var bar = Node("Top Bar", root);
        bar.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1000f, 150f));
        var barImage = bar.AddComponent<Image>();
        barImage.Sprite = SpriteFactory.RoundedRect(40f);
        barImage.Color = new Color(0.1f, 0.14f, 0.25f, 0.75f);
        var title = Node("Title", bar.Transform);
        title.AddComponent<UIRect>().Stretch(20f);
        var titleText = title.AddComponent<Text>();
        titleText.Content = "Kicklane — Уровень 1";
        titleText.FontSize = 72f;
        titleText.ShadowOffset = new Vector2(4f, -4f);

        for (var i = 0; i < 3; i++)
        {
            var heart = Node($"Heart {i}", root);
            heart.AddComponent<UIRect>().Place(new Vector2(0f, 1f), new Vector2(50f + i * 110f, -220f), new Vector2(96f, 96f));
            var image = heart.AddComponent<Image>();
            image.Sprite = Sprites.Heart(128, outline: Color.White, outlineWidth: 6f);
            image.PreserveAspect = true;
        }

        var timer = Node("Countdown", root);
        timer.AddComponent<UIRect>().Place(new Vector2(1f, 1f), new Vector2(-50f, -210f), new Vector2(140f, 140f));
        var dial = timer.AddComponent<Image>();
        dial.Sprite = SpriteFactory.Circle(256, new Color(0.1f, 0.14f, 0.25f, 0.6f));
        var sweep = Node("Ring", timer.Transform);
        var ring = sweep.AddComponent<Image>();
        ring.Sprite = SpriteFactory.Circle(256, Color.Clear, Color.White, 40f);
        ring.Color = Color.FromHex("#ffc83d");
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        timer.AddComponent<CountdownSweep>().Ring = ring;

        var button = Node("Button Start", root);
        button.AddComponent<UIRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(560f, 150f));
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Sprite = SpriteFactory.RoundedRect(48f, outline: Color.FromHex("#1f7a3a"), outlineWidth: 8f);
        buttonImage.Color = Color.FromHex("#4cd964");
        var label = Node("Label", button.Transform);
        label.AddComponent<UIRect>().Stretch();
        var labelText = label.AddComponent<Text>();
        labelText.Content = "Играть";
        labelText.FontSize = 80f;
        labelText.OutlineWidth = 3f;
        labelText.OutlineColor = Color.FromHex("#1f7a3a");
        button.AddComponent<Button>().OnClick.AddListener(() => Log.Info("Играть: pressed"));

        var toggle = Node("Toggle Sound", root);
        toggle.AddComponent<UIRect>().Place(new Vector2(1f, 0f), new Vector2(-60f, 60f), new Vector2(120f, 120f));
        var box = toggle.AddComponent<Image>();
        box.Sprite = SpriteFactory.RoundedRect(28f, new Color(0.1f, 0.14f, 0.25f, 0.8f), Color.White, 6f);
        var check = Node("Checkmark", toggle.Transform);
        check.AddComponent<UIRect>().Stretch(16f);
        var checkImage = check.AddComponent<Image>();
        checkImage.Sprite = SpriteFactory.Checkmark();
        checkImage.RaycastTarget = false;
        var toggleComponent = toggle.AddComponent<Toggle>();
        toggleComponent.Checkmark = checkImage;
        toggleComponent.SetIsOnWithoutNotify(true);
        toggleComponent.OnValueChanged.AddListener(on => Log.Info($"Sound {(on ? "on" : "off")}"));
    }
}
