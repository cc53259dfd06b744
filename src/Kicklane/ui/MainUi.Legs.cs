using System.Numerics;
using Kicklane.Platform;
using static UiNodes;

public static partial class MainUi
{
    /// <summary>
    /// A leg turning on a dark plate, where the bright legs stand out: the worn one, or the one the picture shows.
    /// With a click it is a button, and its plate catches the pointer.
    /// </summary>
    internal static LegPreview LegShowcase(Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Image? picture = null,
        Action? onClick = null)
    {
        var o = Node("LegPreview", parent);
        o.AddComponent<UIRect>().Place(anchor, position, size);
        var glow = Picture(o, SpriteFactory.RoundedRect(50f, outline: Color.White.WithAlpha(0.85f), outlineWidth: 5f), PanelParts.Night,
            catches: onClick is not null);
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
