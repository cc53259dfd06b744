using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.UI;
using static UiNodes;
using static UiParts;
using static UiArt;

// The settings pop-out, the interface's own.
public sealed partial class UIController
{
    // As wide as the column allows, so that every label keeps to one line and eight rows end above the menu's button.
    private const float CardWidth = 1000f;
    private const float RowHeight = 124f;
    private const float RowGap = 10f;
    private const int RowCount = 8;

    /// <summary>
    /// The settings pop-out under the gear: sound, the music's and the effects' volumes, vibration, reduced motion, full
    /// screen, the language and the privacy policy. It is shown and
    /// hidden by its scale, so its object stays active; scaled to nothing, it catches nothing.
    /// </summary>
    private static UIRect BuildSettings(Transform root, UIController ui, Strings strings)
    {
        var pop = Node("PanelSetting", root);
        var rect = pop.AddComponent<UIRect>();
        rect.Place(new Vector2(0f, 1f), new Vector2(40f, -210f), new Vector2(CardWidth, 110f + RowCount * (RowHeight + RowGap) + 24f));

        // Behind the card and as large as any screen: a tap beside the pop-out closes it and starts nothing, and so
        // does Esc; the arrows and Enter stay on the rows.
        var beside = Node("Beside", pop.Transform);
        beside.AddComponent<UIRect>().Stretch(-4000f);
        Picture(beside, null, Color.Clear, catches: true);
        var close = beside.AddComponent<Button>();
        close.OnClick.AddListener(() => ui.ToggleSetting.IsOn = false);
        close.Focusable = false;
        pop.AddComponent<FocusScope>().Cancel = close;

        var o = Node("Card", pop.Transform);
        o.AddComponent<UIRect>().Stretch();
        Picture(o, SpriteFactory.RoundedRect(56f, outline: Ink.WithAlpha(0.12f), outlineWidth: 5f), Card, catches: true);

        var title = Label(Node("Title", o.Transform), 60f, Ink);
        title.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(CardWidth - 60f, 90f));
        strings.Bind(title, "settings");

        var y = -120f;
        ui.ToggleSounts = SwitchRow(o.Transform, "Sound", strings, "sound", y, ui.OnToggleSounts);
        ui.ToggleSounts.SceneObject.AddComponent<MainButton>();
        y -= RowHeight + RowGap;
        ui.TextMusicVolume = VolumeRow(o.Transform, "Music", strings, "music_volume", y, ui.OnClickMusicVolume);
        y -= RowHeight + RowGap;
        ui.TextEffectsVolume = VolumeRow(o.Transform, "Effects", strings, "effects_volume", y, ui.OnClickEffectsVolume);
        y -= RowHeight + RowGap;
        ui.ToggleVibro = SwitchRow(o.Transform, "Vibration", strings, "vibration", y, ui.OnToggleVibro);
        y -= RowHeight + RowGap;
        ui.ToggleReduceMotion = SwitchRow(o.Transform, "ReduceMotion", strings, "reduce_motion", y, ui.OnToggleReduceMotion);
        y -= RowHeight + RowGap;
        ui.ToggleFullScreen = SwitchRow(o.Transform, "FullScreen", strings, "full_screen", y, ui.OnToggleFullScreen);
        y -= RowHeight + RowGap;

        var language = Row(o.Transform, "Language", strings, "language", y);
        var name = Label(Node("Name", language.Transform), 52f, Link);
        name.SceneObject.GetComponent<UIRect>()!.StretchBetween(new Vector2(0.5f, 0f), Vector2.One, 16f);
        name.Alignment = TextAnchor.MiddleRight;
        strings.Bind(name, "language_name");
        language.AddComponent<Button>().OnClick.AddListener(ui.OnClickLanguage);
        y -= RowHeight + RowGap;

        var privacy = Row(o.Transform, "Privacy", strings, "privacy", y);
        var label = privacy.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        label.Color = Link;
        // "Политика конфиденциальности" takes two lines, each word whole.
        label.FontSize = 48f;
        label.SceneObject.GetComponent<UIRect>()!.Stretch(12f);
        label.Alignment = TextAnchor.MiddleCenter;
        privacy.AddComponent<Button>().OnClick.AddListener(ui.LinkPrivacy);

        rect.LocalScale = Vector3.Zero;
        return rect;
    }

    /// <summary>
    /// A row of the pop-out as wide as the card: a light face that catches the pointer and a label at the left, over
    /// <paramref name="labelShare"/> of the row.
    /// </summary>
    private static SceneObject Row(Transform card, string name, Strings strings, string key, float top, float labelShare = 0.62f)
    {
        var row = Node(name, card);
        row.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(0f, top), new Vector2(CardWidth - 60f, RowHeight));
        Picture(row, SpriteFactory.RoundedRect(40f), Color.FromHex("#eef2f8"), catches: true);
        var label = Label(Node("Label", row.Transform), 52f, Ink);
        label.SceneObject.GetComponent<UIRect>()!.StretchBetween(Vector2.Zero, new Vector2(labelShare, 1f), 16f);
        label.Alignment = TextAnchor.MiddleLeft;
        label.SceneObject.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(14f, 0f);
        strings.Bind(label, key);
        return row;
    }

    /// <summary>
    /// A volume row: its level between a step down and a step up, each a button of its own, so that the arrows and a
    /// gamepad reach them as the pointer does. The level's text is returned for the interface to fill.
    /// </summary>
    private static Text VolumeRow(Transform card, string name, Strings strings, string key, float top, Action<int> step)
    {
        var row = Row(card, name, strings, key, top, labelShare: 0.5f);
        StepButton(row.Transform, "Down", -290f, "–", () => step(-1));
        var level = Label(Node("Level", row.Transform), 44f, Ink);
        level.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(1f, 0.5f), new Vector2(-130f, 0f), new Vector2(150f, 90f));
        StepButton(row.Transform, "Up", -24f, "+", () => step(1));
        return level;
    }

    /// <summary>A round button of a volume row, <paramref name="right"/> units from the row's right edge to its own.</summary>
    private static void StepButton(Transform row, string name, float right, string sign, Action onClick)
    {
        var o = Node(name, row);
        var rect = o.AddComponent<UIRect>();
        rect.Place(new Vector2(1f, 0.5f), new Vector2(right, 0f), new Vector2(98f, 98f));
        Picture(o, SpriteFactory.RoundedRect(49f), Link, catches: true);
        var caption = Label(Node("Sign", o.Transform), 64f, Color.White);
        caption.SceneObject.GetComponent<UIRect>()!.Stretch();
        caption.Content = sign;
        o.AddComponent<Button>().OnClick.AddListener(onClick);
    }

    /// <summary>A row that is one toggle: a tap anywhere on it flips the switch at its right.</summary>
    private static Toggle SwitchRow(Transform card, string name, Strings strings, string key, float top, Action onChanged)
    {
        // The switch takes the right fifth: a label as long as "Меньше движения" keeps to one line.
        var row = Row(card, name, strings, key, top, labelShare: 0.78f);
        var off = Node("Switch", row.Transform);
        off.AddComponent<UIRect>().Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(168f, 98f));
        Picture(off, SwitchPicture(on: false), Color.White).PreserveAspect = true;
        var on = Node("On", off.Transform);
        on.AddComponent<UIRect>().Stretch();
        var onImage = Picture(on, SwitchPicture(on: true), Color.White);
        onImage.PreserveAspect = true;
        var toggle = row.AddComponent<Toggle>();
        toggle.Checkmark = onImage;
        toggle.OnValueChanged.AddListener(_ => onChanged());
        return toggle;
    }
}
