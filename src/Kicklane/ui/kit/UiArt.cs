using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.UI;

/// <summary>The interface's own pictures: the gear, the home sign, the close cross, the switches and the soft gradients.</summary>
internal static class UiArt
{
    /// <summary>A cog of eight teeth with a hole, white for an image's colour to tint.</summary>
    public static Sprite GearIcon(int size = 128) => SpriteFactory.CachedInBackground($"ui-gear:{size}", "gear", size, size, painter =>
    {
        var c = painter.At(0.5f, 0.5f);
        SignedDistance shape = Shapes.Circle(c, size * 0.3f);
        for (var i = 0; i < 8; i++)
        {
            var a = MathF.PI * i / 4f;
            var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
            shape = Shapes.Union(shape, Shapes.Segment(c + along * size * 0.28f, c + along * size * 0.4f, size * 0.065f));
        }
        painter.Fill(Shapes.Subtract(shape, Shapes.Circle(c, size * 0.13f)), Color.White);
    });

    /// <summary>A house: the way back to the menu.</summary>
    public static Sprite HomeIcon(int size = 128) => SpriteFactory.CachedInBackground($"ui-home:{size}", "home", size, size, painter =>
    {
        var roof = Shapes.Grow(Shapes.Polygon(painter.At(0.5f, 0.16f), painter.At(0.86f, 0.5f), painter.At(0.14f, 0.5f)), size * 0.03f);
        var walls = Shapes.RoundedBox(painter.At(0.5f, 0.64f), new Vector2(size * 0.26f, size * 0.2f), size * 0.04f);
        var door = Shapes.RoundedBox(painter.At(0.5f, 0.74f), new Vector2(size * 0.07f, size * 0.12f), size * 0.02f);
        painter.Fill(Shapes.Subtract(Shapes.Union(roof, walls), door), Color.White);
    });

    /// <summary>A cross of two round strokes: a dialog's close.</summary>
    public static Sprite CrossIcon(int size = 128) => SpriteFactory.CachedInBackground($"ui-cross:{size}", "cross", size, size, painter =>
        painter.Fill(Shapes.Union(Shapes.Segment(painter.At(0.2f, 0.2f), painter.At(0.8f, 0.8f), size * 0.08f),
            Shapes.Segment(painter.At(0.8f, 0.2f), painter.At(0.2f, 0.8f), size * 0.08f)), Color.White));

    /// <summary>A switch: a pill track with its knob at the left (off) or the right (on).</summary>
    public static Sprite SwitchPicture(bool on) => SpriteFactory.CachedInBackground($"ui-switch:{on}", "switch", 192, 112, painter =>
    {
        var track = on ? Color.FromHex("#34c759") : Color.FromHex("#c3c9d6");
        painter.Fill(Shapes.RoundedBox(painter.At(0.5f, 0.5f), new Vector2(94f, 54f), 54f), track);
        var knob = on ? painter.At(0.72f, 0.5f) : painter.At(0.28f, 0.5f);
        painter.Fill(Shapes.Circle(knob + new Vector2(0f, 3f), 44f), new Color(0f, 0f, 0f, 0.18f));
        painter.Fill(Shapes.Circle(knob, 44f), Color.White);
    });

    /// <summary>A strip from one colour at the top to another at the bottom, to stretch over a rectangle.</summary>
    public static Sprite Gradient(Color top, Color bottom) =>
        SpriteFactory.CachedInBackground($"ui-gradient:{top}:{bottom}", "gradient", 4, 256, painter =>
            painter.Fill(Shapes.RoundedBox(painter.At(0.5f, 0.5f), new Vector2(4f, 130f), 0f), Brush.Vertical(top, bottom, 256)));
}
