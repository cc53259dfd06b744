using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.UI;
using static UiNodes;
using static UiParts;
using static UiArt;

// The layout, built by the panel itself from the kit.
public sealed partial class PanelGame
{
    /// <summary>The first-play hint's lower edge: above the bottom banner, 170 units high.</summary>
    private const float HintBottom = 185f;

    /// <summary>The HUD holds the joystick too, so the stick neither shows nor starts while another panel covers the game.</summary>
    public static PanelGame Build(Transform root, UIController ui, InputDeviceWatch devices)
    {
        var strings = ui.Strings;
        var hud = Node("Game", root);
        hud.AddComponent<UIRect>().Stretch();
        // In play the arrows steer and Enter does nothing; the keys only open the settings.
        hud.AddComponent<FocusScope>();
        var panel = hud.AddComponent<PanelGame>();

        var joystick = Node("Joystick", hud.Transform);
        joystick.AddComponent<UIRect>().StretchBetween(Vector2.Zero, new Vector2(1f, 0.8f));
        panel.Joystick = joystick.AddComponent<FloatingJoystick>();

        RoundButton(hud.Transform, "OpenMenu", new Vector2(210f, -40f), HomeIcon(), ui.OnClickOpenMenu).Focusable = false;

        var chip = Node("LevelChip", hud.Transform);
        // Between the home button and the balance, with room for "Уровень" and three digits: the levels loop, their number goes on.
        chip.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -48f), new Vector2(340f, 130f));
        Picture(chip, SpriteFactory.RoundedRect(60f), Card);
        var label = Label(Node("Label", chip.Transform), 36f, Ink);
        label.SceneObject.GetComponent<UIRect>()!.StretchBetween(new Vector2(0f, 0f), new Vector2(0.58f, 1f), 10f);
        label.Alignment = TextAnchor.MiddleRight;
        strings.Bind(label, "level");
        panel.TextLevel = Label(Node("Number", chip.Transform), 60f, Ink);
        panel.TextLevel.SceneObject.GetComponent<UIRect>()!.StretchBetween(new Vector2(0.58f, 0f), new Vector2(1f, 1f), 6f);
        panel.TextLevel.Alignment = TextAnchor.MiddleLeft;

        // The bar and the hearts share one strip under the top buttons, over the sky: hearts lower down sat over the far
        // lane, just where the enemies come from.
        var track = Node("Progress", hud.Transform);
        track.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(-150f, -205f), new Vector2(620f, 56f));
        Picture(track, SpriteFactory.RoundedRect(28f, outline: Color.White, outlineWidth: 5f), Ink.WithAlpha(0.55f));
        var fill = Node("Fill", track.Transform);
        fill.AddComponent<UIRect>().Stretch(9f);
        var fillImage = Picture(fill, SpriteFactory.RoundedRect(19f), Color.FromHex("#7ee04f"));
        fillImage.FillMethod = FillMethod.Horizontal;
        panel.ProgressBarLevel = fillImage;

        for (var i = 0; i < 3; i++)
        {
            var heart = Node($"Heart {i}", hud.Transform);
            heart.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(270f + i * 100f, -205f), new Vector2(92f, 92f));
            var image = Picture(heart, Sprites.Heart(128, outline: Color.White, outlineWidth: 7f), Color.White);
            image.PreserveAspect = true;
            panel.ImageHeart.Add(image);
            panel.TransformHeart.Add(heart.Transform);
        }

        Hint(hud.Transform, ui, devices);
        hud.SetActive(false);
        return panel;
    }

    /// <summary>
    /// How to steer and kick, white on a dark pill at the bottom: under the character's feet and over the banner's
    /// strip, where nothing of the lane ahead is hidden.
    /// </summary>
    private static void Hint(Transform parent, UIController ui, InputDeviceWatch devices)
    {
        var o = Node("FirstPlayHint", parent);
        // Room for two lines of the hint.
        o.AddComponent<UIRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, HintBottom), new Vector2(960f, 140f));
        var hint = o.AddComponent<FirstPlayHint>();
        hint.Back = Picture(o, SpriteFactory.RoundedRect(65f), Ink.WithAlpha(0.72f));
        var label = Label(Node("Label", o.Transform), 50f, Color.White);
        label.SceneObject.GetComponent<UIRect>()!.Stretch(14f);
        hint.Label = label;
        hint.Devices = devices;
        hint.Strings = ui.Strings;
    }
}
