using System.Globalization;
using System.Numerics;
using Kicklane.Platform.UI;

namespace Kicklane.TestScenes;

/// <summary>
/// What a player would see wrong on a canvas as laid out now: two live buttons or texts on top of each other, a
/// caption leaving its button, a text wider or taller than its box, a word broken inside. Live means on an active
/// object, drawn (not clear) and not under a picture drawn over it that holds the pointer (a badge, a panel's shade). Texts are
/// measured by the letters they fill (<see cref="TextLayout"/>, as the window draws them), buttons by their rectangles.
/// </summary>
public static class LayoutCheck
{
    // Less than this is rounding, not an overlap.
    private const float Slack = 0.5f;

    private sealed record Item(Widget Widget, string Name, CanvasRect Box, Button? Owner);

    /// <summary>
    /// One line per fault, empty when the canvases read cleanly; several canvases are read as one, in the order given
    /// (the order they draw in), so what one draws over another counts too.
    /// </summary>
    public static List<string> Problems(params Canvas[] canvases)
    {
        canvases[0].Runtime.UI.UpdateLayout();
        var widgets = canvases.SelectMany(canvas => canvas.Widgets).ToList();
        var items = new List<Item>();
        var problems = new List<string>();
        var layout = new TextLayout();
        for (var i = 0; i < widgets.Count; i++)
        {
            switch (widgets[i])
            {
                case Text text when text.Content.Length > 0 && text.Color.A > 0f:
                    layout.Update(text);
                    var ink = layout.Ink(text);
                    if (!Seen(widgets, i, ToCanvas(text, ink)))
                        break;
                    if (layout.BrokeAWord)
                        problems.Add($"{Name(text)}: \"{text.Content}\" breaks a word, {Size(text)}");
                    else if (ink.Min.X < text.Rect.Min.X - Slack || ink.Max.X > text.Rect.Max.X + Slack ||
                             ink.Min.Y < text.Rect.Min.Y - Slack || ink.Max.Y > text.Rect.Max.Y + Slack)
                        problems.Add($"{Name(text)}: \"{text.Content}\" needs {Format(ink.Size)}, {Size(text)}");
                    items.Add(new Item(text, Name(text), ToCanvas(text, ink), OwnerOf(text)));
                    break;
                case Image image when image.Color.A > 0f && FaceOf(image) is { } button:
                    // By its face: the menu's button is the whole screen, its face the pill that says so.
                    var box = ToCanvas(image, image.Rect);
                    if (Seen(widgets, i, box))
                        items.Add(new Item(button, Name(button), box, null));
                    break;
            }
        }
        for (var a = 0; a < items.Count; a++)
        {
            for (var b = a + 1; b < items.Count; b++)
            {
                var (first, second) = items[b].Widget is Button && items[a].Owner == items[b].Widget ? (items[b], items[a]) : (items[a], items[b]);
                if (first.Widget is Button owner && second.Owner == owner)
                {
                    if (!Inside(second.Box, ToCanvas(owner, owner.Rect)))
                        problems.Add($"{second.Name} leaves its button {first.Name}");
                }
                else if (Overlap(first.Box, second.Box))
                    problems.Add($"{first.Name} and {second.Name} overlap");
            }
        }
        return problems;
    }

    /// <summary>The faults as one message, or null when there are none.</summary>
    public static string? Describe(string state, params Canvas[] canvases)
    {
        var problems = Problems(canvases);
        return problems.Count == 0 ? null : $"{state}: {string.Join("; ", problems)}";
    }

    /// <summary>The button this picture is the face of: its target graphic, or its object's own picture when it has none.</summary>
    private static Button? FaceOf(Image image)
    {
        var button = image.SceneObject.GetComponentInParent<Button>();
        if (button is null || !button.IsActiveAndEnabled)
            return null;
        return button.TargetGraphic == image || (button.TargetGraphic is null && button.SceneObject == image.SceneObject) ? button : null;
    }

    /// <summary>Of some size (a panel scaled to nothing is put away) and not covered.</summary>
    private static bool Seen(IReadOnlyList<Widget> widgets, int index, CanvasRect box) =>
        box.Width > Slack && box.Height > Slack && !Covered(widgets, index, box);

    /// <summary>
    /// A picture drawn after it that holds the pointer and is not a button's face covers the box: a badge over what
    /// it replaces, or the shade of a panel over what lies behind it.
    /// </summary>
    private static bool Covered(IReadOnlyList<Widget> widgets, int index, CanvasRect box)
    {
        for (var i = index + 1; i < widgets.Count; i++)
        {
            if (widgets[i] is Image { RaycastTarget: true } cover && cover.Color.A > 0f && FaceOf(cover) is null &&
                Inside(box, ToCanvas(cover, cover.Rect)))
                return true;
        }
        return false;
    }

    private static Button? OwnerOf(Widget widget)
    {
        for (var t = widget.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Button>() is { } button)
                return button;
        }
        return null;
    }

    private static CanvasRect ToCanvas(Widget widget, CanvasRect local)
    {
        var corners = new[]
        {
            Vector2.Transform(local.Min, widget.LocalToCanvas), Vector2.Transform(local.Max, widget.LocalToCanvas),
            Vector2.Transform(new Vector2(local.Min.X, local.Max.Y), widget.LocalToCanvas),
            Vector2.Transform(new Vector2(local.Max.X, local.Min.Y), widget.LocalToCanvas),
        };
        return new CanvasRect(corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    private static bool Overlap(CanvasRect a, CanvasRect b) =>
        MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X) > Slack && MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y) > Slack;

    private static bool Inside(CanvasRect inner, CanvasRect outer) =>
        inner.Min.X >= outer.Min.X - Slack && inner.Min.Y >= outer.Min.Y - Slack && inner.Max.X <= outer.Max.X + Slack && inner.Max.Y <= outer.Max.Y + Slack;

    private static string Name(Widget widget)
    {
        var parts = new List<string>();
        for (var t = widget.Transform; t is not null && t.SceneObject.GetComponent<Canvas>() is null; t = t.Parent)
            parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    private static string Size(Text text) => $"its box is {Format(text.Rect.Size)}";

    private static string Format(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0} x {v.Y:0}");
}
