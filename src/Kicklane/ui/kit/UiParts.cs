using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.UI;
using static UiNodes;

/// <summary>The flat pieces the menu, the HUD, the settings and the dialogs are built of: pictures, labels, round and pill buttons.</summary>
internal static class UiParts
{
    public static readonly Color Ink = Color.FromHex("#1b2a4a");
    public static readonly Color Card = new(1f, 1f, 1f, 0.94f);
    public static readonly Color Go = Color.FromHex("#2ecc71");
    public static readonly Color GoDark = Color.FromHex("#178a4a");
    public static readonly Color Link = Color.FromHex("#2f7bff");

    /// <summary>The least side of anything a thumb presses, in reference units.</summary>
    public const float Thumb = 150f;

    /// <summary>An image on the object; only one that <paramref name="catches"/> keeps the pointer from what lies behind.</summary>
    public static Image Picture(SceneObject o, Sprite? sprite, Color color, bool catches = false)
    {
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = catches;
        return image;
    }

    /// <summary>A label with a rectangle of its own (filling the parent until placed), outlined when it sits over the scene.</summary>
    public static Text Label(SceneObject o, float size, Color color, Color? outline = null, float outlineWidth = 0f)
    {
        if (o.GetComponent<UIRect>() is null)
            o.AddComponent<UIRect>().Stretch();
        var text = o.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        if (outline is { } rim)
        {
            text.OutlineColor = rim;
            text.OutlineWidth = outlineWidth;
            text.ShadowOffset = new Vector2(0f, -outlineWidth - 2f);
            text.ShadowColor = rim.WithAlpha(0.45f);
        }
        return text;
    }

    /// <summary>A label placed in its parent, thinly outlined in ink so that it reads over the scene.</summary>
    public static Text PlacedLabel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment)
    {
        var o = UiNodes.Node(name, parent);
        o.AddComponent<UIRect>().Place(anchor, position, size);
        var text = o.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.OutlineWidth = 2f;
        text.OutlineColor = Ink;
        return text;
    }

    /// <summary>A round white button with an icon, pinned by its top-left corner.</summary>
    public static Button RoundButton(Transform parent, string name, Vector2 topLeft, Sprite icon, Action onClick)
    {
        var o = Node(name, parent);
        o.AddComponent<UIRect>().Place(new Vector2(0f, 1f), topLeft, new Vector2(Thumb));
        Picture(o, SpriteFactory.Circle(256, outline: Ink.WithAlpha(0.15f), outlineWidth: 6f), Card, catches: true);
        var glyph = Node("Icon", o.Transform);
        glyph.AddComponent<UIRect>().Stretch(32f);
        Picture(glyph, icon, Ink);
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A pill button with a caption from the strings.</summary>
    public static Button PillButton(Transform parent, string name, Strings strings, string key, Color face, Color rim, float fontSize, Action onClick)
    {
        var o = Node(name, parent);
        o.AddComponent<UIRect>();
        Picture(o, SpriteFactory.RoundedRect(80f, outline: Color.White, outlineWidth: 6f), face, catches: true);
        var caption = Label(Node("Caption", o.Transform), fontSize, Color.White, rim, 4f);
        caption.SceneObject.GetComponent<UIRect>()!.Stretch(16f);
        strings.Bind(caption, key);
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }
}
