using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.UI;
using static UiNodes;

/// <summary>The pieces the panels are built of: cards, pills, buttons with a raised edge, labels with a rim, rays, the turning leg.</summary>
internal static class PanelParts
{
    public static readonly Color Ink = Color.FromHex("#1b2a4a");
    public static readonly Color Card = Color.FromHex("#fffaf2");
    public static readonly Color Green = Color.FromHex("#34c759");
    public static readonly Color Blue = Color.FromHex("#2f9bff");
    public static readonly Color Coral = Color.FromHex("#ff5d73");
    public static readonly Color Night = new(0.08f, 0.11f, 0.22f, 0.82f);

    /// <summary>A centred rectangle: its position is the offset of its centre from the parent's.</summary>
    public static SceneObject Centred(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var o = Node(name, parent);
        o.AddComponent<UIRect>().Place(new Vector2(0.5f), position, size);
        return o;
    }

    public static SceneObject Stretched(string name, Transform parent)
    {
        var o = Node(name, parent);
        o.AddComponent<UIRect>().Stretch();
        return o;
    }

    public static Image Picture(SceneObject o, Sprite? sprite, Color? color = null, bool keepAspect = true)
    {
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.PreserveAspect = keepAspect;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A rounded panel with a soft shadow under it, both behind whatever is put on the object later.</summary>
    public static Image Rounded(SceneObject o, float radius, Color color)
    {
        var shadow = Node("Shadow", o.Transform);
        var rect = shadow.AddComponent<UIRect>();
        rect.Stretch();
        rect.AnchoredPosition = new Vector2(0f, -12f);
        Picture(shadow, SpriteFactory.RoundedRect(radius), new Color(0f, 0f, 0f, 0.22f), keepAspect: false);
        var face = Node("Face", o.Transform);
        face.AddComponent<UIRect>().Stretch();
        return Picture(face, SpriteFactory.RoundedRect(radius), color, keepAspect: false);
    }

    /// <summary>A label with a dark rim, readable over the bright scene.</summary>
    public static Text Label(SceneObject o, float size, Color? color = null, float rim = 4f, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = o.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color ?? Color.White;
        text.Alignment = alignment;
        text.OutlineWidth = rim;
        text.OutlineColor = Ink;
        text.ShadowOffset = new Vector2(0f, -5f);
        text.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        return text;
    }

    /// <summary>
    /// A raised pill button: a darker edge under a face that shows hover, press and a greyed state, and a caption.
    /// The object carries the button; the face is its target graphic.
    /// </summary>
    public static Button PillButton(SceneObject o, Color color, Action onClick, out Text caption, float captionSize = 72f)
    {
        var size = o.GetComponent<UIRect>()!.SizeDelta;
        var radius = MathF.Min(size.X, size.Y) * 0.5f;
        var edge = Node("Edge", o.Transform);
        var edgeRect = edge.AddComponent<UIRect>();
        edgeRect.Stretch();
        edgeRect.AnchoredPosition = new Vector2(0f, -14f);
        Picture(edge, SpriteFactory.RoundedRect(radius), Color.Lerp(color, Color.Black, 0.35f), keepAspect: false);
        var faceObject = Node("Face", o.Transform);
        faceObject.AddComponent<UIRect>().Stretch();
        var face = faceObject.AddComponent<Image>();
        face.Sprite = SpriteFactory.RoundedRect(radius, outline: Color.White.WithAlpha(0.9f), outlineWidth: 5f);
        face.Color = color;
        var captionObject = Node("Caption", o.Transform);
        captionObject.AddComponent<UIRect>().Stretch(16f);
        caption = Label(captionObject, captionSize, rim: 3f);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A ring of the given width as a fraction of the radius: the countdown's track and its fill.</summary>
    public static Sprite Ring(float width) => SpriteFactory.CachedInBackground($"panel-ring:{width}", "panel-ring", 256, 256, painter =>
        painter.Fill(Shapes.Ring(Shapes.Circle(painter.At(0.5f, 0.5f), 128f * (1f - width * 0.5f) - 1f), 128f * width * 0.5f),
            Color.White));

    /// <summary>Twelve light rays from the centre, fading outwards, each as wide as the gap beside it.</summary>
    public static Sprite Rays() => SpriteFactory.CachedInBackground("panel-rays", "panel-rays", 512, 512, painter =>
    {
        var centre = painter.At(0.5f, 0.5f);
        const float step = MathF.Tau / 12f;
        SignedDistance rays = p =>
        {
            var d = p - centre;
            var a = MathF.Atan2(d.Y, d.X);
            return (MathF.Abs(a - step * MathF.Round(a / step)) - step * 0.25f) * d.Length();
        };
        for (var i = 0; i < 12; i++)
            painter.Fill(Shapes.Intersect(rays, Shapes.Circle(centre, 255f - i * 19f)), new Color(1f, 1f, 1f, 0.045f));
    });

    /// <summary>A soft round glow behind a prize.</summary>
    public static Sprite Glow() => SpriteFactory.CachedInBackground("panel-glow", "panel-glow", 256, 256, painter =>
    {
        var centre = painter.At(0.5f, 0.5f);
        for (var i = 0; i < 8; i++)
            painter.Fill(Shapes.Circle(centre, 127f - i * 12f), new Color(1f, 1f, 1f, 0.06f + i * 0.015f));
    });

    /// <summary>
    /// A leg turning on a dark plate, where the bright legs stand out: the worn one, or the one the picture shows.
    /// With a click it is a button, and its plate catches the pointer.
    /// </summary>
    public static LegPreview LegShowcase(Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Image? picture = null,
        Action? onClick = null)
    {
        var o = Node("LegPreview", parent);
        o.AddComponent<UIRect>().Place(anchor, position, size);
        var glow = o.AddComponent<Image>();
        glow.Sprite = SpriteFactory.RoundedRect(50f, outline: Color.White.WithAlpha(0.85f), outlineWidth: 5f);
        glow.Color = Night;
        glow.RaycastTarget = onClick is not null;
        var view = Node("View", o.Transform);
        view.AddComponent<UIRect>().Stretch(size.X * 0.06f);
        var preview = o.AddComponent<LegPreview>();
        preview.View = view.AddComponent<ModelView>();
        preview.Picture = picture;
        if (onClick is not null)
        {
            var button = o.AddComponent<Button>();
            button.TargetGraphic = glow;
            button.OnClick.AddListener(onClick);
        }
        return preview;
    }
}
