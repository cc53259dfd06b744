using System.Numerics;

namespace Kicklane.Platform.UI;

/// <summary>
/// What the canvases looked like at the last layout, widget by widget: everything a host draws from (order,
/// rectangle, transform, colour, picture, fill, text and its styling, the mapping to the window, the focus ring).
/// <see cref="Version"/> moves on whenever a layout finds any of it changed, so a host that keeps the interface's
/// picture draws it again exactly when it would look different. Comparing costs no allocation.
/// </summary>
public sealed class InterfaceLook
{
    private readonly List<WidgetLook> _widgets = new(64);
    private readonly List<CanvasLook> _canvases = new(8);

    /// <summary>Moves on at every layout that finds the interface looking different from the layout before.</summary>
    public long Version { get; private set; }

    /// <summary>Compares the laid-out canvases with what was recorded and records them; true when anything differs.</summary>
    internal bool Update(IReadOnlyList<Canvas> canvases, Selectable? focused)
    {
        var changed = canvases.Count != _canvases.Count;
        var at = 0;
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            var ring = focused is not null && focused.FocusTarget.Canvas == canvas ? focused.FocusTarget : null;
            changed |= Record(_canvases, c, new CanvasLook(canvas, canvas.Mapping, canvas.Widgets.Count, ring,
                ring?.Rect ?? default, ring?.LocalToCanvas ?? default, ring is null ? default : WidgetLook.Of(ring)));
            var widgets = canvas.Widgets;
            for (var i = 0; i < widgets.Count; i++)
            {
                var widget = widgets[i];
                // A model view turns on the real clock and shows models that live elsewhere: it is never the same.
                changed |= widget is ModelView;
                changed |= Record(_widgets, at++, WidgetLook.Of(widget));
            }
        }
        changed |= _widgets.Count != at;
        Trim(_widgets, at);
        Trim(_canvases, canvases.Count);
        if (changed)
            Version++;
        return changed;
    }

    private static bool Record<T>(List<T> list, int index, in T look) where T : struct, IEquatable<T>
    {
        if (index == list.Count)
        {
            list.Add(look);
            return true;
        }
        if (list[index].Equals(look))
            return false;
        list[index] = look;
        return true;
    }

    private static void Trim<T>(List<T> list, int count)
    {
        if (list.Count > count)
            list.RemoveRange(count, list.Count - count);
    }

    private readonly record struct CanvasLook(
        Canvas Canvas, CanvasMapping Mapping, int Widgets, Widget? Ring, CanvasRect RingRect, Matrix3x2 RingMatrix, WidgetLook RingLook);

    /// <summary>One widget as drawn; the fields a kind of widget does not have stay at their defaults.</summary>
    private readonly record struct WidgetLook(
        Widget Widget, CanvasRect Rect, Matrix3x2 LocalToCanvas, Color Color,
        Sprite? Sprite, FillMethod FillMethod, FillOrigin FillOrigin, bool FillClockwise, float FillAmount, bool PreserveAspect, float BorderScale,
        string? Content, float FontSize, TextAnchor Alignment, bool WordWrap, float LineSpacing, float OutlineWidth, Color OutlineColor,
        Vector2 ShadowOffset, Color ShadowColor)
    {
        public static WidgetLook Of(Widget widget) => widget switch
        {
            Image i => new WidgetLook(i, i.Rect, i.LocalToCanvas, i.DrawColor, i.Sprite, i.FillMethod, i.FillOrigin, i.FillClockwise,
                i.FillAmount, i.PreserveAspect, i.BorderScale, null, 0f, default, false, 0f, 0f, default, default, default),
            Text t => new WidgetLook(t, t.Rect, t.LocalToCanvas, t.DrawColor, null, default, default, false, 0f, false, 0f,
                t.Content, t.FontSize, t.Alignment, t.WordWrap, t.LineSpacing, t.OutlineWidth, t.OutlineColor, t.ShadowOffset, t.ShadowColor),
            Graphic g => new WidgetLook(g, g.Rect, g.LocalToCanvas, g.DrawColor, null, default, default, false, 0f, false, 0f,
                null, 0f, default, false, 0f, 0f, default, default, default),
            _ => new WidgetLook(widget, widget.Rect, widget.LocalToCanvas, default, null, default, default, false, 0f, false, 0f,
                null, 0f, default, false, 0f, 0f, default, default, default),
        };
    }
}
